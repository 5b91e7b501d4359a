using System.Collections;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Turns the device's back key into one shared back-pressed event (at most once every 0.2 s while
/// held, never during a scene change or while the waiting indicator is up) and fans out the
/// application's pause and resume to registered listeners.
/// </summary>
public sealed class SystemManager : TMonoSingleton<SystemManager>
{
    /// <summary>Seconds between two back events while the key stays down.</summary>
    public const float BackKeyRepeatSeconds = 0.2f;

    private bool m_useESCKey = true;
    private List<Action<bool>> m_onApplicationPauseCallback = new();
    private List<Action> m_onUpdatePauseCallback = new();
    private List<Action> m_onUpdateResumeCallback = new();
    private World? m_subscribedWorld;

    public event Action? OnBackPressedCallback;

    /// <summary>When false the back key is ignored.</summary>
    public bool UseESCKey
    {
        get => m_useESCKey;
        set => m_useESCKey = value;
    }

    /// <summary>True while the game time is stopped.</summary>
    public bool IsPaused => World.Clock.TimeScale == 0f;

    public override void Initialize()
    {
        m_onApplicationPauseCallback = new List<Action<bool>>();
        m_onUpdatePauseCallback = new List<Action>();
        m_onUpdateResumeCallback = new List<Action>();
        m_subscribedWorld = World;
        World.ApplicationPause += OnApplicationPause;
        StartRoutine(BackKeyRoutine(), "BackKey");
    }

    protected override void OnDestroy()
    {
        if (m_subscribedWorld is not null) m_subscribedWorld.ApplicationPause -= OnApplicationPause;
        m_subscribedWorld = null;
    }

    private IEnumerator BackKeyRoutine()
    {
        var repeat = TimeSpan.FromSeconds(BackKeyRepeatSeconds);
        var next = World.Device.UtcNow;
        while (true)
        {
            var now = World.Device.UtcNow;
            if (now >= next && World.Input.BackHeld)
            {
                if (!SceneManager.Instance.IsLoading && !World.Game().Screens.IsWaitingIndicatorShown && m_useESCKey)
                    OnBackPressedCallback?.Invoke();
                next = now + repeat;
            }
            yield return null;
        }
    }

    public void SetOnApplicationPauseCallback(Action<bool> callback) => AddOnce(m_onApplicationPauseCallback, callback);
    public void SetOnUpdatePauseCallback(Action callback) => AddOnce(m_onUpdatePauseCallback, callback);
    public void SetOnUpdateResumeCallback(Action callback) => AddOnce(m_onUpdateResumeCallback, callback);

    private static void AddOnce<TDelegate>(List<TDelegate> list, TDelegate callback) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!list.Contains(callback)) list.Add(callback);
    }

    private void OnApplicationPause(bool paused)
    {
        World.Log.Line(paused ? "go to Background" : "go to Foreground");
        var list = m_onApplicationPauseCallback;
        for (int i = 0; i < list.Count; i++) list[i](paused);
    }

    public void Pause()
    {
        var list = m_onUpdatePauseCallback;
        for (int i = 0; i < list.Count; i++) list[i]();
    }

    public void Resume()
    {
        var list = m_onUpdateResumeCallback;
        for (int i = 0; i < list.Count; i++) list[i]();
    }

    public void Quit() { }
}
