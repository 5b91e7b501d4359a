using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The look of the game's screens and popups: the builders that every screen uses for panels, labels,
/// buttons and icons, in the colours of <see cref="UIPalette"/>, so all of them read as one game. Sizes are canvas
/// units of the 750 × 1334 portrait layout.
/// </summary>
public static class UIStyle
{
    public const float PanelRadius = 44f;
    public const float PanelOutlineWidth = 6f;

    // ---- Nodes -----------------------------------------------------------------------------

    /// <summary>A child object with a rectangle.</summary>
    public static RectTransform Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A row of a scrolled list: a node of <paramref name="size"/> under <paramref name="list"/>, anchored at
    /// its bottom centre (the list places it), holding a new <typeparamref name="T"/>.</summary>
    public static T ListRow<T>(RectTransform list, string name, Vector2 size, out RectTransform rt) where T : Component, new()
    {
        rt = Node(name, list.Transform);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = size;
        return rt.GameObject.AddComponent<T>();
    }

    /// <summary>A plain or rounded shape.</summary>
    public static Image Shape(Transform parent, string name, Color color, float radius = 0f, bool raycast = false)
    {
        var rt = Node(name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A rounded panel with a soft shadow underneath and an outline, filling <paramref name="parent"/>.
    /// Returns the panel's face.</summary>
    public static Image Panel(Transform parent, string name, Color? fill = null, float radius = PanelRadius)
    {
        var root = Node(name, parent).Stretch();
        // Soft shadow: a few widening, fading layers under the lower edge.
        for (int i = 0; i < 3; i++)
        {
            float grow = 4f + i * 7f;
            var s = Shape(root.Transform, "Shadow" + i, UIPalette.Shadow.WithAlpha(0.16f - i * 0.04f), radius + grow);
            s.RectTransform.Stretch(-grow, -grow + 14f, -grow, -grow - 14f);
        }
        var face = Shape(root.Transform, "Face", fill ?? UIPalette.PanelFill, radius, raycast: true);
        face.RectTransform.Stretch();
        face.OutlineWidth = PanelOutlineWidth;
        face.OutlineColor = UIPalette.PanelOutline;
        return face;
    }

    // ---- Text ------------------------------------------------------------------------------

    /// <summary>A text in the language's font; with <paramref name="outline"/> it gets that outline and a soft drop
    /// shadow, for reading over pictures and coloured buttons.</summary>
    public static Text Label(Transform parent, string name, string value, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null, float outlineWidth = 3f)
    {
        var rt = Node(name, parent);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Wrap = false;          // one line that shrinks to fit; messages turn wrapping on
        t.BestFit = true;
        t.MinFontSize = MathF.Min(size, 18f);
        if (outline is { } oc)
        {
            t.OutlineWidth = outlineWidth;
            t.OutlineColor = oc;
            t.ShadowColor = oc.WithAlpha(oc.A * 0.45f);
            t.ShadowOffset = new Vector2(0, outlineWidth + 2f);
        }
        t.Font = FontChanger.FontFor(TextServices.CurrentLanguage) ?? FontChanger.FontFile_en;
        rt.GameObject.AddComponent<FontChanger>();
        return t;
    }

    /// <summary>A label whose text comes from the string bag (refreshed on a language change).</summary>
    public static Text LocalizedLabel(Transform parent, string name, string key, string fallback, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var t = Label(parent, name, UIText.Get(key, fallback), size, color, alignment, outline);
        var l = t.GameObject.AddComponent<UILocalizedText>();
        l.Key = key;
        l.Fallback = fallback;
        l.Target = t;
        return t;
    }

    // ---- Buttons ---------------------------------------------------------------------------

    /// <summary>A chunky rounded button with a darker lip under its face and an outlined label.</summary>
    public static Button Button(Transform parent, string name, Vector2 size, UIButtonColor color, string label, Action? onClick = null)
    {
        var (face, lip, outline) = UIPalette.ButtonColors(color);
        var rt = Node(name, parent);
        rt.SizeDelta = size;
        float radius = MathF.Min(size.Y * 0.36f, 34f);
        var back = rt.GameObject.AddComponent<Image>();
        back.Color = lip;
        back.CornerRadius = radius;
        back.OutlineWidth = 4f;
        back.OutlineColor = outline;
        var faceImg = Shape(rt.Transform, "Face", face, radius);
        faceImg.RectTransform.Stretch(4f, 4f, 4f, 12f);
        var shine = Shape(faceImg.Transform, "Shine", Color.White.WithAlpha(0.22f), radius * 0.7f);
        shine.RectTransform.Stretch(10f, 6f, 10f, size.Y * 0.5f);
        var text = Label(faceImg.Transform, "Label", label, MathF.Min(42f, size.Y * 0.44f), Color.White,
            TextAnchor.MiddleCenter, outline, 3f);
        text.RectTransform.Stretch(8f, 0f, 8f, 0f);
        var b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = faceImg;
        b.PlaysClickSound = false;   // the game's handlers play "touch" themselves
        if (onClick is not null) b.AddListener(onClick);
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text? ButtonLabel(Button b) => b.Transform.Find("Face/Label")?.GameObject.GetComponent<Text>();

    /// <summary>The round close button of a popup.</summary>
    public static Button CloseButton(Transform parent, Action onClick)
    {
        var rt = Node("CloseButton", parent);
        rt.SizeDelta = new Vector2(88, 88);
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = CloseIcon;
        var b = rt.GameObject.AddComponent<Button>();
        b.PlaysClickSound = false;
        b.AddListener(onClick);
        // Escape (the back key) closes the popup on top: the hover tooltip says so.
        rt.GameObject.AddComponent<UITooltipSource>().Text = "[" + UIShortcut.KeyLabel(Key.Escape) + "]";
        return b;
    }

    // ---- Icons (drawn by code) -------------------------------------------------------------

    /// <summary>A red disc with a white cross and a dark rim.</summary>
    public static readonly Sprite CloseIcon = new("icon_close", DrawClose, new Vector2(88, 88));

    /// <summary>A ring of dots whose bright head turns with real time.</summary>
    public static readonly Sprite SpinnerIcon = new("icon_spinner", DrawSpinner, new Vector2(120, 120));

    private static void DrawClose(IPainter p, RectF r, Color tint)
    {
        var c = r.Center;
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        p.FillCircle(c + new Vector2(0, rad * 0.08f), rad, (UIPalette.CloseButtonRim * tint).WithAlpha(tint.A));
        p.FillCircle(c, rad * 0.92f, (UIPalette.CloseButtonFace * tint).WithAlpha(tint.A));
        p.FillCircle(c - new Vector2(0, rad * 0.18f), rad * 0.62f, (UIPalette.CloseButtonGloss * tint).WithAlpha(tint.A * 0.6f));
        float k = rad * 0.36f, th = MathF.Max(2f, rad * 0.2f);
        var white = Color.White.WithAlpha(tint.A);
        p.Line(c + new Vector2(-k, -k), c + new Vector2(k, k), th, white);
        p.Line(c + new Vector2(-k, k), c + new Vector2(k, -k), th, white);
        p.FillCircle(c + new Vector2(-k, -k), th * 0.5f, white);
        p.FillCircle(c + new Vector2(k, k), th * 0.5f, white);
        p.FillCircle(c + new Vector2(-k, k), th * 0.5f, white);
        p.FillCircle(c + new Vector2(k, -k), th * 0.5f, white);
    }

    private static void DrawSpinner(IPainter p, RectF r, Color tint)
    {
        const int dots = 10;
        var c = r.Center;
        float rad = MathF.Min(r.Width, r.Height) * 0.38f;
        float dot = MathF.Min(r.Width, r.Height) * 0.075f;
        float t = World.CurrentOrNull?.Clock.UnscaledTime ?? 0f;
        int head = (int)(t * 12f) % dots;
        for (int i = 0; i < dots; i++)
        {
            float a = i * (MathF.PI * 2f / dots) - MathF.PI * 0.5f;
            int age = (head - i + dots) % dots;
            float k = 1f - age / (float)dots;
            var pos = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
            p.FillCircle(pos, dot * (0.6f + 0.4f * k), tint.WithAlpha(tint.A * (0.25f + 0.75f * k)));
        }
    }
}

/// <summary>Texts from the string bag with a plain fallback while the bag or the key is missing.</summary>
public static class UIText
{
    /// <summary>The localized text of <paramref name="key"/>; <paramref name="fallback"/> when there is no
    /// string bag yet or the bag lacks the key (no warning: the fallback is the intended text).</summary>
    public static string Get(string key, string fallback)
    {
        var bag = TextServices.StringBag;
        return bag is not null && bag.HasKey(key) ? bag.GetString(key) : fallback;
    }
}

/// <summary>Keeps a text on the localized value of a key while shown (see <see cref="UIText.Get"/>).</summary>
public sealed class UILocalizedText : LanguageFollower
{
    public string Key = "";
    public string Fallback = "";
    public Text? Target;

    public void Refresh()
    {
        Target ??= GetComponent<Text>();
        if (Target is not null) Target.Value = UIText.Get(Key, Fallback);
    }

    protected override void Follow() => Refresh();
}
