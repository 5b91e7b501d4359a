using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The event board of rewarded actions: while an event runs, every rewarded action fills its gauge, and
/// each tier pays once when the gauge reaches its mark. It shows the time the event has left and closes
/// itself when the event ends.
/// </summary>
public sealed class UIADRewardPopup : UIBoardPopup
{
    public const int MaxTiers = 9;

    public readonly List<UIRewardCell> itemList = new();
    public Image gauge = null!;
    public Text GaugeText = null!;
    public Text TimeText = null!;
    public Image Light = null!;
    private RectTransform m_grid = null!;
    private ADRewardData? m_event;
    private int m_shownCounter = -1;

    protected override string TitleKey => "ui.popup.adreward";
    protected override string TitleFallback => "Event Board";
    protected override Vector2 ViewSize => new(680, 900);

    protected override void BuildContent(RectTransform content)
    {
        BuildTicketChip(View.Transform);
        var banner = UIStyle.Node("Banner", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(600, 230), new Vector2(0.5f, 0f));
        var back = UIStyle.Shape(banner.Transform, "Back", UIPalette.NewPetRewardSlot, 28f);
        back.RectTransform.Stretch();
        var mask = UIStyle.Node("Mask", banner.Transform).Stretch();
        mask.GameObject.AddComponent<RectMask>();
        Light = UIStyle.Node("Light", mask.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(520, 520)).GameObject.AddComponent<Image>();
        Light.Sprite = MainIcons.Rays;
        Light.Color = UIPalette.NewPetRays;
        var gift = UIStyle.Node("Gift", banner.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(140, 140)).GameObject.AddComponent<Image>();
        gift.Sprite = MainIcons.Gift;
        gift.PreserveAspect = true;
        var time = UIStyle.Node("Time", banner.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(300, 52), new Vector2(0.5f, 1f));
        var timeBack = UIStyle.Shape(time.Transform, "Back", UIPalette.RewardCellFill, 26f);
        timeBack.RectTransform.Stretch();
        var clock = UIStyle.Node("Clock", time.Transform).Place(new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(42, 42)).GameObject.AddComponent<Image>();
        clock.Sprite = MainIcons.Clock;
        clock.PreserveAspect = true;
        TimeText = UIStyle.Label(time.Transform, "Text", "", 32f, UIPalette.RewardTimeText);
        TimeText.RectTransform.Stretch(56, 0, 12, 0);

        var bar = UIStyle.Node("Gauge", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 250), new Vector2(560, 46), new Vector2(0.5f, 0f));
        var track = UIStyle.Shape(bar.Transform, "Track", UIPalette.BoardGaugeTrack, 23f);
        track.RectTransform.Stretch();
        gauge = UIStyle.Shape(bar.Transform, "Fill", UIPalette.BoardGaugeFill, 19f);
        gauge.RectTransform.Stretch(4, 4, 4, 4);
        gauge.FillMethod = FillMethod.Horizontal;
        GaugeText = UIStyle.Label(bar.Transform, "Count", "", 30f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        GaugeText.RectTransform.Stretch();

        m_grid = UIStyle.Node("Tiers", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 318), new Vector2(600, 440), new Vector2(0.5f, 0f));
        for (int i = 0; i < MaxTiers; i++)
        {
            int tier = i + 1;
            itemList.Add(UIRewardCell.Build(m_grid.Transform, "Tier" + tier, new Vector2(180, 200), true, () => OnClickItem(tier)));
        }
    }

    protected override void OnCloseButtonPressed() => OnClickCloseBt();

    /// <summary>True while an event runs (the main screen shows the board's button).</summary>
    public bool EventActive() => ADRewardRules.EventActive(World);

    /// <summary>True while a reached tier of the running event is unclaimed.</summary>
    public bool BoardHasClaim() => ADRewardRules.BoardHasClaim(World);

    /// <summary>Opens the board of the running event; with none it stays hidden.</summary>
    public void ShowPopup()
    {
        m_event = ADRewardRules.ActiveEvent(World);
        if (m_event is null) { if (IsShown) Hide(); return; }
        Fill(m_event);
        OpenBoard();
    }

    private void Fill(ADRewardData e)
    {
        var store = World.Store;
        int counter = ADRewardRules.Counter(store, e);
        m_shownCounter = counter;
        gauge.FillAmount = ADRewardRules.Fill(store, e);
        GaugeText.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", Math.Min(counter, e.Counts[^1]), e.Counts[^1]);
        int n = Math.Min(e.Counts.Count, itemList.Count);
        int columns = n <= 4 ? 2 : 3;
        float w = 180f, h = 200f, gap = 22f;
        float rowWidth = columns * w + (columns - 1) * gap;
        for (int i = 0; i < itemList.Count; i++)
        {
            var item = itemList[i];
            if (i >= n) { item.GameObject.SetActive(false); continue; }
            item.GameObject.SetActive(true);
            item.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f),
                new Vector2(-rowWidth / 2 + w / 2 + i % columns * (w + gap), i / columns * (h + gap)), new Vector2(w, h), new Vector2(0.5f, 0f));
            SetItem(item, e, i + 1);
        }
        WriteTimeLeft(e);
    }

    /// <summary>Tier <paramref name="idx"/> (1-based): its mark, its reward, and whether it is reached, claimable or claimed.</summary>
    public void SetItem(UIRewardCell item, ADRewardData dat, int idx)
    {
        var type = (REWARD_TYPE)dat.Types[idx - 1];
        item.SetReward(type, dat.Amounts[idx - 1], type == REWARD_TYPE.MONSTER ? dat.Amounts[idx - 1] : 0);
        item.SetState(ADRewardRules.TierState(World.Store, dat, idx));
        item.Caption!.Value = string.Format(CultureInfo.InvariantCulture, "{0}", dat.Counts[idx - 1]);
    }

    /// <summary>The whole second left that the time line shows; its words are made again only when it changes.</summary>
    private long m_leftShown = long.MinValue;

    private double WriteTimeLeft(ADRewardData e)
    {
        double left = (e.endtime - World.Device.Now).TotalSeconds;
        long whole = (long)Math.Floor(left);
        if (whole != m_leftShown)
        {
            m_leftShown = whole;
            TimeText.Value = ADRewardRules.TimeLeftLabel(left);
        }
        return left;
    }

    protected override void Update()
    {
        if (!IsShown) return;
        var e = ADRewardRules.ActiveEvent(World);
        if (e is null || m_event is null || e.id != m_event.id)
        {
            // The event ended while the board was open.
            if (CanPress) OnClickCloseBt();
            else if (e is null) Hide();
            return;
        }
        if (WriteTimeLeft(e) <= 0 && CanPress) { OnClickCloseBt(); return; }
        if (ADRewardRules.Counter(World.Store, e) != m_shownCounter) Fill(e);
        Light.Transform.LocalRotation = Mathx.Euler(0, 0, (float)World.Clock.UnscaledTime * 18f);
    }

    /// <summary>A press on tier <paramref name="idx"/> (1-based): pays it when it is reached and unclaimed; a
    /// pet tier's pet is handed over once the board has closed.</summary>
    public void OnClickItem(int idx)
    {
        if (!CanPress || m_event is not { } e) return;
        var type = idx >= 1 && idx <= e.Types.Count ? (REWARD_TYPE)e.Types[idx - 1] : REWARD_TYPE.JEWEL;
        if (!ADRewardRules.Claim(World, e, idx)) return;
        if (type == REWARD_TYPE.MONSTER) OnClickCloseBt();
        else
        {
            Fill(e);
            itemList[idx - 1].Counter.Punch?.Play();
        }
    }

    /// <summary>Closes the board; ignored until its animation has played through.</summary>
    public void OnClickCloseBt() => CloseBoard();
}
