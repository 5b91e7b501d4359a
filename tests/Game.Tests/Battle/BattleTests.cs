/*
 * Checks the rules of a stage fight: how damage is counted, what a clear or a failure pays and
 * saves, how fireballs are limited, which devices report a ranking and how projectiles live and
 * hit. The stage tests play from the play button to the claim and compare the player's balances
 * before and after. The projectile tests place no pets and fire by hand, so a change in the boss's
 * HP comes from their own shot. The ranking test calls a static rule and needs no scene. The
 * fixture sets the critical chance to 0, which keeps damage exact unless a test raises it.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Battle;

public sealed class StageBattleTests : BattleTest
{
    [Fact]
    public void A_clear_takes_exactly_each_hit_and_grants_the_reward_once()
    {
        Start(Reached(5));
        Place(2, 2, 2);
        double attack = User.GetAttack(2);
        double gold = User.Gold, jewel = User.Jewel;
        PlayStage();
        Assert.Equal(100, Game.bossMaxHp);
        Assert.NotNull(Game.BossObject);

        double last = Game.bossHp;
        var drops = new List<double>();
        // The HP is read once per poll, so hits that land in the same frame show up as one drop:
        // two hits of attack a give 2a. That is why the drops are checked as whole multiples of
        // the attack and not as equal to it.
        Assert.True(Host.RunUntil(() =>
        {
            double now = Game.bossHp;
            if (now != last) { drops.Add(last - now); last = now; }
            return Manager.Status == GAMESTATUS.CLEAR;
        }, 3000), "the boss was not beaten");
        Assert.Equal(0, Game.bossHp);
        // Every drop is a whole number of hits of exactly the pets' attack (the last one stops at 0).
        for (int i = 0; i < drops.Count - 1; i++)
        {
            double hits = drops[i] / attack;
            Assert.True(hits >= 1 && Math.Abs(hits - Math.Round(hits)) < 1e-9, $"drop {drops[i]} is not a multiple of {attack}");
        }
        // Three pets attack, so the last drop can be three hits at the most, and less when the HP
        // stops at 0.
        Assert.True(drops[^1] <= attack * 3 + 1e-9);
        Assert.Equal(1, User.LastClearStage);
        Assert.Equal(new[] { ("", 1) }, Links.RankingReports);

        var clear = Manager.clearPopup;
        WaitOpen(Host, clear, "the clear popup");
        Assert.True(clear.x2AdButton.GameObject.ActiveSelf);
        Assert.False(clear.GetButton.GameObject.ActiveSelf);
        Assert.True(Host.RunUntil(() => clear.GetButton.GameObject.ActiveSelf, 400), "the plain claim did not appear");
        Tap(clear.GetButton);
        // The second tap must not pay again: the gold is checked to rise by 50, not by 100.
        Tap(clear.GetButton);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN && !clear.IsShown, 400), "no return to the meadow");
        Host.RunFrames(5);
        Assert.Equal(gold + 50, User.Gold);
        Assert.Equal(jewel + 2, User.Jewel);
        Assert.Null(Game.BossObject);
        Assert.Contains((MISSION_TYPE.STAGECLEAR, 1), Missions);
    }

    /// <summary>The save after every whole frame from the play button to the meadow: the stages cleared,
    /// the stage whose reward is owed, the gold and the jewels.</summary>
    private List<(int stage, int owed, double gold, double jewel)> SavedFrames(Func<bool> until, bool tripled)
    {
        var frames = new List<(int, int, double, double)>();
        // Reads the stored data and not User, because the point is what a player would find after
        // the game stopped at this frame. A key not written yet counts as 0.
        void Saved() => frames.Add((Backend.Data.TryGetValue(UserManager.LastClearStageKey, out var s) ? (int)s.Int : 0,
            Backend.Data.TryGetValue(UserManager.PendingStageRewardKey, out var o) ? (int)o.Int : 0,
            Backend.Data.TryGetValue(UserManager.GoldKey, out var g) ? g.Text!.ToCurrencyDouble() : 0,
            Backend.Data.TryGetValue(UserManager.JewelKey, out var j) ? j.Text!.ToCurrencyDouble() : 0));
        var clear = Manager.clearPopup;
        bool claimed = false;
        Assert.True(Host.RunUntil(() =>
        {
            Saved();
            // The sample is taken before the claim is pressed, so the payment shows in a later
            // one. `claimed` keeps the press to a single time while the popup is still open.
            if (!claimed && clear.CanPress && (tripled ? clear.x2AdButton : clear.GetButton).GameObject.ActiveSelf) { clear.OnClickGetBt(tripled); claimed = true; }
            return claimed && until();
        }, 3000), "the fight did not end with a claim");
        // The poll that ends the wait took its sample before the claim or the status was looked
        // at; this one adds the state in which the loop stopped.
        Saved();
        return frames;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void Every_saved_frame_holds_the_clear_with_its_reward_paid_or_owed_never_one_without_the_other(bool tripled, int times)
    {
        Start(Reached(5));
        Place(2, 2, 2);
        Host.Step();
        double gold = User.Gold, jewel = User.Jewel;
        PlayStage();
        var frames = SavedFrames(() => Manager.Status == GAMESTATUS.MAIN, tripled);
        // Before the clear; then the clear owing its reward, in the frame the boss falls; then the reward
        // paid and nothing owed, in the frame of the claim. No other kind of frame.
        var before = (0, 0, gold, jewel);
        var owing = (1, 1, gold, jewel);
        // With `times` at 3 the paid frame holds 150 more gold and 6 more jewels, and the owed
        // stage is back at 0.
        var paid = (1, 0, gold + 50 * times, jewel + 2 * times);
        Assert.All(frames, f => Assert.True(f == before || f == owing || f == paid, $"a saved frame holds {f}"));
        int firstOwing = frames.IndexOf(owing), firstPaid = frames.IndexOf(paid);
        // First and last positions together prove three unbroken runs in order: the last "before"
        // comes ahead of the first "owing", and the last "owing" ahead of the first "paid".
        Assert.True(firstOwing > 0 && firstPaid > firstOwing && frames.LastIndexOf(before) < firstOwing && frames.LastIndexOf(owing) < firstPaid,
            string.Join(", ", frames.Distinct()));
        Assert.Equal(paid, frames[^1]);
    }

    [Fact]
    public void The_tripled_claim_triples_every_reward()
    {
        Start(Reached(5));
        Place(3, 3, 3);
        double gold = User.Gold;
        PlayStage();
        var clear = Manager.clearPopup;
        WaitOpen(Host, clear, "the clear popup");
        // This button pays three times the reward whatever its name says: 50 gold become 150.
        // Using it also records a rewarded placement called "clear".
        Tap(clear.x2AdButton);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN, 400));
        Assert.Equal(gold + 150, User.Gold);
        Assert.Contains("clear", RewardedPlacements);
    }

    /// <summary>
    /// Starts at stage 2, which pays 5 gold and 6 seconds for a failure. The continue replaces the
    /// clock's maximum, so it reads 6 and not 4 + 6, and it can be used once per fight.
    /// </summary>
    [Fact]
    public void Too_little_power_fails_and_the_continue_grants_once_and_adds_its_time()
    {
        Start(Reached(5, s => s.SetInt("lastclearstage", 1)));
        Place(1);
        double gold = User.Gold;
        PlayStage();
        var fail = Manager.failPopup;
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.FAIL, 1200), "the clock did not run out");
        Assert.Equal(0f, Game.stageTime);
        WaitOpen(Host, fail, "the fail popup");
        Tap(fail.x2AdButton);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.GAME && !fail.IsShown, 400), "the fight did not continue");
        Assert.Equal(gold + 5, User.Gold);
        Assert.True(Game.isContinue);
        Assert.Equal(6f, Game.stageMaxTime);
        Assert.Equal(1f, Game.WaitTime, 2);

        // A second failure goes back to the meadow without a popup or another reward.
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN, 1200), "the continued fight did not end");
        Host.RunFrames(30);
        Assert.False(fail.IsShown);
        Assert.Equal(gold + 5, User.Gold);
        Assert.Equal(1, User.LastClearStage);
    }

    [Fact]
    public void A_plain_claim_of_a_failure_grants_nothing()
    {
        Start(Reached(5, s => s.SetInt("lastclearstage", 1)));
        Place(1);
        double gold = User.Gold;
        Assert.True(Main.StageBt.Shown);
        PlayStage();
        Assert.False(Main.StageBt.Shown);   // the battle has the field to itself, its result too
        var fail = Manager.failPopup;
        WaitOpen(Host, fail, "the fail popup");
        Assert.False(Main.StageBt.Shown);
        Assert.True(Host.RunUntil(() => fail.GetButton.GameObject.ActiveSelf, 400));
        Tap(fail.GetButton);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN, 400));
        Assert.Equal(gold, User.Gold);
        Assert.True(Main.StageBt.Shown);
    }

    /// <summary>
    /// The limit is 2 fireballs a stage. Of three presses the third is refused and costs nothing,
    /// so 5 charges become 3. With no pets placed, the drop from 100 to 90 is the first fireball's
    /// own.
    /// </summary>
    [Fact]
    public void The_fireball_limit_keeps_the_charges_and_each_fireball_takes_a_tenth()
    {
        Start(Reached(5, s => s.SetInt("specialskill", 5)));
        PlayStage();
        Assert.True(Host.RunUntil(() => Game.isSkill, 200));
        Game.OnClickSkillBt();
        Host.RunFrames(90);
        Assert.Equal(90, Game.bossHp, 6);
        Game.OnClickSkillBt();
        Game.OnClickSkillBt();
        Assert.Equal(3, User.SpecialSkill);
        Assert.Equal(2, Game.FireballCount);
        Assert.True(OnScreenSoon("2 fireballs"), "no limit toast");
    }

    [Fact]
    public void Without_charges_the_fireball_waits_for_its_cooldown()
    {
        Start(Reached(5, s => s.SetInt("specialskill", 0)));
        Place(1);
        PlayStage();
        Assert.True(Host.RunUntil(() => Game.isSkill, 200));
        Game.OnClickSkillBt();
        // The press fetched 3 charges and spent none of them, and it started the cooldown of 300
        // seconds.
        Assert.Equal(3, User.SpecialSkill);
        Assert.Equal(300f, User.FireBallADRemainingTime, 1);
        Assert.Equal(1f, World.Clock.TimeScale);
        // Spent to none with the cooldown running, the button is off and a press does nothing.
        User.SpecialSkill = 0;
        Host.Step();
        Assert.False(Game.SkillObj.Interactable);
        Game.OnClickSkillBt();
        Assert.Equal(0, User.SpecialSkill);
        // Exactly one "fireball" placement: the press made during the cooldown asked for none.
        Assert.Single(RewardedPlacements, "fireball");
    }

    [Fact]
    public void The_last_stage_replays_without_rising_and_says_every_stage_is_done()
    {
        Start(Reached(5, s => s.SetInt("lastclearstage", 3)));
        Place(3, 3, 3);
        Assert.False(Main.StageBt.Shown);
        // With the last stage cleared the stage button is hidden, so the fight is set up by hand:
        // the main screen closes, the type is set to a normal stage, and SetGameUI then starts it.
        Main.CloseMain();
        Game.dungeonType = DUNGEON_TYPE.NORMAL;
        Game.SetGameUI();
        Assert.Equal(3, Game.currentStageData!.id);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.CLEAR, 3000));
        Assert.Equal(3, User.LastClearStage);
        Assert.Empty(Links.RankingReports);
        // The all-done alert comes before the result; the clear popup is waited for after the
        // alert has been answered.
        WaitOpen(Host, Manager.alertPopup, "the all-done alert");
        Manager.alertPopup.OnClickOkayButton();
        WaitOpen(Host, Manager.clearPopup, "the clear popup");
        Assert.Equal(3, Manager.clearPopup.stageId);
    }

    private bool OnScreenSoon(string fragment) => Host.RunUntil(() => OnScreen(fragment), 60);
}

public sealed class RankingRuleTests
{
    /// <summary>
    /// Either the country or the language is enough to stop the report. CN counts in upper or lower
    /// case; "zh" alone, zh-CN and zh-Hans stop it, while zh-TW and zh-Hant-HK do not, and two
    /// empty values let it through.
    /// </summary>
    [Theory]
    [InlineData("KR", "en-US", true)]
    [InlineData("CN", "en-US", false)]
    [InlineData("cn", "ko-KR", false)]
    [InlineData("US", "zh-CN", false)]
    [InlineData("US", "zh", false)]
    [InlineData("US", "zh-Hans", false)]
    [InlineData("TW", "zh-TW", true)]
    [InlineData("HK", "zh-Hant-HK", true)]
    [InlineData("", "", true)]
    public void Chinese_devices_send_nothing(string country, string language, bool sends) =>
        Assert.Equal(sends, UIGame.MaySendRanking(country, language));
}

public sealed class ProjectileTests : BattleTest
{
    private ProjectileMover Fire(Vector3 aim, double damage = 10)
    {
        // Shots go to pool 1, and its last entry is returned. A hidden projectile is reused in
        // place, so after a second shot the entry can be the same object.
        Game.FireProjectile(1, null, new Vector3(0, 1, -12), Quaternion.Identity, aim, damage);
        return Game.projectPool![1].Last();
    }

    private void Fight()
    {
        Start(Reached(5));
        PlayStage();
        Assert.True(Host.RunUntil(() => Game.isSkill, 200));
    }

    /// <summary>
    /// Aims 0.7 above the boss's position, at the body and not at the feet. It needs a running
    /// fight, since BossObject is null outside one.
    /// </summary>
    private Vector3 BossCentre => Game.BossObject!.Transform.Position + new Vector3(0, 0.7f, 0);

    [Fact]
    public void A_projectile_that_hit_is_hidden_and_the_next_shot_reuses_it()
    {
        Fight();
        var p = Fire(BossCentre);
        Assert.True(Host.RunUntil(() => !p.Active(), 120), "it never landed");
        Assert.Equal(90, Game.bossHp);
        var again = Fire(BossCentre);
        Assert.Same(p, again);
        Assert.Single(Game.projectPool![1]);
    }

    [Fact]
    public void A_projectile_without_damage_only_shows()
    {
        Fight();
        var p = Fire(BossCentre, damage: 0);
        Assert.True(Host.RunUntil(() => !p.Active(), 120));
        Assert.Equal(1, p.Hits);
        Assert.Equal(100, Game.bossHp);
    }

    /// <summary>
    /// The aim is level with the muzzle and 30 to the side, so the shot passes the boss by. The two
    /// waits close in on the limit: still there at 10.8 seconds, gone at 11.2.
    /// </summary>
    [Fact]
    public void A_miss_disappears_eleven_seconds_after_its_shot()
    {
        Fight();
        var p = Fire(new Vector3(30, 1, -12));
        Host.RunSeconds(10.8f);
        Assert.True(p.Active());
        Host.RunSeconds(0.4f);
        Assert.False(p.Active());
    }

    [Fact]
    public void Leaving_the_fight_takes_every_projectile_in_flight_away()
    {
        Fight();
        var p = Fire(BossCentre);
        Manager.Status = GAMESTATUS.FAIL;
        Host.Step();
        Assert.False(p.Active());
        Assert.Equal(0f, p.disapearTime);
        Assert.Equal(100, Game.bossHp);
    }

    /// <summary>
    /// A critical hit multiplies by 3, so a shot of 10 leaves 70 of the 100 HP instead of 90. The
    /// chance is set before the fight starts and replaces the fixture's 0.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void Critical_chance_zero_never_hits_and_a_full_chance_always_does(int chance, bool critical)
    {
        Consts.Critical = chance;
        Fight();
        var p = Fire(BossCentre);
        Assert.True(Host.RunUntil(() => !p.Active(), 120));
        Assert.Equal(critical, p.LastHitCritical);
        Assert.Equal(critical ? 70 : 90, Game.bossHp);
    }

    /// <summary>
    /// Calls AttackBoss directly, without a projectile, so isGame being off is what must stop the
    /// damage.
    /// </summary>
    [Fact]
    public void Damage_after_the_end_of_the_fight_is_ignored()
    {
        Fight();
        Game.isGame = false;
        Game.AttackBoss(50, false);
        Assert.Equal(100, Game.bossHp);
    }
}
