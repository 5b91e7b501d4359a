namespace Kestrel.Game;

/// <summary>Strength and capacity, computed from the current profile on every call (the pets' skill sums are
/// kept until the pets or the last cleared trial change).</summary>
public sealed partial class UserManager
{
    /// <summary>Equipment skill that adds to attack.</summary>
    public const int EquipAttackSkill = 4;
    /// <summary>The attack bonus every pet has.</summary>
    public const double PowerBonus = 1;
    /// <summary>The attack-speed bonus every pet has.</summary>
    public const float SpeedBonus = 0.4f;

    /// <summary>The skill bonus of one passive type from the pets on the field (each copy counts) and the last cleared dragon trial.</summary>
    public double GetMonsterSkillValue(PASSIVE_TYPE type)
    {
        var sums = SkillSums();
        int t = (int)type;
        return t >= 0 && t < sums.Length ? sums[t] : SumSkill(t);
    }

    /// <summary>The attack and the speed skill sums of <see cref="GetMonsterSkillValue"/>.</summary>
    private (double Attack, double Speed) AttackAndSpeedSkills() =>
        (GetMonsterSkillValue(PASSIVE_TYPE.MONSTERATK), GetMonsterSkillValue(PASSIVE_TYPE.MONSTERSPD));

    // Every attack, summon timer and badge asks for these sums several times a frame, so they are worked
    // out in one walk over the pets and kept until the pets or the last cleared trial change: a pet added,
    // removed or the list loaded (each bumps the version), or another trial cleared. Each sum adds the
    // same values in the same order as a walk for that type alone, so the figures are the same.
    private const int SkillKinds = 16;
    private double[] m_skillSums = new double[SkillKinds];
    private int m_petsVersion;
    private int m_skillSumsVersion = -1;
    private int m_skillSumsDragon;
    private int m_skillSumsCount;
    private MonsterDataStorage? m_skillSumsMonsters;
    private DragonTrialsDataStorage? m_skillSumsDragons;

    private double[] SkillSums()
    {
        var monsters = Data.MonsterDataStorage;
        if (m_skillSumsVersion == m_petsVersion && m_skillSumsDragon == LastClearDragon
            && m_skillSumsCount == PetIDs.Count
            && ReferenceEquals(m_skillSumsMonsters, monsters) && ReferenceEquals(m_skillSumsDragons, Data.DragonTrialsDataStorage))
            return m_skillSums;
        var sums = new double[SkillKinds];
        for (int i = 0; i < PetIDs.Count; i++)
        {
            var m = RequireMonster(monsters, PetIDs[i]);
            if (m.skillid >= 0 && m.skillid < SkillKinds) sums[m.skillid] += m.skillvalue;
        }
        if (ClearedDragon() is { } dragon && dragon.skillid >= 0 && dragon.skillid < SkillKinds) sums[dragon.skillid] += dragon.skillvalue;
        m_skillSums = sums;
        m_skillSumsVersion = m_petsVersion;
        m_skillSumsDragon = LastClearDragon;
        m_skillSumsCount = PetIDs.Count;
        m_skillSumsMonsters = monsters;
        m_skillSumsDragons = Data.DragonTrialsDataStorage;
        return sums;
    }

    /// <summary>One skill's sum walked on its own (a skill number past those kept).</summary>
    private double SumSkill(int skill)
    {
        var monsters = Data.MonsterDataStorage;
        double s = 0;
        for (int i = 0; i < PetIDs.Count; i++)
        {
            var m = RequireMonster(monsters, PetIDs[i]);
            if (m.skillid == skill) s += m.skillvalue;
        }
        if (ClearedDragon() is { } dragon && dragon.skillid == skill) s += dragon.skillvalue;
        return s;
    }

    /// <summary>The last cleared dragon trial, none before the first.</summary>
    private DragonTrialsData? ClearedDragon() => LastClearDragon > 0
        ? Data.DragonTrialsDataStorage.GetDragonData(LastClearDragon)
          ?? throw new InvalidOperationException($"Cleared dragon trial {LastClearDragon} is not in the dragon-trial table")
        : null;

