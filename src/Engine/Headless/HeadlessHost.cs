using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// Runs a world without a window: a virtual clock steps fixed frames, a scripted pointer presses,
/// drags and releases at screen points, and every frame is "drawn" into a recording so tests can
/// read what a player would see (<see cref="ScreenRecord"/>).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly NullPainter m_painter;

    public World World { get; }
    public FakeDevice Device { get; }
    public MemoryStoreBackend StoreBackend { get; }
    public NullAudioBackend Audio { get; }
    public float FrameSeconds { get; set; } = 1f / 60f;
    /// <summary>Draw after each step (keeps the screen record and the widgets' hit areas current).</summary>
    public bool Render { get; set; } = true;

    public HeadlessHost(int width = 540, int height = 960, MemoryStoreBackend? store = null, FakeDevice? device = null,
        ResourceStore? resources = null, string? assetRoot = null)
    {
        Device = device ?? new FakeDevice();
        StoreBackend = store ?? new MemoryStoreBackend();
        Audio = new NullAudioBackend();
        World = new World(new WorldOptions
        {
            Device = Device, StoreBackend = StoreBackend, Audio = Audio, Resources = resources, AssetRoot = assetRoot,
            ScreenWidth = width, ScreenHeight = height,
        });
        World.ScreenRecord.Enabled = true;
        m_painter = new NullPainter { Width = width, Height = height };
    }

    public ScreenRecord Screen => World.ScreenRecord;
    public Vector2 Pointer => World.Input.Feed.PointerPosition;

    public void Resize(int width, int height)
    {
        World.Screen.Width = width; World.Screen.Height = height;
        m_painter.Width = width; m_painter.Height = height;
    }

    /// <summary>Steps one frame; the fake device clock moves with real time.</summary>
    public void Step()
    {
        World.MakeCurrent();
        Device.Advance(TimeSpan.FromSeconds(FrameSeconds));
        Audio.Now += FrameSeconds;
        World.Step(FrameSeconds);
        if (Render) World.Render(m_painter);
    }

    public void RunFrames(int frames) { for (int i = 0; i < frames; i++) Step(); }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- Pointer -------------------------------------------------------------------------

    public void MovePointer(Vector2 p) => World.Input.Feed.PointerPosition = p;

    /// <summary>Puts the pointer down at a point and steps one frame.</summary>
    public void Press(Vector2 p) { MovePointer(p); World.Input.Feed.PointerHeld = true; Step(); }

    /// <summary>Lifts the pointer where it is and steps one frame.</summary>
    public void Release() { World.Input.Feed.PointerHeld = false; Step(); }

    /// <summary>Presses and releases at a point between two frames, as a fast click or a touchpad tap
    /// does, and steps one frame.</summary>
    public void QuickClick(Vector2 p)
    {
        MovePointer(p);
        World.Input.Feed.PointerClickedBetweenFrames = true;
        Step();
    }

    /// <summary>Press and release at a point (two frames).</summary>
    public void Tap(Vector2 p) { Press(p); Release(); }

    /// <summary>Moves a held pointer to a point over <paramref name="frames"/> frames.</summary>
    public void DragTo(Vector2 to, int frames = 10)
    {
        var from = World.Input.Feed.PointerPosition;
        for (int i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/>, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10) { Press(from); DragTo(to, frames); Release(); }

    /// <summary>Taps the centre of the topmost text containing <paramref name="fragment"/>; false when none is on screen.</summary>
    public bool TapText(string fragment)
    {
        var t = Screen.FindText(fragment);
        if (t is null) return false;
        Tap(t.Value.Rect.Center);
        return true;
    }

    public void PressBack() { World.Input.Feed.BackHeld = true; Step(); World.Input.Feed.BackHeld = false; Step(); }

    public void Dispose() => World.Dispose();
}
