/*
 * Checks how templates are copied into a scene and how copies are reused. The constructor
 * registers a "Prefabs/Slime" template in the world of a headless host, with a transform, layer
 * and child that differ from the defaults. The first tests pass it to InstantiationHelper; the
 * next ones drive ObjectPool with their own delegates, and the last ones go through PoolManager,
 * which keeps pools by path or template name. In all pools an object's own state says whether it
 * is in use, so a caller must change that state after taking it.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;
using Kestrel.Library;

namespace Kestrel.Game.Tests.Pools;

/// <summary>A component the pet templates below carry.</summary>
public sealed class Marker : Component { }

public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a host of its own, which Dispose
    /// ends.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private World World => m_host.World;

    public PoolTests()
    {
        // A template with a transform of its own and a child, on layer 3.
        World.Resources.RegisterTemplate("Prefabs/Slime", (w, parent) =>
        {
            // The root's name differs from the path's last part, so the name check shows that a
            // copy is called "Slime" after the template and not after this object.
            var go = new GameObject(w, "SlimeRoot", parent) { Layer = 3 };
            go.Transform.LocalPosition = new Vector3(4, 5, 6);
            go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            go.Transform.LocalScale = new Vector3(2, 2, 2);
            go.AddComponent<Marker>();
            new GameObject(w, "Body", go.Transform) { Layer = 3 };
            return go;
        });
    }

    public void Dispose() => m_host.Dispose();

    private Template Slime => World.Resources.LoadTemplate("Prefabs/Slime")!;

    [Fact]
    public void A_copy_under_a_parent_has_a_clean_transform_and_the_template_name()
    {
        var parent = new GameObject("Field") { Layer = GameLayers.Background };
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The parent's position and scale must not leak into the copy's local values, which are
        // reset to zero, identity and one.
        parent.Transform.LocalScale = new Vector3(3, 3, 3);

        var copy = InstantiationHelper.Instantiate(Slime, parent.Transform)!;
        Assert.Equal("Slime", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, copy.Transform.LocalRotation);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.Equal(3, copy.Layer);

        // The last argument hands the parent's layer to the copy and to its child; without it the
        // copy keeps layer 3.
        var layered = InstantiationHelper.Instantiate(Slime, parent.Transform, true)!;
        Assert.All(new[] { layered, layered.Transform.GetChild(0).GameObject }, o => Assert.Equal(GameLayers.Background, o.Layer));

        // The generic form returns the component found on the copy, and null when there is no
        // template.
        Assert.NotNull(InstantiationHelper.Instantiate<Marker>(Slime, parent.Transform));
        Assert.Null(InstantiationHelper.Instantiate<Camera>(null, parent.Transform));
    }

    [Fact]
    public void A_copy_that_keeps_its_world_placement_stays_where_the_template_put_it()
    {
        var parent = new GameObject("Field");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The world position stays at x = 4, so under a parent at x = 1 the local x becomes 3.
        var copy = InstantiationHelper.InstantiateWorldTransformStay(Slime, parent.Transform)!;
        Assert.Equal(new Vector3(4, 5, 6), copy.Transform.Position);
        Assert.Equal(new Vector3(3, 5, 6), copy.Transform.LocalPosition);
    }

    [Fact]
    public void No_template_and_no_object_give_none()
    {
        Assert.Null(InstantiationHelper.Instantiate(null));
        Assert.Null(InstantiationHelper.Instantiate(null, null, true));
        Assert.Null(InstantiationHelper.SetParent(null, null));
        Assert.Null(InstantiationHelper.SetParent(null, new GameObject("p").Transform, true, true));
        // A null parent is not ignored: it takes the object out from under its old parent and
        // makes it a root.
        var root = InstantiationHelper.SetParent(new GameObject("loose", new GameObject("p").Transform), null)!;
        Assert.Null(root.Transform.Parent);
    }

    [Fact]
    public void A_pool_hands_out_free_objects_first_and_grows_when_all_are_in_use()
    {
        int made = 0, prepared = 0, destroyed = 0;
        // The delegates say in turn whether an item is free, make one, prepare it and destroy it.
        // Both starting items are made and prepared right away.
        var pool = new ObjectPool<Item>(2, i => i.Free, () => { made++; return new Item(); }, i => prepared++, i => destroyed++);
        Assert.Equal((2, 2), (made, prepared));

        // PopObject does not mark what it returns. Until the caller sets Free to false, the next
        // call may return the same item.
        var a = pool.PopObject(); a.Free = false;
        var b = pool.PopObject(); b.Free = false;
        Assert.NotSame(a, b);
        // Both items are in use, so a third is made and kept in the pool.
        var c = pool.PopObject();
        Assert.Equal(3, pool.Count);
        Assert.Equal(3, made);
        c.Free = false;
        Assert.Equal(new[] { a, b, c }, pool.GetUsingObjects());

        b.Free = true;
        Assert.Same(b, pool.PopObject());
        Assert.Equal(3, pool.Count);
        // Clear destroys the items still in use as well, here a and c.
        pool.Clear();
        Assert.Equal(3, destroyed);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void Pooled_scene_objects_destroyed_elsewhere_drop_out()
    {
        var pool = new ObjectPool<GameObject>(2, go => !go.ActiveSelf, () => new GameObject("p"), go => go.SetActive(false), go => go.Destroy());
        var first = pool.Objects[0];
        first.Destroy();
        m_host.Step();
        // The destroyed object is skipped and taken out without a replacement, so the count goes
        // from 2 to 1.
        var popped = pool.PopObject();
        Assert.NotSame(first, popped);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void The_manager_makes_pools_by_path_and_hands_out_hidden_copies_under_its_node()
    {
        var pm = PoolManager.Instance;
        Assert.True(pm.AddPool("Prefabs/Slime", 2));
        Assert.True(pm.AddPool("Prefabs/Slime", 5));           // already there: kept as it is
        Assert.Equal(2, pm.Pools["Prefabs/Slime"].Count);

        var go = pm.GetObject("Prefabs/Slime")!;
        Assert.False(go.ActiveSelf);
        Assert.Equal("Slime", go.Name);
        Assert.Same(pm.Transform, go.Transform.Parent);
        // Showing the copy is what marks it as in use; a hidden one could be handed out again by
        // the next call.
        go.SetActive(true);
        var parent = new GameObject("Field") { Layer = GameLayers.Background };
        InstantiationHelper.SetParent(go, parent.Transform);

        var other = pm.GetObject("Prefabs/Slime")!;
        Assert.NotSame(go, other);
        other.SetActive(true);
        Assert.NotNull(pm.GetObject("Prefabs/Slime"));
        Assert.Equal(3, pm.Pools["Prefabs/Slime"].Count);     // both made copies were in use

        // Undoes what the user of the copy did: hides it, moves it back under the manager and
        // restores the manager's layer.
        pm.FreeObject(go);
        Assert.False(go.ActiveSelf);
        Assert.Same(pm.Transform, go.Transform.Parent);
        Assert.Equal(pm.GameObject.Layer, go.Layer);

        // A pool made from a template is kept under the template's name, "Slime", apart from the
        // one under the path "Prefabs/Slime".
        Assert.True(pm.AddPool(Slime, 1));
        Assert.True(pm.Pools.ContainsKey("Slime"));
        Assert.True(pm.AddPool(Slime, 1));
        // The cast picks the overload that takes a template, as a bare null would fit the path as
        // well.
        Assert.False(pm.AddPool((Template?)null, 1));
        pm.ClearPool();
        Assert.Empty(pm.Pools);
    }

    [Fact]
    public void Asking_for_a_path_without_a_template_gives_none_and_logs_once_per_call()
    {
        var pm = PoolManager.Instance;
        const string message = "AddPool >>> Prefab is null. (Prefabs/Nothing)";
        Assert.Null(pm.GetObject("Prefabs/Nothing"));
        Assert.Equal(1, World.Log.Count(message));
        // A failed lookup is not remembered and leaves no empty pool behind, so a second call
        // tries again and logs again.
        Assert.Null(pm.GetObject("Prefabs/Nothing"));
        Assert.Equal(2, World.Log.Count(message));
        Assert.Empty(pm.Pools);
    }

    [Fact]
    public void The_manager_gets_a_path_pool_on_first_use()
    {
        // No AddPool call comes first: the pool is made on demand with a single copy.
        var go = PoolManager.Instance.GetObject("Prefabs/Slime");
        Assert.NotNull(go);
        Assert.Equal(1, PoolManager.Instance.Pools["Prefabs/Slime"].Count);
    }

    /// <summary>
    /// Starts free, and nothing but the test changes the flag.
    /// </summary>
    private sealed class Item { public bool Free = true; }
}
