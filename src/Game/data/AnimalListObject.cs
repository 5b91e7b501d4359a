using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The two object templates of one pet: on the field and on screens.</summary>
public sealed class AnimalObject
{
    /// <summary>Template path of the field model ("Prefabs/Pet01").</summary>
    public string modelPath = "";
    /// <summary>Template path of the screen model.</summary>
    public string modelOnUIPath = "";

    public Template? model => World.Current.Resources.LoadTemplate(modelPath);
    public Template? modelOnUI => World.Current.Resources.LoadTemplate(modelOnUIPath);

    /// <summary>The name a template at <paramref name="path"/> bears (the last part of its path).</summary>
    public static string TemplateName(string path) => path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;

    /// <summary>Name of the field model's template.</summary>
    public string ModelName => TemplateName(modelPath);
    /// <summary>Name of the screen model's template (the pet's text key is "pet." + this in lower case).</summary>
    public string ModelOnUIName => TemplateName(modelOnUIPath);

    /// <summary>An entry: "model" and "modelOnUI", template paths (strings).</summary>
    public static AnimalObject Read(PList p) => new() { modelPath = p.GetString("model"), modelOnUIPath = p.GetString("modelOnUI") };
}

/// <summary>The pet model list (asset "AnimalListObject"): entry n − 1 is pet number n.</summary>
public sealed class AnimalListObject : DataObject
{
    public const string AssetName = "AnimalListObject";

    /// <summary>The shared list, loaded on first use; none while the asset is missing.</summary>
    public static AnimalListObject? Instance => GetShared<AnimalListObject>(AssetName);

    public List<AnimalObject> animalObjects = new();
    public List<AnimalObject> SPAnimalObjects = new();

    /// <summary>The models of pet number <paramref name="number"/> (from 1), or none.</summary>
    public AnimalObject? GetAnimalObject(int number) =>
        number >= 1 && number <= animalObjects.Count ? animalObjects[number - 1] : null;

    public override void LoadFromPlist(PList p)
    {
        foreach (var key in p.Keys)
        {
            List<AnimalObject>? list = key switch
            {
                nameof(animalObjects) => animalObjects,
                nameof(SPAnimalObjects) => SPAnimalObjects,
                _ => null,
            };
            if (list is null) { Log.Warning($"{nameof(AnimalListObject)}: unknown field \"{key}\""); continue; }
            list.Clear();
            var entries = p.GetArrayOf<PList>(key);
            for (int i = 0; i < entries.Count; i++)
            {
                try { list.Add(AnimalObject.Read(entries[i])); }
                catch (DataFileException e) when (e.FileName is null) { throw new DataFileException($"\"{key}\" entry {i}: {e.Message}", null, e); }
            }
        }
    }
}
