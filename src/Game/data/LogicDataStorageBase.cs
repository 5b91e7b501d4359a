using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

public interface ILogicDataStorage
{
    void Load(string path);
}

/// <summary>Loads a text resource by path.</summary>
public abstract class LogicDataTextLoader
{
    protected string? m_textAsset;
    public string? TextAsset => m_textAsset;
    public abstract string? LoadTextAsset(string fileName);
}

/// <summary>Loads from the read-only resources of the running world.</summary>
public sealed class ResourcesTextLoader : LogicDataTextLoader
{
    public override string? LoadTextAsset(string fileName)
    {
        m_textAsset = World.Current.Resources.LoadText(fileName);
        return m_textAsset;
    }
}

/// <summary>
/// Base of every table: made with its file name, it loads "Logic/" + that name at once and hands the
/// parsed dictionary to <see cref="Load(PList)"/>. A missing or malformed file throws
/// <see cref="DataFileException"/> naming the file.
/// </summary>
public abstract class LogicDataStorageBase : ILogicDataStorage
{
    public const string Folder = "Logic/";
    protected bool m_useAssetBundle;

    public string FileName { get; }

    /// <summary>Makes the storage and loads <c>folder + fileName</c> (pass a null folder to load nothing yet).</summary>
    protected LogicDataStorageBase(string fileName, string? folder = Folder)
    {
        FileName = fileName;
        if (folder is not null) Load(folder + fileName);
    }

    public void Load(string path, bool useAssetBundle)
    {
        m_useAssetBundle = useAssetBundle;
        Load(path);
    }

    public virtual void Load(string path)
    {
        if (World.CurrentOrNull is { } world && DataPreload.Take(world, path) is { } parsed)
        {
            loadParsed(parsed, path);
            return;
        }
        var loader = new ResourcesTextLoader();
        var text = loader.LoadTextAsset(path);
        if (text is null)
        {
            Log.Warning($"Not find TextAsset({path})");
            throw new DataFileException("Data file not found", path);
        }
        loadTextAsset(text, path);
    }

    protected void loadTextAsset(string text, string path) => loadParsed(PList.Parse(text, path), path);

    private void loadParsed(PList plist, string path)
    {
        try { Load(plist); }
        catch (DataFileException e) when (e.FileName is null) { throw new DataFileException(e.Message, path, e); }
        catch (Exception e) when (e is InvalidCastException or KeyNotFoundException or FormatException or OverflowException)
        { throw new DataFileException(e.Message, path, e); }
    }

    /// <summary>Builds the table from the file's top-level dictionary.</summary>
    public abstract void Load(PList plist);

    /// <summary>Reads a top-level key as a record id (a decimal 32-bit integer).</summary>
    protected static int ParseId(string key)
    {
        if (int.TryParse(key, NumberStyles.Integer, PList.DataNumberFormat, out var id)) return id;
        throw new DataFileException($"Key \"{key}\" is not an id");
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the file's records by id, in file order. A reader that returns
    /// none leaves that record out; an error names the record it happened in.
    /// </summary>
    protected static void ReadRecords<T>(PList plist, RecordMap<T> into, Func<int, PList, T?> read) where T : class
    {
        into.Clear();
        foreach (var (id, rec) in RecordsById(plist))
        {
            T? record;
            try { record = read(id, rec); }
            catch (DataFileException e) when (e.FileName is null) { throw new DataFileException($"Record {id}: {e.Message}", null, e); }
            if (record is not null) into.Add(id, record);
        }
    }

    /// <summary>Walks records by id in file order, refusing two keys that read as the same id.</summary>
    protected static IEnumerable<(int id, PList record)> RecordsById(PList plist)
    {
        var seen = new HashSet<int>();
        foreach (var (key, value) in plist.Entries)
        {
            int id = ParseId(key);
            if (!seen.Add(id)) throw new DataFileException($"Duplicate id {id}");
            if (value is not PList rec) throw new DataFileException($"Record {key} is {PList.KindName(value)}, expected dict");
            yield return (id, rec);
        }
    }
}
