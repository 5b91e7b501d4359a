using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Every service in its "not available" form: the part behind it is not running (not built yet, or
/// not part of a test's world). Each describes that world plainly: no tutorial step shows or ever
/// starts, missions count nothing, the game is silent, rewarded actions are granted at once (refused
/// while a battle is being started), experience never levels up, the offline reward is only logged,
/// there are no pets to stop or load (a load finishes at once), no popup is open and the status is
/// NONE, the device stands upright, and quitting tells the world it is closing.
/// </summary>
public static class NotAvailable
{
    public static readonly IBootSteps Boot = new NoBoot();
    public static readonly IPetField Field = new NoField();
    public static readonly IScreenState Screens = new NoScreens();
    public static readonly IMainScreenView MainScreen = new NoMainScreen();
    public static readonly IBackKey BackKey = new NoBackKey();
    public static readonly ITutorial Tutorial = new NoTutorial();
    public static readonly IMissions Missions = new NoMissions();
    public static readonly ISound Sound = new NoSound();
    public static readonly IRewardedActions Ads = new GrantAtOnce();
    public static readonly IAnalytics Analytics = new NoAnalytics();
    public static readonly IProjectiles Projectiles = new NoProjectiles();
    public static readonly IRankingReport Ranking = new NoRanking();
    public static readonly IProgression Progression = new NoProgression();
    public static readonly IRewardPopups RewardPopups = new NoRewardPopups();
    public static readonly IReminders Reminders = new NoReminders();
    public static readonly ITrash Trash = new NoTrash();
    public static readonly IApplicationShell Application = new PlainApplication();

    private sealed class NoBoot : IBootSteps
    {
        public void CreateData() { }
        public void CreateSound() { }
        public void LoadAudioClips(Action<bool, float> progress) => progress(true, 1f);
        public void SetDefaultFonts() { }
        public void ReadLocalization() { }
        public void CreateUser() { }
        public void SetMainScreen() { }
        public void DisposeOfCurrentSceneData() { }
        public void InitializeCurrentSceneData() { }
        public void ClearPopups() { }
        public bool IsJapaneseLanguage => false;
        public MonsterPreview? FindMonsterPreview(int id) => null;
    }

    private sealed class NoField : IPetField
    {
        public void SummonAnimal(int id, bool isEvolution, int tier) { }
        public void RemoveAllAnimals() { }
        public void StopAnimal() { }
        public void SetRandomSpawnPositions(bool isMain) { }
        public void LoadAnimals(Action? done) => done?.Invoke();
    }

    private sealed class NoScreens : IScreenState
    {
        public bool IsGameStatusMain => false;
        public bool IsPopupOpened => false;
        public bool IsGameWait => false;
        public bool IsMainScreenShown => false;
        public bool IsWaitingIndicatorShown => false;
    }

    private sealed class NoMainScreen : IMainScreenView
    {
        public void ShowGoldEffect() { }
        public void ShowJewelEffect() { }
        public void ShowSpSummonEffect() { }
        public void SetSpecialSummonButton() { }
        public void CheckMainRedDot() { }
    }

    private sealed class NoBackKey : IBackKey
    {
        public void AddListener(Action listener) { }
        public void RemoveListener(Action listener) { }
    }

    private sealed class NoTutorial : ITutorial
    {
        public bool IsTutorial => false;
        public bool Is3DTutorial => false;
        public IReadOnlyList<AnimalComponent> MergePets => Array.Empty<AnimalComponent>();
        public Camera? TutorialCamera => null;
        public void StartTutorialStep(string key) { }
        public void ReportTutorial(string what) { }
        public void PetMergeStart(AnimalComponent from, AnimalComponent to) { }
        public void PetMergeDone(AnimalComponent from, AnimalComponent to) { }
    }

    private sealed class NoMissions : IMissions
    {
        public void AddMissionCount(MISSION_TYPE type, int param) { }
    }

    private sealed class NoSound : ISound
    {
        public void PlaySound(string clip) { }
        public void PlayMusic(string clip) { }
        public void PauseMusic() { }
        public void ResumeMusic() { }
        public void Vibrate(int milliseconds) { }
    }

    /// <summary>Every bonus is granted at once, except while a battle is being started.</summary>
    private sealed class GrantAtOnce : IRewardedActions
    {
        public void Start() { }
        public void ShowRewardedVideo(string placement, Action<bool> done) =>
            done(!(World.CurrentOrNull is { } w && w.Game().Screens.IsGameWait));
        public void ShowBanner() { }
        public void HideBanner() { }
    }

    private sealed class NoAnalytics : IAnalytics
    {
        public void Start() { }
        public void Log(string name, string itemId, int level) { }
    }

    private sealed class NoProjectiles : IProjectiles
    {
        public void FireProjectile(AnimalComponent shooter, int kind, Template? template, Vector3 start, Quaternion rotation, Vector3 aim, double damage) { }
    }

    private sealed class NoRanking : IRankingReport
    {
        public void UpdateUesrInfo(string nickname, int score) { }
    }

    private sealed class NoProgression : IProgression
    {
        public void ExpAdded(int amount) { }
    }

    private sealed class NoRewardPopups : IRewardPopups
    {
        public void ShowOfflineReward(IReadOnlyList<Reward> rewards, int minutes) =>
            Kestrel.Engine.Log.Line($"Offline reward: {minutes} min away, {rewards.Count} reward(s) waiting for the reward popup");
        public void CheckDailyRewards() { }
        public void OfferRatingPopup() { }
    }

    private sealed class NoReminders : IReminders
    {
        public void ScheduleNotifications() { }
        public void CancelNotifications() { }
    }

    private sealed class NoTrash : ITrash
    {
        public void ShowTrashPopup(AnimalComponent pet) { }
    }

    private sealed class PlainApplication : IApplicationShell
    {
        public ScreenOrientation Orientation => ScreenOrientation.Portrait;

        public void Quit(World world)
        {
            world.Log.Line("Application quit requested");
            world.RequestQuit();   // the host closes after this frame and reports the quit
        }
    }
}
