/*
 * Checks the life of a TMonoSingleton through CountingManager, which counts its hook calls. The
 * first use of Instance or Create makes the object, later uses return the same one, and it stays
 * alive across scene changes. The counters are static and outlast a test, so the test class resets
 * them in its constructor; this works because xUnit runs the tests of one class one after another.
 */
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.Boot;

public sealed class CountingManager : TMonoSingleton<CountingManager>
{
    /// <summary>
    /// Static, so the counts cover all instances together and would reveal a duplicate that ran
    /// before it was destroyed.
    /// </summary>
    public static int Initialized;
    public static int Started;
    public static int Updated;
    public override void Initialize() => Initialized++;
    protected override void Start() => Started++;
    protected override void Update() => Updated++;
    public static void ResetCounts() { Initialized = 0; Started = 0; Updated = 0; }
}

public sealed class TMonoSingletonTests : BootFixture
{
    public TMonoSingletonTests() => CountingManager.ResetCounts();

    [Fact]
    public void Instance_before_any_exists_creates_one_named_after_the_type_and_initializes_it_once()
    {
        Assert.False(CountingManager.Exists);
        var a = CountingManager.Instance;
        var b = CountingManager.Instance;
        Assert.Same(a, b);
        Assert.Same(a, CountingManager.Create());
        Assert.Equal(1, CountingManager.Initialized);
        Assert.Equal("CountingManager", a.GameObject.Name);
        Assert.Single(World.AllObjects(), o => o.GetComponent<CountingManager>() is not null);
        Assert.True(a.GameObject.Persistent);
    }

    [Fact]
    public void A_second_copy_placed_in_a_scene_is_destroyed_without_initializing_or_running()
    {
        // Created before the scene loads, so the copy in the scene is the second one and has to
        // give way.
        var first = CountingManager.Create();
        World.RegisterScene("S", _ => new GameObject(World, "Copy").AddComponent<CountingManager>());
        World.LoadSceneNow("S");
        Host.RunFrames(2);
        Assert.Null(World.Find("Copy"));
        Assert.Same(first, CountingManager.Instance);
        Assert.Equal(1, CountingManager.Initialized);
        Assert.Equal(1, CountingManager.Started);        // only the first one ran
        // Two frames give two updates from the first instance; a copy that also ran would push the
        // count higher.
        Assert.Equal(2, CountingManager.Updated);
    }

    [Fact]
    public void The_instance_survives_a_scene_change()
    {
        World.RegisterScene("A", _ => { });
        World.RegisterScene("B", _ => { });
        World.LoadSceneNow("A");
        var m = CountingManager.Instance;
        World.LoadSceneNow("B");
        Assert.True(m.IsAlive);
        Assert.Same(m, CountingManager.Instance);
        Assert.Equal(1, CountingManager.Initialized);
    }

    [Fact]
    public void Create_while_a_scene_is_being_built_hands_out_the_instance_which_initializes_when_the_build_ends()
    {
        CountingManager? made = null;
        // Starts at -1 so that the 0 expected below also proves that the build callback ran.
        int initializedDuringBuild = -1;
        World.RegisterScene("S", _ =>
        {
            // During a build the object is handed out at once but Initialize waits, so code in a
            // scene builder must not count on an initialized manager.
            made = CountingManager.Create();
            initializedDuringBuild = CountingManager.Initialized;
        });
        World.LoadSceneNow("S");
        Assert.NotNull(made);
        Assert.Equal(0, initializedDuringBuild);
        Assert.Equal(1, CountingManager.Initialized);
        Assert.Same(made, CountingManager.Instance);
    }
}
