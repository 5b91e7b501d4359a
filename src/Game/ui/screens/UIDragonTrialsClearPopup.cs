/*
 * Shows the outcome of a beaten dragon trial, working from the player's LastClearDragon, which
 * must already hold the trial just won when SetClearPopup or ShowPopup runs. BuildContent makes
 * the labels empty; ShowPopup fills them from the trial data and then shows the window, while
 * Update turns the rays. The trial itself is not stored here, so each opening reads it again. The
 * OK button and the base window's close request both end in OnClickOkBt, which hands control to
 * the battle screen and then the main screen.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The new bonus after a dragon trial: what it raises, the bonus before (the previous trial's, or none)
/// and the one now held, which replaces it. OK leaves the battle and opens the trial ladder again.
/// </summary>
public sealed class UIDragonTrialsClearPopup : UIPopupWindow
{
    /// <summary>
    /// These labels stay null until BuildContent has run, so ShowPopup depends on the window having
    /// been built.
    /// </summary>
    public Text DescText = null!;
    public Text BeforeValueText = null!;
    public Text AfterValueText = null!;

    private Text m_level = null!;
    private Image m_rays = null!;

    protected override string TitleKey => "ui.popup.dragonclear";
    protected override string TitleFallback => "Trial Clear!";
    protected override Vector2 ViewSize => new(620, 620);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content)
    {
        m_rays = UIStyle.Node("Rays", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, -10), new Vector2(300, 300), new Vector2(0.5f, 0f))
            .GameObject.AddComponent<Image>();
        m_rays.Sprite = MainIcons.Rays;
        m_rays.Color = UIPalette.NewPetRays;
        var badge = UIStyle.Node("Badge", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(150, 150), new Vector2(0.5f, 0f));
        // A corner radius of half the side makes a circle: 75 for the 150 badge, and 68 for the
        // face, which the inset of 7 on each side leaves 136 wide. Change size, inset and radius
        // together.
        var rim = UIStyle.Shape(badge.Transform, "Rim", UIPalette.TrialRungDoneRim, 75f);
        rim.RectTransform.Stretch();
        var face = UIStyle.Shape(badge.Transform, "Face", UIPalette.TrialRungDone, 68f);
        face.RectTransform.Stretch(7, 7, 7, 7);
        var head = UIStyle.Node("Dragon", badge.Transform).Stretch(22, 18, 22, 26);
        head.GameObject.AddComponent<Image>().Sprite = DungeonIcons.Dragon;
        m_level = UIStyle.Label(content.Transform, "Level", "", 40f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline, 4f);
        m_level.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(520, 56), new Vector2(0.5f, 0f));

        var panel = UIStyle.Shape(content.Transform, "Bonus", UIPalette.TrialBonusFill, 28f);
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 266), new Vector2(520, 150), new Vector2(0.5f, 0f));
        panel.OutlineWidth = 3f; panel.OutlineColor = UIPalette.TrialBonusOutline;
        DescText = UIStyle.Label(panel.Transform, "DescText", "", 34f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        DescText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(480, 46), new Vector2(0.5f, 0f));
        // The three pieces share the row without touching: this label spans -225 to -35 from the
        // centre, the arrow -28 to 28, and the new value 35 to 225.
        BeforeValueText = UIStyle.Label(panel.Transform, "BeforeValueText", "", 44f, UIPalette.TrialBonusNow, TextAnchor.MiddleCenter);
        BeforeValueText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-130, -12), new Vector2(190, 64), new Vector2(0.5f, 1f));
        var arrow = UIStyle.Node("Arrow", panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(56, 44), new Vector2(0.5f, 1f));
        arrow.GameObject.AddComponent<Image>().Sprite = ProgressIcons.Arrow;
        AfterValueText = UIStyle.Label(panel.Transform, "AfterValueText", "", 54f, UIPalette.TrialBonusNext, TextAnchor.MiddleCenter);
        AfterValueText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(130, -8), new Vector2(190, 70), new Vector2(0.5f, 1f));

        LocalizedBottomButton(content, "OkButton", UIButtonColor.Green, "ui.ok", "OK", () => OnClickOkBt());
    }

    /// <summary>
    /// Goes through the OK path so that a close request also leaves the battle instead of only
    /// hiding the window.
    /// </summary>
    protected override void OnCloseButtonPressed() => OnClickOkBt();

    /// <summary>Opens the popup after a trial was beaten (the battle calls it).</summary>
    public void SetClearPopup() => ShowPopup();

    /// <summary>Shows the bonus of the trial just beaten and the one it replaces.</summary>
    public void ShowPopup()
    {
        World.Game().Sound.PlaySound("clear");
        var trials = LogicDataManager.In(World).DragonTrialsDataStorage;
        int l = UserManager.In(World).LastClearDragon;
        var now = trials.GetDragonData(l);
        // The skill id picks the text key, so id 3 reads "passive_3_desc". Without data for the
        // trial the description is empty and the new value reads "0%".
        DescText.Value = now is null ? "" : UIText.Get(string.Format(CultureInfo.InvariantCulture, "passive_{0}_desc", now.skillid), "");
        // Trial 1 replaces nothing, so it shows "0%" without a lookup; after trial 4 this is trial
        // 3's value, where 0.05 reads "5%".
        BeforeValueText.Value = l < 2 || trials.GetDragonData(l - 1) is not { } before ? "0%" : UIDragonTrialsPopup.Percent(before.skillvalue);
        AfterValueText.Value = now is null ? "0%" : UIDragonTrialsPopup.Percent(now.skillvalue);
        m_level.Value = string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.dragon.title", "Trial {0}"), l);
        Show();
    }

    protected override void Update()
    {
        // The angle comes from the clock rather than a per-frame step, so frame rate does not
        // change the speed; unscaled time keeps it turning while game time is paused.
        if (IsShown) m_rays.Transform.LocalRotation = Mathx.Euler(0, 0, (float)World.Clock.UnscaledTime * 20f);
    }

    /// <summary>OK: when the popup has closed the battle ends and the trial ladder opens again; ignored until
    /// the popup's animation has played through.</summary>
    public void OnClickOkBt() => TryClose(() =>
    {
        if (Manager is not UIManager m) return;
        // The order matters: the battle UI closes first, the main screen is set up next, and only
        // then is its dragon button pressed in code to bring the ladder back.
        m.uiGame.CloseGameUI();
        m.uiMain.SetMain();
        m.uiMain.OnClickDragonBt();
    });
}
