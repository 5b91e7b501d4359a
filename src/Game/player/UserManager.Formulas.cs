namespace Kestrel.Game;

/// <summary>Strength and capacity, computed from the current profile on every call.</summary>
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
        var monsters = Data.MonsterDataStorage;
        double s = 0;
        for (int i = 0; i < PetIDs.Count; i++)
        {
            var m = RequireMonster(monsters, PetIDs[i]);
            if (m.skillid == (int)type) s += m.skillvalue;
        }
        if (LastClearDragon > 0)
        {
            var dragon = Data.DragonTrialsDataStorage.GetDragonData(LastClearDragon)
                ?? throw new InvalidOperationException($"Cleared dragon trial {LastClearDragon} is not in the dragon-trial table");
            if (dragon.skillid == (int)type) s += dragon.skillvalue;
        }
        return s;
    }

    /// <summary>Attack of one pet of monster <paramref name="id"/>.</summary>
    public double GetAttack(int id)
    {
        var m = RequireMonster(Data.MonsterDataStorage, id);
        var passive = Data.PassiveDataStorage;

        double a = passive.GetPassiveValue(PASSIVE_TYPE.MONSTERATK) + GetMonsterSkillValue(PASSIVE_TYPE.MONSTERATK);
        a += PowerBonus;
        if (EquipWeapon != 0)
        {
            var equip = Data.EquipmentDataStorage.GetEquipData(EquipWeapon)
                ?? throw new InvalidOperationException($"Worn equipment {EquipWeapon} is not in the equipment table");
            if (equip.skillid == EquipAttackSkill) a += equip.skillvalue;
        }
        float baseAttack = m.atk * m.speed;
        double c = baseAttack;
        double r = a * c + c;
        if (PassiveDataStorage.GetLevel(PASSIVE_TYPE.ATK2) > 0) r *= passive.GetPassiveValue(PASSIVE_TYPE.ATK2);
        return r;
    }

    /// <summary>Attack interval of one pet of monster <paramref name="id"/>, in the unit of the monster's speed.</summary>
    public double GetSpeed(int id)
    {
        var m = RequireMonster(Data.MonsterDataStorage, id);
        double b = Data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.MONSTERSPD) + GetMonsterSkillValue(PASSIVE_TYPE.MONSTERSPD);
        b += SpeedBonus;
        float q = 1f / m.speed;
        return 1 / (b * q + q);
    }

    /// <summary>Damage per second of every pet on the field.</summary>
    public double GetDPS()
    {
        double dps = 0;
        for (int i = 0; i < PetIDs.Count; i++)
        {
            int id = PetIDs[i];
            dps += GetAttack(id) / GetSpeed(id);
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
