/*
 * Checks which enter and exit reports reach each side of a contact, and what point and normal the
 * contact holds. Colliders come from the fixture's helpers, and Log attaches a ContactLog whose
 * events name the other object. A moving trigger is tested along its path since the previous step,
 * so tests of fast motion step once to fix the start, move the bullet and step again. Further
 * tests cover removal, layers, pooled objects and a contact step that allocates nothing.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>
    /// A trigger sphere whose name is the one the expected events spell out, as in "enter bullet".
    /// </summary>
    private SphereCollider Bullet(Vector3 at, float radius = 0.2f, int layer = 0)
    {
        var b = Sphere("bullet", at, radius, layer, trigger: true);
        return b;
    }

    /// <summary>
    /// Reuses the log an object already has, so asking twice does not make a second one that would
    /// hear the same reports.
    /// </summary>
    private static ContactLog Log(Collider c) => c.GameObject.GetComponent<ContactLog>() ?? c.GameObject.AddComponent<ContactLog>();

    [Fact]
    public void Trigger_passing_through_a_thin_wall_between_frames_reports_enter_then_exit_once()
    {
        var wall = Box("wall", Vector3.Zero, new Vector3(4, 4, 0.1f));
        var wallLog = Log(wall);
        // Two more logs on the same object: the enabled one must hear the same reports as the
        // first, and the disabled one none.
        var second = wall.GameObject.AddComponent<ContactLog>();
        var muted = wall.GameObject.AddComponent<ContactLog>();
        muted.Enabled = false;
        var bullet = Bullet(new Vector3(0, 0, -1));
        var bulletLog = Log(bullet);

        // Fixes z = -1 as the start of the path; the jump to z = 1 then crosses the wall although
        // neither end touches it.
        Host.Step();
        bullet.Transform.Position = new Vector3(0, 0, 1);     // jumped clean over the wall
        Host.Step();
        // The bullet is already beyond the wall, yet this step reports only the enter; the exit
        // follows in a later step.
        Assert.Equal(["enter wall"], bulletLog.Events);
        Assert.Equal(["enter bullet"], wallLog.Events);
        bullet.Transform.Position = new Vector3(0, 0, 3);
        Host.Step();
        bullet.Transform.Position = new Vector3(0, 0, 5);
        // Extra frames without contact must not repeat the exit.
        Host.RunFrames(3);

        Assert.Equal(["enter wall", "exit wall"], bulletLog.Events);
        Assert.Equal(["enter bullet", "exit bullet"], wallLog.Events);
        Assert.Equal(["enter bullet", "exit bullet"], second.Events);
        Assert.Empty(muted.Events);
    }

    [Fact]
    public void Trigger_resting_inside_a_body_reports_enter_once_and_exit_when_it_leaves()
    {
        var body = Sphere("body", Vector3.Zero, 1f);
        var bullet = Bullet(new Vector3(0, 0, 0.5f));
        var log = Log(bullet);

        Host.RunFrames(5);
        Assert.True(Physics.IsTouching(bullet, body));
        // At 0.9 the centre is still within the body's radius of 1, so moving inside it gives no
        // new report; at 3 the gap is 3 - 1 - 0.2 = 1.8.
        bullet.Transform.Position = new Vector3(0, 0, 0.9f);
        Host.RunFrames(5);
        bullet.Transform.Position = new Vector3(0, 0, 3f);
        Host.RunFrames(2);

        Assert.Equal(["enter body", "exit body"], log.Events);
        Assert.False(Physics.IsTouching(bullet, body));
    }

    public enum Side { Trigger, Body }
    public enum Removal { Destroy, Deactivate, DisableCollider }

    [Theory]
    [InlineData(Side.Body, Removal.Destroy)]
    [InlineData(Side.Body, Removal.Deactivate)]
    [InlineData(Side.Body, Removal.DisableCollider)]
    [InlineData(Side.Trigger, Removal.Destroy)]
    [InlineData(Side.Trigger, Removal.Deactivate)]
    [InlineData(Side.Trigger, Removal.DisableCollider)]
    public void Removing_one_side_of_a_touching_pair_reports_exit(Side side, Removal removal)
    {
        var body = Sphere("body", Vector3.Zero, 1f);
        var bullet = Bullet(new Vector3(0, 0, 0.5f));
        var bodyLog = Log(body);
        var bulletLog = Log(bullet);
        // The pair has to be touching before one side is removed, otherwise there would be no exit
        // to report.
        Host.Step();

        var gone = side == Side.Body ? body : (Collider)bullet;
        switch (removal)
        {
            case Removal.Destroy: gone.GameObject.Destroy(); break;
            case Removal.Deactivate: gone.GameObject.SetActive(false); break;
            case Removal.DisableCollider: gone.Enabled = false; break;
        }
        Host.RunFrames(3);

        var survivor = side == Side.Body ? bulletLog : bodyLog;
        var removed = side == Side.Body ? bodyLog : bulletLog;
        string survivorOther = side == Side.Body ? "body" : "bullet";
        string removedOther = side == Side.Body ? "bullet" : "body";
        Assert.Equal(["enter " + survivorOther, "exit " + survivorOther], survivor.Events);
        // The removed side hears the exit only while its object's components are still running.
        string[] expected = removal == Removal.DisableCollider ? ["enter " + removedOther, "exit " + removedOther] : ["enter " + removedOther];
        Assert.Equal(expected, removed.Events);
        Assert.False(Physics.IsTouching(body, bullet));
    }

    [Fact]
    public void Object_destroyed_from_its_own_enter_report_still_ends_the_contact()
    {
        var boss = Capsule("boss", Vector3.Zero, 1f, 4f);
        var bossLog = Log(boss);
        var bullet = Bullet(new Vector3(0, 0, -5), 0.25f);
        // Destroys the bullet while its own enter is being reported; the boss must still get both
        // its enter and its exit.
        Log(bullet).OnEnter = _ => bullet.GameObject.Destroy();

        Host.Step();
        bullet.Transform.Position = new Vector3(0, 0, 5);
        Host.RunFrames(3);

        Assert.Equal(["enter bullet", "exit bullet"], bossLog.Events);
        Assert.DoesNotContain(Physics.Colliders, c => c.Name == "bullet");
    }

    [Fact]
    public void Ignored_layer_pairs_never_report_and_report_again_once_allowed()
    {
        var body = Sphere("body", Vector3.Zero, 1f, layer: 3);
        var bullet = Bullet(new Vector3(0, 0, 0.5f), layer: 4);
        var log = Log(bullet);
        // The pair is set as (4, 3) and read as (3, 4), because the order of the layers must not
        // matter.
        Physics.IgnoreLayerCollision(4, 3);
        Assert.True(Physics.GetIgnoreLayerCollision(3, 4));

        Host.RunFrames(3);
        Assert.Empty(log.Events);

        Physics.IgnoreLayerCollision(3, 4, false);
        // Nothing has moved: the overlap was there all along and is reported as an enter once the
        // layers may touch.
        Host.Step();
        Assert.Equal(["enter body"], log.Events);
        Assert.False(Physics.GetIgnoreLayerCollision(4, 3));
        // An int shift in C# wraps at 32, so in a bit mask layer 32 would silently mean layer 0;
        // the call has to throw instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void Two_triggers_report_to_each_side_once()
    {
        // Both colliders are triggers, so the pair could be found from either side; it must still
        // count as one contact with one report each.
        var a = Sphere("a", Vector3.Zero, 1f, trigger: true);
        var b = Sphere("b", new Vector3(1, 0, 0), 1f, trigger: true);
        var logA = Log(a);
        var logB = Log(b);

        Host.RunFrames(3);

        Assert.Equal(["enter b"], logA.Events);
        Assert.Equal(["enter a"], logB.Events);
    }

    [Fact]
    public void Solid_bodies_and_colliders_of_one_object_do_not_report()
    {
        var solid = Sphere("solid", Vector3.Zero, 1f);
        Sphere("other solid", new Vector3(0.5f, 0, 0), 1f);
        // Shares its object with solid, a pair that must stay silent, while its overlap with
        // "other solid" must report. The two solids alone would give nothing.
        var own = solid.GameObject.AddComponent<SphereCollider>();
        own.IsTrigger = true;
        var log = Log(solid);

        Host.RunFrames(2);

        Assert.Equal(["enter other solid"], log.Events);        // from its own trigger, not from itself
    }

    [Fact]
    public void Pooled_trigger_shown_again_elsewhere_does_not_sweep_its_jump()
    {
        var wall = Box("wall", Vector3.Zero, new Vector3(4, 4, 0.1f));
        var wallLog = Log(wall);
        var bullet = Bullet(new Vector3(0, 0, -2));
        Host.Step();

        bullet.GameObject.SetActive(false);
        Host.Step();
        bullet.Transform.Position = new Vector3(0, 0, 2);
        bullet.GameObject.SetActive(true);
        // A sweep from the last shown position at z = -2 to z = 2 would cross the wall, so the
        // path has to start afresh when the object is shown again.
        Host.Step();

        // Called before the position changes, and the next step must still not sweep from 2 back
        // to -2.
        bullet.ResetMotion();                                  // a teleport while shown
        bullet.Transform.Position = new Vector3(0, 0, -2);
        Host.Step();

        Assert.Empty(wallLog.Events);
    }

    [Fact]
    public void Fast_projectile_contact_is_where_its_path_first_met_the_boss()
    {
        var boss = Capsule("boss", Vector3.Zero, 1f, 4f);
        var bullet = Bullet(new Vector3(0, 0, -5), 0.25f);
        var log = Log(bullet);
        // Gives null when there is no contact to read, which makes the type check below fail
        // instead of comparing a default point.
        log.ReadContact = other => Physics.TryGetContact(bullet, other, out var c) ? c : null;
        ContactPoint? bossView = null;
        Log(boss).OnEnter = other => bossView = Physics.TryGetContact(boss, other, out var c) ? c : null;

        Host.Step();
        bullet.Transform.Position = new Vector3(0, 0, 5);     // straight through the boss within one frame
        Host.Step();

        Assert.Equal(["enter boss"], log.Events);
        var contact = Assert.IsType<ContactPoint>(log.LastContact);
        // The bullet's centre is at z = -1.25 when its radius of 0.25 first meets the boss's
        // radius of 1, so the surfaces touch at z = -1, not where the bullet ended.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), contact.Point) < 1e-3f, $"point {contact.Point}");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, contact.Normal) < 1e-3f, $"normal {contact.Normal} points out of the boss at the bullet");
        // The normal points towards the collider that asks, so the same contact reads as -Z for
        // the bullet and +Z for the boss.
        Assert.True(Vector3.Distance(Vector3.UnitZ, bossView!.Value.Normal) < 1e-3f, $"boss sees the normal towards itself, got {bossView.Value.Normal}");
    }

    [Fact]
    public void Slow_trigger_touching_a_box_gets_the_nearest_surface_point()
    {
        Box("crate", Vector3.Zero, new Vector3(2, 2, 2));
        // The crate's top is at y = 1 and the bullet reaches down to 1.1 - 0.2 = 0.9, so they
        // overlap while the bullet's centre stays outside.
        var bullet = Bullet(new Vector3(0, 1.1f, 0), 0.2f);
        var log = Log(bullet);
        log.ReadContact = other => Physics.TryGetContact(bullet, other, out var c) ? c : null;

        // This is the first step, so there is no earlier position to sweep from and the contact
        // comes from the overlap alone.
        Host.Step();

        var contact = Assert.IsType<ContactPoint>(log.LastContact);
        Assert.Equal(new Vector3(0, 1, 0), contact.Point);
        Assert.Equal(Vector3.UnitY, contact.Normal);
    }

    [Fact]
    public void Contact_step_does_not_allocate_in_steady_state()
    {
        for (int i = 0; i < 20; i++)
        {
            // Pets stand 2 apart and are 1 wide, so a shot of radius 0.3 meets only the pet in its
            // own column.
            Box("pet" + i, new Vector3(i * 2, 0, 0), Vector3.One);
            Sphere("shot" + i, new Vector3(i * 2, 0, -3), 0.3f, trigger: true).GameObject.AddComponent<Counter>();
        }
        var shots = Physics.Colliders.Where(c => c.IsTrigger).ToArray();
        void Frame(int f)
        {
            // z runs -3, -2, -1, 0, 1, 2 and then jumps back to -3, a path that crosses the pet
            // again.
            float z = (f % 6) - 3f;                              // back and forth through the pets: enters and exits
            foreach (var s in shots) s.Transform.Position = new Vector3(s.Transform.Position.X, 0, z);
            World.Step(1f / 60f);
        }
        // Warm-up: lets methods be compiled and buffers grow before the measurement starts.
        for (int f = 0; f < 60; f++) Frame(f);

        // Counts the bytes allocated by this thread only, so allocations on other threads would
        // not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 60; f < 180; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without real contacts the zero below would prove nothing.
        Assert.True(shots[0].GetComponent<Counter>()!.Enters > 10);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Only increments integers, so the callbacks add no allocations of their own to the measured
    /// frames.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }
}
