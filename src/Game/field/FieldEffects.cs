using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The effect templates of the field, registered by code under "Effects/": the six effects of the
/// field's effect operations, the burst where a pet is placed without an appear effect, and the appear
/// effects by tier. An appear effect's animation "Appear" reports the moment the creature should come
/// (<see cref="AppearEffect.AppearDone"/>) and removes the effect when it ends.
/// </summary>
public static class FieldEffects
{
    public const string Folder = "Effects/";
    public const string Summon = Folder + "SummonEffect";
    public const string MergeAnimal = Folder + "MergeAnimalEffect";
    public const string Spin = Folder + "SpinEffect";
    public const string SpecialSummon = Folder + "SpecialSummonEffect";
    public const string Merge = Folder + "MergeEffect";
    public const string ResetReward = Folder + "ResetRewardEffect";
    public const string MergeBurst = Folder + "MergeBurst";
    public const string AppearFormat = Folder + "Appear_{0}";
    public const string AppearState = "Appear";

    /// <summary>Appear effects made, one per special-summon grade offset (0 for plain summons).</summary>
    public const int AppearTiers = 6;
    /// <summary>Seconds the appear animation lasts.</summary>
    public const float AppearLength = 0.7f;
    /// <summary>Point of the appear animation (0 to 1) at which the creature comes.</summary>
    public const float AppearMoment = 0.6f;

    public static string AppearPath(int tier) => string.Format(AppearFormat, tier);

    /// <summary>Registers every effect template that is not registered yet.</summary>
    public static void Register(World world)
    {
        Add(world, Summon, 1.2f);
        Add(world, MergeAnimal, 2.5f);
        Add(world, Spin, 0.8f);
        Add(world, SpecialSummon, 1.6f);
        Add(world, Merge, 1.2f);
        Add(world, ResetReward, 1.5f);
        Add(world, MergeBurst, 0.9f);
        for (int tier = 0; tier < AppearTiers; tier++)
        {
            string path = AppearPath(tier);
            if (world.Resources.LoadTemplate(path) is not null) continue;
            int t = tier;
            world.Resources.RegisterTemplate(path, (w, parent) => BuildAppear(w, parent, t));
        }
    }

    private static void Add(World world, string path, float life)
    {
        if (world.Resources.LoadTemplate(path) is not null) return;
        string kind = path[Folder.Length..];
        world.Resources.RegisterTemplate(path, (w, parent) =>
        {
            var go = new GameObject(w, kind, parent);
            go.AddComponent<EffectComponent>().autoDisableTime = life;
            CreaturePlaceholderArt.DressEffect(go, kind, life, 0);
            return go;
        });
    }

    private static GameObject BuildAppear(World world, Transform? parent, int tier)
    {
        var go = new GameObject(world, "Appear_" + tier, parent);
        go.AddComponent<AppearEffect>();
        var animator = go.AddComponent<Animator>();
        var state = new AnimState(AppearState, AppearLength);
        state.AddEvent(AppearMoment, static a => a.GameObject.GetComponent<AppearEffect>()?.AppearDone());
        state.AddEvent(1f, static a => a.GameObject.GetComponent<AppearEffect>()?.DestroyObject());
        animator.AddState(state);
        animator.Play(AppearState);
        CreaturePlaceholderArt.DressEffect(go, "Appear", AppearLength, tier);
        return go;
    }
}
