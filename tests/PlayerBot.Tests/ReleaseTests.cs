using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.PlayerBot.Tests;

/// <summary>
/// The bot's release decisions on a meadow the test lays out: after a short session (through the tutorial,
/// release mode open) the game is started again on the bot's save and the field arranged.
/// </summary>
public sealed class ReleaseTests
{
    private static Bot Played()
    {
        var bot = new Bot(new BotSettings { Seed = 3, Ranking = false, CheckRestart = false }, Bot.FindAssets());
        bot.PlaySession(25 * 60);
        Assert.Empty(bot.Record.Faults);
        return bot;
    }

    private static List<AnimalComponent> Pets(RavuDivAnimalSystem field) =>
        field.animals.SelectMany(kv => kv.Value).Where(p => p.IsAlive).ToList();

    private static void WaitFor(Bot bot, Func<bool> condition)
    {
        for (int i = 0; i < 40 && !condition(); i++) bot.Wait(0.25);
        Assert.True(condition(), "the game never came to the state the test waits for");
    }

    /// <summary>The game open again on the bot's save, once no popup is shown or waits to open.</summary>
    private static (World World, RavuDivAnimalSystem Field, UserManager User, UIManager Ui) OpenAtRest(Bot bot)
    {
        var world = bot.OpenGame();
        var field = RavuDivAnimalSystem.In(world);
        var user = UserManager.In(world);
        var ui = UIManager.In(world);
        WaitFor(bot, () => !ui.IsPopupOpended() && !ui.IsWaitPopup());
        return (world, field, user, ui);
    }

    [Fact]
    public void A_touch_that_lands_on_an_epic_pet_standing_over_the_lowest_one_is_answered_no_and_the_lowest_goes()
    {
        using var bot = Played();
        var (world, field, user, ui) = OpenAtRest(bot);
        Assert.True(ui.uiMain.TrashBt.Shown && !ui.uiMain.TrashBt.IsLocked, "release mode is not open after the session");

        var epicData = LogicDataManager.In(world).MonsterDataStorage.GetMonsterDataList(3)[0];
        var epic = field.SummonAnimalNoEvent(epicData.id, false);
        Assert.NotNull(epic);
        WaitFor(bot, () => epic!.isControllable);
        var lowest = Pets(field).Where(p => p.data is { grade: not 3 }).MinBy(p => p.ID)!;
        int lowestBefore = user.PetIDs.Count(id => id == lowest.ID);
        int released = bot.Record.Used.GetValueOrDefault("release a pet"), refused = bot.Record.Used.GetValueOrDefault("release: another pet asked about, kept");

        ui.uiMain.OnClickTrashBt();
        WaitFor(bot, () => ui.trash.CanPress);
        // The epic pet stands between the camera and the lowest pet, where a touch on the lowest lands.
        var camera = field.FieldCamera!;
        var target = lowest.Transform.Position;
        var toCamera = Vector3.Normalize(camera.Transform.Position - target);
        epic!.Transform.Position = target + toCamera * 1.2f;

        bot.LetGoInReleaseMode(lowest);

        Assert.Contains(epicData.id, user.PetIDs);
        Assert.Equal(lowestBefore - 1, user.PetIDs.Count(id => id == lowest.ID));
        Assert.True(bot.Record.Used.GetValueOrDefault("release: another pet asked about, kept") > refused,
            "the touch on the lowest pet did not land on the epic pet: the layout does not show the fault");
        Assert.Equal(released + 1, bot.Record.Used.GetValueOrDefault("release a pet"));
        Assert.False(ui.trash.IsShown);
        bot.Look();
        Assert.Empty(bot.Record.Faults);
        bot.CloseGame();
    }

    [Fact]
    public void An_epic_pet_gone_from_the_meadow_is_a_fault_of_the_run()
    {
        using var bot = new Bot(new BotSettings { Seed = 1, Ranking = false, CheckRestart = false }, Bot.FindAssets());
        var world = bot.OpenGame();
        var field = RavuDivAnimalSystem.In(world);
        bot.Wait(1);
        var epic = field.SummonAnimalNoEvent(LogicDataManager.In(world).MonsterDataStorage.GetMonsterDataList(3)[0].id, false)!;
        bot.Look();
        Assert.Empty(bot.Record.Faults);

        field.RemoveAnimal(epic, true);
        bot.Look();

        Assert.Contains(bot.Record.Faults, f => f.Contains("an epic pet was let go", StringComparison.Ordinal));
        bot.CloseGame();
    }

    [Fact]
    public void A_full_meadow_of_top_pets_and_a_single_the_summons_cannot_reach_keeps_its_pets_and_fights_the_next_stage()
    {
        using var bot = Played();
        var (world, field, user, ui) = OpenAtRest(bot);

        // Pets that never merge (the last of the chain) and one pet two grades above the summons: a summon
        // into its place would stand alone, and the next full meadow would let that summon go, and so on.
        var monsters = LogicDataManager.In(world).MonsterDataStorage;
        int top = monsters.GetLastMonster()!.id;
        int single = UIMain.SummonLevel + 2;
        Assert.True(single < top);
        field.RemoveAllAnimals();
        field.SummonAnimalNoEvent(single, false);
        while (user.PetIDs.Count < user.GetMaximumAnimalCount()) field.SummonAnimalNoEvent(top, false);
        WaitFor(bot, () => Pets(field).All(p => p.isControllable) && user.PurchaseAnimalCount > 0);
        int stagesBefore = bot.Record.Used.GetValueOrDefault("stage"), released = bot.Record.Used.GetValueOrDefault("release a pet");

        for (int i = 0; i < 20 && bot.Record.Used.GetValueOrDefault("stage") == stagesBefore; i++)
        {
            bot.Look();
            bot.Wait(1);
        }

        Assert.Contains(single, user.PetIDs);
        Assert.Equal(released, bot.Record.Used.GetValueOrDefault("release a pet"));
        Assert.True(bot.Record.Used.GetValueOrDefault("stage") > stagesBefore, "the next stage was not fought on a meadow of top pets");
        Assert.Empty(bot.Record.Faults);
        bot.CloseGame();
    }

