using System.Collections;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Changes scenes behind a loading screen: loads the new scene in the background, runs its
/// initialize methods, then takes the screen away. One change runs at a time; a forced change
/// replaces the one under way, whose screen and callbacks are then dropped.
/// </summary>
public sealed class SceneManager : TMonoSingleton<SceneManager>
{
    public const string TransitionPathFormat = "SceneTransition/UISceneTransition_{0}";
    public const string LoadingText = "Loading scene objects...";

    private SceneDataListObject? sceneDataListObject;
    private SceneType currentScene;
    private SceneTransition? sceneTransition;
    private Routine? m_changeRoutine;
    private Action? m_sceneDisplayed;
    private Action? m_loadedCallback;
    private int m_changeToken;

    /// <summary>Raised after a new scene has loaded, before its initialize methods run.</summary>
    public event Action<SceneType>? OnSceneLoaded;

    public bool IsLoading { get; private set; }
    public SceneType CurrentScene => currentScene;
    public SceneTransition? Transition => sceneTransition;
    public SceneDataListObject? SceneList => sceneDataListObject;

    public override void Initialize()
    {
        currentScene = SceneType.Logo;
        sceneDataListObject = World.Resources.LoadAsset<SceneDataListObject>(SceneDataListObject.ResourcePath);
        if (sceneDataListObject is null) World.Log.Warning("SceneManager >>> no scene list at " + SceneDataListObject.ResourcePath);
        World.Screen.NeverSleep = true;
    }

    /// <summary>
    /// Changes to <paramref name="scene"/>. Ignored while a change is under way unless
    /// <paramref name="isForce"/>. <paramref name="sceneDisplayed"/> runs when the new scene is ready
    /// and the screen starts to go, <paramref name="loadedCallback"/> once the screen is gone.
    /// A scene without an entry in the list or a missing screen template is reported and ignored.
    /// </summary>
    public void ChangeScene(SceneType scene, Action? sceneDisplayed = null, Action? loadedCallback = null,
        bool isForce = false, SceneTransitionAnimationType animationType = SceneTransitionAnimationType.Basic)
    {
        if (IsLoading && !isForce) return;

        int index = (int)scene;
        var scenes = sceneDataListObject?.scenes;
        if (scenes is null || index < 0 || index >= scenes.Count || scenes[index] is null)
        {
            World.Log.Warning($"SceneManager >>> no scene list entry for {scene}");
            return;
        }
        var entry = scenes[index];
        var path = string.Format(TransitionPathFormat, animationType);
        var template = World.Resources.LoadTemplate(path);
        if (template is null)
        {
            World.Log.Warning("SceneManager >>> no transition template at " + path);
            return;
        }

        if (IsLoading)
        {
            m_changeRoutine?.Stop();
            sceneTransition?.Cancel();
            sceneTransition = null;
        }
        m_sceneDisplayed = sceneDisplayed;
        m_loadedCallback = loadedCallback;
        int token = ++m_changeToken;
        m_changeRoutine = StartRoutine(ChangeSceneRoutine(token, scene, entry, template));
    }

    private IEnumerator ChangeSceneRoutine(int token, SceneType scene, SceneDataObject entry, Template template)
    {
        IsLoading = true;
        World.Clock.TimeScale = 1f;
        World.Game().Boot.DisposeOfCurrentSceneData();

        var screen = World.Instantiate(template);
        screen.DontDestroyOnLoad();
        var transition = screen.GetComponent<SceneTransition>();
        if (transition is null)
        {
            World.Log.Warning("SceneManager >>> the transition template has no SceneTransition: " + template.Path);
            screen.Destroy();
            IsLoading = false;
            yield break;
        }
        sceneTransition = transition;
        transition.SetCanvasCamera();
        transition.PlayAnimation();

        var op = World.LoadSceneAsync(entry.sceneName);
        while (!op.IsDone)
        {
            transition.SetProgressValue(op.Progress * 0.3f, LoadingText);
            yield return null;
        }

        currentScene = scene;
        transition.SetCanvasCamera();
        World.Game().Boot.ClearPopups();
        World.Resources.UnloadUnused();

        GC.Collect();
        World.Game().Boot.InitializeCurrentSceneData();
        transition.SetProgressValue(0.5f, LoadingText);
        OnSceneLoaded?.Invoke(currentScene);
        if (token != m_changeToken) yield break;
        transition.StartTransition(entry.initializeMethods, () => Completed(token, transition));
    }

    private void Completed(int token, SceneTransition transition)
    {
        if (token != m_changeToken || transition.IsCancelled) return;
        var displayed = m_sceneDisplayed;
        m_sceneDisplayed = null;
        displayed?.Invoke();
        transition.EndAnimation(() =>
        {
            if (token != m_changeToken || transition.IsCancelled) return;
            transition.SceneLoaded();
            transition.DestroyObject();
            if (sceneTransition == transition) sceneTransition = null;
            var loaded = m_loadedCallback;
            m_loadedCallback = null;
            loaded?.Invoke();
            IsLoading = false;
        });
    }
}
