using System.Collections;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A panel shown over the Dragon Knight screen with a dim of its own: the result of a draw, the item
/// detail and the summon-level info. It opens and closes with the popup animations and keeps the
/// screen's size on a small window.
/// </summary>
public abstract class UIDKSubPopup : Component
{
    public GameObject View = null!;
    public PopupAnimator popupAnimator = null!;
    public Image Dim = null!;
    public RectTransform Content = null!;
    public Image PanelFace = null!;
    /// <summary>The screen the panel belongs to.</summary>
    public UIDKPopup Owner = null!;

    public bool IsShown => GameObject.ActiveSelf;
    /// <summary>True while the panel's current animation state has not played through once.</summary>
    public bool IsAnimating => popupAnimator.IsAnimating;

    /// <summary>Makes the panel's root under the screen and builds it (hidden).</summary>
    public static T Create<T>(UIDKPopup owner, Vector2 size, string titleKey, string titleFallback) where T : UIDKSubPopup, new()
    {
        var root = UIStyle.Node(typeof(T).Name, owner.Transform).Stretch();
        var popup = root.GameObject.AddComponent<T>();
        popup.Owner = owner;
        var frame = UIStyle.Node("Frame", root.Transform).Stretch();
        popup.Dim = UIStyle.Shape(frame.Transform, "Dim", UIPalette.Backdrop.WithAlpha(0f), raycast: true);
        popup.Dim.RectTransform.Stretch(-200, -200, -200, -200);
        var parts = UIPopupWindow.BuildPanel(frame.Transform, size, titleKey, titleFallback, popup.OnClickCloseBt, popup.Dim);
        popup.View = parts.View;
        popup.popupAnimator = parts.PopupAnimator;
        popup.Content = parts.Content;
        popup.PanelFace = parts.Face;
        popup.Build(parts.Content);
        root.GameObject.SetActive(false);
        return popup;
    }

    protected abstract void Build(RectTransform content);

    /// <summary>The round close button and the back key.</summary>
    public abstract void OnClickCloseBt();

    /// <summary>Shows the panel over everything else of the screen; its open animation plays.</summary>
    public void Show()
    {
        if (!GameObject.ActiveSelf)
        {
            GameObject.SetActive(true);
            Transform.SetAsLastSibling();
            World.Game().Sound.PlayOpen();
        }
        else if (popupAnimator.Animator is { } a && a.IsPlaying(UIAnimations.PopupClose))
        {
            popupAnimator.CloseDone = null;
            a.Play(popupAnimator.OpenState);
        }
    }

    /// <summary>Hides the panel at once.</summary>
    public void Hide() => GameObject.SetActive(false);

    public void PlayClose(Action? closeDone = null)
    {
        World.Game().Sound.PlayOpen();
        popupAnimator.PlayClose(closeDone);
    }
}

/// <summary>
/// One card of a draw's result (and, without animation, the item's picture on the detail). Its
/// animation states turn it over: plainly for the low grades; with a build-up of light, a shake and
/// a burst for grade 4 and up ("EquipResultCell_Draw01"), more so for a direct grade 5 ("…Draw02")
/// and most for a direct grade 6 ("…Draw03"). A high card may first show as grade 4 and then climb
/// ("…Change00_success", "…Change01_success") or, for a true grade 4, try and fail ("…Change00_failure").
/// </summary>
public sealed class UIDKPopupResultCell : Component
{
    public const string Draw00 = "EquipResultCell_Draw00";
    public const string Draw01 = "EquipResultCell_Draw01";
    public const string Draw01Short = "EquipResultCell_Draw01_1";
    public const string Draw02 = "EquipResultCell_Draw02";
    public const string Draw03 = "EquipResultCell_Draw03";
    public const string Change00Success = "EquipResultCell_Change00_success";
    public const string Change00Failure = "EquipResultCell_Change00_failure";
    public const string Change01Success = "EquipResultCell_Change01_success";
    /// <summary>From this summon level on, the build-up of a high card is the short one.</summary>
    public const int ShortBuildUpLevel = 6;
    public static readonly Vector2 Size = new(138, 168);