    [Fact]
    public void A_full_meadow_where_the_summons_no_longer_climb_lets_its_lowest_pet_go_for_a_pet_for_sale_that_pairs_with_one_on_it()
    {
        using var bot = Played();
        var (world, field, user, ui) = OpenAtRest(bot);
        // The upgrade button comes with the bottom bar.
        WaitFor(bot, () => ui.uiMain.UpgradeButton.Shown);

        // Every gold upgrade bought, the gold for the pet and no jewels (no epic pet to buy).
        var data = LogicDataManager.In(world);
        foreach (var (_, d) in data.PassiveDataStorage.passiveDataDic)
            if (d.pricetype == 2) world.Store.SetInt(PassiveDataStorage.LevelKey(d.skilltype), d.maxlevel);
        // The highest pet for sale, one of it on the meadow, a lower pet, and one pet of each kind above it
        // and the epic pets up to the meadow's size: no pair.
        var consts = ConstValueObject.Instance!;
        int lep = user.LastEnabledPetId, forSale = lep - consts.CollectionMonster, lower = forSale - 2;
        user.Gold = 10 * UICollectionCell.CurrentPrice(data.MonsterDataStorage.GetMonsterData(forSale)!,
            world.Store.GetInt(UICollectionCell.PurchaseCountKey(forSale), 0), consts.PurchaseMonster);
        user.Jewel = 0;
        // The auto summon bought and due: it takes the first place that comes free while no popup is open.
        world.Store.SetInt(PassiveDataStorage.LevelKey((int)PASSIVE_TYPE.AUTOSUMMON), 1);
        user.AutoSummonRemainTime = 0;
        var fill = Enumerable.Range(lower + 1, lep - lower).Where(id => id != forSale)
            .Concat(data.MonsterDataStorage.GetMonsterDataList(3).Select(d => d.id))
            .Concat(Enumerable.Range(lep + 1, data.MonsterDataStorage.GetLastMonster()!.id - lep - 1)).ToList();
        field.RemoveAllAnimals();
        field.SummonAnimalNoEvent(lower, false);
        field.SummonAnimalNoEvent(forSale, false);
        // (Two of the epic pets widen the meadow.)
        for (int i = 0; i < fill.Count && user.PetIDs.Count < user.GetMaximumAnimalCount(); i++) field.SummonAnimalNoEvent(fill[i], false);
        Assert.Equal(user.GetMaximumAnimalCount(), user.PetIDs.Count);
        WaitFor(bot, () => Pets(field).All(p => p.isControllable));
        int bought = bot.Record.Used.GetValueOrDefault("collection: pet bought"), released = bot.Record.Used.GetValueOrDefault("release a pet");
        Assert.Equal(0, user.AutoSummonRemainTime);

        bot.VisitUpgradesAndShops();

        Assert.Equal(bought + 1, bot.Record.Used.GetValueOrDefault("collection: pet bought"));
        // The lower pet, then the auto summon that took its place the moment release mode closed.
        Assert.Equal(released + 2, bot.Record.Used.GetValueOrDefault("release a pet"));
        Assert.DoesNotContain(lower, user.PetIDs);
        // The pet bought and the one it was bought for merge.
        WaitFor(bot, () => !user.PetIDs.Contains(forSale));
        Assert.Empty(bot.Record.Faults);
        bot.CloseGame();
    }
}

/// <summary>The report's rows come from the bot's samples, a minute of play apart.</summary>
public sealed class SampleTests
{
    [Fact]
    public void Clearing_the_last_stage_is_sampled_at_once_so_the_report_has_its_row_even_when_the_run_stops_within_the_minute()
    {
        using var bot = new Bot(new BotSettings { Seed = 2, Ranking = false, CheckRestart = false }, Bot.FindAssets());
        var world = bot.OpenGame();
        bot.Wait(1);
        int samples = bot.Record.Samples.Count;
        Assert.True(samples > 0);
        int last = bot.LastStage;
        Assert.True(last > 1);
        // The clear as the stage's reward leaves it: the highest stage cleared in the profile.
        UserManager.In(world).LastClearStage = last;
        bot.Wait(1);

        Assert.Equal(samples + 1, bot.Record.Samples.Count);
        Assert.Equal(last, bot.Record.Samples[^1].Stage);
        bot.Wait(1);
        Assert.Equal(samples + 1, bot.Record.Samples.Count);
        var table = BalanceReport.Table(bot.Record, new BotSettings { Seed = 2 }, "test");
        Assert.Contains($"\n| {last} | ", table);
        bot.CloseGame();
    }
}
