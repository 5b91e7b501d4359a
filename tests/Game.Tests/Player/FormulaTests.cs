/*
 * Checks the numbers a profile derives from its tables and saved levels: attack, speed, damage per
 * second, the two capacities and the values behind the passive types. Changes to rows and
 * constants come before Start, because Start feeds the tables and then creates the profile; pets
 * and worn equipment are set on the returned profile. A pet without upgrades attacks with twice
 * its table value, since the bonus sum holds a standing 1 on top of the 1 it multiplies from,
 * hence the factor 2.0 in many expectations.
 */
namespace Kestrel.Game.Tests.Player;

public class FormulaTests : PlayerTest
{
    /// <summary>
    /// The tolerance scales with the expected value, because the pet rows carry floats: for 40 it
    /// is 0.00004. Math.Abs keeps the lower bound below the upper one for a negative value, and an
    /// expected 0 accepts nothing but 0.
    /// </summary>
    private static void Near(double expected, double actual, double relative = 1e-6) =>
        Assert.InRange(actual, expected - Math.Abs(expected) * relative, expected + Math.Abs(expected) * relative);

    [Theory]
    [InlineData(3f, 1.5f)]
    [InlineData(1f, 1f)]
    [InlineData(7.25f, 0.8f)]
    public void WithoutUpgradesOnlyTheTwoStandingBonusesCount(float atk, float speed)
    {
        Monsters[3] = Changes(("atk", atk), ("speed", speed), ("nextid", 4));
        var user = Start();
        user.AddPet(3);
        // For the first row the attack is 2.0 × 3 × 1.5 = 9, GetSpeed is 1.5 / 1.4 ≈ 1.071 and the
        // damage per second is 2.8 × 3 = 8.4, which is 9 / 1.071. GetSpeed therefore acts as the
        // time between two attacks, and the row's speed cancels out of the damage.
        Near(2.0 * atk * speed, user.GetAttack(3));
        Near(speed / 1.4, user.GetSpeed(3));
        Near(2.8 * atk, user.GetDPS());
    }

    [Fact]
    public void APetOfSpeedOneAttacksAboutSevenTimesInFiveUnits()
    {
        var user = Start();
        // 1 / 1.4 ≈ 0.714 between attacks, and 5 / 0.714 ≈ 7.
        Assert.Equal(0.714, user.GetSpeed(1), 3);
    }

    [Fact]
    public void DamagePerSecondIsAttackTimesBothBonusesForEveryPet()
    {
        SetPassiveLevel(PASSIVE_TYPE.MONSTERATK, 5);   // 0.5
        SetPassiveLevel(PASSIVE_TYPE.MONSTERSPD, 2);   // 0.2
        var user = Start();
        // Pet 2 is added twice and counts twice, so the attacks sum to 10 and the total is 10 ×
        // 2.5 × 1.6 = 40.
        foreach (int id in new[] { 1, 2, 2, 5 }) user.AddPet(id);
        // atk × (1 + 0.5 + 1) × (1 + 0.2 + 0.4) for each pet
        Near((1 + 2 + 2 + 5) * 2.5 * 1.6, user.GetDPS());
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(1, 1.1)]
    [InlineData(3, 1.331)]
    public void TheSecondAttackMultiplierAppliesOnlyOnceBought(int level, double factor)
    {
        // The factor is 1.1 to the power of the level: at level 3 pet 4 attacks with 2.0 × 4 ×
        // 1.331 = 10.648. Level 0 has to give 1 and not 0, or the attack would vanish.
        SetPassiveLevel(PASSIVE_TYPE.ATK2, level);
        var user = Start();
        Near(2.0 * 4 * factor, user.GetAttack(4));
    }

    [Theory]
    [InlineData(1, 2.5)]    // attack skill: + 0.5
    [InlineData(2, 2.0)]    // another skill: nothing
    [InlineData(0, 2.0)]    // nothing worn
    public void WornEquipmentWithTheAttackSkillAddsToAttack(int equipment, double factor)
    {
        var user = Start();
        // The worn id is set directly, so no owned copy is needed. Piece 2 carries 9.0 under
        // another skill; counting it by mistake would give 11 × 6 = 66 instead of 12.
        user.EquipWeapon = equipment;
        Near(factor * 6, user.GetAttack(6));
    }

