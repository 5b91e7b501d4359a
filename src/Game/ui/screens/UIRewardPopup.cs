using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The reward popup of the morning gift, the evening (or weekend) gift and the offline reward: the
/// gifts with their icons and amounts counting up. Closing it grants them, and the coins and gems fly
/// to their counters on the top bar.
/// </summary>
public sealed class UIRewardPopup : UIPopupWindow
{
    /// <summary>The popup's forms.</summary>
    public enum PopupType { Daily = 0, Offline = 1, Evening = 2 }

    public const int MaxGifts = 4;

    /// <summary>The gifts shown.</summary>
    public IReadOnlyList<Reward> rewards = Array.Empty<Reward>();
    public PopupType type;
    /// <summary>Minutes away (the offline form).</summary>
    public int minute;
    public readonly List<UIRewardCell> RewardItemList = new();

    private Text m_subtitle = null!;
    private Image m_rays = null!;
    private UILocalizedText? m_title;
    private RectTransform m_row = null!;

    protected override string TitleKey => "ui.daily.title";
    protected override string TitleFallback => "Daily Gift";
    protected override Vector2 ViewSize => new(660, 600);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content)
    {
        m_title = TitleText?.GameObject.GetComponent<UILocalizedText>();
        m_subtitle = UIStyle.Label(content.Transform, "Subtitle", "", 36f, UIPalette.RewardTimeText);
        m_subtitle.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(560, 50), new Vector2(0.5f, 0f));
        m_rays = UIStyle.Node("Rays", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(420, 320), new Vector2(0.5f, 0f))
            .GameObject.AddComponent<Image>();
        m_rays.Sprite = MainIcons.Rays;
        m_rays.Color = UIPalette.NewPetRays;
        m_row = UIStyle.Node("Gifts", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(580, 220), new Vector2(0.5f, 0f));
        for (int i = 0; i < MaxGifts; i++)
            RewardItemList.Add(UIRewardCell.Build(m_row.Transform, "Gift" + i, new Vector2(160, 200), false, null));
        LocalizedBottomButton(content, "CloseButton", UIButtonColor.Green, "ui.get", "Get", () => OnClickCloseButton());
    }

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>
    /// What each gift pays: its amount; a gold gift is that percentage of the current stage's gold reward;
    /// the offline form multiplies by the whole half-hours away, each gift counting at most its own
    /// minutes, and a lowered count holding for the gifts after it.
    /// </summary>
    public static double[] Amounts(IReadOnlyList<Reward> gifts, PopupType form, int minute, double stageGold)
    {
        var amounts = new double[gifts.Count];
        int m = minute;
        for (int i = 0; i < gifts.Count; i++)
        {
            var g = gifts[i];
            double a = g.amount;
            if (g.type == REWARD_TYPE.GOLD) a = stageGold * g.amount / 100.0;
            if (form == PopupType.Offline)
            {
                int cap = (int)g.offlineMaxTime;
                if (m > cap) m = cap;
                a *= m / 30;
            }
            amounts[i] = a;
        }
        return amounts;
    }

    /// <summary>The gold reward of the stage the player stands at (stage 1 before any clear).</summary>
    public static double StageGold(World world)
    {
        if (!LogicDataManager.ExistsIn(world) || !UserManager.ExistsIn(world)) return 0;
        int stage = Math.Max(1, UserManager.In(world).LastClearStage);
        var data = LogicDataManager.In(world).StageDataStorage.GetStageData(stage);
        return data is not null && data.Rewards.TryGetValue(REWARD_TYPE.GOLD, out var gold) ? gold : 0;
    }

    private double[] CurrentAmounts() => Amounts(rewards, type, minute, StageGold(World));

    /// <summary>Shows <paramref name="list"/> in form <paramref name="t"/> (<paramref name="m"/> minutes away for the offline form).</summary>
    public void ShowRewards(IReadOnlyList<Reward> list, PopupType t, int m)
    {
        rewards = list;
        type = t;
        minute = m;
        string key = t switch
        {
            PopupType.Offline => "ui.offline.title",
            PopupType.Evening => DailyClock.IsWeekend(World.Device.Now) ? "push.weekend.title" : "push.evening.title",
            _ => "ui.daily.title",
        };
        if (m_title is not null) { m_title.Key = key; m_title.Fallback = key; m_title.Refresh(); }
        else if (TitleText is not null) TitleText.Value = UIMain.GetString(key);
        m_subtitle.Value = t == PopupType.Offline ? PlayTimeRewards.PlayTimeLabel(m * 60f) : "";

        bool wasShown = IsShown;
        Show();
        var amounts = CurrentAmounts();
        int n = Math.Min(list.Count, RewardItemList.Count);
        float w = 160f, gap = 18f, total = n * w + (n - 1) * gap;
        for (int i = 0; i < RewardItemList.Count; i++)
        {
            var cell = RewardItemList[i];
            if (i >= n) { cell.GameObject.SetActive(false); continue; }
            cell.GameObject.SetActive(true);
            cell.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-total / 2 + w / 2 + i * (w + gap), 0), new Vector2(w, 200));
            cell.SetReward(list[i].type, amounts[i], countUp: !wasShown);
            cell.SetState(ClaimState.Claimable);
        }
        if (list.Count > RewardItemList.Count) World.Log.Warning($"The reward popup shows {RewardItemList.Count} of {list.Count} gifts");
    }

    protected override void Update()
    {
        if (IsShown) m_rays.Transform.LocalRotation = Mathx.Euler(0, 0, (float)World.Clock.UnscaledTime * 20f);
    }

    /// <summary>Grants the gifts and closes; ignored until the popup's animation has played through.</summary>
    public void OnClickCloseButton()
    {
        if (!CanPress) return;
        var amounts = CurrentAmounts();
        var form = type;
        var gifts = rewards;
        if (!TryClose()) return;
        RetentionManager.In(World).Grant(form, amounts, gifts);
    }
}
