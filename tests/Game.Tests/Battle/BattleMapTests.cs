using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.Battle;

/// <summary>
/// Every fight is fought on the map its table names: stage 1 on the second map, the gold dungeon on the
/// third, the first trial on the second; the main screen wears the map of the stage to play next (here the
/// last, stage 3, on the first).
/// </summary>
public sealed class BattleMapTests : DungeonTest
{
    protected override void AddTables(List<string> monsters)
    {
        base.AddTables(monsters);
        var res = World.Resources;
        res.OverrideText(LogicDataStorageBase.Folder + "Stage", Plist.Table(
            Plist.Record(1, Rows.Stage, ("bosshp", "100"), ("time", 30), ("background", 2), ("reward1type", 2), ("reward1amount", 50.0)),
            Plist.Record(2, Rows.Stage, ("bosshp", "100"), ("time", 30), ("background", 3), ("reward1type", 2), ("reward1amount", 80.0)),
            Plist.Record(3, Rows.Stage, ("bosshp", "100"), ("time", 30), ("background", 1), ("reward1type", 2), ("reward1amount", 90.0))));
        res.OverrideText(LogicDataStorageBase.Folder + "Dungeon", Plist.Table(
            Plist.Record(1, Rows.Dungeon, ("type", 2), ("stage", 1), ("bosshp", "100"), ("background", 3), ("rewardtype", 2), ("rewardamount", 10f)),
            Plist.Record(2, Rows.Dungeon, ("type", 1), ("stage", 1), ("bosshp", "1Z"), ("background", 1), ("rewardtype", 1), ("rewardamount", 5f)),
            Plist.Record(3, Rows.Dungeon, ("type", 3), ("stage", 1), ("bosshp", "100"), ("background", 2), ("rewardtype", 3), ("rewardamount", 1f))));
        res.OverrideText(LogicDataStorageBase.Folder + "DragonTrials", Plist.Table(
            Plist.Record(1, Rows.DragonTrials, ("level", 1), ("bosshp", "100"), ("time", 20f), ("background", 2), ("skillid", 4), ("skillvalue", 0.05f))));
    }

    private FieldGround Ground => World.FindObjectOfType<FieldGround>()!;

    /// <summary>The colour the ground was last drawn in.</summary>
    private Color DrawnMeadow => Host.Screen.FindImage(FieldGround.RecordName)!.Value.Color;

    [Theory]
    [InlineData("stage", 0, 2)]
    [InlineData("dungeon", 3, 3)]
    [InlineData("trial", 3, 2)]
    public void A_fight_is_drawn_on_the_map_its_table_names(string fight, int cleared, int background)
    {
        Start(Progress(cleared));
        Place(3, 3, 3);
        var mainLook = FieldMaps.Looks[LogicDataManager.In(World).StageDataStorage.GetStageData(Math.Min(cleared + 1, 3))!.background - 1];
        Host.Step();
        Assert.Same(mainLook, Ground.Look);
        Assert.Equal(mainLook.MeadowNear, DrawnMeadow);

        switch (fight)
        {
            case "stage": PlayStage(); break;
            case "dungeon": EnterDungeon(DUNGEON_TYPE.GOLD); break;
            default:
                Tap(Main.DragonBt);
                WaitOpen(Host, Trials, "the trial popup");
                Tap(Trials.StartButton);
                Assert.True(Host.RunUntil(() => Game.isGame && Game.dungeonType == DUNGEON_TYPE.DRAGON, 600), "the trial did not start");
                break;
        }
        Host.Step();
        var look = FieldMaps.Looks[background - 1];
        Assert.Same(look, Ground.Look);
        Assert.Equal(look.MeadowNear, DrawnMeadow);
        Assert.False(World.Log.Contains("MakeMap: no map"), "a fight had no map");
    }

    [Fact]
    public void Each_map_looks_its_own_and_a_map_made_again_keeps_its_look()
    {
        Start(Progress(0));
        Assert.Equal(FieldMaps.Looks.Count, Manager.Maps.Count);
        Assert.Equal(FieldMaps.Looks.Count, FieldMaps.Looks.Select(l => l.MeadowNear).Distinct().Count());

        Manager.MakeMap(2);
        Manager.MakeMap(2);   // the old copy goes at the frame's end, after the new one has put on the same look
        Host.Step();
        Assert.Same(FieldLook.Frost, Ground.Look);
        Manager.map!.Destroy();
        Host.Step();
        Assert.Same(FieldLook.Meadow, Ground.Look);
    }
}
