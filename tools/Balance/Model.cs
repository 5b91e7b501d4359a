using Kestrel.Game;
using static Kestrel.Balance.Balance;

namespace Kestrel.Balance;

/// <summary>A mission of the chain as the model defined it when it became current.</summary>
public sealed record MissionRow(int Id, MISSION_TYPE Type, int Param, int Amount, double AtMinutes);

/// <summary>What the expected player had when it beat a stage.</summary>
public sealed record Snapshot(int Stage, double Minutes, double Dps, double BossHp, int TopPet, int SummonLevel, int FieldCapacity,
    int AtkLevel, int SpdLevel, int Atk2Level, int UserLevel, int Trial, double Gold, double Jewel, int Mission, double Weapon);

/// <summary>What the expected player brings to a stage's fight: the pets on the field by monster id, the
/// upgrade levels by <see cref="PASSIVE_TYPE"/>, the last trial beaten and the equipment worn (0 = none).</summary>
public sealed record StagePower(int Stage, int[] PetIds, int[] Levels, int Trial, int WeaponId);

/// <summary>
/// The expected player: plays the game second by second with the formulas of the game and the
/// tables of <see cref="Balance"/>, along the stage pace of <see cref="Balance.StageMinutes"/>.
/// Each boss (stage, dungeon level, trial) is given its hit points when the player reaches the
/// moment the pace sets for it: the damage the player's field does then over the time limit, times
/// the margin. The player then beats it and takes its rewards, which pay for the next upgrades.
/// Deterministic: no randomness; draws use their expected shares in a fixed order.
/// </summary>
public sealed class Model
{
    // ---- Results -----------------------------------------------------------------------------------
    public readonly double[] StageHp = new double[StageCount + 1];
    public readonly Snapshot[] Stages = new Snapshot[StageCount + 1];
    public readonly StagePower[] Power = new StagePower[StageCount + 1];
    public readonly double[] DungeonHp = new double[DungeonLevels + 1];
    public readonly double[] TrialHp = new double[TrialLevels + 1];
    public readonly double[] PetPrice = new double[ChainLength + 1];
    /// <summary>Minutes of play at which each chain pet first appeared (0 when never).</summary>
    public readonly double[] PetReachedAt = new double[ChainLength + 1];
    public readonly double[] TrialAtMinutes = new double[TrialLevels + 1];
    public readonly double[] DungeonAtMinutes = new double[DungeonLevels + 1];
    public readonly List<MissionRow> Missions = new();
    public double DungeonOpenedAt, TrialsOpenedAt, KnightOpenedAt;

    // ---- State ---------------------------------------------------------------------------------------
    private double t;                                   // seconds of play
    private readonly int[] pets = new int[ChainLength + 2];
    private readonly List<int> epicsOnField = new();     // indices into Epics
    private readonly bool[] epicOwned = new bool[Epics.Length];
    private int stock;
    private double gauge, mergeBudget;
    private double gold, jewel;
    private int special, equipTickets;
    private readonly int[] level = new int[10];
    private int lastEnabled = 1, lastClear, lastTrial;
    private int userLevel = 1, exp;
    private double autoSummonTimer, jewelAdTimer, specialAdTimer;
    private int jewelAdCount;
    private readonly double[] dungeonTimer = new double[4];
    private int dungeonLevelsDefined, trialLevelsDefined;
    private double dungeonDefinedSum;
    private readonly int[] petBought = new int[ChainLength + 1];
    // equipment
    private readonly int[] equipOwned = new int[EquipGrades * EquipSubgrades + 2];
    private int equipLevel = 1, equipExp;
    private double weapon;
    private int weaponId;
    private long drawCounter;
    // missions
    private int missionId = 1, missionCount;
    private MissionRow? mission;
    private long summons, merges, upgrades, ads, stageClears;
    private readonly Queue<(double t, long summons, long merges, long upgrades, long ads)> history = new();

    private readonly double[] paceSeconds = new double[StageCount + 1];

    public Model()
    {
        double acc = 0;
        for (int n = 1; n <= StageCount; n++) { acc += StageMinutes(n) * 60; paceSeconds[n] = acc; }
    }

    /// <summary>Seconds of play at which the pace expects stage n to fall.</summary>
    public double PaceSeconds(int n) => paceSeconds[Math.Clamp(n, 1, StageCount)];

