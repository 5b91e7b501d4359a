/*
 * Builds the game's data tables in memory as nested PDict records, ready to be written out under
 * "Logic/". Files() is the entry point: it calls one builder method per table and returns the
 * results keyed by resource name. Fixed numbers come from Balance and Names, while boss hit
 * points, pet prices and the mission chain come from a Model whose Run() must have finished first.
 * Tables refer to one another by number, so the id helpers at the top are shared by the builders
 * that write a record and those that point to it. Handoff calls several builders again to collect
 * the text keys they name.
 */
using System.Globalization;
using System.Reflection;
using Kestrel.Game;
using static Kestrel.Balance.Balance;

namespace Kestrel.Balance;

/// <summary>Turns the balancing source and the expected player's run into the data files.</summary>
public sealed class Content
{
    // Monster ids: the chain from 1, epic pets from 101, bosses from 201 (in the art catalog's order).
    public const int EpicFirstId = 101;
    /// <summary>
    /// Monster() gives the three kinds of monster separate id ranges, which stay apart while the
    /// chain and the epic list have at most 100 entries each.
    /// </summary>
    public const int BossFirstId = 201;
    /// <summary>
    /// BossIndex has to give the zero-based position in Names.Boss, because Monster() numbers the
    /// boss records by that position. Index 0 becomes id 201.
    /// </summary>
    public static int BossId(string template) => BossFirstId + Names.BossIndex(template);
    /// <summary>
    /// Stages count from 1, hence the n - 1: the first StagesPerBand stages share entry 0. Stages
    /// past the end of the list keep the last boss instead of running off the array.
    /// </summary>
    public static int StageBossId(int n) => BossId(StageBosses[Math.Min((n - 1) / StagesPerBand, StageBosses.Length - 1)]);
    /// <summary>
    /// Dungeon types count from 1, so type 1 takes the first keeper; a type of 0 would index before
    /// the array and throw.
    /// </summary>
    public static int DungeonBossId(int type) => BossId(DungeonKeepers[type - 1]);
    /// <summary>
    /// A trial boss stays for 30 levels: levels 1 to 30 use entry 0, level 31 moves on to entry 1,
    /// and the last entry serves all levels beyond the list.
    /// </summary>
    public static int TrialBossId(int level) => BossId(TrialBosses[Math.Min((level - 1) / 30, TrialBosses.Length - 1)]);
    /// <summary>The knight look of an item: two sub-grades share one look.</summary>
    public static CreatureName KnightLook(int grade, int sub) => Names.Knight[Math.Min((grade - 1) * 2 + (sub - 1) / 2, Names.Knight.Length - 1)];
    /// <summary>
    /// Numbers the items without gaps from 1, sub-grade by sub-grade within a grade. Model.Draw
    /// indexes its owned items by the same formula and reverses it to find the best weapon, so a
    /// change here must be made there too.
    /// </summary>
    public static int EquipId(int grade, int sub) => (grade - 1) * EquipSubgrades + sub;

    /// <summary>
    /// Must have been run already: the constructor of Model sets up the pace alone, so before Run()
    /// the hit points are still 0 and the mission list is empty.
    /// </summary>
    private readonly Model m;
    public Content(Model model) => m = model;

