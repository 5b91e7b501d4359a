using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.DesktopProbe;

/// <summary>
/// The whole game on its SQLite save, without a window, taking turns at a dragon trial and a dungeon run
/// as a player does: the trial button, play, skip, the boss falls, OK on the new bonus, the ladder closed;
/// then the dungeon button, the cell of the dungeon that has paid least (gold, jewel, summon in turn), start, skip, every
/// level falls, OK on the payout, the list closed; and again. The shipped tables stand, except that every
/// boss falls to one hit, a dungeon has <see cref="LevelsPerRun"/> levels paying
/// <see cref="PayPerLevel"/> each and rests <see cref="Rest"/> seconds. A fresh save starts with the
/// dungeons and trials open, no gold, jewels or special summons, and a meadow of a few strong pets of
/// different kinds (nothing to merge, so no other gold comes in).
/// Prints "restored trial T gold G jewel J summons S owed TYPE LEVELS" once the start has been saved,
/// then "trial N" in the frame trial N is beaten, "ran TYPE" in the frame a run ends and "paid TYPE" in
/// the frame OK pays it.
/// </summary>
public static class DungeonRuns
{
    public const int LevelsPerRun = 3;
    public const double PayPerLevel = 1;
    public const double PayPerRun = LevelsPerRun * PayPerLevel;
    public const float Rest = 2f;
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
            Device = new SystemDevice { LanguageOverride = "en-US", UniqueId = "dungeon-run-probe" },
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

        string Shipped(string name) => File.ReadAllText(Path.Combine(DesktopHost.AssetRoot, "Logic", name + ".plist"));
        world.Resources.OverrideText("Logic/Dungeon", DungeonTable(Shipped("Dungeon")));
        world.Resources.OverrideText("Logic/DragonTrials", StageClears.Edit(Shipped("DragonTrials"), (_, set) =>
        {
            set("bosshp", "string", "1");
            return true;
        }));
        world.Resources.OverrideText("Logic/Assets/ConstValues", StageClears.SetTopLevel(Shipped("Assets/ConstValues"),
            "DungeonWaitingTime", "real", Rest.ToString(CultureInfo.InvariantCulture)));
        if (!world.Store.HasKey(UserManager.PetIdsKey))
        {
            world.Store.SetString(UserManager.PetIdsKey, StageClears.Pets);
            world.Store.SetInt(UserManager.LastEnabledPetIdKey, StageClears.LastPet);
            world.Store.SetInt(UserManager.LastClearStageKey, 50);
            world.Store.SetInt(UserManager.SpecialCountKey, 0);
        }
        GameApp.Run(world);
        if (!RunUntil(() => world.ActiveScene.Name == "Game" && UIManager.ExistsIn(world) && UIManager.In(world).Status == GAMESTATUS.MAIN, 1200))
            return Fail("the game did not reach the meadow");
        var user = UserManager.In(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"restored trial {user.LastClearDragon} gold {user.Gold} jewel {user.Jewel} summons {user.SpecialCount} owed {user.PendingDungeonType} {user.PendingDungeonLevels}"));
        if (restoreOnly) return 0;

        var ui = UIManager.In(world);
        var trials = LogicDataManager.In(world).DragonTrialsDataStorage;
        bool OnMeadow() => ui.Status == GAMESTATUS.MAIN && !ui.IsPopupOpended() && !ui.IsWaitPopup();
        while (true)
        {
            if (user.LastClearDragon < trials.GetLast())
            {
                if (!RunUntil(OnMeadow)) return Fail("the meadow did not come back before a trial");
                ui.uiMain.OnClickDragonBt();
                var ladder = ui.dragonPopup;
                if (!RunUntil(() => ladder.CanPress)) return Fail("the trial ladder did not open");
                ladder.OnClickPlayButton();
                if (!RunUntil(() => ui.Status == GAMESTATUS.GAME && ui.uiGame.isGame)) return Fail("the trial did not start");
                ui.uiGame.OnClickSkip();
                if (!RunUntil(() => ui.Status != GAMESTATUS.GAME)) return Fail("the trial's boss did not fall");
                if (ui.Status != GAMESTATUS.CLEAR) return Fail($"the trial ended as {ui.Status}");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trial {user.LastClearDragon}"));
                var bonus = ui.dragonClearPopup;
                if (!RunUntil(() => bonus.CanPress)) return Fail("the new bonus did not show");
                bonus.OnClickOkBt();
                if (!RunUntil(() => ladder.CanPress)) return Fail("the trial ladder did not open again");
                ladder.OnClickCloseBt();
            }

            // The dungeon that has paid least so far, so that every start goes on with the next in turn.
            var type = UIDungeonPopup.CellOrder.MinBy(t => t switch
            {
                DUNGEON_TYPE.GOLD => user.Gold,
                DUNGEON_TYPE.JEWEL => user.Jewel,
                _ => user.SpecialCount,
            });
            if (!RunUntil(() => OnMeadow() && UIDungeonPopupCell.Remaining(user, type) <= 0f)) return Fail($"the {type} dungeon did not open");
            ui.uiMain.OnClickDungeonBt();
            var list = ui.dungeonPopup;
            if (!RunUntil(() => list.CanPressList)) return Fail("the dungeon list did not open");
            list.Cells.Single(c => c.type == type).OnClickStart();
            if (!RunUntil(() => list.CanPressReady)) return Fail("the ready panel did not open");
            list.StartDungeon();
            if (!RunUntil(() => ui.Status == GAMESTATUS.GAME && ui.uiGame.isGame)) return Fail("the run did not start");
            ui.uiGame.OnClickSkip();
            if (!RunUntil(() => ui.Status != GAMESTATUS.GAME)) return Fail("the run did not end");
            if (ui.Status != GAMESTATUS.CLEAR || ui.uiGame.lastClearDungeon != LevelsPerRun)
                return Fail($"the run ended as {ui.Status} with {ui.uiGame.lastClearDungeon} levels beaten");
            Console.WriteLine($"ran {type}");
            var payout = ui.dungeonClearPopup;
            if (!RunUntil(() => payout.CanPress)) return Fail("the payout did not show");
            payout.OnClickOkBt();
            Step();
            Console.WriteLine($"paid {type}");
            if (!RunUntil(() => list.CanPressList)) return Fail("the dungeon list did not open again");
            list.OnClickCloseBt();
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("error: " + why);
        return 1;
    }

    /// <summary>The shipped dungeon table cut to its first levels, with bosses that fall to one hit and the probe's rewards.</summary>
    public static string DungeonTable(string shipped) => StageClears.Edit(shipped, (values, set) =>
    {
        if (int.Parse(values["stage"].Value, CultureInfo.InvariantCulture) > LevelsPerRun) return false;
        set("bosshp", "string", "1");
        set("rewardamount", "real", PayPerLevel.ToString(CultureInfo.InvariantCulture));
        return true;
    });
}
