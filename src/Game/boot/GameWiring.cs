using System.Numerics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Registers who does what in a world: every service of <see cref="GameServices"/> that is built is
/// connected to its subsystem here; the rest keep their "not available" form until their subsystem
/// exists, and then replace one line here each.
/// </summary>
public static class GameWiring
{
    public static void Register(World world)
    {
        var s = world.Game();
        s.Boot = new GameBootSteps(world);
        s.Field = new FieldService(world);
        s.Screens = new ScreenStateService(world);
        s.MainScreen = new MainScreenService(world);
        s.BackKey = new SystemBackKey(world);
        s.Ads = new RewardedActions(world);
        s.Projectiles = new BattleProjectiles(world);
        s.Progression = new UserLevelProgression(world);
        s.Sound = new SoundService(world);
        s.Missions = new MissionSteps(world);
        s.Trash = new ReleaseMode(world);

        // The main screen's buttons of the features around it open them once they register here, one
        // line each: MainFeatures.Of(world).Register(MainFeature.Options, () => UIManager.In(world).optionPopup.SetPopup());
        // Until then their buttons stay padlocked.

        // Not built yet: they keep their "not available" form.
        s.Tutorial = NotAvailable.Tutorial;
        s.Analytics = NotAvailable.Analytics;
        s.Ranking = RankingManager.In(world);
        s.RewardPopups = new RetentionRewardPopups(world);
        s.Reminders = new GameReminders(world);
        s.Application = NotAvailable.Application;
    }

    /// <summary>The start-up steps, each done by its subsystem.</summary>
    private sealed class GameBootSteps(World world) : IBootSteps
    {
        public void CreateData() => LogicDataManager.Create(world);
        public void CreateSound() => SoundManager.Create(world);
        public void LoadAudioClips(Action<bool, float> progress) => AudioClipBox.In(world).LoadAudioClips(progress);
        public void SetDefaultFonts() => FontChanger.SetDefaultFontFile();
        public void ReadLocalization() => LocalizationManager.Read("Localization");
        public void CreateUser() => UserManager.Create(world);
        public void SetMainScreen() => UIManager.In(world).SetMain();
        public void DisposeOfCurrentSceneData() => GUIManager.In(world).DisposeOfCurrentSceneData();
        public void InitializeCurrentSceneData() => GUIManager.In(world).InitializeCurrentSceneData();
        public void ClearPopups() => GUIManager.In(world).PopupController.ClearPopups();
        public bool IsJapaneseLanguage => TextServices.CurrentLanguage == SupportLanguage.kJapanese;

        public MonsterPreview? FindMonsterPreview(int id) =>
            LogicDataManager.In(world).MonsterDataStorage.GetMonsterData(id) is { } m
                ? new MonsterPreview(m.prefab, m.scale, m.ypos)
                : null;
    }

    /// <summary>The field of the world.</summary>
    private sealed class FieldService(World world) : IPetField
    {
        public void SummonAnimal(int id, bool isEvolution, int tier) => RavuDivAnimalSystem.In(world).SummonAnimal(id, isEvolution, tier);
        public void RemoveAllAnimals() => RavuDivAnimalSystem.In(world).RemoveAllAnimals();
        public void StopAnimal() => RavuDivAnimalSystem.In(world).StopAnimal();
        public void SetRandomSpawnPositions(bool isMain) => RavuDivAnimalSystem.In(world).SetRandomSpawnPositions(isMain);
        public void LoadAnimals(Action? done) => RavuDivAnimalSystem.In(world).LoadAnimals(done);
    }

    private sealed class ScreenStateService(World world) : IScreenState
    {
        private UIManager? Manager => UIManager.ExistsIn(world) ? UIManager.In(world) : null;

        public bool IsGameStatusMain => Manager is { Status: GAMESTATUS.MAIN };
        public bool IsPopupOpened => Manager is { } m && m.IsPopupOpended();
        public bool IsGameWait => Manager is { isGameWait: true };
        public bool IsMainScreenShown => Manager is { uiMain.IsShown: true };
        public bool IsWaitingIndicatorShown => UIIndicator.IsEnable();
    }

    /// <summary>The main screen's reactions; nothing while the screen owner has not been made.</summary>
    private sealed class MainScreenService(World world) : IMainScreenView
    {
        private UIMain? Main => UIManager.ExistsIn(world) ? UIManager.In(world).uiMain : null;

        public void ShowGoldEffect() => Main?.ShowGoldEffect();
        public void ShowJewelEffect() => Main?.ShowJewelEffect();
        public void ShowSpSummonEffect() => Main?.ShowSpSummonEffect();
        public void SetSpecialSummonButton() => Main?.SetSpecialSummonButton();
        public void CheckMainRedDot() => Main?.CheckMainRedDot();
    }

    /// <summary>The world's rewarded-action service, made when the boot starts it (or on first use).</summary>
    private sealed class RewardedActions(World world) : IRewardedActions
    {
        public void Start() => ADManager.In(world);
        public void ShowRewardedVideo(string placement, Action<bool> done) => ADManager.In(world).ShowRewardedVideo(placement, done);
        public void ShowBanner() => ADManager.In(world).ShowBanner();
        public void HideBanner() => ADManager.In(world).HideBanner();
    }

    /// <summary>The pets' shots go to the battle screen's projectile pool; nothing while there is no screen owner.</summary>
    private sealed class BattleProjectiles(World world) : IProjectiles
    {
        public void FireProjectile(AnimalComponent shooter, int kind, Template? template, Vector3 start, Quaternion rotation, Vector3 aim, double damage)
        {
            if (UIManager.ExistsIn(world)) UIManager.In(world).uiGame.FireProjectile(kind, template, start, rotation, aim, damage);
        }
    }

    /// <summary>The mission chain of the world, made on the first step it hears (after the tables are loaded).</summary>
    private sealed class MissionSteps(World world) : IMissions
    {
        public void AddMissionCount(MISSION_TYPE type, int param) => MissionManager.In(world).AddMissionCount(type, param);
    }

    /// <summary>A pet touched in release mode: the overlay asks about it; nothing while there is no screen owner.</summary>
    private sealed class ReleaseMode(World world) : ITrash
    {
        public void ShowTrashPopup(AnimalComponent pet)
        {
            if (UIManager.ExistsIn(world)) UIManager.In(world).trash.ShowPopup(pet);
        }
    }

    private sealed class SystemBackKey(World world) : IBackKey
    {
        public void AddListener(Action listener) => SystemManager.In(world).OnBackPressedCallback += listener;

        public void RemoveListener(Action listener)
        {
            if (SystemManager.ExistsIn(world)) SystemManager.In(world).OnBackPressedCallback -= listener;
        }
    }

    /// <summary>The world's sound manager once the boot has made it; silent before (and in worlds without a boot).</summary>
    private sealed class SoundService(World world) : ISound
    {
        private SoundManager? Manager => SoundManager.ExistsIn(world) ? SoundManager.In(world) : null;

        public void PlaySound(string clip) => Manager?.PlaySound(clip);
        public void PlayMusic(string clip) => Manager?.PlayMusic(clip);
        public void PauseMusic() => Manager?.PauseMusic();
        public void ResumeMusic() => Manager?.ResumeMusic();
        public void Vibrate(int milliseconds) => Manager?.PlayVibrate(milliseconds);
    }
}
