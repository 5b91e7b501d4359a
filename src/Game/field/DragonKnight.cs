using System.Collections;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The hero: idles on the field like a pet, looks like the equipped weapon and in a battle only plays
/// its attack (its worth lies in the equipment's bonuses). Tagged "DK", it never merges; its monster
/// record stays empty.
/// </summary>
public sealed class DragonKnight : AnimalComponent
{
    /// <summary>The equipment the hero wears.</summary>
    public new DKEquipmentData? data;

    public override void Initialize(int id)
    {
        ID = id;
        data = LogicDataManager.Instance.EquipmentDataStorage.GetEquipData(UserManager.Instance.EquipWeapon);
        PlayAIRoutine(0f);
    }

    public override bool CheckMerge() => false;

    public override void StartGame()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(KnightAttackRoutine(), BossAttackRoutineName);
    }

    private IEnumerator KnightAttackRoutine()
    {
        var wait = new WaitForSeconds(1f);
        while (!isMain)
        {
            yield return null;
            Face(AimPoint());
            SetAnimationTrigger(ProjectileState);
            yield return wait;
        }
    }
}
