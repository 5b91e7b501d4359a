/*
 * Builds and drives two panels of the Dragon Knight screen: the detail of one equipment item, with
 * equip and merge, and the summon-level info. UIDKSubPopup.Create calls Build once per panel and
 * leaves it hidden; after that ShowPopup refills the same widgets from UserManager and the data
 * tables, then calls Show. In the detail, data holds the item on view and the button handlers act
 * on it. A merge sets isMerge, which holds back the arrows, merge, equip and close until the
 * effect's callback clears it and shows the next item. Equip and close also wait until the panel's
 * opening animation is over.
 */
using System.Globalization;
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// One item of the equipment: its card, grade, skill and the copies owned. The arrows step through the
/// whole table; equip puts it on the knight (and closes, with the costume change on the screen); merge
/// turns every five copies into one of the next item.
/// </summary>
public sealed class UIDKPopupEquip : UIDKSubPopup
{
    /// <summary>
    /// Names the state both where Build adds it to the animator and where OnClickMergeBt plays it,
    /// so the two must stay the same.
    /// </summary>
    public const string MergeEffectState = "EquipMerge_Effect";
    public const float MergeEffectSeconds = 0.8f;

    public GameObject Equip = null!;
    /// <summary>
    /// Indexed by grade minus one: grade 1 takes the first colour.
    /// </summary>
    public List<Color> GradeColor = new(UIPalette.DKGradeText);
    public Text GradeText = null!;
    public Button LeftArrow = null!, RightArrow = null!;
    public Text SkillDesc = null!, SkillValue = null!;
    public Image MergeBtBG = null!;
    public Text MergeCountText = null!, MergeText = null!;
    public Image EquipBtBG = null!;
    public Text EquipText = null!;
    /// <summary>
    /// Null until ShowPopup first finds an item; the handlers return early on null.
    /// </summary>
    public DKEquipmentData? data;
    /// <summary>The disabled tint.</summary>
    public Color ImgGray = UIPalette.DKDisabled;
    public UIDKPopupResultCell Cell = null!;
    public GameObject MergeEffect = null!;
    public UIPopupAnimator MergeAnimator = null!;
    /// <summary>True from a merge press until its effect has finished.</summary>
    public bool isMerge;
    public Button MergeButton = null!, EquipButton = null!;

