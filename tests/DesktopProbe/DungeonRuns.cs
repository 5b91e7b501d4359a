using System.Globalization;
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
/// dungeons and trials open, no gold, jewels or special summons, and the probes' meadow (<see cref="ProbeGame"/>).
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

    /// <summary>Runs until killed; with <paramref name="restoreOnly"/>, ends once the start is saved.</summary>
    public static int Run(string folder, bool restoreOnly)
    {
        using var game = new ProbeGame(folder, "dungeon-run-probe");
        var world = game.World;
        world.Resources.OverrideText("Logic/Dungeon", DungeonTable(ProbeGame.Shipped("Dungeon")));
        world.Resources.OverrideText("Logic/DragonTrials", StageClears.Edit(ProbeGame.Shipped("DragonTrials"), (_, set) =>
        {
            set("bosshp", "string", "1");
            return true;
        }));
        world.Resources.OverrideText("Logic/Assets/ConstValues", StageClears.SetTopLevel(ProbeGame.Shipped("Assets/ConstValues"),
            "DungeonWaitingTime", "real", Rest.ToString(CultureInfo.InvariantCulture)));
        bool started = game.Start(store =>
        {
            store.SetInt(UserManager.LastClearStageKey, 50);
            store.SetInt(UserManager.SpecialCountKey, 0);
        });
        if (!started) return Fail("the game did not reach the meadow");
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
                if (!game.RunUntil(OnMeadow)) return Fail("the meadow did not come back before a trial");
                ui.uiMain.OnClickDragonBt();
                var ladder = ui.dragonPopup;
                if (!game.RunUntil(() => ladder.CanPress)) return Fail("the trial ladder did not open");
                ladder.OnClickPlayButton();
                if (!game.RunUntil(() => ui.Status == GAMESTATUS.GAME && ui.uiGame.isGame)) return Fail("the trial did not start");
                ui.uiGame.OnClickSkip();
                if (!game.RunUntil(() => ui.Status != GAMESTATUS.GAME)) return Fail("the trial's boss did not fall");
                if (ui.Status != GAMESTATUS.CLEAR) return Fail($"the trial ended as {ui.Status}");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trial {user.LastClearDragon}"));
                var bonus = ui.dragonClearPopup;
                if (!game.RunUntil(() => bonus.CanPress)) return Fail("the new bonus did not show");
                bonus.OnClickOkBt();
                if (!game.RunUntil(() => ladder.CanPress)) return Fail("the trial ladder did not open again");
                ladder.OnClickCloseBt();
            }

            // The dungeon that has paid least so far, so that every start goes on with the next in turn.
            var type = UIDungeonPopup.CellOrder.MinBy(t => t switch
            {
                DUNGEON_TYPE.GOLD => user.Gold,
                DUNGEON_TYPE.JEWEL => user.Jewel,
                _ => user.SpecialCount,
            });
            if (!game.RunUntil(() => OnMeadow() && UIDungeonPopupCell.Remaining(user, type) <= 0f)) return Fail($"the {type} dungeon did not open");
            ui.uiMain.OnClickDungeonBt();
            var list = ui.dungeonPopup;
            if (!game.RunUntil(() => list.CanPressList)) return Fail("the dungeon list did not open");
            list.Cells.Single(c => c.type == type).OnClickStart();
            if (!game.RunUntil(() => list.CanPressReady)) return Fail("the ready panel did not open");
            list.StartDungeon();
            if (!game.RunUntil(() => ui.Status == GAMESTATUS.GAME && ui.uiGame.isGame)) return Fail("the run did not start");
            ui.uiGame.OnClickSkip();
            if (!game.RunUntil(() => ui.Status != GAMESTATUS.GAME)) return Fail("the run did not end");
            if (ui.Status != GAMESTATUS.CLEAR || ui.uiGame.lastClearDungeon != LevelsPerRun)
                return Fail($"the run ended as {ui.Status} with {ui.uiGame.lastClearDungeon} levels beaten");
            Console.WriteLine($"ran {type}");
            var payout = ui.dungeonClearPopup;
            if (!game.RunUntil(() => payout.CanPress)) return Fail("the payout did not show");
            payout.OnClickOkBt();
            game.Step();
            Console.WriteLine($"paid {type}");
            if (!game.RunUntil(() => list.CanPressList)) return Fail("the dungeon list did not open again");
            list.OnClickCloseBt();
        }
    }

    private static int Fail(string why) => ProbeGame.Fail(why);

    /// <summary>The shipped dungeon table cut to its first levels, with bosses that fall to one hit and the probe's rewards.</summary>
    public static string DungeonTable(string shipped) => StageClears.Edit(shipped, (values, set) =>
    {
        if (int.Parse(values["stage"].Value, CultureInfo.InvariantCulture) > LevelsPerRun) return false;
        set("bosshp", "string", "1");
        set("rewardamount", "real", PayPerLevel.ToString(CultureInfo.InvariantCulture));
        return true;
    });
}