    public List<Sprite> BGList = new();
    public Image BG = null!;
    public Image Thumb = null!;
    public Text GradeText = null!;
    public Animator animator = null!;
    public DKEquipmentData? data;
    public bool is1ClassFail, is1ClassUp, is2ClssUp;
    /// <summary>True when the card has settled (no class-up or failure still to show).</summary>
    public bool isButtonView = true;
    /// <summary>True once the card's draw animation has ended.</summary>
    public bool isEnd;

    /// <summary>The card's parts: the turning body (back and face), its light, the flash over it.</summary>
    public RectTransform Body = null!;
    public Image Back = null!;
    public GameObject Face = null!;
    public UIDKCardFx Fx = null!;
    public Image Flash = null!;
    public Button Button = null!;
    /// <summary>The grade the card shows now (it may show a lower one before a class-up).</summary>
    public int ShownGrade { get; private set; }

    private UIDKPopup? m_owner;

    /// <summary>Builds a hidden card of <see cref="Size"/> under <paramref name="parent"/>.</summary>
    public static UIDKPopupResultCell Build(Transform parent, string name, UIDKPopup? owner)
    {
        var root = UIStyle.Node(name, parent);
        root.SizeDelta = Size;
        var cell = root.GameObject.AddComponent<UIDKPopupResultCell>();
        cell.m_owner = owner;
        cell.BGList.AddRange(DKEquipArt.Frames);
        var fx = UIStyle.Node("Light", root.Transform).Stretch();
        cell.Fx = fx.GameObject.AddComponent<UIDKCardFx>();
        cell.Body = UIStyle.Node("Body", root.Transform).Stretch();
        var face = UIStyle.Node("Face", cell.Body.Transform).Stretch();
        cell.Face = face.GameObject;
        cell.BG = face.GameObject.AddComponent<Image>();
        cell.BG.RaycastTarget = true;
        var thumb = UIStyle.Node("Thumb", face.Transform).Stretch(14, 12, 14, 40);
        cell.Thumb = thumb.GameObject.AddComponent<Image>();
        cell.Thumb.PreserveAspect = true;
        cell.Thumb.RaycastTarget = false;
        var badge = UIStyle.Shape(face.Transform, "GradeBadge", UIPalette.Shadow.WithAlpha(0.35f), 12f);
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(44, 32), new Vector2(0.5f, 1f));
        cell.GradeText = UIStyle.Label(badge.Transform, "GradeText", "", 26f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        cell.GradeText.RectTransform.Stretch();
        cell.Back = UIStyle.Node("Back", cell.Body.Transform).Stretch().GameObject.AddComponent<Image>();
        cell.Back.Sprite = DKEquipArt.CardBack;
        cell.Back.RaycastTarget = false;
        cell.Flash = UIStyle.Shape(cell.Body.Transform, "Flash", Color.White.WithAlpha(0f), 18f);
        cell.Flash.RectTransform.Stretch();
        cell.Button = root.GameObject.AddComponent<Button>();
        cell.Button.TargetGraphic = cell.BG;
        cell.Button.PlaysClickSound = false;
        cell.Button.AddListener(cell.OnClickCell);
        cell.animator = root.GameObject.AddComponent<Animator>();
        cell.AddStates();
        cell.animator.Enabled = false;
        cell.Settle();
        root.GameObject.SetActive(false);
        return cell;
    }

    // ---- Showing an item ------------------------------------------------------------------------