    // ---- Formulas of the game (passive values, skills, attack) -------------------------------------

    private static Passive P(PASSIVE_TYPE type) => Array.Find(Passives, p => p.Type == type)!;
    private int L(PASSIVE_TYPE type) => level[(int)type];

    private double Skill(PASSIVE_TYPE type)
    {
        double s = 0;
        foreach (var e in epicsOnField) if (Epics[e].Skill == type) s += Epics[e].Value;
        if (lastTrial > 0 && TrialSkill == type) s += TrialSkillValue(lastTrial);
        return s;
    }

    private double SummonInterval => AnimalCooltime - P(PASSIVE_TYPE.SUMMON_SPEED).Step * L(PASSIVE_TYPE.SUMMON_SPEED);
    private int MaxStock => (int)(P(PASSIVE_TYPE.SUMMON_SLOT).Step * L(PASSIVE_TYPE.SUMMON_SLOT) + MaximumPurchaseAnimalCount + Skill(PASSIVE_TYPE.SUMMON_SLOT));
    private int Capacity => (int)(P(PASSIVE_TYPE.MONSTER_SLOT).Step * L(PASSIVE_TYPE.MONSTER_SLOT) + MaximumAnimalCount + Skill(PASSIVE_TYPE.MONSTER_SLOT));
    private int SummonLevel => (int)(P(PASSIVE_TYPE.UPGRADESUMMON).Step * L(PASSIVE_TYPE.UPGRADESUMMON) + 1);
    private double BossTimeBonus => P(PASSIVE_TYPE.BOSSTIME).Step * L(PASSIVE_TYPE.BOSSTIME) + Skill(PASSIVE_TYPE.BOSSTIME) + 2;
    private double AutoSummonInterval => L(PASSIVE_TYPE.AUTOSUMMON) == 0 ? 0 : AutoSummonBaseTime - P(PASSIVE_TYPE.AUTOSUMMON).Step * (L(PASSIVE_TYPE.AUTOSUMMON) - 1);

    private int PetCount
    {
        get { int c = epicsOnField.Count; for (int k = 1; k <= ChainLength; k++) c += pets[k]; return c; }
    }

    /// <summary>Damage per second of the whole field: the sum over pets of atk × (1 + a) × (1 + b) (× the second attack).</summary>
    public double Dps()
    {
        double a = P(PASSIVE_TYPE.MONSTERATK).Step * L(PASSIVE_TYPE.MONSTERATK) + Skill(PASSIVE_TYPE.MONSTERATK) + 1 + weapon;
        double b = P(PASSIVE_TYPE.MONSTERSPD).Step * L(PASSIVE_TYPE.MONSTERSPD) + Skill(PASSIVE_TYPE.MONSTERSPD) + 0.4;
        double sum = 0;
        for (int k = 1; k <= ChainLength; k++) if (pets[k] > 0) sum += pets[k] * (double)PetAttack(k);
        foreach (var e in epicsOnField) sum += PetAttack(Epics[e].AttackAsChainPet);
        double r = sum * (1 + a) * (1 + b);
        if (L(PASSIVE_TYPE.ATK2) > 0) r *= Math.Pow(P(PASSIVE_TYPE.ATK2).Step, L(PASSIVE_TYPE.ATK2));
        return r;
    }

    private int CurrentStageForGold => Math.Max(1, lastClear);
    private double Claim => TakesBonusClaims ? 3 : 1;

    // ---- The run ---------------------------------------------------------------------------------------

    public void Run()
    {
        stock = MaxStock;
        special = 1;                 // a new player's special summon
        equipTickets = FirstEquipSummon;
        StartMission();
        int n = 1;
        while (n <= StageCount || trialLevelsDefined < TrialLevels || dungeonLevelsDefined < DungeonLevels)
        {
            Second();
            if (n <= StageCount && t >= paceSeconds[n] && lastEnabled >= 3 && CanBeat(n)) { BeatStage(n); n++; }
            DefineLadders();
            if (t > 3600.0 * 24 * 60) throw new InvalidOperationException("the expected player never finishes the ladder: check the pace");
        }
    }

