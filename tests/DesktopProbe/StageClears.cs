using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.DesktopProbe;

/// <summary>
/// The whole game on its SQLite save, without a window, clearing stage after stage as a player does:
/// the stage button, play on the stage popup, the skip control, the boss falls, the plain claim on the
/// clear popup, back on the meadow, and again. The shipped stages stand, except that every boss falls
/// to one hit and stage n pays <see cref="GoldPerStage"/> gold and <see cref="JewelPerStage"/> jewels, so
/// a save that cleared L stages and claimed every reward holds exactly L times each. A fresh save gets
/// the probes' meadow (<see cref="ProbeGame"/>).
/// Prints "restored L gold G jewel J pending P" once the start has been saved, then "cleared N" in
/// the frame the boss of stage N falls and "claimed N" in the frame its reward is claimed.
/// </summary>
public static class StageClears
{
    public const double GoldPerStage = 1, JewelPerStage = 2;

    /// <summary>Runs until killed; with <paramref name="restoreOnly"/>, ends once the start is saved.</summary>
    public static int Run(string folder, bool restoreOnly)
    {
        using var game = new ProbeGame(folder, "stage-clear-probe");
        var world = game.World;
        world.Resources.OverrideText("Logic/Stage", StageTable(ProbeGame.Shipped("Stage")));
        // The daily gifts and the rating request would pay on their own: dated far ahead, none comes.
        long farAhead = new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Local).Ticks;
        world.Store.SetString("lastdailyrewardreceivedtime", farAhead);
        world.Store.SetString("lastdailyeveningrewardreceivedtime", farAhead);
        world.Store.SetInt("ratingpopup", 1);
        if (!game.Start()) return Fail("the game did not reach the meadow");
        var user = UserManager.In(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"restored {user.LastClearStage} gold {user.Gold} jewel {user.Jewel} pending {user.PendingStageReward}"));
        if (restoreOnly) return 0;

        var ui = UIManager.In(world);
        var stages = LogicDataManager.In(world).StageDataStorage;
        while (user.LastClearStage < stages.GetLastStage())
        {
            if (!game.RunUntil(() => ui.Status == GAMESTATUS.MAIN && !ui.IsPopupOpended() && !ui.IsWaitPopup() && ui.uiMain.StageBt.Root.ActiveSelf))
                return Fail("the meadow's stage button did not come back");
            ui.uiMain.OnClickStagePopupBt();
            if (!game.RunUntil(() => ui.stagePopup.CanPress)) return Fail("the stage popup did not open");
            ui.stagePopup.OnClickPlayButton();
            if (!game.RunUntil(() => ui.Status == GAMESTATUS.GAME && ui.uiGame.isGame)) return Fail("the battle did not start");
            ui.uiGame.OnClickSkip();
            if (!game.RunUntil(() => ui.Status != GAMESTATUS.GAME)) return Fail("the boss did not fall");
            if (ui.Status != GAMESTATUS.CLEAR) return Fail($"the battle ended as {ui.Status}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cleared {user.LastClearStage}"));
            var clear = ui.clearPopup;
            if (!game.RunUntil(() => clear.CanPress && (clear.GetButton.GameObject.ActiveSelf || clear.NoAdButton.GameObject.ActiveSelf)))
                return Fail("the clear popup offered no plain claim");
            clear.OnClickGetBt(false);
            game.Step();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"claimed {user.LastClearStage}"));
        }
        return Fail("every stage is cleared");
    }

    private static int Fail(string why) => ProbeGame.Fail(why);

    /// <summary>The shipped stage table with bosses that fall to one hit and the probe's rewards.</summary>
    public static string StageTable(string shipped) => Edit(shipped, (_, set) =>
    {
        set("bosshp", "string", "1");
        set("reward1type", "integer", "2");
        set("reward1amount", "double", GoldPerStage.ToString(CultureInfo.InvariantCulture));
        set("reward2type", "integer", "1");
        set("reward2amount", "double", JewelPerStage.ToString(CultureInfo.InvariantCulture));
        set("reward3type", "integer", "0");
        return true;
    });

    /// <summary>
    /// A shipped table with each record changed by <paramref name="edit"/>, which gets the record's values by
    /// key and a way to set one (key, value kind, text), and keeps the record by returning true.
    /// </summary>
    public static string Edit(string shipped, Func<IReadOnlyDictionary<string, XElement>, Action<string, string, string>, bool> edit)
    {
        var doc = Load(shipped);
        foreach (var record in doc.Root!.Element("dict")!.Elements("dict").ToList())
        {
            var values = new Dictionary<string, XElement>();
            foreach (var key in record.Elements("key").ToList())
                if (key.ElementsAfterSelf().FirstOrDefault() is { } value) values[key.Value] = value;
            void Set(string key, string kind, string text)
            {
                if (values.TryGetValue(key, out var old)) old.ReplaceWith(values[key] = new XElement(kind, text));
                else record.Add(new XElement("key", key), values[key] = new XElement(kind, text));
            }
            if (edit(values, Set)) continue;
            record.ElementsBeforeSelf("key").LastOrDefault()?.Remove();
            record.Remove();
        }
        return Write(doc);
    }

    /// <summary>A shipped asset with one of its top-level values set.</summary>
    public static string SetTopLevel(string shipped, string key, string kind, string text)
    {
        var doc = Load(shipped);
        var top = doc.Root!.Element("dict")!;
        if (top.Elements("key").FirstOrDefault(k => k.Value == key)?.ElementsAfterSelf().FirstOrDefault() is { } old)
            old.ReplaceWith(new XElement(kind, text));
        else top.Add(new XElement("key", key), new XElement(kind, text));
        return Write(doc);
    }

    private static XDocument Load(string text)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader);
    }

    private static string Write(XDocument doc) => "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" + doc.Root!.ToString();
}
