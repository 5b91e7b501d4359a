using System.Numerics;
using System.Text.RegularExpressions;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The nickname entry, shown the first time the ranking is opened. The field takes word characters only
/// (letters of any script, digits, underscore): an edit that adds anything else is undone. OK sends a
/// nickname of 1 to 8 characters to the ranking; once the service has it, the nickname is kept and the
/// ranking opens as this popup closes.
/// </summary>
public sealed partial class UINickName : UIPopupWindow
{
    public const int MaxLength = 8;

    protected override string TitleKey => "ui.popup.nickname";
    protected override string TitleFallback => "Nickname";
    protected override Vector2 ViewSize => new(620, 560);
    protected override bool HasCloseButton => false;

    /// <summary>The text field.</summary>
    public InputField InputField = null!;
    public Button OkButton = null!;
    /// <summary>The last text the field held that passed the check.</summary>
    public string txt = "";

    private bool m_waiting;

    /// <summary>Word characters only (in .NET: letters of every script, combining marks, digits, connectors).</summary>
    [GeneratedRegex("^\\w*$")]
    private static partial Regex WordsOnly();

    protected override void BuildContent(RectTransform content)
    {
        var message = Message(content, "ui.nickname.message", "Choose your nickname for the ranking.", 6f, 300f);
        message.FontSize = 34f;
        var box = UIStyle.Shape(content.Transform, "InputField", Color.White, 26f, raycast: true);
        box.OutlineWidth = 4f;
        box.OutlineColor = UIPalette.PanelOutline;
        box.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(460, 96), new Vector2(0.5f, 0f));
        var placeholder = UIStyle.LocalizedLabel(box.Transform, "Placeholder", "ui.nickname.placeholder", "Nickname", 38f,
            UIPalette.TextDark.WithAlpha(0.4f));
        placeholder.RectTransform.Stretch(24, 0, 24, 0);
        placeholder.RaycastTarget = false;
        var text = UIStyle.Label(box.Transform, "Text", "", 40f, UIPalette.TextDark);
        text.BestFit = false;
        text.RectTransform.Stretch(24, 0, 24, 0);
        text.RaycastTarget = false;
        InputField = box.GameObject.AddComponent<InputField>();
        InputField.TargetGraphic = box;
        InputField.TextComponent = text;
        InputField.Placeholder = placeholder;
        InputField.CaretColor = UIPalette.PanelOutline;
        InputField.ValueChanged += _ => Field();
        InputField.Submitted += _ => OnClickOKBt();
        var hint = UIStyle.LocalizedLabel(content.Transform, "Hint", "ui.nickname.hint", "1 to 8 letters, numbers or _", 28f,
            UIPalette.TextDark.WithAlpha(0.7f));
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 236), new Vector2(500, 44), new Vector2(0.5f, 0f));
        OkButton = LocalizedBottomButton(content, "OkButton", UIButtonColor.Green, "ui.ok", "OK", () => OnClickOKBt());
    }

    protected override void OnCloseButtonPressed() => OnClickOKBt();

    /// <summary>Empties the field and shows the popup, ready for typing.</summary>
    public void SetPopup()
    {
        m_waiting = false;
        txt = "";
        InputField.Text = "";
        Show();
        InputField.Focus();
    }

    /// <summary>Runs on every edit: a text of word characters only is remembered (trimmed); anything else puts
    /// the last remembered text back, so the edit is undone.</summary>
    public void Field()
    {
        var text = InputField.Text;
        if (WordsOnly().IsMatch(text)) txt = text.Trim();
        else InputField.SetTextWithoutNotify(txt);
    }

    /// <summary>Whether <paramref name="text"/> may be a nickname: 1 to 8 word characters.</summary>
    public static bool IsAcceptable(string text) => WordsOnly().IsMatch(text) && text.Length is >= 1 and <= MaxLength;

    /// <summary>Sends the nickname when it is acceptable and closes when the service has answered (with the
    /// network toast when it could not be reached); refuses any other text with a toast and closes at once.
    /// Ignored until the popup has opened, and while an answer is awaited.</summary>
    public void OnClickOKBt()
    {
        if (!CanPress || m_waiting) return;
        World.Game().Sound.PlayTouch();
        var text = InputField.Text;
        if (!IsAcceptable(text))
        {
            Toast("ui.nickname.fail");
            PlayClose();
            return;
        }
        m_waiting = true;
        int score = UserManager.ExistsIn(World) ? UserManager.In(World).LastClearStage : 0;
        RankingManager.In(World).UpdateUesrInfo(text, score, ok =>
        {
            m_waiting = false;
            if (ok) World.Store.SetString(RankingManager.ms_nicknameKey, text);
            if (!IsShown) return;
            if (ok)
            {
                PlayClose(() => (Manager as UIManager)?.rankingPopup.SetPopup());
            }
            else
            {
                Toast("ui.network.fail");
                PlayClose();
            }
        });
    }

    /// <summary>Whether an answer of the service is awaited.</summary>
    public bool IsWaiting => m_waiting;

    private static void Toast(string key) =>
        UIToastMessage.Instance.ShowMessage(TextServices.StringBag?.GetString(key) ?? key);
}