    [Fact]
    public void EpicPetsAndTheLastDragonTrialAddTheirSkills()
    {
        Monsters[200] = Changes(("grade", 3), ("skillid", (int)PASSIVE_TYPE.MONSTERATK), ("skillvalue", 0.25));
        var user = Start();
        user.AddPet(EpicSlotPet);
        user.AddPet(EpicSlotPet);
        Assert.Equal(12, user.GetMaximumAnimalCount());   // two copies, each + 1
        Assert.Equal(2.0, user.GetMonsterSkillValue(PASSIVE_TYPE.MONSTER_SLOT));

        user.AddPet(200);
        user.LastClearDragon = 1;                          // + 0.5 attack
        // Pet and trial feed the same sum, 0.25 + 0.5. Such binary fractions add exactly, so plain
        // equality is enough.
        Assert.Equal(0.75, user.GetMonsterSkillValue(PASSIVE_TYPE.MONSTERATK));
        Near((1 + 0.75 + 1) * 2.0, user.GetAttack(2));
        Assert.Equal(0.0, user.GetMonsterSkillValue(PASSIVE_TYPE.MONSTERSPD));
    }

    [Fact]
    public void SkillSumsFollowEveryChangeOfThePetsAndTheTrialAtOnce()
    {
        Monsters[200] = Changes(("grade", 3), ("skillid", (int)PASSIVE_TYPE.MONSTERATK), ("skillvalue", 0.25));
        var user = Start();
        double Atk() => user.GetMonsterSkillValue(PASSIVE_TYPE.MONSTERATK);
        // Each step starts from the state the one before it left, so their order matters. The
        // attack sum is 0.25 per copy of pet 200 plus 0.5 while the trial is cleared: two copies
        // and the trial give 1.0, one copy less gives 0.75. The last two steps differ in
        // RemovePet's flag: after false LoadPetIDs brings the slot pet back from the save, after
        // true it stays gone.
        var steps = new (string change, Action act, double attack, double slots)[]
        {
            ("a skill pet added", () => user.AddPet(200), 0.25, 0),
            ("a second copy", () => user.AddPet(200), 0.5, 0),
            ("a slot pet added", () => user.AddPet(EpicSlotPet), 0.5, 1),
            ("a trial cleared", () => user.LastClearDragon = 1, 1.0, 1),
            ("a copy removed", () => user.RemovePet(200, true), 0.75, 1),
            ("the trial back to none", () => user.LastClearDragon = 0, 0.25, 1),
            ("the saved list read again", () => { user.RemovePet(EpicSlotPet, false); user.LoadPetIDs(); }, 0.25, 1),
            ("the list read after the slot pet left it", () => { user.RemovePet(EpicSlotPet, true); user.LoadPetIDs(); }, 0.25, 0),
        };
        foreach (var (change, act, attack, slots) in steps)
        {
            act();
            Assert.True(attack == Atk(), $"{change}: attack skill {Atk()}, expected {attack}");
            Assert.True(slots == user.GetMonsterSkillValue(PASSIVE_TYPE.MONSTER_SLOT), $"{change}: slot skill");
            // A second read without a change between must give the same sum as the first.
            Assert.True(attack == user.GetMonsterSkillValue(PASSIVE_TYPE.MONSTERATK), $"{change}: asked again");
        }
    }

