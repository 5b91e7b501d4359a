/*
 * Checks how a start deals with saved values it cannot use, and that values the game does store
 * pass untouched. Most tests write entries straight into Backend.Data and then call Restart, which
 * builds a new world on that backend and creates the profile from it. They then compare the
 * profile, the store, the logged warnings and the copy of the save that the backend keeps. The
 * rows of the main test are generated from s_saveFormat, which gives for each key a saved value, a
 * reader and the expected default.
 */
using System.Reflection;
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.Player;

/// <summary>A save with a value the profile cannot read: the value goes back to its default, the start goes on.</summary>
public partial class ProfileTests
{
    /// <summary>Numbers of the right kind that the game never stores under the key.</summary>
    private static readonly Dictionary<string, StoredValue[]> s_outOfRange = new()
    {
        ["level"] = new[] { StoredValue.OfInt(0), StoredValue.OfInt(-3) },
        ["exp"] = new[] { StoredValue.OfInt(-1) },
        ["resetcount"] = new[] { StoredValue.OfInt(-1) },
        ["lastenabledpetid"] = new[] { StoredValue.OfInt(0) },
        ["lastfeverpetid"] = new[] { StoredValue.OfInt(-2) },
        ["lastclearstage"] = new[] { StoredValue.OfInt(-1) },
        ["lastcleardragon"] = new[] { StoredValue.OfInt(-1), StoredValue.OfInt(2) },   // the table has trial 1 only
        ["pendingstagereward"] = new[] { StoredValue.OfInt(-1), StoredValue.OfInt(2) },   // the table has stage 1 only
        ["pendingdungeontype"] = new[] { StoredValue.OfInt(-1), StoredValue.OfInt(4), StoredValue.OfInt(10) },   // dungeons are 1 to 3
        ["pendingdungeonlevels"] = new[] { StoredValue.OfInt(-1) },
        ["equipweapon"] = new[] { StoredValue.OfInt(-1), StoredValue.OfInt(4) },       // the table has 1 to 3
        ["summonlevel"] = new[] { StoredValue.OfInt(0) },
        ["summonexp"] = new[] { StoredValue.OfInt(-1) },
        ["purchaseanimalcount"] = new[] { StoredValue.OfInt(-1) },
        ["gold"] = new[] { StoredValue.OfText("NaN"), StoredValue.OfText("Infinity") },
        ["jewel"] = new[] { StoredValue.OfText("-Infinity"), StoredValue.OfText("1.5ZZZ") },
    };

    /// <summary>
    /// Of kind Int but holding 1,099,511,627,776, far above the largest int, 2,147,483,647. A
    /// reader that merely cut it down to 32 bits would see 0 and miss the error.
    /// </summary>
    private static readonly StoredValue BeyondInt = new(StoredKind.Int, 1L << 40, 0, null);

    /// <summary>Every key of the save with values it cannot hold: another kind, a text that does not parse,
    /// a number out of its range (ints beyond an int, ticks outside the dates, and the key's own range).</summary>
    public static TheoryData<string, StoredValue> Unreadable()
    {
        var rows = new TheoryData<string, StoredValue>();
        // Each key gets a float and an unparsable text, then rows that depend on its saved kind,
        // then its own entries from s_outOfRange. For "level" that makes five rows: the float, the
        // text, BeyondInt, 0 and -3.
        foreach (var (key, format) in s_saveFormat)
        {
            rows.Add(key, StoredValue.OfFloat(7f));
            rows.Add(key, StoredValue.OfText("abc"));
            if (format.saved.Kind == StoredKind.Int) rows.Add(key, BeyondInt);
            else
            {
                rows.Add(key, StoredValue.OfInt(7));
                // Gold and jewel are amounts and may be negative, so "-1" is a valid text for
                // them. The other text keys hold ticks, for which a negative number, a number past
                // the last date and one too large for a long (about 9.2 × 10^18) are all
                // unreadable.
                if (key is not ("gold" or "jewel"))
                {
                    rows.Add(key, StoredValue.OfText("-1"));
                    rows.Add(key, StoredValue.OfText("3155378976000000000"));   // a tick past the last date
                    rows.Add(key, StoredValue.OfText("99999999999999999999"));
                }
            }
            if (s_outOfRange.TryGetValue(key, out var more))
                foreach (var v in more) rows.Add(key, v);
        }
        return rows;
    }

