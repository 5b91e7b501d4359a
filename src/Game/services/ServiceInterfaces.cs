using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>The look-up a preview stage needs from the monster table: template name, scale and body height.</summary>
public readonly record struct MonsterPreview(string Prefab, float Scale, float YPos);

/// <summary>The start-up and scene-flow steps that other subsystems perform.</summary>
public interface IBootSteps
{
    /// <summary>Creates the data manager, which loads the string bag and every table.</summary>
    void CreateData();
    /// <summary>Creates the sound manager.</summary>
    void CreateSound();
    /// <summary>Loads the sound clips and reports (done, progress); reports done even for missing clips.</summary>
    void LoadAudioClips(Action<bool, float> progress);
    /// <summary>Loads the default fonts.</summary>
    void SetDefaultFonts();
    /// <summary>Reads the secondary localization sheets from the folder "Localization".</summary>
    void ReadLocalization();
    /// <summary>Creates the player state, restoring the profile.</summary>
    void CreateUser();
    /// <summary>Lays out the pet field and opens the main screen.</summary>
    void SetMainScreen();
    /// <summary>Drops the per-scene data of the screen framework before a scene change.</summary>
    void DisposeOfCurrentSceneData();
    /// <summary>Sets up the screen framework's per-scene data after a scene change.</summary>
    void InitializeCurrentSceneData();
    /// <summary>Closes and forgets every framework popup.</summary>
    void ClearPopups();
    /// <summary>True when the screen texts are in Japanese (the loading screen shows the Japanese logo).</summary>
    bool IsJapaneseLanguage { get; }
    /// <summary>The preview data of a monster id, or none when the id has no record.</summary>
    MonsterPreview? FindMonsterPreview(int id);
}

/// <summary>The pet field as the player state and the screens use it.</summary>
public interface IPetField
{
    /// <summary>Puts one pet of monster <paramref name="id"/> on the field (the field adds it to the owned pets).</summary>
    void SummonAnimal(int id, bool isEvolution, int tier);
    /// <summary>Removes every pet from the field.</summary>
    void RemoveAllAnimals();
    /// <summary>Stops every pet's movement (before a popup opens).</summary>
    void StopAnimal();
    /// <summary>Chooses the field's spawn points (true: the main field).</summary>
    void SetRandomSpawnPositions(bool isMain);
    /// <summary>Restores the saved pets onto the field and runs <paramref name="done"/> when all are placed.</summary>
    void LoadAnimals(Action? done);
}

/// <summary>What the screen owner tells the rest of the game about the screens.</summary>
public interface IScreenState
{
    /// <summary>True when the game status is MAIN.</summary>
    bool IsGameStatusMain { get; }
    /// <summary>True while a popup is open.</summary>
    bool IsPopupOpened { get; }
    /// <summary>True while the main screen waits for a battle to start.</summary>
    bool IsGameWait { get; }
    /// <summary>True while the main screen is shown.</summary>
    bool IsMainScreenShown { get; }
    /// <summary>True while the waiting indicator is shown (the back key is ignored then).</summary>
    bool IsWaitingIndicatorShown { get; }
}

/// <summary>The main screen's reactions to changes of the player state. Called also while no main
/// screen exists (at start, during a battle); they do nothing then.</summary>
public interface IMainScreenView
{
    void ShowGoldEffect();
    void ShowJewelEffect();
    void ShowSpSummonEffect();
    /// <summary>Refreshes the special-summon button.</summary>
    void SetSpecialSummonButton();
    /// <summary>Refreshes the main screen's badges.</summary>
    void CheckMainRedDot();
}

/// <summary>The system back key's listeners.</summary>
public interface IBackKey
{
    void AddListener(Action listener);
    void RemoveListener(Action listener);
}

/// <summary>The tutorial, as the field and the screens ask it.</summary>
public interface ITutorial
{
    /// <summary>True while a tutorial step is showing.</summary>
    bool IsTutorial { get; }
    /// <summary>True while the tutorial's field step (merging two pets it points at) runs.</summary>
    bool Is3DTutorial { get; }
    /// <summary>The pets the field step allows to be touched and merged; empty when any may.</summary>
    IReadOnlyList<AnimalComponent> MergePets { get; }
    /// <summary>The camera touches are cast through while the tutorial runs; none = the field camera.</summary>
    Camera? TutorialCamera { get; }
    /// <summary>Starts a step by its key ("tutorial_auto") once its time has come; steps already started are skipped.</summary>
    void StartTutorialStep(string key);
    /// <summary>Reports a press to the running step ("PurchasePetButtonClicked", "AutoButtonClicked", ...).</summary>
    void ReportTutorial(string what);
    /// <summary>A pet started merging into another during the tutorial.</summary>
    void PetMergeStart(AnimalComponent from, AnimalComponent to);
    /// <summary>A merge completed during the tutorial.</summary>
    void PetMergeDone(AnimalComponent from, AnimalComponent to);
    /// <summary>True while a step of the main screen is due but not started yet (the rating offer waits then).</summary>
    bool CheckTutorial() => false;
}

