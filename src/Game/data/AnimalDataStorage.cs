namespace Kestrel.Game;

/// <summary>A pet model name by id (file "Animal"; kept for tools, the game does not read it).</summary>
public sealed class AnimalData
{
    public int ID { get; init; }
    public string Prefab { get; init; } = "";

    public static AnimalData Read(int id, PList p) => new() { ID = id, Prefab = p.GetString("Prefab") };
}

/// <summary>The "Animal" table, loaded from the folder given.</summary>
public sealed class AnimalDataStorage : LogicDataStorageBase
{
    private readonly RecordMap<AnimalData> m_animalDataDict = new();

    public AnimalDataStorage(string folder) : base("Animal", folder) { }

    public IReadOnlyDictionary<int, AnimalData> animalDataDict => m_animalDataDict;

    public override void Load(PList plist) => ReadRecords(plist, m_animalDataDict, AnimalData.Read);

    public AnimalData? GetAnimalData(int id) => m_animalDataDict.Get(id);
}
