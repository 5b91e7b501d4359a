using System.Globalization;
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A number that counts to its new value instead of jumping (about half a second, on real time) and
/// makes its holder punch when it grows. Writes its text only when the shown text changes.
/// </summary>
public sealed class UICountText : Component
{
    public const float CountSeconds = 0.6f;

    public Text? Target;
    /// <summary>Punches when the value grows; none for no punch.</summary>
    public UIPunch? Punch;
    /// <summary>How the number is written (the compact notation by default).</summary>
    public Func<double, string> Format = static v => v.ToCurrencyString();

    private double m_from, m_to, m_shown;
    private float m_t = 1f;
    private bool m_hasValue;
    private string m_text = "";

    /// <summary>The value the number is counting to (or shows).</summary>
    public double Value => m_to;
    /// <summary>The value shown this frame.</summary>
    public double Shown => m_shown;
    public bool IsCounting => m_t < 1f;

    /// <summary>Moves the number to <paramref name="value"/>: counts there when <paramref name="animate"/>
    /// and the screen is shown, else shows it at once. A rise punches the holder.</summary>
    public void SetValue(double value, bool animate = true)
    {
        if (!m_hasValue || !animate || !IsActiveAndEnabled || double.IsNaN(value) || double.IsInfinity(value))
        {
            m_hasValue = true;
            m_from = m_to = m_shown = value;
            m_t = 1f;
            Write(value);
            return;
        }
        if (value == m_to) return;
        bool rise = value > m_to;
        m_from = m_shown;
        m_to = value;
        m_t = 0f;
        if (rise) Punch?.Play();
    }

    protected override void Update()
    {
        if (m_t >= 1f) return;
        m_t = MathF.Min(1f, m_t + World.Clock.UnscaledDeltaTime / CountSeconds);
        float k = Easing.Evaluate(Ease.OutCubic, m_t);
        m_shown = m_t >= 1f ? m_to : m_from + (m_to - m_from) * k;
        Write(m_shown);
    }

    protected override void OnDisable()
    {
        // A hidden number shows its final value when it comes back.
        if (m_t < 1f) { m_t = 1f; m_shown = m_to; Write(m_to); }
    }

    private void Write(double v)
    {
        var s = Format(v);
        if (s == m_text) return;
        m_text = s;
        if (Target is not null) Target.Value = s;
    }

    /// <summary>A whole number in plain digits ("{0:0}"), for the jewel.</summary>
    public static string Whole(double v) => v.ToString("0", CultureInfo.InvariantCulture);
}

/// <summary>A short springy grow-and-settle of its object's scale (a number that rises, a coin that lands).</summary>
public sealed class UIPunch : Component
{
    public const float Seconds = 0.34f;
    /// <summary>How much bigger the object gets at the top of the punch.</summary>
    public float Amount = 0.22f;
    private float m_t = 1f;
    private Vector3 m_base = Vector3.One;

    public bool IsPlaying => m_t < 1f;

    public void Play()
    {
        if (m_t >= 1f) m_base = Transform.LocalScale;
        m_t = 0f;
    }

    protected override void Update()
    {
        if (m_t >= 1f) return;
        m_t = MathF.Min(1f, m_t + World.Clock.UnscaledDeltaTime / Seconds);
        float up = m_t < 0.3f ? Easing.Evaluate(Ease.OutQuad, m_t / 0.3f) : 1f - Easing.Evaluate(Ease.InOutQuad, (m_t - 0.3f) / 0.7f);
        float wobble = m_t > 0.55f ? MathF.Sin((m_t - 0.55f) * 22f) * 0.04f * (1f - m_t) : 0f;
        float f = 1f + Amount * up + wobble;
        Transform.LocalScale = new Vector3(m_base.X * f, m_base.Y * f, m_base.Z);
        if (m_t >= 1f) Transform.LocalScale = m_base;
    }

    protected override void OnDisable()
    {
        if (m_t < 1f) { m_t = 1f; Transform.LocalScale = m_base; }
    }
}

/// <summary>A round gauge: a dark track and a bright arc from the top, clockwise, by <see cref="Fill"/>.</summary>
public sealed class UIRingGauge : Widget
{
    public float Fill { get; set; }
    /// <summary>Ring thickness in canvas units.</summary>
    public float Thickness { get; set; } = 14f;
    public Color TrackColor { get; set; } = UIPalette.RingGaugeTrack;
    public Color FullColor { get; set; } = UIPalette.RingGaugeFull;

