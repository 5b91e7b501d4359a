namespace Kestrel.Game;

public enum SceneType
{
    Logo = 0,
    Game = 1,
}

public enum SceneTransitionAnimationType
{
    Basic = 0,
    FadeInOut = 1,
}

/// <summary>One entry of the scene list: the engine scene to load and the methods to call on its
/// "SceneMaster" object afterwards, one after another.</summary>
public sealed class SceneDataObject
{
    public int index;
    public SceneType sceneType;
    public string sceneName = "";
    public string[] initializeMethods = Array.Empty<string>();
}

/// <summary>The scene list asset; the entry of a scene type is the one at the type's position.</summary>
public sealed class SceneDataListObject
{
    public const string ResourcePath = "LogicData/Scene/SceneDataList";
    public List<SceneDataObject> scenes = new();

    /// <summary>The game's scene list.</summary>
    public static SceneDataListObject CreateDefault() => new()
    {
        scenes =
        {
            new SceneDataObject { index = 0, sceneType = SceneType.Logo, sceneName = "Logo" },
            new SceneDataObject { index = 1, sceneType = SceneType.Game, sceneName = "Game" },
        },
    };
}
