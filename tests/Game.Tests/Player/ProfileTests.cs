/*
 * Checks how a player's UserManager profile takes its defaults, stores each change and is rebuilt
 * by the next run. A test gets a profile from Start, changes it, and compares it with the save or
 * with the new profile that Restart returns. Whatever the profile reads while starting, such as
 * the clock, stored keys, table records and constants, has to be in place before Start. A setter's
 * write can be seen in Store at once, while Backend.Data is looked at only after Host.Step or a
 * quit. The s_saveFormat table drives two theories, one for the stored form and one for the
 * defaults.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.Player;

public partial class ProfileTests : PlayerTest
{
    [Fact]
    public void FreshInstallStartsWithTheNewPlayerValues()
    {
        // Taken before Start, because the date defaults below are computed from the device clock.
        // The exact comparisons hold only while that clock stands still through the start and the
        // step.
        var start = Device.Now;
        var user = Start();
        Host.Step();

        Assert.Equal(1, user.Level);
        Assert.Equal(0, user.Gold);
        Assert.Equal(0, user.Jewel);
        Assert.Equal(1, user.LastEnabledPetId);
        Assert.Equal(1, user.SummonLevel);
        Assert.Equal(Consts.firstSpecialSummon, user.SpecialCount);
        Assert.Equal(Consts.Fireball, user.SpecialSkill);
        Assert.Equal(Consts.firstEquipSummon, user.EquipSummon);
        Assert.Equal(5, user.PurchaseAnimalCount);       // starts full
        Assert.Empty(user.PetIDs);
        Assert.Equal(new[] { 1 }, user.WeaponIDs);
        Assert.True(user.Push);

        // Saved at once, so a crash right after start keeps them.
        var saved = Backend.Data;
        // The starting weapon, id 1, is handled like any owned item: it gets its collect flag and
        // is written to the list text with a leading comma.
        Assert.Equal(1, saved["collect_1"].Int);
        Assert.Equal(",1", saved["weaponids"].Text);
        Assert.Equal(1, saved["currentpetid"].Int);
        Assert.Equal(Ticks(start.Date.AddDays(1)), saved["lastdailyrewardreceivedtime"].Text);   // next midnight
        Assert.Equal(Ticks(start.AddDays(-1)), saved["lastdailyeveningrewardreceivedtime"].Text);
        // The other dates keep their defaults in memory only.
        Assert.False(saved.ContainsKey("lastattendancetime"));
        Assert.Equal(start.AddDays(-1), user.LastAttendanceTime);
        // Equal to the start time rather than a day back like its neighbours, so the wait is
        // already over on a new install.
        Assert.Equal(start, user.NextADAnimalEnableTime);
        // The count of 5 is a default supplied on reading. The key appears only once something
        // sets the count.
        Assert.False(saved.ContainsKey("purchaseanimalcount"));
    }

    /// <summary>
    /// Each letter stands for a further factor of a thousand, and extra digits are cut, not
    /// rounded: 1,234,567 is 1.23 million, saved as "1.23B" and read back as 1,230,000. Below a
    /// thousand the fraction goes, so 999.9 becomes "999". The sign is kept and digits are cut
    /// toward zero, so -1,234 comes back as -1,230.
    /// </summary>
    [Theory]
    [InlineData(1_234_567.0, "1.23B", 1_230_000.0)]
    [InlineData(999.9, "999", 999.0)]
    [InlineData(12_340.0, "12.34A", 12_340.0)]
    [InlineData(-1_234.0, "-1.23A", -1_230.0)]
    public void CurrenciesAreSavedInCompactTextAndReadBackRounded(double value, string text, double afterRestart)
    {
        var user = Start();
        int goldEvents = 0, jewelEvents = 0;
        void OnGold() => goldEvents++;
        void OnJewel() => jewelEvents++;
        // The events are static, so a handler would outlive this profile and go on counting for
        // later ones. The finally block removes both even when a setter throws.
        UserManager.GoldChanged += OnGold;
        UserManager.JewelChanged += OnJewel;
        try
        {
            user.Gold = value;
            user.Jewel = value;
        }
        finally
        {
            UserManager.GoldChanged -= OnGold;
            UserManager.JewelChanged -= OnJewel;
        }
        // One assignment raises its own event exactly once. A second notice, or gold raising the
        // jewel event, would change the pair.
        Assert.Equal((1, 1), (goldEvents, jewelEvents));
        Assert.Equal(value, user.Gold);    // exact until the next start
        Assert.Equal(text, Store.GetString("gold"));
        Assert.Equal(text, Store.GetString("jewel"));

        // The variable must take the new profile. The old object still holds the exact value and
        // would hide the loss of digits.
        user = Restart();
        Assert.Equal(afterRestart, user.Gold);
        Assert.Equal(afterRestart, user.Jewel);
    }

    /// <summary>
    /// Sets values that differ from the fresh defaults, so that a value which was not saved comes
    /// back as its default and fails. The single-key theory further down checks the stored form;
    /// this one shows that the keys do not disturb each other when all are set together.
    /// </summary>
    [Fact]
    public void EverythingComesBackAfterARestart()
    {
        var user = Start();
        // The dates below are each an hour apart, so two dates saved under each other's key would
        // come back swapped and be noticed. The minutes and seconds show that the time of day
        // survives too.
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local);
        user.Level = 7;
        user.Exp = 33;
        user.ResetCount = 2;
        user.LastEnabledPetId = 6;
        user.LastFeverPetId = 4;
        user.LastClearStage = 41;
        user.LastClearDragon = 1;
        user.SpecialCount = 9;
        user.SpecialSkill = 8;
        user.EquipWeapon = 1;
        user.SummonLevel = 3;
        user.SummonExp = 17;
        user.EquipSummon = 12;
        user.PurchaseAnimalCount = 2;
        user.PurchaseAnimalCooltime = 41.5f;
        // The cooltime setter alone does not write to the store, so without this call the gauge
        // would come back as 0.
        user.SavePurchaseAnimalCooltime();
        user.MainADJewelTime = 170.7f;
        user.DungeonGoldRemainingTime = 100.2f;
        user.DungeonSummonRemainingTime = 200.2f;
        user.DungeonJewelRemainingTime = 300.2f;
        user.FireBallADRemainingTime = 50.9f;
        user.SpecialSummonADRemainingTime = 60.9f;
        user.AutoSummonRemainTime = 7.5f;
        user.LastDailyRewardReceivedTime = when;
        user.LastDailyEveningRewardReceivedTime = when.AddHours(1);
        user.LastRatingPopupShownTime = when.AddHours(2);
        user.NextADAnimalEnableTime = when.AddHours(3);
        user.LastPushAgreementPopupShowingTime = when.AddHours(4);
        user.LastAttendanceTime = when.AddHours(5);
        user.LastRankingReward = when.AddHours(6);
        user.Push = false;
        user.AddPet(3);
        // The same pet twice on purpose: the list keeps duplicates, and they must return as two
        // entries.
        user.AddPet(3);
        user.AddPet(5);
        user.AddWeapon(3, 2);
        // Set to something other than 1, so that the value 1 after the restart can only come from
        // the recomputation and not from the save.
        user.CurrentPetId = 5;

        user = Restart();
        Assert.Equal((7, 33, 2, 6, 4, 41, 1), (user.Level, user.Exp, user.ResetCount, user.LastEnabledPetId, user.LastFeverPetId, user.LastClearStage, user.LastClearDragon));
        Assert.Equal((9, 8, 1, 3, 17, 12), (user.SpecialCount, user.SpecialSkill, user.EquipWeapon, user.SummonLevel, user.SummonExp, user.EquipSummon));
        Assert.Equal(2, user.PurchaseAnimalCount);
        Assert.Equal(42f, user.PurchaseAnimalCooltime);   // whole seconds plus one
        // The fraction is cut, not rounded: 170.7 returns as 170 and 7.5 as 7. This differs from
        // the summon gauge above, which goes up to the next second.
        Assert.Equal(new[] { 170f, 100f, 200f, 300f, 50f, 60f, 7f },
            new[] { user.MainADJewelTime, user.DungeonGoldRemainingTime, user.DungeonSummonRemainingTime, user.DungeonJewelRemainingTime,
                    user.FireBallADRemainingTime, user.SpecialSummonADRemainingTime, user.AutoSummonRemainTime });
        Assert.Equal(new[] { when, when.AddHours(1), when.AddHours(2), when.AddHours(3), when.AddHours(4), when.AddHours(5), when.AddHours(6) },
            new[] { user.LastDailyRewardReceivedTime, user.LastDailyEveningRewardReceivedTime, user.LastRatingPopupShownTime,
                    user.NextADAnimalEnableTime, user.LastPushAgreementPopupShowingTime, user.LastAttendanceTime, user.LastRankingReward });
        Assert.False(user.Push);
        Assert.Equal(new[] { 3, 3, 5 }, user.PetIDs);
        Assert.Equal(new[] { 1, 2 }, user.WeaponIDs);   // the first grade-3 sub-grade-2 item
        Assert.Equal(1, user.CurrentPetId);             // recomputed from the summon grade, not read back
        // Adding a pet also marks it as collected, under a key of its own beside the list.
        Assert.Equal(1, Store.GetInt("collect_5"));
    }

    /// <summary>
    /// Must stay above s_saveFormat. Static initializers run in the order of the text, so if it
    /// came later the table would see the earliest possible date, and subtracting hours from that
    /// throws before any test can run.
    /// </summary>
    private static readonly DateTime SavedAt = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Per key of the save: how a value is set, what the save then holds, how the profile reads it,
    /// what the next run reads back, and what a fresh install reads (at <see cref="SavedAt"/>).
    /// </summary>
    private static readonly Dictionary<string, (Action<UserManager> set, StoredValue saved, Func<UserManager, object> read, object restored, object fresh)> s_saveFormat = new()
    {
        ["level"] = Int(u => u.Level, (u, v) => u.Level = v, 7, fresh: 1),
        ["exp"] = Int(u => u.Exp, (u, v) => u.Exp = v, 33, fresh: 0),
        ["resetcount"] = Int(u => u.ResetCount, (u, v) => u.ResetCount = v, 2, fresh: 0),
        ["gold"] = (u => u.Gold = 1_234_567, StoredValue.OfText("1.23B"), u => u.Gold, 1_230_000.0, 0.0),
        ["jewel"] = (u => u.Jewel = 12_345, StoredValue.OfText("12.34A"), u => u.Jewel, 12_340.0, 0.0),
        ["lastenabledpetid"] = Int(u => u.LastEnabledPetId, (u, v) => u.LastEnabledPetId = v, 6, fresh: 1),
        ["lastfeverpetid"] = Int(u => u.LastFeverPetId, (u, v) => u.LastFeverPetId = v, 4, fresh: 1),
        ["lastclearstage"] = Int(u => u.LastClearStage, (u, v) => u.LastClearStage = v, 41, fresh: 0),
        ["lastcleardragon"] = Int(u => u.LastClearDragon, (u, v) => u.LastClearDragon = v, 1, fresh: 0),
        // Owed when saved; the next start pays it, so it reads back as nothing owed.
        ["pendingstagereward"] = (u => u.PendingStageReward = 1, StoredValue.OfInt(1), u => u.PendingStageReward, 0, 0),
        ["pendingdungeontype"] = (u => u.PendingDungeonType = 2, StoredValue.OfInt(2), u => u.PendingDungeonType, 0, 0),
        ["pendingdungeonlevels"] = (u => u.PendingDungeonLevels = 3, StoredValue.OfInt(3), u => u.PendingDungeonLevels, 0, 0),
        ["specialcount"] = Int(u => u.SpecialCount, (u, v) => u.SpecialCount = v, 9, fresh: 2),      // the constants' first special summons
        ["specialskill"] = Int(u => u.SpecialSkill, (u, v) => u.SpecialSkill = v, 8, fresh: 3),      // the constants' fireballs
        ["equipweapon"] = Int(u => u.EquipWeapon, (u, v) => u.EquipWeapon = v, 1, fresh: 0),
        ["summonlevel"] = Int(u => u.SummonLevel, (u, v) => u.SummonLevel = v, 3, fresh: 1),
        ["summonexp"] = Int(u => u.SummonExp, (u, v) => u.SummonExp = v, 17, fresh: 0),
        ["equipsummon"] = Int(u => u.EquipSummon, (u, v) => u.EquipSummon = v, 12, fresh: 4),        // the constants' first draws
        ["purchaseanimalcount"] = Int(u => u.PurchaseAnimalCount, (u, v) => u.PurchaseAnimalCount = v, 2, fresh: 5),   // full
        ["purchaseanimalcooltime"] = (u => { u.PurchaseAnimalCooltime = 41.5f; u.SavePurchaseAnimalCooltime(); }, StoredValue.OfInt(42), u => u.PurchaseAnimalCooltime, 42f, 0f),
        ["pushsetting"] = (u => u.Push = false, StoredValue.OfInt(0), u => u.Push, false, true),
        ["mainadjeweltime"] = Timer(u => u.MainADJewelTime, (u, v) => u.MainADJewelTime = v, 170.7f),
        ["dungeongoldremainingtime"] = Timer(u => u.DungeonGoldRemainingTime, (u, v) => u.DungeonGoldRemainingTime = v, 100.2f),
        ["dungeonsummonremainingtime"] = Timer(u => u.DungeonSummonRemainingTime, (u, v) => u.DungeonSummonRemainingTime = v, 200.2f),
        ["dungeonjewelremainingtime"] = Timer(u => u.DungeonJewelRemainingTime, (u, v) => u.DungeonJewelRemainingTime = v, 300.2f),
        ["fireballremainingtime"] = Timer(u => u.FireBallADRemainingTime, (u, v) => u.FireBallADRemainingTime = v, 50.9f),
        ["specialsummonremainingtime"] = Timer(u => u.SpecialSummonADRemainingTime, (u, v) => u.SpecialSummonADRemainingTime = v, 60.9f),
        ["autosummonremaintime"] = Timer(u => u.AutoSummonRemainTime, (u, v) => u.AutoSummonRemainTime = v, 7.5f),
        ["dailyrewardtime"] = Timer(u => u.DailyRewardTime, (u, v) => u.DailyRewardTime = v, 5.5f),
        // Without the stamp of when it was counted, the next run would take the play time for yesterday's and clear it.
        ["lastdailyeewardtime"] = (u => u.DailyRewardTime = 5.5f, StoredValue.OfDigits(SavedAt.Ticks), u => u.DailyRewardTime, 5f, 0f),
        ["lastdailyrewardreceivedtime"] = Date(u => u.LastDailyRewardReceivedTime, (u, v) => u.LastDailyRewardReceivedTime = v, SavedAt.AddHours(-1), fresh: SavedAt.Date.AddDays(1)),
        ["lastdailyeveningrewardreceivedtime"] = Date(u => u.LastDailyEveningRewardReceivedTime, (u, v) => u.LastDailyEveningRewardReceivedTime = v, SavedAt.AddHours(-2), fresh: SavedAt.AddDays(-1)),
        ["lastratingpopupshowntime"] = Date(u => u.LastRatingPopupShownTime, (u, v) => u.LastRatingPopupShownTime = v, SavedAt.AddHours(-3), fresh: SavedAt.AddDays(-1)),
        ["nextadanimalenabletime"] = Date(u => u.NextADAnimalEnableTime, (u, v) => u.NextADAnimalEnableTime = v, SavedAt.AddHours(4), fresh: SavedAt),
        ["lastpushagreementpopupshowingtime"] = Date(u => u.LastPushAgreementPopupShowingTime, (u, v) => u.LastPushAgreementPopupShowingTime = v, SavedAt.AddHours(-5), fresh: SavedAt.AddDays(-1)),
        ["lastattendancetime"] = Date(u => u.LastAttendanceTime, (u, v) => u.LastAttendanceTime = v, SavedAt.AddHours(-6), fresh: SavedAt.AddDays(-1)),
        ["lastrankingreward"] = Date(u => u.LastRankingReward, (u, v) => u.LastRankingReward = v, SavedAt.AddHours(-7), fresh: SavedAt.AddDays(-1)),
    };

    /// <summary>
    /// Builds a row for a number stored as it is. The getter and setter are kept as delegates and
    /// get their profile only when a test runs, so building the table needs no started game. Both
    /// expected values are boxed as int, the type the getter returns, because a boxed int does not
    /// equal a boxed double of the same number; hand-written rows must match types likewise, as
    /// with 0.0 for gold.
    /// </summary>
    private static (Action<UserManager>, StoredValue, Func<UserManager, object>, object, object) Int(Func<UserManager, int> get, Action<UserManager, int> set, int value, int fresh) =>
        (u => set(u, value), StoredValue.OfInt(value), u => get(u), value, fresh);

    /// <summary>Stored as whole seconds; every timer starts at 0.</summary>
    private static (Action<UserManager>, StoredValue, Func<UserManager, object>, object, object) Timer(Func<UserManager, float> get, Action<UserManager, float> set, float value) =>
        (u => set(u, value), StoredValue.OfInt((int)value), u => get(u), MathF.Truncate(value), 0f);

    /// <summary>Stored as the digits of the ticks.</summary>
    private static (Action<UserManager>, StoredValue, Func<UserManager, object>, object, object) Date(Func<UserManager, DateTime> get, Action<UserManager, DateTime> set, DateTime value, DateTime fresh) =>
        (u => set(u, value), StoredValue.OfDigits(value.Ticks), u => get(u), value, fresh);

    /// <summary>
    /// Hands the theories only the keys; each test looks up its row, with the delegates, by key. A
    /// row added to the table is therefore tested by both theories without further work.
    /// </summary>
    public static TheoryData<string> SavedKeys => new(s_saveFormat.Keys);

    /// <summary>
    /// Compares the stored form itself as well as the value read back. A change made to writing and
    /// reading alike would survive a round trip, yet it fails here, since saves already written
    /// would no longer fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedKeys))]
    public void EachValueIsSavedUnderItsKeyInItsStoredFormAndReadBackByTheNextRun(string key)
    {
        var (set, saved, read, restored, _) = s_saveFormat[key];
        // Set before Start and left alone, because the play time row expects this very moment as
        // its stamp, and the same moment keeps the stored play time within its daily period at the
        // restart.
        Device.Now = SavedAt;
        set(Start());
        // Lets the write reach Backend.Data, which is read next.
        Host.Step();

        // Checked apart from the value, so that a renamed key is reported as missing under its
        // name instead of as a wrong value.
        Assert.True(Backend.Data.TryGetValue(key, out var held), $"nothing saved under \"{key}\"");
        Assert.Equal(saved, held);
        Assert.Equal(restored, read(Restart()));
    }

    [Theory]
    [MemberData(nameof(SavedKeys))]
    public void AFreshInstallReadsEachDefault(string key)
    {
        // These three numbers are repeated in the fresh column for specialcount, specialskill and
        // equipsummon and must change together with it. They differ from one another, so a default
        // taken from the wrong constant shows.
        Consts.firstSpecialSummon = 2;
        Consts.Fireball = 3;
        Consts.firstEquipSummon = 4;
        var (_, _, read, _, fresh) = s_saveFormat[key];
        Device.Now = SavedAt;
        Assert.Equal(fresh, read(Start()));
    }

    /// <summary>
    /// The leading comma gives an empty first piece, which is skipped like "x" and "-". 9999999999
    /// is made of digits but is beyond the int range, so it is dropped as well, and
    /// "2,-,9999999999,5" yields 2 and 5. Order and duplicates are kept.
    /// </summary>
    [Theory]
    [InlineData(",4,x,,7", new[] { 4, 7 })]
    [InlineData(",1,1,3", new[] { 1, 1, 3 })]
    [InlineData("", new int[0])]
    [InlineData("2,-,9999999999,5", new[] { 2, 5 })]
    public void StoredPetListsSkipWhatIsNotANumber(string text, int[] expected)
    {
        foreach (int id in new[] { 4, 5, 7 })   // so every number read is equipment the table has
            EquipmentRecords.Add(Plist.Record(id, Rows.DKEquipment, ("grade", 4), ("subgrade", id)));
        // The same text goes into both lists, so pets and weapons are held to the same reading
        // rules.
        Store.SetString("petids", text);
        Store.SetString("weaponids", text);
        var user = Start();
        Assert.Equal(expected, user.PetIDs);
        // The lists part ways only when empty: a profile may have no pets, but it is given weapon
        // 1 when no weapon is read.
        Assert.Equal(expected.Length == 0 ? new[] { 1 } : expected, user.WeaponIDs);
        // Loading also sets the collect flag of each id read, so items listed in a save without
        // flags count as collected.
        foreach (int id in expected) Assert.Equal(1, Store.GetInt(UserManager.CollectKey(id)));
    }

    [Fact]
    public void OwnedPetsAreCountedFirstCollectFlagsAreKept()
    {
        Store.SetString("petids", ",4,4");
        // Any value other than 1 would do. It shows that starting fills in a flag only where there
        // is none and does not write 1 over it.
        Store.SetInt("collect_4", 7);   // another screen's value stays
        var user = Start();
        Assert.Equal(7, Store.GetInt("collect_4"));
        Assert.Equal(2, user.GetPetCount(4));
        Assert.Equal(0, user.GetPetCount(9));
    }

    /// <summary>
    /// Follows the difference between the list in memory and its text. AddPet appends to the text
    /// as it stands, unreadable pieces included; only a removal with autoSave writes the text anew
    /// from memory.
    /// </summary>
    [Fact]
    public void PetListTextIsExtendedByAddAndRebuiltOnlyBySave()
    {
        Store.SetString("petids", ",2,junk");
        var user = Start();
        user.AddPet(6);
        Assert.Equal(",2,junk,6", Store.GetString("petids"));    // extended, not rebuilt

        // Without autoSave the pet leaves memory only. The text still names it, so a restart at
        // this point would bring it back.
        user.RemovePet(2, autoSave: false);
        Assert.Equal(",2,junk,6", Store.GetString("petids"));
        Assert.Equal(new[] { 6 }, user.PetIDs);

        user.RemovePet(42, autoSave: true);   // absent: removes nothing, still saves
        // The rebuild drops both "junk" and the 2 removed earlier, because neither is in memory
        // any more.
        Assert.Equal(",6", Store.GetString("petids"));

        user.RemovePet(6, autoSave: true);
        Assert.Equal("", Store.GetString("petids"));
    }

    [Fact]
    public void WeaponsAreAddedByGradeAndRemovedByCount()
    {
        var user = Start();
        // With one argument the number is the item's id; with two it is a grade and sub-grade,
        // looked up in the equipment table.
        user.AddWeapon(2);
        user.AddWeapon(2);
        user.AddWeapon(2);
        user.AddWeapon(3, 2);   // first of grade 3, sub-grade 2 in file order: id 2
        user.AddWeapon(9, 9);   // none such: nothing
        // The starting weapon, three added by id and one found by grade: the last is also id 2,
        // which makes four of them.
        Assert.Equal(",1,2,2,2,2", Store.GetString("weaponids"));
        Assert.Equal(4, user.GetWeaponCount(2));

        user.RemoveWeapon(2, 3);
        Assert.Equal(new[] { 1, 2 }, user.WeaponIDs);
        // Asking for more than are owned removes what there is, and an id not owned changes
        // nothing. Neither call throws or touches weapon 1.
        user.RemoveWeapon(2, 5);   // only one left
        user.RemoveWeapon(7, 1);
        Assert.Equal(",1", Store.GetString("weaponids"));
    }

    /// <summary>
    /// The refund is the number of levels above the cap times costup: 12 stored with a cap of 10 at
    /// 50 each returns 2 × 50 = 100 jewels, and 13 at 5 each returns 3 × 5 = 15 gold. The price
    /// type decides the currency.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 10, 50, 100.0, 0.0)]   // jewel refund
    [InlineData(2, 13, 10, 5, 0.0, 15.0)]     // gold refund
    [InlineData(9, 12, 10, 50, 0.0, 0.0)]     // a price type nothing pays in: capped, nothing granted
    [InlineData(1, 10, 10, 50, 0.0, 0.0)]     // at the cap: unchanged
    public void PassiveLevelsAboveALoweredCapArePaidBack(int priceType, int storedLevel, int maxLevel, int costUp, double jewel, double gold)
    {
        // The changed cap and the stored level both have to be there before Start, which does the
        // capping and the refund.
        PassiveChanges[PASSIVE_TYPE.BOSSTIME] = Changes(("pricetype", priceType), ("maxlevel", maxLevel), ("costup", costUp));
        SetPassiveLevel(PASSIVE_TYPE.BOSSTIME, storedLevel);
        var user = Start();
        Assert.Equal(jewel, user.Jewel);
        Assert.Equal(gold, user.Gold);
        // The level is lowered in the store as well. If it stayed above the cap, the next start
        // would find the same surplus and pay it again.
        Assert.Equal(Math.Min(storedLevel, maxLevel), Store.GetInt("passive_6"));
    }

    [Fact]
    public void AStageRewardOwedWhenTheGameStoppedIsPaidOnceByTheNextStart()
    {
        var user = Start();
        // A balance other than zero shows that the reward is added to the gold and does not
        // replace it: 7 + 50 = 57.
        user.Gold = 7;
        user.LastClearStage = 1;
        user.PendingStageReward = 1;   // the boss fell; the game stopped before the claim
        Host.Step();

        user = Restart();
        // The debt is cleared in the same start that pays it, while the last cleared stage stays
        // at 1.
        Assert.Equal((1, 57.0, 2.0, 0), (user.LastClearStage, user.Gold, user.Jewel, user.PendingStageReward));
        Host.Step();
        // A missing key and a stored 0 both mean that nothing is owed, so either passes.
        Assert.False(Backend.Data.ContainsKey(UserManager.PendingStageRewardKey) && Backend.Data[UserManager.PendingStageRewardKey].Int != 0);
        Assert.Equal("57", Backend.Data[UserManager.GoldKey].Text);

        // The second restart is the real proof of "once": a debt still in the save would pay
        // another 50 gold and 2 jewels.
        user = Restart();
        Assert.Equal((57.0, 2.0), (user.Gold, user.Jewel));
    }

    [Theory]
    [InlineData(DUNGEON_TYPE.GOLD, 2, 30.0)]      // levels 1 and 2: 10 + 20
    [InlineData(DUNGEON_TYPE.GOLD, 9, 60.0)]      // more than the dungeon has: all three levels
    [InlineData(DUNGEON_TYPE.SUMMON, 1, 4.0)]
    [InlineData(DUNGEON_TYPE.JEWEL, 0, 0.0)]      // nothing fell: pays 0, and is no longer owed
    public void ADungeonPayoutOwedWhenTheGameStoppedIsPaidOnceByTheNextStart(DUNGEON_TYPE type, int levels, double pays)
    {
        // Three levels of one dungeon with different amounts, so each sum tells which levels were
        // paid: 10 + 20 = 30 for two. Asking for nine stops at the third, for 60. The records of
        // the other types must not be mixed in.
        DungeonRecords.Add(Plist.Record(1, Rows.Dungeon, ("type", 2), ("stage", 1), ("rewardtype", 2), ("rewardamount", 10f)));
        DungeonRecords.Add(Plist.Record(2, Rows.Dungeon, ("type", 2), ("stage", 2), ("rewardtype", 2), ("rewardamount", 20f)));
        DungeonRecords.Add(Plist.Record(3, Rows.Dungeon, ("type", 2), ("stage", 3), ("rewardtype", 2), ("rewardamount", 30f)));
        DungeonRecords.Add(Plist.Record(4, Rows.Dungeon, ("type", 3), ("stage", 1), ("rewardtype", 3), ("rewardamount", 4f)));
        DungeonRecords.Add(Plist.Record(5, Rows.Dungeon, ("type", 1), ("stage", 1), ("rewardtype", 1), ("rewardamount", 5f)));
        // Finds the balance that a dungeon type pays into; summon dungeons add to SpecialCount.
        static double Held(UserManager u, DUNGEON_TYPE t) => t switch
        {
            DUNGEON_TYPE.GOLD => u.Gold,
            DUNGEON_TYPE.JEWEL => u.Jewel,
            _ => u.SpecialCount,
        };
        var user = Start();
        // Summons do not start from zero as gold and jewels do, so the payout is measured against
        // the balance held before.
        double before = Held(user, type);
        user.OweDungeonReward(type, levels);   // the run ended; the game stopped before OK on the payout
        Host.Step();

        user = Restart();
        Assert.Equal((before + pays, 0, 0), (Held(user, type), user.PendingDungeonType, user.PendingDungeonLevels));
        Host.Step();
        Assert.Equal(0, Backend.Data.TryGetValue(UserManager.PendingDungeonTypeKey, out var t) ? t.Int : 0);

        user = Restart();
        Assert.Equal(before + pays, Held(user, type));
    }

    /// <summary>
    /// The cut is toward zero, so -3.7 is stored as -3 and not -4, and 0.5 as 0.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(0.5f, 0)]
    [InlineData(-3.7f, -3)]
    [InlineData(300f, 300)]
    public void TimersAreStoredAsTruncatedSeconds(float seconds, int stored)
    {
        var user = Start();
        user.DungeonGoldRemainingTime = seconds;
        user.AutoSummonRemainTime = seconds;
        // Memory keeps the fraction so that a running timer stays exact; only the stored copy
        // loses it.
        Assert.Equal(seconds, user.DungeonGoldRemainingTime);
        Assert.Equal(stored, Store.GetInt("dungeongoldremainingtime"));
        Assert.Equal(stored, Store.GetInt("autosummonremaintime"));
    }

    /// <summary>
    /// A gauge above zero is stored as its whole seconds plus one, even when it is already whole:
    /// 12 and 12.3 both give 13. Zero and below are stored as 0, so a finished gauge does not gain
    /// a second.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    [InlineData(12f, 13)]
    [InlineData(12.3f, 13)]
    public void SummonGaugeIsStoredOnlyWhenAsked(float gauge, int stored)
    {
        var user = Start();
        // NaN equals none of the gauges, so the check below fails if the event is not raised.
        float seen = float.NaN;
        void OnGauge(float s) => seen = s;
        UserManager.PurchaseAnimalCooltimeChanged += OnGauge;
        try { user.PurchaseAnimalCooltime = gauge; }
        finally { UserManager.PurchaseAnimalCooltimeChanged -= OnGauge; }
        Assert.Equal(gauge, seen);
        Assert.False(Store.HasKey("purchaseanimalcooltime"));
        user.SavePurchaseAnimalCooltime();
        // The fallback of -99 tells a missing key apart from a stored 0, which two of the cases
        // expect.
        Assert.Equal(stored, Store.GetInt("purchaseanimalcooltime", -99));
    }

    [Fact]
    public void SettersRaiseTheirEventsAfterTheStoreIsWritten()
    {
        var user = Start();
        var seen = new List<string>();
        // Each handler reads the store at the moment it is called. Were an event raised before the
        // write, its line would show the earlier stored number, so a listener may rely on the
        // store being up to date.
        void OnLevel(int l) => seen.Add($"level {l} stored {Store.GetInt("level")}");
        void OnCount(int c) => seen.Add($"count {c} stored {Store.GetInt("purchaseanimalcount")}");
        void OnEquip() => seen.Add($"equip stored {Store.GetInt("equipsummon")}");
        UserManager.LevelChanged += OnLevel;
        UserManager.PurchaseAnimalCountChanged += OnCount;
        UserManager.EquipSummonChanged += OnEquip;
        try
        {
            user.Level = 4;
            user.PurchaseAnimalCount = 3;
            user.EquipSummon = 8;
        }
        finally
        {
            UserManager.LevelChanged -= OnLevel;
            UserManager.PurchaseAnimalCountChanged -= OnCount;
            UserManager.EquipSummonChanged -= OnEquip;
        }
        Assert.Equal(new[] { "level 4 stored 4", "count 3 stored 3", "equip stored 8" }, seen);
    }

    /// <summary>
    /// Setting the play time does three things: it stores whole seconds, stamps when they were
    /// counted, and refreshes the badges if the main screen is shown.
    /// </summary>
    [Fact]
    public void CountingDailyPlayTimeStampsItAndRefreshesBadgesOnlyOnTheMainScreen()
    {
        var user = Start();
        int refreshes = 0;
        Links.CheckMainRedDot = () => refreshes++;
        user.DailyRewardTime = 5.5f;
        Assert.Equal(0, refreshes);
        Assert.Equal(5, Store.GetInt("dailyrewardtime"));
        // This stamp is what the next start compares with the daily boundary to decide whether the
        // play time still counts.
        Assert.Equal(Ticks(Device.Now), Store.GetString("lastdailyeewardtime"));

        Links.IsMainScreenShown = () => true;
        user.DailyRewardTime = 6f;
        Assert.Equal(1, refreshes);
    }

    /// <summary>
    /// The period turns at 09:00, and 09:00 itself belongs to the new one. At noon the period began
    /// today, so a stamp of 08:59 clears and one of 09:00 does not. At 08:00 it began yesterday at
    /// 09:00, so yesterday 10:00 keeps the play time and yesterday 08:00 clears it.
    /// </summary>
    [Theory]
    [InlineData("2026-01-05 08:59", 12, true)]    // before today's 09:00: a new period
    [InlineData("2026-01-05 09:00", 12, false)]
    [InlineData("2026-01-04 10:00", 8, false)]    // at 08:00 the period began yesterday 09:00
    [InlineData("2026-01-04 08:00", 8, true)]
    public void ANewDailyPeriodClearsPlayTimeAndTakenGifts(string lastCounted, int hourNow, bool cleared)
    {
        Device.Now = new DateTime(2026, 1, 5, hourNow, 0, 0, DateTimeKind.Local);
        Store.SetInt("dailyrewardtime", 600);
        // Parsed with the invariant culture so that the result does not depend on the regional
        // settings of the machine.
        Store.SetString("lastdailyeewardtime", Ticks(DateTime.Parse(lastCounted, System.Globalization.CultureInfo.InvariantCulture)));
        for (int i = 1; i <= 6; i++) Store.SetInt($"dailyreward{i}", 1);

        var user = Start();
        Assert.Equal(cleared ? 0f : 600f, user.DailyRewardTime);
        // Play time and all six gift flags are cleared together or kept together; clearing only
        // one would leave gifts out of step with the time that earns them.
        for (int i = 1; i <= 6; i++) Assert.Equal(cleared ? 0 : 1, Store.GetInt($"dailyreward{i}"));
    }

    [Fact]
    public void PausingStampsThePlayTime()
    {
        Start();
        Device.Now = new DateTime(2026, 2, 1, 7, 30, 0, DateTimeKind.Local);
        Host.World.NotifyPause(true);
        Assert.Equal(Ticks(Device.Now), Store.GetString("lastplaytime"));
        // Moves the clock on, so that a stamp made on resuming would differ from the one made on
        // pausing.
        Device.Now = Device.Now.AddMinutes(5);
        Host.World.NotifyPause(false);   // resuming is the main screen's offline check, not a stamp
        Assert.Equal(Ticks(Device.Now.AddMinutes(-5)), Store.GetString("lastplaytime"));
    }

    [Fact]
    public void ClosingTheGameStampsThePlayTimeBeforeTheSaveIsWritten()
    {
        Start();
        Device.Now = new DateTime(2026, 2, 1, 7, 30, 0, DateTimeKind.Local);
        // No step follows: quitting has to write the save itself. If the save were written before
        // the stamp, the new time would be missing from Backend.Data.
        Host.World.NotifyQuit();
        Assert.Equal(Ticks(Device.Now), Backend.Data["lastplaytime"].Text);
    }

    [Fact]
    public void AnalyticsEventsCarryTheDeviceIdAndLevelAndNeverFail()
    {
        var user = Start();
        user.Level = 3;
        var sent = new List<(string, string, int)>();
        Links.AnalyticsLog = (name, id, level) => sent.Add((name, id, level));
        user.AnalyticsLog("Stage12");
        Assert.Equal(new[] { ("Stage12", Device.UniqueId, 3) }, sent);

        // A failing sender must not stop the game. The call below has no guard, so an exception
        // that got out would fail the test; it has to end up in the log with the event's name.
        Links.AnalyticsLog = (_, _, _) => throw new InvalidOperationException("offline");
        user.AnalyticsLog("tutorial_begin");
        Assert.True(Host.World.Log.Contains("AnalyticsLog(tutorial_begin) failed"));
    }

    [Fact]
    public void APlayResetStartsTheChainOverAndClearsTheField()
    {
        var user = Start();
        // All three start away from their values after a reset, so each change can be seen. The
        // pet ids go back to 1, while the reset count goes up by one, from 1 to 2.
        user.LastEnabledPetId = 8;
        user.CurrentPetId = 4;
        user.ResetCount = 1;
        user.PlayReset();
        Assert.Equal((1, 1, 2), (user.CurrentPetId, user.LastEnabledPetId, user.ResetCount));
        // The same three values again from the store, since a reset held only in memory would be
        // undone by a restart.
        Assert.Equal((1, 1, 2), (Store.GetInt("currentpetid"), Store.GetInt("lastenabledpetid"), Store.GetInt("resetcount")));
        Assert.Equal(1, Links.RemoveAllAnimalsCalls);
    }
}