    private void Second()
    {
        const double dt = 1;
        t += dt;

        // Summon stock: the gauge fills while the stock is not full (tapping pets adds to it).
        if (stock < MaxStock)
        {
            gauge += dt + TapSecondsPerSecond;
            while (gauge >= SummonInterval && stock < MaxStock) { gauge -= SummonInterval; stock++; }
            if (stock >= MaxStock) gauge = 0;
        }

        Merge();
        while (stock > 0 && PetCount < Capacity)
        {
            stock--;
            Place(SummonLevel, summoned: true);
            if (lastEnabled >= 5) Place(SummonLevel, summoned: true);   // double summoning
        }
        // A full field without a pair: give the lowest pet up to keep summoning.
        if (stock > 0 && PetCount >= Capacity && !HasPair())
            for (int k = 1; k <= ChainLength; k++) if (pets[k] > 0) { pets[k]--; break; }

        if (AutoSummonInterval > 0)
        {
            autoSummonTimer -= dt;
            if (autoSummonTimer <= 0 && PetCount < Capacity) { Place(SummonLevel, summoned: true); autoSummonTimer = AutoSummonInterval; }
        }

        // Free bonuses: the jewel bonus and a special-summon charge when none is left.
        if (lastEnabled >= 5)
        {
            jewelAdTimer -= dt;
            if (jewelAdTimer <= 0) { J("bonus", Math.Min(MainADJewel + jewelAdCount * MainADJewelIncrease, MainADJewelMax)); jewelAdCount++; jewelAdTimer = MainADJewelCoolTime; Ad(); }
        }
        if (lastEnabled >= 2)
        {
            specialAdTimer -= dt;
            if (special == 0 && specialAdTimer <= 0) { special++; specialAdTimer = SpecialSummonADRemainingTime; Ad(); }
            if (special > 0 && PetCount < Capacity) { special--; SpecialSummon(); }
        }

        if ((long)t % 5 == 0) Spend();
        if (lastClear >= DungeonCondition) RunDungeons(dt);
        if (lastClear >= DKUnlockCondition) Draw();
        Atk2();
        MissionCheck();
        if ((long)t % 60 == 0)
        {
            history.Enqueue((t, summons, merges, upgrades, ads));
            while (history.Count > 11) history.Dequeue();
        }
    }

    private bool HasPair()
    {
        for (int k = 1; k < ChainLength; k++) if (pets[k] >= 2) return true;
        return false;
    }

    private void Merge()
    {
        double rate = ManualMergesPerSecond + (lastEnabled >= 6 ? 1 / AutoCooltime : 0);
        mergeBudget = Math.Min(mergeBudget + rate, 3);
        while (mergeBudget >= 1)
        {
            int k = 1;
            while (k < ChainLength && pets[k] < 2) k++;
            if (k >= ChainLength) return;
            pets[k] -= 2;
            mergeBudget -= 1;
            merges++;
            if (mission?.Type == MISSION_TYPE.MERGE) missionCount++;
            G("merge", MergeGold * StageGold(CurrentStageForGold));
            Place(k + 1, summoned: false);
            AddExp();
        }
    }

    private void Place(int k, bool summoned)
    {
        pets[k]++;
        if (summoned) { summons++; if (mission?.Type == MISSION_TYPE.SUMMON) missionCount++; }
        if (k > lastEnabled)
        {
            for (int j = lastEnabled + 1; j <= k; j++) Discover(j);
            lastEnabled = k;
        }
    }

    private void Discover(int k)
    {
        PetReachedAt[k] = t / 60;
        double times = k >= NewPet3xCondition ? Claim : 1;
        if (times > 1) Ad();
        J("discovery", DiscoveryJewel(k) * times);
        special += (int)(DiscoverySpecialSummons(k) * times);
        int buyable = k - CollectionMonster;
        if (buyable >= 1 && PetPrice[buyable] == 0) PetPrice[buyable] = StageGold(CurrentStageForGold) * PetPriceInStageGold;
    }

    private void SpecialSummon()
    {
        int s = SummonLevel;
        foreach (int offset in ExpectedOffsets)
        {
            int number = offset + s;
            if (number > ChainLength || number > lastEnabled) number = ChainLength < number ? ChainLength : lastEnabled;
            Place(number, summoned: true);
        }
    }

    /// <summary>The offsets of one special summon, in proportion to their weights.</summary>
    public static readonly int[] ExpectedOffsets = Quota(SpecialSummonOffsets, (int)SpecialSummonPets);