    /// <summary>
    /// Shows item <paramref name="d"/>: its frame, picture and sub-grade letter. With
    /// <paramref name="isAni"/> the card turns over with the presentation of its grade; a grade 5 or 6
    /// may first show as grade 4 (the class-up to come), a grade 4 may get a class-up that fails.
    /// </summary>
    public void SetItem(DKEquipmentData d, bool isAni)
    {
        animator.Enabled = false;
        data = d;
        Dress(d);
        is1ClassFail = is1ClassUp = is2ClssUp = false;
        isButtonView = true;
        animator.Enabled = isAni;
        isEnd = false;
        GameObject.SetActive(true);
        Settle();
        if (!isAni) return;

        var consts = PlayerConstants.Current;
        int r = CommonLogic.GetRandomValue(0, 10000);
        switch (d.grade)
        {
            case 6:
                if (r >= consts.EquipSummonProd) { animator.Play(Draw03); return; }
                DressAsGrade(4);
                is2ClssUp = true;
                isButtonView = false;
                break;
            case 5:
                if (r >= consts.EquipSummonProd) { animator.Play(Draw02); return; }
                DressAsGrade(4);
                is1ClassUp = true;
                isButtonView = false;
                break;
            case 4:
                if (r < consts.EquipSummonFakeProd)
                {
                    is1ClassFail = true;
                    isButtonView = false;
                }
                break;
            default:
                animator.Play(Draw00);
                isEnd = true;
                return;
        }
        if (UserManager.In(World).SummonLevel < ShortBuildUpLevel) animator.Play(Draw01);
        else
        {
            isEnd = true;
            animator.Play(Draw01Short);
        }
    }

    /// <summary>After the last card: the pending class-up (or failed class-up) plays.</summary>
    public void ShowEffect()
    {
        if (data is null) return;
        if (data.grade == 6 && is2ClssUp) animator.Play(Change00Success);
        else if (data.grade == 5 && is1ClassUp)
        {
            animator.Play(Change00Success);
            is1ClassUp = false;
        }
        else if (data.grade == 4 && is1ClassFail)
        {
            animator.Play(Change00Failure);
            is1ClassFail = false;
        }
    }

    /// <summary>The first class-up's moment: on to grade 5, and on again for a grade 6; else the card's own look.</summary>
    public void ClassUp1Suc()
    {
        if (is2ClssUp)
        {
            DressAsGrade(5);
            animator.Play(Change01Success);
            return;
        }
        isButtonView = true;
        if (data is not null) Dress(data);
    }

    /// <summary>The second class-up's moment: the card's own look.</summary>
    public void ClassUp2Suc()
    {
        is2ClssUp = false;
        isButtonView = true;
        if (data is not null) Dress(data);
    }

    public void ClassUp1Fail() => isButtonView = true;

    public void EndEffect() => isEnd = true;

    public void OnClickCell()
    {
        if (data is null) return;
        World.Game().Sound.PlayTouch();
        m_owner?.OnClickEquipBt(data.id);
    }

    /// <summary>The frame, picture and letter of <paramref name="d"/>.</summary>
    public void Dress(DKEquipmentData d)
    {
        ShownGrade = d.grade;
        BG.Sprite = BGList.Count > 0 ? BGList[Math.Clamp(d.grade, 1, BGList.Count) - 1] : null;
        var thumb = DKEquipArt.Thumbnail(World, d.thumbnail);
        Thumb.Sprite = thumb;
        Thumb.Enabled = thumb is not null;
        GradeText.Value = d.GradeText();
    }

    /// <summary>Shows the item of grade <paramref name="grade"/> with the same sub-grade (the look before a class-up).</summary>
    private void DressAsGrade(int grade)
    {
        if (data is null) return;
        if (LogicDataManager.In(World).EquipmentDataStorage.GetEquipData(grade, data.subgrade) is { } look) Dress(look);
    }

    /// <summary>The tint of the picture: white for an owned item, black (a silhouette) for one not owned.</summary>
    public void SetOwned(bool owned) => Thumb.Color = owned ? Color.White : Color.Black;

    // ---- The animation states -----------------------------------------------------------------

    /// <summary>What a card looks like at one moment of its animation.</summary>
    private struct Look
    {
        public float Turn;      // 0 back, 1 face
        public float Glow, Rays, Burst, Flash, Shake, Pop;
        public int Sparks;
    }

