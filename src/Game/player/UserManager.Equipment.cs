using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// The Dragon Knight's equipment rules: the draw, the summon level, the merge of five copies and the
/// piece the knight wears. Each operation changes the profile within one call, so the frame's save holds
/// all of it or none of it: a game stopped at any moment never pays for a draw without its items, never
/// pays twice, and never loses the five copies of a merge without the item they became.
/// </summary>
public sealed partial class UserManager
{
    /// <summary>The random table every draw takes the sub-grade from.</summary>
    public const int SubgradeRandomTable = 201;
    /// <summary>Copies of one item that merge into one of the next.</summary>
    public const int MergeCopies = 5;

    /// <summary>True once the player has cleared the stages that open the Dragon Knight.</summary>
    public bool IsDragonKnightUnlocked() => LastClearStage >= PlayerConstants.Current.DKUnlockCondition;

    /// <summary>The main screen's badge on the Dragon Knight button: the knight is open and a draw ticket is there.</summary>
    public bool CanDrawEquipment() => IsDragonKnightUnlocked() && EquipSummon >= 1;

    /// <summary>The last summon level (the number of levels in the table).</summary>
    public int LastSummonLevel => Data.SummonLevelDataStorage.GetLastLevel();

    /// <summary>The row of the current summon level; a level past the table (a save from newer data) reads the last row.</summary>
    public SummonLevelData? CurrentSummonLevelRow()
    {
        var levels = Data.SummonLevelDataStorage;
        return levels.GetSummonLevelData(SummonLevel) ?? levels.GetSummonLevelData(Math.Min(SummonLevel, levels.GetLastLevel()));
    }

    /// <summary>The price and the number of items of a single or a multi draw.</summary>
    public static (int cost, int count) EquipmentDrawTerms(bool multi)
    {
        var c = PlayerConstants.Current;
        return multi ? (c.SummonEquipMultiRJewel, c.SummonEquipMulti) : (c.SummonEquipOneRJewel, c.SummonEquipOne);
    }

    /// <summary>
    /// One equipment draw: pays the tickets (none when <paramref name="free"/>, the tutorial's draw),
    /// gains one summon experience per item below the last level, then draws each item's grade from the
    /// summon level's random table and its sub-grade from table 201 and adds it to the owned list. The
    /// items, in the order drawn; none (and nothing changed) when the tickets do not reach the price.
    /// </summary>
    public List<DKEquipmentData>? DrawEquipment(bool multi, bool free = false)
    {
        var (cost, count) = EquipmentDrawTerms(multi);
        if (free) cost = 0;
        if (EquipSummon < cost) return null;
        var row = CurrentSummonLevelRow();
        if (row is null)
        {
            Log.Warning("DrawEquipment: the summon-level table is empty");
            return null;
        }
        if (cost != 0) AddReward(REWARD_TYPE.EQUIPSUMMON, -cost);
        if (SummonLevel < LastSummonLevel) SummonExp += count;

        var tables = Data.RandomTableDataStorage;
        var grades = tables.GetRandomTableData(row.randomid).probList;
        var subgrades = tables.GetRandomTableData(SubgradeRandomTable).probList;
        var equipment = Data.EquipmentDataStorage;
        var drawn = new List<DKEquipmentData>(count);
        for (int i = 0; i < count; i++)
        {
            var g = RandomUtility.GenerateProbResult(grades);
            var s = RandomUtility.GenerateProbResult(subgrades);
            if (g is null || s is null || equipment.GetEquipData(g.rewardid, s.rewardid) is not { } item)
            {
                Log.Warning($"DrawEquipment: no equipment of grade {g?.rewardid} and sub-grade {s?.rewardid}");
                continue;
            }
            AddWeapon(item.id);
            drawn.Add(item);
        }
        return drawn;
    }

    /// <summary>
    /// The summon level's step: with the experience of the level reached, the level rises by one and the
    /// experience needed is taken off (at most one level per call; the rest waits for the next call). At
    /// the last level the experience stays 0. True when the level rose.
    /// </summary>
    public bool CheckSummonLevelUp()
    {
        int last = LastSummonLevel;
        bool rose = false;
        if (SummonLevel < last && CurrentSummonLevelRow() is { } row && SummonExp >= row.require)
        {
            SummonExp -= row.require;
            SummonLevel += 1;
            rose = true;
        }
        if (SummonLevel >= last && SummonExp != 0) SummonExp = 0;
        return rose;
    }

    /// <summary>How far the gauge of the summon level is filled (0 to 1; full at the last level).</summary>
    public float SummonLevelFill()
    {
        if (SummonLevel >= LastSummonLevel || CurrentSummonLevelRow() is not { require: > 0 } row) return 1f;
        return Math.Clamp(SummonExp / (float)row.require, 0f, 1f);
    }

    /// <summary>
    /// Merges every full group of five copies of <paramref name="id"/> into as many copies of the next item
    /// (the remainder stays). The item merged into; none (and nothing changed) with fewer than five copies
    /// or for the last item. The worn piece stays worn, even with no copy left.
    /// </summary>
    public DKEquipmentData? MergeWeapon(int id)
    {
        int n = GetWeaponCount(id);
        if (n < MergeCopies) return null;
        if (Data.EquipmentDataStorage.GetEquipData(id + 1) is not { } next) return null;
        int groups = n / MergeCopies;
        RemoveWeapon(id, MergeCopies * groups);
        for (int i = 0; i < groups; i++) AddWeapon(next.id);
        return next;
    }

    /// <summary>Puts on a piece the player owns and does not wear yet; false (nothing changed) otherwise.
    /// The attack reads the worn piece on every call, so its bonus counts from here on.</summary>
    public bool WearWeapon(int id)
    {
        if (EquipWeapon == id || GetWeaponCount(id) == 0 || Data.EquipmentDataStorage.GetEquipData(id) is null) return false;
        EquipWeapon = id;
        return true;
    }

    /// <summary>The piece the knight wears, or none.</summary>
    public DKEquipmentData? WornWeapon() => EquipWeapon == 0 ? null : Data.EquipmentDataStorage.GetEquipData(EquipWeapon);
}