    private static int[] Quota((int value, int weight)[] table, int count)
    {
        int total = table.Sum(e => e.weight);
        var n = table.Select(e => e.weight * count / total).ToArray();
        var rest = table.Select((e, i) => (rem: e.weight * count % total, i)).OrderByDescending(x => x.rem).ThenBy(x => x.i).ToList();
        for (int j = 0; n.Sum() < count; j++) n[rest[j].i]++;
        var result = new List<int>();
        for (int i = 0; i < table.Length; i++) for (int c = 0; c < n[i]; c++) result.Add(table[i].value);
        return result.ToArray();
    }

    private void AddExp()
    {
        exp++;
        if (exp >= UserLevelExp(Math.Min(userLevel, UserLevels)))
        {
            exp = 0;
            userLevel++;
            int done = Math.Min(userLevel - 1, UserLevels);
            Ad();
            J("userlevel", UserLevelJewel(done) * Claim);
            special += (int)(UserLevelSpecialSummons(done) * Claim);
            equipTickets += (int)(UserLevelEquipTickets(done) * Claim);
        }
    }

    public readonly SortedDictionary<string, double> JewelFrom = new(), GoldFrom = new(), JewelTo = new();
    private void J(string src, double x) { jewel += x; JewelFrom[src] = JewelFrom.GetValueOrDefault(src) + x; }
    private void G(string src, double x) { gold += x; GoldFrom[src] = GoldFrom.GetValueOrDefault(src) + x; }

    private void Ad() { ads++; if (mission?.Type == MISSION_TYPE.AD) missionCount++; }

    // ---- Spending ------------------------------------------------------------------------------------

    private static double Price(Passive p, int lv)
    {
        double price = p.FirstCost + (double)lv * p.CostUp;
        return p.MaxCost != 0 && p.MaxCost < price ? p.MaxCost : price;
    }

    private int Limit(Passive p)
    {
        return p.Type switch
        {
            PASSIVE_TYPE.UPGRADESUMMON => lastEnabled < 7 ? 0 : Math.Min(p.MaxLevel, lastEnabled - TierUpgrade - 1),
            PASSIVE_TYPE.AUTOSUMMON => L(PASSIVE_TYPE.UPGRADESUMMON) < P(PASSIVE_TYPE.UPGRADESUMMON).MaxLevel ? 0 : p.MaxLevel,
            PASSIVE_TYPE.ATK2 => 0,
            _ => p.MaxLevel,
        };
    }

    private void Spend()
    {
        if (lastEnabled < 4) return;   // the upgrade button opens with pet 4
        while (true)
        {
            // The cheapest thing on the wish list that can be paid, in jewel or in gold.
            Passive? best = null; double bestPrice = double.MaxValue; int bestEpic = -1;
            foreach (var p in Passives)
            {
                if (p.PriceType is not (1 or 2)) continue;
                int lv = L(p.Type);
                if (lv >= Limit(p)) continue;
                double price = Price(p, lv);
                double have = p.PriceType == 1 ? jewel : gold;
                if (price <= have && Relative(price, p.PriceType) < bestPrice) { best = p; bestPrice = Relative(price, p.PriceType); }
            }
            for (int e = 0; e < Epics.Length; e++)
            {
                if (epicOwned[e] || Epics[e].JewelPrice > jewel) continue;
                double rel = Relative(Epics[e].JewelPrice, 1);
                if (rel < bestPrice) { bestPrice = rel; best = null; bestEpic = e; }
            }
            if (bestEpic >= 0)
            {
                jewel -= Epics[bestEpic].JewelPrice; JewelTo["epic"] = JewelTo.GetValueOrDefault("epic") + Epics[bestEpic].JewelPrice;
                epicOwned[bestEpic] = true;
                epicsOnField.Add(bestEpic);
                continue;
            }
            if (best is null) break;
            double cost = Price(best, L(best.Type));
            if (best.PriceType == 1) { jewel -= cost; JewelTo[best.Type.ToString()] = JewelTo.GetValueOrDefault(best.Type.ToString()) + cost; } else gold -= cost;
            level[(int)best.Type]++;
            upgrades++;
            if (mission?.Type == MISSION_TYPE.UPGRADE) missionCount++;
        }
        BuyPets();
    }

    /// <summary>Jewel and gold compared by how long each takes to earn: a price in "minutes of income".</summary>
    private double Relative(double price, int priceType) => priceType == 1 ? price / 10.0 : price / Math.Max(1, StageGold(CurrentStageForGold));

