using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.PlayerBot.Tests;

/// <summary>The bot's look for a tutorial step that points at nothing (the shade would take every press for good).</summary>
public sealed class StrandedStepTests
{
    [Fact]
    public void A_step_is_stranded_once_every_control_it_lifted_has_left_the_screen()
    {
        using var host = new HeadlessHost(device: new FakeDevice { Now = new DateTime(2027, 3, 1, 9, 0, 0, DateTimeKind.Local), SystemLanguage = "en-US" },
            assetRoot: Bot.FindAssets()) { Render = false, FrameSeconds = 1f / 20f };
        CommonLogic.UseRandom(host.World, new Random(5));
        GameApp.Run(host.World);
        Assert.True(host.RunUntil(() => host.World.ActiveScene?.Name == "Game", 2000), "the game never reached the main scene");
        var tutorial = TutorialManager.In(host.World);
        // A new game opens on its first step, which lifts the summon button.
        Assert.True(host.RunUntil(() => tutorial.IsTutorial && tutorial.LiftedControls.Any(), 400), "no tutorial step came up");
        Assert.False(Bot.StrandedStep(host.World));

        var lifted = tutorial.LiftedControls.ToList();
        foreach (var c in lifted) c.SetActive(false);
        host.Step();
        Assert.True(Bot.StrandedStep(host.World));

        lifted[0].SetActive(true);
        Assert.False(Bot.StrandedStep(host.World));
    }
}
