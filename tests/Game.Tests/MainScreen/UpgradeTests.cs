/*
 * Buys passive upgrades with real pointer presses in the popup and checks the stored level, the
 * currencies, the row's texts, the mission reports and the main screen's badge. Open sets the
 * balances, waits for the upgrade button and opens the popup; Row, Lip and PressBuy then find a
 * kind's row and press its buy button, and Level reads the outcome from the store.
 * UpgradeRuleTests needs no running game: it calls the price and text rules directly.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>The upgrade button, its badge, and buying upgrades in the popup (pressing and holding).</summary>
public sealed class UpgradeTests : ProgressionTest
{
    /// <summary>
    /// Goes by the data a row currently shows, not by its position. Rows without data are passed
    /// over, and First throws when no active row shows the kind.
    /// </summary>
    private UIUpgradePopupItem Row(PASSIVE_TYPE type) =>
        Upgrades.items.First(i => i.GameObject.ActiveSelf && i.data?.skilltype == (int)type);

    /// <summary>
    /// Read from the store rather than from the row, so a purchase counts only once it is saved. A
    /// missing key reads as level 0.
    /// </summary>
    private int Level(PASSIVE_TYPE type) => World.Store.GetInt(PassiveDataStorage.LevelKey((int)type), 0);

    /// <summary>
    /// The balances are set before the popup opens, so its rows first appear with the money the
    /// test wants. Both waits fail with a message when their frame limit runs out, which separates
    /// a failed opening from a failed purchase.
    /// </summary>
    private void Open(double jewel, double gold)
    {
        User.Jewel = jewel;
        User.Gold = gold;
        Assert.True(Host.RunUntil(() => Main.UpgradeButton.Shown, 120), "the upgrade button did not show");
        Host.Step();
        Tap(Main.UpgradeButton);
        Assert.True(Host.RunUntil(() => Upgrades.IsShown && Upgrades.CanPress, 200), "the upgrades did not open");
        Host.Step();
    }

    private void PressBuy(PASSIVE_TYPE type) => Host.Tap(Lip(type).LastScreenRect.Center);

    /// <summary>
    /// Presses aim at the image that receives raycasts, so they pass through hit testing as a
    /// player's press would.
    /// </summary>
    private Image Lip(PASSIVE_TYPE type) => Row(type).BuyButton.GetComponentsInChildren<Image>().First(i => i.RaycastTarget);

    [Theory]
    [InlineData(PASSIVE_TYPE.MONSTER_SLOT)]
    [InlineData(PASSIVE_TYPE.SUMMON_SLOT)]
    [InlineData(PASSIVE_TYPE.MONSTERATK)]
    public void A_bought_upgrade_raises_its_formula_and_takes_its_price_once(PASSIVE_TYPE type)
    {
        Start(Reached(4));
        // Evaluates the live user values at each call; the result from before the purchase
        // therefore has to be kept in a variable.
        double Formula() => type switch
        {
            PASSIVE_TYPE.MONSTER_SLOT => User.GetMaximumAnimalCount(),
            PASSIVE_TYPE.SUMMON_SLOT => User.GetMaximumPurchaseAnimalCount(),
            _ => User.GetAttack(1),
        };
        double before = Formula();
        Open(jewel: 1000, gold: 1000);
        var row = PassiveRows[type];
        // A price type of 1 means jewels, anything else gold. The paying currency must drop by
        // exactly one price and the other must stay at 1000.
        bool jewelPriced = row.priceType == 1;
        Assert.True(Row(type).IsAffordable);

        PressBuy(type);
        Assert.Equal(1, Level(type));
        Assert.Equal(1000 - row.cost, jewelPriced ? User.Jewel : User.Gold);
        Assert.Equal(1000, jewelPriced ? User.Gold : User.Jewel);
        Assert.True(Formula() > before, $"{type}: {Formula()} is not above {before}");
        Assert.Single(Missions, m => m.type == MISSION_TYPE.UPGRADE);
        Assert.Contains("upgrade", Links.Sounds);
        Assert.Equal("Lv.1", Row(type).LevelText.Value);
        // At level 1 the next price is the base cost plus one step.
        Assert.Equal((row.cost + row.costUp).ToString(System.Globalization.CultureInfo.InvariantCulture), Row(type).PriceText.Value);
        if (type == PASSIVE_TYPE.MONSTER_SLOT) Assert.Equal("0/7", Text(Main.TotalMonsterText));
        if (type == PASSIVE_TYPE.SUMMON_SLOT) Assert.EndsWith("/4", Main.StockText.Value);
    }

    [Fact]
    public void An_upgrade_that_cannot_be_paid_is_grey_and_refused_with_a_toast()
    {
        Start(Reached(4));
        // Each balance falls short for one row: 5 jewels against the slot's first price of 10, and
        // 150 gold against the attack upgrade. The same 150 gold still covers the summon speed at
        // 100, so affordability is judged per row.
        Open(jewel: 5, gold: 150);
        Assert.False(Row(PASSIVE_TYPE.MONSTERATK).IsAffordable);
        Assert.False(Row(PASSIVE_TYPE.MONSTER_SLOT).IsAffordable);
        Assert.True(Row(PASSIVE_TYPE.SUMMON_SPEED).IsAffordable);
        PressBuy(PASSIVE_TYPE.MONSTERATK);
        Host.Step();
        Assert.Equal(0, Level(PASSIVE_TYPE.MONSTERATK));
        Assert.Equal(150, User.Gold);
        Assert.True(OnScreen(En("message.notenough.gold")));
        PressBuy(PASSIVE_TYPE.MONSTER_SLOT);
        Host.Step();
        Assert.Equal(5, User.Jewel);
        Assert.True(OnScreen(En("message.notenough.jewel")));
        Assert.DoesNotContain(Missions, m => m.type == MISSION_TYPE.UPGRADE);
    }

    [Theory]
    [InlineData(1000, 10, 675)]    // buys up to the cap (10 + 15 + ... + 55) and shows MAX
    [InlineData(40, 2, 15)]        // buys 10 and 15, then the 20 cannot be paid
    public void Holding_the_buy_button_repeats_until_the_cap_or_the_money_runs_out(double jewel, int levels, double left)
    {
        Start(Reached(4));
        Open(jewel, gold: 0);
        Host.Press(Lip(PASSIVE_TYPE.MONSTER_SLOT).LastScreenRect.Center);
        Assert.Equal(1, Level(PASSIVE_TYPE.MONSTER_SLOT));   // the press buys at once
        Host.RunSeconds(0.3f);
        Assert.Equal(1, Level(PASSIVE_TYPE.MONSTER_SLOT));   // no repeat before the hold delay
        Host.RunSeconds(1.5f);
        Host.Release();
        Assert.Equal(levels, Level(PASSIVE_TYPE.MONSTER_SLOT));
        Assert.Equal(left, User.Jewel);
        Assert.Equal(levels, Missions.Count(m => m.type == MISSION_TYPE.UPGRADE));
        // True only in the case that reaches ten levels. The row then swaps its buy button for the
        // MAX one; after two levels the buy button must still be there.
        bool maxed = levels == PassiveRows[PASSIVE_TYPE.MONSTER_SLOT].maxLevel;
        Assert.Equal(maxed, Row(PASSIVE_TYPE.MONSTER_SLOT).MaxButton.ActiveSelf);
        Assert.Equal(!maxed, Row(PASSIVE_TYPE.MONSTER_SLOT).BuyButton.ActiveSelf);
        Host.RunSeconds(0.5f);
        Assert.Equal(levels, Level(PASSIVE_TYPE.MONSTER_SLOT));   // released: no more
    }

    [Fact]
    public void The_summon_grade_is_locked_below_its_pet_although_its_level_is_below_the_cap()
    {
        Consts.TierUpgrade = 6;   // 7 − 6 − 1 = 0 levels purchasable
        Start(Reached(7));
        Open(jewel: 1000, gold: 0);
        var row = Row(PASSIVE_TYPE.UPGRADESUMMON);
        // With no level purchasable the row shows its lock, and neither MAX nor the buy button may
        // show beside it.
        Assert.True(row.LockGroup.ActiveSelf);
        Assert.False(row.MaxButton.ActiveSelf);
        Assert.False(row.BuyButton.ActiveSelf);
        // The buy button is hidden, so no pointer press can reach it. Calling the handler directly
        // shows that it refuses the purchase by itself.
        row.OnClickBuyBt();
        Assert.Equal(0, Level(PASSIVE_TYPE.UPGRADESUMMON));
        Assert.Equal(1000, User.Jewel);
    }

    [Fact]
    public void The_button_shows_from_its_pet_on_and_its_badge_says_when_an_upgrade_can_be_paid()
    {
        Start(Reached(3, s => s.SetInt("tutorial_missionreward", 1)));
        Host.RunSeconds(1f);
        Assert.False(Main.UpgradeButton.Shown);
        // Raising the pet number is followed by SetMain, which brings the main screen up to date;
        // the button may still need some frames to show.
        User.LastEnabledPetId = 4;
        Main.SetMain();
        Assert.True(Host.RunUntil(() => Main.UpgradeButton.Shown, 120));
        Assert.Contains("tutorial_upgrade", TutorialSteps);

        User.Jewel = 0; User.Gold = 0;
        // The badge is recalculated by hand after each change of balance, so the checks do not
        // depend on when the game would do it.
        Main.CheckMainRedDot();
        Assert.False(Main.UpgradeRedDot.ActiveSelf);
        User.Gold = 100;   // the summon speed costs 100 gold
        Main.CheckMainRedDot();
        Assert.True(Main.UpgradeRedDot.ActiveSelf);
        Assert.False(Main.UpgradeSummonRedDot.ActiveSelf);
    }

    [Fact]
    public void Closing_moves_the_currencies_back_to_the_top_bar()
    {
        Start(Reached(4));
        Open(jewel: 0, gold: 0);
        // One currency display is shared: it hangs under the popup's top while the popup is open
        // and must return to the main top bar, as the same object, once the popup is hidden.
        Assert.Same(Main.PopupTop.Transform, Main.Display.Transform.Parent);
        Tap(Upgrades.CloseButton!);
        Assert.True(Host.RunUntil(() => !Upgrades.IsShown, 120));
        Assert.Same(Main.Top.Transform, Main.Display.Transform.Parent);
    }
}

/// <summary>Prices and value texts of the upgrades.</summary>
public sealed class UpgradeRuleTests
{
    [Theory]
    [InlineData(200, 100, 500.0, 2, 400.0)]     // below the ceiling
    [InlineData(200, 100, 500.0, 10, 500.0)]    // capped
    [InlineData(200, 100, 0.0, 10, 1200.0)]     // no ceiling
    public void The_price_grows_by_its_step_up_to_a_non_zero_ceiling(int cost, int costUp, double maxCost, int level, double price)
    {
        // The price is cost + costup × level, held at maxcost unless that is 0. For level 10 this
        // gives 200 + 1000 = 1200, cut to 500 when the ceiling is 500. The maximum level of 99
        // lies above every level tried.
        var p = new PassiveData { levelupcost = cost, costup = costUp, maxcost = maxCost, maxlevel = 99 };
        Assert.Equal(price, PassiveDataStorage.GetPrice(p, level));
    }

    /// <summary>
    /// Fractions read as percentages (0.15 gives 15%), times as seconds with two decimals, and
    /// counts as plain numbers. Automatic summoning at level 0 has no current interval and reads
    /// "x".
    /// </summary>
    [Theory]
    [InlineData(PASSIVE_TYPE.AUTOSUMMON, 0.0, 0, true, "x")]
    [InlineData(PASSIVE_TYPE.AUTOSUMMON, 30.0, 1, false, "30.00s")]
    [InlineData(PASSIVE_TYPE.MONSTERATK, 0.15, 3, true, "15%")]
    [InlineData(PASSIVE_TYPE.SUMMON_SPEED, 4.5, 1, true, "4.50s")]
    [InlineData(PASSIVE_TYPE.MONSTER_SLOT, 12.0, 2, false, "12")]
    public void Each_kind_reads_its_value_in_its_own_unit(PASSIVE_TYPE type, double value, int level, bool current, string text) =>
        Assert.Equal(text, UIUpgradePopupItem.ValueText(type, value, level, current));
}