    /// <summary>A settled card: its face, no light but the resting glow of a high grade.</summary>
    private void Settle()
    {
        Apply(new Look { Turn = 1f, Burst = 1f }, ShownGrade);
    }

    private void Apply(in Look k, int glowGrade)
    {
        float turn = Math.Clamp(k.Turn, 0f, 1f);
        // The card turns about its upright middle: it narrows to an edge, then widens showing the other side.
        float width = MathF.Abs(MathF.Cos(turn * MathF.PI));
        bool face = turn >= 0.5f;
        float pop = 1f + k.Pop;
        Body.Transform.LocalScale = new Vector3(MathF.Max(0.02f, width) * pop, pop, 1f);
        float shake = k.Shake * MathF.Sin(World.Clock.UnscaledTime * 71f);
        Body.AnchoredPosition = new Vector2(shake, 0);
        Face.SetActive(face);
        Back.GameObject.SetActive(!face);
        // The letter shows once the card faces the front squarely.
        var badge = GradeText.Transform.Parent!.GameObject;
        bool square = face && width > 0.98f;
        if (badge.ActiveSelf != square) badge.SetActive(square);
        Flash.Color = Color.White.WithAlpha(Math.Clamp(k.Flash, 0f, 1f));
        Fx.GlowColor = DKEquipArt.GradeColor(UIPalette.DKGradeGlow, glowGrade);
        Fx.Glow = k.Glow;
        Fx.Rays = k.Rays;
        Fx.Burst = k.Burst;
        Fx.Sparks = k.Sparks > 0 ? k.Sparks : 14;
        bool settled = face && k.Glow <= 0.001f && k.Rays <= 0.001f;
        int g = face ? ShownGrade : 0;
        Fx.Ambient = settled && g >= 4 ? 0.25f + 0.2f * (g - 4) : 0f;
        Fx.AmbientColor = DKEquipArt.GradeColor(UIPalette.DKGradeGlow, Math.Max(1, g));
    }

    private static float Ramp(float n, float from, float to) => to <= from ? (n >= to ? 1f : 0f) : Math.Clamp((n - from) / (to - from), 0f, 1f);
    private static float Peak(float n, float at, float half) => MathF.Max(0f, 1f - MathF.Abs(n - at) / half);

    /// <summary>A turn over with a build-up: the back glows and shakes until <paramref name="turnAt"/>, turns, flashes and bursts.</summary>
    private static Look BuildUp(float n, float turnAt, float strength, int sparks)
    {
        float build = Ramp(n, 0f, turnAt);
        float after = Ramp(n, turnAt + 0.08f, 1f);
        return new Look
        {
            Turn = Ramp(n, turnAt, turnAt + 0.12f),
            Glow = n < turnAt ? build * strength : strength * (1f - 0.7f * after),
            Rays = n < turnAt ? build * build * strength : strength * (1f - 0.8f * after),
            Shake = n < turnAt ? (2f + 9f * strength * build) * build : 0f,
            // The back brightens as the light builds, then the turn flashes.
            Flash = MathF.Max(Peak(n, turnAt + 0.07f, 0.1f) * MathF.Min(1f, 0.55f + 0.45f * strength),
                n < turnAt ? build * build * 0.3f * MathF.Min(1f, strength) : 0f),
            Burst = n < turnAt + 0.06f ? 0f : Ramp(n, turnAt + 0.06f, 1f),
            Pop = 0.22f * strength * Peak(n, turnAt + 0.12f, 0.18f),
            Sparks = sparks,
        };
    }

    /// <summary>A class-up on the face: light of the next grade builds, flashes at <paramref name="at"/> and bursts.</summary>
    private static Look ClassUp(float n, float at, float strength, int sparks)
    {
        var k = BuildUp(n, at, strength, sparks);
        k.Turn = 1f;
        return k;
    }

