using System.Numerics;

namespace Kestrel.Engine;

/// <summary>
/// Builds the common widgets with their usual child objects, ready to place with
/// <see cref="RectTransform.Place"/> or <see cref="RectTransform.Stretch"/>. Children are named as a
/// screen's code finds them ("Text", "Fill Area/Fill", "Handle", "Checkmark", "Placeholder").
/// </summary>
public static class WidgetFactory
{
    /// <summary>A screen canvas (a root object with the 750 × 1334 reference layout).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(parent.GameObject.World, name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var img = Rect(parent, name).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static Text Label(Transform parent, string name, string value, float size = 32f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Rect(parent, name).AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A button: a rounded background image and a centred label child "Text" that fills it.</summary>
    public static Button Button(Transform parent, string name, string label, Action? onClick = null, Color? color = null)
    {
        var bg = Image(parent, name, color ?? new Color(0.25f, 0.55f, 0.95f), null);
        bg.CornerRadius = 16;
        bg.RectTransform.SizeDelta = new Vector2(240, 90);
        var b = bg.AddComponent<Button>();
        var t = Label(bg.Transform, "Text", label, 34f);
        t.RectTransform.Stretch(8, 4, 8, 4);
        t.BestFit = true;
        t.MinFontSize = 16;
        if (onClick is not null) b.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle: a box "Background" with a "Checkmark" shown while on, and an optional label "Label" to its right.</summary>
    public static Toggle Toggle(Transform parent, string name, string? label = null, bool isOn = false)
    {
        var root = Rect(parent, name);
        root.SizeDelta = new Vector2(300, 64);
        var box = Image(root.Transform, "Background", Color.White);
        box.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(56, 56));
        box.CornerRadius = 10;
        var check = Image(box.Transform, "Checkmark", new Color(0.2f, 0.7f, 0.3f));
        check.RectTransform.Stretch(10, 10, 10, 10);
        check.CornerRadius = 6;
        check.RaycastTarget = false;
        var tg = root.AddComponent<Toggle>();
        tg.TargetGraphic = box;
        tg.Graphic = check;
        if (label is not null)
        {
            var t = Label(root.Transform, "Label", label, 30f, TextAnchor.MiddleLeft);
            t.RectTransform.Stretch(72, 0, 0, 0);
        }
        tg.SetIsOnWithoutNotify(isOn);
        return tg;
    }

    /// <summary>A horizontal slider: a "Background" bar, a "Fill Area/Fill" bar and (when interactable) a round "Handle Slide Area/Handle".
    /// A read-only slider is a progress bar.</summary>
    public static Slider Slider(Transform parent, string name, bool interactable = true, Color? fill = null)
    {
        var root = Rect(parent, name);
        root.SizeDelta = new Vector2(400, 40);
        var bg = Image(root.Transform, "Background", new Color(0.15f, 0.15f, 0.2f));
        bg.RectTransform.Stretch();
        bg.CornerRadius = 12;
        var area = Rect(root.Transform, "Fill Area");
        area.Stretch();
        var f = Image(area.Transform, "Fill", fill ?? new Color(0.3f, 0.8f, 0.35f));
        f.RectTransform.Stretch();
        f.CornerRadius = 12;
        f.RaycastTarget = false;
        var s = root.AddComponent<Slider>();
        s.FillRect = f.RectTransform;
        if (interactable)
        {
            var slide = Rect(root.Transform, "Handle Slide Area");
            slide.Stretch();
            var h = Image(slide.Transform, "Handle", Color.White);
            h.RectTransform.AnchorMin = new Vector2(0, 0.5f);
            h.RectTransform.AnchorMax = new Vector2(0, 0.5f);
            h.RectTransform.SizeDelta = new Vector2(56, 56);
            h.CornerRadius = 28;
            s.HandleRect = h.RectTransform;
        }
        else
        {
            s.Interactable = false;
            bg.RaycastTarget = false;
        }
        return s;
    }

    /// <summary>A one-line input field: a background image with children "Text" and "Placeholder" (grey, shown while empty).</summary>
    public static InputField InputField(Transform parent, string name, string placeholder = "", float fontSize = 32f)
    {
        var bg = Image(parent, name, Color.White);
        bg.RectTransform.SizeDelta = new Vector2(460, 80);
        bg.CornerRadius = 12;
        var ph = Label(bg.Transform, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        ph.RectTransform.Stretch(16, 6, 16, 6);
        ph.Color = new Color(0.55f, 0.55f, 0.6f);
        ph.Wrap = false;
        var t = Label(bg.Transform, "Text", "", fontSize, TextAnchor.MiddleLeft);
        t.RectTransform.Stretch(16, 6, 16, 6);
        t.Color = new Color(0.1f, 0.1f, 0.12f);
        var f = bg.AddComponent<InputField>();
        f.TextComponent = t;
        f.Placeholder = ph;
        return f;
    }

    /// <summary>A scroll list under <paramref name="parent"/> (place it, then set its cell source, size, binding and item count).</summary>
    public static ScrollList ScrollList(Transform parent, string name, ScrollAxis axis = ScrollAxis.Vertical)
    {
        var s = Rect(parent, name).AddComponent<ScrollList>();
        s.Axis = axis;
        return s;
    }
}
