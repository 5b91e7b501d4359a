using System.Collections;
using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The new-pet popup: it celebrates a pet seen for the first time (plain form), an evolution (the pet
/// before it turns into the new one) or a pet given as a reward (reward form: the pet comes onto the
/// field when the popup closes). Showing a pet marks it collected and counts a NEWMONSTER mission step;
/// the player claims the pet's rewards once, or three times from the triple-claim threshold on.
/// </summary>
public sealed class UINewPetPopup : UIPopupWindow
{
    public const string NewPetPlacement = "newpet";
    public const string IdleState = "Idle";
    /// <summary>Where the models stand, far from the field (they draw only through the popup's view).</summary>
    public static readonly Vector3 ModelPlace = new(0f, -500f, 0f);
    public const int RewardSlots = 4;

    protected override string TitleKey => "ui.popup.newpet";
    protected override string TitleFallback => "New Pet!";
    protected override Vector2 ViewSize => new(640, 900);

    /// <summary>The pet shown.</summary>
    public int currentId;
    public MonsterData? data;
    /// <summary>The model shown; destroyed before another is shown.</summary>
    public GameObject? beforeAnimalObject;
    /// <summary>Reward form: the pet is placed when the popup closes.</summary>
    public bool isAfterSummon;
    public bool isLastUp;
    /// <summary>Seconds until the plain claim appears beside the triple claim.</summary>
    public float buttonwaitTime;

    /// <summary>Holder of the model.</summary>
    public Transform parent = null!;
    public UIModelView ModelView = null!;
    public readonly List<RewardItem> rewardItems = new();
    /// <summary>The plain claim offered at once (below the triple-claim threshold).</summary>
    public Button NoAdButton = null!;
    /// <summary>The triple claim.</summary>
    public Button x2AdButton = null!;
    /// <summary>The plain claim that appears after a wait beside the triple claim.</summary>
    public Button GetButton = null!;
    public Text NameText = null!;
    public Text NumberText = null!;
    /// <summary>Which of the two animation sets runs: 0 plain and reward forms, 1 evolution.</summary>
    public int controls;

    private UILocalizedText? m_title;
    private Image m_flash = null!;
    private RectTransform m_stage = null!;
    private bool m_claimed;
    private bool m_evolutionPending;
    private float m_modelPop = 1f;
    private float m_shake;
    private float m_modelScale = 1f;

    private static UserManager User => UserManager.Instance;
    private static ConstValueObject Consts => ConstValueObject.Instance ?? s_defaults;
    private static readonly ConstValueObject s_defaults = new();

    /// <summary>True while the evolution waits for its swap (<see cref="EndShowEvolution"/> not yet run).</summary>
    public bool IsEvolving => m_evolutionPending;
    /// <summary>True once the rewards of this showing were claimed.</summary>
    public bool Claimed => m_claimed;

    // ---- Building -----------------------------------------------------------------------------

    protected override void BuildContent(RectTransform content)
    {
        m_title = TitleText?.GameObject.GetComponent<UILocalizedText>();
        // The frame shrinks to fit short windows; the backdrop reaches far enough to cover them all the same.
        Backdrop.RectTransform.Stretch(-3000, -3000, -3000, -3000);

        m_stage = UIStyle.Node("Stage", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(560, 340), new Vector2(0.5f, 0f));
        var back = UIStyle.Shape(m_stage.Transform, "Back", UIPalette.NewPetStage, 40f);
        back.RectTransform.Stretch();
        var rays = UIStyle.Node("Rays", m_stage.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(520, 520), new Vector2(0.5f, 0.5f));
        var raysIcon = rays.GameObject.AddComponent<UIAnimatedIcon>();
        raysIcon.RecordName = "rays";
        raysIcon.Color = UIPalette.NewPetRays;
        raysIcon.Painter = DrawRays;
        m_stage.GameObject.AddComponent<RectMask>();
        var spot = UIStyle.Shape(m_stage.Transform, "Spot", UIPalette.NewPetSpot.WithAlpha(0.8f), 200f);
        spot.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -62), new Vector2(260, 56), new Vector2(0.5f, 0.5f));
        var view = UIStyle.Node("Model", m_stage.Transform).Stretch(10, 10, 10, 10);
        ModelView = view.GameObject.AddComponent<UIModelView>();
        ModelView.ViewHeight = 2.1f;
        ModelView.LookHeight = 0.75f;
        var flash = UIStyle.Shape(m_stage.Transform, "Flash", Color.White.WithAlpha(0f), 40f);
        flash.RectTransform.Stretch();
        m_flash = flash;

        NumberText = UIStyle.Label(content.Transform, "Number", "", 28f, UIPalette.NewPetNumber, TextAnchor.MiddleCenter);
        NumberText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 350), new Vector2(400, 36), new Vector2(0.5f, 0f));
        NameText = UIStyle.Label(content.Transform, "Name", "", 50f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline, 4f);
        NameText.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 382), new Vector2(540, 64), new Vector2(0.5f, 0f));

        UIRewardRow.Build(content.Transform, 456, UIRewardRow.Look.Slot, RewardSlots, rewardItems);

        x2AdButton = ClaimButton(content, "x2AdButton", UIButtonColor.Orange, "ui.newpet.get3", "Collect x3", () => OnClickGetButton(true), 572f, 340f);
        NoAdButton = ClaimButton(content, "NoAdButton", UIButtonColor.Green, "ui.newpet.get", "Collect", () => OnClickGetButton(false), 572f, 300f);
        GetButton = ClaimButton(content, "GetButton", UIButtonColor.Blue, "ui.newpet.justget", "Just collect", () => OnClickGetButton(false), 690f, 240f);
        var getRt = GetButton.GameObject.GetComponent<RectTransform>()!;
        getRt.SizeDelta = new Vector2(240, 76);
        if (UIStyle.ButtonLabel(GetButton) is { } gl) gl.FontSize = 30f;

        var holder = new GameObject(World, "ModelHolder", Transform);
        holder.Transform.Position = ModelPlace;
        parent = holder.Transform;
    }

    private static Button ClaimButton(RectTransform content, string name, UIButtonColor color, string key, string fallback, Action onClick, float y, float width)
    {
        var b = UIStyle.Button(content.Transform, name, new Vector2(width, 100), color, UIText.Get(key, fallback), onClick);
        b.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(width, 100), new Vector2(0.5f, 0f));
        if (UIStyle.ButtonLabel(b) is { } label)
        {
            var l = label.GameObject.AddComponent<UILocalizedText>();
            l.Key = key; l.Fallback = fallback; l.Target = label;
        }
        b.GameObject.SetActive(false);
        return b;
    }

    private static void DrawRays(IPainter p, RectF r, Color tint, float time) =>
        UIRewardRow.DrawRays(p, r, tint, time, 14, 14f, 0.35f, 0.12f, 0.5f, 0.3f);

    // ---- Showing ------------------------------------------------------------------------------

    /// <summary>The plain form (<paramref name="isAfter"/> false) or the reward form (true: the pet is placed on close).</summary>
    public void ShowNewAnimal(int id, bool isAfter, bool isLast)
    {
        isAfterSummon = isAfter;
        isLastUp = isLast;
        controls = 0;
        Open(id, isAfter ? "ui.popup.rewardpet" : "ui.popup.newpet", isAfter ? "A New Friend!" : "New Pet!");
        MakeModel(id);
        buttonwaitTime = TripleOffered ? Consts.ResultGetBtWaitTime : 0f;
        FillRewards();
        ShowClaims();
        m_modelPop = 0f;
    }

    /// <summary>The evolution form: the pet before <paramref name="id"/> shows first and turns into it
    /// when the animation reaches its swap (<see cref="EndShowEvolution"/>).</summary>
    public void ShowEvolution(int id)
    {
        isAfterSummon = false;
        isLastUp = false;
        controls = 1;
        Open(id, "ui.popup.evolution", "Evolution!");
        SetName(id - 1);
        MakeModel(id - 1);
        HideRewards();
        m_modelPop = 0f;
        m_evolutionPending = true;
        StopRoutine(nameof(EvolutionRoutine));
        StartRoutine(EvolutionRoutine(), nameof(EvolutionRoutine));
    }

    /// <summary>The second half of the evolution: the new pet replaces the old one, with its rewards. Runs once per evolution.</summary>
    public void EndShowEvolution()
    {
        if (!m_evolutionPending) return;
        m_evolutionPending = false;
        World.Game().Sound.PlaySound("appear");
        SetName(currentId);
        MakeModel(currentId);
        buttonwaitTime = TripleOffered ? Consts.ResultGetBtWaitTime : 0f;
        FillRewards();
        ShowClaims();
        m_modelPop = 0f;
    }

    private bool TripleOffered => UserManager.Exists && User.LastEnabledPetId >= Consts.NewPet3xCondition;

    private void Open(int id, string titleKey, string titleFallback)
    {
        World.Game().Sound.PauseMusic();
        World.Game().Sound.PlaySound("newmonster");
        var key = UserManager.CollectKey(id);
        if (!World.Store.HasKey(key))
        {
            World.Store.SetInt(key, 1);
            World.Game().Missions.AddMissionCount(MISSION_TYPE.NEWMONSTER, id);
        }
        currentId = id;
        data = LogicDataManager.Instance.MonsterDataStorage.GetMonsterData(id);
        DestroyModel();
        m_claimed = false;
        m_evolutionPending = false;
        m_shake = 0f;
        m_flash.Color = Color.White.WithAlpha(0f);
        GetButton.GameObject.SetActive(false);
        NoAdButton.GameObject.SetActive(false);
        x2AdButton.GameObject.SetActive(false);
        if (m_title is not null) { m_title.Key = titleKey; m_title.Fallback = titleFallback; m_title.Refresh(); }
        SetName(id);
        Show();
        FitToWindow();
    }

    private void ShowClaims()
    {
        bool triple = TripleOffered;
        x2AdButton.GameObject.SetActive(triple);
        NoAdButton.GameObject.SetActive(!triple);
        GetButton.GameObject.SetActive(false);
    }

    private void SetName(int id)
    {
        var record = LogicDataManager.Instance.MonsterDataStorage.GetMonsterData(id);
        string name = record?.name ?? "";
        if (record is not null && LocalizationManager.IsLoaded)
        {
            var localized = LocalizationManager.Localize("pet." + record.prefab.ToLowerInvariant());
            if (localized.Length > 0) name = localized;
        }
        NameText.Value = name;
        NumberText.Value = string.Format(CultureInfo.InvariantCulture, "No.{0}", id);
    }

    private void FillRewards() => UIRewardRow.Fill(rewardItems, data?.Rewards, $"UINewPetPopup: pet {currentId}");

    private void HideRewards() => UIRewardRow.Hide(rewardItems);

    /// <summary>Makes the model of pet <paramref name="id"/> in the holder, facing the player, idling.</summary>
    private void MakeModel(int id)
    {
        DestroyModel();
        var record = LogicDataManager.Instance.MonsterDataStorage.GetMonsterData(id);
        if (record is null)
        {
            Log.Warning($"UINewPetPopup: no monster {id} to show");
            return;
        }
        var go = InstantiationHelper.Instantiate(CreatureTemplates.Pet(World, record.prefab), parent);
        if (go is null) return;
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Mathx.Euler(0, 200, 0);
        m_modelScale = record.scale > 0 ? record.scale : 1f;
        go.Transform.LocalScale = new Vector3(m_modelScale);
        go.SetLayerRecursively(GameLayers.UI);
        foreach (var col in go.GetComponentsInChildren<Collider>(true)) col.Enabled = false;
        var animator = go.GetComponentInChildren<Animator>(true);
        if (animator is not null)
        {
            animator.Transform.LocalPosition = new Vector3(0, record.ypos, 0);
            animator.Play(IdleState);
        }
        beforeAnimalObject = go;
        ModelView.Target = go;
    }

    private void DestroyModel()
    {
        if (beforeAnimalObject is { IsAlive: true } old) old.Destroy();
        beforeAnimalObject = null;
        ModelView.Target = null;
    }

    // ---- Animations ---------------------------------------------------------------------------

    /// <summary>The evolution: a pause, a growing shake with the light building up, a white flash at the swap.</summary>
    private IEnumerator EvolutionRoutine()
    {
        yield return new WaitForSecondsRealtime(UIAnimations.PopupOpenSeconds + 0.35f);
        const float build = 1.1f;
        float t = 0f;
        while (t < build)
        {
            t += World.Clock.UnscaledDeltaTime;
            float k = MathF.Min(1f, t / build);
            m_shake = k;
            m_flash.Color = Color.White.WithAlpha(k * k * 0.85f);
            yield return null;
        }
        m_shake = 0f;
        m_flash.Color = Color.White;
        EndShowEvolution();
        t = 0f;
        while (t < 0.45f)
        {
            t += World.Clock.UnscaledDeltaTime;
            m_flash.Color = Color.White.WithAlpha(1f - MathF.Min(1f, t / 0.45f));
            yield return null;
        }
        m_flash.Color = Color.White.WithAlpha(0f);
    }

    protected override void Update()
    {
        float dt = World.Clock.UnscaledDeltaTime;
        if (buttonwaitTime > 0f)
        {
            buttonwaitTime -= dt;
            if (buttonwaitTime <= 0f && !m_claimed) GetButton.GameObject.SetActive(true);
        }
        AnimateModel(dt);
    }

    private void AnimateModel(float dt)
    {
        if (beforeAnimalObject is not { IsAlive: true } model) return;
        if (m_modelPop < 1f) m_modelPop = MathF.Min(1f, m_modelPop + dt / 0.5f);
        float pop = MathF.Max(0.05f, Easing.Evaluate(Ease.OutBack, m_modelPop, 2.4f));
        float s = m_modelScale * pop;
        model.Transform.LocalScale = new Vector3(s);
        float shake = m_shake > 0f ? MathF.Sin(World.Clock.UnscaledTime * 60f) * 0.12f * m_shake : 0f;
        model.Transform.LocalPosition = new Vector3(shake, 0, 0);
    }

    // ---- Buttons ------------------------------------------------------------------------------

    /// <summary>Claims the pet's rewards: once (<paramref name="isAd"/> false), or three times through the
    /// rewarded action "newpet" (nothing happens when it is refused); then the popup closes.</summary>
    public void OnClickGetButton(bool isAd)
    {
        if (!CanPress || m_claimed || m_evolutionPending) return;
        World.Game().Sound.PlayTouch();
        if (!isAd)
        {
            Grant(1);
            Close();
            return;
        }
        World.Game().Ads.ShowRewardedVideo(NewPetPlacement, granted =>
        {
            if (!granted || m_claimed || !IsShown) return;
            Grant(3);
            Close();
        });
    }

    private void Grant(int times)
    {
        m_claimed = true;
        if (data is null || !UserManager.Exists) return;
        var user = User;
        foreach (var (type, amount) in data.Rewards) user.AddReward(type, (double)amount * times);
    }

    /// <summary>Closes without claiming (the close button and the back key); ignored during an animation.</summary>
    public void OnClickCloseButton()
    {
        if (!CanPress) return;
        Close();
    }

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    private void Close()
    {
        World.Game().Sound.PlayTouch();
        buttonwaitTime = 0f;
        StopRoutine(nameof(EvolutionRoutine));
        m_evolutionPending = false;
        m_shake = 0f;
        PlayClose(DestroyModel);
        if (isAfterSummon)
        {
            isAfterSummon = false;
            if ((Manager as UIManager)?.uiMain is { } main) main.SummonPetAfter(currentId, isLastUp);
        }
        World.Game().Sound.ResumeMusic();
        if (currentId == Consts.ratingPopupEnabledPetID) World.Game().RewardPopups.OfferRatingPopup();
    }
}
