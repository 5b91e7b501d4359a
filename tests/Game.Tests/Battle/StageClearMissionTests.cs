/*
 * Plays one stage to a claimed clear and compares, frame by frame, the last cleared stage and the
 * mission count held in the backend's saved data. The constructor routes mission steps to both a
 * recording list and the world's mission manager, and AddTables supplies the mission rows, so the
 * count comes from the game's own logic.
 */
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.Battle;

/// <summary>A stage clear's mission steps, counted by the real mission chain (clear two stages, then clear stage 1).</summary>
public sealed class StageClearMissionTests : BattleTest
{
    public StageClearMissionTests()
    {
        Links.AddMissionCount = (t, p) => { Missions.Add((t, p)); MissionManager.In(World).AddMissionCount(t, p); };
    }

    protected override void AddTables(List<string> monsters)
    {
        base.AddTables(monsters);
        // The first mission needs an amount of 2, so the single clear played here leaves its count
        // at 1.
        World.Resources.OverrideText(LogicDataStorageBase.Folder + "Mission", Plist.Table(
            Plist.Record(1, Rows.Mission, ("desc", "mission.stagenclear"), ("type", 3), ("amount", 2)),
            Plist.Record(2, Rows.Mission, ("desc", "mission.stageclear"), ("type", 2), ("param", 3), ("amount", 1))));
    }

    [Fact]
    public void Every_saved_frame_holds_the_clear_and_its_mission_step_together()
    {
        Start(Reached(5));
        Place(2, 2, 2);
        PlayStage();
        var frames = new List<(int stage, int steps)>();
        var clear = Manager.clearPopup;
        bool claimed = false;
        Assert.True(Host.RunUntil(() =>
        {
            // A key not yet saved reads as 0, so frames before the first save give (0, 0).
            frames.Add((Backend.Data.TryGetValue(UserManager.LastClearStageKey, out var s) ? (int)s.Int : 0,
                Backend.Data.TryGetValue(MissionManager.MissionCountKey, out var m) ? (int)m.Int : 0));
            // The flag limits the claim to one press, while sampling goes on until the popup has
            // closed and the status is MAIN.
            if (!claimed && clear.CanPress && clear.GetButton.GameObject.ActiveSelf) { clear.OnClickGetBt(false); claimed = true; }
            return claimed && Manager.Status == GAMESTATUS.MAIN && !clear.IsShown;
        }, 3000), "the fight did not end with a claim");
        Host.RunFrames(3);
        Assert.Contains((0, 0), frames);
        Assert.Contains((1, 1), frames);
        // A frame that saved the stage without its step would appear as (1, 0) and fail here. The
        // two Contains checks above ensure that both the before and after states were sampled.
        Assert.All(frames, f => Assert.Equal(f.stage, f.steps));
        Assert.Equal(1, MissionManager.Instance.MissionCount);
        Assert.Single(Missions, m => m.type == MISSION_TYPE.STAGENCLEAR);
    }
}
