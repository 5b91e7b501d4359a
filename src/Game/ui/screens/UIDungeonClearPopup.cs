using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The payout after a dungeon run: the dungeon's currency for every level beaten (none beaten pays 0,
/// still shown and granted). OK grants it, leaves the battle and opens the dungeon list again.
/// </summary>
public sealed class UIDungeonClearPopup : UIPopupWindow
{
    public RewardItem rewardItem = null!;
    public int last;
    public DUNGEON_TYPE dungeonType = DUNGEON_TYPE.GOLD;

    /// <summary>What OK grants: the sum of the rewards of the levels beaten.</summary>
    public double Amount { get; private set; }

    private Text m_subtitle = null!;
    private Text m_levels = null!;
    private Image m_rays = null!;

    protected override string TitleKey => "ui.popup.dungeonclear";
    protected override string TitleFallback => "Dungeon Clear!";
    protected override Vector2 ViewSize => new(620, 640);
    protected override bool HasCloseButton => false;

    protected override void BuildContent(RectTransform content)
    {
        m_subtitle = UIStyle.Label(content.Transform, "Subtitle", "", 40f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        m_subtitle.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(520, 56), new Vector2(0.5f, 0f));

        m_rays = UIStyle.Node("Rays", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(380, 380), new Vector2(0.5f, 0f))
            .GameObject.AddComponent<Image>();
        m_rays.Sprite = MainIcons.Rays;
        m_rays.Color = UIPalette.NewPetRays;

        var slot = UIStyle.Node("Reward", content.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(190, 220), new Vector2(0.5f, 0f));
        var back = UIStyle.Shape(slot.Transform, "Back", UIPalette.NewPetRewardSlot, 30f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f; back.OutlineColor = UIPalette.PanelOutline;
        var light = UIStyle.Node("Light", slot.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, -14), new Vector2(190, 190), new Vector2(0.5f, 0f));
        var lightImg = light.GameObject.AddComponent<Image>();
        lightImg.Sprite = MainIcons.Rays;
        lightImg.Color = UIPalette.NewPetRays;
        var icon = UIStyle.Node("Icon", slot.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(110, 110), new Vector2(0.5f, 0f));
        var iconImg = icon.GameObject.AddComponent<Image>();
        var amount = UIStyle.Label(slot.Transform, "Amount", "", 44f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        amount.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(180, 60), new Vector2(0.5f, 1f));
        rewardItem = slot.GameObject.AddComponent<RewardItem>();
        rewardItem.Light = light.GameObject;
        rewardItem.Icon = iconImg;
        rewardItem.Amount = amount;
        rewardItem.IconList.AddRange(MainIcons.RewardIcons());

        m_levels = UIStyle.Label(content.Transform, "Levels", "", 34f, UIPalette.TextDark, TextAnchor.MiddleCenter);
        m_levels.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 346), new Vector2(520, 48), new Vector2(0.5f, 0f));

        LocalizedBottomButton(content, "OkButton", UIButtonColor.Green, "ui.ok", "OK", () => OnClickOkBt());
    }

    protected override void OnCloseButtonPressed() => OnClickOkBt();

    /// <summary>The dungeon that was run and how many of its levels fell.</summary>
    public DUNGEON_TYPE Type => dungeonType;
    public int Levels => last;

    /// <summary>Opens the payout of a run (the battle calls it when the run ends).</summary>
    public void SetClearPopup(DUNGEON_TYPE type, int levels) => ShowPopup(type, levels);

    /// <summary>Shows what <paramref name="stage"/> beaten levels of dungeon <paramref name="type"/> pay.</summary>
    public void ShowPopup(DUNGEON_TYPE type, int stage)
    {
        var sound = World.Game().Sound;
        sound.PauseMusic();
        sound.PlaySound("clear");
        dungeonType = type;
        last = stage;
        Amount = LogicDataManager.In(World).DungeonDataStorage.GetPayout(type, stage);
        rewardItem.SetRewardItem((int)type, Amount, true, true);
        string name = type.ToString();
        m_subtitle.Value = UIText.Get(string.Format(CultureInfo.InvariantCulture, "ui.dungeon.cell.{0}", name), name);
        m_levels.Value = string.Format(CultureInfo.InvariantCulture, UIText.Get("ui.dungeon.beaten", "Levels beaten: {0}"), stage);
        Show();
    }

    protected override void Update()
    {
        if (IsShown) m_rays.Transform.LocalRotation = Mathx.Euler(0, 0, (float)World.Clock.UnscaledTime * 20f);
    }

    /// <summary>OK: grants the payout; when the popup has closed the battle ends and the dungeon list opens
    /// again. Ignored until the popup's animation has played through.</summary>
    public void OnClickOkBt()
    {
        if (!CanPress) return;
        var type = dungeonType;
        int levels = last;
        if (!TryClose(() =>
            {
                if (Manager is not UIManager m) return;
                m.uiGame.CloseGameUI();
                m.uiMain.SetMain();
                m.uiMain.OnClickDungeonBt();
            }))
            return;
        UserManager.In(World).ClaimDungeonReward(type, levels);
    }
}
