/*
 * Runs the game to its first tutorial step at a portrait and a landscape window size, then writes
 * each tutorial message into the live speech panel in one language after another. After each
 * change it steps a frame and reads the font size the text was fitted to. The panel's rectangle is
 * checked once, after the loops, against the window and the lifted summon button.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.Tutorial;

/// <summary>The speech panel: every tutorial message in every language of the game fits it, and it stays in
/// the window and off the lifted control, upright and wide.</summary>
public sealed class TutorialMessageFitTests : TutorialWalk
{
    private static readonly string[] s_keys =
    {
        "message.tutorial.purchasepetbutton", "message.tutorial.purchase10xpetsbutton", "message.tutorial.autobutton",
        "message.tutorial.2xbutton1", "message.tutorial.2xbutton2", "message.tutorial.upgradebutton1", "message.tutorial.upgradebutton2",
    };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_message_fits_the_panel_readably_in_every_language(int width, int height)
    {
        Boot();
        Host.Resize(width, height);
        Host.RunFrames(30);
        var summon = WaitForStep("tutorial_purchasepet");
        var text = Tutorial.textMessage;
        var panel = text.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        foreach (var language in SupportLanguages.All.Select(LocalizationManager.CodeFor))
        {
            // The language is switched before the inner loop because Localize takes only a key and
            // answers in the current language.
            LocalizationManager.Language = language;
            foreach (var key in s_keys)
            {
                var message = LocalizationManager.Localize(key);
                Assert.False(string.IsNullOrWhiteSpace(message), $"{key} has no {language} text");
                text.Value = message;
                // One frame must pass so that the fitted size read below belongs to this message,
                // not the previous one.
                Host.Step();
                // A size equal to the minimum fails too, since text that has shrunk to its limit
                // may still not fit.
                Assert.True(text.FittedFontSize > text.MinFontSize && text.FittedFontSize >= 26f,
                    $"{key} in {language} shrinks to {text.FittedFontSize} at {width}x{height}");
            }
        }
        var bubble = panel.ScreenRect;
        Assert.True(bubble.X >= 0 && bubble.Y >= 0 && bubble.Right <= width && bubble.Bottom <= height, $"the panel {bubble} leaves the window");
        Assert.False(bubble.Overlaps(TutorialGlow.LastDrawnRect(summon.GetComponent<RectTransform>()!)), "the panel covers the lifted control");
    }
}
