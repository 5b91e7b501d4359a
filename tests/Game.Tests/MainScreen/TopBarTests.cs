/*
 * Checks the currency labels, the effects that fly to them, and the bookkeeping that runs with the
 * main screen: experience, offline rewards, red dots and captions. Most tests seed the store
 * through Start, change the user's state directly and then step frames, because labels and effects
 * follow the state only as frames run. What the labels show is compared with the user's values,
 * while offline rewards, missions and tutorial steps are read from the lists the test base
 * records.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The top bar's numbers, the gains flying to them, experience, and the main screen's first frame.</summary>
public sealed class TopBarTests : MainScreenTest
{
    /// <summary>
    /// Amounts are stored as text and gold may carry a unit letter. The returned action is passed
    /// to Start, which applies it to the store that the user is loaded from.
    /// </summary>
    private static Action<KeyValueStore> Wallet(string gold, string jewel) => s =>
    {
        s.SetString(UserManager.GoldKey, gold);
        s.SetString(UserManager.JewelKey, jewel);
    };

    [Fact]
    public void Gold_and_attack_power_are_compact_and_the_jewel_shows_every_digit()
    {
        Start(Wallet("1.23B", "1234567"));
        Assert.True(OnScreen("1.23B"));
        Assert.True(OnScreen("1234567"));
        Assert.True(OnScreen("0/6"));
        Place(3, 4);
        Host.RunSeconds(1f);
        Assert.Equal("2/6", Text(Main.TotalMonsterText));
        Assert.Equal(User.GetDPS().ToCurrencyString(), Text(Main.APText));
        // The label is compared with a value worked out by the game itself, so this makes sure
        // that the two did not agree on zero.
        Assert.True(User.GetDPS() > 0);
    }

    [Fact]
    public void A_gold_gain_counts_up_while_coins_fly_to_the_gold_display()
    {
        Start(Wallet("1.50A", "0"));
        Assert.Equal("1.50A", Text(Main.GoldText));

        // One A is a thousand: 1.50A and 1000 more make 2.50A.
        User.AddReward(REWARD_TYPE.GOLD, 1000);
        Host.RunFrames(4);
        Assert.True(Main.GoldEffect.IsPlaying);
        Assert.True(Host.Screen.Images.Count(i => i.Name == "icon_gold") > 1, "no coins in flight");
        string during = Text(Main.GoldText);
        Assert.NotEqual("1.50A", during);
        Assert.NotEqual("2.50A", during);                  // still counting

        bool punched = false;
        // The punch is looked for on each of the 90 frames (1.5 s), because it may be over by the
        // last one.
        for (int i = 0; i < 90; i++) { Host.Step(); punched |= Main.GoldText.Punch.IsPlaying; }
        Assert.Equal("2.50A", Text(Main.GoldText));
        Assert.True(punched);
        Assert.False(Main.GoldEffect.IsPlaying);
    }

    [Fact]
    public void A_jewel_gain_flies_gems_and_a_special_summon_gain_flies_stars_to_its_button()
    {
        Start(Reached(3));
        User.AddReward(REWARD_TYPE.JEWEL, 30);
        User.AddReward(REWARD_TYPE.SPECIALSUMMON, 2);
        Host.RunFrames(4);
        Assert.True(Main.JewelEffect.IsPlaying);
        Assert.True(Main.SPSummonEffect.IsPlaying);
        Host.RunSeconds(1.5f);
        Assert.Equal("30", Text(Main.JewelText));
        // The player starts with one charge, and the two gained make 3.
        Assert.Equal("3", Main.SpecialButton.BadgeText.Value);
    }

    [Fact]
    public void Payments_and_gains_away_from_the_main_screen_play_no_effect()
    {
        Start(Wallet("5.00A", "50"));
        // A negative reward is a payment. It is tried while the main screen is still up, so only
        // its sign can keep the effect from playing; the jewel gain below is positive and is held
        // back by the status.
        User.AddReward(REWARD_TYPE.GOLD, -500);
        Host.Step();
        Assert.False(Main.GoldEffect.IsPlaying);
        Manager.Status = GAMESTATUS.GAME;
        User.AddReward(REWARD_TYPE.JEWEL, 10);
        Host.Step();
        Assert.False(Main.JewelEffect.IsPlaying);
    }

    [Fact]
    public void Leaving_for_a_battle_stops_the_currency_labels_until_the_screen_is_set_up_again()
    {
        Start(Wallet("1.00A", "10"));
        Main.CloseMain();
        // Changed while the screen is closed: the label must keep 10 through a whole second and
        // take up 99 only after SetMain, which also puts the status back to MAIN.
        User.Jewel = 99;
        Host.RunSeconds(1f);
        Assert.Equal("10", Text(Main.JewelText));
        Manager.Status = GAMESTATUS.CLEAR;
        Main.SetMain();
        Host.RunSeconds(1f);
        Assert.Equal("99", Text(Main.JewelText));
        Assert.Equal(GAMESTATUS.MAIN, Manager.Status);
    }

    [Fact]
    public void A_merge_gives_experience_and_counts_a_merge_mission_step()
    {
        Start(Reached(2));
        Place(1, 1);
        // Two pets of number 1 become one of number 2. The merge takes a while, so the test waits
        // for the new pet, up to 600 frames, before it looks at the experience, in memory and in
        // the store.
        Field.GetPets(1)![0].TryMerge(Field.GetPets(1)![1]);
        Assert.True(Host.RunUntil(() => PetsOf(2) == 1, 600));
        Assert.Equal(1, User.Exp);
        Assert.Equal(1, World.Store.GetInt(UserManager.ExpKey));
        Assert.Single(Missions, m => m == (MISSION_TYPE.MERGE, 0));
    }

    [Fact]
    public void The_first_frame_runs_the_offline_check_and_a_long_absence_offers_the_offline_reward()
    {
        var away = new DateTime(2026, 1, 5, 11, 15, 0, DateTimeKind.Local);   // 45 minutes before the fake clock
        Start(s => s.SetString(UserManager.LastPlayTimeKey, away.Ticks.ToString()));
        Assert.True(User.AutoSaveLastPlayedTime);
        Assert.True(Host.RunUntil(() => OfflineRewards.Count > 0, 10));
        Assert.Equal(45, OfflineRewards[0].minutes);
        Assert.Contains("tutorial_purchasepet", TutorialSteps);
    }

    [Fact]
    public void Coming_back_from_the_background_credits_the_time_away()
    {
        Start();
        // The clock moves between the two notices, so the 40 minutes count as time in the
        // background. The last reward is read, so an earlier entry in the list would not matter.
        World.NotifyPause(true);
        Host.Device.Advance(TimeSpan.FromMinutes(40));
        World.NotifyPause(false);
        Assert.True(Host.RunUntil(() => OfflineRewards.Count > 0, 10));
        Assert.Equal(40, OfflineRewards[^1].minutes);
    }

    [Fact]
    public void The_summon_and_special_badges_wait_for_the_mission_reward_tutorial_step()
    {
        Start(Reached(3));
        // Nothing but the tutorial step differs between this call and the next one, so the step
        // alone is what holds the badges back.
        Main.CheckMainRedDot();
        Assert.False(Main.SummonRedDot.ActiveSelf);
        Assert.False(Main.SPSummonRedDot.ActiveSelf);

        World.Store.SetInt("tutorial_missionreward", 1);
        Main.CheckMainRedDot();
        Assert.True(Main.SummonRedDot.ActiveSelf);            // stock and room
        Assert.True(Main.SPSummonRedDot.ActiveSelf);          // a special charge and room
        Place(1, 1, 1, 1, 1, 1);
        Main.CheckMainRedDot();
        Assert.False(Main.SummonRedDot.ActiveSelf);           // no room
        Assert.False(Main.SPSummonRedDot.ActiveSelf);
    }

    [Fact]
    public void The_currency_display_moves_over_the_popups_and_back()
    {
        Start(Wallet("3.00A", "42"));
        Manager.shopPopup.Show();
        Main.SetTop(false);
        Host.RunSeconds(0.5f);
        Assert.Same(Main.PopupTop.Transform, Main.Display.Transform.Parent);
        var texts = Host.Screen.Texts;
        // Texts are listed in drawing order, so a higher index is drawn later and lies on top. The
        // shop index must also be found: with -1 the comparison would hold for a popup that drew
        // no text.
        int jewelAt = texts.ToList().FindLastIndex(t => t.Text == "42");
        int shopAt = texts.ToList().FindLastIndex(t => t.Source is { } s && s.Transform.IsChildOf(Manager.shopPopup.Transform));
        Assert.True(shopAt >= 0 && jewelAt > shopAt, $"the jewel count ({jewelAt}) is drawn under the popup ({shopAt})");

        Main.SetTop(true);
        Assert.Same(Main.Top.Transform, Main.Display.Transform.Parent);
    }

    [Fact]
    public void A_language_change_rewrites_the_unlock_captions()
    {
        Start();
        Assert.Equal("No.6", Main.AutoButton.LockText.Value);
        // The caption was already written in the first language, so this proves that it is written
        // anew and not only when the screen is set up.
        TextServices.StringBag!.ChangeLanguage(SupportLanguage.kKorean, false);
        Host.Step();
        Assert.Equal("6번", Main.AutoButton.LockText.Value);
        Assert.True(OnScreen("소환"));
    }
}
