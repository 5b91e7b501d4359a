using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrel.Engine;
using Kestrel.Game;
using Raylib_cs;

namespace Kestrel.Desktop;

/// <summary>
/// Runs the game in a window: opens the save, the window and the audio device, starts the game and
/// drives its frames (input, step, draw, sound) until the window closes.
/// </summary>
public static class DesktopHost
{
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinWidth = 240, MinHeight = 360;

    private static void Warn(string message) => Console.Error.WriteLine("warning: " + message);

    /// <param name="start">What starts the game in the new world; the game itself by default.</param>
    /// <summary>The data files, texts and fonts shipped beside the program.</summary>
    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public static int Run(LaunchOptions options, Action<World>? start = null)
    {
        // Loading the save's library takes a start a while and touches no file, so it begins at once.
        _ = Task.Run(SqliteStoreBackend.LoadLibrary);
        string folder;
        string? problem = null;
        try
        {
            var dir = options.DataDir ?? DataFolder.Default(out problem);
            if (dir is null)
            {
                Console.Error.WriteLine("error: " + problem);
                return 1;
            }
            folder = Path.GetFullPath(dir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Console.Error.WriteLine($"error: '{options.DataDir}' is not a usable folder: {e.Message}");
            return 2;
        }

        // Before anything else touches the window library, which crashes when there is no display.
        if (Display.Missing() is { } noDisplay)
        {
            Console.Error.WriteLine($"error: {noDisplay}: {Display.Advice}");
            return 1;
        }

        // Opening the window (with a software renderer, loading and starting its drawing context) is the
        // longest step of a start and has to happen on this thread, so it starts as soon as it can. Meanwhile
        // another starts reading the data tables, opens the save and the audio device, makes the world and
        // steps the logo's first frame, so that frame is drawn as soon as the window is there.
        using var ranking = new HttpClientTransport();
        var startup = new Startup(folder, options, start ?? GameApp.Run, ranking, warmUp: start is null);
        var preparing = Task.Run(startup.Prepare);
        bool windowOpen = OpenWindow(options);
        var painter = windowOpen ? new RaylibPainter(Warn) : null;
        bool crashed = false, closed = false;
        try
        {
            try { preparing.GetAwaiter().GetResult(); }
            catch (SaveUnavailableException e)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 1;
            }
            if (!windowOpen)
            {
                Console.Error.WriteLine("error: cannot open a window (is a display available?)");
                return 1;
            }
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            var world = startup.World!;
            // Once the first frame is up: the main scene's code when what starts is the game itself, and the
            // ranking's client (rather than in the frame of its first request).
            Action afterFirstFrame = startup.WarmUp ? () => { WarmUp(); ranking.Prepare(); } : ranking.Prepare;
            int code = Loop(world, painter!, startup.Audio!, options, afterFirstFrame);
            (startup.Notifications!.Sink as IDisposable)?.Dispose();
            world.NotifyQuit();
            world.Dispose();   // writes what is left
            closed = true;
            if (world.Store.PendingCount > 0)
            {
                Console.Error.WriteLine($"error: the game's last changes could not be saved ({startup.LastCommitError?.Message}); " +
                    $"the save {startup.Store!.DatabasePath} holds the game as it was at the last frame that could be written");
                return 1;
            }
            return code;
        }
        catch (Exception e) when (DataCheck.DataError(e) is { } data)
        {
            // A broken data file is the data's fault, not the program's: say which file and what is
            // wrong in it, as the data check does, without the program's stack.
            crashed = true;
            Console.Error.WriteLine(DataCheck.ErrorLine(data));
            Console.Error.WriteLine("error: the game stopped on a broken data file (--check-data checks every file)");
            return 1;
        }
        catch (Exception e)
        {
            crashed = true;
            Console.Error.WriteLine($"error: the game stopped: {e}");
            return 1;
        }
        finally
        {
            // After a crash the unfinished frame's changes are dropped: the save keeps the last whole frame.
            if (closed) { }
            else if (startup.World is { } world && !crashed) world.Dispose();
            else startup.Store?.Dispose();
            startup.Held?.Dispose();
            painter?.Dispose();
            startup.Audio?.Dispose();
            if (windowOpen) Raylib.CloseWindow();
        }
    }

