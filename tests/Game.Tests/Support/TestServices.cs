/*
 * Implements the game's service interfaces in one object whose behaviour is held in public
 * delegate fields. Each interface member forwards to its field and reads it at the moment of the
 * call, so a test may replace a delegate before or after installation. The constructor fills the
 * fields whose defaults write to this object's records, and a few defaults pass the call on to the
 * NotAvailable services. InstallIn puts the object into the service slots of a world. Installing
 * it in several worlds shares one set of delegates and records between them.
 */
using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests;

/// <summary>
/// Stand-ins for every service a test world may need, each one a delegate the test can replace, with
/// the "not available" behaviour (plus records) until it does. <see cref="Install"/> registers them in
/// a world; pass <c>keepBuilt</c> to leave the real field, screen, back-key and projectile services in place.
/// </summary>
public sealed class TestServices : IPetField, IScreenState, IMainScreenView, IBackKey, ITutorial, IMissions, ISound,
    IRewardedActions, IAnalytics, IProjectiles, IProgression, IRewardPopups, IReminders, ITrash, IApplicationShell, IBootSteps,
    IRankingReport
{
    /// <summary>
    /// A record struct compares by value, so a test can compare whole lists of expected and actual
    /// summons.
    /// </summary>
    public readonly record struct SummonRecord(int Id, bool IsEvolution, int Tier);

    // ---- Records of the default stand-ins ---------------------------------------------------------
    public List<SummonRecord> SummonedAnimals { get; } = new();
    /// <summary>
    /// Raised only by the default RemoveAllAnimals delegate; a test that replaces the delegate
    /// stops this count unless it keeps its own.
    /// </summary>
    public int RemoveAllAnimalsCalls { get; private set; }
    /// <summary>
    /// Holds the clip names in the order requested through the default PlaySound. Music requests
    /// are not recorded here.
    /// </summary>
    public List<string> Sounds { get; } = new();

    // ---- Pet field --------------------------------------------------------------------------------
    public Action<int, bool, int> SummonAnimal;
    /// <summary>
    /// Has no initializer because its default changes a counter of this instance, which a field
    /// initializer cannot reach; the constructor sets it. The same holds for the other delegates
    /// declared without a value.
    /// </summary>
    public Action RemoveAllAnimals;
    public Action StopAnimal = static () => { };
    public Action<bool> SetRandomSpawnPositions = static _ => { };
    /// <summary>
    /// Calls back before returning, so a caller that waits for the pets goes on at once; a null
    /// callback is accepted.
    /// </summary>
    public Action<Action?> LoadAnimals = static done => done?.Invoke();

    // ---- Screens ----------------------------------------------------------------------------------
    public Func<bool> IsGameStatusMain = static () => false;
    public Func<bool> IsPopupOpened = static () => false;
    /// <summary>
    /// A function and not a plain value, so the answer is worked out again at each read and can
    /// follow a variable of the test.
    /// </summary>
    public Func<bool> IsGameWait = static () => false;
    public Func<bool> IsMainScreenShown = static () => false;
    public Func<bool> IsWaitingIndicatorShown = static () => false;
    public Action ShowGoldEffect = static () => { };
    public Action ShowJewelEffect = static () => { };
    public Action ShowSpSummonEffect = static () => { };
    public Action SetSpecialSummonButton = static () => { };
    public Action CheckMainRedDot = static () => { };
    /// <summary>
    /// Drops the listener, so by default no back press can reach it. A test of the back key must
    /// store the listener itself or install with keepBuilt.
    /// </summary>
    public Action<Action> AddBackPressedListener = static _ => { };
    public Action<Action> RemoveBackPressedListener = static _ => { };

    // ---- Tutorial ---------------------------------------------------------------------------------
    public Func<bool> IsTutorial = static () => false;
    public Func<bool> Is3DTutorial = static () => false;
    /// <summary>
    /// An empty list, not null, so callers can count or loop over it without a check.
    /// </summary>
    public Func<IReadOnlyList<AnimalComponent>> MergePets = static () => Array.Empty<AnimalComponent>();
    public Func<Camera?> TutorialCamera = static () => null;
    public Action<string> StartTutorialStep = static _ => { };
    /// <summary>
    /// Answers ITutorial.CheckTutorial; it is separate from IsTutorial, so a test can have a
    /// tutorial due while none is running.
    /// </summary>
    public Func<bool> TutorialDue = static () => false;
    public Action<string> ReportTutorial = static _ => { };
    public Action<AnimalComponent, AnimalComponent> PetMergeStart = static (_, _) => { };
    public Action<AnimalComponent, AnimalComponent> PetMergeDone = static (_, _) => { };

    // ---- Missions, sound, ads, analytics ----------------------------------------------------------
    public Action<MISSION_TYPE, int> AddMissionCount = static (_, _) => { };
    public Action<string> PlaySound;
    public Action<string> PlayMusic = static _ => { };
    public Action PauseMusic = static () => { };
    public Action ResumeMusic = static () => { };
    public Action<int> Vibrate = static _ => { };
    public Action StartAds = static () => { };
    /// <summary>
    /// The callback tells the caller whether the reward is granted. A replacement has to invoke it
    /// itself, or the caller never hears the outcome.
    /// </summary>
    public Action<string, Action<bool>> ShowRewardedVideo;
    public Action ShowBanner = static () => { };
    public Action HideBanner = static () => { };
    public Action StartAnalytics = static () => { };
    public Action<string, string, int> AnalyticsLog = static (_, _, _) => { };

    // ---- Battle, progression, rewards, reminders, trash, application ------------------------------
    public Action<AnimalComponent, int, Template?, Vector3, Quaternion, Vector3, double> FireProjectile = static (_, _, _, _, _, _, _) => { };
    public Action<int> ExpAdded = static _ => { };
    /// <summary>
    /// Filled by the default UpdateUesrInfo in call order, one entry per report, with repeated
    /// reports kept.
    /// </summary>
    public List<(string nickname, int score)> RankingReports { get; } = new();
    public Action<string, int> UpdateUesrInfo;
    /// <summary>
    /// Passes the call to the NotAvailable service instead of ignoring it, so a test sees the same
    /// result as a world without reward popups.
    /// </summary>
    public Action<IReadOnlyList<Reward>, int> ShowOfflineReward = static (r, m) => NotAvailable.RewardPopups.ShowOfflineReward(r, m);
    public Action CheckDailyRewards = static () => { };
    public Action OfferRatingPopup = static () => { };
    public Action ScheduleNotifications = static () => { };
    public Action CancelNotifications = static () => { };
    public Action<AnimalComponent> ShowTrashPopup = static _ => { };
    public Func<ScreenOrientation> Orientation = static () => ScreenOrientation.Portrait;
    /// <summary>
    /// Takes the world as an argument because one instance can serve several worlds and holds no
    /// reference to any of them.
    /// </summary>
    public Action<World> QuitApplication = static w => NotAvailable.Application.Quit(w);

    // ---- Start-up steps ---------------------------------------------------------------------------
    public Action CreateData = static () => { };
    public Action CreateSound = static () => { };
    /// <summary>
    /// Reports completion with full progress inside the call itself, so start-up code that waits
    /// for the clips is not held up and needs no audio data.
    /// </summary>
    public Action<Action<bool, float>> LoadAudioClips = static cb => cb(true, 1f);
    public Action SetDefaultFonts = static () => { };
    public Action ReadLocalization = static () => { };
    public Action CreateUser = static () => { };
    public Action SetMainScreen = static () => { };
    public Action DisposeOfCurrentSceneData = static () => { };
    public Action InitializeCurrentSceneData = static () => { };
    public Action ClearPopups = static () => { };
    public Func<bool> IsJapaneseLanguage = static () => false;
    /// <summary>
    /// Null stands for no preview found, which the interface allows through its nullable result.
    /// </summary>
    public Func<int, MonsterPreview?> FindMonsterPreview = static _ => null;

    /// <summary>
    /// Private, so instances come only from Install; InstallIn then adds the same instance to
    /// further worlds.
    /// </summary>
    private TestServices()
    {
        SummonAnimal = (id, evolution, tier) => SummonedAnimals.Add(new SummonRecord(id, evolution, tier));
        RemoveAllAnimals = () => RemoveAllAnimalsCalls++;
        // Binds straight to the list's Add, so every default sound request becomes one entry.
        PlaySound = Sounds.Add;
        UpdateUesrInfo = (name, score) => RankingReports.Add((name, score));
        // NotAvailable.Ads decides the outcome and receives the caller's own callback. Tests that
        // need a grant replace this field.
        ShowRewardedVideo = (placement, done) => NotAvailable.Ads.ShowRewardedVideo(placement, done);
    }

    /// <summary>
    /// Registers stand-ins in <paramref name="world"/>. With <paramref name="keepBuilt"/> the services of
    /// the parts that exist (start-up steps, field, screens, main screen, back key, projectiles) stay as registered,
    /// so a world wired by the game keeps them; the stand-ins take every other.
    /// </summary>
    public static TestServices Install(World world, bool keepBuilt = false) => new TestServices().InstallIn(world, keepBuilt);

    /// <summary>Registers these same stand-ins in another world (a restarted game keeps what the test set).</summary>
    public TestServices InstallIn(World world, bool keepBuilt = false)
    {
        var t = this;
        // The slots belong to this world's game services, so installing here leaves other worlds
        // as they are.
        var s = world.Game();
        // With keepBuilt these six slots are left untouched, so the world must have been wired
        // beforehand for them to hold real services. Without it the previous services are
        // overwritten, and a test that wants one of them back must save it first.
        if (!keepBuilt)
        {
            s.Boot = t;
            s.Field = t;
            s.Screens = t;
            s.MainScreen = t;
            s.BackKey = t;
            s.Projectiles = t;
        }
        // From here on the slots are replaced whatever keepBuilt says. Sound and Ads are among
        // them, so a test of the real service has to put it back afterwards.
        s.Tutorial = t;
        s.Missions = t;
        s.Sound = t;
        s.Ads = t;
        s.Analytics = t;
        s.Ranking = t;
        s.Progression = t;
        s.RewardPopups = t;
        s.Reminders = t;
        s.Trash = t;
        s.Application = t;
        // Returns the same instance, so Install can hand it on and the caller can set delegates
        // after registration.
        return t;
    }

    /// <summary>
    /// The interface members are implemented explicitly because the public fields already use many
    /// of their names. Inside the body SummonAnimal therefore means the delegate field, so the call
    /// does not recurse. A field set to null would throw here.
    /// </summary>
    void IPetField.SummonAnimal(int id, bool isEvolution, int tier) => SummonAnimal(id, isEvolution, tier);
    void IPetField.RemoveAllAnimals() => RemoveAllAnimals();
    void IPetField.StopAnimal() => StopAnimal();
    void IPetField.SetRandomSpawnPositions(bool isMain) => SetRandomSpawnPositions(isMain);
    void IPetField.LoadAnimals(Action? done) => LoadAnimals(done);

    /// <summary>
    /// The property calls its delegate at each read and keeps nothing, so two reads in one frame
    /// may differ if the test changes its state between them.
    /// </summary>
    bool IScreenState.IsGameStatusMain => IsGameStatusMain();
    bool IScreenState.IsPopupOpened => IsPopupOpened();
    bool IScreenState.IsGameWait => IsGameWait();
    bool IScreenState.IsMainScreenShown => IsMainScreenShown();
    bool IScreenState.IsWaitingIndicatorShown => IsWaitingIndicatorShown();

    void IMainScreenView.ShowGoldEffect() => ShowGoldEffect();
    void IMainScreenView.ShowJewelEffect() => ShowJewelEffect();
    void IMainScreenView.ShowSpSummonEffect() => ShowSpSummonEffect();
    void IMainScreenView.SetSpecialSummonButton() => SetSpecialSummonButton();
    void IMainScreenView.CheckMainRedDot() => CheckMainRedDot();

    void IBackKey.AddListener(Action listener) => AddBackPressedListener(listener);
    void IBackKey.RemoveListener(Action listener) => RemoveBackPressedListener(listener);

    bool ITutorial.IsTutorial => IsTutorial();
    /// <summary>
    /// Forwards to a field of another name: setting IsTutorial has no effect on this answer.
    /// </summary>
    bool ITutorial.CheckTutorial() => TutorialDue();
    bool ITutorial.Is3DTutorial => Is3DTutorial();
    IReadOnlyList<AnimalComponent> ITutorial.MergePets => MergePets();
    Camera? ITutorial.TutorialCamera => TutorialCamera();
    void ITutorial.StartTutorialStep(string key) => StartTutorialStep(key);
    void ITutorial.ReportTutorial(string what) => ReportTutorial(what);
    void ITutorial.PetMergeStart(AnimalComponent from, AnimalComponent to) => PetMergeStart(from, to);
    void ITutorial.PetMergeDone(AnimalComponent from, AnimalComponent to) => PetMergeDone(from, to);

    void IMissions.AddMissionCount(MISSION_TYPE type, int param) => AddMissionCount(type, param);

    void ISound.PlaySound(string clip) => PlaySound(clip);
    void ISound.PlayMusic(string clip) => PlayMusic(clip);
    void ISound.PauseMusic() => PauseMusic();
    void ISound.ResumeMusic() => ResumeMusic();
    void ISound.Vibrate(int milliseconds) => Vibrate(milliseconds);

    /// <summary>
    /// IRewardedActions and IAnalytics both have a Start without parameters. Explicit
    /// implementation keeps them apart, and each goes to its own field, StartAds here and
    /// StartAnalytics below.
    /// </summary>
    void IRewardedActions.Start() => StartAds();
    void IRewardedActions.ShowRewardedVideo(string placement, Action<bool> done) => ShowRewardedVideo(placement, done);
    void IRewardedActions.ShowBanner() => ShowBanner();
    void IRewardedActions.HideBanner() => HideBanner();

    void IAnalytics.Start() => StartAnalytics();
    void IAnalytics.Log(string name, string itemId, int level) => AnalyticsLog(name, itemId, level);

    /// <summary>
    /// Passes all seven values through in the same order. The default delegate ignores them, so a
    /// shot creates no projectile and does no damage until a test supplies one or keeps the built
    /// service.
    /// </summary>
    void IProjectiles.FireProjectile(AnimalComponent shooter, int kind, Template? template, Vector3 start, Quaternion rotation, Vector3 aim, double damage) =>
        FireProjectile(shooter, kind, template, start, rotation, aim, damage);

    /// <summary>
    /// The default turns each call into a RankingReports entry; a replaced delegate leaves that
    /// list unchanged.
    /// </summary>
    void IRankingReport.UpdateUesrInfo(string nickname, int score) => UpdateUesrInfo(nickname, score);

    void IProgression.ExpAdded(int amount) => ExpAdded(amount);

    void IRewardPopups.ShowOfflineReward(IReadOnlyList<Reward> rewards, int minutes) => ShowOfflineReward(rewards, minutes);
    void IRewardPopups.CheckDailyRewards() => CheckDailyRewards();
    void IRewardPopups.OfferRatingPopup() => OfferRatingPopup();

    void IReminders.ScheduleNotifications() => ScheduleNotifications();
    void IReminders.CancelNotifications() => CancelNotifications();

    void ITrash.ShowTrashPopup(AnimalComponent pet) => ShowTrashPopup(pet);

    ScreenOrientation IApplicationShell.Orientation => Orientation();
    void IApplicationShell.Quit(World world) => QuitApplication(world);

    void IBootSteps.CreateData() => CreateData();
    void IBootSteps.CreateSound() => CreateSound();
    /// <summary>
    /// Hands over the caller's own callback, so a replacement can report partial progress first and
    /// completion later to test how start-up waits.
    /// </summary>
    void IBootSteps.LoadAudioClips(Action<bool, float> progress) => LoadAudioClips(progress);
    void IBootSteps.SetDefaultFonts() => SetDefaultFonts();
    void IBootSteps.ReadLocalization() => ReadLocalization();
    void IBootSteps.CreateUser() => CreateUser();
    void IBootSteps.SetMainScreen() => SetMainScreen();
    void IBootSteps.DisposeOfCurrentSceneData() => DisposeOfCurrentSceneData();
    void IBootSteps.InitializeCurrentSceneData() => InitializeCurrentSceneData();
    void IBootSteps.ClearPopups() => ClearPopups();
    bool IBootSteps.IsJapaneseLanguage => IsJapaneseLanguage();
    MonsterPreview? IBootSteps.FindMonsterPreview(int id) => FindMonsterPreview(id);
}
