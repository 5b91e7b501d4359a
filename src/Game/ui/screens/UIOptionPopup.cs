using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The options popup. Here it is the popup's frame with its game-services sub-view (the achievements
/// view, a panel of its own that opens over the options and closes by itself); the settings are
/// added by the options feature.
/// </summary>
public sealed class UIOptionPopup : UIPopupWindow
{
    /// <summary>Root of the achievements sub-view (hidden by its own close animation).</summary>
    public GameObject AchievementsView = null!;
    public PopupAnimator AchievementsAnimator = null!;
    public Button AchievementsButton = null!;

    protected override string TitleKey => "ui.popup.option";
    protected override string TitleFallback => "Settings";
    protected override Vector2 ViewSize => new(640, 860);

    protected override void BuildContent(RectTransform content)
    {
        AchievementsButton = UIStyle.Button(content.Transform, "AchievementsButton", new Vector2(420, 100), UIButtonColor.Blue,
            UIText.Get("ui.option.achievements", "Achievements"), OnClickAchievementsButton);
        AchievementsButton.GameObject.GetComponent<RectTransform>()!
            .Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(420, 100), new Vector2(0.5f, 1f));

        var root = UIStyle.Node("AchievementsView", Transform).Stretch();
        root.GameObject.SetActive(false);
        var frame = UIStyle.Node("Frame", root.Transform).Stretch();
        var dim = UIStyle.Shape(frame.Transform, "Dim", UIPalette.Backdrop.WithAlpha(0f), raycast: true);
        dim.RectTransform.Stretch(-200, -200, -200, -200);
        var parts = BuildPanel(frame.Transform, new Vector2(600, 520), "ui.popup.achievements", "Achievements",
            OnClickAchievementsCloseButton, dim);
        AchievementsView = root.GameObject;
        AchievementsAnimator = parts.PopupAnimator;
    }

    /// <summary>True while the achievements view is shown.</summary>
    public bool IsAchievementsViewShown => AchievementsView.ActiveSelf;

    /// <summary>The achievements button: the "open" sound and the view.</summary>
    public void OnClickAchievementsButton()
    {
        if (!IsShown) return;
        World.Game().Sound.PlayOpen();
        AchievementsView.SetActive(true);
    }

    /// <summary>Closes the achievements view; ignored until its animation has played through.</summary>
    public void OnClickAchievementsCloseButton()
    {
        if (!IsAchievementsViewShown || AchievementsAnimator.IsAnimating) return;
        World.Game().Sound.PlayTouch();
        AchievementsAnimator.PlayClose();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        AchievementsView.SetActive(false);   // the next opening starts on the options themselves
    }

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => TryClose();
}