    /// <summary>
    /// Reads the log of the current Host, so it must be called after Restart, and warnings of an
    /// earlier run are not counted. The prefix separates repair warnings from other warnings in the
    /// log.
    /// </summary>
    private IEnumerable<string> RepairWarnings() =>
        Host.World.Log.Recent.Where(e => e.level == LogLevel.Warning && e.text.StartsWith("Saved \"", StringComparison.Ordinal)).Select(e => e.text);

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AnUnreadableValueGoesBackToItsDefaultAndTheStartGoesOn(string key, StoredValue bad)
    {
        // Three different amounts, where the fixture gives 1 to each, so that a default taken from
        // the wrong constant shows in the comparison with the expected one.
        Consts.firstSpecialSummon = 2;
        Consts.Fireball = 3;
        Consts.firstEquipSummon = 4;
        var (_, _, read, _, fresh) = s_saveFormat[key];
        Device.Now = SavedAt;
        Backend.Data[key] = bad;
        // When "level" is itself the key under test it must keep the bad value, or this line would
        // overwrite it with a readable 5.
        Backend.Data["level"] = key == "level" ? bad : StoredValue.OfInt(5);   // a neighbour that must stay

        var user = Restart();

        Assert.Equal(fresh, read(user));
        // Exactly one warning also proves that the repair of one key did not disturb the reading
        // of another.
        var warning = Assert.Single(RepairWarnings());
        Assert.StartsWith($"Saved \"{key}\" is {SaveRepairs.Describe(bad)}", warning);
        Assert.Contains("set back to its default", warning);
        Assert.Contains("The save as it was is kept at memory copy 1", warning);
        Assert.Equal(new[] { key }, SaveRepairs.Of(Host.World).Keys);

        // The copy holds the save as it was; the save no longer holds the value that cannot be read.
        var copy = Assert.Single(Backend.Copies);
        Assert.Equal(SaveRepairs.CopyReason, copy.Reason);
        Assert.Equal(bad, copy.Data[key]);
        // The repair reaches the backend with the frame's save, so a frame has to run before
        // Backend.Data is examined. The key may then be absent or hold another value; both count
        // as repaired.
        Host.Step();
        Assert.False(Backend.Data.TryGetValue(key, out var now) && now == bad, $"\"{key}\" still holds {bad}");
        if (key != "level") Assert.Equal(5, user.Level);
    }

    /// <summary>Edge values the game does store: balances paid below 0, negative gold, the widest dates, a
    /// switch set to anything but 1, the highest level.</summary>
    public static TheoryData<string, StoredValue> StoredByTheGame() => new()
    {
        { "gold", StoredValue.OfText("-1.23A") },
        { "jewel", StoredValue.OfText("999.5") },
        { "specialcount", StoredValue.OfInt(-3) },
        { "specialskill", StoredValue.OfInt(-1) },
        { "equipsummon", StoredValue.OfInt(-2) },
        { "level", StoredValue.OfInt(2147483646) },
        { "lastcleardragon", StoredValue.OfInt(1) },
        { "equipweapon", StoredValue.OfInt(3) },
        { "purchaseanimalcount", StoredValue.OfInt(0) },
        { "dungeongoldremainingtime", StoredValue.OfInt(-5) },
        { "pushsetting", StoredValue.OfInt(7) },
        { "lastattendancetime", StoredValue.OfText("0") },
        { "lastrankingreward", StoredValue.OfText("3155378975999999999") },
        { "lastratingpopupshowntime", StoredValue.OfText("") },
    };

    /// <summary>
    /// These rows mark the inner edge of what a repair may touch: a range check drawn too tight,
    /// such as refusing a negative "specialcount" or an empty "purchaseanimalcount", would wipe
    /// real progress and fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredByTheGame))]
    public void ValuesTheGameStoresAreReadAsTheyAre(string key, StoredValue value)
    {
        Backend.Data[key] = value;
        Restart();
        // Running a frame lets anything the start rewrote reach the backend, so the last
        // comparison would notice a value that was silently replaced.
        Host.Step();
        Assert.Empty(RepairWarnings());
        Assert.Empty(Backend.Copies);
        Assert.Equal(value, Backend.Data[key]);
    }

    [Fact]
    public void EveryKeyTheProfileReadsHasItsRows()
    {
        var user = Start();
        // Finds the saved keys by reflection: every non-public instance field whose type has a
        // public string property named Key counts as a cell, and its key is read from the live
        // profile. A newly added cell is thereby picked up without a change here.
        var keys = typeof(UserManager).GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Select(f => (cell: f.GetValue(user), key: f.FieldType.GetProperty("Key")))
            .Where(c => c.cell is not null && c.key?.PropertyType == typeof(string))
            .Select(c => (string)c.key!.GetValue(c.cell)!)
            .ToList();
        // Guards against an empty result: if the reflection found no cells, the check below would
        // pass without testing anything.
        Assert.Contains("gold", keys);
        // Not read back: a start sets it from the summon grade. The play-time stamp has its own test.
        var own = new[] { "currentpetid", UserManager.LastPlayTimeKey };
        // What remains after removing the keys with rows and the two exceptions must be nothing,
        // so a new saved key fails this test until s_saveFormat describes it.
        Assert.Empty(keys.Except(s_saveFormat.Keys).Except(own));
    }