    private void AddStates()
    {
        AnimState State(string name, float seconds, Func<float, Look> look, Func<int> glowGrade)
        {
            var s = new AnimState(name, seconds);
            s.Enter = _ => Apply(look(0f), glowGrade());
            s.Updated = (_, n) => Apply(look(MathF.Min(1f, n)), glowGrade());
            animator.AddState(s);
            return s;
        }

        State(Draw00, 0.42f, n => new Look
        {
            Turn = Ramp(n, 0f, 0.55f),
            Pop = 0.1f * Peak(n, 0.62f, 0.3f),
            Burst = 1f,
        }, () => ShownGrade);
        State(Draw01, 1.15f, n => BuildUp(n, 0.58f, 0.75f, 14), () => 4).AddEvent(1f, _ => EndEffect());
        State(Draw01Short, 0.6f, n => BuildUp(n, 0.45f, 0.7f, 12), () => 4).AddEvent(1f, _ => EndEffect());
        State(Draw02, 1.55f, n => BuildUp(n, 0.62f, 1f, 20), () => 5).AddEvent(1f, _ => EndEffect());
        // The top grade: a first pulse, a longer, stronger build-up and a white-out as it turns.
        State(Draw03, 2.1f, n =>
        {
            var k = BuildUp(n, 0.66f, 1.25f, 28);
            k.Glow += 0.5f * Peak(n, 0.28f, 0.08f);
            k.Flash = MathF.Max(k.Flash, 0.5f * Peak(n, 0.28f, 0.05f));
            return k;
        }, () => 6).AddEvent(1f, _ => EndEffect());
        State(Change00Success, 1.1f, n => ClassUp(n, 0.55f, 0.95f, 18), () => 5).AddEvent(0.62f, _ => ClassUp1Suc());
        State(Change01Success, 1.25f, n => ClassUp(n, 0.55f, 1.25f, 26), () => 6).AddEvent(0.62f, _ => ClassUp2Suc());
        // A class-up that fails: the light builds, flickers and dies out.
        State(Change00Failure, 1.0f, n =>
        {
            float build = Ramp(n, 0f, 0.5f), fall = Ramp(n, 0.5f, 0.72f);
            float flicker = n > 0.5f && n < 0.72f ? 0.5f + 0.5f * MathF.Sin(n * 90f) : 1f;
            return new Look
            {
                Turn = 1f,
                Glow = build * (1f - fall) * 0.8f * flicker,
                Rays = build * (1f - fall) * 0.5f,
                Shake = n < 0.5f ? 6f * build : 0f,
                Burst = 1f,
            };
        }, () => 5).AddEvent(0.72f, _ => ClassUp1Fail());
    }
}

/// <summary>
/// The result of a draw: the cards turn over one by one, then the class-ups play; once every card has
/// settled the buttons to draw again and OK appear.
/// </summary>
public sealed class UIDKPopupResult : UIDKSubPopup
{
    /// <summary>Cards of a single draw and of a multi draw.</summary>
    public const int OneCards = 3, MultiCards = 12;

    public List<DKEquipmentData> list = new();
    public GameObject GridOne = null!;
    public GameObject GridMulti = null!;
    public List<UIDKPopupResultCell> cells = new();
    public Text SummonOnceCount = null!, SummonOnceJewel = null!, SummonMultiCount = null!, SummonMultiJewel = null!;
    public GameObject Dot1 = null!, Dot3 = null!;
    public GameObject Buttons = null!;
    /// <summary>True once the reveal has passed its last card.</summary>
    public bool isButtonView;
    public Button OKButton = null!;
    public Button OnceButton = null!, MultiButton = null!;

    private readonly List<UIDKPopupResultCell> m_oneCards = new(), m_multiCards = new();
    private UIDKStageLight m_light = null!;

