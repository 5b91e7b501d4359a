/*
 * Plays the game through first starts and restarts on an in-memory store and checks what the save
 * brings back. Boot runs a new host on a given store and clock until the main scene is up;
 * disposing that host and calling Boot again with the same store is the restart. The store is
 * therefore the only thing carried from one run to the next, and the manager instances have to be
 * fetched again after each boot. Tests step a frame after changing something before they read the
 * store or restart.
 */
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.WholeGame;

/// <summary>The whole game on the shipped data, from the logo to the meadow, and back after a restart.</summary>
public sealed class WholeGameTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it before booting the next one on the
    /// same store. Time comes from the fake device, so a restart can be set minutes later without
    /// waiting.
    /// </summary>
    private static HeadlessHost Boot(MemoryStoreBackend store, DateTime now, string language = "en-US")
    {
        var host = new HeadlessHost(store: store, device: new FakeDevice { Now = now, SystemLanguage = language }, assetRoot: RepoPaths.AssetRoot);
        GameApp.Run(host.World);
        Assert.True(host.RunUntil(() => host.World.ActiveScene.Name == "Game", 600), "the boot never reached the main scene");
        host.RunFrames(10);   // saved pets come back one per frame
        return host;
    }

    [Fact]
    public void A_fresh_install_gets_a_new_profile_and_a_restart_restores_what_was_saved()
    {
        var store = new MemoryStoreBackend();
        var start = new DateTime(2027, 3, 10, 14, 0, 0, DateTimeKind.Local);
        using (var host = Boot(store, start))
        {
            var user = UserManager.Instance;
            Assert.Equal(1, user.Level);
            Assert.Equal(0, user.Gold);
            Assert.Equal(0, user.Jewel);
            Assert.Empty(user.PetIDs);
            Assert.Equal(new[] { 1 }, user.WeaponIDs);
            // Id lists are saved as text with a comma before each id, so a single weapon gives a
            // leading comma.
            Assert.Equal(",1", host.World.Store.GetString("weaponids"));
            Assert.Equal(1, host.World.Store.GetInt("collect_1"));
            // A new profile stores the coming midnight, not the time of the start: 14:00 on 10
            // March gives 00:00 on 11 March, as ticks in text.
            var midnight = start.Date.AddDays(1);
            Assert.Equal(midnight.Ticks.ToString(), host.World.Store.GetString("lastdailyrewardreceivedtime"));
            Assert.NotNull(host.World.Find("FieldGround"));

            var field = RavuDivAnimalSystem.Instance;
            field.SummonAnimalNoEvent(1, false);
            field.SummonAnimalNoEvent(1, false);
            field.SummonAnimalNoEvent(2, false);
            // Large amounts are saved shortened to two decimals and a letter, so 1,234,567 becomes
            // 1.23B and the restart below reads 1,230,000; the last 4,567 are lost.
            user.Gold = 1_234_567;
            host.Step();
            Assert.Equal("1.23B", store.Data["gold"].Text);
        }

        using (var again = Boot(store, start.AddMinutes(5)))
        {
            var user = UserManager.Instance;
            Assert.Equal(1_230_000, user.Gold);
            // Pets come back in the order they were summoned, duplicates included.
            Assert.Equal(new[] { 1, 1, 2 }, user.PetIDs);
            Assert.Equal(3, RavuDivAnimalSystem.Instance.CountPets());
            Assert.Equal(2, RavuDivAnimalSystem.Instance.GetPets(1)!.Count);
        }
    }

    /// <summary>
    /// Repairs are recognised by warning level and the opening words of the text, so rewording that
    /// log message breaks the tests that count them.
    /// </summary>
    private static List<string> RepairWarnings(HeadlessHost host) =>
        host.World.Log.Recent.Where(e => e.level == LogLevel.Warning && e.text.StartsWith("Saved \"", StringComparison.Ordinal)).Select(e => e.text).ToList();

    [Fact]
    public void Values_the_save_cannot_read_are_put_right_the_player_plays_on_and_is_told_once()
    {
        var store = new MemoryStoreBackend();
        // Three of the four values are bad. The jewel text is a valid short form, 1.50 thousands,
        // and must load as 1,500 without a warning.
        store.Data["gold"] = StoredValue.OfText("abc");
        store.Data["petids"] = StoredValue.OfText(",1,9999,2");      // a pet a data update removed
        store.Data["lastattendancetime"] = StoredValue.OfText("yesterday");
        store.Data["jewel"] = StoredValue.OfText("1.50A");
        var start = new DateTime(2027, 3, 10, 14, 0, 0, DateTimeKind.Local);
        using (var host = Boot(store, start))
        {
            var user = UserManager.Instance;
            Assert.Equal(0, user.Gold);
            Assert.Equal(1_500, user.Jewel);
            // Only the unknown id is dropped; the rest of the list survives in its order.
            Assert.Equal(new[] { 1, 2 }, user.PetIDs);
            Assert.Equal(2, RavuDivAnimalSystem.Instance.CountPets());
            Assert.False(host.World.Log.Contains("not in the monster table"));

            var warnings = RepairWarnings(host);
            Assert.Equal(3, warnings.Count);
            Assert.StartsWith("Saved \"gold\" is \"abc\"", warnings[0]);
            Assert.Contains("memory copy 1", warnings[0]);
            // One copy of the save is taken for all three repairs, and it holds the texts as they
            // were before any was changed.
            var copy = Assert.Single(store.Copies);
            Assert.Equal(StoredValue.OfText("abc"), copy.Data["gold"]);
            Assert.Equal(StoredValue.OfText(",1,9999,2"), copy.Data["petids"]);
            // The repaired list is written back, which is why the next start finds nothing to
            // repair in it.
            Assert.Equal(",1,2", store.Data["petids"].Text);

            // The main screen is up and says what was put right.
            Assert.NotNull(host.Screen.FindText("Some save data couldn't be read and was reset: gold, lastattendancetime, petids"));

            // The game goes on as usual.
            RavuDivAnimalSystem.Instance.SummonAnimalNoEvent(1, false);
            user.Gold = 25;
            host.Step();
            Assert.Equal("25", store.Data["gold"].Text);
        }

        using (var again = Boot(store, start.AddMinutes(5)))
        {
            // The second start must be silent in the log and on the screen, and must not take
            // another copy.
            Assert.Empty(RepairWarnings(again));
            Assert.Single(store.Copies);
            Assert.Null(again.Screen.FindText("couldn't be read"));
            Assert.Equal(25, UserManager.Instance.Gold);
            // The pet summoned after the repair stands at the end of the saved list.
            Assert.Equal(new[] { 1, 2, 1 }, UserManager.Instance.PetIDs);
        }
    }

    [Fact]
    public void The_language_of_the_first_start_is_kept_on_later_starts_until_the_player_picks_another()
    {
        var store = new MemoryStoreBackend();
        var start = new DateTime(2027, 3, 10, 14, 0, 0, DateTimeKind.Local);
        using (var host = Boot(store, start, language: "ko-KR"))
        {
            Assert.Equal(SupportLanguage.kKorean, LogicDataManager.Instance.StringBagStorage.CurrentSupportedLanguage);
            Assert.Equal("ko", LocalizationManager.Language);
            host.Step();
            // The language is saved under two keys, a number for the string tables and a code for
            // LocalizationManager; both must be written on the first start.
            Assert.Equal((int)SupportLanguage.kKorean, store.Data[StringBagStorage.m_kLanguageString].Int);
            Assert.Equal("ko", store.Data[LocalizationManager.LanguageCodeKey].Text);
        }
        // A later start on another system language keeps the save's language.
        using (var host = Boot(store, start.AddMinutes(5), language: "ja-JP"))
        {
            Assert.Equal(SupportLanguage.kKorean, LogicDataManager.Instance.StringBagStorage.CurrentSupportedLanguage);
            Assert.Equal("ko", LocalizationManager.Language);
            LogicDataManager.Instance.StringBagStorage.ChangeLanguage(SupportLanguage.kFrench, false);   // the options' pick
            // The frame after the pick comes before the host is disposed, since the next start
            // knows the choice only from the store.
            host.Step();
        }
        using (var host = Boot(store, start.AddMinutes(10), language: "ja-JP"))
            Assert.Equal(SupportLanguage.kFrench, LogicDataManager.Instance.StringBagStorage.CurrentSupportedLanguage);
    }
}