    /// <summary>What a start makes besides the window, made on a thread of its own while the window opens.</summary>
    private sealed class Startup(string folder, LaunchOptions options, Action<World> start, IHttpTransport ranking, bool warmUp)
    {
        /// <summary>Whether the main scene's code is made ready while the logo shows (when what starts is the game itself).</summary>
        public readonly bool WarmUp = warmUp;
        public SaveLock? Held;
        public SqliteStoreBackend? Store;
        public RaylibAudio? Audio;
        public World? World;
        public TimedNotificationService? Notifications;
        public Exception? LastCommitError;

        public void Prepare()
        {
            var tables = DataPreload.StartTables(new ResourceStore(AssetRoot));
            // The audio device opens beside the save (raylib's lines are kept apart by thread).
            var audio = Task.Run(() => new RaylibAudio(Warn));
            SystemDevice device;
            RaylibAudio sound;
            try
            {
                Store = OpenSave(folder, out var held);
                Held = held;
                device = new SystemDevice { UniqueId = InstallationId.LoadOrCreate(folder, Warn), LanguageOverride = options.Language };
            }
            finally { Audio = sound = audio.GetAwaiter().GetResult(); }
            // The size asked for: the frame loop gives the world the window's own before anything is drawn.
            var world = World = new World(new WorldOptions
            {
                AssetRoot = AssetRoot,
                StoreBackend = Store,
                Audio = sound,
                Device = device,
                LogToConsole = true,
                ScreenWidth = options.WindowWidth ?? DefaultWidth,
                ScreenHeight = options.WindowHeight ?? DefaultHeight,
            });
            // The data tables are being read on other threads meanwhile.
            DataPreload.Use(world, tables);
            bool commitWarned = false;
            world.Store.CommitFailed += e =>
            {
                LastCommitError = e;
                if (commitWarned) return;
                commitWarned = true;
                Warn($"could not write the save ({e.Message}); trying again every frame");
            };
            ConnectRanking(world, options, folder, ranking);
            // Reminders show through the desktop's notification service at their time (the log where there is none).
            Notifications = DesktopNotifications.Create(world, Warn);
            Platform.UseNotifications(world, Notifications);
            Kestrel.Native.TovaNative.UseClipboard(world, new RaylibClipboard());
            Kestrel.Native.TovaNative.UseImagePicker(world, new SystemImagePicker());
            start(world);
            // The first frame's step, as the frame loop would take it (no input has come yet).
            float dt = FirstStep(world);
            world.Step(dt);
            sound.AdvanceSilentClock(dt);
        }
    }

    /// <summary>
    /// Plays the start of the game once in a world of its own, without a window, sound or save, up to its
    /// main screen. The logo leaves the machine idle for most of its 1.9 s, and the main scene's first frame
    /// (the field, every screen and popup) is mostly code run for the first time, which is compiled then:
    /// compiled here first, the real one follows the logo sooner. Nothing of this world outlives it.
    /// </summary>
    private static void WarmUp()
    {
        try
        {
            using var host = new HeadlessHost(assetRoot: AssetRoot);
            GameApp.Run(host.World);
            for (int i = 0; i < 600 && !host.World.Game().Screens.IsMainScreenShown; i++) host.Step();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only a head start is lost: the game itself meets (and reports) whatever went wrong here.
        }
    }

    /// <summary>The time step of the first frame: one frame of the target rate.</summary>
    private static float FirstStep(World world) => 1f / (world.Clock.TargetFrameRate > 0 ? world.Clock.TargetFrameRate : 60);