    protected override void Build(RectTransform content)
    {
        PanelFace.Color = UIPalette.DKStage;
        var stage = UIStyle.Shape(content.Transform, "Stage", Color.Lerp(UIPalette.DKStage, Color.Black, 0.25f), 30f);
        stage.RectTransform.Stretch(-8, -6, -8, 232);
        m_light = UIStyle.Node("StageLight", stage.Transform).Stretch().GameObject.AddComponent<UIDKStageLight>();

        GridOne = UIStyle.Node("GridOne", stage.Transform).Stretch(8, 6, 8, 8).GameObject;
        for (int i = 0; i < OneCards; i++)
        {
            var c = UIDKPopupResultCell.Build(GridOne.Transform, $"Card{i}", Owner);
            var rt = c.GetComponent<RectTransform>()!;
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 190f, 0f), UIDKPopupResultCell.Size);
            c.Transform.LocalScale = new Vector3(1.28f, 1.28f, 1f);
            c.Fx.ClipTo = stage;   // the cards' light stays on the stage
            m_oneCards.Add(c);
        }
        GridMulti = UIStyle.Node("GridMulti", stage.Transform).Stretch(8, 6, 8, 8).GameObject;
        for (int i = 0; i < MultiCards; i++)
        {
            int row = i / 4, col = i % 4;
            var c = UIDKPopupResultCell.Build(GridMulti.Transform, $"Card{i}", Owner);
            c.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2((col - 1.5f) * 146f, 14f + row * 184f), UIDKPopupResultCell.Size,
                new Vector2(0.5f, 0f));
            c.Fx.ClipTo = stage;
            m_multiCards.Add(c);
        }

        Buttons = UIStyle.Node("Buttons", content.Transform).Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600, 228), new Vector2(0.5f, 1f)).GameObject;
        (OnceButton, SummonOnceCount, SummonOnceJewel, Dot1) = UIDKPopup.DrawButton(Buttons.Transform, "SummonOnce", new Vector2(-150, 0), () => Owner.OnClickSummonBt(false));
        (MultiButton, SummonMultiCount, SummonMultiJewel, Dot3) = UIDKPopup.DrawButton(Buttons.Transform, "SummonMulti", new Vector2(150, 0), () => Owner.OnClickSummonBt(true));
        OKButton = UIStyle.Button(Buttons.Transform, "OKButton", new Vector2(260, 92), UIButtonColor.Green, UIText.Get("ui.ok", "OK"), OnClickOKBt);
        OKButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(260, 92), new Vector2(0.5f, 1f));
        if (UIStyle.ButtonLabel(OKButton) is { } label)
        {
            var l = label.GameObject.AddComponent<UILocalizedText>();
            l.Key = "ui.ok"; l.Fallback = "OK"; l.Target = label;
        }
        Buttons.SetActive(false);
    }

    /// <summary>Shows the items of a draw and starts turning the cards over one by one.</summary>
    public void ShowPopup(List<DKEquipmentData> items, bool multi)
    {
        Buttons.SetActive(false);
        GridMulti.SetActive(multi);
        GridOne.SetActive(!multi);
        cells.Clear();
        cells.AddRange(multi ? m_multiCards : m_oneCards);
        list = items;
        foreach (var c in cells) c.GameObject.SetActive(false);
        UIDKPopup.SetDrawLabels(SummonOnceCount, SummonOnceJewel, SummonMultiCount, SummonMultiJewel);
        isButtonView = false;
        int best = 0;
        foreach (var d in items) best = Math.Max(best, d.grade);
        m_light.Grade = 0;
        Show();
        StopAllRoutines();
        StartRoutine(Cell(multi, best));
    }

    private IEnumerator Cell(bool multi, int best)
    {
        var consts = PlayerConstants.Current;
        var interval = new WaitForSeconds(multi ? consts.EquipSummonMultiInterval : consts.EquipSummonOneInterval);
        var sound = World.Game().Sound;
        for (int i = 0; i < list.Count && i < cells.Count; i++)
        {
            sound.PlaySound("equipcell");
            var cell = cells[i];
            cell.SetItem(list[i], true);
            // The stage lights up with the best card turned so far.
            if (list[i].grade >= 4) m_light.Grade = Math.Max(m_light.Grade, list[i].grade);
            isButtonView = false;
            while (!cell.isEnd) yield return null;
            yield return interval;
        }
        yield return null;
        isButtonView = true;
        yield return new WaitForSeconds(0.01f);
        foreach (var c in cells)
            if (c.GameObject.ActiveInHierarchy && c.Enabled) c.ShowEffect();
        m_light.Grade = Math.Max(m_light.Grade, best >= 4 ? best : 0);
    }

    /// <summary>True once every shown card has settled.</summary>
    public bool AllSettled()
    {
        foreach (var c in cells)
            if (!c.isButtonView) return false;
        return true;
    }

    protected override void Update()
    {
        if (Buttons.ActiveSelf || !isButtonView) return;
        if (!AllSettled()) return;
        Buttons.SetActive(true);
        var game = World.Game();
        game.Tutorial.StartTutorialStep("tutorial_dkresult");
        if (game.Tutorial.IsTutorial)
        {
            Dot1.SetActive(false);
            Dot3.SetActive(false);
        }
        else
        {
            int tickets = UserManager.In(World).EquipSummon;
            Dot1.SetActive(tickets > 0);
            Dot3.SetActive(tickets > 2);
        }
    }

    /// <summary>OK: the result closes (during the tutorial the equip step follows).</summary>
    public void OnClickOKBt()
    {
        World.Game().Sound.PlayTouch();
        if (World.Game().Tutorial.IsTutorial) Owner.StartEquipTutorial();
        HideResult();
    }

    /// <summary>Hides the result at once and stops the reveal.</summary>
    public void HideResult()
    {
        StopAllRoutines();
        Hide();
    }

    public override void OnClickCloseBt() => OnClickOKBt();
}

