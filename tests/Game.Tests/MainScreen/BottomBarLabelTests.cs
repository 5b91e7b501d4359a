using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The words under the bottom bar's buttons (their names, or the pet that unlocks a locked one) stay
/// large enough to read in every language and window shape, and never run into each other or off the
/// screen. The headless measure gives most scripts wider letters than the game's fonts do, so what
/// fits here fits on screen.
/// </summary>
public sealed class BottomBarLabelTests : MainScreenTest
{
    private static readonly (int w, int h)[] s_windows = { (540, 960), (507, 901), (720, 1280), (1280, 720) };

    public static TheoryData<SupportLanguage, bool> Cases()
    {
        var data = new TheoryData<SupportLanguage, bool>();
        foreach (var lang in SupportLanguages.All)
        {
            data.Add(lang, false);
            data.Add(lang, true);
        }
        return data;
    }

    /// <summary>The texts of the five labels drawn last frame, one entry per label with its lines and their rectangles.</summary>
    private List<(Text text, List<RectF> lines, List<string> words)> DrawnLabels()
    {
        var bottom = Main.BottomUI.Transform;
        var found = new List<(Text text, List<RectF> lines, List<string> words)>();
        foreach (var line in Host.Screen.Texts)
        {
            if (line.Source is not { } go || !go.Transform.IsChildOf(bottom) || go.Name is not ("Label" or "Condition")) continue;
            var text = go.GetComponent<Text>()!;
            int i = found.FindIndex(f => f.text == text);
            if (i < 0) found.Add((text, new List<RectF> { line.Rect }, new List<string> { line.Text }));
            else { found[i].lines.Add(line.Rect); found[i].words.Add(line.Text); }
        }
        return found;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bottom_bar_labels_stay_readable_and_apart(SupportLanguage language, bool unlocked)
    {
        Start(unlocked ? Reached(6) : null);
        TextServices.StringBag!.ChangeLanguage(language, false);
        Host.RunSeconds(1f);   // the bar has slid in
        var expected = unlocked
            ? new[] { "ui.main.call", "ui.main.special", "ui.main.summon", "ui.main.x2", "ui.main.auto" }.Select(En).ToArray()
            : new[] { En("ui.main.call"), En("ui.main.summon") }
                .Concat(new[] { 2, 5, 6 }.Select(n => string.Format(En("ui.main.unlock"), n))).ToArray();

        foreach (var (w, h) in s_windows)
        {
            Host.Resize(w, h);
            Host.RunFrames(3);
            string where = $"{language} {w}x{h}";
            var labels = DrawnLabels();
            Assert.Equal(expected.OrderBy(s => s), labels.Select(l => l.text.Value).OrderBy(s => s));
            foreach (var (text, lines, words) in labels)
            {
                // A second line starts at a space, or anywhere in a script written without spaces: never inside a word.
                bool noSpaces = language is SupportLanguage.kThai or SupportLanguage.kJapanese or SupportLanguage.kChineseSC or SupportLanguage.kChineseTC;
                Assert.True(string.Join(" ", words) == text.Value || (noSpaces && string.Concat(words) == text.Value),
                    $"{where}: \"{text.Value}\" is cut as \"{string.Join("|", words)}\"");
                Assert.True(text.FittedFontSize >= MainWidgets.LabelReadableSize,
                    $"{where}: \"{text.Value}\" is drawn at size {text.FittedFontSize} (at least {MainWidgets.LabelReadableSize} wanted)");
                foreach (var r in lines)
                    Assert.True(r.X >= 0 && r.Right <= w && r.Y >= 0 && r.Bottom <= h, $"{where}: \"{text.Value}\" {r} is off the screen");
            }
            for (int i = 0; i < labels.Count; i++)
                for (int j = i + 1; j < labels.Count; j++)
                    foreach (var a in labels[i].lines)
                        foreach (var b in labels[j].lines)
                            Assert.False(a.Overlaps(b), $"{where}: \"{labels[i].text.Value}\" {a} runs into \"{labels[j].text.Value}\" {b}");
        }
    }
}
