using Kestrel.Engine;
using Kestrel.Game.Tests.Data;
using Kestrel.Library;

namespace Kestrel.Game.Tests.Player;

/// <summary>
/// The equipment rules on a small game: six grades of four sub-grades (item id = (grade − 1) × 4 +
/// sub-grade), three summon levels whose random tables differ, and a sub-grade table 201.
/// </summary>
public sealed class EquipmentTests : PlayerTest
{
    /// <summary>Grade weights of summon level 1 (table 101); level 2 draws only grade 6, level 3 only grade 5.</summary>
    private static readonly (int grade, int weight)[] Level1Grades = { (1, 600), (2, 250), (4, 100), (6, 50) };
    private static readonly (int sub, int weight)[] Subgrades = { (1, 500), (2, 300), (3, 150), (4, 50) };
    private const int Level1Require = 10, Level2Require = 20;
    /// <summary>The one item whose skill is not attack.</summary>
    private const int SpeedItem = 6;

    public EquipmentTests()
    {
        EquipmentRecords.Clear();
        for (int g = 1; g <= 6; g++)
            for (int s = 1; s <= 4; s++)
            {
                int id = Item(g, s);
                EquipmentRecords.Add(Plist.Record(id, Rows.DKEquipment, ("grade", g), ("subgrade", s), ("dkprefab", $"knight_{(id + 1) / 2}"),
                    ("skillid", id == SpeedItem ? (int)PASSIVE_TYPE.MONSTERSPD : UserManager.EquipAttackSkill), ("skillvalue", 0.25 * id)));
            }
        Tables["SummonLevel"] = Plist.Table(
            Plist.Record(1, Rows.SummonLevel, ("level", 1), ("randomid", 101), ("require", Level1Require)),
            Plist.Record(2, Rows.SummonLevel, ("level", 2), ("randomid", 102), ("require", Level2Require)),
            Plist.Record(3, Rows.SummonLevel, ("level", 3), ("randomid", 103), ("require", 1)));
        Tables["RandomTable"] = Plist.File(
            RandomTable(101, Level1Grades) + RandomTable(102, (6, 1)) + RandomTable(103, (5, 1)) + RandomTable(201, Subgrades) +
            RandomTable(2, (1, 1)));
        Consts.SummonEquipOne = 3;
        Consts.SummonEquipOneRJewel = 1;
        Consts.SummonEquipMulti = 11;
        Consts.SummonEquipMultiRJewel = 3;
        Consts.DKUnlockCondition = 20;
    }

    private static int Item(int grade, int sub) => (grade - 1) * 4 + sub;

    private static string RandomTable(int id, params (int reward, int weight)[] entries) =>
        $"<key>{id}</key><array>" + string.Concat(entries.Select(e => Plist.Dict(Rows.RandomEntry, ("rewardid", e.reward), ("prob", e.weight)))) + "</array>";

    /// <summary>The owned list less the first item every new player gets.</summary>
    private static List<int> Drawn(UserManager user) => user.WeaponIDs.Skip(1).ToList();

    // ---- The draw ---------------------------------------------------------------------------

