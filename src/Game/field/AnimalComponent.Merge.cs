using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Merging: the drop test of a dragged pet and the walk of two pets to their meeting point.</summary>
public partial class AnimalComponent
{
    public const float MergeSweepRadius = 3f;
    public const float MergeSweepHeight = 10f;
    public const float MergeSweepLength = 20f;

    // Scratch for the drop test, one per thread (worlds may run on several).
    [ThreadStatic] private static List<RaycastHit>? t_sweepHits;

    /// <summary>The pet this one is walking to merge with; none when no merge is in flight.</summary>
    private AnimalComponent? m_mergePartner;

    /// <summary>True while this pet walks to a meeting point to merge.</summary>
    public bool IsMerging => m_mergePartner is not null;
    public AnimalComponent? MergePartner => m_mergePartner;

    /// <summary>
    /// The drop test of a dragged pet: the nearest controllable pet of the same id under a downward
    /// sphere sweep around it becomes the partner of a merge. False, and nothing happens, when there is
    /// none, for the hero, at the end of a chain, or for a partner the tutorial does not allow.
    /// </summary>
    public virtual bool CheckMerge()
    {
        if (data is null || GameObject.Tag == KnightTag) return false;
        var pos = Transform.Position;
        var hits = t_sweepHits ??= new List<RaycastHit>();
        World.Physics.SphereCastAll(pos + new Vector3(0, MergeSweepHeight, 0), MergeSweepRadius, -Vector3.UnitY,
            MergeSweepLength, 1 << GameObject.Layer, hits);
        AnimalComponent? best = null;
        float bestDistance = 0f;
        for (int i = 0; i < hits.Count; i++)
        {
            var pet = hits[i].GameObject?.GetComponentInParent<AnimalComponent>();
            if (pet is null || !pet.IsAlive || !pet.isControllable || pet == this || pet.ID != ID || pet.GameObject.Tag == KnightTag) continue;
            float d = Vector3.Distance(pet.Transform.Position, pos);
            if (best is null || d < bestDistance) { best = pet; bestDistance = d; }
        }
        hits.Clear();
        if (best is null) return false;
        if (!TutorialAllows(best.ID)) return false;
        if (!CanMergeInto(data)) return false;
        best.TryMerge(this);
        return true;
    }

    /// <summary>The tutorial's field step lets only pets of its listed ids merge; with no list every id may.</summary>
    private bool TutorialAllows(int id)
    {
        var allowed = World.Game().Tutorial.MergePets;
        if (allowed.Count == 0) return true;
        for (int i = 0; i < allowed.Count; i++)
            if (allowed[i] is { } p && p.ID == id) return true;
        return false;
    }

    /// <summary>A merge needs a next kind, and that kind must be in the monster table: otherwise two pets
    /// would leave the field and nothing would come in their place.</summary>
    internal static bool CanMergeInto(MonsterData record)
    {
        if (record.nextid == 0) return false;
        if (LogicDataManager.Instance.MonsterDataStorage.GetMonsterData(record.nextid) is not null) return true;
        Log.Warning($"Monster {record.id} merges into {record.nextid}, which is not in the monster table; no merge");
        return false;
    }

    /// <summary>
    /// Starts merging <paramref name="other"/> into this pet: both stop, face each other, roll and move
    /// to a meeting point on the line between them; when <paramref name="other"/> arrives the field
    /// replaces both by one pet of the next kind. Stopping either pet before then cancels the merge.
    /// </summary>
    public void TryMerge(AnimalComponent other)
    {
        if (data is null || !CanMergeInto(data) || other == this) return;
        StopAll();
        other.StopAll();
        if (World.Game().Tutorial.IsTutorial) World.Game().Tutorial.PetMergeStart(this, other);

        int nextID = data.nextid;
        var t = Transform.Position;
        var a = other.Transform.Position;
        var between = a - t;
        float d = between.Length();
        var n = d > 1e-6f ? between / d : Vector3.Zero;

        FaceHorizontally(a);
        other.FaceHorizontally(t);
        SetAnimationTrigger(RollState);
        other.SetAnimationTrigger(RollState);

        float f = randomMergeTargetPoints.Length == 0 ? 0.5f
            : randomMergeTargetPoints[CommonLogic.GetRandomValue(0, randomMergeTargetPoints.Length - 1)];
        // The meeting point lies f·d from the pet that stands farther out, at its height.
        Vector3 meet;
        if (MathF.Abs(t.X) + MathF.Abs(t.Z) > MathF.Abs(a.X) + MathF.Abs(a.Z)) { meet = t + n * (f * d); meet.Y = t.Y; }
        else { meet = a - n * (f * d); meet.Y = a.Y; }

        var field = Field;
        field.ShowMergeAnimalEffect(GameObject);
        field.ShowMergeAnimalEffect(other.GameObject);

        float duration = MathF.Max(0.15f * MathF.Max(Vector3.Distance(t, meet), Vector3.Distance(a, meet)), 1f);
        m_mergePartner = other;
        other.m_mergePartner = this;
        Transform.DoMove(meet, duration).SetEase(Ease.InBack, 1f);
        other.Transform.DoMove(meet, duration).SetEase(Ease.InBack, 1f)
            .OnComplete(() => field.CompleteMerge(this, other, nextID, meet));
    }

    /// <summary>Ends this pet's part in a merge that did not complete.</summary>
    internal void LeaveMerge() => m_mergePartner = null;
}
