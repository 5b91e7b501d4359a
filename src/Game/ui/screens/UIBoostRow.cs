using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The row of the three battle boosts on the stage, dungeon and trial popups: power, speed and time, each
/// a greyed button with its icon. The boosts are always on, so every frame the row shows them so: no
/// rewarded-action mark, no time left, the endless mark.
/// </summary>
public sealed class UIBoostRow : Component
{
    public GameObject PowerAdIcon = null!, SpeedAdIcon = null!, TimeAdIcon = null!;
    public Text PowerDuration = null!, SpeedDuration = null!, TimeDuration = null!;
    public GameObject PowerInfinite = null!, SpeedInfinite = null!, TimeInfinite = null!;
    /// <summary>The three boost buttons (never pressable: the boosts need no action).</summary>
    public readonly List<Button> Buttons = new();

    /// <summary>The row under <paramref name="parent"/>, its top at <paramref name="position"/> from the parent's
    /// top, <paramref name="width"/> wide with <paramref name="spacing"/> between the boosts.</summary>
    public static UIBoostRow Build(Transform parent, Vector2 position, float width = 560f, float spacing = 14f)
    {
        var node = UIStyle.Node("Boosts", parent).Place(new Vector2(0.5f, 0f), position, new Vector2(width, 64), new Vector2(0.5f, 0f));
        var layout = node.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        var row = node.GameObject.AddComponent<UIBoostRow>();
        (row.PowerAdIcon, row.PowerDuration, row.PowerInfinite) = Boost(node.Transform, "Power", MainIcons.Sword);
        (row.SpeedAdIcon, row.SpeedDuration, row.SpeedInfinite) = Boost(node.Transform, "Speed", MainIcons.Double);
        (row.TimeAdIcon, row.TimeDuration, row.TimeInfinite) = Boost(node.Transform, "Time", MainIcons.Clock);
        row.Buttons.AddRange(node.GameObject.GetComponentsInChildren<Button>(true));
        row.ShowAlwaysOn();
        return row;
    }

    /// <summary>Every boost as always on.</summary>
    public void ShowAlwaysOn()
    {
        PowerAdIcon.SetActive(false); SpeedAdIcon.SetActive(false); TimeAdIcon.SetActive(false);
        PowerDuration.Value = SpeedDuration.Value = TimeDuration.Value = "";
        PowerInfinite.SetActive(true); SpeedInfinite.SetActive(true); TimeInfinite.SetActive(true);
        for (int i = 0; i < Buttons.Count; i++) Buttons[i].Interactable = false;
    }

    protected override void Update() => ShowAlwaysOn();

    /// <summary>One boost: its greyed button with the icon, the rewarded-action mark, the time left and the endless mark.</summary>
    private static (GameObject ad, Text duration, GameObject infinite) Boost(Transform parent, string name, Sprite icon)
    {
        var rt = UIStyle.Node(name, parent);
        rt.SizeDelta = new Vector2(170, 64);
        var back = UIStyle.Shape(rt.Transform, "Back", UIPalette.ButtonGrayLip, 28f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f; back.OutlineColor = UIPalette.ChipOutline;
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = back;
        b.Interactable = false;
        b.PlaysClickSound = false;
        var ic = UIStyle.Node("Icon", rt.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(48, 48), new Vector2(0f, 0.5f));
        ic.GameObject.AddComponent<Image>().Sprite = icon;
        var ad = UIStyle.Node("AdIcon", rt.Transform).Place(new Vector2(1f, 0f), new Vector2(-4, 4), new Vector2(30, 30), new Vector2(1f, 0f));
        ad.GameObject.AddComponent<Image>().Sprite = MainIcons.Gift;
        var duration = UIStyle.Label(rt.Transform, "Duration", "", 26f, Color.White, TextAnchor.MiddleCenter, UIPalette.TextOutline);
        duration.RectTransform.Stretch(60, 4, 8, 4);
        var inf = UIStyle.Node("Infinite", rt.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(66, 38), new Vector2(0.5f, 0.5f));
        inf.GameObject.AddComponent<Image>().Sprite = MainIcons.Infinity;
        return (ad.GameObject, duration, inf.GameObject);
    }
}