/// <summary>The light behind the cards of a result: the colour of the best grade turned so far, swelling and turning.</summary>
public sealed class UIDKStageLight : Widget
{
    /// <summary>0 for the plain stage; 4 to 6 light it in that grade's colour.</summary>
    public int Grade { get; set; }
    private float m_time, m_level;

    public UIDKStageLight() { RaycastTarget = false; }

    protected override void Update()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        m_time += dt;
        float target = Grade >= 4 ? 0.45f + 0.25f * (Grade - 4) : 0f;
        m_level += (target - m_level) * MathF.Min(1f, dt * 3f);
    }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        if (alpha <= 0.01f) return;
        painter.PushClip(rect);
        DrawLight(painter, rect, alpha);
        painter.PopClip();
    }

    private void DrawLight(IPainter painter, RectF rect, float alpha)
    {
        var c = rect.Center;
        var col = DKEquipArt.GradeColor(UIPalette.DKGradeGlow, Math.Max(Grade, 1));
        // A few slow stars always; the coloured rays only once a high grade has turned.
        for (int i = 0; i < 18; i++)
        {
            float x = rect.X + rect.Width * ((i * 0.618f) % 1f);
            float y = rect.Y + rect.Height * ((i * 0.377f + 0.13f) % 1f);
            float tw = 0.5f + 0.5f * MathF.Sin(m_time * (1.2f + i % 5 * 0.3f) + i);
            MainIcons.Twinkle(painter, new Vector2(x, y), 4f + 5f * tw, Color.White.WithAlpha(alpha * 0.25f * tw));
        }
        if (m_level < 0.01f) return;
        float len = MathF.Max(rect.Width, rect.Height) * 0.8f;
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a = m_time * 0.25f + i * MathF.Tau / n;
            var d1 = new Vector2(MathF.Cos(a - 0.07f), MathF.Sin(a - 0.07f));
            var d2 = new Vector2(MathF.Cos(a + 0.07f), MathF.Sin(a + 0.07f));
            painter.FillTriangle(c, c + d1 * len, c + d2 * len, col.WithAlpha(alpha * 0.16f * m_level));
        }
        painter.FillCircle(c, MathF.Min(rect.Width, rect.Height) * 0.35f, col.WithAlpha(alpha * 0.12f * m_level));
        World.ScreenRecord.AddImage("stagelight", rect, col.WithAlpha(alpha * m_level), GameObject);
    }
}
