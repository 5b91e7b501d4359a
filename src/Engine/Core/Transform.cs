/*
 * Keeps each object's local position, rotation and scale as the stored truth and derives world
 * values by going up the parent chain. The world matrix is cached: setters mark it and the
 * matrices below it stale, and LocalToWorld rebuilds it on the next read. World-space setters
 * convert into the parent's space and store through the local setters, so invalidation happens
 * there. Reparenting and sibling order edit the parent's child list, while roots leave their order
 * to the GameObject.
 */
using System.Numerics;

namespace Kestrel.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the object tree itself.</summary>
public class Transform
{
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_world = Matrix4x4.Identity;
    private bool m_dirty = true;
    private Transform? m_parent;
    internal readonly List<Transform> m_children = new();

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) { GameObject = owner; }

    public Transform? Parent => m_parent;
    public int ChildCount => m_children.Count;
    public Transform GetChild(int index) => m_children[index];
    public IReadOnlyList<Transform> Children => m_children;
    public Transform Root => m_parent is null ? this : m_parent.Root;

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set { m_localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        // Normalised on every write, so rounding errors from repeated products do not build up and
        // the matrix built from it stays a pure rotation.
        set { m_localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set { m_localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(m_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (m_dirty)
            {
                // System.Numerics multiplies row vectors, so the leftmost factor applies first:
                // scale 2 and position (5,0,0) take local point (1,0,0) to (7,0,0). Another order
                // would scale or turn the offset too.
                var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);
                m_world = m_parent is null ? local : local * m_parent.LocalToWorld;
                m_dirty = false;
            }
            return m_world;
        }
    }

    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (m_parent is null) { LocalPosition = value; return; }
            // Undoes the parent's whole matrix: under an unturned, unscaled parent at (10,0,0),
            // world (12,0,0) is stored as local (2,0,0).
            Matrix4x4.Invert(m_parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // The right-hand quaternion applies first, so the local turn comes before the parent's.
        // Built from rotations rather than the matrix, it is unaffected by scale, but walks up the
        // tree on each read.
        get => m_parent is null ? m_localRotation : Quaternion.Normalize(m_parent.Rotation * m_localRotation);
        set => LocalRotation = m_parent is null ? value : Quaternion.Inverse(m_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Approximate world scale (product of the local scales up the tree).</summary>
    public Vector3 LossyScale => m_parent is null ? m_localScale : m_localScale * m_parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Turns the object so its forward axis points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = Mathx.LookRotation(worldPoint - Position, Vector3.UnitY);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent) return;
        // Starts at the new parent itself, so parenting to oneself is refused too, and throws
        // before any link has changed.
        for (var p = parent; p is not null; p = p.m_parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        // Must be read before the links change, because these getters go through m_parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }
        bool wasRoot = m_parent is null;
        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.m_children.Add(this);
        GameObject.OnParentChanged(wasRoot);
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the world scale: 2 under a parent of 4
            // becomes 0.5 locally.
            m_localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            Rotation = rot;
            Position = pos;
        }
        // With worldPositionStays false no setter has run, yet the new parent changes the world
        // matrix.
        MarkDirty();
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world scale is kept as the local one
    /// instead of becoming infinite.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => m_parent is null ? GameObject.RootIndex() : m_parent.m_children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (m_parent is null) { GameObject.SetRootIndex(index); return; }
        var list = m_parent.m_children;
        // Already where it would be put (a badge kept on top every frame): the order stays as it is.
        int at = Math.Clamp(index, 0, list.Count - 1);
        if (ReferenceEquals(list[at], this)) return;
        list.Remove(this);
        // Clamped again because removal shortened the list: moving A to 2 in A, B, C leaves B, C,
        // and inserting at 2 appends it.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Parent/Image Background/Image").</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child of that name and does not backtrack: a same-named sibling is
            // not tried if the rest of the path fails.
            foreach (var c in cur!.m_children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of all descendants for the first with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in m_children)
        {
            // A child's whole subtree is searched before its next sibling, so a deep match can win
            // over a later direct child.
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var p = this; p is not null; p = p.m_parent) if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        // Stopping here relies on everything below a stale transform being stale already, which
        // holds because rebuilding a child's matrix first rebuilds its parent's.
        if (m_dirty) return;
        m_dirty = true;
        foreach (var c in m_children) c.MarkDirty();
    }

    /// <summary>
    /// Unlike MarkDirty, visits the whole subtree even where it is already stale.
    /// </summary>
    internal void ForceDirty()
    {
        m_dirty = true;
        foreach (var c in m_children) c.ForceDirty();
    }
}
