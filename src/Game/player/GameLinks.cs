using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The player state's calls into the field, the main screen, the screen owner, the tutorial, sound,
/// analytics and the clock helpers. Each is a settable delegate so the profile works (and is tested)
/// on its own; the game wires them to the real managers at start. The defaults describe a world in
/// which nothing else is running: the game status is NONE, no popup is open, no tutorial runs,
/// screen effects do nothing, and pet summons are only recorded in <see cref="SummonedAnimals"/>.
/// <see cref="Reset"/> puts every default back.
/// </summary>
public static class GameLinks
{
    /// <summary>One recorded call of <see cref="SummonAnimal"/> made while it is not wired.</summary>
    public readonly record struct SummonRecord(int Id, bool IsEvolution, int Tier);

    /// <summary>Summons made through the default <see cref="SummonAnimal"/>, oldest first.</summary>
    public static List<SummonRecord> SummonedAnimals { get; } = new();

    /// <summary>Calls of the default <see cref="RemoveAllAnimals"/>.</summary>
    public static int RemoveAllAnimalsCalls { get; private set; }

    // ---- Pet field ------------------------------------------------------------------------

    /// <summary>Puts one pet of monster <c>id</c> on the field (the field adds it to the owned pets).
    /// Default: records the call, changes nothing.</summary>
    public static Action<int, bool, int> SummonAnimal = DefaultSummonAnimal;

    /// <summary>Removes every pet from the field. Default: counts the call, changes nothing.</summary>
    public static Action RemoveAllAnimals = DefaultRemoveAllAnimals;

    // ---- Main screen ----------------------------------------------------------------------
    // These are also called while no main screen exists (at start, during a battle); the wired
    // versions must then do nothing.

    /// <summary>Plays the gold-gain effect. Default: nothing.</summary>
    public static Action ShowGoldEffect = Nothing;

    /// <summary>Plays the jewel-gain effect. Default: nothing.</summary>
    public static Action ShowJewelEffect = Nothing;

    /// <summary>Plays the special-summon gain effect. Default: nothing.</summary>
    public static Action ShowSpSummonEffect = Nothing;

    /// <summary>Refreshes the special-summon button. Default: nothing.</summary>
    public static Action SetSpecialSummonButton = Nothing;

    /// <summary>Refreshes the main screen's badges. Default: nothing.</summary>
    public static Action CheckMainRedDot = Nothing;

    /// <summary>True while the main screen is shown. Default: false.</summary>
    public static Func<bool> IsMainScreenShown = False;

    // ---- Screen owner ---------------------------------------------------------------------

    /// <summary>True when the game status is MAIN. Default: false (the status is NONE).</summary>
    public static Func<bool> IsGameStatusMain = False;

    /// <summary>True while a popup is open. Default: false.</summary>
    public static Func<bool> IsPopupOpened = False;

    /// <summary>True while the main screen waits (a transition or a battle start). Default: false.</summary>
    public static Func<bool> IsGameWait = False;

    // ---- Tutorial -------------------------------------------------------------------------

    /// <summary>True while the tutorial runs its step on the 3D field. Default: false (no tutorial).</summary>
    public static Func<bool> IsTutorial3DStep = False;

    // ---- Sound and analytics --------------------------------------------------------------

    /// <summary>Vibrates for the given milliseconds (when vibration is switched on). Default: nothing.</summary>
    public static Action<int> Vibrate = static _ => { };

    /// <summary>Sends an analytics event: name, item id (the device id) and the player's level.
    /// Must return at once. Default: nothing.</summary>
    public static Action<string, string, int> AnalyticsLog = static (_, _, _) => { };

    /// <summary>Puts every default back and clears the records.</summary>
    public static void Reset()
    {
        SummonedAnimals.Clear();
        RemoveAllAnimalsCalls = 0;
        SummonAnimal = DefaultSummonAnimal;
        RemoveAllAnimals = DefaultRemoveAllAnimals;
        ShowGoldEffect = Nothing;
        ShowJewelEffect = Nothing;
        ShowSpSummonEffect = Nothing;
        SetSpecialSummonButton = Nothing;
        CheckMainRedDot = Nothing;
        IsMainScreenShown = False;
        IsGameStatusMain = False;
        IsPopupOpened = False;
        IsGameWait = False;
        IsTutorial3DStep = False;
        Vibrate = static _ => { };
        AnalyticsLog = static (_, _, _) => { };
    }

    private static void Nothing() { }
    private static bool False() => false;
    private static void DefaultSummonAnimal(int id, bool isEvolution, int tier) => SummonedAnimals.Add(new SummonRecord(id, isEvolution, tier));
    private static void DefaultRemoveAllAnimals() => RemoveAllAnimalsCalls++;
}
