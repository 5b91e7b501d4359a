using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The Dragon Knight screen on the shipped equipment (24 items: grade g, sub-grade s is item
/// (g − 1) × 4 + s) and summon levels, with random tables of the test's choosing: every summon level
/// draws from <see cref="Grades"/>, every sub-grade is 1 unless <see cref="Subgrades"/> says otherwise.
/// </summary>
public sealed class DragonKnightTests : MainScreenTest
{
    private (int grade, int weight)[] Grades = { (1, 1) };
    private (int sub, int weight)[] Subgrades = { (1, 1) };

    protected override string MoreRandomTables()
    {
        string Table(int id, IEnumerable<(int reward, int weight)> entries) =>
            $"<key>{id}</key><array>" + string.Concat(entries.Select(e => Plist.Dict(Rows.RandomEntry, ("rewardid", e.reward), ("prob", e.weight)))) + "</array>";
        var tables = string.Concat(Enumerable.Range(101, 10).Select(id => Table(id, Grades)));
        return tables + Table(UserManager.SubgradeRandomTable, Subgrades);
    }

    public DragonKnightTests()
    {
        // The shipped draws: three items for one ticket, eleven for three.
        Consts.SummonEquipOne = 3;
        Consts.SummonEquipOneRJewel = 1;
        Consts.SummonEquipMulti = 11;
        Consts.SummonEquipMultiRJewel = 3;
    }

    private UIDKPopup DK => Manager.dkPopup;
    private UIDKPopupResult Result => DK.ResultPopup;
    private UIDKPopupEquip Detail => DK.EquipPopup;

    private static int Item(int grade, int sub) => (grade - 1) * 4 + sub;

    /// <summary>Starts on a save with <paramref name="tickets"/> draw tickets and the owned items given, and opens the screen.</summary>
    private void Open(int tickets, params int[] owned) => Open(tickets, owned, null);

    private void Open(int tickets, int[] owned, Action<KeyValueStore>? more)
    {
        Start(store =>
        {
            store.SetInt("equipsummon", tickets);
            store.SetString(UserManager.WeaponIdsKey, UserManager.JoinIds(owned.ToList()));
            store.SetInt(UserManager.LastClearStageKey, 40);
            more?.Invoke(store);
        });
        Manager.ShowPopup(() => DK.ShowPopup(), false);
        Assert.True(Host.RunUntil(() => DK.CanPress, 200), "the Dragon Knight screen did not open");
    }

    private void WaitSettled()
    {
        Assert.True(Host.RunUntil(() => Result.Buttons.ActiveSelf, 1200), "the result's buttons never came");
    }

    // ---- Draws ------------------------------------------------------------------------------

    [Fact]
    public void A_draw_through_the_button_pays_shows_every_item_and_then_offers_to_draw_again()
    {
        Grades = new[] { (2, 1) };
        Open(5);
        int before = User.WeaponIDs.Count;
        Tap(DK.MultiButton);

        Assert.Equal(2, User.EquipSummon);
        Assert.Equal("2", DK.RJewelText.Value);
        Assert.True(Result.IsShown);
        Assert.True(Result.GridMulti.ActiveSelf);
        Assert.False(Result.GridOne.ActiveSelf);
        Assert.Equal(11, Result.list.Count);
        Assert.Equal(Result.list.Select(d => d.id), User.WeaponIDs.Skip(before));
        Assert.All(Result.list, d => Assert.Equal(Item(2, 1), d.id));
        Assert.False(Result.Buttons.ActiveSelf);

        WaitSettled();
        Assert.Equal(11, Result.cells.Count(c => c.GameObject.ActiveSelf && c.data?.id == Item(2, 1)));
        Assert.Equal(11, Links.Sounds.Count(s => s == "equipcell"));
        // The grid counts the new copies (11 of item 5: "11/5", ready to merge).
        Assert.Equal("11/5", DK.cellList[Item(2, 1) - 1].CountText.Value);
        Assert.Equal(("x3", "1", "x11", "3"), (Result.SummonOnceCount.Value, Result.SummonOnceJewel.Value, Result.SummonMultiCount.Value, Result.SummonMultiJewel.Value));
        Assert.True(Result.Dot1.ActiveSelf);
        Assert.False(Result.Dot3.ActiveSelf);

        // Drawing again from the result: a single draw of three.
        Tap(Result.OnceButton);
        Assert.Equal(1, User.EquipSummon);
        Assert.True(Result.GridOne.ActiveSelf);
        Assert.Equal(3, Result.list.Count);
    }

    [Fact]
    public void A_draw_without_the_tickets_opens_the_shop_with_a_toast_and_changes_nothing()
    {
        Open(2);
        var owned = User.WeaponIDs.ToList();
        Tap(DK.MultiButton);

        Assert.Equal(2, User.EquipSummon);
        Assert.Equal(owned, User.WeaponIDs);
        Assert.Equal(0, User.SummonExp);
        Assert.False(Result.IsShown);
        Assert.True(Manager.shopPopup.IsShown);
        Host.Step();
        Assert.True(OnScreen(En("message.notenough.jewel")));
    }

    [Fact]
    public void The_tutorial_draw_is_free_and_its_price_reads_0()
    {
        Start(store => store.SetInt("equipsummon", 0));
        // The tutorial's step holds the popup queue, so the step opens the screen itself.
        Links.IsTutorial = () => true;
        DK.ShowPopup();
        Assert.True(Host.RunUntil(() => DK.CanPress, 200));
        Assert.Equal("0", DK.SummonOnceJewel.Value);
        Tap(DK.OnceButton);
        Assert.Equal(0, User.EquipSummon);
        Assert.Equal(3, Result.list.Count);
        Assert.Contains("tutorial_dkpopup", TutorialSteps);
    }

    /// <summary>How each grade turns over, by the chances of the class-up and of the failed class-up.</summary>
    public static IEnumerable<object[]> Presentations => new[]
    {
        // grade, class-up chance, failure chance, grade shown first, states the cards play
        new object[] { 2, 10000, 10000, 2, new[] { UIDKPopupResultCell.Draw00 } },
        new object[] { 4, 10000, 0, 4, new[] { UIDKPopupResultCell.Draw01 } },
        new object[] { 4, 0, 10000, 4, new[] { UIDKPopupResultCell.Draw01, UIDKPopupResultCell.Change00Failure } },
        new object[] { 5, 0, 0, 5, new[] { UIDKPopupResultCell.Draw02 } },
        new object[] { 5, 10000, 0, 4, new[] { UIDKPopupResultCell.Draw01, UIDKPopupResultCell.Change00Success } },
        new object[] { 6, 0, 10000, 6, new[] { UIDKPopupResultCell.Draw03 } },
        new object[] { 6, 10000, 0, 4, new[] { UIDKPopupResultCell.Draw01, UIDKPopupResultCell.Change00Success, UIDKPopupResultCell.Change01Success } },
    };

    [Theory]
    [MemberData(nameof(Presentations))]
    public void High_grades_are_revealed_in_stages_and_the_buttons_wait_for_every_card(int grade, int prod, int fake, int shownFirst, string[] states)
    {
        Consts.EquipSummonProd = prod;
        Consts.EquipSummonFakeProd = fake;
        Grades = new[] { (grade, 1) };
        Subgrades = new[] { (3, 1) };
        Open(3);
        Tap(DK.OnceButton);
        var card = Result.cells[0];
        Assert.Equal(Item(grade, 3), card.data!.id);
        Assert.Equal(shownFirst, card.ShownGrade);

        var played = new List<string>();
        var shown = new List<int> { card.ShownGrade };
        for (int frame = 0; frame < 1200 && !Result.Buttons.ActiveSelf; frame++)
        {
            foreach (var c in Result.cells.Where(c => c.GameObject.ActiveSelf))
                if (c.animator.CurrentStateName is { } s && c == card && (played.Count == 0 || played[^1] != s)) played.Add(s);
            if (shown[^1] != card.ShownGrade) shown.Add(card.ShownGrade);
            // Never offered while a card has a class-up (or its failure) still to show.
            Assert.False(Result.Buttons.ActiveSelf && Result.cells.Any(c => !c.isButtonView));
            Host.Step();
        }
        Assert.True(Result.Buttons.ActiveSelf, "the buttons never came");
        Assert.Equal(states, played);
        Assert.Equal(grade, card.ShownGrade);   // every card ends on its own look
        Assert.Equal(grade == 6 && prod > 0 ? new[] { 4, 5, 6 } : grade == 5 && prod > 0 ? new[] { 4, 5 } : new[] { grade }, shown);
        Assert.All(Result.cells.Where(c => c.GameObject.ActiveSelf), c => Assert.True(c.isEnd && c.isButtonView));
    }

    [Theory]
    [InlineData(0.05, "+5%")]
    [InlineData(0.082, "+8.2%")]      // 8.200000000000001 as a double
    [InlineData(0.281, "+28.1%")]
    [InlineData(14.615, "+1461.5%")]
    public void Skill_values_read_as_the_percentages_of_the_table(double value, string text) =>
        Assert.Equal(text, UIDKPopup.PercentText(value));

    // ---- The summon level -------------------------------------------------------------------

    [Fact]
    public void Each_opening_and_draw_raises_the_summon_level_one_step_until_MAX()
    {
        // Level 1 needs 30 and level 2 needs 60 (the shipped table): 100 is enough for two steps, one at a time.
        Open(50, Array.Empty<int>(), store => store.SetInt("summonexp", 100));
        Assert.Equal((2, 70), (User.SummonLevel, User.SummonExp));
        Assert.Equal("2", DK.SummonLevelText.Value);
        Assert.Equal("70 / 60", DK.DKGaugeText.Value);
        Tap(DK.OnceButton);
        Assert.Equal((3, 13), (User.SummonLevel, User.SummonExp));

        int last = User.LastSummonLevel;
        User.SummonLevel = last;
        User.SummonExp = 12;
        DK.Refresh();
        Assert.Equal(("MAX", 1f, 0), (DK.DKGaugeText.Value, DK.DKGauge.FillAmount, User.SummonExp));
        DK.OnClickSummonBt(false);   // no experience at the last level
        Assert.Equal((last, 0), (User.SummonLevel, User.SummonExp));
    }

    // ---- Equip and merge --------------------------------------------------------------------

    private string? FieldKnightLook() =>
        Field.knight is { IsAlive: true } k ? k.GetComponentInChildren<FigureRenderer>()?.LookName : null;

    [Fact]
    public void Wearing_a_piece_changes_the_knight_on_the_field_and_the_attack_at_once()
    {
        Open(0, Item(2, 1), Item(4, 1));
        Assert.Null(Field.knight);   // nothing worn yet: no knight on the field
        Place(3);
        double bare = User.GetAttack(3);

        Tap(DK.cellList[Item(2, 1) - 1].Button);
        Assert.True(Host.RunUntil(() => Detail.IsShown && !Detail.IsAnimating, 200));
        Assert.Equal(Item(2, 1), Detail.data!.id);
        Assert.True(Detail.EquipButton.Interactable);
        Tap(Detail.EquipButton);

        var first = LogicDataManager.Instance.EquipmentDataStorage.GetEquipData(Item(2, 1))!;
        Assert.Equal(Item(2, 1), User.EquipWeapon);
        Assert.Equal(first.dkprefab, FieldKnightLook());
        Assert.Equal(bare + first.skillvalue * 10f * 3, User.GetAttack(3), 6);
        Assert.True(Host.RunUntil(() => !Detail.IsShown, 200));
        // The screen shows the knight in the new piece, with its skill, and marks it in the grid.
        Assert.NotNull(DK.DK);
        Assert.Equal(first.dkprefab, DK.DK!.GetComponentInChildren<FigureRenderer>()!.LookName);
        Assert.Equal("+13.4%", DK.SkillValueText.Value);   // item 5's 0.134
        Assert.True(DK.cellList[Item(2, 1) - 1].Equip.ActiveSelf);
        Assert.Contains("equip", Links.Sounds);

        // The worn piece cannot be worn again; a piece not owned cannot be worn at all.
        DK.OnClickEquipBt(Item(2, 1));
        Assert.True(Host.RunUntil(() => Detail.IsShown && !Detail.IsAnimating, 200));
        Assert.False(Detail.EquipButton.Interactable);
        Assert.Equal(Detail.ImgGray, Detail.EquipBtBG.Tint);
        Detail.OnClickEquipBt();
        Assert.Equal(Item(2, 1), User.EquipWeapon);
        Detail.OnClickRightArrow();
        Assert.Equal(Item(2, 2), Detail.data!.id);
        Detail.OnClickEquipBt();
        Assert.Equal(Item(2, 1), User.EquipWeapon);

        // Another piece: another look on the field.
        Detail.OnClickCloseBt();
        Assert.True(Host.RunUntil(() => !Detail.IsShown, 200));
        DK.OnClickEquipBt(Item(4, 1));
        Assert.True(Host.RunUntil(() => Detail.IsShown && !Detail.IsAnimating, 200));
        Detail.OnClickEquipBt();
        var second = LogicDataManager.Instance.EquipmentDataStorage.GetEquipData(Item(4, 1))!;
        Assert.NotEqual(first.dkprefab, second.dkprefab);
        Assert.Equal(second.dkprefab, FieldKnightLook());
    }

    [Fact]
    public void Merge_turns_every_five_copies_into_the_next_item_and_shows_it_when_the_light_ends()
    {
        var owned = Enumerable.Repeat(Item(1, 3), 12).Append(Item(1, 3)).ToArray();   // 13 copies
        Open(0, owned, store => store.SetInt("equipweapon", Item(1, 3)));
        DK.OnClickEquipBt(Item(1, 3));
        Assert.True(Host.RunUntil(() => Detail.IsShown && !Detail.IsAnimating, 200));
        Assert.Equal("<color=#FCEF0B>13</color> / 5", Detail.MergeCountText.Value);

        Tap(Detail.MergeButton);
        Assert.Equal((3, 2), (User.GetWeaponCount(Item(1, 3)), User.GetWeaponCount(Item(1, 4))));
        Assert.Equal(Item(1, 3), User.EquipWeapon);   // the merge keeps the worn piece
        Assert.True(Detail.isMerge);
        // One merge at a time: the arrows and a second press wait for the light.
        Detail.OnClickRightArrow();
        Detail.OnClickMergeBt();
        Assert.Equal(Item(1, 3), Detail.data!.id);
        Assert.Equal(2, User.GetWeaponCount(Item(1, 4)));
        Assert.Equal("3/5", DK.cellList[Item(1, 3) - 1].CountText.Value);

        Assert.True(Host.RunUntil(() => !Detail.isMerge, 200));
        Assert.Equal(Item(1, 4), Detail.data!.id);
        Assert.Equal("2 / 5", Detail.MergeCountText.Value);
        Assert.False(Detail.MergeButton.Interactable);
        Detail.OnClickMergeBt();
        Assert.Equal(2, User.GetWeaponCount(Item(1, 4)));
    }

    [Fact]
    public void The_arrows_step_over_the_whole_table_and_stop_at_its_ends()
    {
        Open(0);
        DK.OnClickEquipBt(1);
        Assert.True(Host.RunUntil(() => Detail.IsShown && !Detail.IsAnimating, 200));
        Detail.OnClcikLeftArrow();
        Assert.Equal(1, Detail.data!.id);
        for (int i = 0; i < 30; i++) Detail.OnClickRightArrow();
        Assert.Equal(24, Detail.data!.id);
        Assert.Equal(Color.Black, Detail.Cell.Thumb.Color);   // not owned: a silhouette
        Detail.ShowPopup(99);
        Assert.Equal(24, Detail.data!.id);
    }

    [Fact]
    public void Back_closes_the_topmost_panel_first()
    {
        Open(0);
        DK.OnClickInfoBt();
        Assert.True(Host.RunUntil(() => DK.InfoPopup.IsShown && !DK.InfoPopup.IsAnimating, 200));
        Assert.StartsWith(En("ui.dragonknight.summonlevel"), DK.InfoPopup.LevelText.Value);
        Manager.AndroidBackButtonClicked();
        Assert.True(Host.RunUntil(() => !DK.InfoPopup.IsShown, 200));
        Assert.True(DK.IsShown);
        Manager.AndroidBackButtonClicked();
        Assert.True(Host.RunUntil(() => !DK.IsShown, 200));
    }
}
