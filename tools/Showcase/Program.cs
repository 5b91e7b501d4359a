/*
 * Takes one picture of one staged moment of the game. Main looks the scene up in Stages, builds
 * the desktop host's options from the remaining arguments plus its own screenshot, time and data
 * folder, and runs the host. The callback given to the host prepares the save and hooks scene
 * loading before it starts the game; when the main scene loads, a Stager component takes over and
 * plays the stage. The save lives in a temporary folder that is deleted at the end.
 */
using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Showcase;

public static class Program
{
    private const string Usage =
        """
        Usage: Kestrel.Showcase SCENE OUT.png [--window-size WxH] [--language CODE]

        Boots the game on a fresh save in a real window, stages SCENE once the meadow is up and writes
        the window to OUT.png at the moment the scene is meant to be seen.

        Scenes:
        """;

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is "-h" or "--help")
        {
            Console.Error.WriteLine(Usage);
            int width = Stages.All.Max(s => s.Name.Length) + 2;
            foreach (var s in Stages.All) Console.Error.WriteLine($"  {s.Name.PadRight(width)}{s.Description}");
            // Asking for help is a success, while too few arguments is a usage error. The length
            // test comes first because args[0] does not exist on an empty command line.
            return args.Length > 0 && args[0] is "-h" or "--help" ? 0 : 2;
        }
        var stage = Stages.Find(args[0]);
        if (stage is null)
        {
            Console.Error.WriteLine($"error: unknown scene '{args[0]}' (one of: {string.Join(", ", Stages.Names())})");
            return 2;
        }
        string output = args[1];

        // The rest goes to the desktop host as it stands (window size, language).
        var forwarded = new List<string>();
        for (int i = 2; i < args.Length; i++)
        {
            // These three are appended below with the showcase's own values, so a caller's copy is
            // refused rather than left to compete with them.
            if (args[i] is "--screenshot" or "--seconds" or "--data-dir")
            {
                Console.Error.WriteLine($"error: {args[i]} is set by the showcase itself");
                return 2;
            }
            forwarded.Add(args[i]);
        }
        // The process id and a new GUID give each run its own folder, so runs side by side do not
        // share a save and no earlier save leaks into a scene.
        var dataDir = Path.Combine(Path.GetTempPath(), $"kestrel-showcase-{Environment.ProcessId}-{Guid.NewGuid():N}");
        forwarded.AddRange(new[]
        {
            "--screenshot", output,
            "--seconds", (Stager.StageAt + stage.ShotAfter).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDir,
        });
        var options = LaunchOptions.Parse(forwarded, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 2;
        }
        try
        {
            return DesktopHost.Run(options, world =>
            {
                // Hooked before GameApp.Run below, so the load of the main scene cannot slip past.
                // Loads of other scenes are ignored.
                world.SceneLoaded += scene =>
                {
                    if (scene.Name != GameScenes.MainScene) return;
                    new GameObject("Showcase").AddComponent<Stager>().Stage = stage;
                };
                // Today's morning and evening gifts count as received, so no gift popup covers a scene.
                long received = DateTime.Now.Ticks;
                world.Store.SetString("lastdailyrewardreceivedtime", received);
                world.Store.SetString("lastdailyeveningrewardreceivedtime", received);
                // Marks the tutorial steps as done except those the stage wants to play;
                // "tutorial-upgrade", for instance, leaves two keys unset.
                foreach (var key in TutorialManager.StepKeys)
                    if (!stage.TutorialLeft.Contains(key)) world.Store.SetInt(key, 1);
                GameApp.Run(world);
            });
        }
        finally
        {
            // Clean-up is best effort: a file still held open leaves the folder behind but does
            // not replace the result of the run.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
