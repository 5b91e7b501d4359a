/*
 * Checks how LogicDataManager loads its data storages: which files Create reads and in what order,
 * and which storages wait for first use. The tests feed plist text under file names through the
 * helpers of DataTest, call Create, and then read the storages from the manager. A missing
 * start-up file makes Create throw a DataFileException with that file's name, which is how the
 * order is observed. The passive and random tables are fed only after Create, because their
 * properties do the reading.
 */
namespace Kestrel.Game.Tests.Data;

public class LogicDataManagerTests : DataTest
{
    /// <summary>The files read at start-up, in the order they are read.</summary>
    private static readonly string[] s_startUpFiles =
    {
        "Monster", "Stage", "UserLevel", "Skill", "Mission", "Shop", "Attendance", "Dungeon", "DragonTrials",
        "DKEquipment", "SummonLevel", "Growth", "DailyReward", "ADReward",
    };

    /// <summary>
    /// Makes Create succeed by feeding the string bag and then the first count tables as empty
    /// plists. Math.Min caps the default int.MaxValue at the array's length, so a call without an
    /// argument feeds the full list.
    /// </summary>
    private void FeedStartUp(int count = int.MaxValue)
    {
        Feed("StringBag_en", Plist.File(Plist.Entry("ui.ok", "OK")));
        for (int i = 0; i < Math.Min(count, s_startUpFiles.Length); i++) Feed(s_startUpFiles[i], Plist.File(""));
    }

    [Fact]
    public void StartUpReadsTheTablesInOrder()
    {
        // Each run gets one file further before the next one is missing.
        for (int k = 0; k < s_startUpFiles.Length; k++)
        {
            using var host = new Kestrel.Engine.HeadlessHost();
            host.World.Resources.OverrideText("Logic/StringBag_en", Plist.File(""));
            for (int i = 0; i < k; i++) host.World.Resources.OverrideText("Logic/" + s_startUpFiles[i], Plist.File(""));
            // With k = 0 only the string bag exists, so the exception names Logic/Monster; with k
            // = 1 Monster exists too and it names Logic/Stage. A swapped pair in the reading order
            // would name the wrong file.
            var e = Assert.Throws<DataFileException>(() => LogicDataManager.Create());
            Assert.Equal("Logic/" + s_startUpFiles[k], e.FileName);
        }
        // The loop's hosts each brought their own world, so the world of the test's own host is
        // made current again.
        Host.World.MakeCurrent();
    }

    [Fact]
    public void StartUpHandsOutTheLoadedTables()
    {
        FeedStartUp();
        // Replaces the empty Monster file from FeedStartUp. It has to come before Create, which
        // reads that table.
        FeedRecords("Monster", Plist.Record(1, Rows.Monster, ("name", "first")));
        var m = LogicDataManager.Create();
        Assert.Same(m, LogicDataManager.Instance);
        Assert.Equal("first", m.MonsterDataStorage.GetMonsterData(1)!.name);
        Assert.Same(m.MonsterDataStorage, m.MonsterDataStorage);
        Assert.NotNull(m.StageDataStorage);
        Assert.NotNull(m.EquipmentDataStorage);
        Assert.NotNull(m.ADRewardDataStorage);
        Assert.False(m.IsPassiveDataLoaded);
        Assert.False(m.IsRandomTableLoaded);
        Assert.False(m.EnableStringBag);
    }

    [Fact]
    public void ThePassiveTableIsReadOnFirstUseAndOnlyOnce()
    {
        FeedStartUp();
        var m = LogicDataManager.Create();
        // Not there at start-up: it is not needed until first use.
        FeedRecords("Passive", Plist.Record(1, Rows.Passive, ("desc", "first")));
        var passives = m.PassiveDataStorage;
        Assert.True(m.IsPassiveDataLoaded);
        Assert.Equal("first", passives.GetPassiveData(1)!.desc);

        // Changing the file after the first read shows whether the property reads again: the same
        // object and the old text mean it does not.
        FeedRecords("Passive", Plist.Record(1, Rows.Passive, ("desc", "changed")));
        Assert.Same(passives, m.PassiveDataStorage);
        Assert.Equal("first", m.PassiveDataStorage.GetPassiveData(1)!.desc);
    }

    [Fact]
    public void TheRandomTablesAreReadOnFirstUse_AMissingFileFailsEachTry()
    {
        FeedStartUp();
        var m = LogicDataManager.Create();
        // A failed read leaves the loaded flag false and is not remembered, so the same property
        // succeeds once the file has been fed.
        Assert.Throws<DataFileException>(() => m.RandomTableDataStorage);
        Assert.False(m.IsRandomTableLoaded);
        Feed("RandomTable", Plist.File("<key>2</key><array/>"));
        Assert.Empty(m.RandomTableDataStorage.GetRandomTableData(2).probList);
        Assert.True(m.IsRandomTableLoaded);
    }

    [Fact]
    public void AfterAResetTheStringBagIsMadeAgainOnNextUse()
    {
        FeedStartUp();
        var m = LogicDataManager.Create();
        var first = m.StringBagStorage;
        Assert.Same(first, m.StringBagStorage);
        Assert.False(m.EnableStringBag);

        m.ResetDataStorage();
        var second = m.StringBagStorage;
        Assert.NotSame(first, second);
        // EnableStringBag stays false through the first bag's use and is true only once the bag
        // has been made again after ResetDataStorage.
        Assert.True(m.EnableStringBag);
        Assert.Same(second, m.StringBagStorage);
    }
}
