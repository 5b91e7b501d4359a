/*
 * Shows the jewel bonus that can be had now and pays it after a rewarded video. SetPopup derives
 * the amount from the claim count in the store, fills one of two groups that share the same spot,
 * and then shows the popup. The button starts the video, whose callback claims through
 * ADRewardRules and closes. The amounts are worked out only in SetPopup, so open the popup through
 * it and not through Show alone.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The jewel bonus offered on the main screen: a rewarded action that pays jewels, a little more each
/// time up to a ceiling, then rests for a while.
/// </summary>
public sealed class UIMainJewelADPopup : UIPopupWindow
{
    /// <summary>
    /// SetPopup leaves exactly one of Get and Max active; both occupy the same rectangle, so
    /// showing both would overlap their texts.
    /// </summary>
    public GameObject Get = null!;
    public Text GetCurrent = null!;
    public Text GetNext = null!;
    public GameObject Max = null!;
    public Text MaxCurrent = null!;
    private Image m_rays = null!;

    protected override string TitleKey => "ui.popup.jewelbonus";
    protected override string TitleFallback => "Jewel Bonus";
    protected override Vector2 ViewSize => new(620, 620);

    /// <summary>
    /// Looked up on each use, so constants that become available later replace the defaults without
    /// reopening anything.
    /// </summary>
    private static ConstValueObject Consts => ConstValueObject.Instance ?? s_default;
    private static readonly ConstValueObject s_default = new();

    protected override void BuildContent(RectTransform content)
    {
        // Added before the jewel, so the rays lie behind it.
        m_rays = UIStyle.Node("Rays", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, -10), new Vector2(330, 330), new Vector2(0.5f, 0f))
            .GameObject.AddComponent<Image>();
        m_rays.Sprite = MainIcons.Rays;
        m_rays.Color = UIPalette.NewPetRays;
        var gem = UIStyle.Node("Jewel", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(170, 170), new Vector2(0.5f, 0f)).GameObject.AddComponent<Image>();
        gem.Sprite = MainIcons.Jewel;
        gem.PreserveAspect = true;

        var get = UIStyle.Node("Get", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(520, 80), new Vector2(0.5f, 0f));
        GetCurrent = UIStyle.Label(get.Transform, "GetCurrent", "", 54f, Color.White, TextAnchor.MiddleRight, UIPalette.TextOutline, 4f);
        GetCurrent.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-130, 0), new Vector2(220, 80));
        var arrow = UIStyle.Label(get.Transform, "Arrow", "\u25B6", 36f, UIPalette.RewardCellClaimableOutline);
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(50, 80));
        GetNext = UIStyle.Label(get.Transform, "GetNext", "", 40f, UIPalette.TextDark, TextAnchor.MiddleLeft);
        GetNext.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(130, 0), new Vector2(220, 80));
        Get = get.GameObject;

        var max = UIStyle.Node("Max", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(520, 80), new Vector2(0.5f, 0f));
        MaxCurrent = UIStyle.Label(max.Transform, "MaxCurrent", "", 54f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline, 4f);
        MaxCurrent.RectTransform.Stretch();
        Max = max.GameObject;

        LocalizedBottomButton(content, "GetButton", UIButtonColor.Green, "ui.get", "Get", () => OnClickGetButton());
    }

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Opens the popup with this bonus and the next.</summary>
    public void SetPopup()
    {
        // Taken once, so the bonus, the ceiling and the next bonus all come from the same
        // constants.
        var c = Consts;
        int claims = ADRewardRules.JewelCount(World.Store);
        int a = ADRewardRules.JewelBonus(c, claims);
        // With a ceiling of 50, a bonus of 40 shows the current and next amounts, while 50 shows
        // the single ceiling text.
        bool atMax = a >= c.mainADJewelMax;
        Max.SetActive(atMax);
        Get.SetActive(!atMax);
        if (atMax) MaxCurrent.Value = "+" + a.ToString(CultureInfo.InvariantCulture);
        else
        {
            GetCurrent.Value = "+" + a.ToString(CultureInfo.InvariantCulture);
            GetNext.Value = "+" + ADRewardRules.NextJewelBonus(c, claims).ToString(CultureInfo.InvariantCulture);
        }
        Show();
    }

    protected override void Update()
    {
        // The angle comes straight from the clock instead of being added up per frame, so the
        // frame rate does not alter the speed. Unscaled time keeps the rays turning when game time
        // is slowed.
        if (IsShown) m_rays.Transform.LocalRotation = Mathx.Euler(0, 0, (float)World.Clock.UnscaledTime * 20f);
    }

    /// <summary>Runs the rewarded action; when it is granted the bonus is paid, the rest starts and the popup closes.</summary>
    public void OnClickGetButton()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        World.Game().Ads.ShowRewardedVideo("mainJewel", ok =>
        {
            // The answer arrives later, when the popup may already be gone. A video that was not
            // granted pays nothing and leaves the popup open for another try.
            if (!ok || !IsAlive) return;
            ADRewardRules.ClaimJewelBonus(World, Consts);
            PlayClose();
        });
    }

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => TryClose();
}