    public UIRingGauge() { RaycastTarget = false; }

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var col = DrawColor(alpha);
        if (col.A <= 0.001f) return;
        var c = rect.Center;
        float outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
        float th = Thickness * (LastUnit.X + LastUnit.Y) * 0.5f;
        float inner = MathF.Max(0f, outer - th);
        var track = TrackColor * Tint;
        painter.FillRing(c, inner, outer, 0f, 360f, track.WithAlpha(track.A * alpha));
        float fill = Math.Clamp(Fill, 0f, 1f);
        World.ScreenRecord.AddImage("gauge", rect, col, GameObject);
        if (fill <= 0.001f) return;
        var arc = fill >= 1f ? FullColor * Tint : col;
        arc = arc.WithAlpha(arc.A * alpha);
        float end = -90f + 360f * fill;
        painter.FillRing(c, inner + th * 0.12f, outer - th * 0.12f, -90f, end, arc);
        float mid = (inner + outer) * 0.5f, cap = (outer - inner) * 0.38f;
        painter.FillCircle(c + new Vector2(0, -mid), cap, arc);
        float a = end * MathF.PI / 180f;
        var head = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * mid;
        painter.FillCircle(head, cap, arc);
        painter.FillCircle(head, cap * 0.55f, Color.White.WithAlpha(0.75f * alpha));
    }
}

/// <summary>A picture drawn by code with the time, for marks that move (a turning booster, a glowing ray).</summary>
public sealed class UIAnimatedIcon : Widget
{
    /// <summary>Draws into the rectangle with the tint and the seconds since the icon was made.</summary>
    public Action<IPainter, RectF, Color, float>? Painter { get; set; }
    public string RecordName { get; set; } = "icon";
    private float m_time;

    public UIAnimatedIcon() { RaycastTarget = false; }

    protected override void Update() => m_time += World.Clock.UnscaledDeltaTime;

    public override void Draw(IPainter painter, RectF rect, float alpha)
    {
        var col = DrawColor(alpha);
        if (col.A <= 0.001f || Painter is null) return;
        World.ScreenRecord.AddImage(RecordName, rect, col, GameObject);
        Painter(painter, rect, col, m_time);
    }
}

/// <summary>The pieces of one round button of the main screen.</summary>
public sealed class MainButton
{
    public GameObject Root = null!;
    public Button Button = null!;
    public Image Lip = null!;
    public Image Face = null!;
    public Image Icon = null!;
    public Text? Label;
    /// <summary>The number bubble at the upper right (a count or a timer).</summary>
    public GameObject Badge = null!;
    public Text BadgeText = null!;
    /// <summary>The mark of an always-on booster.</summary>
    public GameObject Infinite = null!;
    /// <summary>The free-gift mark of a rewarded action.</summary>
    public GameObject FreeMark = null!;
    public GameObject RedDot = null!;
    /// <summary>The padlock over a locked button and the line that says what unlocks it.</summary>
    public GameObject LockGroup = null!;
    public Text LockText = null!;
    public Color FaceColor, LipColor;
    /// <summary>The springy bounce of the whole button (a refused press, a landing gain).</summary>
    public UIPunch Punch = null!;
    public bool IsLocked { get; private set; }

    public bool Shown => Root.ActiveSelf;
    public void Show(bool show) { if (Root.ActiveSelf != show) Root.SetActive(show); }

    /// <summary>Greys the button and shows the padlock with <paramref name="condition"/>, or brings its colours back.</summary>
    public void SetLocked(bool locked, string condition = "")
    {
        IsLocked = locked;
        Face.Color = locked ? UIPalette.LockedButtonFace : FaceColor;
        Lip.Color = locked ? UIPalette.LockedButtonLip : LipColor;
        var iconColor = locked ? UIPalette.LockedButtonIcon : Color.White;
        var parts = Icon.GameObject.Components;
        for (int i = 0; i < parts.Count; i++) if (parts[i] is Widget w) w.Color = iconColor;
        if (LockGroup.ActiveSelf != locked) LockGroup.SetActive(locked);
        if (locked && LockText.Value != condition) LockText.Value = condition;
        if (Label is not null && Label.GameObject.ActiveSelf == locked) Label.GameObject.SetActive(!locked);
    }

