using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrel.Engine;
using Raylib_cs;

namespace Kestrel.Desktop;

/// <summary>
/// Sound through raylib's audio device. One-shot voices play a clip's sound or one of its aliases
/// (aliases share the samples, so a clip can overlap itself); looping voices stream the clip so
/// that the loop has no gap. Without an audio device it says so once and stays silent, answering
/// like <see cref="NullAudioBackend"/>.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Voices of one clip that may sound at once; the oldest is cut for a new one past this.</summary>
    public const int MaxVoicesPerClip = 12;

    private sealed class ClipData
    {
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public string? File;          // for loops streamed from the file
        public nint Wav;             // for loops of clips made from samples (kept for the clip's life)
        public int WavLength;
    }

    private sealed class Voice
    {
        public int Id;
        public ClipData Clip = null!;
        public int Slot;              // 0 = the sound, i = alias i-1; -1 for a stream
        public Music Music;
        public bool Paused;
    }

    private readonly NullAudioBackend? m_silent;
    private readonly List<ClipData> m_clips = new();
    private readonly Dictionary<int, Voice> m_voices = new();
    private readonly List<int> m_finished = new();
    // Voices are reused: a battle starts many short sounds a second and the frame allocates nothing for them.
    private readonly Stack<Voice> m_spare = new();
    private int m_next;

    public RaylibAudio(Action<string>? warn = null)
    {
        QuietAlsa();
        // raylib's own lines about a missing device would repeat the one warning below. (Quiet on this thread
        // only: the window may be opening on another meanwhile.)
        RaylibLog.During(TraceLogLevel.None, Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady())
        {
            (warn ?? (m => Console.Error.WriteLine("warning: " + m)))("no audio device: running silently");
            m_silent = new NullAudioBackend();
        }
    }

    public bool Available => m_silent is null;

    public AudioClip CreateClip(string name, short[] samples, int sampleRate)
    {
        if (m_silent is not null || samples.Length == 0 || sampleRate <= 0)
            return m_silent?.CreateClip(name, samples, sampleRate) ?? new AudioClip(name, 0);
        Sound sound;
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var data = new ClipData { Sound = sound };
        (data.Wav, data.WavLength) = WavFile(samples, sampleRate);
        m_clips.Add(data);
        return new AudioClip(name, samples.Length / (float)sampleRate, data);
    }

    public AudioClip? LoadClip(string path)
    {
        if (m_silent is not null) return m_silent.LoadClip(path);
        if (!File.Exists(path)) return null;
        var sound = Raylib.LoadSound(path);
        if (!Raylib.IsSoundValid(sound)) return null;
        var data = new ClipData { Sound = sound, File = path };
        m_clips.Add(data);
        float length = sound.Stream.SampleRate > 0 ? sound.FrameCount / (float)sound.Stream.SampleRate : 0;
        return new AudioClip(Path.GetFileNameWithoutExtension(path), length, data);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (m_silent is not null) return m_silent.Play(clip, volume, pitch, loop);
        if (clip.Handle is not ClipData data) return 0;
        var v = m_spare.Count > 0 ? m_spare.Pop() : new Voice();
        v.Id = ++m_next;
        v.Clip = data;
        v.Paused = false;
        v.Music = default;
        if (loop)
        {
            v.Slot = -1;
            v.Music = data.File is not null ? Raylib.LoadMusicStream(data.File) : StreamFromMemory(data);
            if (!Raylib.IsMusicValid(v.Music)) { m_spare.Push(v); return 0; }
            v.Music.Looping = true;
            Raylib.SetMusicVolume(v.Music, Math.Clamp(volume, 0f, 1f));
            Raylib.SetMusicPitch(v.Music, ClampPitch(pitch));
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            v.Slot = FreeSlot(data);
            var s = SoundOf(data, v.Slot);
            Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
            Raylib.SetSoundPitch(s, ClampPitch(pitch));
            Raylib.PlaySound(s);
        }
        m_voices[v.Id] = v;
        return v.Id;
    }

    /// <summary>The lowest slot of the clip that no voice is using (its alias is made on first use),
    /// or the oldest voice's slot when all are busy.</summary>
    private int FreeSlot(ClipData data)
    {
        Span<bool> used = stackalloc bool[MaxVoicesPerClip];
        Voice? oldest = null;
        foreach (var v in m_voices.Values)
        {
            if (v.Clip != data || v.Slot < 0) continue;
            used[v.Slot] = true;
            if (oldest is null || v.Id < oldest.Id) oldest = v;
        }
        for (int i = 0; i < MaxVoicesPerClip; i++)
            if (!used[i]) return i;
        Stop(oldest!.Id);
        return oldest.Slot;
    }

    private static Sound SoundOf(ClipData data, int slot)
    {
        if (slot == 0) return data.Sound;
        while (data.Aliases.Count < slot) data.Aliases.Add(Raylib.LoadSoundAlias(data.Sound));
        return data.Aliases[slot - 1];
    }

    private static Music StreamFromMemory(ClipData data)
    {
        fixed (byte* type = ".wav\0"u8) return Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data.Wav, data.WavLength);
    }

    private static float ClampPitch(float pitch) => Math.Clamp(pitch, 0.05f, 8f);

    public void Stop(int voice)
    {
        if (m_silent is not null) { m_silent.Stop(voice); return; }
        if (!m_voices.Remove(voice, out var v)) return;
        if (v.Slot < 0) { Raylib.StopMusicStream(v.Music); Raylib.UnloadMusicStream(v.Music); }
        else Raylib.StopSound(SoundOf(v.Clip, v.Slot));
        m_spare.Push(v);
    }

    public void Pause(int voice)
    {
        if (m_silent is not null) { m_silent.Pause(voice); return; }
        if (!m_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.Slot < 0) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(SoundOf(v.Clip, v.Slot));
    }

    public void Resume(int voice)
    {
        if (m_silent is not null) { m_silent.Resume(voice); return; }
        if (!m_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Slot < 0) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(SoundOf(v.Clip, v.Slot));
    }

    public void SetVolume(int voice, float volume)
    {
        if (m_silent is not null) { m_silent.SetVolume(voice, volume); return; }
        if (!m_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.Slot < 0) Raylib.SetMusicVolume(v.Music, volume); else Raylib.SetSoundVolume(SoundOf(v.Clip, v.Slot), volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (m_silent is not null) { m_silent.SetPitch(voice, pitch); return; }
        if (!m_voices.TryGetValue(voice, out var v)) return;
        if (v.Slot < 0) Raylib.SetMusicPitch(v.Music, ClampPitch(pitch)); else Raylib.SetSoundPitch(SoundOf(v.Clip, v.Slot), ClampPitch(pitch));
    }

    public bool IsPlaying(int voice)
    {
        if (m_silent is not null) return m_silent.IsPlaying(voice);
        return m_voices.TryGetValue(voice, out var v) && !v.Paused && Sounding(v);
    }

    private static bool Sounding(Voice v) => v.Slot < 0 ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(SoundOf(v.Clip, v.Slot));

    /// <summary>Feeds the streams and forgets voices that have finished.</summary>
    public void Update()
    {
        if (m_silent is not null) { m_silent.Update(); return; }
        m_finished.Clear();
        foreach (var v in m_voices.Values)
        {
            if (v.Slot < 0) Raylib.UpdateMusicStream(v.Music);
            else if (!v.Paused && !Raylib.IsSoundPlaying(SoundOf(v.Clip, v.Slot))) m_finished.Add(v.Id);
        }
        foreach (var id in m_finished)
            if (m_voices.Remove(id, out var done)) m_spare.Push(done);
    }

    /// <summary>Lets the silent fallback's voices end with time (its clock only moves when told).</summary>
    public void AdvanceSilentClock(double seconds)
    {
        if (m_silent is not null) m_silent.Now += seconds;
    }

    public void Dispose()
    {
        if (m_silent is not null) return;
        foreach (var id in m_voices.Keys.ToArray()) Stop(id);
        foreach (var c in m_clips)
        {
            foreach (var a in c.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(c.Sound);
            if (c.Wav != 0) NativeMemory.Free((void*)c.Wav);
        }
        m_clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>A mono 16-bit WAV file of the samples in unmanaged memory (a stream reads it while it plays).</summary>
    private static (nint, int) WavFile(short[] samples, int rate)
    {
        int dataBytes = samples.Length * 2, total = 44 + dataBytes;
        var p = (byte*)NativeMemory.Alloc((nuint)total);
        var span = new Span<byte>(p, total);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], total - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);          // format chunk size
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);           // integer samples
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);    // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);           // bytes per frame
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);          // bits per sample
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], samples[i]);
        return ((nint)p, total);
    }

    // ALSA prints its own errors when no sound card exists; the one warning above says it all.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint fmt) { }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