    private void BuyPets()
    {
        int j = lastEnabled - CollectionMonster;
        if (j < 1 || PetPrice[j] == 0) return;
        while (PetCount < Capacity)
        {
            double price = Math.Truncate(PetPrice[j] * MathF.Pow(1.1f, petBought[j]));
            if (price > gold) return;
            gold -= price;
            petBought[j]++;
            Place(j, summoned: false);
        }
    }

    private void Atk2()
    {
        var p = P(PASSIVE_TYPE.ATK2);
        if (L(PASSIVE_TYPE.UPGRADESUMMON) < P(PASSIVE_TYPE.UPGRADESUMMON).MaxLevel) return;
        while (L(PASSIVE_TYPE.ATK2) < p.MaxLevel)
        {
            int id = Math.Min(L(PASSIVE_TYPE.ATK2) + p.FirstCost, ChainLength);
            if (pets[id] == 0 || !Atk2Pays(id)) return;
            pets[id]--;
            Place(id - 1, summoned: true);
            Place(id - 3, summoned: true);
            level[(int)PASSIVE_TYPE.ATK2]++;
        }
    }

    /// <summary>
    /// Whether the next second-attack level, which gives up pet <paramref name="id"/> for pets id − 1 and
    /// id − 3, leaves the field dealing at least what it deals now. A level multiplies every pet's attack
    /// but takes a top pet away: taken before the meadow holds enough top pets, it leaves the field weaker
    /// until the merges bring the pet back.
    /// </summary>
    private bool Atk2Pays(int id)
    {
        double before = Dps();
        pets[id]--; pets[id - 1]++; pets[id - 3]++; level[(int)PASSIVE_TYPE.ATK2]++;
        double after = Dps();
        pets[id]++; pets[id - 1]--; pets[id - 3]--; level[(int)PASSIVE_TYPE.ATK2]--;
        return after >= before;
    }

    // ---- Bosses ----------------------------------------------------------------------------------------

    /// <summary>
    /// Whether the field can beat stage n now. A boss is never weaker than the one before it, so after
    /// a dip in damage (second-attack levels give up top pets) the player waits, merges and upgrades
    /// until the field deals that boss's hit points within the time again, with a little to spare for
    /// the frame each shot waits beyond its interval and the projectiles' flight.
    /// </summary>
    private bool CanBeat(int n) => n == 1 || StageHp[n - 1] <= BeatableShare * Dps() * (StageTime(n) + BossTimeBonus);

    /// <summary>The share of the damage per second over the time limit that a fight surely deals.</summary>
    public const double BeatableShare = 0.95;

    private void BeatStage(int n)
    {
        Power[n] = new StagePower(n, FieldIds(), (int[])level.Clone(), lastTrial, weaponId);
        double dps = Dps();
        double hp = StageMargin(n) * dps * (StageTime(n) + BossTimeBonus);
        hp = Rounded(Math.Max(hp, n > 1 ? StageHp[n - 1] : 1));
        StageHp[n] = hp;
        lastClear = n;
        stageClears++;
        if (mission?.Type == MISSION_TYPE.STAGENCLEAR) missionCount++;
        double times = n >= StageResult3xCondition ? Claim : 1;
        if (times > 1) Ad();
        G("stage", StageGold(n) * times);
        J("stage", StageJewel(n) * times);
        if (StageExtra(n) is { } extra)
        {
            if (extra.type == REWARD_TYPE.SPECIALSUMMON) special += (int)(extra.amount * times);
            if (extra.type == REWARD_TYPE.EQUIPSUMMON) equipTickets += (int)(extra.amount * times);
        }
        if (n == DungeonCondition) DungeonOpenedAt = t / 60;
        if (n == DragonTrialsCondition) TrialsOpenedAt = t / 60;
        if (n == DKUnlockCondition) KnightOpenedAt = t / 60;
        Stages[n] = new Snapshot(n, t / 60, dps, hp, lastEnabled, SummonLevel, Capacity, L(PASSIVE_TYPE.MONSTERATK), L(PASSIVE_TYPE.MONSTERSPD),
            L(PASSIVE_TYPE.ATK2), userLevel, lastTrial, gold, jewel, missionId, weapon);
    }