    [Theory]
    [InlineData(false, 5, 4, 3)]
    [InlineData(true, 5, 2, 11)]
    [InlineData(true, 3, 0, 11)]
    public void A_draw_pays_its_price_once_and_adds_exactly_the_items_it_drew(bool multi, int tickets, int left, int count)
    {
        var user = Start();
        user.EquipSummon = tickets;
        int changed = 0;
        void OnChanged() => changed++;
        UserManager.EquipSummonChanged += OnChanged;
        List<DKEquipmentData>? items;
        try { items = user.DrawEquipment(multi); }
        finally { UserManager.EquipSummonChanged -= OnChanged; }

        Assert.NotNull(items);
        Assert.Equal(count, items.Count);
        Assert.Equal(left, user.EquipSummon);
        Assert.Equal(1, changed);
        Assert.Equal(count, user.SummonExp);   // one experience per item
        Assert.Equal(items.Select(i => i.id), Drawn(user));
        // Every drawn item is one of the level's grades.
        Assert.All(items, i => Assert.Contains(i.grade, Level1Grades.Select(g => g.grade)));

        // All of it is in the frame's save, and comes back after a restart.
        Host.Step();
        Assert.Equal(0, Store.PendingCount);
        var ids = user.WeaponIDs.ToList();
        user = Restart();
        Assert.Equal(ids, user.WeaponIDs);
        Assert.Equal((left, count), (user.EquipSummon, user.SummonExp));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void A_draw_the_tickets_do_not_reach_changes_nothing(bool multi, int tickets)
    {
        var user = Start();
        user.EquipSummon = tickets;
        Host.Step();

        Assert.Null(user.DrawEquipment(multi));
        Assert.Equal(tickets, user.EquipSummon);
        Assert.Equal(0, user.SummonExp);
        Assert.Empty(Drawn(user));
        Assert.Equal(0, Store.PendingCount);
    }

    [Fact]
    public void The_tutorial_draw_is_free()
    {
        var user = Start();
        user.EquipSummon = 0;
        var items = user.DrawEquipment(false, free: true);
        Assert.Equal(3, items!.Count);
        Assert.Equal(0, user.EquipSummon);
        Assert.Equal(3, Drawn(user).Count);
    }

    [Fact]
    public void Grades_and_subgrades_follow_the_weights_of_their_tables()
    {
        // 2,000 multi draws of 11: 22,000 items. With p at most 0.6 one standard error is at most
        // 0.0033, so a tolerance of 0.015 (over four standard errors) holds for a fair draw and fails
        // for a table read with its weights shifted by one entry.
        const int draws = 2000;
        const double tolerance = 0.015;
        var user = Start();
        RandomUtility.Seed(Host.World, 20261224);
        user.EquipSummon = draws * 3;
        var items = new List<DKEquipmentData>();
        for (int i = 0; i < draws; i++) items.AddRange(user.DrawEquipment(true)!);
        Assert.Equal(draws * 11, items.Count);
        Assert.Equal(1, user.SummonLevel);   // a draw alone never raises the level: every draw used table 101

        void Check(string what, (int key, int weight)[] table, Func<DKEquipmentData, int> of)
        {
            double total = table.Sum(t => t.weight);
            foreach (var (key, weight) in table)
            {
                double seen = items.Count(i => of(i) == key) / (double)items.Count;
                double expected = weight / total;
                Assert.True(Math.Abs(seen - expected) <= tolerance, $"{what} {key}: drawn {seen:P2} of the time, the table says {expected:P2}");
            }
            Assert.All(items, i => Assert.Contains(of(i), table.Select(t => t.key)));
        }
        Check("grade", Level1Grades, i => i.grade);
        Check("sub-grade", Subgrades, i => i.subgrade);
        // Drawn independently: the rarest pair comes about as often as the product of its chances.
        double pair = items.Count(i => i.grade == 6 && i.subgrade == 4) / (double)items.Count;
        Assert.InRange(pair, 0.05 * 0.05 - 0.0015, 0.05 * 0.05 + 0.0015);
    }

    // ---- The summon level -------------------------------------------------------------------

    [Fact]
    public void The_summon_level_rises_one_step_per_check_and_stops_at_the_last()
    {
        var user = Start();
        user.EquipSummon = 100;
        user.DrawEquipment(false);
        Assert.Equal(0.3f, user.SummonLevelFill(), 5);
        for (int i = 0; i < 4; i++) user.DrawEquipment(true);   // 47 experience
        Assert.Equal((1, 47), (user.SummonLevel, user.SummonExp));

        Assert.True(user.CheckSummonLevelUp());
        Assert.Equal((2, 47 - Level1Require), (user.SummonLevel, user.SummonExp));
        // Level 2 draws from its own table (grade 6 only), chosen before any rise of this draw.
        Assert.All(user.DrawEquipment(false)!, i => Assert.Equal(6, i.grade));
        Assert.Equal(40, user.SummonExp);
        Assert.Equal(1f, user.SummonLevelFill());   // past the requirement: full until the next check

        Assert.True(user.CheckSummonLevelUp());
        // The last level: no experience, and what was left is cleared.
        Assert.Equal((3, 0), (user.SummonLevel, user.SummonExp));
        Assert.False(user.CheckSummonLevelUp());
        Assert.All(user.DrawEquipment(true)!, i => Assert.Equal(5, i.grade));
        Assert.Equal(0, user.SummonExp);
        Assert.Equal(1f, user.SummonLevelFill());
        // Experience stored at the last level (an older save) is put back to 0 by the check.
        user.SummonExp = 7;
        Assert.False(user.CheckSummonLevelUp());
        Assert.Equal((3, 0), (user.SummonLevel, user.SummonExp));
    }

    [Fact]
    public void A_saved_summon_level_past_the_table_draws_from_the_last_level()
    {
        Store.SetInt("summonlevel", 9);
        var user = Start();
        user.EquipSummon = 3;
        var items = user.DrawEquipment(true);
        Assert.NotNull(items);
        Assert.All(items, i => Assert.Equal(5, i.grade));
        Assert.Equal(0, user.SummonExp);
    }

    [Fact]
    public void The_badge_needs_the_unlock_stage_and_a_ticket()
    {
        var user = Start();
        user.EquipSummon = 1;
        user.LastClearStage = 19;
        Assert.False(user.IsDragonKnightUnlocked());
        Assert.False(user.CanDrawEquipment());
        user.LastClearStage = 20;
        Assert.True(user.IsDragonKnightUnlocked());
        Assert.True(user.CanDrawEquipment());
        user.EquipSummon = 0;
        Assert.False(user.CanDrawEquipment());
    }

    // ---- Merge and wear ---------------------------------------------------------------------

    [Theory]
    [InlineData(7, 4, 4, 0)]     // four copies: nothing
    [InlineData(7, 5, 0, 1)]
    [InlineData(7, 12, 2, 2)]    // every full group of five, the remainder stays
    [InlineData(24, 6, 6, 0)]    // the last item has nothing to merge into
    public void Five_copies_merge_into_the_next_item_and_no_fewer(int id, int owned, int left, int made)
    {
        var user = Start();
        for (int i = 0; i < owned; i++) user.AddWeapon(id);
        var next = user.MergeWeapon(id);

        Assert.Equal(made > 0 ? id + 1 : null, next?.id);
        Assert.Equal(left, user.GetWeaponCount(id));
        Assert.Equal(made, id < 24 ? user.GetWeaponCount(id + 1) : 0);
        Host.Step();
        user = Restart();
        Assert.Equal(left, user.GetWeaponCount(id));
        if (id < 24) Assert.Equal(made, user.GetWeaponCount(id + 1));
    }

    [Fact]
    public void Wearing_a_piece_changes_the_attack_at_once_and_merging_it_keeps_it_worn()
    {
        var user = Start();
        double bare = user.GetAttack(1);
        Assert.Equal(2.0, bare);

        Assert.False(user.WearWeapon(4));            // not owned
        Assert.Equal(0, user.EquipWeapon);
        for (int i = 0; i < 5; i++) user.AddWeapon(4);
        Assert.True(user.WearWeapon(4));
        Assert.Equal(4, user.EquipWeapon);
        Assert.Equal(3.0, user.GetAttack(1));        // + 1.0 (item 4's value) to the bonus sum
        Assert.False(user.WearWeapon(4));            // already worn

        // An item of another skill shows its skill but changes no number.
        user.AddWeapon(SpeedItem);
        Assert.True(user.WearWeapon(SpeedItem));
        Assert.Equal(bare, user.GetAttack(1));

        Assert.True(user.WearWeapon(4));
        Assert.Equal(5, user.MergeWeapon(4)!.id);
        Assert.Equal(0, user.GetWeaponCount(4));
        Assert.Equal(4, user.EquipWeapon);
        Assert.Equal(3.0, user.GetAttack(1));
        Host.Step();
        user = Restart();
        Assert.Equal(4, user.EquipWeapon);
        Assert.Equal(4, user.WornWeapon()!.id);
    }
}
