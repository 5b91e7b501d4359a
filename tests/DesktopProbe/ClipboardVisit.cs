using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Native;

namespace Kestrel.DesktopProbe;

/// <summary>
/// The game in its window puts a text on the clipboard through the device bridge, as the game does,
/// and reads the clipboard back through the window system; prints "clipboard: TEXT".
/// </summary>
public static class ClipboardVisit
{
    public const string Text = "please save text";

    public static int Run(string folder) => DesktopHost.Run(new LaunchOptions { DataDir = folder, Seconds = 1.5 }, world =>
    {
        Kestrel.Game.GameApp.Run(world);
        var go = new GameObject(world, "ClipboardVisit");
        go.DontDestroyOnLoad();
        go.AddComponent<Visit>();
    });

    private sealed class Visit : Component
    {
        private int m_frames;

        protected override void Update()
        {
            if (++m_frames != 30) return;
            TovaNative.Init(World);
            TovaNative.InstanceIn(World)!.SetClipboard(Text);
            Console.Error.WriteLine("clipboard: " + TovaNative.ClipboardOf(World).GetText());
            Console.Error.WriteLine("clipboard kind: " + TovaNative.ClipboardOf(World).GetType().Name);
        }
    }
}