    /// <summary>
    /// The tables know pets 1 to 10 and 100, and equipment 1 to 3. In the first row 9999 is dropped
    /// both times and "x" is dropped as no number, leaving 1 and 2 in their order. In the last row
    /// nothing known is left, so the list falls back to equipment 1.
    /// </summary>
    [Theory]
    [InlineData("petids", ",1,9999,2,9999,x", new[] { 1, 2 }, ",1,2")]
    [InlineData("petids", ",0,-4", new int[0], "")]
    [InlineData("weaponids", ",1,3,77", new[] { 1, 3 }, ",1,3")]
    [InlineData("weaponids", ",77", new[] { 1 }, ",1")]                 // every player owns equipment 1
    public void OwnedIdsTheDataNoLongerHasAreDroppedAndTheListSaved(string key, string text, int[] kept, string saved)
    {
        Backend.Data[key] = StoredValue.OfText(text);
        var user = Restart();
        Assert.Equal(kept, key == "petids" ? user.PetIDs : user.WeaponIDs);
        // Read without running a frame, so the shortened list must already be in the store when
        // the start ends.
        Assert.Equal(saved, Store.GetString(key));
        // One warning covers the whole list, however many ids were dropped from it.
        var warning = Assert.Single(RepairWarnings());
        Assert.StartsWith($"Saved \"{key}\" holds ", warning);
        Assert.Contains("dropped from the list", warning);
        Assert.Equal(StoredValue.OfText(text), Assert.Single(Backend.Copies).Data[key]);
        // A pet that stays in the list must also be marked as collected; the equipment rows have
        // no such mark to check.
        Assert.All(kept, id => Assert.Equal(1, key == "petids" ? Store.GetInt(UserManager.CollectKey(id)) : 1));
    }

    [Fact]
    public void AnOwnedListOfAnotherKindIsEmptied()
    {
        Backend.Data["petids"] = StoredValue.OfInt(12);
        var user = Restart();
        Assert.Empty(user.PetIDs);
        // A value of another kind is removed together with its key, since it holds no ids that
        // could be kept.
        Assert.False(Store.HasKey("petids"));
        Assert.StartsWith("Saved \"petids\" is the integer 12, not a text", Assert.Single(RepairWarnings()));
    }

    [Theory]
    [InlineData(PASSIVE_TYPE.UPGRADESUMMON, -5)]
    [InlineData(PASSIVE_TYPE.SUMMON_SLOT, -2)]
    [InlineData(PASSIVE_TYPE.SUMMON_SLOT, null)]   // stored as a float
    public void APassiveLevelThatCannotBeReadGoesBackToZeroBeforeAnythingReadsIt(PASSIVE_TYPE type, int? level)
    {
        string key = PassiveDataStorage.LevelKey((int)type);
        // A null level in the row stands for a value of the wrong kind, here the float 3.
        var bad = level is { } l ? StoredValue.OfInt(l) : StoredValue.OfFloat(3f);
        Backend.Data[key] = bad;
        Backend.Data[PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.MONSTERATK)] = StoredValue.OfInt(4);   // kept
        var user = Restart();

