using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// One sound channel: a list of voices (the engine's <see cref="AudioSource"/>, each on a child
/// object), the voice registered under each key, the channel's volume and mute. A music channel
/// always plays on its first voice; an effect channel takes the first voice that is silent and
/// grows a voice when all are busy.
/// </summary>
public sealed class SoundPlayer : Component
{
    private List<AudioSource>? m_audioSources;
    private Dictionary<string, AudioSource>? m_audioSourceDic;
    private int m_defaultAudioSourceCount;
    private bool m_isBGM;
    private float m_volume = 1f;
    private bool m_mute;

    /// <summary>The voices, in order.</summary>
    public IReadOnlyList<AudioSource> Voices => m_audioSources ?? (IReadOnlyList<AudioSource>)Array.Empty<AudioSource>();
    public bool IsBGM => m_isBGM;
    public int DefaultVoiceCount => m_defaultAudioSourceCount;

    /// <summary>The channel volume (0 to 1); setting it sets every voice, replacing a volume factor a sound started with.</summary>
    public float Volume
    {
        get => m_volume;
        set
        {
            m_volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            foreach (var v in Voices) v.Volume = m_volume;
        }
    }

    public bool Mute
    {
        get => m_mute;
        set
        {
            m_mute = value;
            foreach (var v in Voices) v.Mute = value;
        }
    }

    /// <summary>Makes the voice list and key map (or clears the map) and brings the voices to <paramref name="voices"/>.</summary>
    public void Initialize(int voices, bool isBGM)
    {
        m_defaultAudioSourceCount = voices;
        m_isBGM = isBGM;
        m_audioSources ??= new List<AudioSource>(voices);
        if (m_audioSourceDic is null) m_audioSourceDic = new Dictionary<string, AudioSource>(StringComparer.Ordinal);
        else m_audioSourceDic.Clear();
        ResetAudioSourcesCount();
    }

    private void ResetAudioSourcesCount()
    {
        var list = m_audioSources!;
        while (list.Count < m_defaultAudioSourceCount) list.Add(NewVoice());
        while (list.Count > m_defaultAudioSourceCount)
        {
            var surplus = list[^1];
            surplus.Clip = null;
            list.RemoveAt(list.Count - 1);
            surplus.GameObject.Destroy();
        }
    }

    private AudioSource NewVoice()
    {
        var go = new GameObject(World, "Voice", Transform);
        var source = go.AddComponent<AudioSource>();
        source.Mute = m_mute;
        source.Volume = m_volume;
        return source;
    }

    /// <summary>The voice a new sound plays on (see the class summary).</summary>
    private AudioSource GetFreeAudioSource()
    {
        var list = m_audioSources!;
        if (m_isBGM) return list[0];
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v.IsPlaying || v.IsScheduled) continue;
            foreach (var pair in m_audioSourceDic!)
            {
                if (pair.Value != v) continue;
                m_audioSourceDic.Remove(pair.Key);
                break;
            }
            return v;
        }
        var made = NewVoice();
        list.Add(made);
        return made;
    }

    /// <summary>Plays <paramref name="clip"/>: with <paramref name="volume"/> -1 at the channel volume, else
    /// at the channel volume times it; a voice already playing the same clip goes on unless <paramref name="reset"/>.</summary>
    public AudioSource? Play(AudioClip? clip, string? key, float pitch, float volume, bool loop, bool reset, float delay)
    {
        if (m_audioSources is null || clip is null) return null;
        var v = GetFreeAudioSource();
        if (v.Clip != clip || reset)
        {
            v.Clip = clip;
            v.Volume = volume == -1f ? m_volume : m_volume * volume;
            v.Pitch = pitch;
            v.Loop = loop;
            if (!string.IsNullOrEmpty(key))
            {
                if (m_audioSourceDic!.Remove(key, out var old) && old != v) old.Stop();
                m_audioSourceDic[key] = v;
            }
        }
        else if (v.IsPlaying) return v;
        if (delay != 0f) v.PlayDelayed(delay);
        else v.Play();
        return v;
    }

    /// <summary>The voice registered under <paramref name="key"/>, or none.</summary>
    public AudioSource? Registered(string key) =>
        m_audioSourceDic is not null && m_audioSourceDic.TryGetValue(key, out var v) ? v : null;

    public bool Stop(string key)
    {
        if (Registered(key) is not { } v) return false;
        v.Stop();
        return true;
    }

    public bool Pause(string key)
    {
        if (Registered(key) is not { } v) return false;
        v.Pause();
        return true;
    }

    public bool UnPause(string key)
    {
        if (Registered(key) is not { } v) return false;
        v.Resume();
        return true;
    }

    public bool SetProperty(string key, float pitch, float volume, bool loop)
    {
        if (Registered(key) is not { } v) return false;
        v.Pitch = pitch;
        v.Volume = volume == -1f ? m_volume : m_volume * volume;
        v.Loop = loop;
        return true;
    }

    public void StopAll()
    {
        foreach (var v in Voices) v.Stop();
    }

    /// <summary>Pauses every registered voice that has a clip and plays.</summary>
    public void PauseAllRegistered()
    {
        if (m_audioSourceDic is null) return;
        foreach (var v in m_audioSourceDic.Values)
            if (v.Clip is not null && v.IsPlaying) v.Pause();
    }

    /// <summary>Resumes every registered voice that has a clip.</summary>
    public void UnPauseAllRegistered()
    {
        if (m_audioSourceDic is null) return;
        foreach (var v in m_audioSourceDic.Values)
            if (v.Clip is not null) v.Resume();
    }

    public void SetPitchAll(float pitch)
    {
        foreach (var v in Voices) v.Pitch = pitch;
    }
}
