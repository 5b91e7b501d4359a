using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.DesktopProbe;

/// <summary>
/// The whole game without a window on the SQLite save in a folder, as the probes that are killed around
/// a battle's end play it: one fixed frame a step, every frame saved before the next. A fresh save gets a
/// meadow of a few strong pets of different kinds (nothing to merge, so no other gold comes in).
/// </summary>
public sealed class ProbeGame : IDisposable
{
    public const string Pets = ",20,21,22,23,24,25";
    public const int LastPet = 25;
    private const float Frame = 1f / 60f;

    private readonly SqliteStoreBackend m_store;
    private readonly IDisposable m_held;
    private readonly NullPainter m_painter;

    public World World { get; }

    /// <summary>Opens the save in <paramref name="folder"/> as the game does, for a device named <paramref name="deviceId"/>.</summary>
    public ProbeGame(string folder, string deviceId)
    {
        m_store = DesktopHost.OpenSave(folder, out var held);
        m_held = held;
        World = new World(new WorldOptions
        {
            AssetRoot = DesktopHost.AssetRoot,
            StoreBackend = m_store,
            Audio = new NullAudioBackend(),
            Device = new SystemDevice { LanguageOverride = "en-US", UniqueId = deviceId },
        });
        m_painter = new NullPainter { Width = World.Screen.Width, Height = World.Screen.Height };
    }

    /// <summary>A shipped data file of "Logic/", as text.</summary>
    public static string Shipped(string name) => File.ReadAllText(Path.Combine(DesktopHost.AssetRoot, "Logic", name + ".plist"));

    /// <summary>Gives a fresh save the probe's meadow (and whatever <paramref name="fresh"/> adds), starts the game
    /// and plays until the meadow is up; false when it never comes.</summary>
    public bool Start(Action<KeyValueStore>? fresh = null)
    {
        var store = World.Store;
        if (!store.HasKey(UserManager.PetIdsKey))
        {
            store.SetString(UserManager.PetIdsKey, Pets);
            store.SetInt(UserManager.LastEnabledPetIdKey, LastPet);
            fresh?.Invoke(store);
        }
        GameApp.Run(World);
        return RunUntil(() => World.ActiveScene.Name == "Game" && UIManager.ExistsIn(World) && UIManager.In(World).Status == GAMESTATUS.MAIN, 1200);
    }

    /// <summary>One frame, stepped, drawn and saved.</summary>
    public void Step()
    {
        World.Step(Frame);
        World.Render(m_painter);
        if (World.Store.PendingCount != 0) throw new InvalidOperationException("a frame was not saved");
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="frames"/> frames.</summary>
    public bool RunUntil(Func<bool> condition, int frames = 3000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public static int Fail(string why)
    {
        Console.Error.WriteLine("error: " + why);
        return 1;
    }

    public void Dispose()
    {
        World.Dispose();
        m_held.Dispose();
        m_store.Dispose();
    }
}
