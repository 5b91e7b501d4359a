/*
 * Tests how key shortcuts and hover tooltips behave on buttons placed on an otherwise empty
 * canvas. MakeButton ties a button to a key and a label, and each click adds the button's name to
 * m_clicks, so a key press can be judged by what it added. Input is fed to the host's world and
 * takes effect as frames are stepped, which is why changes to the scene are followed by a step
 * before they are relied on.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.UI;

/// <summary>Keyboard shortcuts on buttons and the hover tooltip, on a bare canvas.</summary>
public sealed class ShortcutAndTooltipTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_clicks = new();
    private readonly Transform m_root;

    public ShortcutAndTooltipTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        m_root = canvas.Transform;
    }

    public void Dispose() => m_host.Dispose();

    private Button MakeButton(string name, Vector2 anchor, Key key)
    {
        var b = UIStyle.Button(m_root, name, new Vector2(200, 100), UIButtonColor.Green, name, () => m_clicks.Add(name));
        b.GetComponent<RectTransform>()!.Place(anchor, Vector2.Zero, new Vector2(200, 100));
        // The label is passed as a function; the tooltip test expects it joined with the key, as
        // in "Edge  [E]".
        UIShortcut.Add(b, key, () => name);
        return b;
    }

    /// <summary>
    /// Presses the key and runs the one frame that handles it. Because this method shares its name
    /// with the enum, the tests write the enum's values with their full namespace.
    /// </summary>
    private void Key(Key key)
    {
        m_host.World.Input.PressKey(key);
        m_host.Step();
    }

    [Fact]
    public void A_key_clicks_its_button_only_while_a_click_could_reach_it()
    {
        var ok = MakeButton("OK", new Vector2(0.5f, 0.5f), Kestrel.Engine.Key.K);
        var field = WidgetFactory.InputField(m_root, "Name");
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(300, 80));
        m_host.Step();
        Key(Kestrel.Engine.Key.K);
        Assert.Equal(new[] { "OK" }, m_clicks);

        // From here to the last press, each block sets up one obstacle, presses the key and
        // removes the obstacle again. The clicks are compared only at the end: exactly two entries
        // mean that none of the four blocked presses got through.
        ok.Interactable = false;                                // locked
        Key(Kestrel.Engine.Key.K);
        ok.Interactable = true;

        field.Focus();                                          // typing a name: the letter is text
        Key(Kestrel.Engine.Key.K);
        field.Unfocus();

        // The shade takes raycasts, so a pointer click would hit it and not the button beneath;
        // the shortcut has to respect that too.
        var cover = UIStyle.Shape(m_root, "Shade", Color.Black.WithAlpha(0.5f), raycast: true);
        cover.RectTransform.Stretch();                          // a shade over everything
        m_host.Step();
        Key(Kestrel.Engine.Key.K);
        cover.GameObject.SetActive(false);
        m_host.Step();

        ok.GameObject.SetActive(false);                         // hidden
        Key(Kestrel.Engine.Key.K);
        ok.GameObject.SetActive(true);
        m_host.Step();
        // With every obstacle gone the key must work again, which also shows that the blocked
        // presses left nothing switched off.
        Key(Kestrel.Engine.Key.K);
        Assert.Equal(new[] { "OK", "OK" }, m_clicks);
    }

    [Fact]
    public void The_tooltip_waits_for_the_mouse_to_rest_and_stays_inside_the_window()
    {
        // Anchored at the window's bottom right corner, where a bubble drawn below or to the right
        // of the pointer would not fit.
        var edge = MakeButton("Edge", new Vector2(1f, 1f), Kestrel.Engine.Key.E);
        m_host.World.Input.Feed.PointerHovering = true;
        m_host.Step();
        var rect = edge.GetComponent<Image>()!.LastScreenRect;
        var corner = new Vector2(rect.Right - 4, rect.Bottom - 4);
        m_host.MovePointer(corner);
        // Half the delay is too short for the tooltip; the full delay added below brings the rest
        // to one and a half times the delay.
        m_host.RunSeconds(UITooltip.Delay * 0.5f);
        var tip = UITooltip.In(m_host.World);
        Assert.False(tip.IsShowing);
        m_host.RunSeconds(UITooltip.Delay);
        Assert.Equal("Edge  [E]", tip.ShownText);
        m_host.Step();
        var bubble = m_host.Screen.FindText("[E]")!.Value.Rect;
        // The host's default window is 540 x 960 pixels.
        Assert.True(bubble.X >= 0 && bubble.Right <= 540 && bubble.Y >= 0 && bubble.Bottom <= 960, $"{bubble}");
        Assert.True(bubble.Right <= corner.X && bubble.Bottom <= corner.Y, $"{bubble} should sit above and left of the pointer");

        m_host.MovePointer(new Vector2(20, 20));                 // off the button
        m_host.Step();
        Assert.False(tip.IsShowing);
    }
}
