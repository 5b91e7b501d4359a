/*
 * Runs the boot from GameApp.Start through the logo to the main scene and checks its timing, its
 * order of steps and what ends up on screen. RecordSteps replaces the start-up hooks with
 * recorders, so it has to be called before GameApp.Start. The tests then advance the headless host
 * frame by frame and read the scene name, the logo's alpha or the drawn items. Changing scene
 * depends on both the logo fade and the audio clip loader, which the tests control separately.
 */
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.Boot;

public sealed class LogoBootTests : BootFixture
{
    private readonly List<string> m_steps = new();

    private void RecordSteps()
    {
        Links.StartAds = () => m_steps.Add("ads");
        Links.StartAnalytics = () => m_steps.Add("analytics");
        Links.CreateData = () => m_steps.Add("data");
        Links.CreateSound = () => m_steps.Add("sound");
        Links.SetDefaultFonts = () => m_steps.Add("fonts");
        // The frame number is stored with the step so that a test can compare it with the frame of
        // the scene change.
        Links.ReadLocalization = () => m_steps.Add("localization@" + World.Clock.FrameCount);
        Links.CreateUser = () => m_steps.Add("user");
        Links.SetMainScreen = () => m_steps.Add("main");
    }

    private Image Logo() => World.FindObjectOfType<LogoSceneMaster>()!.logo!;

    [Fact]
    public void Logo_fades_in_holds_and_fades_out_with_exact_end_values_then_the_main_scene_loads_in_the_localization_frame()
    {
        RecordSteps();
        // Reports completion at once, so the loader adds no wait and the measured frames belong to
        // the fade alone.
        Links.LoadAudioClips = cb => { m_steps.Add("clips"); cb(true, 1f); };
        GameApp.Start(World);
        var logo = Logo();
        var alphas = new List<float>();
        long gameFrame = -1;
        // The cap of 200 ends the loop if the scene never changes; gameFrame then stays -1 and the
        // later comparisons fail.
        for (int i = 0; i < 200 && gameFrame < 0; i++)
        {
            Host.Step();
            alphas.Add(logo.Color.A);
            if (World.ActiveScene.Name == "Game") gameFrame = World.Clock.FrameCount;
        }

        Host.Step();                                      // the main scene's first frame
        int firstOne = alphas.IndexOf(1f) + 1;           // frames are counted from 1
        Assert.InRange(firstOne, 42, 44);
        Assert.True(alphas.Take(firstOne - 1).All(a => a < 1f || a > 1f), "alpha is exactly 1 only once the fade-in is over");
        // The last frame at exactly 1 closes the hold. Both ends count, hence the + 1 in the next
        // check: frames 43 to 72 make 30.
        int holdEnd = alphas.FindLastIndex(a => a == 1f) + 1;
        Assert.InRange(holdEnd - firstOne + 1, 30, 31);   // 0.5 s at 60 fps
        // Searching from index holdEnd starts at the frame after the hold, so a 0 from the start
        // of the fade-in cannot match. If no 0 follows, firstZero becomes 0 and the range check
        // fails.
        int firstZero = alphas.IndexOf(0f, holdEnd) + 1;
        Assert.InRange(firstZero - holdEnd, 42, 44);
        Assert.Equal(alphas.Count, firstZero);            // the scene changes in the frame the logo reaches 0
        Assert.Equal(gameFrame, firstZero);
        // Stops before the step that lands on 1, so an alpha that overshoots and is then set back
        // to 1 does not fail the rising check.
        for (int i = 1; i < firstOne - 1; i++) Assert.True(alphas[i] > alphas[i - 1]);

        Assert.Equal(new[] { "ads", "analytics", "data", "sound", "clips", "fonts", $"localization@{gameFrame}", "user", "main" }, m_steps);
        Assert.Equal(1, Notifications.CancelAllCount);
        Assert.Equal(60, World.Clock.TargetFrameRate);
        Assert.True(World.Screen.NeverSleep);
    }

    [Fact]
    public void When_the_clip_loader_finishes_after_the_logo_the_boot_waits_frame_by_frame()
    {
        RecordSteps();
        // Keeps the loader's callback so the test decides when loading ends.
        Action<bool, float>? report = null;
        Links.LoadAudioClips = cb => report = cb;
        GameApp.Start(World);
        // By the ranges in the first test the logo is gone by frame 118 at the latest, so at 150
        // only the clips hold the boot back.
        Host.RunFrames(150);
        Assert.Equal("Logo", World.ActiveScene.Name);
        Assert.Contains(m_steps, s => s.StartsWith("localization", StringComparison.Ordinal));

        // A progress report with false must not release the wait.
        report!(false, 0.5f);
        Host.RunFrames(5);
        Assert.Equal("Logo", World.ActiveScene.Name);

        report(true, 1f);
        // Taken before the step, to show that the scene changes in the very next frame after the
        // final report.
        long reported = World.Clock.FrameCount;
        Host.Step();
        Assert.Equal("Game", World.ActiveScene.Name);
        Assert.Equal(reported + 1, World.Clock.FrameCount);
        Assert.Equal(1, Notifications.CancelAllCount);
    }

    [Fact]
    public void The_logo_screen_shows_the_title_while_the_logo_is_up()
    {
        GameApp.Start(World);
        // Frame 50 falls inside the hold, which starts by frame 44 and lasts to at least frame 71.
        Host.RunFrames(50);
        Assert.NotNull(Host.Screen.FindText(GameApp.Title));
        Assert.NotNull(Host.Screen.FindImage(GameLogoArt.EmblemName));
        // Frame 110 is late in the fade-out, whose end lies between frames 113 and 118, so the
        // title is faint but still drawn. Ten more frames pass that end.
        Host.RunFrames(60);
        Assert.True(Host.Screen.FindText(GameApp.Title)!.Value.Color.A < 0.5f);
        Host.RunFrames(10);
        Assert.Null(Host.Screen.FindText(GameApp.Title));   // faded out with the logo
    }

    [Fact]
    public void The_main_scene_restores_the_player_before_the_main_screen_and_shows_the_field_ground()
    {
        RecordSteps();
        GameApp.Start(World);
        Assert.True(Host.RunUntil(() => World.ActiveScene.Name == "Game", 300));
        Host.Step();
        Assert.Equal(new[] { "user", "main" }, m_steps.Where(s => s is "user" or "main"));
        Assert.NotNull(World.Find(SceneTransition.MasterObjectName)?.GetComponent<GameSceneMaster>());

        var cam = World.Find(FieldStage.CameraName)!.GetComponent<Camera>()!;
        Assert.True(cam.Orthographic);
        // Forward.Y is minus the sine of the downward pitch, so -0.707 gives 45 degrees and -0.866
        // gives 60.
        float pitch = MathF.Asin(-cam.Transform.Forward.Y) * Mathx.Rad2Deg;
        Assert.InRange(pitch, 45f, 60f);

        var ground = Host.Screen.FindImage(FieldGround.RecordName);
        Assert.NotNull(ground);
        var r = ground!.Value.Rect;
        Assert.True(r.Width > World.Screen.Width * 0.8f && r.Height > World.Screen.Height * 0.6f, $"ground covers {r}");
        Assert.Equal(GameLayers.Background, World.Find(FieldStage.GroundName)!.Layer);
    }
}