    /// <summary>The monster ids of the pets on the field (chain pet k is monster k).</summary>
    private int[] FieldIds()
    {
        var ids = new List<int>();
        for (int k = 1; k <= ChainLength; k++) for (int c = 0; c < pets[k]; c++) ids.Add(k);
        foreach (var e in epicsOnField) ids.Add(Content.EpicFirstId + e);
        return ids.ToArray();
    }

    /// <summary>A number as the data file will hold it (compact notation keeps three digits and two decimals).</summary>
    public static double Rounded(double x) => x.ToCurrencyString().ToCurrencyDouble();

    private void DefineLadders()
    {
        if (lastClear < DungeonCondition) return;
        double dps = Dps();
        while (dungeonLevelsDefined < DungeonLevels && t >= PaceSeconds(DungeonLevelStage(dungeonLevelsDefined + 1)))
        {
            int k = ++dungeonLevelsDefined;
            double total = DungeonMargin * dps * (DungeonTime + BossTimeBonus);
            double hp = total - dungeonDefinedSum;
            if (k > 1) hp = Math.Max(hp, DungeonHp[k - 1] * DungeonMinGrowth);
            DungeonHp[k] = Rounded(hp);
            dungeonDefinedSum += DungeonHp[k];
            DungeonAtMinutes[k] = t / 60;
        }
        if (lastClear < DragonTrialsCondition) return;
        while (trialLevelsDefined < TrialLevels && t >= PaceSeconds(TrialLevelStage(trialLevelsDefined + 1)))
        {
            int k = ++trialLevelsDefined;
            double hp = TrialMargin * Dps() * (TrialTime(k) + BossTimeBonus);
            if (k > 1) hp = Math.Max(hp, TrialHp[k - 1]);
            TrialHp[k] = Rounded(hp);
            TrialAtMinutes[k] = t / 60;
            lastTrial = k;   // the expected player beats each trial as it comes
        }
    }

    private void RunDungeons(double dt)
    {
        for (int type = 1; type <= 3; type++)
        {
            dungeonTimer[type] -= dt;
            if (dungeonTimer[type] > 0) continue;
            dungeonTimer[type] = DungeonWaitingTime;
            double damage = Dps() * (DungeonTime + BossTimeBonus), sum = 0;
            double paid = 0;
            for (int k = 1; k <= dungeonLevelsDefined; k++)
            {
                sum += DungeonHp[k];
                if (sum > damage) break;
                paid += DungeonReward(type, k);
            }
            if (type == (int)DUNGEON_TYPE.GOLD) G("dungeon", paid);
            else if (type == (int)DUNGEON_TYPE.JEWEL) J("dungeon", paid);
            else special += (int)paid;
        }
    }

    /// <summary>What level k of a dungeon pays (gold scaled to the stage gold at the level's target stage).</summary>
    public static double DungeonReward(int type, int k) => type switch
    {
        (int)DUNGEON_TYPE.GOLD => Math.Round(GoldDungeonShare * StageGold(Math.Min(DungeonLevelStage(k), StageCount))),
        (int)DUNGEON_TYPE.JEWEL => JewelDungeonReward(k),
        _ => SummonDungeonReward(k),
    };

    // ---- Equipment -------------------------------------------------------------------------------------

    private void Draw()
    {
        while (equipTickets >= SummonEquipOneRJewel)
        {
            bool multi = equipTickets >= SummonEquipMultiRJewel;
            int cost = multi ? SummonEquipMultiRJewel : SummonEquipOneRJewel;
            int count = multi ? SummonEquipMulti : SummonEquipOne;
            equipTickets -= cost;
            int row = equipLevel;
            if (equipLevel < SummonLevels.Length) equipExp += count;
            for (int i = 0; i < count; i++)
            {
                int g = Pick(SummonLevels[row - 1].gradeWeights, drawCounter * 2);
                int s = Pick(SubgradeWeights, drawCounter * 2 + 1);
                drawCounter++;
                equipOwned[(g - 1) * EquipSubgrades + s]++;
            }
            if (equipLevel < SummonLevels.Length && equipExp >= SummonLevels[equipLevel - 1].require)
            {
                equipExp -= SummonLevels[equipLevel - 1].require;
                equipLevel++;
            }
        }
        // Merge five copies into the next item, and wear the best.
        for (int id = 1; id < equipOwned.Length - 1; id++)
            if (equipOwned[id] >= 5 && id < EquipGrades * EquipSubgrades) { int g = equipOwned[id] / 5; equipOwned[id] -= 5 * g; equipOwned[id + 1] += g; }
        for (int id = equipOwned.Length - 2; id >= 1; id--)
            if (equipOwned[id] > 0) { weapon = EquipAttack((id - 1) / EquipSubgrades + 1, (id - 1) % EquipSubgrades + 1); weaponId = id; break; }
    }

