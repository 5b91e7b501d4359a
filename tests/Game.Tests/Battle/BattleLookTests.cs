/*
 * Plays stage fights and checks what the player sees: buttons, banner, layout, damage numbers,
 * result popups and the fireball's cooldown. The fight tests share one path: Start loads a save,
 * Place sets out pets, PlayStage opens the fight, and Host runs frames until a state is reached.
 * The assertions then read rectangles, texts and images left by the last drawn frame, so a change
 * needs a frame or more before it can be checked. The saved lastclearstage picks the fight: 0
 * leads to the weak boss of stage 1, 1 to the unbeatable one of stage 2.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Battle;

public sealed class BattleLookTests : BattleTest
{
    /// <summary>
    /// Follows one whole round from the meadow to the claim and back. The side buttons are checked
    /// again with the clear popup open, because the status is then CLEAR, no longer GAME, and they
    /// must stay hidden until it is MAIN.
    /// </summary>
    [Fact]
    public void The_side_buttons_leave_for_the_fight_and_its_result_and_come_back_on_the_meadow()
    {
        Start(Reached(5));
        Place(2, 2, 2);
        Main.CheckUpgradeButton();
        Assert.True(Main.SideButtonsShown);
        PlayStage();
        Assert.False(Main.SideButtonsShown);
        Assert.False(Main.UpgradeButton.Root.ActiveInHierarchy);
        Assert.False(Main.StageBt.Root.ActiveInHierarchy);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.CLEAR, 3000), "the boss was not beaten");
        var clear = Manager.clearPopup;
        WaitOpen(Host, clear, "the clear popup");
        Assert.False(Main.SideButtonsShown);
        Assert.True(Host.RunUntil(() => clear.GetButton.GameObject.ActiveSelf, 400), "the plain claim did not appear");
        Tap(clear.GetButton);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN && !clear.IsShown, 400), "no return to the meadow");
        Host.RunFrames(3);
        Assert.True(Main.SideButtonsShown);
        Assert.True(Main.UpgradeButton.Root.ActiveInHierarchy);
    }

    /// <summary>
    /// The stage fought is the one after `cleared`: 0 gives stage 1, whose 100 HP fall, and 1 gives
    /// stage 2, whose 4 seconds run out.
    /// </summary>
    [Theory]
    [InlineData(0, GAMESTATUS.CLEAR)]
    [InlineData(1, GAMESTATUS.FAIL)]   // stage 2: a boss no pet can beat
    public void The_result_popup_takes_the_place_of_the_battle_banner(int cleared, GAMESTATUS result)
    {
        Start(Reached(5, s => s.SetInt("lastclearstage", cleared)));
        Place(2, 2, 2);
        PlayStage();
        Assert.True(Host.RunUntil(() => Manager.Status == result, 3000), $"the fight did not end as {result}");
        // Seen here first, the banner is known to have been up, so the last assertion proves that
        // it went away and not that it was missing all along.
        Assert.True(Game.Banner.GameObject.ActiveInHierarchy, "no banner for the end of the fight");
        UIPopupWindow popup = result == GAMESTATUS.CLEAR ? Manager.clearPopup : Manager.failPopup;
        Assert.True(Host.RunUntil(() => popup.IsShown, 200), "no result popup");
        Host.Step();
        Assert.False(Game.Banner.GameObject.ActiveInHierarchy, "the banner shows through the result popup");
    }

    /// <summary>
    /// A square window counts as narrow: 1000x1000 must keep the clock under the top bar, as
    /// 540x960 does.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1000, 1000, false)]
    [InlineData(1280, 720, true)]
    [InlineData(2560, 1080, true)]
    public void A_wide_window_gives_the_fight_most_of_its_height_with_the_buttons_at_the_sides(int width, int height, bool wide)
    {
        Start(Reached(5));
        Place(2, 2, 2, 3, 3, 3);
        Host.Resize(width, height);
        Host.RunFrames(2);
        PlayStage();
        Host.RunFrames(60);   // the view has glided to the fight
        Assert.Equal(wide, Game.IsWideLayout);

        var clock = Game.TimeGauge.LastScreenRect;
        var top = Game.TopUI.Transform.Find("Back")!.GameObject.GetComponent<Image>()!.LastScreenRect;
        var skill = HitArea(Game.SkillObj);
        var skip = HitArea(Game.SkipButton);
        var cam = Field.FieldCamera!;
        var boss = Game.BossObject!.GetComponent<AnimalComponent>()!;
        // BossPosition is where the feet stand, so the drawn height is added in world units before
        // projecting. Screen Y grows downwards, which is why the head is clear of the bars when
        // its Y is the larger number.
        float head = cam.WorldToScreen(UIGame.BossPosition + new Vector3(0, boss.BossDrawnTop(), 0)).Y;
        float hudTop = MathF.Max(top.Bottom, clock.Bottom);
        string where = $"{width}x{height}: top bar to {top.Bottom}, clock to {clock.Bottom}, boss's head at {head}, fireball {skill}, skip {skip}";
        // The boss's head shows under the clock and the bars.
        Assert.True(head >= hudTop, where);
        if (!wide)
        {
            Assert.True(clock.Y >= top.Bottom - 1, where);   // the clock under the top bar
            return;
        }
        // The clock in the low top bar, the fight below it taking more than four fifths of the height.
        Assert.True(clock.Bottom <= top.Bottom && top.Bottom <= 0.2f * height, where);
        // The fireball at the right, the skip at the left, and the attackers all between them.
        Assert.True(skill.X >= 0.75f * width && skip.Right <= 0.25f * width, where);
        // At 1280x720 the checks above put the skip button's right edge at 320 or less and the
        // fireball's left edge at 960 or more; each pet's own position must fall between the two
        // real edges.
        foreach (var (_, list) in Field.animals)
            foreach (var pet in list)
            {
                var at = cam.WorldToScreen(pet.Transform.Position);
                Assert.True(at.X > skip.Right && at.X < skill.X, $"{where}: a pet stands at {at}");
            }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Hit_numbers_are_large_enough_to_read_and_stand_beside_the_boss(int width, int height)
    {
        Start(Reached(5, s => s.SetInt("lastclearstage", 1)));   // stage 2: a boss that lasts
        Place(2, 2, 2, 3, 3, 3);
        Host.Resize(width, height);
        Host.RunFrames(2);
        PlayStage();
        var cam = Field.FieldCamera!;
        var boss = Game.BossObject!.GetComponent<AnimalComponent>()!;
        var numbers = new List<ScreenText>();
        Assert.True(Host.RunUntil(() =>
        {
            // The list is rebuilt on each poll, so when the wait ends it holds the numbers of that
            // one frame, with the rectangles they have now. The DamageNumber component tells them
            // from the other texts on the screen.
            numbers.Clear();
            numbers.AddRange(Host.Screen.Texts.Where(t => t.Source?.GetComponent<DamageNumber>() is not null));
            return numbers.Count >= 3;
        }, 900), "no hits were shown");
        // The boss's body on the screen, from its feet up and from side to side.
        float half = boss.Capsule!.Radius * MathF.Abs(boss.Transform.LossyScale.X);
        var feet = cam.WorldToScreen(UIGame.BossPosition);
        float left = cam.WorldToScreen(UIGame.BossPosition - new Vector3(half, 0, 0)).X;
        float right = cam.WorldToScreen(UIGame.BossPosition + new Vector3(half, 0, 0)).X;
        float top = cam.WorldToScreen(UIGame.BossPosition + new Vector3(0, boss.BossDrawnTop(), 0)).Y;
        foreach (var n in numbers)
        {
            string where = $"{width}x{height}: \"{n.Text}\" at {n.Rect}, the boss's body {left}..{right} across, {top}..{feet.Y} down";
            // The limit follows the shorter side of the window: 24.3 pixels at 540x960 and 32.4 at
            // 1280x720.
            Assert.True(n.Rect.Height >= 0.045f * Math.Min(width, height), where);
            // Two rectangles overlap when all four comparisons hold, so a number beside, above or
            // below the body passes. One pixel of slack at the sides lets a number touch the edge.
            bool overBody = n.Rect.Right > left + 1 && n.Rect.X < right - 1 && n.Rect.Bottom > top && n.Rect.Y < feet.Y;
            Assert.False(overBody, where);
        }
    }

    [Fact]
    public void The_boss_is_drawn_larger_than_any_pet_and_its_body_is_what_is_drawn()
    {
        Start(Reached(5));
        Place(2, 2, 2);
        PlayStage();
        var boss = Game.BossObject!.GetComponent<AnimalComponent>()!;
        var art = boss.GameObject.GetComponentInChildren<CreatureRenderer>()!;
        Assert.True(art.Look.IsBoss);
        Assert.Equal(AnimalComponent.BossSortingOrder, art.SortingOrder);
        // Place(2, 2, 2) files its pets under key 2, so this is the first of the three.
        var pet = Field.animals[2][0].GameObject.GetComponentInChildren<CreatureRenderer>()!;
        Assert.True(art.Look.Size >= 2.5f * pet.Look.Size, $"boss {art.Look.Size} against pet {pet.Look.Size}");
        // The hit body reaches as high as the drawn body, so shots land on what is seen.
        float bodyTop = boss.Capsule!.Center.Y + boss.Capsule.Height * 0.5f;
        Assert.True(bodyTop >= art.Look.Height * 2f * FigureRenderer.BodyUnitWorld * art.Look.Size - 1e-3f);
        // The capsule is measured in the boss's own units and BossDrawnTop in world units, so the
        // capsule's top is scaled before the two are compared.
        Assert.True(boss.BossDrawnTop() >= bodyTop * boss.Transform.LossyScale.Y);
    }

    [Theory]
    [InlineData(DamageTextType.Basic, DamageTextManager.MaxShown)]
    [InlineData(DamageTextType.BigNumbers, DamageTextManager.MaxCriticalShown)]
    public void Damage_numbers_are_capped_and_spread_around_the_hit(DamageTextType type, int cap)
    {
        Start(Reached(5));
        var numbers = DamageTextManager.Instance;
        var at = new Vector3(0, 2, 3);
        var shown = new List<DamageNumber>();
        // Three times the cap, one number per frame, forces old numbers out many times over. The
        // cap is checked after each hit, so a passing excess is caught too. Numbers are kept in
        // call order, which makes TakeLast(cap) the newest.
        for (int i = 0; i < cap * 3; i++)
        {
            shown.Add(numbers.ShowDamageText(10 + i, at, type));
            Host.Step();
            Assert.True(numbers.ShowingCount(type) <= cap, $"{numbers.ShowingCount(type)} numbers show after {i + 1} hits");
        }
        Assert.Equal(cap, numbers.ShowingCount(type));
        // The newest are the ones left showing.
        Assert.All(shown.TakeLast(cap), n => Assert.True(n.GameObject.ActiveSelf));
        // The sideways spread is checked for basic numbers alone. They must differ by more than
        // 0.1 and stay within Spread.X of the hit, with 0.6 allowed beyond it on either side.
        if (type == DamageTextType.Basic)
        {
            var xs = shown.TakeLast(cap).Select(n => n.Transform.Position.X).ToList();
            Assert.True(xs.Max() - xs.Min() > 0.1f, "the numbers stand on one spot");
            Assert.All(xs, x => Assert.InRange(x, at.X - DamageTextManager.Spread.X - 0.6f, at.X + DamageTextManager.Spread.X + 0.6f));
        }
    }

    /// <summary>
    /// Both results are played in one run so that their panels can be compared: the colour of the
    /// clear panel is kept until the fail panel is open.
    /// </summary>
    [Fact]
    public void The_clear_celebrates_and_the_failure_looks_like_a_defeat()
    {
        Start(Reached(5));
        Place(2, 2, 2);
        PlayStage();
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.CLEAR, 3000), "the boss was not beaten");
        var clear = Manager.clearPopup;
        WaitOpen(Host, clear, "the clear popup");
        Host.RunFrames(2);
        Assert.NotNull(Host.Screen.FindImage("confetti"));
        Assert.NotNull(Host.Screen.FindImage("emblem_star"));
        Assert.Null(Host.Screen.FindImage("emblem_brokenheart"));
        // The tripled claim carries a big "x3" of its own.
        var mark = Host.Screen.Texts.Single(t => t.Text == "x3" && t.Source is { } s && s.Transform.IsChildOf(clear.x2AdButton.Transform));
        Assert.True(mark.Rect.Height >= 40f, $"the x3 is {mark.Rect.Height} pixels tall");
        // The title has bounced in and settles at its size.
        var header = clear.TitleText!.Transform.Parent!;
        Assert.True(Host.RunUntil(() => MathF.Abs(header.LocalScale.X - 1f) < 0.002f, 120), $"the title stays at {header.LocalScale.X}");
        var clearFace = clear.PanelFace.Color;
        Assert.True(Host.RunUntil(() => clear.GetButton.GameObject.ActiveSelf, 400));
        Tap(clear.GetButton);
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.MAIN && !clear.IsShown, 400));

        // Stage 2 cannot be won: the failure is cold and sad and offers its extra time plainly.
        Host.RunFrames(3);
        // The clear above raised the last cleared stage to 1, so the same button now starts stage
        // 2.
        PlayStage();
        Assert.True(Host.RunUntil(() => Manager.Status == GAMESTATUS.FAIL, 1200), "the clock did not run out");
        var fail = Manager.failPopup;
        WaitOpen(Host, fail, "the fail popup");
        Host.RunFrames(2);
        Assert.NotNull(Host.Screen.FindImage("emblem_brokenheart"));
        Assert.Null(Host.Screen.FindImage("confetti"));
        Assert.Null(Host.Screen.FindImage("emblem_star"));
        Assert.NotNull(Host.Screen.FindText("The boss was too strong"));
        // The 6 seconds are the second fail reward in the stage table; the text must sit on the
        // button that grants them.
        Assert.Contains(Host.Screen.Texts, t => t.Text == "+6s" && t.Source is { } s && s.Transform.IsChildOf(fail.x2AdButton.Transform));
        Assert.NotEqual(clearFace, fail.PanelFace.Color);
        // Red and green are added up and blue is left out, so a panel that turns bluer still
        // passes as the colder, darker one.
        Assert.True(fail.PanelFace.Color.R + fail.PanelFace.Color.G < clearFace.R + clearFace.G, "the failure's panel is not the darker one");
    }

    [Fact]
    public void The_fireball_button_shows_its_cooldown_until_it_can_be_used_again()
    {
        Start(Reached(5, s => s.SetInt("specialskill", 0)));
        Place(1);
        PlayStage();
        // The cooldown is set by hand on the running fight, with no charges left, so no fireball
        // has to be fired to see the button at rest.
        User.SpecialSkill = 0;
        User.FireBallADRemainingTime = 45f;
        Host.RunFrames(2);
        Assert.NotNull(Host.Screen.FindImage("cooldown_sweep"));
        var seconds = Host.Screen.Texts.Single(t => t.Source == Game.SkillCooldownText.GameObject);
        Assert.Equal("45s", seconds.Text);
        Assert.True(Game.SkillSweep.LastScreenRect.Contains(seconds.Rect.Center), "the seconds are not on the button");
        Assert.False(Game.SkillObj.Interactable);

        // The charges are still 0 here. The end of the cooldown alone turns the button on again,
        // because a press without charges is what fetches new ones.
        User.FireBallADRemainingTime = 0f;
        Host.RunFrames(2);
        Assert.Null(Host.Screen.FindImage("cooldown_sweep"));
        Assert.DoesNotContain(Host.Screen.Texts, t => t.Source == Game.SkillCooldownText.GameObject);
        Assert.True(Game.SkillObj.Interactable);
    }

    /// <summary>
    /// The form changes at 60 seconds: 45 stays "45s", while 305 is 5 minutes and 5 seconds and
    /// reads "5:05", its seconds padded to two digits.
    /// </summary>
    [Theory]
    [InlineData(45, "45s")]
    [InlineData(1, "1s")]
    [InlineData(60, "1:00")]
    [InlineData(305, "5:05")]
    public void The_cooldown_reads_in_seconds_then_minutes(int seconds, string shown) =>
        Assert.Equal(shown, UIGame.CooldownLabel(seconds));
}
