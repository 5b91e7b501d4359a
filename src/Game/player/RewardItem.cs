using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>One reward on a screen: its icon, its amount and an optional turning glow behind it.</summary>
public sealed class RewardItem : Component
{
    /// <summary>Folder of the monster thumbnails ({0} = the monster's thumbnail name).</summary>
    public const string ThumbnailPathFormat = "Thumbnail/{0}";

    private static readonly Quaternion s_glowStep = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 180f);

    /// <summary>The glow behind the icon; optional.</summary>
    public GameObject? Light;
    /// <summary>Icon of each reward type: entry type − 1 (monsters use their thumbnail instead).</summary>
    public List<Sprite?> IconList = new();
    public Image? Icon;
    public Text? Amount;

    /// <summary>Shows a reward: amount text by type, its icon at natural size, the glow when asked.
    /// <paramref name="scale"/> enlarges the equipment-ticket icon.</summary>
    public void SetRewardItem(int type, double amount, bool light, bool scale)
    {
        GameObject.SetActive(true);
        Light?.SetActive(light);

        var reward = (REWARD_TYPE)type;
        if (Amount is not null) Amount.Value = AmountText(reward, amount);
        if (Icon is null) return;

        if (reward == REWARD_TYPE.MONSTER)
        {
            Icon.Sprite = MonsterThumbnail();
            Icon.SetNativeSize();
            Icon.Transform.LocalScale = new Vector3(0.9f);
            return;
        }

        int index = type - 1;
        Icon.Sprite = index >= 0 && index < IconList.Count ? IconList[index] : null;
        if (Icon.Sprite is null) Log.Warning($"RewardItem: no icon for reward type {type}");
        Icon.SetNativeSize();
        Icon.Transform.LocalScale = new Vector3(reward == REWARD_TYPE.EQUIPSUMMON && scale ? 1.3f : 1f);
    }

    public void SetRewardItem(REWARD_TYPE type, double amount, bool light, bool scale) => SetRewardItem((int)type, amount, light, scale);

    /// <summary>"1.50A" for gold, "+3" fireballs, "+30s" of play time, "x2" monsters, else the plain number.</summary>
    public static string AmountText(REWARD_TYPE type, double amount)
    {
        string plain = amount.ToString(CultureInfo.InvariantCulture);
        return type switch
        {
            REWARD_TYPE.GOLD => amount.ToCurrencyString(),
            REWARD_TYPE.SPECIALSKILL => "+" + plain,
            REWARD_TYPE.INGAMETIME => "+" + plain + "s",
            REWARD_TYPE.MONSTER => "x" + plain,
            _ => plain,
        };
    }

    private Sprite? MonsterThumbnail()
    {
        int? id = UserManager.Instance.GetRewardMonsterDisplayId();
        var monster = id is { } n ? LogicDataManager.Instance.MonsterDataStorage.GetMonsterData(n) : null;
        if (monster is null)
        {
            Log.Warning("RewardItem: no reward monster to show");
            return null;
        }
        return World.Resources.LoadSprite(string.Format(CultureInfo.InvariantCulture, ThumbnailPathFormat, monster.thumbnail));
    }

    protected override void Update()
    {
        if (Light is { ActiveInHierarchy: true } glow) glow.Transform.LocalRotation = glow.Transform.LocalRotation * s_glowStep;
    }
}
