using System.Globalization;
using Kestrel.Desktop;
using Kestrel.DesktopProbe;
using Kestrel.Engine;

// Usage:
//   DesktopProbe save-frames FOLDER [KEYS]   write frame after frame into the save in FOLDER until killed
//   DesktopProbe crash FOLDER                run the window host with a game that fails in its 20th frame
//   DesktopProbe scene [host options]        run the window host with the drawing test scene
//   DesktopProbe data FOLDER RESOURCE FILE   run the window host with the game, the text resource RESOURCE
//                                            ("Logic/Monster") read from FILE instead of the shipped one
//   DesktopProbe hold-save FOLDER            print "ready", wait for a line on standard input, open the save in
//                                            FOLDER as the game does, print "holding" and keep it until the input ends
//   DesktopProbe fill FOLDER                 run the window host for a second with a game that saves a lot every frame
//   DesktopProbe remind FOLDER               run the window host with the game for 4 s, with a reminder due after 0.5 s
//   DesktopProbe stage-clears FOLDER [--restore-only]
//                                            the game without a window on the save in FOLDER, clearing stage after
//                                            stage until killed (see StageClears); with --restore-only it ends once started
//   DesktopProbe dungeon-runs FOLDER [--restore-only]
//                                            the same, taking turns at a dragon trial and a dungeon run until killed
//                                            (see DungeonRuns)
//   DesktopProbe clipboard FOLDER            run the window host with the game, put a text on the clipboard through the
//                                            device bridge and print what the window system's clipboard then holds
//   DesktopProbe ranking FOLDER URL SECONDS  run the window host with the game for SECONDS, visiting the ranking at URL
//                                            as a player does the first time (see RankingVisit)
//   DesktopProbe claims FOLDER [--restore-only]
//                                            the game without a window on the save in FOLDER, claiming the daily loop's
//                                            rewards until killed (see Claims); with --restore-only it ends once what was
//                                            owed is paid
//   DesktopProbe log-threads                 write raylib warnings from a quiet step on one thread while a step that
//                                            shows them runs on another, and after both
//   DesktopProbe equipment FOLDER [--restore-only]
//                                            the game without a window on the save in FOLDER, drawing and merging
//                                            equipment until killed (see EquipmentRuns); with --restore-only it ends once started
return args.Length > 0 ? args[0] switch
{
    "save-frames" when args.Length >= 2 => SaveFrames(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 40),
    "crash" when args.Length == 2 => DesktopHost.Run(new LaunchOptions { DataDir = args[1], Seconds = 30 }, CrashingGame.Start),
    "hold-save" when args.Length == 2 => HoldSave(args[1]),
    "fill" when args.Length == 2 => DesktopHost.Run(new LaunchOptions { DataDir = args[1], Seconds = 1 }, FillingGame.Start),
    "stage-clears" when args.Length is 2 or 3 => StageClears.Run(args[1], args.Length == 3 && args[2] == "--restore-only"),
    "dungeon-runs" when args.Length is 2 or 3 => DungeonRuns.Run(args[1], args.Length == 3 && args[2] == "--restore-only"),
    "claims" when args.Length is 2 or 3 => Claims.Run(args[1], args.Length == 3 && args[2] == "--restore-only"),
    "equipment" when args.Length is 2 or 3 => EquipmentRuns.Run(args[1], args.Length == 3 && args[2] == "--restore-only"),
    "scene" => RunScene(args[1..]),
    "clipboard" when args.Length == 2 => ClipboardVisit.Run(args[1]),
    "ranking" when args.Length == 4 => RankingVisit.Run(args[1], args[2], double.Parse(args[3], CultureInfo.InvariantCulture)),
    "data" when args.Length == 4 => RunWithData(args[1], args[2], args[3]),
    "log-threads" => LogThreads(),
    "remind" when args.Length == 2 => DesktopHost.Run(new LaunchOptions { DataDir = args[1], Seconds = 4 }, world =>
    {
        Kestrel.Game.GameApp.Run(world);
        world.MakeCurrent();
        Kestrel.Game.LocalNotification.SendNotification(7, 0.5, "Probe", "Come back <color=#ffcc00>soon</color> & collect!");
    }),
    _ => Usage(),
} : Usage();

// As a start does: the window opening on this thread with its warnings shown, the audio device quiet on another.
static int LogThreads()
{
    RaylibLog.During(Raylib_cs.TraceLogLevel.Warning, () =>
    {
        var other = new Thread(() => RaylibLog.During(Raylib_cs.TraceLogLevel.None, () => RaylibWarn("probe: from the quiet thread")));
        other.Start();
        other.Join();
        RaylibWarn("probe: from the window's thread");
    });
    RaylibWarn("probe: after both");
    return 0;
}

static void RaylibWarn(string text) => Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, text);

static int Usage()
{
    Console.Error.WriteLine("usage: DesktopProbe save-frames FOLDER [KEYS] | crash FOLDER | scene [options] | data FOLDER RESOURCE FILE | hold-save FOLDER | fill FOLDER | stage-clears FOLDER [--restore-only] | dungeon-runs FOLDER [--restore-only] | equipment FOLDER [--restore-only]");
    return 2;
}

static int RunWithData(string folder, string resource, string file)
{
    var text = File.ReadAllText(file);
    return DesktopHost.Run(new LaunchOptions { DataDir = folder, Seconds = 5 }, world =>
    {
        world.Resources.OverrideText(resource, text);
        Kestrel.Game.GameApp.Run(world);
    });
}

// Sets KEYS integer keys ("k00", "k01", ...), a text and a float to the frame number, continuing
// from the frame already saved, and prints "committed N" once frame N's commit has returned.
static int SaveFrames(string folder, int keys)
{
    var names = new string[keys];
    for (int i = 0; i < keys; i++) names[i] = ProbeKeys.Key(i);
    using var world = new World(new WorldOptions { StoreBackend = new SqliteStoreBackend(folder) });
    var store = world.Store;
    int frame = store.GetInt(ProbeKeys.Frame);
    Console.WriteLine($"start {frame}");
    while (true)
    {
        frame++;
        foreach (var name in names) store.SetInt(name, frame);
        store.SetString(ProbeKeys.Text, ProbeKeys.TextOf(frame));
        store.SetFloat(ProbeKeys.Float, ProbeKeys.FloatOf(frame));
        store.SetInt(ProbeKeys.Frame, frame);
        world.Step(1f / 60f);   // the world commits the frame's changes as the frame ends
        if (store.PendingCount != 0) { Console.Error.WriteLine($"frame {frame} was not committed"); return 1; }
        Console.WriteLine($"committed {frame}");
    }
}

// The game's own way in: the folder's lock, then the save. Started together with another copy and told
// to go at the same moment, it shows whether exactly one of the two gets the save.
static int HoldSave(string folder)
{
    Console.WriteLine("ready");
    if (Console.ReadLine() is null) return 2;
    SqliteStoreBackend store;
    SaveLock held;
    try { store = DesktopHost.OpenSave(folder, out held); }
    catch (SaveUnavailableException e)
    {
        Console.Error.WriteLine("error: " + e.Message);
        return 1;
    }
    Console.WriteLine("holding");
    while (Console.ReadLine() is not null) { }
    store.Dispose();
    held.Dispose();
    return 0;
}

static int RunScene(string[] hostArgs)
{
    var options = LaunchOptions.Parse(hostArgs, out var error);
    if (options is null) { Console.Error.WriteLine(error); return 2; }
    return DesktopHost.Run(options, DrawingScene.Start);
}
