using Kestrel.Engine;

namespace Kestrel.Game.Tests.MainScreen;

/// <summary>
/// The result's big rewarded claim ("Claim x3" on a clear, "Continue +10s" on a failure) keeps its word
/// and its big mark apart in every language, both inside the button, in a tall and in a wide window.
/// </summary>
public sealed class ResultClaimTextTests : MainScreenTest
{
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
    public void The_claims_word_and_mark_do_not_run_into_each_other(SupportLanguage language, bool clear)
    {
        Start(store => store.SetInt(UserManager.LastClearStageKey, 12));
        TextServices.StringBag!.ChangeLanguage(language, false);
        var popup = clear ? Manager.clearPopup : Manager.failPopup;
        popup.SetResultPopup(clear ? UIResultPopup.ResultType.CLEAR : UIResultPopup.ResultType.FAIL, 12, null);
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            Host.Resize(w, h);
            Assert.True(Host.RunUntil(() => popup.CanPress && popup.x2AdButton.GameObject.ActiveInHierarchy, 400), "the claim did not show");
            Host.RunFrames(2);
            var button = popup.x2AdButton.GameObject;
            var face = button.GetComponent<Image>()!.LastScreenRect;
            var lines = Host.Screen.Texts.Where(t => t.Source is { } go && go.Transform.IsChildOf(button.Transform) && t.Text.Trim().Length > 0).ToList();
            Assert.Equal(2, lines.Count);
            string where = $"{language} {w}x{h}: \"{lines[0].Text}\" {lines[0].Rect} and \"{lines[1].Text}\" {lines[1].Rect}";
            Assert.False(lines[0].Rect.Overlaps(lines[1].Rect), $"{where} run into each other");
            foreach (var line in lines)
                Assert.True(line.Rect.X >= face.X && line.Rect.Right <= face.Right, $"{where}: one leaves the button {face}");
        }
    }
}
