using System.Reflection;
using System.Runtime.CompilerServices;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of the editor-set assets (constant values, reward lists, the pet model list). An asset is
/// either registered by code under its name (<c>Resources.RegisterAsset("ConstValues", obj)</c>) or
/// read from a property list with the same fields at "Logic/Assets/" + name; a field the file leaves
/// out keeps its initial value.
/// </summary>
public abstract class DataObject
{
    /// <summary>Folder of the asset files under the resource root.</summary>
    public const string Folder = "Logic/Assets/";

    /// <summary>Fills the fields from the file's top-level dictionary.</summary>
    public abstract void LoadFromPlist(PList p);

    private sealed class WorldCache
    {
        public readonly Dictionary<Type, DataObject> Loaded = new();
        public readonly HashSet<Type> Warned = new();
    }

    private static readonly ConditionalWeakTable<World, WorldCache> s_cache = new();

    /// <summary>
    /// The shared asset of the running world, loaded on first use; none (with one warning) while its
    /// resource is missing, so a later call tries again.
    /// </summary>
    protected static T? GetShared<T>(string name) where T : DataObject, new()
    {
        var world = World.Current;
        var cache = s_cache.GetOrCreateValue(world);
        if (cache.Loaded.TryGetValue(typeof(T), out var loaded)) return (T)loaded;

        var asset = world.Resources.LoadAsset<T>(name) ?? LoadFile<T>(world, name, cache);
        if (asset is not null) cache.Loaded[typeof(T)] = asset;
        return asset;
    }

    private static T? LoadFile<T>(World world, string name, WorldCache cache) where T : DataObject, new()
    {
        string path = Folder + name;
        var text = world.Resources.LoadText(path);
        if (text is null)
        {
            if (cache.Warned.Add(typeof(T))) Log.Warning($"Not find Asset({path})");
            return null;
        }
        var plist = PList.Parse(text, path);
        var asset = new T();
        try { asset.LoadFromPlist(plist); }
        catch (DataFileException e) when (e.FileName is null) { throw new DataFileException(e.Message, path, e); }
        return asset;
    }

    /// <summary>
    /// Sets each public field named by a key of <paramref name="p"/> from that key, which must have the
    /// field's kind (int: integer, float: real, double: double, string, bool). Keys naming no field are
    /// reported as warnings and skipped.
    /// </summary>
    protected void ApplyFields(PList p)
    {
        var type = GetType();
        foreach (var key in p.Keys)
        {
            var field = type.GetField(key, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
            {
                Log.Warning($"{type.Name}: unknown field \"{key}\"");
                continue;
            }
            object value = field.FieldType switch
            {
                var t when t == typeof(int) => p.GetInt(key),
                var t when t == typeof(float) => p.GetFloat(key),
                var t when t == typeof(double) => p.GetDouble(key),
                var t when t == typeof(string) => p.GetString(key),
                var t when t == typeof(bool) => p.GetBool(key),
                _ => throw new DataFileException($"Field \"{key}\" cannot be set from a data file"),
            };
            field.SetValue(this, value);
        }
    }
}
