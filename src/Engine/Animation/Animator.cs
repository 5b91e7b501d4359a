namespace Kestrel.Engine;

/// <summary>A named animation state: procedural motion described by code, with a length, looping,
/// events at normalized times and enter/update/exit hooks.</summary>
public sealed class AnimState
{
    private readonly List<(float time, Action<Animator> action)> m_events = new();

    public string Name { get; }
    /// <summary>Seconds for one play of the state.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; set; } = 1f;
    public Action<Animator>? Enter { get; set; }
    /// <summary>Called every frame with the normalized time (0 at start, 1 after one play; keeps growing).</summary>
    public Action<Animator, float>? Updated { get; set; }
    public Action<Animator>? Exit { get; set; }
    internal IReadOnlyList<(float time, Action<Animator> action)> Events => m_events;

    public AnimState(string name, float length, bool loop = false)
    {
        Name = name; Length = length <= 0 ? 0.0001f : length; Loop = loop;
    }

    /// <summary>Runs <paramref name="action"/> when the state passes <paramref name="normalizedTime"/> (each loop for looping states).</summary>
    public AnimState AddEvent(float normalizedTime, Action<Animator> action)
    {
        m_events.Add((normalizedTime, action));
        m_events.Sort((a, b) => a.time.CompareTo(b.time));
        return this;
    }
}

public enum AnimatorUpdateMode { Scaled, Unscaled }

/// <summary>Plays named states; one state at a time.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimState> m_states = new();
    private readonly Dictionary<string, float> m_floats = new();
    private readonly Dictionary<string, bool> m_bools = new();
    private readonly HashSet<string> m_triggers = new();
    private AnimState? m_current;
    private float m_time;        // seconds in the current state
    private float m_prevNorm;

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }
    public AnimState? CurrentState => m_current;
    public string? CurrentStateName => m_current?.Name;
    /// <summary>Normalized time of the current state: 0 at start, 1 after one play; keeps growing past 1.</summary>
    public float NormalizedTime => m_current is null ? 0 : m_time / m_current.Length;
    /// <summary>Position within the current play, 0..1 (clamped at 1 for states that do not loop).</summary>
    public float Phase
    {
        get
        {
            if (m_current is null) return 0;
            float n = NormalizedTime;
            return m_current.Loop ? n - MathF.Floor(n) : MathF.Min(1f, n);
        }
    }
    public float StateSeconds => m_time;
    public IEnumerable<string> StateNames => m_states.Keys;

    public Animator AddState(AnimState state) { m_states[state.Name] = state; return this; }
    public AnimState? GetState(string name) => m_states.GetValueOrDefault(name);
    public bool HasState(string name) => m_states.ContainsKey(name);
    public bool IsPlaying(string name) => m_current?.Name == name;

    /// <summary>Plays the state from its start (also when it is already playing). Unknown names log a warning.</summary>
    public bool Play(string name)
    {
        if (!m_states.TryGetValue(name, out var s))
        {
            World.Log.Warning($"Animator on '{GameObject.Name}' has no state '{name}'");
            return false;
        }
        var old = m_current;
        if (old is not null) old.Exit?.Invoke(this);
        m_current = s;
        m_time = 0;
        m_prevNorm = -1e-6f;
        s.Enter?.Invoke(this);
        return true;
    }

    public void SetFloat(string name, float v) => m_floats[name] = v;
    public float GetFloat(string name) => m_floats.GetValueOrDefault(name);
    public void SetBool(string name, bool v) => m_bools[name] = v;
    public bool GetBool(string name) => m_bools.GetValueOrDefault(name);
    public void SetTrigger(string name) => m_triggers.Add(name);
    public void ResetTrigger(string name) => m_triggers.Remove(name);
    /// <summary>True once per trigger set.</summary>
    public bool ConsumeTrigger(string name) => m_triggers.Remove(name);

    internal void Advance()
    {
        var s = m_current;
        if (s is null) return;
        float dt = UpdateMode == AnimatorUpdateMode.Unscaled ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        AdvanceBy(dt * Speed * s.Speed);
    }

    /// <summary>Moves the current state on by <paramref name="seconds"/>, firing the events it passes.</summary>
    public void AdvanceBy(float seconds)
    {
        var s = m_current;
        if (s is null) return;
        m_time += seconds;
        float now = m_time / s.Length;
        float prev = m_prevNorm;
        m_prevNorm = now;
        var events = s.Events;
        if (events.Count > 0)
        {
            if (s.Loop)
            {
                int firstCycle = (int)MathF.Floor(MathF.Max(prev, 0));
                int lastCycle = (int)MathF.Floor(now);
                for (int cycle = firstCycle; cycle <= lastCycle && m_current == s; cycle++)
                    for (int i = 0; i < events.Count && m_current == s; i++)
                    {
                        float at = cycle + events[i].time;
                        if (at > prev && at <= now) events[i].action(this);
                    }
            }
            else
            {
                for (int i = 0; i < events.Count && m_current == s; i++)
                {
                    float at = events[i].time;
                    if (at > prev && at <= now) events[i].action(this);
                }
            }
        }
        if (m_current == s) s.Updated?.Invoke(this, now);
    }
}