    /// <summary>Sets the box of the words under the button (the room between its neighbours, moved
    /// <paramref name="offsetX"/> off the button's middle) and their font size.</summary>
    public void SetLabelBox(float width, float fontSize, float height, float offsetX)
    {
        var size = new Vector2(width, height);
        var at = new Vector2(offsetX, MainWidgets.LabelTop);
        foreach (var t in (ReadOnlySpan<Text?>)[Label, LockText])
        {
            if (t is null) continue;
            t.RectTransform.SizeDelta = size;
            t.RectTransform.AnchoredPosition = at;
            t.FontSize = fontSize;
        }
    }

    /// <summary>Shows the number bubble with <paramref name="text"/> (hidden for none).</summary>
    public void SetBadge(string? text)
    {
        bool show = !string.IsNullOrEmpty(text);
        if (Badge.ActiveSelf != show) Badge.SetActive(show);
        if (show && !ReferenceEquals(BadgeText.Value, text) && BadgeText.Value != text) BadgeText.Value = text!;
    }
}

/// <summary>Builders of the main screen's bars: stat chips and round buttons in the game's look.</summary>
public static class MainWidgets
{
    /// <summary>One stat of the top bar: a dark rounded pill with an icon at its left end and a number.</summary>
    public sealed class StatChip
    {
        public RectTransform Root = null!;
        public RectTransform Icon = null!;
        public Text Value = null!;
        public UICountText Counter = null!;
        public UIPunch Punch = null!;
    }

