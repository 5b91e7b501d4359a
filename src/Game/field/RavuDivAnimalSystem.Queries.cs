using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Queries about the pets on the field, group commands and the field's effects.</summary>
public sealed partial class RavuDivAnimalSystem
{
    // ---- Queries ------------------------------------------------------------------------------

    /// <summary>The pets of monster <paramref name="number"/> (possibly empty); none if that id never stood on the field.</summary>
    public List<AnimalComponent>? GetPets(int number) => animals.TryGetValue(number, out var list) ? list : null;

    /// <summary>How many pets stand on the field (the hero not counted).</summary>
    public int CountPets()
    {
        int n = 0;
        foreach (var (_, list) in animals) n += list.Count;
        return n;
    }

    /// <summary>A random controllable pet of <paramref name="id"/>, or none.</summary>
    public AnimalComponent? GetAnimal(int id)
    {
        if (!animals.TryGetValue(id, out var list)) return null;
        var pick = m_scratch;
        pick.Clear();
        foreach (var pet in list) if (pet.IsAlive && pet.isControllable) pick.Add(pet);
        return PickOne(pick);
    }

    /// <summary>A random controllable pet of any kind, or none.</summary>
    public AnimalComponent? GetRandomAnimal()
    {
        var pick = m_scratch;
        pick.Clear();
        foreach (var (_, list) in animals)
            foreach (var pet in list)
                if (pet.IsAlive && pet.isControllable) pick.Add(pet);
        return PickOne(pick);
    }

    private static AnimalComponent? PickOne(List<AnimalComponent> pick)
    {
        var result = pick.Count == 0 ? null : pick[CommonLogic.GetRandomValue(0, pick.Count - 1)];
        pick.Clear();
        return result;
    }

    /// <summary>The first pet of the highest id above 0 that has pets, or none.</summary>
    public AnimalComponent? GetHighNumberAnimal()
    {
        int best = 0;
        AnimalComponent? first = null;
        foreach (var (id, list) in animals)
            if (id > best && list.Count > 0) { best = id; first = list[0]; }
        return first;
    }

    /// <summary>How far the pets from the summon grade up to the highest pet add up towards the next pet.</summary>
    public float GetProgressForNextPet()
    {
        var user = User;
        int high = user.LastEnabledPetId, low = user.CurrentPetId;
        double sum = 0;
        for (int i = high; i >= low; i--)
            if (animals.TryGetValue(i, out var list)) sum += list.Count * 100.0 * Math.Pow(0.5, high - i);
        return (float)((sum - 100) * 0.01);
    }

    /// <summary>Entry <paramref name="index"/> of <see cref="Projectile"/>, or none.</summary>
    public Template? GetProjectile(int index) => (uint)index < (uint)Projectile.Length ? Projectile[index] : null;

    // ---- Group commands -----------------------------------------------------------------------------

    /// <summary>Every pet stops what it does and idles again at once (a merge in flight is cancelled).</summary>
    public void StopAnimal()
    {
        foreach (var (_, list) in animals)
            foreach (var pet in list) pet.PlayAIRoutine(0f);
    }

    /// <summary>Every pet, then the hero: stop and stand in the idle pose.</summary>
    public void SetIdle()
    {
        foreach (var (_, list) in animals)
            foreach (var pet in list) { pet.StopAll(); pet.SetAnimationTrigger(AnimalComponent.IdleState); }
        if (knight is { IsAlive: true } k) { k.StopAll(); k.SetAnimationTrigger(AnimalComponent.IdleState); }
    }

    /// <summary>Every pet: stop and play the attack pose.</summary>
    public void SerProjectileAnimal()
    {
        foreach (var (_, list) in animals)
            foreach (var pet in list) { pet.StopAll(); pet.SetAnimationTrigger(AnimalComponent.ProjectileState); }
    }

    /// <summary>Shows every pet below the summon grade.</summary>
    public void ShowBeforePets() => ForBeforePets(show: true);

    /// <summary>Hides every pet below the summon grade.</summary>
    public void HideBeforePets() => ForBeforePets(show: false);

    private void ForBeforePets(bool show)
    {
        int current = User.CurrentPetId;
        foreach (var (id, list) in animals)
        {
            if (id < 1 || id > current - 1) continue;
            foreach (var pet in list) { if (show) pet.Show(); else pet.Hide(); }
        }
    }

    /// <summary>Every pet and the hero on the field (kinds in the order they came, the hero last).</summary>
    public IEnumerable<AnimalComponent> AllCreatures()
    {
        foreach (var (_, list) in animals)
            foreach (var pet in list) yield return pet;
        if (knight is { IsAlive: true } k) yield return k;
    }

    // ---- Effects ----------------------------------------------------------------------------------

    public EffectComponent? ShowSummonEffect(GameObject node) => ShowEffect(summonEffectPrefab, node, Vector3.Zero, true);
    public EffectComponent? ShowMergeAnimalEffect(GameObject node) => ShowEffect(mergeAnimalEffectPrefab, node, new Vector3(0, 2.5f, 0), true);
    public EffectComponent? ShowSpecialSummonEffect(GameObject node) => ShowEffect(specialSummonEffectPrefab, node, Vector3.Zero, true);
    public EffectComponent? ShowSpinEffect(GameObject node) => ShowEffect(spinEffectPrefab, node, Vector3.Zero, false);
    public EffectComponent? ShowMergeEffect(GameObject node) => ShowEffect(mergeEffectPrefab, node, Vector3.Zero, true);
    public EffectComponent? ShowResetRewardEffect(GameObject node) => ShowEffect(resetRewardEffectPrefab, node, new Vector3(0, 0, -2f), true);

    private EffectComponent? ShowEffect(Template? template, GameObject node, Vector3 offset, bool follow)
    {
        var effect = InstantiationHelper.Instantiate<EffectComponent>(template, animalParent);
        effect?.SetTarget(node, offset, follow);
        return effect;
    }
}
