using System.Collections;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// Base of the loading screens shown during a scene change. After the new scene has loaded it calls
/// the scene's initialize methods by name on the "SceneMaster" object, one after another, each with
/// <see cref="Initialize"/> as its step callback, and reports progress as it goes.
/// A screen that has been cancelled (a forced change replaced it) ignores every later call.
/// </summary>
public abstract class SceneTransition : Component
{
    public const string MasterObjectName = "SceneMaster";

    protected string[] initializeMethodNames = Array.Empty<string>();
    protected int totalCallCount;
    protected Action? InitializeCompleted;
    protected bool isAnimating;
    protected Canvas? canvas;
    private GameObject? masterObject;
    private Action<bool, float>? m_stepCallback;
    private bool m_cancelled;

    public bool IsAnimating => isAnimating;
    public int TotalCallCount => totalCallCount;
    /// <summary>True once a forced change has replaced this screen.</summary>
    public bool IsCancelled => m_cancelled;

    public GameObject? MasterObject
    {
        get
        {
            if (masterObject is null || !masterObject.IsAlive) masterObject = World.Find(MasterObjectName);
            return masterObject;
        }
    }

    protected override void Awake()
    {
        canvas ??= GetComponent<Canvas>();
    }

    public abstract void SetProgressValue(float p, string d);
    public abstract void PlayAnimation();
    public abstract void EndAnimation(Action AnimationDone);

    /// <summary>Runs the initialize methods <paramref name="names"/>, then <paramref name="completed"/>.</summary>
    public virtual void StartTransition(string[]? names, Action? completed)
    {
        if (m_cancelled) return;
        initializeMethodNames = names ?? Array.Empty<string>();
        InitializeCompleted = completed;
        totalCallCount = 0;
        if (initializeMethodNames.Length == 0 || MasterObject is null) EndInitialize();
        else Initialize(true, 1f);
    }

    /// <summary>
    /// The step callback of the initialize methods. Done: start the next method (or finish when none
    /// remains). Not done: the running method reports its own progress from 0 to 1.
    /// </summary>
    public void Initialize(bool done, float progress)
    {
        if (m_cancelled || !IsAlive) return;
        int n = initializeMethodNames.Length, c = totalCallCount;
        if (!done)
        {
            float b = (c - 1) / (float)n * 0.5f + 0.5f;
            float a = c / (float)n * 0.5f + 0.5f;
            SetProgressValue(b + (a - b) * progress, "");
            return;
        }
        if (n - c < 1)
        {
            EndInitialize();
            return;
        }
        var name = initializeMethodNames[c];
        SetProgressValue(c < 1 ? 0.5f : c / (float)n * 0.5f + 0.5f, name);
        totalCallCount = c + 1;
        var master = MasterObject;
        m_stepCallback ??= Initialize;
        if (master is null || !master.SendMessage(name, m_stepCallback))
        {
            // A misnamed method would leave the loading screen up for good: say so and go on.
            World.Log.Warning($"SceneTransition >>> no initialize method '{name}' on {MasterObjectName}");
            Initialize(true, 1f);
        }
    }

    private void EndInitialize()
    {
        SetProgressValue(1f, "");
        StartRoutine(EndInitializeRoutine(), "EndInitialize");
    }

    private IEnumerator EndInitializeRoutine()
    {
        yield return new WaitForSeconds(0.5f);
        if (m_cancelled) yield break;
        var done = InitializeCompleted;
        InitializeCompleted = null;
        done?.Invoke();
    }

    /// <summary>Points the screen's canvas at the camera that renders the screen's layer.</summary>
    public virtual void SetCanvasCamera()
    {
        if (canvas is null) return;
        canvas.WorldCamera = CommonLogic.FindCameraForLayer(GameObject.Layer);
    }

    /// <summary>Tells the new scene's master object that the change is over.</summary>
    public void SceneLoaded() => MasterObject?.SendMessage("SceneLoaded");

    public void DestroyObject() => GameObject.Destroy();

    /// <summary>Stops everything this screen was doing and destroys it; later calls do nothing.</summary>
    public void Cancel()
    {
        m_cancelled = true;
        InitializeCompleted = null;
        StopAllRoutines();
        OnCancelled();
        GameObject.Destroy();
    }

    /// <summary>Lets a screen drop callbacks it holds when cancelled.</summary>
    protected virtual void OnCancelled() { }
}
