using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrel.Engine;

/// <summary>
/// The running game: scenes and their objects, the frame clock and every per-frame service.
/// The current world (<see cref="Current"/>) is the one last created, stepped, drawn or built into on
/// this flow of control: it follows async code and is separate per thread, so tests run several
/// worlds side by side. Hosts create a world and drive <see cref="Step"/>.
/// <para>One frame step runs, in order: input edges, UI events, physics contacts, pending Starts,
/// Update, routines, tweens, animations, LateUpdate, delayed destroys, destroys, a pending scene
/// load, and the store commit. Drawing is a separate call (<see cref="Render"/>).</para>
/// </summary>
public sealed class World : IDisposable
{
    private static readonly AsyncLocal<World?> s_current = new();
    public static World Current => s_current.Value ?? throw new InvalidOperationException("no world is running");
    public static World? CurrentOrNull => s_current.Value;

    /// <summary>Makes this world current unless it already is (setting an unchanged value costs nothing).</summary>
    private void BecomeCurrent()
    {
        if (!ReferenceEquals(s_current.Value, this)) s_current.Value = this;
    }

    private readonly List<Component?> m_update = new();
    private readonly List<Component?> m_late = new();
    private int m_updateHoles, m_lateHoles;
    private readonly List<Component> m_startQueue = new();
    private readonly List<Component> m_pendingAwake = new();
    private int m_buildDepth;
    private readonly List<GameObject> m_destroyQueue = new();
    private readonly List<(GameObject go, float at)> m_delayedDestroy = new();
    private readonly Dictionary<string, Action<Scene>> m_sceneBuilders = new();
    private string? m_pendingScene;
    private readonly List<SceneLoadOperation> m_asyncLoads = new();
    private readonly ConcurrentQueue<Action> m_mainThreadQueue = new();
    private readonly List<Camera> m_cameras = new();
    private readonly List<Renderer> m_renderers = new();
    private readonly List<Canvas> m_canvases = new();
    private readonly List<Animator> m_animators = new();

