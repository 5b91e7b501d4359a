using Kestrel.Engine;
using Kestrel.Game.Tests.Data;
using Kestrel.Game.Tests.MainScreen;

namespace Kestrel.Game.Tests.Battle;

/// <summary>
/// The game scene with three stages against boss 100: stage 1 a weak boss (100 HP, 30 s, paying 50 gold
/// and 2 jewels), stage 2 a boss no pet can beat (4 s, failing pays 5 gold and 6 s of extra time), stage
/// 3 the last. No hit is critical unless a test says so.
/// </summary>
public abstract class BattleTest : MainScreenTest
{
    protected BattleTest(int width = 540, int height = 960) : base(width, height)
    {
        Consts.Critical = 0;
        Consts.CriticalDamage = 3f;
        Consts.StageResult3xCondition = 1;
        Consts.FireBallStageLimit = 2;
        Consts.FireballAD = 3;
        Consts.FireBallADRemainingTime = 300;
        Consts.stageButtonContidion = 3f;
    }

    protected override void AddTables(List<string> monsters)
    {
        monsters.Add(Plist.Record(100, Rows.Monster, ("prefab", "boss_dragon_1"), ("name", "Boss"), ("scale", 1f)));
        World.Resources.OverrideText(LogicDataStorageBase.Folder + "Stage", Plist.Table(
            Plist.Record(1, Rows.Stage, ("bosshp", "100"), ("time", 30), ("reward1type", 2), ("reward1amount", 50.0), ("reward2type", 1), ("reward2amount", 2.0),
                ("fail1type", 2), ("fail1amount", 5.0), ("fail2type", 5), ("fail2amount", 6.0)),
            Plist.Record(2, Rows.Stage, ("bosshp", "1Z"), ("time", 4), ("reward1type", 2), ("reward1amount", 80.0),
                ("fail1type", 2), ("fail1amount", 5.0), ("fail2type", 5), ("fail2amount", 6.0)),
            Plist.Record(3, Rows.Stage, ("bosshp", "100"), ("time", 30), ("reward1type", 2), ("reward1amount", 90.0))));
    }

    protected UIGame Game => Manager.uiGame;
    protected UIStagePopup StagePopup => Manager.stagePopup;

    /// <summary>Opens the stage popup from the main screen's stage button and presses play; returns when the fight runs.</summary>
    protected void PlayStage()
    {
        Tap(Main.StageBt);
        Assert.True(Host.RunUntil(() => StagePopup.IsShown && StagePopup.CanPress, 400), "the stage popup did not open");
        Tap(StagePopup.PlayButton);
        Assert.True(Host.RunUntil(() => Game.IsShown && Game.isGame && Manager.Status == GAMESTATUS.GAME, 400), "the battle did not start");
    }

    protected static void WaitOpen(HeadlessHost host, UIPopupWindow popup, string what) =>
        Assert.True(host.RunUntil(() => popup.IsShown && popup.CanPress, 1200), what + " did not open");
}
