using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>An effect that was started: when (UTC) and which clip.</summary>
public readonly record struct AudioClipPlayingData(DateTime utcTime, AudioClip clip);

/// <summary>
/// All the game's sound: three channels, music (BGM, one voice), ambience (ENV, one voice) and effects
/// (SFX, ten voices to start with), each on its own object; the saved volumes and mutes of the three;
/// and the vibration setting. The same effect does not start again within 100 ms.
/// <para>The rest of the game reaches it as the world's <see cref="ISound"/>: effects and music by
/// their clip names.</para>
/// </summary>
public sealed class SoundManager : TMonoSingleton<SoundManager>, ISound
{
    public const string BgmVolumeKey = "bgmvolume", BgmMuteKey = "bgmmute";
    public const string EnvVolumeKey = "envvolume", EnvMuteKey = "envmute";
    public const string SfxVolumeKey = "sfxvolume", SfxMuteKey = "sfxmute";
    public const string VibrateKey = "vibrate";
    public const string BgmKey = "BGM", EnvKey = "ENV";

    /// <summary>How many of the latest effects the duplicate check remembers.</summary>
    public const int m_saveLastestPlayingAudioDataCount = 3;
    /// <summary>The shortest time after which one effect clip may start again.</summary>
    public const double m_allowDuplicationPlayingMilliseconds = 100.0;
    /// <summary>Volume of the music as the game plays it.</summary>
    public const float MusicVolume = 0.7f;
    public const float bgmVolume = 1.0f;

    private SoundPlayer m_bgmPlayer = null!;
    private SoundPlayer m_envPlayer = null!;
    private SoundPlayer m_sfxPlayer = null!;
    private bool m_vibrate = true;
    // The latest effects, oldest first, in a fixed ring: playing an effect allocates nothing.
    private readonly AudioClipPlayingData[] m_lastestPlaying = new AudioClipPlayingData[m_saveLastestPlayingAudioDataCount];
    private int m_lastestCount, m_lastestFirst;

    public SoundPlayer BGMPlayer => m_bgmPlayer;
    public SoundPlayer ENVPlayer => m_envPlayer;
    public SoundPlayer SFXPlayer => m_sfxPlayer;

    /// <summary>Vibrations asked for while vibration was on (a desktop has nothing to vibrate).</summary>
    public int VibrationCount { get; private set; }

    public override void Initialize()
    {
        m_bgmPlayer = Channel("BGMPlayer");
        m_envPlayer = Channel("ENVPlayer");
        m_sfxPlayer = Channel("SFXPlayer");
        Reset();
    }

    private SoundPlayer Channel(string name) => new GameObject(World, name, Transform).AddComponent<SoundPlayer>();

    /// <summary>Empties the clip table, forgets the latest effects, sets the voices up again and restores
    /// the saved volumes, mutes and vibration (each written back at once).</summary>
    public void Reset()
    {
        if (AudioClipBox.ExistsIn(World)) AudioClipBox.In(World).ResetSceneAudioClips();
        m_lastestCount = 0;
        m_lastestFirst = 0;
        m_bgmPlayer.Initialize(1, true);
        m_envPlayer.Initialize(1, true);
        m_sfxPlayer.StopAll();
        m_sfxPlayer.Initialize(10, false);
        var store = World.Store;
        BGMVolume = store.GetFloat(BgmVolumeKey, 1f);
        ENVVolume = store.GetFloat(EnvVolumeKey, 1f);
        SFXVolume = store.GetFloat(SfxVolumeKey, 1f);
        BGMMute = ReadBool(BgmMuteKey, false);
        ENVMute = ReadBool(EnvMuteKey, false);
        SFXMute = ReadBool(SfxMuteKey, false);
        Vibrate = ReadBool(VibrateKey, true);
    }

    /// <summary>A stored flag is true only when its text is exactly "True".</summary>
    private bool ReadBool(string key, bool defaultValue) =>
        World.Store.HasKey(key) ? World.Store.GetString(key, "") == "True" : defaultValue;

    private void WriteBool(string key, bool value) => World.Store.SetString(key, value ? "True" : "False");

    // ---- Settings ---------------------------------------------------------------------------

    public float BGMVolume
    {
        get => m_bgmPlayer.Volume;
        set { World.Store.SetFloat(BgmVolumeKey, Clamp(value)); m_bgmPlayer.Volume = Clamp(value); }
    }

    public float ENVVolume
    {
        get => m_envPlayer.Volume;
        set { World.Store.SetFloat(EnvVolumeKey, Clamp(value)); m_envPlayer.Volume = Clamp(value); }
    }

