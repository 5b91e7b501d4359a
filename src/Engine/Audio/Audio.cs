namespace Kestrel.Engine;

/// <summary>A sound clip known to the audio backend.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float Length { get; }
    /// <summary>The backend's own handle.</summary>
    public object? Handle { get; }
    public AudioClip(string name, float length, object? handle = null) { Name = name; Length = length; Handle = handle; }
    public override string ToString() => Name;
}

/// <summary>What the host's audio device offers. Every call must be safe when the device is missing.</summary>
public interface IAudioBackend
{
    bool Available { get; }
    /// <summary>Makes a clip from mono 16-bit samples.</summary>
    AudioClip CreateClip(string name, short[] samples, int sampleRate);
    AudioClip? LoadClip(string path);
    /// <summary>Starts a voice playing; returns its id (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    bool IsPlaying(int voice);
    /// <summary>Called once per frame by the host (streams, finished voices).</summary>
    void Update();
}

/// <summary>No device: everything succeeds silently. Keeps a record of what would have played (for tests):
/// every start with its volume, pitch and loop, and each voice's volume now. With <see cref="Record"/> off
/// (benchmarks) it keeps no record and a steady game allocates nothing here.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>One voice started: its id, clip, the volume and pitch it started with, and whether it loops.</summary>
    public readonly record struct PlayRecord(int Voice, string Clip, float Volume, float Pitch, bool Loop);

    private struct VoiceState
    {
        public AudioClip Clip;
        public double EndsAt;
        public bool Loop, Paused;
        public float Volume, Pitch;
    }

    /// <summary>Past this many voices, the ones that have ended are forgotten.</summary>
    private const int PruneAbove = 256;

    private int m_next;
    private readonly Dictionary<int, VoiceState> m_voices = new();
    private readonly List<int> m_ended = new();
    public List<string> Played { get; } = new();
    public List<PlayRecord> Plays { get; } = new();
    /// <summary>Whether <see cref="Played"/> and <see cref="Plays"/> are kept.</summary>
    public bool Record { get; set; } = true;
    public bool Available => false;
    public double Now { get; set; }

    public AudioClip CreateClip(string name, short[] samples, int sampleRate) =>
        new(name, sampleRate <= 0 ? 0 : samples.Length / (float)sampleRate);
    public AudioClip? LoadClip(string path) => null;
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++m_next;
        if (Record)
        {
            Played.Add(clip.Name);
            Plays.Add(new PlayRecord(id, clip.Name, volume, pitch, loop));
        }
        if (m_voices.Count > PruneAbove) Prune();
        m_voices[id] = new VoiceState { Clip = clip, EndsAt = Now + clip.Length / MathF.Max(pitch, 0.01f), Loop = loop, Volume = volume, Pitch = pitch };
        return id;
    }

    private void Prune()
    {
        m_ended.Clear();
        foreach (var (id, v) in m_voices) if (!v.Loop && v.EndsAt <= Now) m_ended.Add(id);
        foreach (var id in m_ended) m_voices.Remove(id);
    }

    public void Stop(int voice) => m_voices.Remove(voice);
    public void Pause(int voice) { if (m_voices.TryGetValue(voice, out var v)) { v.Paused = true; m_voices[voice] = v; } }
    public void Resume(int voice) { if (m_voices.TryGetValue(voice, out var v)) { v.Paused = false; m_voices[voice] = v; } }
    public void SetVolume(int voice, float volume) { if (m_voices.TryGetValue(voice, out var v)) { v.Volume = volume; m_voices[voice] = v; } }
    public void SetPitch(int voice, float pitch) { if (m_voices.TryGetValue(voice, out var v)) { v.Pitch = pitch; m_voices[voice] = v; } }
    public bool IsPlaying(int voice) => m_voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || v.EndsAt > Now);
    public void Update() { }

    /// <summary>The volume a voice sounds at now; none when it was stopped (or never started).</summary>
    public float? VolumeOf(int voice) => m_voices.TryGetValue(voice, out var v) ? v.Volume : null;
    /// <summary>True while a voice is paused.</summary>
    public bool IsPaused(int voice) => m_voices.TryGetValue(voice, out var v) && v.Paused;
    /// <summary>The voices that are sounding now (not paused, not ended), with their clips.</summary>
    public IEnumerable<(int Voice, string Clip)> Sounding() =>
        m_voices.Where(p => IsPlaying(p.Key)).Select(p => (p.Key, p.Value.Clip.Name));
}

/// <summary>
/// A voice on an object: clip, volume, pitch, loop, mute, delayed play, pause, resume, stop.
/// </summary>
public sealed class AudioSource : Component
{
    private int m_voice;
    private float m_volume = 1f, m_pitch = 1f;
    private bool m_mute;
    private double m_playAt = -1;
    private bool m_paused;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => m_volume;
        set { m_volume = Math.Clamp(value, 0f, 1f); if (m_voice != 0) World.Audio.SetVolume(m_voice, EffectiveVolume); }
    }

    public float Pitch
    {
        get => m_pitch;
        set { m_pitch = value; if (m_voice != 0) World.Audio.SetPitch(m_voice, value); }
    }

    public bool Mute
    {
        get => m_mute;
        set { m_mute = value; if (m_voice != 0) World.Audio.SetVolume(m_voice, EffectiveVolume); }
    }

    private float EffectiveVolume => m_mute ? 0f : m_volume;

    public bool IsPlaying => m_voice != 0 && !m_paused && World.Audio.IsPlaying(m_voice);
    /// <summary>The backend's id of the sound this voice plays (0: none).</summary>
    public int VoiceId => m_voice;
    /// <summary>A delayed play is waiting.</summary>
    public bool IsScheduled => m_playAt >= 0;

    protected internal override void Start() { if (PlayOnAwake) Play(); }

    public void Play()
    {
        StopVoice();
        m_playAt = -1;
        if (Clip is null) return;
        m_voice = World.Audio.Play(Clip, EffectiveVolume, m_pitch, Loop);
        m_paused = false;
    }

    /// <summary>Plays a clip once on top of whatever this voice plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!m_mute) World.Audio.Play(clip, m_volume * volumeScale, m_pitch, false);
    }

    /// <summary>Plays after <paramref name="seconds"/> of real time.</summary>
    public void PlayDelayed(float seconds)
    {
        StopVoice();
        m_playAt = World.Clock.UnscaledTimeD + Math.Max(0, seconds);
    }

    public void Stop() { m_playAt = -1; StopVoice(); }

    public void Pause()
    {
        if (m_voice == 0 || m_paused) return;
        World.Audio.Pause(m_voice);
        m_paused = true;
    }

    public void Resume()
    {
        if (m_voice == 0 || !m_paused) return;
        World.Audio.Resume(m_voice);
        m_paused = false;
    }

    private void StopVoice()
    {
        if (m_voice != 0) World.Audio.Stop(m_voice);
        m_voice = 0;
        m_paused = false;
    }

    protected internal override void Update()
    {
        if (m_playAt >= 0 && World.Clock.UnscaledTimeD >= m_playAt) Play();
    }

    protected internal override void OnDestroy() => Stop();
}
