/*
 * Drives the retention popups through their own methods, as presses would, and checks their texts,
 * cell states, payments and closing. A test starts the game, brings the store, user or clock into
 * the wanted state, and opens a popup with Open, which waits until it takes presses. Closing and
 * pet hand-overs take frames, so those are awaited with RunUntil or Step, while balances are
 * checked right after the press. Cell lists are zero-based, but the event board's OnClickItem
 * takes the tier number, starting at 1.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Retention;

/// <summary>The boards as the player meets them: what they show, what a press pays, how they close.</summary>
public sealed class RetentionPopupTests : RetentionTest
{
    /// <summary>
    /// Runs the opening call and then up to 120 frames until the popup takes presses, so a test
    /// never presses into a window that is still opening.
    /// </summary>
    private void Open(UIPopupWindow popup, Action open)
    {
        open();
        Assert.True(Host.RunUntil(() => popup.CanPress, 120), $"{popup.GameObject.Name} did not open");
    }

    [Fact]
    public void The_calendar_claims_today_with_its_button_and_then_only_closes()
    {
        Start();
        var popup = Manager.attendancePopup;
        Open(popup, popup.SetPopup);
        Assert.Equal(En("ui.get"), popup.ButtonText.Value);
        Assert.Equal(ClaimState.Claimable, popup.itemList[0].State);
        Assert.Same(Main.Display.Transform.Parent, Main.PopupTop.Transform);   // the currencies over the popup
        double jewel = User.Jewel;
        popup.OnClickGetBt();
        // The jewels are paid by the press itself; the popup then closes without another press and
        // gives the currency display back to the top bar.
        Assert.Equal(jewel + 10, User.Jewel);
        Assert.Equal(ClaimState.Claimed, popup.itemList[0].State);
        Assert.True(Host.RunUntil(() => !popup.IsShown, 120));
        Assert.Same(Main.Display.Transform.Parent, Main.Top.Transform);

        // Opened again in the same period the button only closes: no jewels are added and the
        // count stays at 1.
        Open(popup, popup.SetPopup);
        Assert.Equal(En("ui.ok"), popup.ButtonText.Value);
        Assert.False(popup.AttendanceClaimable());
        popup.OnClickGetBt();
        Assert.Equal(jewel + 10, User.Jewel);
        Assert.Equal(1, World.Store.GetInt(AttendanceRules.CountKey, 0));
    }

    [Fact]
    public void The_calendars_pet_stands_beside_its_name_and_bonus_not_under_them()
    {
        Start();
        World.Store.SetInt(AttendanceRules.CountKey, 2);    // today is the pet's day
        var popup = Manager.attendancePopup;
        Open(popup, popup.SetPopup);
        // One more frame, so the pet's last drawn rectangle belongs to the opened popup.
        Host.Step();
        var pet = popup.ModelView.LastScreenRect;
        var stage = popup.ModelView.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // The width check matters for the loop below: a pet that was not drawn would overlap
        // nothing and pass. Half a pixel is allowed for rounding.
        Assert.True(pet.Width > 0 && pet.X >= stage.X - 0.5f, $"the pet {pet} leaves its stage {stage}");
        foreach (var text in new[] { popup.NameText, popup.DescText })
            Assert.False(pet.Overlaps(text.RectTransform.ScreenRect), $"the pet {pet} lies under {text.GameObject.Name} {text.RectTransform.ScreenRect}");
    }

    [Fact]
    public void The_play_time_board_pays_an_open_cell_on_a_press_and_counts_the_play()
    {
        Start();
        var board = Manager.dailyRewardPopup;
        // One second short of an hour opens the 5 and 30 minute gifts and leaves the 90 minute one
        // locked.
        User.DailyRewardTime = 3599;
        Open(board, board.SetPopup);
        Assert.Equal("59m 59s", board.TimeText.Value);
        Assert.True(board.DailyBoardHasClaim());
        Assert.Equal(new[] { ClaimState.Claimable, ClaimState.Claimable, ClaimState.Locked }, board.cells.Take(3).Select(c => c.State));
        Assert.False(board.cells[3].GameObject.ActiveSelf);   // three gifts in the table
        double gold = User.Gold;
        // The index is zero-based: 1 is the 30 minute gift of 300 gold. The repeated press and the
        // press on the locked cell must add nothing, so gold rises by 300 once.
        board.OnClickReward(1);
        board.OnClickReward(1);
        board.OnClickReward(2);
        Assert.Equal(gold + 300, User.Gold);
        Assert.Equal(ClaimState.Claimed, board.cells[1].State);
        // 5400 s is exactly 90 minutes. The open board picks up the new time and unlocks the cell
        // within one frame.
        User.DailyRewardTime = 5400;
        Host.Step();
        Assert.Equal("1h 30m", board.TimeText.Value);
        Assert.Equal(ClaimState.Claimable, board.cells[2].State);
    }

    [Fact]
    public void The_growth_track_opens_at_the_first_row_to_claim_and_dims_the_rows_ahead()
    {
        Start(s =>
        {
            // Stages 1 to 5 are cleared and rows 1 to 4 fully claimed, which leaves row 5, index
            // 4, as the first to claim and row 6 locked.
            s.SetInt(UserManager.LastClearStageKey, 5);
            for (int n = 1; n <= 4; n++) { s.SetInt(GrowthRules.FreeKey(n), 1); s.SetInt(GrowthRules.EliteKey(n), 1); }
        });
        var popup = Manager.growthPopup;
        Open(popup, popup.SetPopup);
        Host.RunFrames(5);
        // Row 5 of 6 is the first to claim: the list goes as far down as it can (two rows of 160 at most).
        Assert.True(popup.scrollview.MaxScroll > 0);
        // A row takes its height plus a gap of 10. The row's own offset would lie further down, so
        // the scroll stops at two rows or at the list's end, whichever is less.
        Assert.Equal(Math.Min(2 * (UIGrowthCell.Height + 10f), popup.scrollview.MaxScroll), popup.scrollview.ScrollPosition, 1);
        Assert.True(popup.cellList[4].isEnable());
        Assert.True(popup.cellList[3].isEarn());
        Assert.True(popup.cellList[5].Gray.GameObject.ActiveSelf);
        Assert.False(popup.cellList[4].Gray.GameObject.ActiveSelf);
        Assert.True(popup.GrowthHasClaim());
        double jewel = User.Jewel;
        popup.cellList[4].OnClickElite();
        popup.cellList[5].OnClickFree();   // stage 6 is not cleared
        // Row 5's elite reward is 50 jewels, and the press on the locked row 6 added nothing. The
        // badge stays on until row 5's free reward is taken too.
        Assert.Equal(jewel + 50, User.Jewel);
        Assert.True(popup.GrowthHasClaim());
        popup.cellList[4].OnClickFree();
        Assert.False(popup.GrowthHasClaim());
    }

    [Fact]
    public void The_board_closes_itself_when_its_event_ends()
    {
        Device.Now = At(2026, 1, 19, 20);
        Start();
        var board = Manager.adrewardPopup;
        Assert.True(board.EventActive());
        Open(board, board.ShowPopup);
        // Event 1 ends 13 hours after the time set above. The clock moves on a little while the
        // board opens, so the label has already dropped to 12h 59m.
        Assert.Equal("12h 59m", board.TimeText.Value);
        Device.Now = At(2026, 1, 20, 9);   // event 1 is over; event 2 runs but this board was event 1's
        Assert.True(Host.RunUntil(() => !board.IsShown, 120));
        Device.Now = At(2026, 3, 1, 9);
        Assert.False(board.EventActive());
        // With no event running, ShowPopup must leave the board closed.
        board.ShowPopup();
        Assert.False(board.IsShown);
    }

    [Fact]
    public void A_pet_tier_of_the_board_hands_its_pet_over_when_the_board_has_closed()
    {
        // A count of 5 reaches the last tier of event 1, so all three tiers are open.
        Start(s => s.SetInt(ADManager.AdRewardCountKey(1), 5));
        var board = Manager.adrewardPopup;
        Open(board, board.ShowPopup);
        Assert.True(board.BoardHasClaim());
        board.OnClickItem(2);
        Assert.Equal(ClaimState.Claimed, board.itemList[1].State);
        // Tier 3 gives pet 8, which is only noted as owed. Nothing here presses close: the board
        // has to go by itself before the new-pet popup comes, hence the longer wait of 400 frames.
        board.OnClickItem(3);
        Assert.Equal(new[] { 8 }, OwedPets.Read(World.Store));
        Assert.True(Host.RunUntil(() => NewPet.CanPress, 400), "the new-pet popup did not come");
        Assert.False(board.IsShown);
        Assert.Equal(8, NewPet.currentId);
        NewPet.OnClickCloseButton();
        Host.Step();
        Assert.Equal(1, PetsOf(8));
        Assert.Empty(OwedPets.Read(World.Store));
    }

    [Theory]
    [InlineData(2, true, "+30", "+40")]
    [InlineData(29, false, "+300", "")]
    [InlineData(500, false, "+300", "")]
    public void The_jewel_bonus_shows_this_and_the_next_bonus_until_the_ceiling(int claims, bool below, string current, string next)
    {
        Consts.mainADJewel = 10;
        Consts.mainADJewelIncrease = 10;
        Consts.mainADJewelMax = 300;
        Start(s => s.SetInt(ADRewardRules.JewelCountKey, claims));
        var popup = Manager.jewelADPopup;
        Open(popup, popup.SetPopup);
        // With 29 claims the bonus is 10 + 290 = 300, the ceiling, so the Max view replaces the
        // Get view and no next bonus is shown.
        Assert.Equal(below, popup.Get.ActiveSelf);
        Assert.Equal(!below, popup.Max.ActiveSelf);
        Assert.Equal(current, below ? popup.GetCurrent.Value : popup.MaxCurrent.Value);
        if (below) Assert.Equal(next, popup.GetNext.Value);

        double jewel = User.Jewel;
        popup.OnClickGetButton();
        // The press goes through a single rewarded placement, also at the ceiling, where the bonus
        // is still paid.
        Assert.Equal(new[] { "mainJewel" }, RewardedPlacements);
        Assert.Equal(jewel + int.Parse(current[1..]), User.Jewel);
        Assert.True(Host.RunUntil(() => !popup.IsShown, 120));
    }
}