    /// <summary>
    /// Runs inside Create, after Owner and Content are set and before the root is hidden. It fills
    /// the widget fields declared with null!, so ShowPopup must not run before it.
    /// </summary>
    protected override void Build(RectTransform content)
    {
        var stage = UIStyle.Shape(content.Transform, "CardStage", UIPalette.DKStage, 30f);
        stage.RectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(520, 330), new Vector2(0.5f, 0f));
        UIStyle.Node("Light", stage.Transform).Stretch().GameObject.AddComponent<UIDKStageLight>();
        // The card gets no owner and its button is switched off below, so here it is only a
        // picture and a press on it does not open another detail.
        Cell = UIDKPopupResultCell.Build(stage.Transform, "Cell", null);
        Cell.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, UIDKPopupResultCell.Size);
        // Enlarges the 138 x 168 card to about 235 x 286, which fits the 330 high stage. The merge
        // light below multiplies the card's size by the same 1.7, so change both together.
        Cell.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1f);
        Cell.Button.Interactable = false;
        var mark = UIStyle.Node("Equip", stage.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(104, -126), new Vector2(64, 64));
        mark.GameObject.AddComponent<Image>().Sprite = DKEquipArt.EquippedMark;
        Equip = mark.GameObject;
        LeftArrow = ArrowButton(stage.Transform, "LeftArrow", DKEquipArt.LeftArrow, new Vector2(-210, 0), OnClcikLeftArrow);
        RightArrow = ArrowButton(stage.Transform, "RightArrow", DKEquipArt.RightArrow, new Vector2(210, 0), OnClickRightArrow);

        // The merge's light over the card, ending with the new item.
        var fx = UIStyle.Node("MergeEffect", stage.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, UIDKPopupResultCell.Size * 1.7f);
        var fxLight = fx.GameObject.AddComponent<UIDKCardFx>();
        fxLight.GlowColor = UIPalette.DKTrim;
        fxLight.Sparks = 20;
        var anim = fx.GameObject.AddComponent<Animator>();
        MergeAnimator = fx.GameObject.AddComponent<UIPopupAnimator>();
        var state = new AnimState(MergeEffectState, MergeEffectSeconds)
        {
            Enter = _ => { fxLight.Glow = 0f; fxLight.Burst = 0f; fxLight.Rays = 0f; },
            Updated = (_, n) =>
            {
                // Keeps n at 1 or below, since the falling half of the glow would go negative past
                // the end: n = 1.2 would give -0.4. Within range the glow rises from 0 to 1 at the
                // midpoint and falls back to 0, while the burst waits until 0.45 and then runs
                // from 0 to 1 (0.5 at n = 0.725).
                n = MathF.Min(1f, n);
                fxLight.Glow = n < 0.5f ? n * 2f : 2f - n * 2f;
                fxLight.Rays = fxLight.Glow;
                fxLight.Burst = n < 0.45f ? 0f : (n - 0.45f) / 0.55f;
            },
        };
        // Reports the end of the state to the UIPopupAnimator on the same object, the component to
        // which OnClickMergeBt hands its finishing callback.
        state.AddEvent(1f, a => a.GetComponent<UIPopupAnimator>()?.AnimatorDoneEvent());
        anim.AddState(state);
        MergeEffect = fx.GameObject;
        // The light stays off until a merge; OnClickMergeBt must activate it before playing the
        // state.
        fx.GameObject.SetActive(false);

        GradeText = UIStyle.Label(content.Transform, "GradeText", "", 44f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline, 4f);
        // Offsets run down from the top of the content: the stage takes 0 to 330, the grade 340 to
        // 400 and the skill box 408 to 528. A change in one height means moving what follows.
        GradeText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 340), new Vector2(500, 60), new Vector2(0.5f, 0f));
        var skill = UIStyle.Shape(content.Transform, "Skill", UIPalette.ChipFill.WithAlpha(0.18f), 22f);
        skill.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 408), new Vector2(500, 120), new Vector2(0.5f, 0f));
        skill.OutlineWidth = 3f; skill.OutlineColor = UIPalette.PanelOutline.WithAlpha(0.5f);
        SkillDesc = UIStyle.Label(skill.Transform, "SkillDesc", "", 30f, UIPalette.TextDark);
        SkillDesc.Wrap = true;
        SkillDesc.RectTransform.Stretch(14, 6, 14, 52);
        SkillValue = UIStyle.Label(skill.Transform, "SkillValue", "", 44f, UIPalette.DKMergeReady, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 4f);
        SkillValue.RectTransform.Stretch(14, 66, 14, 4);

        MergeCountText = UIStyle.Label(content.Transform, "MergeCountText", "", 30f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        // Measured up from the bottom edge: the merge button takes 6 to 110, so the count starts
        // at 118 to sit just above it.
        MergeCountText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-128, -118), new Vector2(230, 40), new Vector2(0.5f, 1f));
        MergeButton = UIStyle.Button(content.Transform, "MergeButton", new Vector2(230, 104), UIButtonColor.Orange, UIText.Get("ui.dragonknight.merge", "Merge"), OnClickMergeBt);
        MergeButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-128, -6), new Vector2(230, 104), new Vector2(0.5f, 1f));
        MergeBtBG = MergeButton.GameObject.GetComponent<Image>()!;
        MergeText = Localize(MergeButton, "ui.dragonknight.merge", "Merge");
        EquipButton = UIStyle.Button(content.Transform, "EquipButton", new Vector2(230, 104), UIButtonColor.Green, UIText.Get("ui.dragonknight.equip", "Equip"), OnClickEquipBt);
        EquipButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(128, -6), new Vector2(230, 104), new Vector2(0.5f, 1f));
        EquipBtBG = EquipButton.GameObject.GetComponent<Image>()!;
        EquipText = Localize(EquipButton, "ui.dragonknight.equip", "Equip");
    }

    /// <summary>
    /// Ties the button's label to a text key and returns the label, so that SetPressable can tint
    /// it later. The button must have a label.
    /// </summary>
    private static Text Localize(Button b, string key, string fallback)
    {
        var label = UIStyle.ButtonLabel(b)!;
        var l = label.GameObject.AddComponent<UILocalizedText>();
        l.Key = key; l.Fallback = fallback; l.Target = label;
        return label;
    }

    private static Button ArrowButton(Transform parent, string name, Sprite sprite, Vector2 at, Action onClick)
    {
        var rt = UIStyle.Node(name, parent).Place(new Vector2(0.5f, 0.5f), at, new Vector2(72, 96));
        rt.GameObject.AddComponent<Image>().Sprite = sprite;
        var b = rt.GameObject.AddComponent<Button>();
        // Step plays the touch sound itself, so the button's own click sound is off to avoid
        // hearing two.
        b.PlaysClickSound = false;
        b.AddListener(onClick);
        return b;
    }

    private UserManager User => UserManager.In(World);
    private DKEquipmentDataStorage Items => LogicDataManager.In(World).EquipmentDataStorage;

    /// <summary>True for the buttons that wait for the opening (equip, close).</summary>
    private bool CanPress => IsShown && !IsAnimating;

    /// <summary>Shows item <paramref name="id"/>; an id the table does not have changes nothing.</summary>
    public void ShowPopup(int id)
    {
        // Set before Show, so that the tutorial step is already hooked up when the opening
        // animation starts.
        popupAnimator.OpenDone = () => World.Game().Tutorial.StartTutorialStep("tutorial_dkequip");
        // On an unknown id the method ends before Show: the earlier item stays in data and a
        // hidden panel stays hidden.
        if (Items.GetEquipData(id) is not { } d) return;
        data = d;
        var user = User;
        int owned = user.GetWeaponCount(id);
        Equip.SetActive(user.EquipWeapon == id);
        GradeText.Value = UIText.Get(string.Format(CultureInfo.InvariantCulture, DKEquipmentData.GradeNameKeyFormat, d.grade), "");
        // The clamp keeps unexpected grades inside the list: 0 takes the first colour and a grade
        // above the count takes the last. The list must hold at least one colour, because
        // Math.Clamp throws when its maximum is below its minimum.
        GradeText.Color = GradeColor[Math.Clamp(d.grade, 1, GradeColor.Count) - 1];
        // With false the card settles face up at once, skipping the turn-over and the random
        // class-up of a draw.
        Cell.SetItem(d, false);
        Cell.SetOwned(owned > 0);
        // Equip needs at least one copy and an item that is not already worn.
        bool canEquip = owned > 0 && user.EquipWeapon != id;
        SetPressable(EquipButton, EquipBtBG, EquipText, canEquip);
        (SkillDesc.Value, SkillValue.Value) = UIDKPopup.SkillTexts(World, d);
        // With a threshold of 5, owning 7 enables merge and shows "7 / 5" with the 7 highlighted;
        // owning 3 disables it and shows "3 / 5" in the disabled tint.
        bool canMerge = owned >= UserManager.MergeCopies;
        SetPressable(MergeButton, MergeBtBG, MergeText, canMerge);
        MergeCountText.Color = canMerge ? Color.White : ImgGray;
        MergeCountText.Value = canMerge
            ? string.Format(CultureInfo.InvariantCulture, "<color=#FCEF0B>{0}</color> / {1}", owned, UserManager.MergeCopies)
            : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", owned, UserManager.MergeCopies);
        // On a panel already open this plays nothing, so stepping with the arrows swaps the item
        // in place; on a closing panel it plays the opening again.
        Show();
    }

    /// <summary>A button that can be pressed looks as built; one that cannot takes the disabled tint.</summary>
    private void SetPressable(Button b, Image back, Text label, bool on)
    {
        b.DisabledTint = ImgGray;
        b.Interactable = on;
        // Both outcomes are written each time because the buttons are reused: one greyed for the
        // last item must turn white again for the next.
        back.Tint = on ? Color.White : ImgGray;
        label.Color = on ? Color.White : ImgGray;
    }

    public void OnClcikLeftArrow() => Step(-1);
    public void OnClickRightArrow() => Step(1);

    private void Step(int by)
    {
        World.Game().Sound.PlayTouch();
        if (isMerge || data is null) return;
        // Neighbours are found by id, one up or down: from item 7 the left arrow asks for 6. Where
        // the table has no such id, as past either end, the item on view stays.
        if (Items.GetEquipData(data.id + by) is { } other) ShowPopup(other.id);
    }

    /// <summary>Merges every five copies of the item shown into the next item; the next item shows when the light ends.</summary>
    public void OnClickMergeBt()
    {
        if (isMerge || data is null) return;
        // Counts the copies again at the press, since the button's state dates from the last
        // ShowPopup.
        if (User.GetWeaponCount(data.id) < UserManager.MergeCopies) return;
        StartRoutine(MergeSound());
        var next = User.MergeWeapon(data.id);
        // Without a next item there is nothing to reveal, so isMerge stays false and the panel
        // remains usable.
        if (next is null) return;
        // Set before the effect starts, so that a second press during the light cannot merge
        // again.
        isMerge = true;
        if (!MergeEffect.ActiveSelf) MergeEffect.SetActive(true);
        // Until this callback runs the detail still shows the old item and its old count. The
        // callback lifts the lock, hides the light and then refills the panel with the merged
        // item.
        MergeAnimator.PlayAnimation(MergeEffectState, () =>
        {
            isMerge = false;
            MergeEffect.SetActive(false);
            ShowPopup(next.id);
        });
        // The copies have already changed, so the screen behind is refreshed now and does not wait
        // for the light.
        Owner.Refresh();
    }

    /// <summary>The merge's sound comes a moment after the press, with the light.</summary>
    private System.Collections.IEnumerator MergeSound()
    {
        // 0.3 s into the 0.8 s effect is just before the glow peaks at 0.4 s.
        yield return new WaitForSeconds(0.3f);
        World.Game().Sound.PlaySound("merge");
    }

    /// <summary>Puts the item on the knight: the attack and the knight on the field change at once; the
    /// detail closes and the screen plays the costume change.</summary>
    public void OnClickEquipBt()
    {
        if (!CanPress || data is null || isMerge) return;
        // If the item cannot be worn, the detail stays open and the field knight is left as it
        // was.
        if (!User.WearWeapon(data.id)) return;
        Owner.SetFieldKnight();
        MergeEffect.SetActive(false);
        // ChangeDK is handed over as the close callback, so that the costume change follows the
        // closing and is not covered by the panel.
        PlayClose(Owner.ChangeDK);
    }

    public override void OnClickCloseBt()
    {
        // Closing is refused during a merge because the effect's callback calls ShowPopup, which
        // would open the closed panel again.
        if (!CanPress || isMerge) return;
        World.Game().Sound.PlayTouch();
        PlayClose();
        MergeEffect.SetActive(false);
    }
}