    public static StatChip Chip(Transform parent, string name, Sprite icon, Vector2 size)
    {
        var root = UIStyle.Node(name, parent);
        root.SizeDelta = size;
        float h = size.Y, radius = h * 0.5f;
        var body = UIStyle.Node("Body", root.Transform).Stretch();
        var punch = body.GameObject.AddComponent<UIPunch>();
        punch.Amount = 0.12f;
        var shadow = UIStyle.Shape(body.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.3f), radius);
        shadow.RectTransform.Stretch(h * 0.3f, 5, -2, -6);
        var pill = UIStyle.Shape(body.Transform, "Pill", UIPalette.ChipFill, radius);
        pill.RectTransform.Stretch(h * 0.3f, 0, 0, 0);
        pill.OutlineWidth = 3f;
        pill.OutlineColor = UIPalette.ChipOutline;
        var shine = UIStyle.Shape(body.Transform, "Shine", Color.White.WithAlpha(0.1f), radius * 0.7f);
        shine.RectTransform.Stretch(h * 0.9f, 5, 10, h * 0.55f);
        var iconNode = UIStyle.Node("Icon", body.Transform).Place(new Vector2(0f, 0.5f), new Vector2(-4, 0), new Vector2(h * 1.22f, h * 1.22f), new Vector2(0f, 0.5f));
        var img = iconNode.GameObject.AddComponent<Image>();
        img.Sprite = icon;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var value = UIStyle.Label(body.Transform, "Value", "0", h * 0.62f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 3f);
        value.RectTransform.Stretch(h * 1.2f, 0, 12, 4);
        var counter = root.GameObject.AddComponent<UICountText>();
        counter.Target = value;
        counter.Punch = punch;
        return new StatChip { Root = root, Icon = iconNode, Value = value, Counter = counter, Punch = punch };
    }

    /// <summary>
    /// A round button: a darker lip under a glossy face (the depth of a pressable thing), an icon, a
    /// label under it, and its marks: number bubble, always-on mark, free mark, red dot and padlock.
    /// </summary>
    public static MainButton RoundButton(Transform parent, string name, float diameter, Color face, Color lip, Sprite icon,
        string labelKey, string labelFallback, Action onClick)
    {
        var rt = UIStyle.Node(name, parent);
        rt.SizeDelta = new Vector2(diameter, diameter);
        float r = diameter * 0.5f;
        var body = UIStyle.Node("Body", rt.Transform).Stretch();
        var punch = body.GameObject.AddComponent<UIPunch>();
        var shadow = UIStyle.Shape(body.Transform, "Shadow", UIPalette.Shadow.WithAlpha(0.32f), r);
        shadow.RectTransform.Stretch(2, 10, 2, -10);
        var lipImg = UIStyle.Shape(body.Transform, "Lip", lip, r, raycast: true);
        lipImg.RectTransform.Stretch();
        lipImg.OutlineWidth = 4f;
        lipImg.OutlineColor = UIPalette.RoundButtonOutline;
        var faceImg = UIStyle.Shape(body.Transform, "Face", face, r);
        faceImg.RectTransform.Stretch(5, 4, 5, 11);
        // The face hides the middle of the lip, and the lip the middle of the shadow.
        lipImg.CoveredBy = faceImg;
        shadow.CoveredBy = lipImg;
        lipImg.OffersCover = true;
        var shine = UIStyle.Shape(faceImg.Transform, "Shine", Color.White.WithAlpha(0.26f), r);
        shine.RectTransform.Stretch(diameter * 0.16f, diameter * 0.05f, diameter * 0.16f, diameter * 0.5f);
        var iconNode = UIStyle.Node("Icon", faceImg.Transform).Stretch(diameter * 0.17f, diameter * 0.15f, diameter * 0.17f, diameter * 0.17f);
        var iconImg = iconNode.GameObject.AddComponent<Image>();
        iconImg.Sprite = icon;
        iconImg.PreserveAspect = true;
        iconImg.RaycastTarget = false;

        Text? label = null;
        if (labelKey.Length > 0 || labelFallback.Length > 0)
        {
            label = UIStyle.LocalizedLabel(body.Transform, "Label", labelKey, labelFallback, LabelSize, Color.White, TextAnchor.UpperCenter, UIPalette.NumberOutline);
            PlaceUnder(label, diameter + 10f);
        }

        var lockGroup = UIStyle.Node("Lock", body.Transform).Stretch();
        var lockShade = UIStyle.Shape(lockGroup.Transform, "Shade", UIPalette.LockedButtonShade, r);
        lockShade.RectTransform.Stretch(5, 4, 5, 11);
        var padlock = UIStyle.Node("Padlock", lockGroup.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(diameter * 0.22f, diameter * 0.2f), new Vector2(diameter * 0.42f, diameter * 0.42f), new Vector2(0.5f, 0.5f));
        var padImg = padlock.GameObject.AddComponent<Image>();
        padImg.Sprite = MainIcons.Lock;
        padImg.PreserveAspect = true;
        padImg.RaycastTarget = false;
        var lockText = UIStyle.Label(lockGroup.Transform, "Condition", "", LabelSize, UIPalette.LockConditionText, TextAnchor.UpperCenter, UIPalette.NumberOutline, 3f);
        PlaceUnder(lockText, diameter + 10f);
        lockGroup.GameObject.SetActive(false);

        var badge = Pill(body.Transform, "Badge", UIPalette.BadgeRed, new Vector2(diameter * 0.5f, 40), new Vector2(1f, 0f), new Vector2(diameter * 0.04f, diameter * 0.02f), out var badgeText);
        badge.SetActive(false);

        var infinite = Pill(body.Transform, "Infinite", UIPalette.BadgeBlue, new Vector2(58, 36), new Vector2(1f, 0f), new Vector2(diameter * 0.02f, diameter * 0.04f), out var infText);
        infText.GameObject.SetActive(false);
        var inf = UIStyle.Node("Mark", infinite.Transform).Stretch(10, 7, 10, 9).GameObject.AddComponent<Image>();
        inf.Sprite = MainIcons.Infinity;
        inf.RaycastTarget = false;
        infinite.SetActive(false);

        var free = UIStyle.Node("Free", body.Transform).Place(new Vector2(1f, 0f), new Vector2(diameter * 0.06f, -diameter * 0.06f), new Vector2(54, 54), new Vector2(1f, 0f));
        var freeImg = free.GameObject.AddComponent<Image>();
        freeImg.Sprite = MainIcons.Gift;
        freeImg.RaycastTarget = false;
        free.GameObject.AddComponent<UIBob>();
        free.GameObject.SetActive(false);

        var dot = UIStyle.Node("RedDot", body.Transform).Place(new Vector2(0.15f, 0.1f), Vector2.Zero, new Vector2(34, 34), new Vector2(0.5f, 0.5f));
        var dotImg = dot.GameObject.AddComponent<Image>();
        dotImg.Sprite = MainIcons.RedDot;
        dotImg.RaycastTarget = false;
        dot.GameObject.SetActive(false);

        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImg;
        button.PlaysClickSound = false;
        button.AddListener(onClick);
        return new MainButton
        {
            Root = rt.GameObject, Button = button, Lip = lipImg, Face = faceImg, Icon = iconImg, Label = label,
            Badge = badge, BadgeText = badgeText, Infinite = infinite, FreeMark = free.GameObject, RedDot = dot.GameObject,
            LockGroup = lockGroup.GameObject, LockText = lockText, FaceColor = face, LipColor = lip, Punch = punch,
        };
    }

    /// <summary>
    /// Makes <paramref name="label"/> the words under a button, <paramref name="width"/> wide. They shrink to
    /// fit down to <see cref="LabelReadableSize"/>; a longer text that can break between words (or between
    /// the letters of a script written without spaces) goes onto a second line at that size, since the box
    /// holds two, before it shrinks further. A single long word only shrinks: it is never cut in two.
    /// </summary>
    public static void PlaceUnder(Text label, float width)
    {
        label.LineSpacing = LabelLineSpacing;
        label.MinFontSize = 18f;
        label.OutlineWidth = 3f;
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, LabelTop), new Vector2(width, LabelHeight), new Vector2(0.5f, 0f));
        label.GameObject.AddComponent<UIWrapWhereBreakable>();
    }

    /// <summary>Font size of the words under the bottom bar's buttons.</summary>
    public const float LabelSize = 32f;
    /// <summary>The smallest size those words are meant to need in any language, on one line or on two.</summary>
    public const float LabelReadableSize = 26f;
    public const float LabelLineSpacing = 0.9f;
    /// <summary>Two lines at the readable size, with the outline.</summary>
    public const float LabelHeight = 64f;
    /// <summary>Where the words start: a little over the button's lower edge.</summary>
    public const float LabelTop = -14f;

    /// <summary>A small outlined pill with a number, anchored at <paramref name="anchor"/> of its parent.</summary>
    public static GameObject Pill(Transform parent, string name, Color fill, Vector2 size, Vector2 anchor, Vector2 offset, out Text text)
    {
        var rt = UIStyle.Node(name, parent).Place(anchor, offset, size, anchor);
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = Color.White;
        back.CornerRadius = size.Y * 0.5f;
        back.RaycastTarget = false;
        var inner = UIStyle.Shape(rt.Transform, "Fill", fill, size.Y * 0.5f);
        inner.RectTransform.Stretch(3, 3, 3, 3);
        text = UIStyle.Label(rt.Transform, "Text", "", size.Y * 0.68f, Color.White, TextAnchor.MiddleCenter, UIPalette.NumberOutline, 2.5f);
        text.RectTransform.Stretch(6, 0, 6, 3);
        return rt.GameObject;
    }
}

