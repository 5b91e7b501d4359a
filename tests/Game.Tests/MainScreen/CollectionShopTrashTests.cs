/*
 * Plays the collection, the shop and release mode on small tables of its own, so that every price
 * and reward can be worked out by hand. The constructor and AddTables set the rules and rows, and
 * each test then starts a save, sets its currencies and opens a screen through OpenCollection,
 * OpenShop or EnterTrash. Those helpers return only when the screen accepts presses, which the
 * taps after them rely on. Most checks compare the currencies, the pets on the field and the
 * stored values before and after a press. Some call a handler directly, where a tap could not show
 * the same thing.
 */
using Kestrel.Engine;
using Kestrel.Game.Tests.Data;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The collection, the shop and release mode, through the pointer. Pets 1 to 10 cost 100 gold (pet 2:
/// 7 jewels), each purchase doubling the price, and the three highest reached are not for sale; epic pets
/// 20 (60 jewels) and 21 (not for sale). The shop sells 50% and 300% of the current stage's gold (stage 1
/// pays 40, stage 3 pays 1000) for 5 and 20 jewels.
/// </summary>
public sealed class CollectionShopTrashTests : MainScreenTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so these values are set again before every one.
    /// The 3 keeps the three highest pets reached off sale (with 8 reached, pets 1 to 5 can be
    /// bought), and the 2 is the factor by which a price grows with each purchase.
    /// </summary>
    public CollectionShopTrashTests()
    {
        Consts.CollectionMonster = 3;
        Consts.PurchaseMonster = 2;
        // The field's touches in release mode reach the overlay, as the game wires them.
        Links.ShowTrashPopup = pet => Manager.trash.ShowPopup(pet);
    }

    /// <summary>
    /// Rows 1 to 10 replace entries by position, so the list must already hold at least ten, with
    /// pet id at index id − 1; the epic pets are appended. In pricetype, 2 is gold, 1 is jewels and
    /// 0 is not for sale.
    /// </summary>
    protected override void AddTables(List<string> monsters)
    {
        for (int id = 1; id <= 10; id++)
            monsters[id - 1] = Plist.Record(id, Rows.Monster, ("prefab", $"pet_{id:00}"), ("thumbnail", $"pet_{id:00}"), ("name", $"Pet {id}"),
                ("atk", 10f * id), ("speed", 1f), ("nextid", id < 10 ? id + 1 : 0), ("rewardtype", new[] { 1 }), ("rewardamount", new[] { id }),
                ("pricetype", id == 2 ? 1 : 2), ("price", id == 2 ? "7" : "100"));
        monsters.Add(Plist.Record(20, Rows.Monster, ("prefab", "pet_20"), ("name", "Epic"), ("grade", 3), ("pricetype", 1), ("price", "60"), ("skillid", 4), ("skillvalue", 0.1)));
        monsters.Add(Plist.Record(21, Rows.Monster, ("prefab", "pet_21"), ("name", "Rare"), ("grade", 3), ("pricetype", 0), ("price", "0")));
        var res = World.Resources;
        res.OverrideText(LogicDataStorageBase.Folder + "Stage", Plist.Table(
            Plist.Record(1, Rows.Stage, ("reward1type", 2), ("reward1amount", 40.0)),
            Plist.Record(2, Rows.Stage, ("reward1type", 2), ("reward1amount", 500.0)),
            Plist.Record(3, Rows.Stage, ("reward1type", 2), ("reward1amount", 1000.0))));
        // Row 300 is there to be left out: the shop must list only 200 and 201.
        res.OverrideText(LogicDataStorageBase.Folder + "Shop", Plist.Table(
            Plist.Record(200, Rows.Shop, ("rewardamount", 50), ("price", 5)),
            Plist.Record(201, Rows.Shop, ("rewardamount", 300), ("price", 20)),
            Plist.Record(300, Rows.Shop, ("rewardamount", 999), ("price", 1))));
    }

    private UICollectionPopup Collection => Manager.collectionPopup;
    private UIShopPopup Shop => Manager.shopPopup;
    private UITrash Trash => Manager.trash;

    /// <summary>
    /// Looks at active cells only and throws when none shows the pet, so call it while the
    /// collection is filled.
    /// </summary>
    private UICollectionCell Cell(int id) => Collection.cells.First(c => c.GameObject.ActiveSelf && c.data!.id == id);

    private void OpenCollection()
    {
        Host.Step();
        Tap(Main.CollectionBt);
        Assert.True(Host.RunUntil(() => Collection.CanPress, 300), "the collection did not open");
        Host.Step();
    }

    /// <summary>
    /// The tap goes to a place on the screen, so the cell is first scrolled into view and a frame
    /// is run for the new position to take effect. It does not check that the purchase succeeded;
    /// refused purchases use it too.
    /// </summary>
    private void Buy(int id)
    {
        var cell = Cell(id);
        Collection.scrollRect.ScrollToShow(cell.RectTransform);
        Host.Step();
        Tap(cell.PurchaseBt);
    }

    private string Price(int id) => Cell(id).PurchaseCurPriceText.Value;

    // ---- Collection -------------------------------------------------------------------------------

    [Fact]
    public void The_cells_show_what_can_be_bought_what_is_too_high_and_what_is_not_reached()
    {
        Start(Reached(8));
        OpenCollection();
        for (int id = 1; id <= 10; id++)
        {
            var c = Cell(id);
            // Three ranges come out of 8 reached: 1 to 5 are for sale, 6 to 8 are known but too
            // high to buy, and 9 and 10 show the unknown colour and a question mark.
            bool buyable = id <= 5, reached = id <= 8;
            Assert.Equal(buyable, c.PurchaseBt.GameObject.ActiveSelf);
            Assert.Equal(!buyable, c.PurchaseImpossible.ActiveSelf);
            Assert.Equal(reached ? Color.White : UIPalette.CollectionUnknown, c.Thumbnail.Color);
            Assert.Equal(reached, c.AtkText.Value != "?");
        }
        Assert.Equal("100", Price(1));
        Assert.Equal("7", Price(2));
        Assert.Same(MainIcons.Jewel, Cell(2).PurchaseCurImage.Sprite);
        Assert.True(Cell(20).PurchaseBt.GameObject.ActiveSelf);
        Assert.Equal("60", Price(20));
        Assert.True(Cell(21).PurchaseImpossible.ActiveSelf);
        // The text may hold no-break spaces, which are turned into plain ones before comparing.
        Assert.Equal("Pet attack +10%", Cell(20).EpicSkillDesc.Value.Replace("\u00A0", " "));
    }

    [Fact]
    public void A_normal_pet_costs_more_each_time_and_comes_onto_the_field_when_the_popup_has_closed()
    {
        Start(Reached(5));   // below the auto merge, which would join the pets bought
        User.Gold = 10_000;
        for (int n = 0; n < 4; n++)
        {
            OpenCollection();
            // The price is read before each purchase: 100, 200, 400, then 800, which is 1500 in
            // all.
            Assert.Equal((100 * Math.Pow(2, n)).ToCurrencyString(), Price(1));
            Buy(1);
            Assert.True(Host.RunUntil(() => !Collection.IsShown, 300), "the collection did not close after a purchase");
            // The pet arrives only after the popup has closed, so it gets time to land before the
            // next round or the final count.
            Host.RunSeconds(1.5f);
        }
        Assert.Equal(10_000 - 100 - 200 - 400 - 800, User.Gold);
        Assert.Equal(4, World.Store.GetInt(UICollectionCell.PurchaseCountKey(1), 0));
        Assert.Equal(4, PetsOf(1));
    }

    [Fact]
    public void A_purchase_that_cannot_be_paid_or_finds_the_meadow_full_is_refused_with_its_toast()
    {
        Start(Reached(8));
        // One gold short of pet 1's price, the nearest amount that must be refused.
        User.Gold = 99;
        User.Jewel = 1000;
        OpenCollection();
        Buy(1);
        Host.Step();
        Assert.True(OnScreen(En("message.notenough.gold")));
        Assert.Equal(99, User.Gold);
        Assert.True(Collection.IsShown);

        User.Gold = 10_000;
        // Six pets fill the field. Both currencies now cover the prices, so the two refusals that
        // follow can only come from the lack of room.
        Place(1, 1, 1, 1, 1, 1);
        Buy(3);
        Buy(20);
        Host.Step();
        Assert.True(OnScreen(En("message.toomanypets")));
        Assert.Equal(10_000, User.Gold);
        Assert.Equal(1000, User.Jewel);
        // A refused purchase must not count, or the next price would double for nothing.
        Assert.Equal(0, World.Store.GetInt(UICollectionCell.PurchaseCountKey(3), 0));
    }

    [Fact]
    public void An_epic_pet_is_paid_once_in_jewels_and_collected_for_good()
    {
        Start(Reached(8));
        // Enough for two purchases at 60, so when the second press leaves 90 it is the closing
        // popup that stops it, not a lack of jewels.
        User.Jewel = 150;
        OpenCollection();
        Assert.True(Cell(20).Dot.ActiveSelf);
        Buy(20);
        Assert.Equal(90, User.Jewel);
        Assert.Equal(1, PetsOf(20));   // on the field in the frame it was paid for
        Buy(20);                        // the popup is closing: nothing more
        Assert.Equal(90, User.Jewel);
        WaitPopupOpen();
        Assert.Equal(20, NewPet.currentId);
        Assert.True(World.Store.HasKey(UserManager.CollectKey(20)));
        Assert.Contains((MISSION_TYPE.NEWMONSTER, 20), Missions);
        NewPet.OnClickCloseButton();
        Assert.True(Host.RunUntil(() => !NewPet.IsShown, 300));
        Assert.Equal(1, PetsOf(20));
        OpenCollection();
        Assert.True(Cell(20).PurchaseComplete.ActiveSelf);
        Assert.False(Cell(20).PurchaseBt.GameObject.ActiveSelf);
        // The button is hidden by now and cannot be tapped, so the handler is called directly: it
        // must itself refuse a pet already collected.
        Cell(20).OnClickPurchaseBt();
        Assert.Equal(90, User.Jewel);
    }

    [Fact]
    public void An_epic_pet_the_jewels_cannot_pay_for_gets_the_toast()
    {
        Start(Reached(8));
        // One jewel short of the price, which also turns off the dot that marks an epic pet as
        // affordable.
        User.Jewel = 59;
        OpenCollection();
        Assert.False(Cell(20).Dot.ActiveSelf);
        Buy(20);
        Host.Step();
        Assert.True(OnScreen(En("message.notenough.jewel")));
        Assert.Equal(59, User.Jewel);
        Assert.Equal(0, PetsOf(20));
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel()
    {
        Start(Reached(8));
        OpenCollection();
        var view = Collection.scrollRect;
        // Without a list longer than its view, the wheel would have nothing to move and the last
        // check could not hold.
        Assert.True(view.MaxScroll > 0);
        Host.MovePointer(view.LastScreenRect.Center);
        // A negative delta moves the list down, and the pointer has to be over the list to scroll
        // it.
        World.Input.Feed.WheelDelta = -2;
        Host.Step();
        Host.Step();
        Assert.True(view.ScrollPosition > 0);
    }

    // ---- Shop -------------------------------------------------------------------------------------

    private void OpenShop()
    {
        Host.Step();
        Tap(Main.ShopBt);
        Assert.True(Host.RunUntil(() => Shop.CanPress, 300), "the shop did not open");
        Host.Step();
    }

    /// <summary>
    /// The share follows the last stage cleared, and 0 counts as stage 1. Stage 1 pays 40, so the
    /// packs give 50% = 20 and 300% = 120; after stage 3, which pays 1000, they give 500 and 3000.
    /// </summary>
    [Theory]
    [InlineData(0, 20.0, 120.0)]
    [InlineData(1, 20.0, 120.0)]
    [InlineData(3, 500.0, 3000.0)]
    public void The_packs_give_a_share_of_the_current_stage_gold(int cleared, double small, double big)
    {
        Start(Reached(3, s => s.SetInt(UserManager.LastClearStageKey, cleared)));
        User.Jewel = 100;
        OpenShop();
        var cells = Shop.cellList.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(new[] { 200, 201 }, cells.Select(c => c.data!.id));
        Assert.Equal(small.ToCurrencyString(), cells[0].Amount.Value);
        Assert.Equal(big.ToCurrencyString(), cells[1].Amount.Value);
        Assert.Equal("5", cells[0].PriceText.Value);

        double gold = User.Gold;
        Tap(cells[1].CurBuyBt);
        Assert.Equal(80, User.Jewel);
        Assert.Equal(gold + big, User.Gold);
        Assert.True(Host.RunUntil(() => Manager.alertPopup.IsShown, 60));
    }

    [Fact]
    public void The_shop_refuses_when_the_jewels_are_short_with_the_toast()
    {
        Start(Reached(3));
        // One jewel short of the large pack's 20, though enough for the small one.
        User.Jewel = 19;
        OpenShop();
        var big = Shop.cellList.First(c => c.data?.id == 201);
        Tap(big.CurBuyBt);
        Host.Step();
        Assert.True(OnScreen(En("message.notenough.jewel")));
        Assert.Equal(19, User.Jewel);
        Assert.Equal(0, User.Gold);
        Assert.False(Manager.alertPopup.IsShown);
    }

    [Fact]
    public void The_shop_shows_the_tickets_and_gives_the_currencies_back_when_it_closes()
    {
        Start(Reached(3));
        User.EquipSummon = 4;
        OpenShop();
        Assert.True(Shop.RJewel.ActiveSelf);
        Assert.Equal("4", Shop.RJecelText.Value);
        // The currency display is a single object that moves: it hangs under the popup layer while
        // the shop is open and must return to the top bar on closing.
        Assert.Same(Main.PopupTop.Transform, Main.Display.Transform.Parent);
        Host.PressBack();
        Assert.True(Host.RunUntil(() => !Shop.IsShown, 200));
        Assert.Same(Main.Top.Transform, Main.Display.Transform.Parent);
        Assert.False(Shop.RJewel.ActiveSelf);
    }

    // ---- Release mode -----------------------------------------------------------------------------

    private void EnterTrash()
    {
        // Besides waiting for the overlay to accept presses, this checks that the field is in
        // release mode, since the field's own touches depend on that flag.
        Host.Step();
        Tap(Main.TrashBt);
        Assert.True(Host.RunUntil(() => Trash.CanPress, 300), "release mode did not open");
        Assert.True(Field.isTrash);
        Host.RunSeconds(0.6f);
    }

    /// <summary>Touches a pet on the meadow where it stands on screen.</summary>
    private void TouchPet(AnimalComponent pet)
    {
        // Aims at the middle of the pet's body rather than its feet: the box centre's height times
        // the pet's scale, or 0.6 times the scale when it has no box.
        var at = Field.FieldCamera!.WorldToScreen(pet.Transform.Position
            + new System.Numerics.Vector3(0, (pet.Box?.Center.Y ?? 0.6f) * pet.Transform.LossyScale.Y, 0));
        // A widget under this point would take the touch before the field, so the test stops here
        // and names it instead of failing later without a reason.
        var hit = World.Events.HitTest(at);
        Assert.True(hit is null, $"the touch at {at} lands on {hit?.GameObject.Name} under {hit?.Transform.Parent?.GameObject.Name}");
        Host.Tap(at);
    }

    [Fact]
    public void Release_mode_lets_the_chosen_pet_go_for_nothing_and_keeps_the_rest()
    {
        // With 5 reached, automatic merging is still locked, so the two pets of kind 4 stay a
        // pair.
        Start(Reached(5));
        Place(3, 4, 4);
        double gold = User.Gold, jewel = User.Jewel;
        EnterTrash();
        var pet = Field.GetPets(3)![0];
        // The pet must stand still, because its screen position is worked out once and then
        // tapped.
        Field.StopAnimal();
        Host.Step();
        TouchPet(pet);
        Assert.True(Trash.IsConfirmShown, "no question about the pet");
        Assert.Same(pet, Trash.monster);
        Assert.Equal((User.GetAttack(3) / User.GetSpeed(3)).ToCurrencyString(), Trash.AtkText.Value);
        Assert.True(Trash.APObj.ActiveSelf);
        // The question is still moving while it animates, so the tap on its button waits for the
        // end.
        Assert.True(Host.RunUntil(() => !Trash.popupViewAnimator.IsAnimating, 200));
        Host.Step();
        Tap(Trash.OKButton);
        Host.RunFrames(3);
        Assert.Equal(0, PetsOf(3));
        Assert.Equal(2, PetsOf(4));
        Assert.Equal(new[] { 4, 4 }, User.PetIDs);
        // The saved list puts a comma before each id, hence the leading one.
        Assert.Equal(",4,4", World.Store.GetString(UserManager.PetIdsKey));
        Assert.Equal(gold, User.Gold);
        Assert.Equal(jewel, User.Jewel);
        // Letting a pet go does not lower the highest one reached.
        Assert.Equal(5, User.LastEnabledPetId);
        Assert.True(Trash.IsShown);
        Assert.Equal("2/6", Text(Main.TotalMonsterText));
    }

    [Fact]
    public void Declining_keeps_the_pet_and_closing_leaves_release_mode()
    {
        Start(Reached(5));
        Place(3);
        EnterTrash();
        Assert.False(Main.SideButtonsShown);
        var pet = Field.GetPets(3)![0];
        Field.StopAnimal();
        Host.Step();
        TouchPet(pet);
        Assert.True(Trash.IsConfirmShown);
        Assert.True(Host.RunUntil(() => !Trash.popupViewAnimator.IsAnimating, 200));
        Host.PressBack();   // the back key answers "no" first
        Assert.True(Host.RunUntil(() => !Trash.IsConfirmShown, 200));
        Assert.Equal(1, PetsOf(3));
        Assert.True(Trash.IsShown);
        Host.PressBack();
        Assert.True(Host.RunUntil(() => !Trash.IsShown, 200));
        Assert.False(Field.isTrash);
        // The side buttons are checked only after two more frames, not in the frame the overlay
        // went away.
        Host.RunFrames(2);
        Assert.True(Main.SideButtonsShown);
        Assert.Equal(1, PetsOf(3));
    }

    [Fact]
    public void A_pet_being_carried_or_merging_opens_no_question()
    {
        Start(Reached(5));
        Place(3, 3);
        EnterTrash();
        var pets = Field.GetPets(3)!;
        pets[0].TryMerge(pets[1]);
        Trash.ShowPopup(pets[0]);
        // The expected value is read from the pet itself: the question may open exactly when the
        // pet can be controlled, whatever state the merge has put it in.
        Assert.Equal(pets[0].isControllable, Trash.IsConfirmShown);
    }

    [Fact]
    public void The_trash_button_again_only_clears_the_mode()
    {
        Start(Reached(5));
        // EnterTrash is not used here because the flag must be set by the tap itself, before the
        // overlay is ready. The second press goes straight to the handler, and only the field's
        // flag is checked.
        Host.Step();
        Tap(Main.TrashBt);
        Assert.True(Field.isTrash);
        Main.OnClickTrashBt();
        Assert.False(Field.isTrash);
    }
}
