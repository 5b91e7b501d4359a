/*
 * Covers the loading rules the data storages share, with SkillDataStorage as the main example and
 * AnimalDataStorage for another folder. A storage reads its file in its constructor, so a test
 * feeds the text first and then constructs the storage. Bad input surfaces there as a
 * DataFileException, which the tests take from LoadFails to check its reason and file name. Good
 * input is checked through the storage's lookups and dictionary.
 */
namespace Kestrel.Game.Tests.Data;

public class StorageBaseTests : DataTest
{
    [Fact]
    public void AMissingFileWarnsAndFailsTheStorage()
    {
        var e = LoadFails(() => new SkillDataStorage());
        Assert.Equal("Logic/Skill", e.FileName);
        Assert.Equal(1, Host.World.Log.Count("Not find TextAsset(Logic/Skill)"));
    }

    [Fact]
    public void TheFileIsFoundUnderTheResourceFolderWithItsExtension()
    {
        var root = Directory.CreateTempSubdirectory("kestrel-data-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Logic"));
            File.WriteAllText(Path.Combine(root.FullName, "Logic", "Skill.plist"), Plist.Table(Plist.Record(3, Rows.Skill, ("desc", "from disk"))));
            // The storage takes no host argument and reads through the current world, so this host
            // must exist before the constructor runs. Being declared inside the try, it is
            // disposed before the finally block deletes the folder.
            using var host = new Kestrel.Engine.HeadlessHost(assetRoot: root.FullName);
            Assert.Equal("from disk", new SkillDataStorage().GetSkillData(3)!.desc);
        }
        finally { root.Delete(true); }
    }

    /// <summary>
    /// The texts differ, so PList keeps both as separate keys, but they parse to one number: "07"
    /// and " 7" are both 7. The storage refuses that rather than letting one record hide the other.
    /// </summary>
    [Theory]
    [InlineData("7", "07")]
    [InlineData("7", " 7")]
    [InlineData("12", "+12")]
    public void TwoKeysReadingAsTheSameIdFail(string first, string second)
    {
        FeedRecords("Skill", Plist.Record(first, Rows.Skill), Plist.Record(second, Rows.Skill));
        var e = LoadFails(() => new SkillDataStorage());
        Assert.Contains("Duplicate id", e.Message);
        Assert.Equal("Logic/Skill", e.FileName);
    }

    [Fact]
    public void TheSameKeyTextTwiceKeepsTheLaterRecordInTheFirstPlace()
    {
        // Identical key texts are merged by PList before ids are compared, so this is no duplicate
        // id. Record 5 takes the later fields and stays ahead of 6.
        FeedRecords("Skill", Plist.Record(5, Rows.Skill, ("desc", "old")), Plist.Record(6, Rows.Skill), Plist.Record(5, Rows.Skill, ("desc", "new")));
        var s = new SkillDataStorage();
        Assert.Equal("new", s.GetSkillData(5)!.desc);
        Assert.Equal(new[] { 5, 6 }, s.SkillDict.Keys);
    }

    /// <summary>
    /// An empty key fails, although an empty integer element reads as 0: ids do not get that
    /// leniency.
    /// </summary>
    [Theory]
    [InlineData("x1")]
    [InlineData("1.5")]
    [InlineData("")]
    public void ATopLevelKeyThatIsNotAnIdFails(string key)
    {
        FeedRecords("Skill", Plist.Record(key, Rows.Skill));
        Assert.Contains("not an id", LoadFails(() => new SkillDataStorage()).Message);
    }

    [Fact]
    public void ARecordThatIsNotADictFails()
    {
        Feed("Skill", Plist.File(Plist.Entry("1", "text")));
        Assert.Contains("expected dict", LoadFails(() => new SkillDataStorage()).Message);
    }

    /// <summary>
    /// Each row replaces one field of record 4; null leaves the field out. The first four reasons
    /// come from typed reads of well-formed values, the last two from parsing the number itself,
    /// which is why the key stands before the colon there.
    /// </summary>
    public static TheoryData<string, object?, string> BrokenFields => new()
    {
        { "value", null, "Record 4: Missing key \"value\"" },
        { "value", 1f, "Record 4: Key \"value\" is real, expected double" },
        { "type", 1.0, "Record 4: Key \"type\" is double, expected integer" },
        { "desc", 3, "Record 4: Key \"desc\" is integer, expected string" },
        { "value", new Xml("<double>1..5</double>"), "Record 4 \"value\": Malformed double \"1..5\"" },
        { "type", new Xml("<integer>two</integer>"), "Record 4 \"type\": Malformed integer \"two\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void AMissingKeyAnotherKindOrAMalformedNumberFailsNamingRecordAndFile(string key, object? value, string reason)
    {
        FeedRecords("Skill", Plist.Record(4, Rows.Skill, (key, value)));
        var e = LoadFails(() => new SkillDataStorage());
        Assert.Equal(reason, e.Reason);
        Assert.Equal("Logic/Skill", e.FileName);
        // The message ends with the file name in brackets, so a logged exception identifies its
        // file without the FileName property.
        Assert.EndsWith("(Logic/Skill)", e.Message);
    }

    [Fact]
    public void AnUnsupportedElementFailsTheWholeFile()
    {
        // Record 1 is sound and the date sits in an extra field of record 2, yet no storage
        // results: a file loads completely or not at all.
        FeedRecords("Skill", Plist.Record(1, Rows.Skill), Plist.Record(2, Rows.Skill, ("when", new Xml("<date>2026-01-01T00:00:00Z</date>"))));
        var e = LoadFails(() => new SkillDataStorage());
        Assert.Equal("Unsupported", e.Reason);
        Assert.Equal("Logic/Skill", e.FileName);
    }

    [Fact]
    public void AnEmptyTableLoads()
    {
        Feed("Skill", Plist.File(""));
        Assert.Empty(new SkillDataStorage().SkillDict);
    }

    [Fact]
    public void StoragesBuiltWithAFolderReadFromThatFolder()
    {
        // The constructor argument is a prefix that takes the place of "Logic/", so it needs its
        // trailing slash. ID comes from the record's key, since the record itself holds only
        // Prefab, and an unknown id gives null.
        Resources.OverrideText("Tools/Animal", Plist.Table(Plist.Record(1, new (string, object?)[] { ("Prefab", "Pet01") })));
        var s = new AnimalDataStorage("Tools/");
        Assert.Equal("Pet01", s.GetAnimalData(1)!.Prefab);
        Assert.Equal(1, s.GetAnimalData(1)!.ID);
        Assert.Null(s.GetAnimalData(2));
    }
}