    /// <summary>Gives the world its ranking service (the address from the option, the data folder's setting or
    /// the default) and its protected store in the data folder. A refused address is said once; the game then
    /// runs without the ranking.</summary>
    public static void ConnectRanking(World world, LaunchOptions options, string folder, IHttpTransport transport)
    {
        RankingConnection.UseSecrets(world, new ProtectedFileStore(folder, Warn));
        var (address, source) = RankingSettings.Resolve(options.RankingUrl, folder, Warn);
        if (RankingConnection.Use(world, transport, address) is { } problem)
            Warn($"{problem} (from {source}); the game runs without the ranking");
    }

    /// <summary>Takes the save folder for this process (<see cref="SaveLock"/>) and opens the save in it.
    /// Throws <see cref="SaveUnavailableException"/> when another copy holds it or it cannot be used.</summary>
    public static SqliteStoreBackend OpenSave(string folder, out SaveLock held)
    {
        held = SaveLock.Acquire(folder);
        try { return new SqliteStoreBackend(folder, Warn); }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    private static bool OpenWindow(LaunchOptions options)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        int w = options.WindowWidth ?? DefaultWidth, h = options.WindowHeight ?? DefaultHeight;
        // No multisampling: the painter gives shapes soft edges of its own, which looks the same on every
        // display and costs a software renderer far less.
        Raylib.SetConfigFlags(flags);
        // With the window's problems said: when it cannot open, raylib's lines give the reason.
        RaylibLog.During(TraceLogLevel.Warning, () => Raylib.InitWindow(w, h, GameApp.Title));
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (options.WindowWidth is null) FitToMonitor();
        // Shown once the first frame is ready to be drawn into it.
        return true;
    }