    public FrameClock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; } = new();
    public EventSystem Events { get; }
    public PhysicsWorld Physics { get; }
    public ResourceStore Resources { get; }
    public KeyValueStore Store { get; }
    public IAudioBackend Audio { get; }
    public IDevice Device { get; }
    public LogSink Log { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public ScreenRecord ScreenRecord { get; } = new();
    /// <summary>What the game keeps per world: its managers, its services and the state of its subsystems.</summary>
    public ServiceRegistry Services { get; } = new();
    /// <summary>Played on every click of a button that has no click sound of its own.</summary>
    public Action? DefaultClickSound { get; set; }
    /// <summary>The painter this world's texts measure with (the last one a canvas drew with).</summary>
    internal IPainter? TextMeasurer { get; set; }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; } = new("DontDestroyOnLoad", persistent: true);

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised when the host reports the application losing (true) or regaining (false) focus.</summary>
    public event Action<bool>? ApplicationPause;
    /// <summary>Raised when the host is about to close.</summary>
    public event Action? ApplicationQuit;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Events = new EventSystem(this);
        Physics = new PhysicsWorld(this);
        Resources = options.Resources ?? new ResourceStore(options.AssetRoot);
        Store = new KeyValueStore(options.StoreBackend ?? new MemoryStoreBackend());
        Audio = options.Audio ?? new NullAudioBackend();
        Device = options.Device ?? new SystemDevice();
        if (options.LogToConsole) Log.Written += (lvl, msg) => Console.Error.WriteLine(lvl == LogLevel.Warning ? "warning: " + msg : msg);
        Screen.Width = options.ScreenWidth;
        Screen.Height = options.ScreenHeight;
        ActiveScene = new Scene("Untitled");
        BecomeCurrent();
    }

    /// <summary>Makes this world the current one (hosts with several worlds, tests).</summary>
    public void MakeCurrent() => BecomeCurrent();

    public void Dispose()
    {
        Store.Commit();
        Store.Dispose();
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
    }

    // ---- Scenes ---------------------------------------------------------------------------

    /// <summary>Registers the code that builds a scene by name.</summary>
    public void RegisterScene(string name, Action<Scene> build) => m_sceneBuilders[name] = build;
    public bool HasScene(string name) => m_sceneBuilders.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!m_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        m_pendingScene = name;
    }

    /// <summary>Loads a scene over a few frames, reporting progress; the scene is built when it is done.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, int frames = 3)
    {
        if (!m_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'");
        var op = new SceneLoadOperation(name, Math.Max(1, frames));
        m_asyncLoads.Add(op);
        return op;
    }

    /// <summary>Builds a scene at once (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        if (!m_sceneBuilders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'");
        foreach (var root in ActiveScene.m_roots.ToArray()) root.DestroyNow();
        ActiveScene = new Scene(name);
        BeginBuild();
        try { build(ActiveScene); }
        finally { EndBuild(); }
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>Defers Awake of components added until the matching <see cref="EndBuild"/>, so that
    /// code building a template or scene can set every field before the objects wake up.</summary>
    public void BeginBuild() { BecomeCurrent(); m_buildDepth++; }

    public void EndBuild()
    {
        if (--m_buildDepth > 0) return;
        for (int i = 0; i < m_pendingAwake.Count; i++)
        {
            var c = m_pendingAwake[i];
            if (!c.m_awoken && !c.m_destroyed && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed) Awaken(c);
        }
        m_pendingAwake.Clear();
    }

    public GameObject? Find(string name)
    {
        foreach (var scene in Scenes())
            foreach (var root in scene.m_roots)
            {
                if (root.Name == name && root.ActiveInHierarchy && root.IsAlive) return root;
                var t = FindActive(root.Transform, name);
                if (t is not null) return t;
            }
        return null;
    }

    private static GameObject? FindActive(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        foreach (var c in t.m_children)
        {
            if (c.GameObject.Name == name && c.GameObject.ActiveInHierarchy && c.GameObject.IsAlive) return c.GameObject;
            var r = FindActive(c, name);
            if (r is not null) return r;
        }
        return null;
    }

    /// <summary>The first live component of type T in the loaded scenes (active objects unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes())
            foreach (var root in scene.m_roots)
            {
                if (!root.IsAlive) continue;
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c is Component comp && !comp.IsAlive) continue;
                if (c is not null) return c;
            }
        return null;
    }

    public IEnumerable<Scene> Scenes() { yield return ActiveScene; yield return PersistentScene; }

    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var s in Scenes())
            foreach (var r in s.m_roots.ToArray())
                foreach (var o in Walk(r.Transform)) yield return o;
    }

    private static IEnumerable<GameObject> Walk(Transform t)
    {
        yield return t.GameObject;
        foreach (var c in t.m_children.ToArray())
            foreach (var o in Walk(c)) yield return o;
    }

    // ---- Templates ------------------------------------------------------------------------

    /// <summary>Makes a copy of a template under <paramref name="parent"/> (the scene root when none);
    /// the copy bears the template's name.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        BeginBuild();
        GameObject go;
        try
        {
            go = template.Build(this, parent);
            go.Name = template.Name;
        }
        finally { EndBuild(); }
        return go;
    }

    // ---- Destruction ----------------------------------------------------------------------

    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go is null || go.IsDestroyed || go.m_destroyPending) return;
        if (delay > 0f) { m_delayedDestroy.Add((go, Clock.Time + delay)); return; }
        go.m_destroyPending = true;
        m_destroyQueue.Add(go);
    }

    /// <summary>Destroys at once, without waiting for the end of the frame.</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        go.DestroyNow();
    }

    internal void DestroyComponent(Component c)
    {
        if (c.m_destroyed) return;
        if (c.m_onEnableCalled) OnBecameInactive(c);
        OnComponentDestroyed(c);
        c.GameObject.RemoveComponent(c);
    }

    // ---- Lifecycle bookkeeping --------------------------------------------------------------

    internal void OnObjectCreated(GameObject go) { }

    internal void OnObjectDestroyed(GameObject go)
    {
        Tweens.KillAll(go);
    }

    internal void OnComponentAdded(Component c)
    {
        if (m_buildDepth > 0) { m_pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Awaken(c);
    }

    private void Awaken(Component c)
    {
        c.m_awoken = true;
        RegisterKinds(c, true);
        c.Awake();
        if (c.IsActiveAndEnabled && !c.m_onEnableCalled) Enable(c);
    }

    internal void OnBecameActive(Component c)
    {
        if (c.m_destroyed) return;
        if (!c.m_awoken)
        {
            if (m_buildDepth > 0) { if (!m_pendingAwake.Contains(c)) m_pendingAwake.Add(c); }
            else Awaken(c);
            return;
        }
        if (c.IsActiveAndEnabled && !c.m_onEnableCalled) Enable(c);
    }

    private void Enable(Component c)
    {
        c.m_onEnableCalled = true;
        var type = c.GetType();
        if (s_overridesUpdate.GetOrAdd(type, s_findUpdate)) { c.m_updateSlot = m_update.Count; m_update.Add(c); }
        if (s_overridesLate.GetOrAdd(type, s_findLate)) { c.m_lateSlot = m_late.Count; m_late.Add(c); }
        if (!c.m_started) m_startQueue.Add(c);
        if (c is Animator a) m_animators.Add(a);
        c.OnEnable();
    }

    internal void OnBecameInactive(Component c)
    {
        if (!c.m_onEnableCalled) return;
        c.m_onEnableCalled = false;
        if (c.m_updateSlot >= 0) { m_update[c.m_updateSlot] = null; c.m_updateSlot = -1; m_updateHoles++; }
        if (c.m_lateSlot >= 0) { m_late[c.m_lateSlot] = null; c.m_lateSlot = -1; m_lateHoles++; }
        if (c is Animator a) m_animators.Remove(a);
        c.OnDisable();
        if (!c.GameObject.ActiveInHierarchy) Routines.StopAll(c);
    }

    internal void OnComponentDestroyed(Component c)
    {
        if (c.m_destroyed) return;
        Routines.StopAll(c);
        if (c.m_awoken) c.OnDestroy();
        if (c.m_awoken) RegisterKinds(c, false);
        c.m_destroyed = true;
    }

    private void RegisterKinds(Component c, bool add)
    {
        switch (c)
        {
            case Camera cam: if (add) m_cameras.Add(cam); else m_cameras.Remove(cam); break;
            case Canvas cv: if (add) m_canvases.Add(cv); else m_canvases.Remove(cv); break;
            case Renderer r: if (add) m_renderers.Add(r); else m_renderers.Remove(r); break;
            case Collider col: if (add) Physics.Add(col); else Physics.Remove(col); break;
        }
    }

    // Which component types have an Update or a LateUpdate of their own, looked up once a type (by the
    // type alone: an object shown many times a frame asks again each time).
    private static readonly ConcurrentDictionary<Type, bool> s_overridesUpdate = new();
    private static readonly ConcurrentDictionary<Type, bool> s_overridesLate = new();
    private static readonly Func<Type, bool> s_findUpdate = t => Declares(t, nameof(Component.Update));
    private static readonly Func<Type, bool> s_findLate = t => Declares(t, nameof(Component.LateUpdate));

    private static bool Declares(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    public IReadOnlyList<Camera> Cameras => m_cameras;
    public IReadOnlyList<Canvas> Canvases => m_canvases;
    public IReadOnlyList<Renderer> Renderers => m_renderers;

    // ---- Threads --------------------------------------------------------------------------

    /// <summary>Queues work from another thread to run on the frame thread at the start of the next step.</summary>
    public void RunOnMainThread(Action action) => m_mainThreadQueue.Enqueue(action);

    // ---- Host notifications ---------------------------------------------------------------

    public void NotifyPause(bool paused) => ApplicationPause?.Invoke(paused);
    public void NotifyQuit() { ApplicationQuit?.Invoke(); Store.Commit(); }

    /// <summary>The game asks its host to close (the quit button); hosts check it after each frame.</summary>
    public bool QuitRequested { get; private set; }
    public void RequestQuit() => QuitRequested = true;

    // ---- The frame ------------------------------------------------------------------------

    /// <summary>Advances one frame of <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        BecomeCurrent();
        Clock.Advance(deltaSeconds);
        Input.BeginFrame();
        // Only what was queued before this step began: work queued by that work waits for the next step.
        for (int queued = m_mainThreadQueue.Count; queued > 0 && m_mainThreadQueue.TryDequeue(out var work); queued--) work();

        Events.Process();
        Physics.Step();
        RunStarts();

        int n = m_update.Count;
        for (int i = 0; i < n; i++)
        {
            var c = m_update[i];
            if (c is null || !c.m_started) continue;
            c.Update();
        }
        RunStarts();   // objects enabled during Update start before the routines see them

        Routines.Step();
        Tweens.Step();
        for (int i = 0; i < m_animators.Count; i++) m_animators[i].Advance();

        n = m_late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = m_late[i];
            if (c is null || !c.m_started) continue;
            c.LateUpdate();
        }

        EndOfFrame();
        Input.EndFrame();
    }

    private void RunStarts()
    {
        for (int i = 0; i < m_startQueue.Count; i++)
        {
            var c = m_startQueue[i];
            if (c.m_started || !c.IsActiveAndEnabled) continue;
            c.m_started = true;
            c.Start();
        }
        m_startQueue.Clear();
    }

    private void EndOfFrame()
    {
        if (m_delayedDestroy.Count > 0)
        {
            for (int i = m_delayedDestroy.Count - 1; i >= 0; i--)
                if (m_delayedDestroy[i].at <= Clock.Time)
                {
                    var go = m_delayedDestroy[i].go;
                    m_delayedDestroy.RemoveAt(i);
                    Destroy(go);
                }
        }
        if (m_destroyQueue.Count > 0)
        {
            for (int i = 0; i < m_destroyQueue.Count; i++) m_destroyQueue[i].DestroyNow();
            m_destroyQueue.Clear();
        }
        Compact(m_update, ref m_updateHoles, true);
        Compact(m_late, ref m_lateHoles, false);
        Routines.Compact();

        for (int i = 0; i < m_asyncLoads.Count; i++)
        {
            var op = m_asyncLoads[i];
            if (op.IsDone) continue;
            if (--op.m_framesLeft > 0) { op.Progress = MathF.Min(0.9f, op.Progress + 0.3f); continue; }
            LoadSceneNow(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
        m_asyncLoads.RemoveAll(o => o.IsDone);
        if (m_pendingScene is { } pending)
        {
            m_pendingScene = null;
            LoadSceneNow(pending);
        }
        Store.Commit();
    }

    private static void Compact(List<Component?> list, ref int holes, bool update)
    {
        if (holes == 0) return;
        // Everything before the first hole stays where it is.
        int w = 0;
        while (w < list.Count && list[w] is not null) w++;
        for (int r = w; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            if (update) c.m_updateSlot = w; else c.m_lateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }

    // ---- Drawing --------------------------------------------------------------------------

    private readonly List<Camera> m_cameraOrder = new();
    private readonly List<Renderer> m_drawList = new();
    private readonly List<Canvas> m_canvasOrder = new();
    private static readonly Comparison<Camera> s_cameraOrder = (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<Canvas> s_canvasOrder = (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);

    /// <summary>Draws every enabled camera's view (by camera depth), then the screen canvases (by sorting order).</summary>
    /// <summary>Raised at the start of every <see cref="Render"/>, before anything reaches the screen: the
    /// moment to bring offscreen pictures up to date, since drawing into them there costs no switch
    /// between targets in the middle of the frame.</summary>
    public event Action<IPainter>? BeforeRender;

    /// <summary>Rectangles of the screen that canvases will fill with opaque colour this frame, each with the
    /// camera it is drawn after (none: after every camera): what a camera's renderers draw under them is hidden.
    /// Only plain images that offer it (<see cref="Image.OffersCover"/>) are listed, and only for a painter that
    /// pays for every pixel (<see cref="IPainter.FillCosts"/>); gathered as the frame's drawing begins.</summary>
    public IReadOnlyList<CanvasCover> CanvasCovers => m_canvasCovers;
    private readonly List<CanvasCover> m_canvasCovers = new();
    private readonly List<Image> m_coverImages = new();
    private readonly List<Transform> m_coverChain = new();
    /// <summary>The image behind each of <see cref="CanvasCovers"/>, in the same order.</summary>
    private readonly List<Image> m_coverSources = new();
    /// <summary>Counts the frames drawn; a cover marks the frame it was drawn in.</summary>
    internal long m_renderSerial;
    /// <summary>While the frame's canvases draw to the screen: the covers gathered for it hold.</summary>
    internal bool m_coversLive;

    internal void OfferCover(Image image, bool offer)
    {
        if (!offer) m_coverImages.Remove(image);
        else if (!m_coverImages.Contains(image)) m_coverImages.Add(image);
    }

    private void GatherCanvasCovers(IPainter painter)
    {
        m_canvasCovers.Clear();
        m_coverSources.Clear();
        if (!painter.FillCosts) return;
        foreach (var image in m_coverImages)
            if (image.TryCover(m_coverChain, out var rect, out var camera)) { m_canvasCovers.Add(new CanvasCover(rect, camera)); m_coverSources.Add(image); }
    }

    /// <summary>
    /// The largest part of the rounded rectangle <paramref name="rect"/> (corner <paramref name="radius"/>) that a
    /// cover not drawn yet this frame will hide, as a rounded rectangle inside both; false when none hides any
    /// of it worth leaving out. <paramref name="whole"/> says the cover hides all of it. Only while the frame's
    /// canvases draw to the screen: a cover still to come is then surely drawn over what is drawn now.
    /// </summary>
    internal bool CoverAhead(Image self, RectF rect, float radius, float least, out RectF hole, out float holeRadius, out bool whole)
    {
        hole = default;
        holeRadius = 0;
        whole = false;
        if (!m_coversLive) return false;
        float best = least;
        var inside = rect.Inflate(-Image.CoverOverlap);
        float rr = MathF.Max(0, MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f) - Image.CoverOverlap);
        if (inside.Width <= 0 || inside.Height <= 0) inside = default;
        for (int i = 0; i < m_canvasCovers.Count; i++)
        {
            var src = m_coverSources[i];
            if (ReferenceEquals(src, self) || src.m_coverDrawn == m_renderSerial) continue;
            var c = m_canvasCovers[i].Rect;
            if (c.X <= rect.X && c.Y <= rect.Y && c.Right >= rect.Right && c.Bottom >= rect.Bottom) { whole = true; return true; }
            // The cover is a plain rectangle: its part inside this shape less its soft edge, rounded as that is,
            // lies in both, and the shape's own edge is drawn as before.
            var x = c.Intersect(inside);
            if (x.Width <= 0 || x.Height <= 0 || x.Width * x.Height <= best) continue;
            if (!RoundedRect.Holds(inside, rr, x, rr)) continue;
            best = x.Width * x.Height;
            hole = x;
            holeRadius = rr;
        }
        return best > least;
    }

    public void Render(IPainter painter)
    {
        BecomeCurrent();
        BeforeRender?.Invoke(painter);
        m_renderSerial++;
        GatherCanvasCovers(painter);
        m_coversLive = m_canvasCovers.Count > 0;
        try { RenderViews(painter); }
        finally { m_coversLive = false; }
        Events.AfterRender();
    }

    private void RenderViews(IPainter painter)
    {
        ScreenRecord.BeginFrame(Clock.FrameCount);
        m_cameraOrder.Clear();
        foreach (var c in m_cameras) if (c.IsActiveAndEnabled) m_cameraOrder.Add(c);
        m_cameraOrder.Sort(s_cameraOrder);
        bool cleared = false;
        foreach (var cam in m_cameraOrder)
        {
            m_drawList.Clear();
            foreach (var r in m_renderers)
                if (r.IsActiveAndEnabled && (cam.CullingMask & (1 << r.GameObject.Layer)) != 0) { r.m_sortDepth = r.SortDepth(cam); m_drawList.Add(r); }
            m_drawList.Sort(Renderer.DrawOrder);
            // A view its first renderer covers whole needs no clear under it: a full screen of pixels saved.
            if (cam.ClearFlags == CameraClear.SolidColor || !cleared)
            {
                if (m_drawList.Count == 0 || !m_drawList[0].CoversView(painter, cam)) painter.Clear(cam.Background);
                cleared = true;
            }
            foreach (var r in m_drawList) r.PrepareDraw(painter, cam);
            foreach (var r in m_drawList) r.Draw(painter, cam);
            foreach (var cv in m_canvases)
                if (cv.IsActiveAndEnabled && cv.WorldCamera == cam && cv.IsRootCanvas) m_canvasOrder.Add(cv);
            DrawCanvases(painter);
        }
        if (!cleared) painter.Clear(Color.Black);
        foreach (var cv in m_canvases)
            if (cv.IsActiveAndEnabled && cv.IsRootCanvas && (cv.WorldCamera is null || !cv.WorldCamera.IsActiveAndEnabled)) m_canvasOrder.Add(cv);
        DrawCanvases(painter);
    }

    private void DrawCanvases(IPainter painter)
    {
        m_canvasOrder.Sort(s_canvasOrder);
        foreach (var cv in m_canvasOrder) cv.DrawTree(painter);
        m_canvasOrder.Clear();
    }
}

/// <summary>A rectangle of the screen a canvas fills with opaque colour, drawn after <paramref name="Camera"/>'s
/// renderers (none: after every camera's).</summary>
public readonly record struct CanvasCover(RectF Rect, Camera? Camera);

public sealed class WorldOptions
{
    public string? AssetRoot { get; set; }
    public ResourceStore? Resources { get; set; }
    public IStoreBackend? StoreBackend { get; set; }
    public IAudioBackend? Audio { get; set; }
    public IDevice? Device { get; set; }
    public bool LogToConsole { get; set; }
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
}

/// <summary>Size and shape of the drawing surface in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    /// <summary>Safe area in pixels, origin top-left (the whole screen on a desktop).</summary>
    public RectF? SafeAreaOverride { get; set; }
    public RectF SafeArea => SafeAreaOverride ?? new RectF(0, 0, Width, Height);
    public bool NeverSleep { get; set; }
}