    /// <summary>Attack of one pet of monster <paramref name="id"/>.</summary>
    public double GetAttack(int id) => GetAttack(id, GetMonsterSkillValue(PASSIVE_TYPE.MONSTERATK));

    /// <summary><see cref="GetAttack(int)"/> with the pets' attack skill already summed (the same for every pet).</summary>
    private double GetAttack(int id, double attackSkill) =>
        AttackOf(RequireMonster(Data.MonsterDataStorage, id), AttackFactors(attackSkill));

    /// <summary>What every pet's attack is multiplied by: the attack sum (upgrades, skills, the bonus, the
    /// worn item) and the second attack's factor, when it is bought.</summary>
    private (double Sum, double? Second) AttackFactors(double attackSkill)
    {
        var passive = Data.PassiveDataStorage;
        double a = passive.GetPassiveValue(PASSIVE_TYPE.MONSTERATK) + attackSkill;
        a += PowerBonus;
        if (EquipWeapon != 0)
        {
            var equip = Data.EquipmentDataStorage.GetEquipData(EquipWeapon)
                ?? throw new InvalidOperationException($"Worn equipment {EquipWeapon} is not in the equipment table");
            if (equip.skillid == EquipAttackSkill) a += equip.skillvalue;
        }
        double? second = PassiveDataStorage.GetLevel(PASSIVE_TYPE.ATK2) > 0 ? passive.GetPassiveValue(PASSIVE_TYPE.ATK2) : null;
        return (a, second);
    }

    private static double AttackOf(MonsterData m, (double Sum, double? Second) f)
    {
        float baseAttack = m.atk * m.speed;
        double c = baseAttack;
        double r = f.Sum * c + c;
        if (f.Second is { } second) r *= second;
        return r;
    }

    /// <summary>Attack interval of one pet of monster <paramref name="id"/>, in the unit of the monster's speed.</summary>
    public double GetSpeed(int id) => GetSpeed(id, GetMonsterSkillValue(PASSIVE_TYPE.MONSTERSPD));

    /// <summary><see cref="GetSpeed(int)"/> with the pets' speed skill already summed.</summary>
    private double GetSpeed(int id, double speedSkill) =>
        IntervalOf(RequireMonster(Data.MonsterDataStorage, id), SpeedSum(speedSkill));

    /// <summary>The speed sum every pet's interval is divided by (upgrades, skills, the bonus).</summary>
    private double SpeedSum(double speedSkill)
    {
        double b = Data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.MONSTERSPD) + speedSkill;
        b += SpeedBonus;
        return b;
    }

    private static double IntervalOf(MonsterData m, double b)
    {
        float q = 1f / m.speed;
        return 1 / (b * q + q);
    }

    /// <summary>Damage per second of every pet on the field.</summary>
    public double GetDPS()
    {
        // The skill sums and the upgrades are the same for every pet: worked out once, the sum over the
        // pets stays linear (the badges ask for it every frame).
        if (PetIDs.Count == 0) return 0;
        var (attackSkill, speedSkill) = AttackAndSpeedSkills();
        var attack = AttackFactors(attackSkill);
        double speed = SpeedSum(speedSkill);
        var monsters = Data.MonsterDataStorage;
        double dps = 0;
        for (int i = 0; i < PetIDs.Count; i++)
        {
            var m = RequireMonster(monsters, PetIDs[i]);
            dps += AttackOf(m, attack) / IntervalOf(m, speed);
        }
        return dps;
    }

    /// <summary>How many pets the field holds.</summary>
    public int GetMaximumAnimalCount() =>
        TruncateToInt(Data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.MONSTER_SLOT) + GetMonsterSkillValue(PASSIVE_TYPE.MONSTER_SLOT));

    /// <summary>How many summon charges can be stored.</summary>
    public int GetMaximumPurchaseAnimalCount() =>
        TruncateToInt(Data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.SUMMON_SLOT) + GetMonsterSkillValue(PASSIVE_TYPE.SUMMON_SLOT));

    private static MonsterData RequireMonster(MonsterDataStorage monsters, int id) =>
        monsters.GetMonsterData(id) ?? throw new InvalidOperationException($"Pet {id} is not in the monster table");
}
