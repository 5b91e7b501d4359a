using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Connects the start-up steps to the subsystems that perform them. The boot itself only knows
/// the steps (<see cref="BootSteps"/>); this is where the game says who does each one.
/// </summary>
public static class GameWiring
{
    /// <summary>Puts every link back to its "nothing running" default (tests that ran the whole game).</summary>
    public static void Reset()
    {
        BootSteps.Reset();
        GameLinks.Reset();
        UiLinks.Reset();
        FieldLinks.Reset();
        MainLinks.Reset();
    }

    public static void Apply()
    {
        BootSteps.CreateData = static () => LogicDataManager.Create();
        BootSteps.SetDefaultFonts = FontChanger.SetDefaultFontFile;
        BootSteps.ReadLocalization = static () => LocalizationManager.Read("Localization");
        BootSteps.CreateUser = static () => UserManager.Create();
        BootSteps.IsJapaneseLanguage = static () => TextServices.CurrentLanguage == SupportLanguage.kJapanese;
        BootSteps.FindMonsterPreview = static id =>
            LogicDataManager.Instance.MonsterDataStorage.GetMonsterData(id) is { } m
                ? new MonsterPreview(m.prefab, m.scale, m.ypos)
                : null;

        // The pet field.
        FieldWiring.Apply();

        // Screens and the popup queue.
        BootSteps.SetMainScreen = static () => UIManager.Instance.SetMain();
        BootSteps.InitializeCurrentSceneData = static () => GUIManager.Instance.InitializeCurrentSceneData();
        BootSteps.DisposeOfCurrentSceneData = static () => GUIManager.Instance.DisposeOfCurrentSceneData();
        BootSteps.ClearPopups = static () => GUIManager.Instance.PopupController.ClearPopups();
        BootSteps.IsWaitingIndicatorShown = UIIndicator.IsEnable;
        UiLinks.AddBackPressedListener = static a => SystemManager.Instance.OnBackPressedCallback += a;
        UiLinks.RemoveBackPressedListener = static a => { if (SystemManager.Exists) SystemManager.Instance.OnBackPressedCallback -= a; };

        // What the player state asks of the screens.
        GameLinks.IsGameStatusMain = static () => UIManager.Exists && UIManager.Instance.Status == GAMESTATUS.MAIN;
        GameLinks.IsPopupOpened = static () => UIManager.Exists && UIManager.Instance.IsPopupOpended();
        GameLinks.IsGameWait = static () => UIManager.Exists && UIManager.Instance.isGameWait;
        GameLinks.IsMainScreenShown = static () => UIManager.Exists && UIManager.Instance.uiMain is { IsShown: true };

        // What the player state and the field ask of the main screen.
        MainScreenWiring.Apply();
    }
}
