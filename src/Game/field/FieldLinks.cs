using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The field's calls into the missions, sound, tutorial, main screen, trash overlay and battle. Each
/// is a settable delegate so the field works (and is tested) on its own; the game wires them to the
/// real managers at start. The defaults describe a world in which nothing else is running: no
/// tutorial, no sound, no main screen, no battle. <see cref="Reset"/> puts every default back.
/// </summary>
public static class FieldLinks
{
    // ---- Missions -------------------------------------------------------------------------

    /// <summary>Counts one mission step of a type with a parameter. Default: nothing.</summary>
    public static Action<MISSION_TYPE, int> AddMissionCount = static (_, _) => { };

    // ---- Sound ----------------------------------------------------------------------------

    /// <summary>Plays an effect sound by its clip name ("spawn", "touch", "touchpet", "open"). Default: nothing.</summary>
    public static Action<string> PlaySound = static _ => { };

    /// <summary>Plays a music track by its clip name ("hud"). Default: nothing.</summary>
    public static Action<string> PlayMusic = static _ => { };

    // ---- Tutorial -------------------------------------------------------------------------

    /// <summary>True while a tutorial step is in progress. Default: false.</summary>
    public static Func<bool> IsTutorial = False;

    /// <summary>True while the tutorial's field merge step is in progress. Default: false.</summary>
    public static Func<bool> Is3DTutorial = False;

    /// <summary>The pets the tutorial's field step allows to be touched and merged; empty when any may.
    /// Default: empty.</summary>
    public static Func<IReadOnlyList<AnimalComponent>> MergePets = static () => Array.Empty<AnimalComponent>();

    /// <summary>Reports that a pet started merging into another during the tutorial. Default: nothing.</summary>
    public static Action<AnimalComponent, AnimalComponent> PetMergeStart = static (_, _) => { };

    /// <summary>Reports that a merge completed during the tutorial. Default: nothing.</summary>
    public static Action<AnimalComponent, AnimalComponent> PetMergeDone = static (_, _) => { };

    /// <summary>The camera touches are cast through while the tutorial runs; none = the field camera. Default: none.</summary>
    public static Func<Camera?> TutorialCamera = static () => null;

    // ---- Main screen ----------------------------------------------------------------------

    /// <summary>Gives the player experience (the main screen also counts a MERGE mission step). Default: nothing.</summary>
    public static Action<int> AddExp = static _ => { };

    /// <summary>Adds to the summon gauge (a tap on a pet adds 1). Default: nothing.</summary>
    public static Action<float> AddPurchasePetGuage = static _ => { };

    /// <summary>Opens the trash confirmation for a pet. Default: nothing.</summary>
    public static Action<AnimalComponent> ShowTrashPopup = static _ => { };

    /// <summary>Asks the main screen for the rating popup. Default: nothing.</summary>
    public static Action ShowRatingPopup = static () => { };

    // ---- Battle ---------------------------------------------------------------------------

    /// <summary>
    /// Fires one projectile in a battle: the shooter, the projectile kind (1-based), its template (none
    /// when the field has none of that kind), the start point and rotation, the aim point and the damage.
    /// The battle reuses an idle projectile of that kind or makes one from the template under its
    /// projectile holder, then shoots it. Default: nothing.
    /// </summary>
    public static Action<AnimalComponent, int, Template?, Vector3, Quaternion, Vector3, double> FireProjectile =
        static (_, _, _, _, _, _, _) => { };

    /// <summary>Puts every default back.</summary>
    public static void Reset()
    {
        AddMissionCount = static (_, _) => { };
        PlaySound = static _ => { };
        PlayMusic = static _ => { };
        IsTutorial = False;
        Is3DTutorial = False;
        MergePets = static () => Array.Empty<AnimalComponent>();
        PetMergeStart = static (_, _) => { };
        PetMergeDone = static (_, _) => { };
        TutorialCamera = static () => null;
        AddExp = static _ => { };
        AddPurchasePetGuage = static _ => { };
        ShowTrashPopup = static _ => { };
        ShowRatingPopup = static () => { };
        FireProjectile = static (_, _, _, _, _, _, _) => { };
    }

    private static bool False() => false;
}
