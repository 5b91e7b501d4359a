using System.Numerics;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.Game.Tests.UI;

/// <summary>A headless world with the screen owner built, and helpers that act as a player would.</summary>
internal sealed class UiHost : IDisposable
{
    public HeadlessHost Host { get; }
    public UIManager Manager { get; }
    public List<string> Sounds => Links.Sounds;
    /// <summary>The stand-ins for everything around the screens.</summary>
    public TestServices Links { get; }

    public UiHost(HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost();
        Links = TestServices.Install(Host.World);
        Manager = UIManager.Create();
        Host.Step();
    }

    public World World => Host.World;

    /// <summary>Steps until the popup is shown and its open animation has played through.</summary>
    public void WaitOpened(UIPopupWindow popup) => Assert.True(Host.RunUntil(() => popup.IsShown && !popup.IsAnimating, 120), $"{popup.Name} did not open");

    /// <summary>Steps until the popup has hidden.</summary>
    public void WaitClosed(UIPopupWindow popup) => Assert.True(Host.RunUntil(() => !popup.IsShown, 120), $"{popup.Name} did not close");

    /// <summary>Taps the middle of where a button was drawn last frame.</summary>
    public void Tap(Button button)
    {
        var img = button.GameObject.GetComponent<Image>();
        Assert.NotNull(img);
        Host.Tap(img!.LastScreenRect.Center);
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}

internal static class UiTestExtensions
{
    public static Vector2 Center(this RectTransform rt) => rt.ScreenRect.Center;
}
