using System.Collections;
using System.Diagnostics;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>The sound table: the index of every clip. The markers and <c>Count</c> have no clip.</summary>
public enum AudioClipType
{
    BGM_Start = 0,
    hud = 1,
    battle = 2,
    SFX_Start = 3,
    newmonster = 4,
    appear = 5,
    open = 6,
    close = 7,
    spawn = 8,
    touch = 9,
    touchpet = 10,
    levelup = 11,
    upgrade = 12,
    clear = 13,
    fail = 14,
    hit = 15,
    critical = 16,
    merge = 17,
    equipcell = 18,
    equip = 19,
    Count = 20,
}

/// <summary>One clip as the synthesizer made it: 16-bit mono samples.</summary>
public sealed record RenderedClip(AudioClipType Type, short[] Samples, int Rate, bool Loops, TimeSpan RenderTime)
{
    public string Name => Type.ToString();
    public float Seconds => Samples.Length / (float)Rate;
}

/// <summary>
/// Renders every clip of the table once per process, on a background thread. The samples are the
/// same for every world (they depend on nothing but the designs), so the worlds of one process share
/// them; each world makes its own clips of them on its own audio device.
/// </summary>
public static class ClipRendering
{
    private static readonly Lazy<Job> s_job = new(() => new Job(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The process's rendering, started on first use.</summary>
    public static Job Shared => s_job.Value;

    /// <summary>Renders every clip now, on this thread (the sound tool, benchmarks, tests).</summary>
    public static RenderedClip[] RenderAll()
    {
        var list = new List<RenderedClip>();
        for (int i = 0; i < (int)AudioClipType.Count; i++)
            if (RenderOne((AudioClipType)i) is { } clip) list.Add(clip);
        return list.ToArray();
    }

    /// <summary>The clip of one entry, or none for the markers.</summary>
    public static RenderedClip? RenderOne(AudioClipType type)
    {
        var watch = Stopwatch.StartNew();
        var buffer = ClipDesigns.Render(type);
        if (buffer is null) return null;
        var samples = buffer.ToPcm16();
        return new RenderedClip(type, samples, buffer.Rate, ClipDesigns.Loops(type), watch.Elapsed);
    }

    /// <summary>A rendering running in the background, with its progress.</summary>
    public sealed class Job
    {
        private readonly RenderedClip?[] m_clips = new RenderedClip?[(int)AudioClipType.Count];
        private int m_done;
        private readonly Task m_task;

        internal Job()
        {
            m_task = Task.Run(() =>
            {
                for (int i = 0; i < m_clips.Length; i++)
                {
                    m_clips[i] = RenderOne((AudioClipType)i);
                    Interlocked.Increment(ref m_done);
                }
            });
        }

        /// <summary>Entries rendered so far, from 0 to 1.</summary>
        public float Progress => Volatile.Read(ref m_done) / (float)m_clips.Length;

        public bool IsCompleted => m_task.IsCompleted;

        /// <summary>Waits for the rendering to end; a fault in it is thrown here.</summary>
        public void Wait() => m_task.GetAwaiter().GetResult();

        /// <summary>The rendered clip of an entry (after <see cref="Wait"/>); none for the markers.</summary>
        public RenderedClip? Get(AudioClipType type) => m_clips[(int)type];
    }
}

/// <summary>
/// The clip table of a world: one clip per <see cref="AudioClipType"/> entry, made from the clip of
/// the same name. Empty until <see cref="LoadAudioClips"/> has filled it.
/// </summary>
public sealed class AudioClipBox : TMonoSingleton<AudioClipBox>
{
    /// <summary>Seconds of game time the boot's logo lasts: past this the loading waits for the rendering
    /// instead of looking again each frame (it is long done on a real machine; a test's fast frames wait here).</summary>
    public const float LogoSeconds = 1.9f;

    private AudioClip?[]? m_audioClips;
    private int m_defaultAudioClipsLastIndex;

    public int DefaultAudioClipsLastIndex => m_defaultAudioClipsLastIndex;

    /// <summary>True once the table is filled.</summary>
    public bool IsLoaded => m_audioClips is not null;

    /// <summary>Starts loading the table; <paramref name="taskDone"/> hears the progress while the clips are
    /// being made (false and the part done) and then, once, true and 1 one frame after the table is filled.</summary>
    public void LoadAudioClips(Action<bool, float>? taskDone)
    {
        StopRoutine("LoadAudioClips");
        StartRoutine(Load(taskDone), "LoadAudioClips");
    }

    private IEnumerator Load(Action<bool, float>? taskDone)
    {
        var job = ClipRendering.Shared;
        double until = World.Clock.UnscaledTimeD + LogoSeconds;
        while (!job.IsCompleted && World.Clock.UnscaledTimeD < until)
        {
            taskDone?.Invoke(false, job.Progress);
            yield return null;
        }
        m_defaultAudioClipsLastIndex = (int)AudioClipType.Count;
        var table = new AudioClip?[(int)AudioClipType.Count];
        try
        {
            job.Wait();
            for (int i = 0; i < table.Length; i++)
                if (job.Get((AudioClipType)i) is { } r)
                    table[i] = World.Audio.CreateClip(r.Name, r.Samples, r.Rate);
        }
        catch (Exception e)
        {
            // A game without its sounds still plays: the entries stay empty and the effects are skipped.
            World.Log.Warning("sound clips could not be made: " + e.Message);
        }
        m_audioClips = table;
        yield return null;
        taskDone?.Invoke(true, 1f);
    }

    /// <summary>The clip of an entry; none while the table is empty, for an entry without a clip, or past the table.</summary>
    public AudioClip? GetAudioClip(AudioClipType type)
    {
        var table = m_audioClips;
        int i = (int)type;
        return table is null || i < 0 || i >= table.Length ? null : table[i];
    }

    /// <summary>Forgets the table (the clips are made again by the next load).</summary>
    public void ResetSceneAudioClips() => m_audioClips = null;
}
