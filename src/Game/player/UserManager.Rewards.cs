using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Every gain and payment of the game.</summary>
public sealed partial class UserManager
{
    public void AddReward(int type, double amount) => AddReward((REWARD_TYPE)type, amount);

    /// <summary>
    /// Grants a reward, or pays when <paramref name="amount"/> is negative (callers check the balance;
    /// a balance may go below 0). Counters take the whole part of the amount; a monster reward
    /// summons that many pets of the reward monster (2.5 gives 3).
    /// </summary>
    public void AddReward(REWARD_TYPE type, double amount)
    {
        switch (type)
        {
            case REWARD_TYPE.JEWEL:
                Jewel += amount;
                if (amount > 0) World.Game().MainScreen.ShowJewelEffect();
                break;
            case REWARD_TYPE.GOLD:
                Gold += amount;
                if (amount > 0) World.Game().MainScreen.ShowGoldEffect();
                break;
            case REWARD_TYPE.SPECIALSUMMON:
                SpecialCount = AddWhole(SpecialCount, amount);
                if (amount > 0) World.Game().MainScreen.ShowSpSummonEffect();
                if (World.Game().Screens.IsGameStatusMain) World.Game().MainScreen.SetSpecialSummonButton();
                break;
            case REWARD_TYPE.SPECIALSKILL:
                SpecialSkill = AddWhole(SpecialSkill, amount);
                break;
            case REWARD_TYPE.EQUIPSUMMON:
                EquipSummon = AddWhole(EquipSummon, amount);
                break;
            case REWARD_TYPE.MONSTER:
                if (GetRewardMonsterId() is { } id)
                    for (int k = 0; k < amount; k++) World.Game().Field.SummonAnimal(id, false, 0);
                else Log.Warning("No reward monster: the monster table has no last pet of its chain");
                break;
        }
        if (World.Game().Screens.IsGameStatusMain) World.Game().MainScreen.CheckMainRedDot();
    }

    /// <summary>
    /// Pays a cleared stage's rewards <paramref name="times"/> over, in the record's order, and marks the
    /// reward as no longer owed when it was this stage's: the payment and the mark go into the same
    /// frame's save, so a game stopped at any moment has paid the reward exactly once.
    /// </summary>
    public void ClaimStageReward(StageData stage, double times)
    {
        foreach (var (type, amount) in stage.Rewards) AddReward(type, amount * times);
        if (PendingStageReward == stage.id) PendingStageReward = 0;
    }

    /// <summary>The reward of a stage cleared before the game stopped and never claimed: paid once, plainly.</summary>
    private void PayPendingStageReward()
    {
        int id = PendingStageReward;
        if (id == 0) return;
        if (Data.StageDataStorage.GetStageData(id) is not { } stage) { PendingStageReward = 0; return; }
        Log.Line($"Paying the unclaimed reward of stage {id}");
        ClaimStageReward(stage, 1);
    }

    /// <summary>
    /// A dungeon run has ended with <paramref name="levels"/> levels beaten: its payout is owed from this
    /// frame on, in the same save as the end of the run, until <see cref="ClaimDungeonReward"/> pays it.
    /// </summary>
    public void OweDungeonReward(DUNGEON_TYPE type, int levels)
    {
        PendingDungeonLevels = Math.Max(0, levels);
        PendingDungeonType = (int)type;
    }

    /// <summary>
    /// Pays a dungeon run's payout, the rewards of levels 1 to <paramref name="levels"/>, and marks it as no
    /// longer owed when it was the one owed: the payment and the mark go into the same frame's save.
    /// </summary>
    public void ClaimDungeonReward(DUNGEON_TYPE type, int levels)
    {
        AddReward((int)type, Data.DungeonDataStorage.GetPayout(type, levels));
        if (PendingDungeonType == (int)type && PendingDungeonLevels == levels) ClearPendingDungeonReward();
    }

    private void ClearPendingDungeonReward()
    {
        PendingDungeonType = 0;
        PendingDungeonLevels = 0;
    }

    /// <summary>The payout of a dungeon run that ended before the game stopped and was never claimed: paid once.</summary>
    private void PayPendingDungeonReward()
    {
        int type = PendingDungeonType;
        if (type == 0) { if (PendingDungeonLevels != 0) PendingDungeonLevels = 0; return; }
        Log.Line($"Paying the unclaimed payout of a {(DUNGEON_TYPE)type} dungeon run, {PendingDungeonLevels} levels beaten");
        ClaimDungeonReward((DUNGEON_TYPE)type, PendingDungeonLevels);
    }

    /// <summary>
    /// The monster a monster reward gives: a few grades above the summon grade, but never past the
    /// highest pet reached nor the end of the chain. None when the monster table has no chain end.
    /// </summary>
    public int? GetRewardMonsterId()
    {
        var monsters = Data.MonsterDataStorage;
        var last = monsters.GetLastMonster();
        if (last is null) return null;
        int n = Math.Min(LastEnabledPetId, GetRewardMonsterGrade());
        if (n > last.id) n = last.id;
        return monsters.GetMonsterData(n) is null ? null : n;
    }

    /// <summary>The monster a monster reward is shown with: like <see cref="GetRewardMonsterId"/> but not limited by the highest pet reached.</summary>
    public int? GetRewardMonsterDisplayId()
    {
        var last = Data.MonsterDataStorage.GetLastMonster();
        if (last is null) return null;
        return Math.Min(GetRewardMonsterGrade(), last.id);
    }

    private int GetRewardMonsterGrade() =>
        PlayerConstants.Current.OfflineMonsterGradeUp + (int)Data.PassiveDataStorage.GetPassiveValue(PASSIVE_TYPE.UPGRADESUMMON);

    /// <summary>A counter plus the whole part of an amount, held within the range of the counter.</summary>
    private static int AddWhole(int counter, double amount) => TruncateToInt(counter + Math.Truncate(amount));
}
