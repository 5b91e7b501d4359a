using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The alert's message and button labels fit their boxes in every language, in a tall and in a wide
/// window, and stay large enough to read. The headless measure gives most scripts wider letters than
/// the game's fonts do, so what fits here fits on screen.
/// </summary>
public sealed class AlertTextFitTests : MainScreenTest
{
    private const float ReadableButtonSize = 24f, ReadableMessageSize = 26f;

    public static TheoryData<SupportLanguage, bool> Cases()
    {
        var data = new TheoryData<SupportLanguage, bool>();
        foreach (var lang in SupportLanguages.All)
        {
            data.Add(lang, true);
            data.Add(lang, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_alert_texts_fit_their_boxes(SupportLanguage language, bool twoButtons)
    {
        Start();
        TextServices.StringBag!.ChangeLanguage(language, false);
        var alert = Manager.alertPopup;
        string message = En(twoButtons ? "ui.game.exit" : "ui.network.fail");
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            Host.Resize(w, h);
            alert.DrawPopup(message, twoButtons, null, null, null, null);
            Assert.True(Host.RunUntil(() => alert.CanPress, 200), "the alert did not open");
            Host.RunFrames(2);
            string where = $"{language} {w}x{h}";
            var texts = new List<Text> { alert.textMessage, alert.textOkayButton };
            if (twoButtons) texts.Add(alert.textCancelButton);
            foreach (var text in texts)
            {
                var box = text.LastScreenRect;
                var lines = Host.Screen.Texts.Where(t => t.Source == text.GameObject).ToList();
                Assert.True(lines.Count > 0, $"{where}: \"{text.Value}\" is not drawn");
                Assert.Equal(text.Value.Replace(" ", ""), string.Concat(lines.Select(l => l.Text)).Replace(" ", ""));
                foreach (var l in lines)
                    Assert.True(l.Rect.X >= box.X - 1 && l.Rect.Right <= box.Right + 1 && l.Rect.Y >= box.Y - 1 && l.Rect.Bottom <= box.Bottom + 1,
                        $"{where}: \"{l.Text}\" {l.Rect} runs out of its box {box}");
                float least = text == alert.textMessage ? ReadableMessageSize : ReadableButtonSize;
                Assert.True(text.FittedFontSize >= least, $"{where}: \"{text.Value}\" is drawn at size {text.FittedFontSize}");
            }
            alert.Hide();
        }
    }
}
