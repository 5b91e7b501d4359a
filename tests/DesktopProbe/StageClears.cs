using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.DesktopProbe;

/// <summary>
/// The whole game on its SQLite save, without a window, clearing stage after stage as a player does:
/// the stage button, play on the stage popup, the skip control, the boss falls, the plain claim on the
/// clear popup, back on the meadow, and again. The shipped stages stand, except that every boss falls
/// to one hit and stage n pays <see cref="GoldPerStage"/> gold and <see cref="JewelPerStage"/> jewels, so
/// a save that cleared L stages and claimed every reward holds exactly L times each. A fresh save gets
/// a meadow of a few strong pets of different kinds (nothing to merge, so no other gold comes in).
/// Prints "restored L gold G jewel J pending P" once the start has been saved, then "cleared N" in
/// the frame the boss of stage N falls and "claimed N" in the frame its reward is claimed.
/// </summary>
public static class StageClears
{
    public const double GoldPerStage = 1, JewelPerStage = 2;
    public const string Pets = ",20,21,22,23,24,25";
    public const int LastPet = 25;
    private const float Frame = 1f / 60f;

    /// <summary>Runs until killed; with <paramref name="restoreOnly"/>, ends once the start is saved.</summary>
    public static int Run(string folder, bool restoreOnly)
    {
        using var store = DesktopHost.OpenSave(folder, out var held);
        using var _ = held;
        using var world = new World(new WorldOptions
        {
            AssetRoot = DesktopHost.AssetRoot,
            StoreBackend = store,
            Audio = new NullAudioBackend(),
            Device = new SystemDevice { LanguageOverride = "en-US", UniqueId = "stage-clear-probe" },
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

        world.Resources.OverrideText("Logic/Stage", StageTable(File.ReadAllText(Path.Combine(DesktopHost.AssetRoot, "Logic", "Stage.plist"))));
        if (!world.Store.HasKey(UserManager.PetIdsKey))
        {
            world.Store.SetString(UserManager.PetIdsKey, Pets);
            world.Store.SetInt(UserManager.LastEnabledPetIdKey, LastPet);
        }
        // The daily gifts and the rating request would pay on their own: dated far ahead, none comes.
        long farAhead = new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Local).Ticks;
        world.Store.SetString("lastdailyrewardreceivedtime", farAhead);
        world.Store.SetString("lastdailyeveningrewardreceivedtime", farAhead);
        world.Store.SetInt("ratingpopup", 1);
        GameApp.Run(world);
        if (!RunUntil(() => world.ActiveScene.Name == "Game" && UIManager.ExistsIn(world) && UIManager.In(world).Status == GAMESTATUS.MAIN, 1200))
            return Fail("the game did not reach the meadow");
        var user = UserManager.In(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"restored {user.LastClearStage} gold {user.Gold} jewel {user.Jewel} pending {user.PendingStageReward}"));
        if (restoreOnly) return 0;

        var ui = UIManager.In(world);
        var stages = LogicDataManager.In(world).StageDataStorage;
        while (user.LastClearStage < stages.GetLastStage())
        {
            if (!RunUntil(() => ui.Status == GAMESTATUS.MAIN && !ui.IsPopupOpended() && !ui.IsWaitPopup() && ui.uiMain.StageBt.Root.ActiveSelf))
                return Fail("the meadow's stage button did not come back");
            ui.uiMain.OnClickStagePopupBt();
            if (!RunUntil(() => ui.stagePopup.CanPress)) return Fail("the stage popup did not open");
            ui.stagePopup.OnClickPlayButton();
            if (!RunUntil(() => ui.Status == GAMESTATUS.GAME && ui.uiGame.isGame)) return Fail("the battle did not start");
            ui.uiGame.OnClickSkip();
            if (!RunUntil(() => ui.Status != GAMESTATUS.GAME)) return Fail("the boss did not fall");
            if (ui.Status != GAMESTATUS.CLEAR) return Fail($"the battle ended as {ui.Status}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cleared {user.LastClearStage}"));
            var clear = ui.clearPopup;
            if (!RunUntil(() => clear.CanPress && (clear.GetButton.GameObject.ActiveSelf || clear.NoAdButton.GameObject.ActiveSelf)))
                return Fail("the clear popup offered no plain claim");
            clear.OnClickGetBt(false);
            Step();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"claimed {user.LastClearStage}"));
        }
        return Fail("every stage is cleared");
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("error: " + why);
        return 1;
    }

    /// <summary>The shipped stage table with bosses that fall to one hit and the probe's rewards.</summary>
    public static string StageTable(string shipped)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(shipped), settings);
        var doc = XDocument.Load(reader);
        var records = doc.Root!.Element("dict")!.Elements("dict");
        foreach (var record in records)
        {
            var values = new Dictionary<string, XElement>();
            foreach (var key in record.Elements("key").ToList())
                if (key.ElementsAfterSelf().FirstOrDefault() is { } value) values[key.Value] = value;
            void Set(string key, string kind, string text)
            {
                if (values.TryGetValue(key, out var old)) old.ReplaceWith(new XElement(kind, text));
                else record.Add(new XElement("key", key), new XElement(kind, text));
            }
            Set("bosshp", "string", "1");
            Set("reward1type", "integer", "2");
            Set("reward1amount", "double", GoldPerStage.ToString(CultureInfo.InvariantCulture));
            Set("reward2type", "integer", "1");
            Set("reward2amount", "double", JewelPerStage.ToString(CultureInfo.InvariantCulture));
            Set("reward3type", "integer", "0");
        }
        return "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" + doc.Root.ToString();
    }
}