        // The start itself uses these levels, so the repair has to come first. UPGRADESUMMON
        // counts from 1, so an unrepaired -5 would lead to grade -4; SUMMON_SLOT adds to a base of
        // 5, so -2 would leave 3 purchases instead of 5.
        Assert.Equal(1, user.CurrentPetId);                  // the summon grade of level 0
        Assert.Equal(5, user.PurchaseAnimalCount);           // full at the capacity of level 0
        // The key is deleted and not set to 0; a level without a key reads as 0.
        Assert.False(Store.HasKey(key));
        Assert.Equal(4, Store.GetInt(PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.MONSTERATK)));
        var warning = Assert.Single(RepairWarnings());
        Assert.StartsWith($"Saved \"{key}\" is {SaveRepairs.Describe(bad)}", warning);
        Assert.Contains("set back to level 0", warning);
    }

    /// <summary>
    /// The first text is no number at all, while the second parses but lies before the first
    /// possible tick. Both end with the key deleted, not with a substitute date.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("-1")]
    public void APlayTimeStampThatIsNotADateIsDeleted(string text)
    {
        Backend.Data[UserManager.LastPlayTimeKey] = StoredValue.OfText(text);
        Restart();
        Assert.False(Store.HasKey(UserManager.LastPlayTimeKey));
        Assert.StartsWith("Saved \"lastplaytime\" is \"" + text + "\", not the ticks of a date", Assert.Single(RepairWarnings()));
    }

    [Fact]
    public void SeveralRepairsKeepOneCopyWarnOnceEachAndAreToldOnce()
    {
        Backend.Data["gold"] = StoredValue.OfText("abc");
        Backend.Data["level"] = StoredValue.OfInt(0);
        Backend.Data["petids"] = StoredValue.OfText(",1,9999");
        // A readable amount among the broken ones: it stands for 12,500, must cause no warning and
        // must survive both starts.
        Backend.Data["jewel"] = StoredValue.OfText("12.5A");
        Restart();

        var warnings = RepairWarnings().ToList();
        Assert.Equal(3, warnings.Count);
        // The copy is taken once, at the first repair, so the first warning alone names it. It has
        // to precede every change, which is why it still holds all three bad values.
        Assert.Contains("kept at memory copy 1", warnings[0]);
        Assert.All(warnings.Skip(1), w => Assert.DoesNotContain("copy", w));
        var copy = Assert.Single(Backend.Copies);
        Assert.Equal(StoredValue.OfText("abc"), copy.Data["gold"]);
        Assert.Equal(StoredValue.OfInt(0), copy.Data["level"]);
        Assert.Equal(StoredValue.OfText(",1,9999"), copy.Data["petids"]);

        var repairs = SaveRepairs.Of(Host.World);
        // The keys come in the order the start reads them, not the order in which the test wrote
        // them.
        Assert.Equal(new[] { "level", "gold", "petids" }, repairs.Keys);
        // TakeNotice hands the text out once; the second call returns null, so the player is not
        // told again.
        Assert.Equal("Some save data couldn't be read and was reset: level, gold, petids", repairs.TakeNotice());
        Assert.Null(repairs.TakeNotice());

        // Once put right, the next start reads everything and keeps no copy.
        var user = Restart();
        Assert.Empty(RepairWarnings());
        Assert.Null(SaveRepairs.Of(Host.World).TakeNotice());
        // Still the single copy from the first start, as the second had nothing to repair.
        Assert.Single(Backend.Copies);
        Assert.Equal((1, 0.0, 12_500.0), (user.Level, user.Gold, user.Jewel));
    }

    [Fact]
    public void TheNoticeNamesThreeKeysAndCountsTheRest()
    {
        // Five keys are broken and three are named, leaving 5 − 3 = 2 for the count. Jewel comes
        // before gold because the start reads it first.
        foreach (var key in new[] { "level", "exp", "resetcount", "gold", "jewel" }) Backend.Data[key] = StoredValue.OfFloat(1f);
        Restart();
        Assert.Equal("Some save data couldn't be read and was reset: level, jewel, gold +2", SaveRepairs.Of(Host.World).TakeNotice());
    }

    /// <summary>
    /// A store that starts empty, discards what is committed and fails whenever a copy is
    /// requested, which isolates the path where keeping the copy throws.
    /// </summary>
    private sealed class NoCopyBackend : IStoreBackend
    {
        public IEnumerable<KeyValuePair<string, StoredValue>> LoadAll() => Array.Empty<KeyValuePair<string, StoredValue>>();
        public void Commit(IReadOnlyList<StoreChange> changes) { }
        public string? KeepCopy(string reason) => throw new IOException("the disk is full");
        public void Dispose() { }
    }

    [Fact]
    public void ARepairWhoseCopyFailsStillGoesOnAndSaysSo()
    {
        using var world = new World(new WorldOptions { StoreBackend = new NoCopyBackend() });
        var repairs = SaveRepairs.Of(world);
        // Reported directly on a bare world with no profile. The exception from KeepCopy must not
        // escape this call; its message ends up at the end of the warning.
        repairs.Report("gold", StoredValue.OfText("abc"), "not an amount", "set back to its default, 0");
        Assert.Equal("Saved \"gold\" is \"abc\", not an amount: set back to its default, 0. No copy of the save could be kept: the disk is full",
            world.Log.Recent[^1].text);
        // The key is recorded even though the copy failed, so the notice to the player can still
        // name it.
        Assert.Equal(new[] { "gold" }, repairs.Keys);
    }
}
