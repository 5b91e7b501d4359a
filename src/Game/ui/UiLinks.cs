using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// The screens' calls into the pet field, the tutorial, the system back key, sound, the ad banner,
/// the device orientation and the application itself. Each is a settable delegate so the screens
/// work (and are tested) on their own; the game wires them to the real managers at start. The
/// defaults describe a world in which nothing else is running: there are no pets to stop or load
/// (loading finishes at once), no tutorial shows, there is no system back-press source, sounds and
/// the banner do nothing, the device stands upright, and quitting writes a log line and tells the
/// world it is closing. <see cref="Reset"/> puts every default back.
/// </summary>
public static class UiLinks
{
    // ---- Pet field ------------------------------------------------------------------------

    /// <summary>Stops every pet's movement (before a popup opens). Default: nothing.</summary>
    public static Action StopAnimal = Nothing;

    /// <summary>Chooses the field's spawn points (true: the main field). Default: nothing.</summary>
    public static Action<bool> SetRandomSpawnPositions = static _ => { };

    /// <summary>Restores the saved pets onto the field and runs the action when all are placed.
    /// Default: there are none to load, the action runs at once.</summary>
    public static Action<Action?> LoadAnimals = static done => done?.Invoke();

    // ---- Tutorial -------------------------------------------------------------------------

    /// <summary>True while a tutorial step is showing. Default: false.</summary>
    public static Func<bool> IsTutorial = False;

    // ---- System back key ------------------------------------------------------------------

    /// <summary>Adds a listener to the system back-press callback. Default: nothing (no source).</summary>
    public static Action<Action> AddBackPressedListener = static _ => { };

    /// <summary>Removes a listener from the system back-press callback. Default: nothing.</summary>
    public static Action<Action> RemoveBackPressedListener = static _ => { };

    // ---- Sound and banner -----------------------------------------------------------------

    /// <summary>Plays a sound effect by clip name ("touch", "open"). Default: nothing.</summary>
    public static Action<string> PlaySound = static _ => { };

    /// <summary>Shows the ad banner (it never shows anything in this game). Default: nothing.</summary>
    public static Action ShowBanner = Nothing;

    /// <summary>Hides the ad banner. Default: nothing.</summary>
    public static Action HideBanner = Nothing;

    // ---- Platform -------------------------------------------------------------------------

    /// <summary>How the device is held. Default: upright portrait (a desktop window).</summary>
    public static Func<ScreenOrientation> Orientation = static () => ScreenOrientation.Portrait;

    /// <summary>Leaves the application (the quit popup's quit button, after the play time is stored).
    /// Default: writes a log line and tells the world it is closing.</summary>
    public static Action QuitApplication = DefaultQuit;

    /// <summary>Names of the sound clips the screens play.</summary>
    public const string SoundTouch = "touch";
    public const string SoundOpen = "open";

    public static void PlayTouch() => PlaySound(SoundTouch);
    public static void PlayOpen() => PlaySound(SoundOpen);

    /// <summary>Puts every default back.</summary>
    public static void Reset()
    {
        StopAnimal = Nothing;
        SetRandomSpawnPositions = static _ => { };
        LoadAnimals = static done => done?.Invoke();
        IsTutorial = False;
        AddBackPressedListener = static _ => { };
        RemoveBackPressedListener = static _ => { };
        PlaySound = static _ => { };
        ShowBanner = Nothing;
        HideBanner = Nothing;
        Orientation = static () => ScreenOrientation.Portrait;
        QuitApplication = DefaultQuit;
    }

    private static void Nothing() { }
    private static bool False() => false;

    private static void DefaultQuit()
    {
        Log.Line("Application quit requested");
        World.CurrentOrNull?.RequestQuit();   // the host closes after this frame and reports the quit
    }
}