/// <summary>The mission chain's step counter.</summary>
public interface IMissions
{
    /// <summary>Counts one mission step of a type with a parameter.</summary>
    void AddMissionCount(MISSION_TYPE type, int param);
}

/// <summary>Sound effects, music and vibration.</summary>
public interface ISound
{
    /// <summary>Plays an effect by its clip name ("spawn", "touch", "open").</summary>
    void PlaySound(string clip);
    /// <summary>Plays a music track by its clip name ("hud").</summary>
    void PlayMusic(string clip);
    /// <summary>Pauses the music (a celebration plays its own sound).</summary>
    void PauseMusic();
    /// <summary>Resumes the paused music.</summary>
    void ResumeMusic();
    /// <summary>Vibrates for the given milliseconds when vibration is switched on.</summary>
    void Vibrate(int milliseconds);
}

/// <summary>Rewarded actions (every button that takes a bonus) and the ad banner.</summary>
public interface IRewardedActions
{
    /// <summary>Starts the ad mediation; returns at once.</summary>
    void Start();
    /// <summary>Runs a rewarded action by its placement name and answers whether it was granted.</summary>
    void ShowRewardedVideo(string placement, Action<bool> done);
    void ShowBanner();
    void HideBanner();
}

/// <summary>Analytics events.</summary>
public interface IAnalytics
{
    /// <summary>Starts analytics; returns at once.</summary>
    void Start();
    /// <summary>Sends an event: its name, the item id (the device id) and the player's level; returns at once.</summary>
    void Log(string name, string itemId, int level);
}

/// <summary>The battle's projectiles.</summary>
public interface IProjectiles
{
    /// <summary>Fires one projectile: the shooter, the projectile kind (1-based), its template (none when the
    /// field has none of that kind), the start point and rotation, the aim point and the damage.</summary>
    void FireProjectile(AnimalComponent shooter, int kind, Template? template, Vector3 start, Quaternion rotation, Vector3 aim, double damage);
}

/// <summary>The ranking's report of a new best stage.</summary>
public interface IRankingReport
{
    /// <summary>Sends the player's nickname (empty when none is chosen) and best stage; returns at once,
    /// the answer is not waited for.</summary>
    void UpdateUesrInfo(string nickname, int score);
}

/// <summary>What follows a gain of experience.</summary>
public interface IProgression
{
    /// <summary>Runs after experience was added: the level-up check and the level display.</summary>
    void ExpAdded(int amount);
}

/// <summary>The reward, daily-gift and rating popups.</summary>
public interface IRewardPopups
{
    /// <summary>Offers the offline reward: the rewards and the whole minutes away.</summary>
    void ShowOfflineReward(IReadOnlyList<Reward> rewards, int minutes);
    /// <summary>Checks the daily gifts (the main screen starts, the game resumes).</summary>
    void CheckDailyRewards();
    /// <summary>Offers the rating popup.</summary>
    void OfferRatingPopup();
}

/// <summary>The reminders scheduled while the game is away.</summary>
public interface IReminders
{
    /// <summary>Schedules the reminders (the game goes to the background).</summary>
    void ScheduleNotifications();
    /// <summary>Cancels every scheduled reminder (the game comes back).</summary>
    void CancelNotifications();
}

/// <summary>Selling pets.</summary>
public interface ITrash
{
    /// <summary>Opens the sale confirmation for a pet.</summary>
    void ShowTrashPopup(AnimalComponent pet);
}

/// <summary>The application around the game.</summary>
public interface IApplicationShell
{
    /// <summary>How the device is held.</summary>
    ScreenOrientation Orientation { get; }
    /// <summary>Leaves the application (after the play time is stored).</summary>
    void Quit(World world);
}

/// <summary>The sounds every screen plays.</summary>
public static class SoundShortcuts
{
    /// <summary>A button was pressed.</summary>
    public const string Touch = "touch";
    /// <summary>A popup was shown or hidden.</summary>
    public const string Open = "open";
    /// <summary>The main screen's music.</summary>
    public const string MainMusic = "hud";

    public static void PlayTouch(this ISound sound) => sound.PlaySound(Touch);
    public static void PlayOpen(this ISound sound) => sound.PlaySound(Open);
}
