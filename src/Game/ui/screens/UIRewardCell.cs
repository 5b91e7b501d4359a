using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// One reward in a cell of the daily boards: a rounded slot with the reward's icon (or a pet's
/// thumbnail), its amount counting up, a glow while it can be claimed, a tick once claimed and a grey
/// shade while it is locked. An optional caption sits above the icon (the day, the minutes).
/// </summary>
public sealed class UIRewardCell : Component
{
    public Image Back = null!;
    public Image Glow = null!;
    public Image Icon = null!;
    public Text Amount = null!;
    public Text? Caption;
    public GameObject Check = null!;
    public Image Dim = null!;
    public UICountText Counter = null!;
    public Button? Button;

    private static readonly List<Sprite?> s_icons = MainIcons.RewardIcons();
    private ClaimState m_state = (ClaimState)(-1);
    private float m_pulse;

    /// <summary>Builds a cell of <paramref name="size"/> at its place in <paramref name="parent"/>.</summary>
    public static UIRewardCell Build(Transform parent, string name, Vector2 size, bool caption, Action? onClick)
    {
        var root = UIStyle.Node(name, parent);
        root.SizeDelta = size;
        var cell = root.GameObject.AddComponent<UIRewardCell>();
        cell.Glow = UIStyle.Shape(root.Transform, "Glow", UIPalette.RewardCellGlow, 30f);
        cell.Glow.RectTransform.Stretch(-10, -10, -10, -10);
        cell.Back = UIStyle.Shape(root.Transform, "Back", UIPalette.RewardCellFill, 24f, raycast: onClick is not null);
        cell.Back.RectTransform.Stretch();
        cell.Back.OutlineWidth = 4f;
        float iconSize = MathF.Min(size.X * 0.62f, size.Y * (caption ? 0.46f : 0.56f));
        if (caption)
        {
            cell.Caption = UIStyle.Label(root.Transform, "Caption", "", MathF.Min(30f, size.Y * 0.2f), UIPalette.TextDark);
            cell.Caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(size.X - 8, size.Y * 0.24f), new Vector2(0.5f, 0f));
        }
        var icon = UIStyle.Node("Icon", root.Transform)
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, caption ? size.Y * 0.02f : -size.Y * 0.08f), new Vector2(iconSize, iconSize));
        cell.Icon = icon.GameObject.AddComponent<Image>();
        cell.Icon.PreserveAspect = true;
        cell.Amount = UIStyle.Label(root.Transform, "Amount", "", MathF.Min(34f, size.Y * 0.22f), Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        cell.Amount.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(size.X - 6, size.Y * 0.26f), new Vector2(0.5f, 1f));
        cell.Counter = root.GameObject.AddComponent<UICountText>();
        cell.Counter.Target = cell.Amount;
        cell.Dim = UIStyle.Shape(root.Transform, "Dim", UIPalette.RewardCellDim, 24f);
        cell.Dim.RectTransform.Stretch();
        float tickSize = MathF.Min(52f, MathF.Min(size.X, size.Y) * 0.42f);
        var check = UIStyle.Node("Check", root.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0, caption ? size.Y * 0.02f : -size.Y * 0.08f),
            new Vector2(tickSize, tickSize));
        var backing = UIStyle.Shape(check.Transform, "Backing", UIPalette.RewardTick, tickSize / 2f);
        backing.RectTransform.Stretch();
        backing.OutlineWidth = 3f;
        backing.OutlineColor = UIPalette.RewardTickBacking;
        var tick = UIStyle.Node("Tick", check.Transform).Stretch(tickSize * 0.2f, tickSize * 0.2f, tickSize * 0.2f, tickSize * 0.2f).GameObject.AddComponent<Image>();
        tick.Sprite = DungeonIcons.Tick;
        cell.Check = check.GameObject;
        if (onClick is not null)
        {
            cell.Button = root.GameObject.AddComponent<Button>();
            cell.Button.AddListener(onClick);
        }
        cell.SetState(ClaimState.Locked);
        return cell;
    }

    /// <summary>The reward: a currency's icon and amount, or the thumbnail of pet <paramref name="petId"/>.</summary>
    public void SetReward(REWARD_TYPE type, double amount, int petId = 0, bool countUp = false)
    {
        if (type == REWARD_TYPE.MONSTER)
        {
            var pet = LogicDataManager.ExistsIn(World) ? LogicDataManager.In(World).MonsterDataStorage.GetMonsterData(petId) : null;
            Icon.Sprite = pet is null ? MainIcons.Paw
                : World.Resources.LoadSprite(string.Format(CultureInfo.InvariantCulture, RewardItem.ThumbnailPathFormat, pet.thumbnail))
                  ?? PetPicture(pet.prefab);
            Counter.Format = static _ => "";
            Counter.SetValue(0, false);
            Amount.Value = "";
            return;
        }
        int index = (int)type - 1;
        Icon.Sprite = index >= 0 && index < s_icons.Count ? s_icons[index] : null;
        Counter.Format = v => RewardItem.AmountText(type, type == REWARD_TYPE.GOLD ? v : Math.Round(v));
        if (countUp)
        {
            Counter.SetValue(0, false);
            Counter.SetValue(amount, true);
        }
        else Counter.SetValue(amount, false);
    }

    private Sprite? m_petPicture;

    /// <summary>The pet drawn by code when no thumbnail picture is loaded, made once per cell and look.</summary>
    private Sprite PetPicture(string look)
    {
        if (m_petPicture is null || m_petPicture.Name != look) m_petPicture = CreatureArt.Thumbnail(look);
        return m_petPicture;
    }

    /// <summary>How the cell reads: a glowing warm slot to claim, a ticked green one, or one not reached
    /// yet, greyed (or, without <paramref name="dim"/>, plain: a day of the calendar still ahead).</summary>
    public void SetState(ClaimState state, bool dim = true)
    {
        m_state = state;
        bool grey = state == ClaimState.Locked && dim;
        Check.SetActive(state == ClaimState.Claimed);
        Dim.GameObject.SetActive(grey);
        Glow.GameObject.SetActive(state == ClaimState.Claimable);
        (Back.Color, Back.OutlineColor) = state switch
        {
            ClaimState.Claimable => (UIPalette.RewardCellClaimable, UIPalette.RewardCellClaimableOutline),
            ClaimState.Claimed => (UIPalette.RewardCellClaimed, UIPalette.RewardCellOutline),
            _ when grey => (UIPalette.RewardCellLocked, UIPalette.RewardCellLockedOutline),
            _ => (UIPalette.RewardCellFill, UIPalette.RewardCellOutline),
        };
        Icon.Color = grey ? new Color(0.7f, 0.7f, 0.7f, 0.85f) : Color.White;
    }

    public ClaimState State => m_state;

    protected override void Update()
    {
        if (!Glow.GameObject.ActiveSelf) return;
        m_pulse += World.Clock.UnscaledDeltaTime;
        Glow.Color = UIPalette.RewardCellGlow.WithAlpha(0.35f + 0.3f * (0.5f + 0.5f * MathF.Sin(m_pulse * 4f)));
    }
}
