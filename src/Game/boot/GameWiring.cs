using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Connects the start-up steps to the subsystems that perform them. The boot itself only knows
/// the steps (<see cref="BootSteps"/>); this is where the game says who does each one.
/// </summary>
public static class GameWiring
{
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
    }
}
