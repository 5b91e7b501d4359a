/*
 * Pins down when component hooks run and when objects appear, vanish and can be found. The tests
 * build objects in a headless world, step frames by hand and compare the order of hook calls that
 * Probe writes to its log. Several of them check the state both before and after a step, because
 * destruction and ordinary scene loads take effect only at the end of a frame.
 */
using Kestrel.Engine;

namespace Kestrel.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Writes each hook call as "id.Hook" to one static list, so calls from several objects keep
    /// their relative order. The list outlives a test, so a test that reads it must first assign a
    /// new one.
    /// </summary>
    private sealed class Probe : Component
    {
        public static List<string> Log = new();
        public string Id = "";
        protected override void Awake() => Log.Add(Id + ".Awake");
        protected override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected override void Start() => Log.Add(Id + ".Start");
        protected override void Update() => Log.Add(Id + ".Update");
        protected override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// The id is set before the component is added, because on an active object Awake and OnEnable
    /// run inside AddComponent and would otherwise log an empty id.
    /// </summary>
    private static Probe AddProbe(GameObject go, string id)
    {
        var p = new Probe { Id = id };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void Hooks_run_in_the_documented_order_over_a_life()
    {
        using var host = new HeadlessHost();
        Probe.Log = new();
        var go = new GameObject("a");
        AddProbe(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Log);
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Log);
        Probe.Log.Clear();
        // Hiding and showing again repeats OnDisable and OnEnable only; Awake and Start belong to
        // the first activation and do not come back.
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update", "a.LateUpdate" }, Probe.Log);
        Probe.Log.Clear();
        // Destroy clears IsAlive at once, yet the object still gets Update and LateUpdate in the
        // next step before OnDisable and OnDestroy end it.
        go.Destroy();
        Assert.True(go.ActiveInHierarchy);          // destruction waits for the end of the frame
        Assert.False(go.IsAlive);
        host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Log);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Objects_built_from_a_template_wake_only_after_the_build_completes()
    {
        using var host = new HeadlessHost();
        Probe.Log = new();
        string? seenId = null;
        host.World.Resources.RegisterTemplate("Prefabs/Thing", (w, parent) =>
        {
            var go = new GameObject(w, "built", parent);
            var p = new Probe();
            go.AddComponent(p);
            p.Id = "configured";           // set after AddComponent: Awake must still see it
            // Read while the builder is still running: had AddComponent woken the probe, the log
            // would already hold entries here.
            seenId = Probe.Log.Count == 0 ? "not yet awake" : "woke too early";
            return go;
        });
        var copy = host.World.Instantiate(host.World.Resources.LoadTemplate("Prefabs/Thing")!);
        Assert.Equal("not yet awake", seenId);
        // The copy is named after the last part of the template path, not "built" as the builder
        // named it.
        Assert.Equal("Thing", copy.Name);
        Assert.Equal(new[] { "configured.Awake", "configured.OnEnable" }, Probe.Log);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_children_follow_parents()
    {
        using var host = new HeadlessHost();
        Probe.Log = new();
        var parent = new GameObject("p");
        // The parent is hidden before the child exists, so adding the probe runs no hook, not even
        // Awake.
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        AddProbe(child, "c");
        Assert.Empty(Probe.Log);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Probe.Log);
        host.Step();
        Assert.Contains("c.Start", Probe.Log);
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time_and_destroys_children_too()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        // The delay counts scaled time: 0.45 seconds pass, the second spent at time scale 0 adds
        // nothing, and a further 0.1 brings the total to about 0.55, past the 0.5 limit.
        parent.Destroy(0.5f);
        host.RunSeconds(0.45f);
        Assert.False(parent.IsDestroyed);
        host.World.Clock.TimeScale = 0;
        host.RunSeconds(1f);
        Assert.False(parent.IsDestroyed);
        host.World.Clock.TimeScale = 1;
        host.RunSeconds(0.1f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Components_created_during_update_start_next_frame_and_never_update_before_start()
    {
        using var host = new HeadlessHost();
        Probe.Log = new();
        // The spawner itself logs nothing; every entry comes from the probe "n" that it creates in
        // its first Update.
        var spawner = new GameObject("s").AddComponent<Spawner>();
        host.Step();
        // started right after the Update pass, so its first Update comes next frame
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.LateUpdate" }, Probe.Log);
        host.Step();
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.LateUpdate", "n.Update", "n.LateUpdate" }, Probe.Log);
    }

    private sealed class Spawner : Component
    {
        private bool m_done;
        protected override void Update()
        {
            // Without this guard the second step would create another probe and add its entries to
            // the expected log.
            if (m_done) return;
            m_done = true;
            AddProbe(new GameObject("n"), "n");
        }
    }

    [Fact]
    public void Find_by_name_skips_inactive_and_destroyed_objects()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("Target");
        var root = new GameObject("root");
        var nested = new GameObject("Deep", new GameObject("mid", root.Transform).Transform);
        Assert.Same(a, host.World.Find("Target"));
        Assert.Same(nested, host.World.Find("Deep"));
        a.SetActive(false);
        Assert.Null(host.World.Find("Target"));
        // A destroyed object is hidden from World.Find at once but stays attached to its parent
        // until the frame ends, so the path search from root still reaches it.
        nested.Destroy();
        Assert.Null(host.World.Find("Deep"));
        Assert.Same(nested.Transform, root.Transform.Find("mid/Deep"));
    }

    [Fact]
    public void Scene_load_replaces_scene_objects_but_keeps_persistent_ones()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.RegisterScene("One", _ => new GameObject("fromOne"));
        w.RegisterScene("Two", _ => new GameObject("fromTwo"));
        w.LoadSceneNow("One");
        var keeper = new GameObject("keeper");
        // Marked before the load is requested, so the scene change passes over it while "fromOne",
        // left unmarked, is destroyed.
        keeper.DontDestroyOnLoad();
        var one = w.Find("fromOne")!;
        // Unlike LoadSceneNow, this only requests the change; the old scene stays in place until
        // the step below finishes its frame.
        w.LoadScene("Two");
        Assert.Same(one, w.Find("fromOne"));       // happens at the end of the frame
        host.Step();
        Assert.True(one.IsDestroyed);
        Assert.NotNull(w.Find("fromTwo"));
        Assert.Same(keeper, w.Find("keeper"));
        Assert.Equal("Two", w.ActiveScene.Name);
    }

    [Fact]
    public void Background_load_reports_rising_progress_then_done()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.RegisterScene("Big", _ => new GameObject("bigThing"));
        var op = w.LoadSceneAsync("Big", frames: 4);
        var seen = new List<float>();
        // Progress is read after each step, so the last value belongs to the step that completed
        // the load and must be exactly 1.
        while (!op.IsDone) { host.Step(); seen.Add(op.Progress); }
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Take(seen.Count - 1).All(p => p < 1f));
        // Comparing with the sorted list allows equal neighbours: progress may pause between
        // frames but must not fall.
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.NotNull(w.Find("bigThing"));
    }

    [Fact]
    public void SendMessage_calls_a_method_by_name_with_matching_arguments()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("m");
        var r = go.AddComponent<Receiver>();
        // The target method is private, so the call is matched by name and arguments and not by
        // visibility.
        Assert.True(go.SendMessage("Hello", "x", 3));
        Assert.Equal("x3", r.Got);
        // An unknown name is reported through the return value, not by an exception.
        Assert.False(go.SendMessage("Missing"));
    }

    private sealed class Receiver : Component
    {
        public string Got = "";
        private void Hello(string a, int b) => Got = a + b;
    }
}