    /// <summary>A weighted pick that spreads results in proportion to the weights (a low-discrepancy sequence, no randomness).</summary>
    private static int Pick(int[] weights, long index)
    {
        int total = weights.Sum();
        double u = (index * 0.6180339887498949) % 1.0;
        double acc = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            acc += weights[i] / (double)total;
            if (u < acc && weights[i] > 0) return i + 1;
        }
        for (int i = weights.Length - 1; i >= 0; i--) if (weights[i] > 0) return i + 1;
        return 1;
    }

    // ---- Missions --------------------------------------------------------------------------------------

    private (double summons, double merges, double upgrades, double ads) Rates()
    {
        if (history.Count < 2)
        {
            double s = 2 / AnimalCooltime;
            return (s, s, 1 / 120.0, 1 / 300.0);
        }
        var first = history.Peek();
        double span = t - first.t;
        return ((summons - first.summons) / span, (merges - first.merges) / span, Math.Max(upgrades - first.upgrades, 1) / span, Math.Max(ads - first.ads, 1) / span);
    }

    private void StartMission()
    {
        if (missionId > MissionCount) { mission = null; return; }
        var type = MissionCycle[(missionId - 1) % MissionCycle.Length];
        double seconds = MissionMinutes(missionId) * 60;
        var rates = Rates();
        int param = 0, amount;
        if (type == MISSION_TYPE.NEWMONSTER && lastEnabled >= ChainLength) type = MISSION_TYPE.MERGE;
        if (type == MISSION_TYPE.STAGECLEAR && lastClear >= StageCount - 1) type = MISSION_TYPE.SUMMON;
        switch (type)
        {
            case MISSION_TYPE.NEWMONSTER:
                param = lastEnabled + 1; amount = 1; break;
            case MISSION_TYPE.STAGECLEAR:
            {
                int n = lastClear + 1;
                while (n < StageCount && paceSeconds[n + 1] <= t + seconds) n++;
                param = n; amount = 1; break;
            }
            case MISSION_TYPE.STAGENCLEAR:
            {
                int n = 0;
                while (lastClear + n + 1 <= StageCount && paceSeconds[lastClear + n + 1] <= t + seconds) n++;
                amount = Math.Max(1, n); break;
            }
            case MISSION_TYPE.SUMMON: amount = Nice(rates.summons * seconds); break;
            case MISSION_TYPE.MERGE: amount = Nice(rates.merges * seconds); break;
            case MISSION_TYPE.UPGRADE: amount = Math.Max(1, Nice(rates.upgrades * seconds)); break;
            default: amount = Math.Max(1, Nice(rates.ads * seconds)); break;
        }
        if (type == MISSION_TYPE.UPGRADE && lastEnabled < 4) amount = Math.Min(amount, 3);
        mission = new MissionRow(missionId, type, param, Math.Max(1, amount), t / 60);
        Missions.Add(mission);
        missionCount = 0;
    }

    /// <summary>A round goal: two significant digits, then a multiple of 5 from 20 on.</summary>
    public static int Nice(double x)
    {
        if (x < 1) return 1;
        double mag = Math.Pow(10, Math.Floor(Math.Log10(x)) - 1);
        int v = (int)(Math.Round(x / mag) * mag);
        if (v >= 20) v = (v + 2) / 5 * 5;
        return Math.Max(1, v);
    }

    private void MissionCheck()
    {
        if (mission is null) return;
        int progress = missionCount;
        if (mission.Type == MISSION_TYPE.NEWMONSTER && lastEnabled >= mission.Param) progress++;
        if (mission.Type == MISSION_TYPE.STAGECLEAR && lastClear >= mission.Param) progress++;
        if (progress < mission.Amount) return;
        J("mission", MissionJewel(mission.Id));
        special += MissionSpecialSummons(mission.Id);
        equipTickets += MissionEquipTickets(mission.Id);
        missionId++;
        StartMission();
    }
}
