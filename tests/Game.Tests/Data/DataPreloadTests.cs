using Kestrel.Engine;

namespace Kestrel.Game.Tests.Data;

/// <summary>
/// Tables read ahead on other threads: the boot's tables take them instead of reading again, a file the
/// world has from elsewhere is read as usual, and a broken or missing file fails where the table is
/// made exactly as it does without reading ahead.
/// </summary>
public sealed class DataPreloadTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("kestrel-preload-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Writes every boot table (empty but for the monster table's one record) and the string bag
    /// under <c>Logic/</c>, then <paramref name="changes"/> (a null text deletes the file).</summary>
    private void WriteAssets(params (string Table, string? Text)[] changes)
    {
        var logic = Directory.CreateDirectory(Path.Combine(m_root, "Logic")).FullName;
        File.WriteAllText(Path.Combine(logic, "StringBag_en.plist"), Plist.File(Plist.Entry("ui.ok", "OK")));
        foreach (var t in DataPreload.Tables) File.WriteAllText(Path.Combine(logic, t + ".plist"), Plist.File(""));
        File.WriteAllText(Path.Combine(logic, "Monster.plist"), Plist.Table(Plist.Record(1, Rows.Monster, ("name", "on disk"))));
        foreach (var (table, text) in changes)
        {
            var file = Path.Combine(logic, table + ".plist");
            if (text is null) File.Delete(file); else File.WriteAllText(file, text);
        }
    }

    /// <summary>A world on the written assets, its tables read ahead when <paramref name="ahead"/>.</summary>
    private (HeadlessHost Host, DataPreload? Preload) World(bool ahead)
    {
        var host = new HeadlessHost(assetRoot: m_root);
        DataPreload? preload = null;
        if (ahead)
        {
            preload = DataPreload.StartTables(new ResourceStore(m_root));
            DataPreload.Use(host.World, preload);
        }
        host.World.MakeCurrent();
        return (host, preload);
    }

    private static LogicDataManager LoadEverything()
    {
        var data = LogicDataManager.Create();
        _ = data.PassiveDataStorage;
        _ = data.RandomTableDataStorage;
        return data;
    }

    [Fact]
    public async Task The_boot_takes_every_table_from_what_was_read_ahead()
    {
        WriteAssets();
        var (host, preload) = World(ahead: true);
        using (host)
        {
            // What was read ahead is what the tables hold, not what the files say by the time they are made.
            await preload!.Read;
            host.World.MakeCurrent();
            File.WriteAllText(Path.Combine(m_root, "Logic", "Monster.plist"), Plist.Table(Plist.Record(1, Rows.Monster, ("name", "changed since"))));
            var data = LoadEverything();
            Assert.Equal("on disk", data.MonsterDataStorage.GetMonsterData(1)!.name);
            Assert.Equal(0, preload.Waiting);
        }
    }

    [Fact]
    public void A_text_the_world_has_from_elsewhere_wins_over_the_file_read_ahead()
    {
        WriteAssets();
        var (host, _) = World(ahead: true);
        using (host)
        {
            host.World.Resources.OverrideText("Logic/Monster", Plist.Table(Plist.Record(1, Rows.Monster, ("name", "set in the world"))));
            Assert.Equal("set in the world", LogicDataManager.Create().MonsterDataStorage.GetMonsterData(1)!.name);
        }
    }

    public static TheoryData<string, string?> Faults => new()
    {
        { "Monster", "<plist><dict><key>1</key>" },                         // cut off
        { "Stage", Plist.Table("<key>one</key><dict/>") },                  // a key that is not an id
        { "Passive", null },                                                // missing
        { "ADReward", Plist.Table(Plist.Record(1, Rows.Monster)[..^7]) },   // torn inside a record
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_or_missing_file_fails_where_its_table_is_made_as_it_does_without_reading_ahead(string table, string? text)
    {
        WriteAssets((table, text));
        DataFileException Fails(bool ahead)
        {
            var (host, _) = World(ahead);
            using (host) return Assert.Throws<DataFileException>(() => LoadEverything());
        }
        var direct = Fails(ahead: false);
        var ahead = Fails(ahead: true);
        Assert.Equal("Logic/" + table, ahead.FileName);
        Assert.Equal((direct.FileName, direct.Message), (ahead.FileName, ahead.Message));
        Assert.Equal(DataCheck.ErrorLine(DataCheck.DataError(direct)!), DataCheck.ErrorLine(DataCheck.DataError(ahead)!));
    }
}
