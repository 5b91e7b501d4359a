namespace Kestrel.Game;

/// <summary>The look-up a preview stage needs from the monster table: template name, scale and body height.</summary>
public readonly record struct MonsterPreview(string Prefab, float Scale, float YPos);

/// <summary>
/// The start-up and scene-flow steps that other subsystems supply. Each is a settable delegate
/// with a harmless default, so the boot runs before every subsystem is in place; the game's
/// set-up wires the real work in. <see cref="Reset"/> puts the defaults back.
/// </summary>
public static class BootSteps
{
    /// <summary>Ad-mediation start-up: register the initialization-finished handler, set the SDK key and
    /// user id, start initializing. Must return at once.</summary>
    public static Action StartAds = Nothing;
    /// <summary>Analytics start-up; must return at once.</summary>
    public static Action StartAnalytics = Nothing;
    /// <summary>Creates the data manager, which loads the string bag and every table.</summary>
    public static Action CreateData = Nothing;
    /// <summary>Creates the sound manager.</summary>
    public static Action CreateSound = Nothing;
    /// <summary>Loads the sound clips and reports (done, progress); reports done even for missing clips.</summary>
    public static Action<Action<bool, float>> LoadAudioClips = ReportDoneAtOnce;
    /// <summary>Loads the default fonts.</summary>
    public static Action SetDefaultFonts = Nothing;
    /// <summary>Reads the secondary localization sheets from the folder "Localization".</summary>
    public static Action ReadLocalization = Nothing;
    /// <summary>Creates the player state, restoring the profile.</summary>
    public static Action CreateUser = Nothing;
    /// <summary>Lays out the pet field and opens the main screen.</summary>
    public static Action SetMainScreen = Nothing;
    /// <summary>Drops the per-scene data of the screen framework before a scene change.</summary>
    public static Action DisposeOfCurrentSceneData = Nothing;
    /// <summary>Sets up the screen framework's per-scene data after a scene change.</summary>
    public static Action InitializeCurrentSceneData = Nothing;
    /// <summary>Closes and forgets every popup.</summary>
    public static Action ClearPopups = Nothing;
    /// <summary>True while the waiting indicator is shown (the back key is ignored then).</summary>
    public static Func<bool> IsWaitingIndicatorShown = No;
    /// <summary>True when the screen texts are in Japanese (the loading screen shows the Japanese logo).</summary>
    public static Func<bool> IsJapaneseLanguage = No;
    /// <summary>The preview data of a monster id, or none when the id has no record.</summary>
    public static Func<int, MonsterPreview?> FindMonsterPreview = NoMonster;

    /// <summary>Puts every step back to its default.</summary>
    public static void Reset()
    {
        StartAds = Nothing;
        StartAnalytics = Nothing;
        CreateData = Nothing;
        CreateSound = Nothing;
        LoadAudioClips = ReportDoneAtOnce;
        SetDefaultFonts = Nothing;
        ReadLocalization = Nothing;
        CreateUser = Nothing;
        SetMainScreen = Nothing;
        DisposeOfCurrentSceneData = Nothing;
        InitializeCurrentSceneData = Nothing;
        ClearPopups = Nothing;
        IsWaitingIndicatorShown = No;
        IsJapaneseLanguage = No;
        FindMonsterPreview = NoMonster;
    }

    private static void Nothing() { }
    private static bool No() => false;
    private static MonsterPreview? NoMonster(int id) => null;
    private static void ReportDoneAtOnce(Action<bool, float> callback) => callback(true, 1f);
}
