using System.Globalization;
using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.DesktopProbe;

/// <summary>
/// The whole game on its SQLite save, without a window, drawing and merging equipment on the Dragon
/// Knight screen as a player does: the multi draw's button, then for every item with five copies its
/// detail and the merge button, waiting for the merge's light, and again. The shipped tables stand,
/// except that every draw gives the first item (grade 1, sub-grade 1) and summon level 1 is never left,
/// so the save alone tells what must hold: the tickets spent are three per draw, the experience is
/// eleven per draw, and the owned equipment is worth (counting a copy of item n as 5^(n−1) copies of
/// item 1, which a merge keeps) the first item every player owns plus the eleven of each draw.
/// A fresh save starts with <see cref="Tickets"/> tickets and the Dragon Knight open.
/// Prints "restored tickets T exp E worth W" once the start has been saved, then "drew" in the frame
/// after a draw and "merged N" in the frame after a merge of item N.
/// </summary>
public static class EquipmentRuns
{
    public const int Tickets = 30_000;
    public const int DrawCost = 3, DrawItems = 11;
    private const float Frame = 1f / 60f;

    /// <summary>What the save says: tickets, summon experience, and the worth of the owned equipment in copies of item 1.</summary>
    public static (int Tickets, int Exp, double Worth) Read(KeyValueStore store)
    {
        double worth = 0;
        foreach (int id in UserManager.ParseIds(store.GetString(UserManager.WeaponIdsKey, ""))) worth += Math.Pow(5, id - 1);
        return (store.GetInt("equipsummon"), store.GetInt("summonexp"), worth);
    }

    public static int Run(string folder, bool restoreOnly)
    {
        using var store = DesktopHost.OpenSave(folder, out var held);
        using var _ = held;
        using var world = new World(new WorldOptions
        {
            AssetRoot = DesktopHost.AssetRoot,
            StoreBackend = store,
            Audio = new NullAudioBackend(),
            Device = new SystemDevice { LanguageOverride = "en-US", UniqueId = "equipment-probe" },
        });
        var painter = new NullPainter { Width = world.Screen.Width, Height = world.Screen.Height };
        void Step()
        {
            world.Step(Frame);
            world.Render(painter);
            if (world.Store.PendingCount != 0) throw new InvalidOperationException("a frame was not saved");
        }
        bool RunUntil(Func<bool> condition, int frames = 3000)
        {
            for (int i = 0; i < frames; i++)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }

        world.Resources.OverrideText("Logic/RandomTable", FirstItemOnly(File.ReadAllText(Path.Combine(DesktopHost.AssetRoot, "Logic", "RandomTable.plist"))));
        world.Resources.OverrideText("Logic/SummonLevel", OneLongLevel());
        if (!world.Store.HasKey("equipsummon"))
        {
            world.Store.SetInt("equipsummon", Tickets);
            world.Store.SetInt(UserManager.LastClearStageKey, 60);
            world.Store.SetString("lastdailyeveningrewardreceivedtime", DateTime.Now.Ticks.ToString(CultureInfo.InvariantCulture));   // no gift of tickets at start
        }
        GameApp.Run(world);
        if (!RunUntil(() => world.ActiveScene.Name == "Game" && UIManager.ExistsIn(world) && UIManager.In(world).Status == GAMESTATUS.MAIN, 1200))
            return Fail("the game did not reach the meadow");
        Step();
        var (tickets, exp, worth) = Read(world.Store);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"restored tickets {tickets} exp {exp} worth {worth}"));
        if (restoreOnly) return 0;

        var ui = UIManager.In(world);
        var dk = ui.dkPopup;
        var user = UserManager.In(world);
        if (!RunUntil(() => !ui.IsPopupOpended() && !ui.IsWaitPopup())) return Fail("a popup stayed open on the meadow");
        ui.ShowPopup(() => dk.ShowPopup(), false);
        if (!RunUntil(() => dk.CanPress)) return Fail("the Dragon Knight screen did not open");
        while (user.EquipSummon >= DrawCost)
        {
            int ready = user.WeaponIDs.Distinct().FirstOrDefault(id => user.GetWeaponCount(id) >= UserManager.MergeCopies && id < 24);
            if (ready != 0)
            {
                dk.OnClickEquipBt(ready);
                var detail = dk.EquipPopup;
                if (!RunUntil(() => detail.IsShown && !detail.IsAnimating)) return Fail("the item's detail did not open");
                detail.OnClickMergeBt();
                Step();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"merged {ready}"));
                if (!RunUntil(() => !detail.isMerge)) return Fail("the merge's light did not end");
                detail.OnClickCloseBt();
                if (!RunUntil(() => !detail.IsShown)) return Fail("the item's detail did not close");
                continue;
            }
            dk.OnClickSummonBt(true);
            Step();
            Console.WriteLine("drew");
            // A few frames of the reveal, then on.
            for (int i = 0; i < 4; i++) Step();
            dk.ResultPopup.OnClickOKBt();
            Step();
        }
        return Fail("the tickets ran out");
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("error: " + why);
        return 1;
    }

    /// <summary>The shipped random tables with every grade table drawing grade 1 and table 201 sub-grade 1.</summary>
    public static string FirstItemOnly(string shipped)
    {
        var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore, XmlResolver = null };
        using var reader = System.Xml.XmlReader.Create(new StringReader(shipped), settings);
        var doc = System.Xml.Linq.XDocument.Load(reader);
        var keys = doc.Root!.Element("dict")!.Elements("key").ToList();
        foreach (var key in keys)
        {
            int id = int.Parse(key.Value, CultureInfo.InvariantCulture);
            if (id < 101 || id > 201 || key.ElementsAfterSelf().FirstOrDefault() is not { Name.LocalName: "array" } array) continue;
            foreach (var entry in array.Elements("dict"))
            {
                var parts = entry.Elements().ToList();
                for (int i = 0; i + 1 < parts.Count; i += 2)
                    if (parts[i].Value == "rewardid") parts[i + 1].Value = "1";
            }
        }
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" + doc.Root.ToString();
    }

    /// <summary>Two summon levels; the first needs more experience than any run gains.</summary>
    public static string OneLongLevel() =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<plist version=\"1.0\"><dict>" +
        "<key>1</key><dict><key>level</key><integer>1</integer><key>randomid</key><integer>101</integer><key>require</key><integer>1000000000</integer></dict>" +
        "<key>2</key><dict><key>level</key><integer>2</integer><key>randomid</key><integer>102</integer><key>require</key><integer>1</integer></dict>" +
        "</dict></plist>";
}