    public float SFXVolume
    {
        get => m_sfxPlayer.Volume;
        set { World.Store.SetFloat(SfxVolumeKey, Clamp(value)); m_sfxPlayer.Volume = Clamp(value); }
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    public bool BGMMute
    {
        get => m_bgmPlayer.Mute;
        set { WriteBool(BgmMuteKey, value); m_bgmPlayer.Mute = value; }
    }

    public bool ENVMute
    {
        get => m_envPlayer.Mute;
        set { WriteBool(EnvMuteKey, value); m_envPlayer.Mute = value; }
    }

    public bool SFXMute
    {
        get => m_sfxPlayer.Mute;
        set { WriteBool(SfxMuteKey, value); m_sfxPlayer.Mute = value; }
    }

    public bool Vibrate
    {
        get => m_vibrate;
        set { WriteBool(VibrateKey, value); m_vibrate = value; }
    }

    // ---- Music and ambience -----------------------------------------------------------------

    public void PlayBGM(AudioClip? clip, float pitch = 1f, float volume = -1f, bool loop = true, bool reset = false, float delay = 0f) =>
        m_bgmPlayer.Play(clip, BgmKey, pitch, volume, loop, reset, delay);
    public bool StopBGM() => m_bgmPlayer.Stop(BgmKey);
    public bool PauseBGM() => m_bgmPlayer.Pause(BgmKey);
    public bool UnPauseBGM() => m_bgmPlayer.UnPause(BgmKey);
    public bool SetPropertyBGM(float pitch, float volume, bool loop) => m_bgmPlayer.SetProperty(BgmKey, pitch, volume, loop);

    public void PlayENV(AudioClip? clip, float pitch = 1f, float volume = -1f, bool loop = true, bool reset = false, float delay = 0f) =>
        m_envPlayer.Play(clip, EnvKey, pitch, volume, loop, reset, delay);
    public bool StopENV() => m_envPlayer.Stop(EnvKey);
    public bool PauseENV() => m_envPlayer.Pause(EnvKey);
    public bool UnPauseENV() => m_envPlayer.UnPause(EnvKey);
    public bool SetPropertyENV(float pitch, float volume, bool loop) => m_envPlayer.SetProperty(EnvKey, pitch, volume, loop);

    // ---- Effects ----------------------------------------------------------------------------

    /// <summary>Plays an effect, unless the same clip started less than 100 ms ago (UTC).</summary>
    public void PlaySFX(AudioClip? clip, string? key = null, float pitch = 1f, float volume = -1f, bool loop = false, float delay = 0f)
    {
        if (clip is null) return;
        var now = World.Device.UtcNow;
        for (int i = m_lastestCount - 1; i >= 0; i--)
        {
            var e = m_lastestPlaying[(m_lastestFirst + i) % m_lastestPlaying.Length];
            if (e.clip == clip && (now - e.utcTime).TotalMilliseconds < m_allowDuplicationPlayingMilliseconds) return;
        }
        m_sfxPlayer.Play(clip, key, pitch, volume, loop, true, delay);
        if (m_lastestCount < m_lastestPlaying.Length)
            m_lastestPlaying[(m_lastestFirst + m_lastestCount++) % m_lastestPlaying.Length] = new AudioClipPlayingData(now, clip);
        else
        {
            m_lastestPlaying[m_lastestFirst] = new AudioClipPlayingData(now, clip);
            m_lastestFirst = (m_lastestFirst + 1) % m_lastestPlaying.Length;
        }
    }

    /// <summary>The effects the duplicate check remembers, oldest first.</summary>
    public IEnumerable<AudioClipPlayingData> LastestPlaying
    {
        get
        {
            for (int i = 0; i < m_lastestCount; i++) yield return m_lastestPlaying[(m_lastestFirst + i) % m_lastestPlaying.Length];
        }
    }

    public void StopAllSFX() => m_sfxPlayer.StopAll();
    public bool StopSFX(string key) => m_sfxPlayer.Stop(key);
    public bool SetPropertySFX(string key, float pitch, float volume, bool loop) => m_sfxPlayer.SetProperty(key, pitch, volume, loop);
    public void PauseSFX() => m_sfxPlayer.PauseAllRegistered();
    public void UnPauseSFX() => m_sfxPlayer.UnPauseAllRegistered();
    public bool PauseSFX(string key) => m_sfxPlayer.Pause(key);
    public bool UnPauseSFX(string key) => m_sfxPlayer.UnPause(key);
    public void SetSFXSoundSpeed(float speed) => m_sfxPlayer.SetPitchAll(speed);

    // ---- Vibration --------------------------------------------------------------------------

    /// <summary>Vibrates for <paramref name="milliseconds"/> when vibration is on; a desktop has no motor,
    /// so the request is only counted.</summary>
    public void PlayVibrate(int milliseconds)
    {
        if (!m_vibrate || milliseconds <= 0) return;
        VibrationCount++;
    }

    // ---- The world's sound service ----------------------------------------------------------

    private static readonly Dictionary<string, AudioClipType> s_byName = BuildNames();

    private static Dictionary<string, AudioClipType> BuildNames()
    {
        var map = new Dictionary<string, AudioClipType>(StringComparer.Ordinal);
        foreach (var t in Enum.GetValues<AudioClipType>()) map[t.ToString()] = t;
        return map;
    }

    /// <summary>The clip of a table entry's name ("touch"); none for an unknown name or an empty entry.</summary>
    public AudioClip? ClipNamed(string name) =>
        s_byName.TryGetValue(name, out var t) && AudioClipBox.ExistsIn(World) ? AudioClipBox.In(World).GetAudioClip(t) : null;

    /// <summary>Effects by name, as the game plays them: the equipment merge starts 0.3 s late and the
    /// knight's change of equipment plays ten times louder (at full volume in practice).</summary>
    public void PlaySound(string clip)
    {
        var c = ClipNamed(clip);
        switch (clip)
        {
            case "merge": PlaySFX(c, null, 1f, -1f, false, 0.3f); break;
            case "equip": PlaySFX(c, null, 1f, 10f, false, 0f); break;
            default: PlaySFX(c); break;
        }
    }

    /// <summary>Music by name: looping, at 0.7 of the channel volume; the music already playing goes on.</summary>
    public void PlayMusic(string clip) => PlayBGM(ClipNamed(clip), 1f, MusicVolume, true, false, 0f);
    public void PauseMusic() => PauseBGM();
    public void ResumeMusic() => UnPauseBGM();
    void ISound.Vibrate(int milliseconds) => PlayVibrate(milliseconds);
}

/// <summary>The device's vibration, gated by the sound manager's setting.</summary>
public static class Vibration
{
    public static void PlayVibrate(int milliseconds)
    {
        if (SoundManager.Exists) SoundManager.Instance.PlayVibrate(milliseconds);
    }
}