    /// <summary>
    /// SUMMON_SPEED subtracts from AnimalCooltime, 60 − 3 = 57; the slot types add to their base
    /// count, 10 + 3 × 2 = 16; UPGRADESUMMON starts from 1. AUTOSUMMON is 0 at level 0, its base of
    /// 10 at level 1, and one step less for each further level: 10 − 2 × 1.5 = 7. ATK2 is a power,
    /// and the last three types are step times level.
    /// </summary>
    [Theory]
    [InlineData(PASSIVE_TYPE.SUMMON_SPEED, 1.0, 3, 57.0)]
    [InlineData(PASSIVE_TYPE.SUMMON_SLOT, 1.0, 3, 8.0)]
    [InlineData(PASSIVE_TYPE.MONSTER_SLOT, 2.0, 3, 16.0)]
    [InlineData(PASSIVE_TYPE.UPGRADESUMMON, 1.0, 3, 4.0)]
    [InlineData(PASSIVE_TYPE.AUTOSUMMON, 1.0, 0, 0.0)]
    [InlineData(PASSIVE_TYPE.AUTOSUMMON, 1.0, 1, 10.0)]
    [InlineData(PASSIVE_TYPE.AUTOSUMMON, 1.5, 3, 7.0)]
    [InlineData(PASSIVE_TYPE.ATK2, 1.1, 0, 1.0)]
    [InlineData(PASSIVE_TYPE.ATK2, 1.1, 3, 1.331)]
    [InlineData(PASSIVE_TYPE.MONSTERATK, 0.1, 5, 0.5)]
    [InlineData(PASSIVE_TYPE.MONSTERSPD, 0.1, 0, 0.0)]
    [InlineData(PASSIVE_TYPE.BOSSTIME, 2.5, 2, 5.0)]
    public void PassiveValuesFollowTheirLevel(PASSIVE_TYPE type, double step, int level, double value)
    {
        PassiveChanges[type] = Changes(("levelupvalue", step));
        Start();
        var passives = LogicDataManager.Instance.PassiveDataStorage;
        Near(value, passives.GetPassiveValueByLevel(type, level), 1e-12);

        // The level is stored after the start, and GetPassiveValue still has to follow it; next:
        // true answers for one level higher without storing anything.
        SetPassiveLevel(type, level);
        Near(value, passives.GetPassiveValue(type), 1e-12);
        Near(passives.GetPassiveValueByLevel(type, level + 1), passives.GetPassiveValue(type, next: true), 1e-12);
    }

    [Theory]
    [InlineData(12, 0.9, 1, 12)]    // 12.9 holds 12
    [InlineData(10, 0.5, 3, 11)]
    [InlineData(10, 1.0, 2, 12)]
    public void CapacitiesAreTruncated(int baseCount, double step, int level, int capacity)
    {
        Consts.MaximumAnimalCount = baseCount;
        Consts.MaximumPurchaseAnimalCount = baseCount;
        PassiveChanges[PASSIVE_TYPE.MONSTER_SLOT] = Changes(("levelupvalue", step));
        PassiveChanges[PASSIVE_TYPE.SUMMON_SLOT] = Changes(("levelupvalue", step));
        SetPassiveLevel(PASSIVE_TYPE.MONSTER_SLOT, level);
        SetPassiveLevel(PASSIVE_TYPE.SUMMON_SLOT, level);
        var user = Start();
        // The second row gives 10 + 3 × 0.5 = 11.5, which holds 11; rounding to nearest would fail
        // the first row, where 12.9 must stay 12.
        Assert.Equal(capacity, user.GetMaximumAnimalCount());
        Assert.Equal(capacity, user.GetMaximumPurchaseAnimalCount());
        Assert.Equal(capacity, user.PurchaseAnimalCount);   // a new player starts full
    }

    [Fact]
    public void FormulasRefuseDataThatIsNotThere()
    {
        MissingPassives.Add(PASSIVE_TYPE.BOSSTIME);
        // The start succeeds without the row; the error comes when the value is asked for, and its
        // message names the id.
        var user = Start();
        var passive = Assert.Throws<InvalidOperationException>(() => LogicDataManager.Instance.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.BOSSTIME));
        Assert.Contains("Passive 6", passive.Message);

        // AddPet takes an id that has no monster row, so the gap shows only when GetDPS needs the
        // pet's attack.
        user.AddPet(77);
        var pet = Assert.Throws<InvalidOperationException>(() => user.GetDPS());
        Assert.Contains("Pet 77", pet.Message);
    }
}
