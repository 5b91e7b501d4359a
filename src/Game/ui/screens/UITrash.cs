using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Release mode: a banner over the meadow says to tap a pet, the field takes the touches, and a touch on
/// a pet asks whether to let it go, with its picture and its power (or its skill for an epic pet). A pet
/// let go leaves the field for good and gives nothing back; the mode stays on for more until it is
/// closed (also by the back key).
/// </summary>
public sealed class UITrash : UIPopupWindow
{
    protected override string TitleKey => "ui.popup.trash";
    protected override string TitleFallback => "Release Pet";
    protected override Vector2 ViewSize => new(600, 230);

    /// <summary>The confirmation: its root, panel and animator, the pet's picture, its power (with its group) and the epic skill.</summary>
    public GameObject popup = null!;
    public GameObject PopupView = null!;
    public PopupAnimator popupViewAnimator = null!;
    public Image Thumbnail = null!;
    public Text AtkText = null!;
    public GameObject APObj = null!;
    public Text DescText = null!;
    public Text HintText = null!;
    public Button OKButton = null!;
    public Button NoButton = null!;
    /// <summary>The pet waiting for the answer.</summary>
    public AnimalComponent? monster;

    private UIMain? Main => (Manager as UIManager)?.uiMain;

    protected override void BuildContent(RectTransform content)
    {
        // The meadow takes the touches: the overlay has no backdrop.
        Backdrop.Enabled = false;
        var view = View.GetComponent<RectTransform>()!;
        view.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), ViewSize, new Vector2(0.5f, 0f));
        var banner = UIStyle.Shape(content.Transform, "Banner", UIPalette.TrashBanner, 24f);
        banner.RectTransform.Stretch(0, 0, 0, 0);
        var icon = UIStyle.Node("Icon", banner.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(78, 78), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
        icon.Sprite = FeatureIcons.Trash;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        HintText = UIStyle.LocalizedLabel(banner.Transform, "Hint", "ui.trash.hint", "Tap a pet to release it", 30f, Color.White, TextAnchor.MiddleLeft, UIPalette.NumberOutline);
        HintText.Wrap = true;
        HintText.BestFit = true;
        HintText.MinFontSize = 16f;
        HintText.RectTransform.Stretch(100, 6, 14, 6);
        BuildConfirmation();
    }

    private void BuildConfirmation()
    {
        var root = UIStyle.Node("Popup", View.Transform.Parent!).Stretch();
        var frame = UIStyle.Node("Frame", root.Transform).Stretch();
        var dim = UIStyle.Shape(frame.Transform, "Dim", UIPalette.Backdrop.WithAlpha(0f), raycast: true);
        dim.RectTransform.Stretch(-3000, -3000, -3000, -3000);
        var parts = BuildPanel(frame.Transform, QuestionSize, "ui.popup.trash", "Release Pet", null, dim);
        PopupView = parts.View;
        popupViewAnimator = parts.PopupAnimator;
        var c = parts.Content;
        var spot = UIStyle.Shape(c.Transform, "Spot", UIPalette.NewPetStage, 100f);
        spot.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(200, 200), new Vector2(0.5f, 0f));
        var thumb = UIStyle.Node("Thumbnail", c.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(180, 180), new Vector2(0.5f, 0f));
        Thumbnail = thumb.GameObject.AddComponent<Image>();
        Thumbnail.PreserveAspect = true;
        Thumbnail.RaycastTarget = false;

        var ap = UIStyle.Node("APObj", c.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 214), new Vector2(260, 56), new Vector2(0.5f, 0f));
        var apBack = UIStyle.Shape(ap.Transform, "Back", UIPalette.ChipFill, 28f);
        apBack.RectTransform.Stretch();
        var sword = UIStyle.Node("Icon", ap.Transform).Place(new Vector2(0f, 0.5f), new Vector2(-6, 0), new Vector2(64, 64), new Vector2(0f, 0.5f)).GameObject.AddComponent<Image>();
        sword.Sprite = MainIcons.Sword;
        sword.PreserveAspect = true;
        sword.RaycastTarget = false;
        AtkText = UIStyle.Label(ap.Transform, "AtkText", "", 34f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 3f);
        AtkText.RectTransform.Stretch(60, 0, 12, 3);
        APObj = ap.GameObject;
        DescText = UIStyle.Label(c.Transform, "DescText", "", 30f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        DescText.Wrap = true;
        DescText.BestFit = true;
        DescText.MinFontSize = 18f;
        DescText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 214), new Vector2(460, 60), new Vector2(0.5f, 0f));
        var ask = UIStyle.LocalizedLabel(c.Transform, "Question", "ui.trash.confirm", "Release this pet? It leaves the meadow for good.", 28f, UIPalette.TextDark);
        ask.Wrap = true;
        ask.BestFit = true;
        ask.MinFontSize = 16f;
        ask.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 282), new Vector2(470, 90), new Vector2(0.5f, 0f));

        NoButton = UIStyle.Button(c.Transform, "NoButton", new Vector2(210, 96), UIButtonColor.Gray, UIText.Get("ui.cancel", "Cancel"), OnClickPopupNoBt);
        NoButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-115, -4), new Vector2(210, 96), new Vector2(0.5f, 1f));
        OKButton = UIStyle.Button(c.Transform, "OKButton", new Vector2(210, 96), UIButtonColor.Red, UIText.Get("ui.ok", "OK"), OnClickPopupOKBt);
        OKButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(115, -4), new Vector2(210, 96), new Vector2(0.5f, 1f));
        foreach (var (b, key) in new[] { (NoButton, "ui.cancel"), (OKButton, "ui.ok") })
            if (UIStyle.ButtonLabel(b) is { } label)
            {
                var l = label.GameObject.AddComponent<UILocalizedText>();
                l.Key = key; l.Fallback = label.Value; l.Target = label;
            }
        popup = root.GameObject;
        popup.SetActive(false);
    }

    /// <summary>The question is fitted to the window as a popup's panel of its own size (the banner it opens
    /// over, whose frame holds it, is small).</summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!popup.ActiveSelf || GetComponent<RectTransform>() is not { } root || PopupView.Transform.Parent is not { } frame) return;
        float outer = MathF.Max(0.05f, View.Transform.Parent!.LocalScale.X);
        float fit = PanelFit(root.Rect.Size, QuestionSize, keepsTopBarClear: false, out _) / outer;
        if (MathF.Abs(frame.LocalScale.X - fit) > 0.001f) frame.LocalScale = new Vector3(fit, fit, 1f);
    }

    private static readonly Vector2 QuestionSize = new(560, 640);

    /// <summary>Opens the overlay with no question asked yet.</summary>
    public void InitializePopup()
    {
        popup.SetActive(false);
        monster = null;
        Show();
    }

    /// <summary>True while the question about a pet is open.</summary>
    public bool IsConfirmShown => popup.ActiveSelf;

    /// <summary>
    /// Asks about a pet touched in release mode (only a pet that can be touched now): its picture, and its
    /// power, attack over attack interval in the compact notation, or for an epic pet its skill.
    /// </summary>
    public void ShowPopup(AnimalComponent ani)
    {
        if (!IsShown || popup.ActiveSelf || !ani.IsAlive || !ani.isControllable) return;
        var data = LogicDataManager.In(World);
        if (data.MonsterDataStorage.GetMonsterData(ani.ID) is not { } record) return;
        monster = ani;
        APObj.SetActive(false);
        var user = UserManager.In(World);
        AtkText.Value = (user.GetAttack(ani.ID) / user.GetSpeed(ani.ID)).ToCurrencyString();
        Thumbnail.Sprite = Main?.PetPicture(record);
        if (record.grade != 3)
        {
            DescText.Value = "";
            APObj.SetActive(true);
        }
        else DescText.Value = SkillText(record);
        popup.SetActive(true);
    }

    /// <summary>The text of an epic pet's skill with its value ("skill_{0}_desc"; as a percentage for the kinds given as fractions).</summary>
    public static string SkillText(MonsterData record)
    {
        if (record.skillid == 0) return "";
        double value = record.skillid is 1 or 4 or 5 ? record.skillvalue * 100.0 : record.skillvalue;
        var key = string.Format(CultureInfo.InvariantCulture, "skill_{0}_desc", record.skillid);
        return TextServices.StringBag?.GetString(key, Math.Round(value, 2)) ?? key;
    }

    /// <summary>Lets the pet go: it leaves the field (and the save) and the main screen's numbers follow. Nothing is paid back.</summary>
    public void OnClickPopupOKBt()
    {
        if (!popup.ActiveSelf || popupViewAnimator.IsAnimating) return;
        World.Game().Sound.PlayTouch();
        var pet = monster;
        monster = null;
        popupViewAnimator.PlayClose();
        if (pet is { IsAlive: true } && RavuDivAnimalSystem.ExistsIn(World)) RavuDivAnimalSystem.In(World).RemoveAnimal(pet, true);
        Main?.SetPassiveUpgrade();
    }

    /// <summary>Keeps the pet.</summary>
    public void OnClickPopupNoBt()
    {
        if (!popup.ActiveSelf || popupViewAnimator.IsAnimating) return;
        World.Game().Sound.PlayTouch();
        monster = null;
        popupViewAnimator.PlayClose();
    }

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>Leaves release mode (an open question is answered "no" first): the bars come back and the pets wander again.</summary>
    public void OnClickCloseBt()
    {
        if (popup.ActiveSelf)
        {
            OnClickPopupNoBt();
            return;
        }
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        Main?.ShowBarsAgain();
        if (RavuDivAnimalSystem.ExistsIn(World))
        {
            var field = RavuDivAnimalSystem.In(World);
            field.isTrash = false;
            field.StopAnimal();
        }
        PlayClose();
    }
}
