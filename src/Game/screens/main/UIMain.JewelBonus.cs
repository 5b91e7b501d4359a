using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The jewel-bonus button of the main screen: it comes with the double-summon button, shows the bonus
/// waiting (with the gift mark) once the rest is over, and the time left while it runs; a tap then opens
/// the jewel popup, which runs the rewarded action and pays.
/// </summary>
public sealed partial class UIMain
{
    public MainButton JewelADBt = null!;
    /// <summary>The gift mark: the bonus can be taken.</summary>
    public GameObject imageSpecialSummonAd = null!;
    /// <summary>The bonus waiting, or the time left until it can be taken ("mm:ss").</summary>
    public Text textSpecialSummonAdTime = null!;

    private int m_jewelShown = int.MinValue;
    private bool m_jewelReadyShown;

    private void BuildJewelButton()
    {
        JewelADBt = MenuButton(RightMenu, "JewelADBt", UIPalette.JewelBonusButtonFace, UIPalette.JewelBonusButtonLip, FeatureIcons.JewelBonus,
            "ui.popup.jewelbonus", "Jewel Bonus", OnClickJewelADBt);
        imageSpecialSummonAd = JewelADBt.FreeMark;
        var body = JewelADBt.Face.Transform.Parent!;
        // The amount or the time sits on the lower face, just over the button's name, so nothing reaches into
        // the grid's cell above; the jewel moves up for it. The gift mark is smaller than on the big buttons
        // and stands at the right.
        JewelADBt.Icon.RectTransform.Stretch(16f, 3f, 16f, 25f);
        var mark = imageSpecialSummonAd.GetComponent<RectTransform>()!;
        mark.AnchorMin = mark.AnchorMax = mark.Pivot = new Vector2(1f, 0.5f);
        mark.SizeDelta = new Vector2(38, 38);
        mark.AnchoredPosition = new Vector2(14, -8);
        var pill = MainWidgets.Pill(body, "Time", UIPalette.JewelBonusPill, new Vector2(MenuButtonSize + 6f, 28f), new Vector2(0.5f, 1f),
            new Vector2(0, -13f), out var text);
        pill.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        text.FontSize = 21f;
        textSpecialSummonAdTime = text;
        // Its tooltip is its shortcut's: the name and the key.
        JewelADBt.Show(false);
    }

    /// <summary>Shows or hides the jewel button with the double-summon unlock.</summary>
    private void ShowJewelButton(bool unlocked)
    {
        if (JewelADBt.Shown == unlocked) return;
        JewelADBt.Show(unlocked);
        m_layoutWidth = -1f;
    }

    /// <summary>
    /// Once a frame: once the rest is over, the gift mark and this claim's jewels; while it runs, the rest
    /// runs down by the frame time and the label shows what is left. Texts are written only when they change
    /// and come from the world's number texts, so a steady frame builds no strings.
    /// </summary>
    private void RefreshJewelButton(UserManager user, float dt)
    {
        bool ready = user.MainADJewelTime <= 0f;
        int shown;
        if (ready) shown = ADRewardRules.JewelBonus(Consts, ADRewardRules.JewelCount(World.Store));
        else
        {
            user.MainADJewelTime -= dt;
            shown = NumberTexts.ClockSeconds(user.MainADJewelTime);
        }
        if (ready == m_jewelReadyShown && shown == m_jewelShown) return;
        m_jewelReadyShown = ready;
        m_jewelShown = shown;
        if (imageSpecialSummonAd.ActiveSelf != ready) imageSpecialSummonAd.SetActive(ready);
        var texts = NumberTexts.In(World);
        textSpecialSummonAdTime.Value = ready ? texts.Plus(shown) : texts.Clock(shown);
    }

    /// <summary>The jewel button: while the rest is over, the touch sound and the jewel popup (queued). Not during
    /// the field tutorial, while a battle is starting, or while the rest runs.</summary>
    public void OnClickJewelADBt()
    {
        if (Is3DTutorial || IsGameWait || User is not { } u || u.MainADJewelTime > 0f) return;
        World.Game().Sound.PlayTouch();
        if (Owner is { } m)
        {
            var popup = m.jewelADPopup;
            m.ShowPopup(() => popup.SetPopup(), false);
        }
    }
}