/// <summary>The summon level: its number, the gauge to the next level and a hint.</summary>
public sealed class UIDKPopupInfo : UIDKSubPopup
{
    public Text LevelText = null!;
    public Image Gauge = null!;
    public Text GaugeCountText = null!;
    public Text AvailableText = null!;
    public Button OKButton = null!;

    /// <summary>
    /// Lays out the panel once; the level, gauge and hint texts stay empty until ShowPopup fills
    /// them.
    /// </summary>
    protected override void Build(RectTransform content)
    {
        LevelText = UIStyle.Label(content.Transform, "LevelText", "", 44f, UIPalette.TextDark);
        LevelText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(460, 60), new Vector2(0.5f, 0f));
        var track = UIStyle.Shape(content.Transform, "GaugeTrack", UIPalette.DKGaugeTrack, 22f);
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 82), new Vector2(440, 46), new Vector2(0.5f, 0f));
        Gauge = UIStyle.Shape(track.Transform, "Gauge", UIPalette.DKGaugeFill, 18f);
        Gauge.RectTransform.Stretch(4, 4, 4, 4);
        // Lets ShowPopup set the bar's visible width through FillAmount, where 1 is a full track.
        Gauge.FillMethod = FillMethod.Horizontal;
        GaugeCountText = UIStyle.Label(track.Transform, "GaugeCountText", "", 30f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline);
        GaugeCountText.RectTransform.Stretch(6, 0, 6, 2);
        AvailableText = UIStyle.Label(content.Transform, "AvailableText", "", 30f, UIPalette.TextDark);
        AvailableText.Wrap = true;
        AvailableText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 146), new Vector2(460, 110), new Vector2(0.5f, 0f));
        OKButton = UIStyle.Button(content.Transform, "OKButton", new Vector2(240, 96), UIButtonColor.Green, UIText.Get("ui.ok", "OK"), OnClickOKBt);
        OKButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(240, 96), new Vector2(0.5f, 1f));
        // The text key is attached only when the button has a label.
        if (UIStyle.ButtonLabel(OKButton) is { } label)
        {
            var l = label.GameObject.AddComponent<UILocalizedText>();
            l.Key = "ui.ok"; l.Fallback = "OK"; l.Target = label;
        }
    }

    /// <summary>Shows the level, the gauge ("MAX" at the last level) and one of the three hints.</summary>
    public void ShowPopup()
    {
        var user = UserManager.In(World);
        LevelText.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}", UIText.Get("ui.dragonknight.summonlevel", "Summon Level"), user.SummonLevel);
        // Below the last level the count reads experience over the current row's requirement, such
        // as "30 / 100"; a missing row counts as 0. At the last level there is no further goal, so
        // the bar is simply full.
        if (user.SummonLevel < user.LastSummonLevel)
        {
            int require = user.CurrentSummonLevelRow()?.require ?? 0;
            Gauge.FillAmount = user.SummonLevelFill();
            GaugeCountText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", user.SummonExp, require);
        }
        else
        {
            Gauge.FillAmount = 1f;
            GaugeCountText.Value = "MAX";
        }
        // Picked anew at each showing and put at the end of the text key: 2 gives
        // "ui.dragonknight.info.desc.2".
        int hint = CommonLogic.GetRandomValue(1, 3);
        AvailableText.Value = UIText.Get(string.Format(CultureInfo.InvariantCulture, "ui.dragonknight.info.desc.{0}", hint), "");
        Show();
    }

    public void OnClickOKBt()
    {
        // Ignores presses while the panel opens or closes, so a quick second press cannot start
        // the closing again.
        if (!IsShown || IsAnimating) return;
        World.Game().Sound.PlayTouch();
        PlayClose();
    }

    /// <summary>
    /// The close button and the back key take the same path as OK, with its guard and sound.
    /// </summary>
    public override void OnClickCloseBt() => OnClickOKBt();
}