    /// <summary>Shrinks the default window to fit the monitor it opened on (keeping its shape) and centres it.</summary>
    private static void FitToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        if (mw <= 0 || mh <= 0) return;
        // Monitor sizes are in device pixels except on macOS, where windows and monitors both use points.
        var dpi = Raylib.GetWindowScaleDPI();
        float scale = OperatingSystem.IsMacOS() ? 1f : MathF.Max(1f, dpi.Y);
        float fit = MathF.Min(1f, MathF.Min(mw * 0.9f / (DefaultWidth * scale), mh * 0.88f / (DefaultHeight * scale)));
        int w = Math.Max(MinWidth, (int)MathF.Round(DefaultWidth * fit)), h = Math.Max(MinHeight, (int)MathF.Round(DefaultHeight * fit));
        if (fit < 1f) Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(m);
        Raylib.SetWindowPosition((int)at.X + (int)((mw - w * scale) / 2), (int)at.Y + (int)((mh - h * scale) / 2));
    }

    /// <summary>The frame loop, from the first frame's drawing (its step was taken while the window opened).
    /// Returns the exit code.</summary>
    private static int Loop(World world, RaylibPainter painter, RaylibAudio audio, LaunchOptions options, Action? afterFirstFrame)
    {
        var input = new RaylibInput();
        // Ctrl+C in a terminal and a polite kill close the game like its window's close button.
        bool stop = false;
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; Volatile.Write(ref stop, true); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref stop, true); });
        bool? focused = null;
        bool timed = options.Seconds is not null;
        // A timed run shows the same picture wherever the mouse happens to rest: no hover, no tooltips.
        input.Hover = !timed;
        // Frames are paced here rather than by raylib, so that the window is polled while waiting.
        Raylib.SetTargetFPS(0);
        var clock = Stopwatch.StartNew();
        double frameStart = clock.Elapsed.TotalSeconds, last = frameStart;
        bool first = true;
        var profile = FrameProfile.FromEnvironment();
        var timing = StartupTiming.FromEnvironment();
        var heap = new HeapTrim();

        while (!Raylib.WindowShouldClose() && !Volatile.Read(ref stop) && !world.QuitRequested)
        {
            int target = world.Clock.TargetFrameRate > 0 ? world.Clock.TargetFrameRate : 60;

            bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (focused is null) focused = nowFocused;
            else if (nowFocused != focused) { focused = nowFocused; world.NotifyPause(!nowFocused); }

            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();
            long t0 = Stopwatch.GetTimestamp();
            if (!first)
            {
                input.Feed(world.Input);
                (Platform.NotificationsOf(world) as TimedNotificationService)?.Poll(world.Device.Now);
                // A timed run steps exactly one frame of the target rate each time, so it shows the same
                // moment of the game however fast the machine draws.
                float dt = timed ? 1f / target : (float)(frameStart - last);
                t0 = Stopwatch.GetTimestamp();
                world.Step(dt);
                audio.AdvanceSilentClock(dt);
            }
            last = frameStart;
            first = false;
            long t1 = Stopwatch.GetTimestamp();

            bool finalFrame = timed && world.Clock.UnscaledTimeD >= options.Seconds!.Value - 1e-6;
            Raylib.BeginDrawing();
            painter.BeginFrame();
            world.Render(painter);
            painter.EndFrame();
            long t2 = Stopwatch.GetTimestamp();
            if (finalFrame && options.Screenshot is not null)
            {
                if (!Capture(options.Screenshot)) { Raylib.EndDrawing(); return 1; }
            }
            Raylib.EndDrawing();   // shows the frame and polls the window once
            profile?.Add(t0, t1, t2, Stopwatch.GetTimestamp(), painter.ShapeDraws, painter.ShapeTriangles);
            timing?.Presented(world);
            // Once the first frame is up (not sooner: compiling the same code at once, the two would wait on each other).
            if (afterFirstFrame is { } after) { afterFirstFrame = null; ThreadPool.UnsafeQueueUserWorkItem(_ => after(), null); }
            input.Collect();
            audio.Update();
            heap.Poll(clock.Elapsed.TotalSeconds, world.Game().Screens.IsMainScreenShown);
            if (finalFrame) break;

            frameStart = WaitForNextFrame(clock, frameStart + 1.0 / target, input);
        }
        return 0;
    }

    /// <summary>Polls the window about every millisecond until <paramref name="due"/>; returns the new frame's start.</summary>
    private static double WaitForNextFrame(Stopwatch clock, double due, RaylibInput input)
    {
        double now = clock.Elapsed.TotalSeconds;
        // A frame that ran late starts the next one at once, without trying to catch up.
        if (now >= due) return now;
        while (now < due)
        {
            if (due - now > 0.0015) Thread.Sleep(1); else Thread.Yield();
            Raylib.PollInputEvents();
            input.Collect();
            now = clock.Elapsed.TotalSeconds;
        }
        return due;
    }

    /// <summary>Writes what the window shows as a PNG file. Call before EndDrawing.</summary>
    private static bool Capture(string file)
    {
        var image = ReadBackBuffer();
        string? tmp = null;
        try
        {
            var png = EncodePng(image) ?? throw new InvalidDataException("the picture could not be encoded as PNG");
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside the target and moved into place, so the file is either the old one or the whole new one.
            tmp = full + ".tmp";
            File.WriteAllBytes(tmp, png);
            File.Move(tmp, full, overwrite: true);
            tmp = null;
            Console.Error.WriteLine($"screenshot written to {full} ({image.Width}x{image.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write the screenshot {file}: {e.Message}");
            return false;
        }
        finally
        {
            if (tmp is not null)
            {
                try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The image as the bytes of a PNG file; none when raylib could not encode it.</summary>
    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        int size = 0;
        byte* data;
        fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        if (data is null) return null;
        try { return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null; }
        finally { Raylib.MemFree(data); }
    }

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    /// <summary>The frame drawn so far, opaque. A multisampled window is resolved through an offscreen
    /// target first: reading it directly gives the unsmoothed samples on some drivers.</summary>
    private static Raylib_cs.Image ReadBackBuffer()
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var target = Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return Raylib.LoadImageFromScreen();
        try
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Id);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
            Rlgl.DisableFramebuffer();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return image;
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    // The binding of this call in Raylib-cs 7.0.2 lacks its parameters.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