/// <summary>
/// Lets the text on its object wrap only where a line may break without cutting a word: at a space, or
/// in a script written without spaces (Thai, Chinese, Japanese). Checked when the text changes.
/// </summary>
public sealed class UIWrapWhereBreakable : Component
{
    private Text? m_text;
    private string? m_checked;

    protected override void Awake() => Check();
    protected override void LateUpdate() => Check();

    private void Check()
    {
        m_text ??= GetComponent<Text>();
        if (m_text is null || ReferenceEquals(m_text.Value, m_checked)) return;
        m_checked = m_text.Value;
        m_text.Wrap = CanBreak(m_checked);
    }

    public static bool CanBreak(string s)
    {
        foreach (char c in s)
            if (c == ' ' || (c >= 0x0E00 && c <= 0x0EFF) || (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF))
                return true;
        return false;
    }
}

/// <summary>
/// Moves its object about the place it stands in when enabled, on real time, and puts it back there when
/// disabled; <see cref="Offset"/> says how far from that place it is at each moment since.
/// </summary>
public abstract class UIHomeMotion : Component
{
    private float m_t;
    private Vector2 m_home;
    private RectTransform? m_rt;

    /// <summary>How far from its place the object stands <paramref name="t"/> seconds after it was enabled.</summary>
    protected abstract Vector2 Offset(float t);

    protected override void OnEnable()
    {
        m_rt ??= GetComponent<RectTransform>();
        if (m_rt is not null) m_home = m_rt.AnchoredPosition;
        m_t = 0f;
    }

    protected override void Update()
    {
        if (m_rt is null) return;
        m_t += World.Clock.UnscaledDeltaTime;
        m_rt.AnchoredPosition = m_home + Offset(m_t);
    }

    protected override void OnDisable()
    {
        if (m_rt is not null) m_rt.AnchoredPosition = m_home;
    }
}

/// <summary>Bobs its object gently up and down (a mark that asks to be pressed).</summary>
public sealed class UIBob : UIHomeMotion
{
    public float Height = 5f;
    public float Speed = 3.2f;

    protected override Vector2 Offset(float t) => new(0, -MathF.Abs(MathF.Sin(t * Speed)) * Height);
}