    /// <summary>Every data file by its resource name under "Logic/" (assets under "Logic/Assets/").</summary>
    public SortedDictionary<string, PDict> Files()
    {
        // Ordinal comparison fixes the order of the files regardless of the machine's culture. The
        // builders run anew on each call, so the tables returned are fresh objects.
        var f = new SortedDictionary<string, PDict>(StringComparer.Ordinal)
        {
            ["Monster"] = Monster(), ["Stage"] = Stage(), ["UserLevel"] = UserLevel(), ["Skill"] = Skill(), ["Mission"] = Mission(),
            ["Shop"] = Shop(), ["Attendance"] = Attendance(), ["Dungeon"] = Dungeon(), ["DragonTrials"] = DragonTrials(),
            ["DKEquipment"] = Equipment(), ["SummonLevel"] = SummonLevel(), ["Growth"] = Growth(), ["DailyReward"] = DailyReward(),
            ["ADReward"] = ADReward(), ["Passive"] = Passive(), ["RandomTable"] = RandomTable(), ["Animal"] = Animal(),
            ["GlobalValue"] = GlobalValue(),
            ["Assets/ConstValues"] = ConstValues(), ["Assets/RewardsObject"] = RewardsAsset(), ["Assets/AnimalListObject"] = AnimalList(),
        };
        return f;
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Compact notation drops digits. Model.Rounded sends boss hit points through the same
    /// conversion before using them, so the simulated player meets the bosses the data file
    /// describes.
    /// </summary>
    private static string Cur(double x) => x.ToCurrencyString();

    // ---- Monsters ------------------------------------------------------------------------------------

    private double PetPrice(int k)
    {
        // Model.Discover sets the price of pet k when pet k + CollectionMonster first appears, so
        // the pets at the top of the chain still hold 0 after a full run.
        if (m.PetPrice[k] > 0) return m.PetPrice[k];
        // Pets the expected player never buys: continue the last known price by the attack ratio.
        int j = k;
        while (j > 1 && m.PetPrice[j] == 0) j--;
        // The walk back stops at pet 1 even if that has no price either; the price then starts
        // from the first stage's gold.
        double basePrice = m.PetPrice[j] > 0 ? m.PetPrice[j] : StageGold(1) * PetPriceInStageGold;
        // Grows by half per step above the known pet. If pet 8 costs 1000 and pets 9 and 10 have
        // no price, pet 10 gets 1000 × 1.5² = 2250.
        return Math.Round(basePrice * Math.Pow(1.5, k - j));
    }

    /// <summary>
    /// Gives chain pets, epics and bosses the same set of fields. The two reward arrays pair up by
    /// position and must be equally long. Price type 1 is paid in jewel and 2 in gold, as in
    /// Model.Spend. Handoff reads "skillid" back with a cast from object to int, so it has to
    /// remain an int.
    /// </summary>
    private static PDict MonsterRecord(CreatureName n, int grade, float atk, float speed, int skill, double skillValue, int next,
        int[] rewardTypes, int[] rewardAmounts, int priceType, double price, int projectile) => new()
    {
        { "prefab", n.Template }, { "thumbnail", n.Thumbnail }, { "scale", n.Scale }, { "ypos", n.YPos },
        { "fly", n.Flies ? 1 : 0 }, { "name", n.DisplayName }, { "grade", grade }, { "atk", atk }, { "speed", speed },
        { "skillid", skill }, { "skillvalue", skillValue }, { "nextid", next }, { "rewardtype", rewardTypes }, { "rewardamount", rewardAmounts },
        { "pricetype", priceType }, { "price", Cur(price) }, { "projectile", projectile }, { "pluspricetype", 0 }, { "plusprice", 0 },
    };

    public PDict Monster()
    {
        var d = new PDict();
        for (int k = 1; k <= ChainLength; k++)
        {
            // A pet without special summons gets a single reward entry instead of a second one
            // with amount 0; types and amounts test the same condition to stay aligned.
            int sp = DiscoverySpecialSummons(k);
            var types = sp > 0 ? new[] { (int)REWARD_TYPE.JEWEL, (int)REWARD_TYPE.SPECIALSUMMON } : new[] { (int)REWARD_TYPE.JEWEL };
            var amounts = sp > 0 ? new[] { DiscoveryJewel(k), sp } : new[] { DiscoveryJewel(k) };
            // "nextid" is the pet that a merge of two yields; the last pet has 0, which ends the
            // chain. Names.Chain counts from 0 and ids from 1, hence k - 1.
            d.Add(Id(k), MonsterRecord(Names.Chain[k - 1], 1, PetAttack(k), PetInterval(k), 0, 0.0, k < ChainLength ? k + 1 : 0,
                types, amounts, 2, PetPrice(k), PetProjectile(k)));
        }
        for (int e = 0; e < Epics.Length; e++)
        {
            var ep = Epics[e];
            // An epic has no attack figure of its own: it borrows that of a chain pet, as
            // Model.Dps does when it counts the field. Names.Epic must list the epics in the order
            // of Epics. The discovery jewels rise by 5 per epic: 20, 25, 30.
            d.Add(Id(EpicFirstId + e), MonsterRecord(Names.Epic[e], 3, PetAttack(ep.AttackAsChainPet), 1.0f, (int)ep.Skill, ep.Value, 0,
                new[] { (int)REWARD_TYPE.JEWEL }, new[] { 20 + 5 * e }, 1, ep.JewelPrice, 6));
        }
        // Bosses carry no attack, price or rewards here; what beating one pays stands in the stage
        // and dungeon tables.
        for (int b = 0; b < Names.Boss.Length; b++)
            d.Add(Id(BossFirstId + b), MonsterRecord(Names.Boss[b], 5, 0f, 1.5f, 0, 0.0, 0, Array.Empty<int>(), Array.Empty<int>(), 0, 0, 1));
        return d;
    }

    // ---- Battles -------------------------------------------------------------------------------------

    public PDict Stage()
    {
        var d = new PDict();
        for (int n = 1; n <= StageCount; n++)
        {
            // Zero-based group of stages. Backgrounds start again from 1 after MapCount bands,
            // whereas the bosses in StageBossId stop at the last one.
            int band = (n - 1) / StagesPerBand;
            var r = new PDict
            {
                { "bossid", StageBossId(n) }, { "bosshp", Cur(m.StageHp[n]) }, { "time", StageTime(n) },
                { "background", band % MapCount + 1 }, { "bossscale", StageBossScale(n) },
                { "reward1type", (int)REWARD_TYPE.GOLD }, { "reward1amount", StageGold(n) },
                { "reward2type", (int)REWARD_TYPE.JEWEL }, { "reward2amount", StageJewel(n) },
            };
            // An empty slot is written as type 0 with no amount, so the type field exists for all
            // three slots.
            if (StageExtra(n) is { } extra) { r.Add("reward3type", (int)extra.type); r.Add("reward3amount", extra.amount); }
            else r.Add("reward3type", 0);
            // The fail slots are what a lost fight offers: extra seconds first, then a share of
            // the gold that the stage pays for a win.
            r.Add("fail1type", (int)REWARD_TYPE.INGAMETIME); r.Add("fail1amount", (double)ContinueSeconds(n));
            r.Add("fail2type", (int)REWARD_TYPE.GOLD); r.Add("fail2amount", Math.Round(StageGold(n) * FailGoldShare));
            r.Add("fail3type", 0);
            d.Add(Id(n), r);
        }
        return d;
    }

    public PDict Dungeon()
    {
        var d = new PDict();
        // Ids are the type times 100 plus the level, so level 7 of type 2 is 207; more than 100
        // levels would run into the next type. The three types share one ladder of hit points.
        // Model.DefineLadders sets a level's hit points as what remains after the earlier levels,
        // since RunDungeons fights them in a row within one time limit.
        foreach (int type in new[] { (int)DUNGEON_TYPE.JEWEL, (int)DUNGEON_TYPE.GOLD, (int)DUNGEON_TYPE.SUMMON })
            for (int k = 1; k <= DungeonLevels; k++)
                d.Add(Id(type * 100 + k), new PDict
                {
                    { "type", type }, { "stage", k }, { "bossid", DungeonBossId(type) }, { "bosshp", Cur(m.DungeonHp[k]) },
                    { "bossscale", MathF.Round(1.0f + 0.02f * (k - 1), 2) }, { "background", type }, { "rewardtype", type },
                    { "rewardamount", (float)Model.DungeonReward(type, k) },
                });
        return d;
    }

    /// <summary>
    /// Scale and background follow blocks of 20 levels while the boss changes every 30. The scale
    /// grows from 1.00 at level 1 to 1.38 at level 20 and falls back to 1.00 at level 21. "skillid"
    /// is a passive type, so Handoff looks up its text with PassiveDescKey.
    /// </summary>
    public PDict DragonTrials()
    {
        var d = new PDict();
        for (int k = 1; k <= TrialLevels; k++)
            d.Add(Id(k), new PDict
            {
                { "level", k }, { "bossid", TrialBossId(k) }, { "bosshp", Cur(m.TrialHp[k]) }, { "bossscale", MathF.Round(1.0f + 0.02f * ((k - 1) % 20), 2) },
                { "background", (k - 1) / 20 % MapCount + 1 }, { "time", TrialTime(k) }, { "skillid", (int)TrialSkill }, { "skillvalue", TrialSkillValue(k) },
            });
        return d;
    }

    public PDict Skill()
    {
        var d = new PDict();
        // The id is the epic's position from 1, not its skill type. Two epics with the same skill
        // get a record each but share one description key.
        for (int e = 0; e < Epics.Length; e++)
            d.Add(Id(e + 1), new PDict { { "type", (int)Epics[e].Skill }, { "desc", SkillDescKey((int)Epics[e].Skill) }, { "value", Epics[e].Value } });
        return d;
    }

    /// <summary>
    /// Handoff.BagKeys builds the key from this same method for monsters, and Write looks it up in
    /// Texts.Bag. Changing the pattern without renaming the texts there makes Write report them as
    /// missing.
    /// </summary>
    public static string SkillDescKey(int type) => $"skill_{type}_desc";
    public static string PassiveDescKey(int type) => $"passive_{type}_desc";
    /// <summary>
    /// The key is derived from the enum member's name, so NEWMONSTER gives "mission.newmonster" and
    /// renaming the member changes the key. Invariant lower case avoids culture rules such as the
    /// Turkish i.
    /// </summary>
    public static string MissionDescKey(MISSION_TYPE type) => "mission." + type.ToString().ToLowerInvariant();

    // ---- Progression ---------------------------------------------------------------------------------

    private static void Slots(PDict r, string prefix, params (REWARD_TYPE type, int amount)[] rewards)
    {
        int slot = 1;
        foreach (var (type, amount) in rewards)
        {
            // Leaves no gap for an amount of zero: amounts 10, 0 and 2 fill slots 1 and 2 with 10
            // and 2, and slot 3 is closed with type 0 below. Callers may pass at most three
            // positive amounts.
            if (amount <= 0) continue;
            r.Add($"{prefix}{slot}type", (int)type);
            r.Add($"{prefix}{slot}amount", amount);
            slot++;
        }
        for (; slot <= 3; slot++) r.Add($"{prefix}{slot}type", 0);
    }

    public PDict UserLevel()
    {
        var d = new PDict();
        for (int lv = 1; lv <= UserLevels; lv++)
        {
            // The experience needed within this level, not a running total: Model.AddExp starts
            // again from 0 after a level-up. The rewards are the plain amounts, before the bonus
            // claim the model may multiply them by.
            var r = new PDict { { "exp", UserLevelExp(lv) } };
            Slots(r, "reward", (REWARD_TYPE.JEWEL, UserLevelJewel(lv)), (REWARD_TYPE.SPECIALSUMMON, UserLevelSpecialSummons(lv)),
                (REWARD_TYPE.EQUIPSUMMON, UserLevelEquipTickets(lv)));
            d.Add(Id(lv), r);
        }
        return d;
    }

    public PDict Mission()
    {
        var d = new PDict();
        // Holds the missions the simulated player started, with goals sized by its own pace. The
        // run ends when the boss ladders are complete, so the chain can be shorter than
        // MissionCount and its last mission may be unfinished.
        foreach (var mi in m.Missions)
        {
            var types = new List<int> { (int)REWARD_TYPE.JEWEL };
            var amounts = new List<int> { MissionJewel(mi.Id) };
            if (MissionSpecialSummons(mi.Id) > 0) { types.Add((int)REWARD_TYPE.SPECIALSUMMON); amounts.Add(MissionSpecialSummons(mi.Id)); }
            if (MissionEquipTickets(mi.Id) > 0) { types.Add((int)REWARD_TYPE.EQUIPSUMMON); amounts.Add(MissionEquipTickets(mi.Id)); }
            d.Add(Id(mi.Id), new PDict
            {
                { "desc", MissionDescKey(mi.Type) }, { "type", (int)mi.Type }, { "param", mi.Param }, { "amount", mi.Amount },
                { "rewardtype", types }, { "rewardamount", amounts },
            });
        }
        return d;
    }

    public PDict Passive()
    {
        var d = new PDict();
        // The passive's type number is the id, so a type may appear once in Passives. Model.Price
        // reads the cost as first cost plus level times increase, capped by "maxcost" unless that
        // is 0: 100 and 50 give 250 at level 3. For ATK2, Model.Atk2 takes the first cost as a pet
        // id instead of a price.
        foreach (var p in Passives.OrderBy(p => (int)p.Type))
            d.Add(Id((int)p.Type), new PDict
            {
                { "order", p.Order }, { "skilltype", (int)p.Type }, { "desc", PassiveDescKey((int)p.Type) }, { "levelupvalue", p.Step },
                { "pricetype", p.PriceType }, { "levelupcost", p.FirstCost }, { "costup", p.CostUp }, { "maxlevel", p.MaxLevel }, { "maxcost", p.MaxCost },
            });
        return d;
    }

    // ---- Economy -------------------------------------------------------------------------------------

    public PDict Shop()
    {
        var d = new PDict();
        // Ids run on from a constant of the game's own shop code, so the two must agree.
        // "rewardamount" is a percentage here, not a number of gold coins, and the price is in
        // jewel.
        for (int i = 0; i < ShopGoldPacks.Length; i++)
            d.Add(Id(ShopItemDataStorage.JewelProductFirstId + i), new PDict
            {
                { "rewardtype", (int)REWARD_TYPE.GOLD }, { "rewardamount", ShopGoldPacks[i].goldPercent }, { "pricetype", 1 }, { "price", ShopGoldPacks[i].price },
            });
        return d;
    }

    private static PDict Entry(int rewardType, int rewardId, int amount, int prob) =>
        new() { { "rewardtype", rewardType }, { "rewardid", rewardId }, { "amount", amount }, { "prob", prob } };

    public const int SpecialSummonTable = 2;
    public const int SubgradeTable = 201;
    /// <summary>
    /// Level 1 uses table 101. The ids stay clear of SubgradeTable at 201 while there are at most
    /// 100 summon levels.
    /// </summary>
    public static int SummonLevelTable(int level) => 100 + level;

    public PDict RandomTable()
    {
        var d = new PDict();
        // "rewardid" is an offset, not a monster id: Model.SpecialSummon adds it to the summon
        // level and limits the result to pets already discovered. Offset 2 at summon level 4 means
        // pet 6.
        d.Add(Id(SpecialSummonTable), SpecialSummonOffsets.Select(o => Entry((int)REWARD_TYPE.MONSTER, o.offset, 1, o.weight)).ToList());
        for (int lv = 1; lv <= SummonLevels.Length; lv++)
        {
            var w = SummonLevels[lv - 1].gradeWeights;
            // Grades of weight 0 are left out, but the filter runs before the entries are made, so
            // the others keep their true grade: weights 70, 0, 30 give entries for grades 1 and 3.
            // Each weight row needs EquipGrades numbers.
            d.Add(Id(SummonLevelTable(lv)), Enumerable.Range(1, EquipGrades).Where(g => w[g - 1] > 0)
                .Select(g => Entry((int)REWARD_TYPE.EQUIPSUMMON, g, 1, w[g - 1])).ToList());
        }
        // A draw takes two picks, a grade from the level's table and a sub-grade from this one,
        // and EquipId joins them into an item. The sub-grade odds are the same at all summon
        // levels.
        d.Add(Id(SubgradeTable), Enumerable.Range(1, EquipSubgrades).Select(s => Entry((int)REWARD_TYPE.EQUIPSUMMON, s, 1, SubgradeWeights[s - 1])).ToList());
        return d;
    }

    public PDict SummonLevel()
    {
        var d = new PDict();
        // "require" counts the draws made at this level. Model.Draw subtracts it on a level-up and
        // carries the surplus over, and it stops counting at the last level.
        for (int lv = 1; lv <= SummonLevels.Length; lv++)
            d.Add(Id(lv), new PDict { { "level", lv }, { "randomid", SummonLevelTable(lv) }, { "require", SummonLevels[lv - 1].require } });
        return d;
    }

    public PDict Equipment()
    {
        var d = new PDict();
        // "skillvalue" is the bonus that Model.Dps adds to the attack factor of the whole field
        // for the worn item. Looks advance by two per grade: grade 1 uses look 0 for sub-grades 1
        // and 2, and grade 2 starts at look 2.
        for (int g = 1; g <= EquipGrades; g++)
            for (int s = 1; s <= EquipSubgrades; s++)
                d.Add(Id(EquipId(g, s)), new PDict
                {
                    { "grade", g }, { "subgrade", s }, { "dkprefab", KnightLook(g, s).Template }, { "thumbnail", KnightLook(g, s).Thumbnail },
                    { "skillid", (int)PASSIVE_TYPE.MONSTERATK }, { "skillvalue", EquipAttack(g, s) },
                });
        return d;
    }

    // ---- Retention -----------------------------------------------------------------------------------

    public PDict Attendance()
    {
        var d = new PDict();
        // The first matching rule wins, so their order matters: the last day, then multiples of 7,
        // 5 and 3, then jewel. Day 15 gives two special summons although 3 divides it too; day 21,
        // unless it is the last, gives 3 + 3 = 6 equipment tickets. For the pet on the last day,
        // "param" holds the monster id and "amount" is a count.
        for (int day = 1; day <= AttendanceDays; day++)
        {
            (REWARD_TYPE type, int amount, int param) r =
                day == AttendanceDays ? (REWARD_TYPE.MONSTER, 1, EpicFirstId + AttendanceEpic) :
                day % 7 == 0 ? (REWARD_TYPE.EQUIPSUMMON, 3 + day / 7, 0) :
                day % 5 == 0 ? (REWARD_TYPE.SPECIALSUMMON, 2, 0) :
                day % 3 == 0 ? (REWARD_TYPE.SPECIALSKILL, 3, 0) :
                (REWARD_TYPE.JEWEL, 20 + 2 * day, 0);
            d.Add(Id(day), new PDict { { "type", (int)r.type }, { "amount", r.amount }, { "param", r.param } });
        }
        return d;
    }

    public PDict DailyReward()
    {
        var d = new PDict();
        for (int i = 0; i < DailyGifts.Length; i++)
            d.Add(Id(i + 1), new PDict { { "type", (int)DailyGifts[i].type }, { "amount", DailyGifts[i].amount }, { "minute", DailyGifts[i].minute } });
        return d;
    }

    public PDict Growth()
    {
        var d = new PDict();
        int id = 1;
        // Ids count the milestones from 1 and are not stage numbers; id 1 stands for stage
        // GrowthEvery.
        for (int stage = GrowthEvery; stage <= StageCount; stage += GrowthEvery, id++)
        {
            // Multiples of 25 are tested before multiples of 10, so stage 50 gives 3 + 1 = 4
            // equipment tickets, while stage 30 gives 2 special summons and stage 5 gives 52
            // jewel. Divisions drop the remainder.
            var elite = stage % 25 == 0 ? (REWARD_TYPE.EQUIPSUMMON, 3 + stage / 50) : stage % 10 == 0 ? (REWARD_TYPE.SPECIALSUMMON, 2 + stage / 100) : (REWARD_TYPE.JEWEL, 50 + stage / 2);
            d.Add(Id(id), new PDict
            {
                { "stage", stage }, { "freetype", (int)REWARD_TYPE.JEWEL }, { "freeamount", 20 + stage / 5 },
                { "elitetype", (int)elite.Item1 }, { "eliteamount", elite.Item2 },
            });
        }
        return d;
    }

    /// <summary>
    /// Matched by position with the reward types and amounts in ADReward: the third step, 10, pays
    /// 3 equipment tickets. Adding a step means extending all three arrays.
    /// </summary>
    public static readonly int[] EventCounts = { 3, 6, 10, 15, 21, 28 };

    public PDict ADReward()
    {
        var d = new PDict();
        for (int e = 0; e < EventCount; e++)
        {
            // Events begin at a fixed spacing and last EventDays, so two of them overlap if that
            // exceeds EventEveryDays.
            var start = FirstEventStart.AddDays(e * EventEveryDays);
            var end = start.AddDays(EventDays);
            // The epic pets take turns, starting over after the last. This id goes into
            // "rewardamount" of the final MONSTER step, so there the amount names a pet instead of
            // counting something, unlike in Attendance.
            int epic = EpicFirstId + e % Epics.Length;
            d.Add(Id(e + 1), new PDict
            {
                { "starttime", start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) },
                { "endtime", end.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) },
                { "rewardcount", EventCounts },
                { "rewardtype", new[] { (int)REWARD_TYPE.JEWEL, (int)REWARD_TYPE.SPECIALSUMMON, (int)REWARD_TYPE.EQUIPSUMMON, (int)REWARD_TYPE.JEWEL, (int)REWARD_TYPE.EQUIPSUMMON, (int)REWARD_TYPE.MONSTER } },
                { "rewardamount", new[] { 30, 2, 3, 80, 5, epic } },
            });
        }
        return d;
    }

    // ---- Files kept for tools ------------------------------------------------------------------------

    public PDict Animal()
    {
        var d = new PDict();
        for (int k = 1; k <= ChainLength; k++) d.Add(Id(k), new PDict { { "Prefab", Names.Chain[k - 1].Template } });
        return d;
    }

    public PDict GlobalValue()
    {
        // All values are widened to float, which holds whole numbers exactly up to 16,777,216.
        // Entries that name a Balance constant follow it; the plain numbers have to be kept in
        // step by hand.
        var v = new (string key, float value)[]
        {
            ("MaxAnimalLevel", ChainLength), ("MaxUserLevel", UserLevels), ("AnimalUnlockGoldLevel", CollectionMonster), ("AnimalUnlockAdsLevel", 2),
            ("AnimalUnlockJewelLevel", 1), ("AutoBatchTime", AutoSummonBaseTime), ("AutoBatchExecuteTime", 1), ("AutoMergeTime", 300),
            ("AutoMergeExecuteTime", AutoCooltime), ("GoldAdsMultiple", 3), ("GoldAdsTime", 300), ("LevelUpAdsLimiteUserLevel", 1),
            ("LevelUpAdsMultiple", 3), ("AnimalGetAdsLimitAnimalLevel", NewPet3xCondition), ("AnimalGetAdsMultiple", 3),
            ("GiftBoxAdsAppearCycle", 600), ("FreeAnimalAdsAppearCycle", SpecialSummonADRemainingTime), ("FreeGoldAdsRewardTimeMultiple", 3),
            ("DailyGoldRewardTimeMultiple", 2), ("OfflineGoldTimeMax", 720), ("OfflineGoldPercent", 40), ("OfflineRewardEnableTime", 30),
            ("ADMergeSlotBoardCount", 10), ("SlotBoxAppearedDelay", 60), ("SlotAnimalBoxWeight", 40), ("SlotADAnimalBoxWeight", 20),
            ("SlotGoldBoxWeight", 30), ("SlotADGoldBoxWeight", 10), ("SlotAnimalBoxAdjustedGrade", 1), ("SlotADAnimalBoxAdjustedGrade", 2),
            ("SlotGoldBoxAdjustedGold", 50), ("SlotADGoldBoxAdjustedGold", 150), ("SlotMaxBox", 3), ("TutorialFriendAnimalUnlockLevel", 2),
            ("TutorialUpgradeUnlockLevel", 4), ("MainViewRewardADCooltime", MainADJewelCoolTime), ("MainViewRewardADCashAmount", MainADJewel),
            ("TutorialBoosterUnlockLevel", 6), ("RatePopupLevel", 8), ("DailyGem", 30), ("LimitedFriendAnimalButtonEnableSeconds", 300),
            ("GoldSkillDelay", 1), ("GoldSkillMax", 10), ("GoldSkillFirst", 1), ("GoldSkillTutorialLevel", 3), ("GoldSkillPercent", 10),
            ("AnimalEventLevel", 10),
        };
        var d = new PDict();
        foreach (var (key, value) in v) d.Add(key, value);
        return d;
    }

    // ---- Assets --------------------------------------------------------------------------------------

    /// <summary>The constants the game plays with; every field of <see cref="ConstValueObject"/> is written.</summary>
    public static PDict ConstValues()
    {
        // A field not set here keeps the default of ConstValueObject and is still written, unless
        // it is null.
        var c = new ConstValueObject
        {
            MaximumAnimalCount = MaximumAnimalCount, MaximumPurchaseAnimalCount = MaximumPurchaseAnimalCount, AnimalCooltime = AnimalCooltime,
            autoCooltime = AutoCooltime, adButtonPetCount = SpecialSummonPets, ratingPopupEnabledPetID = 8,
            mainADJewelCoolTime = MainADJewelCoolTime, mainADJewel = MainADJewel, mainADJewelIncrease = MainADJewelIncrease, mainADJewelMax = MainADJewelMax,
            firstSpecialSummon = 1, Critical = 5, CriticalDamage = 2f, FireballAD = 3, offlineRewardTime = 8 * 3600, PurchaseMonster = 1.1,
            Fireball = 3, MergeGold = MergeGold, TierUpgrade = TierUpgrade, CollectionMonster = CollectionMonster,
            DungeonTime = DungeonTime, DungeonCondition = DungeonCondition, DragonTrialsCondition = DragonTrialsCondition, DungeonWaitingTime = DungeonWaitingTime,
            StageResult3xCondition = StageResult3xCondition, NewPet3xCondition = NewPet3xCondition, FireBallADRemainingTime = 300,
            SpecialSummonADRemainingTime = SpecialSummonADRemainingTime, ResultGetBtWaitTime = 1.5f, AutoSummonBaseTime = AutoSummonBaseTime, FireBallStageLimit = 3,
            SummonEquipOne = SummonEquipOne, SummonEquipOneRJewel = SummonEquipOneRJewel, SummonEquipMulti = SummonEquipMulti, SummonEquipMultiRJewel = SummonEquipMultiRJewel,
            DKUnlockCondition = DKUnlockCondition, firstEquipSummon = FirstEquipSummon, EquipSummonProd = 100, EquipSummonFakeProd = 100,
            OfflineMonsterGradeUp = OfflineMonsterGradeUp, RankingJewelReward = 30,
        };
        var d = new PDict();
        // The field names become the keys in the data, so renaming a field of ConstValueObject
        // renames its entry. Static, readonly and null fields are passed over.
        foreach (var f in typeof(ConstValueObject).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && f.GetValue(c) is { } value) d.Add(f.Name, value);
        return d;
    }

    private static PDict Gift(REWARD_TYPE type, int amount, float? offlineMaxTime = null)
    {
        var d = new PDict { { "type", (int)type }, { "amount", amount } };
        // Rewards without a time cap omit the key altogether. The cap is in minutes: 720 is 12
        // hours.
        if (offlineMaxTime is { } t) d.Add("offlineMaxTime", t);
        return d;
    }

    public static PDict RewardsAsset() => new()
    {
        // Offline: gold as a share of the stage gold per half hour away, up to 12 hours; jewel up to 8 hours.
        { "offlineRewards", new[] { Gift(REWARD_TYPE.GOLD, 40, 720), Gift(REWARD_TYPE.JEWEL, 1, 480) } },
        { "dailyRewards", new[] { Gift(REWARD_TYPE.GOLD, 200), Gift(REWARD_TYPE.JEWEL, 30), Gift(REWARD_TYPE.EQUIPSUMMON, 1) } },
        { "dailyEveningRewards", new[] { Gift(REWARD_TYPE.JEWEL, 20), Gift(REWARD_TYPE.EQUIPSUMMON, 1), Gift(REWARD_TYPE.SPECIALSUMMON, 1) } },
        { "dailyEveningWeekendRewards", new[] { Gift(REWARD_TYPE.JEWEL, 50), Gift(REWARD_TYPE.EQUIPSUMMON, 3), Gift(REWARD_TYPE.SPECIALSUMMON, 2) } },
    };

    /// <summary>
    /// The lists carry no ids, so position alone ties an entry to its pet: entry 0 is chain pet 1,
    /// or epic 101 in the second list. Reordering Names shifts them together with the monster
    /// table.
    /// </summary>
    public static PDict AnimalList() => new()
    {
        { "animalObjects", Names.Chain.Select(n => new PDict { { "model", "Prefabs/" + n.Template }, { "modelOnUI", "Prefabs/" + n.Template } }).ToList() },
        { "SPAnimalObjects", Names.Epic.Select(n => new PDict { { "model", "Prefabs/" + n.Template }, { "modelOnUI", "Prefabs/" + n.Template } }).ToList() },
    };
}
