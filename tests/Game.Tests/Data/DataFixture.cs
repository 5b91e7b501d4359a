using System.Globalization;
using System.Security;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Data;

/// <summary>Raw XML for a value the builder has no shorthand for (<c>new Xml("&lt;date/&gt;")</c>).</summary>
public sealed record Xml(string Text);

/// <summary>Builds small property-list files for tests.</summary>
public static class Plist
{
    public static string File(string body) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" +
        "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n" +
        $"<plist version=\"1.0\"><dict>{body}</dict></plist>";

    /// <summary>int → integer, float → real, double → double, string, bool, int[] → array of integer,
    /// string[] of XML → array, <see cref="Xml"/> as written.</summary>
    public static string Value(object v) => v switch
    {
        int i => $"<integer>{i.ToString(CultureInfo.InvariantCulture)}</integer>",
        float f => $"<real>{f.ToString("R", CultureInfo.InvariantCulture)}</real>",
        double d => $"<double>{d.ToString("R", CultureInfo.InvariantCulture)}</double>",
        string s => $"<string>{SecurityElement.Escape(s)}</string>",
        bool b => b ? "<true/>" : "<false/>",
        int[] a => "<array>" + string.Concat(a.Select(x => Value(x))) + "</array>",
        Xml x => x.Text,
        _ => throw new ArgumentException($"no shorthand for {v.GetType().Name}"),
    };

    public static string Entry(string key, object value) => $"<key>{SecurityElement.Escape(key)}</key>{Value(value)}";

    /// <summary>A dict of the fields in order; a null value leaves its key out.</summary>
    public static string Dict(IEnumerable<(string key, object? value)> fields) =>
        "<dict>" + string.Concat(fields.Where(f => f.value is not null).Select(f => Entry(f.key, f.value!))) + "</dict>";

    /// <summary>A record: the defaults with <paramref name="changes"/> applied (a null change removes the key,
    /// a key not among the defaults is added at the end).</summary>
    public static string Record(object id, (string key, object? value)[] defaults, params (string key, object? value)[] changes) =>
        $"<key>{id}</key>" + Dict(defaults, changes);

    /// <summary>A dict of the defaults with <paramref name="changes"/> applied, as for <see cref="Record"/>.</summary>
    public static string Dict((string key, object? value)[] defaults, params (string key, object? value)[] changes)
    {
        var fields = defaults.ToList();
        foreach (var (key, value) in changes)
        {
            int i = fields.FindIndex(f => f.key == key);
            if (i >= 0) fields[i] = (key, value);
            else fields.Add((key, value));
        }
        return Dict(fields);
    }

    /// <summary>A whole file of records.</summary>
    public static string Table(params string[] records) => File(string.Concat(records));
}

/// <summary>Complete default rows of each table, so a test names only what it is about.</summary>
public static class Rows
{
    public static readonly (string, object?)[] Monster =
    {
        ("prefab", "Pet"), ("thumbnail", "pet"), ("scale", 1f), ("ypos", 0f), ("fly", 0), ("name", "pet"), ("grade", 1),
        ("atk", 1f), ("speed", 1f), ("skillid", 0), ("skillvalue", 0.0), ("nextid", 0), ("rewardtype", Array.Empty<int>()),
        ("rewardamount", Array.Empty<int>()), ("pricetype", 0), ("price", "0"), ("projectile", 1), ("pluspricetype", 0), ("plusprice", 0),
    };

    public static readonly (string, object?)[] Stage =
    {
        ("bossid", 100), ("bosshp", "1A"), ("time", 30), ("background", 1), ("bossscale", 1f),
        ("reward1type", 2), ("reward1amount", 10.0), ("reward2type", 0), ("reward3type", 0),
        ("fail1type", 0), ("fail2type", 0), ("fail3type", 0),
    };

    public static readonly (string, object?)[] Dungeon =
    {
        ("type", 1), ("stage", 1), ("bossid", 100), ("bosshp", "1A"), ("bossscale", 1f), ("background", 1), ("rewardtype", 1), ("rewardamount", 5f),
    };

    public static readonly (string, object?)[] DragonTrials =
    {
        ("level", 1), ("bossid", 100), ("bosshp", "1B"), ("bossscale", 1f), ("background", 1), ("time", 30f), ("skillid", 4), ("skillvalue", 0.1f),
    };

    public static readonly (string, object?)[] Skill = { ("type", 1), ("desc", "skill"), ("value", 1.0) };

    public static readonly (string, object?)[] UserLevel = { ("exp", 10), ("reward1type", 1), ("reward1amount", 5), ("reward2type", 0), ("reward3type", 0) };

    public static readonly (string, object?)[] Passive =
    {
        ("order", 1), ("skilltype", 1), ("desc", "passive"), ("levelupvalue", 1.0), ("pricetype", 2), ("levelupcost", 10), ("costup", 5), ("maxlevel", 10), ("maxcost", 1000.0),
    };

    public static readonly (string, object?)[] Mission =
    {
        ("desc", "mission"), ("type", 4), ("param", 0), ("amount", 10), ("rewardtype", new[] { 1 }), ("rewardamount", new[] { 5 }),
    };

    public static readonly (string, object?)[] Attendance = { ("type", 1), ("amount", 10), ("param", 0) };
    public static readonly (string, object?)[] DailyReward = { ("type", 2), ("amount", 10), ("minute", 5) };
    public static readonly (string, object?)[] Growth = { ("stage", 1), ("freetype", 1), ("freeamount", 10), ("elitetype", 1), ("eliteamount", 50) };

    public static readonly (string, object?)[] ADReward =
    {
        ("starttime", "2026-01-01 00:00:00"), ("endtime", "2026-02-01 00:00:00"),
        ("rewardcount", new[] { 1, 5 }), ("rewardtype", new[] { 1, 10 }), ("rewardamount", new[] { 10, 3 }),
    };

    public static readonly (string, object?)[] Shop = { ("rewardtype", 2), ("rewardamount", 100), ("pricetype", 1), ("price", 10) };
    public static readonly (string, object?)[] SummonLevel = { ("level", 1), ("randomid", 101), ("require", 10) };

    public static readonly (string, object?)[] DKEquipment =
    {
        ("grade", 1), ("subgrade", 1), ("dkprefab", "DK_1"), ("thumbnail", "weapon_1"), ("skillid", 4), ("skillvalue", 0.5),
    };

    public static readonly (string, object?)[] RandomEntry = { ("rewardtype", 6), ("rewardid", 1), ("amount", 1), ("prob", 10) };
}

/// <summary>A headless world whose data files come from the test.</summary>
public abstract class DataTest : IDisposable
{
    protected readonly HeadlessHost Host = new();

    protected ResourceStore Resources => Host.World.Resources;

    /// <summary>Puts <paramref name="xml"/> where "Logic/" + name is read from.</summary>
    protected void Feed(string name, string xml) => Resources.OverrideText(LogicDataStorageBase.Folder + name, xml);

    protected void FeedRecords(string name, params string[] records) => Feed(name, Plist.Table(records));

    /// <summary>Runs <paramref name="load"/> and returns the data error it must raise.</summary>
    protected static DataFileException LoadFails(Func<object> load) => Assert.Throws<DataFileException>(() => load());

    public virtual void Dispose() { Host.Dispose(); GC.SuppressFinalize(this); }
}
