/*
 * Plays effects and music through the sound manager on a headless host and reads the results from
 * the audio backend's record of plays, its voice volumes and the saved settings. Every test begins
 * with Start, which makes the manager, loads the clip table and returns only after loading has
 * completed exactly once. Time moves only when a test steps or runs the host, so the duplicate
 * window and delayed effects can be checked precisely. The restart test calls Start a second time
 * on the same store, which is how settings pass from one world to the next.
 */
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.Services;

/// <summary>The sound manager on a recording audio device: channels, voices, the duplicate rule, saved settings.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost m_host;
    /// <summary>
    /// Held separately from the host so that a second host can be started on the same saved data.
    /// </summary>
    private readonly MemoryStoreBackend m_store;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case begins with an empty store; the
    /// private constructor keeps hold of that store while also handing it to the host.
    /// </summary>
    public SoundManagerTests() : this(new MemoryStoreBackend()) { }

    private SoundManagerTests(MemoryStoreBackend store)
    {
        m_store = store;
        m_host = Start(store);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>A world with the sound manager made and the clip table loaded, as the boot leaves it.</summary>
    private static HeadlessHost Start(MemoryStoreBackend store, Action<KeyValueStore>? before = null)
    {
        var host = new HeadlessHost(store: store);
        // Runs ahead of SoundManager.Create so that settings seeded by a test are already stored
        // when the manager is made.
        before?.Invoke(host.World.Store);
        var sound = SoundManager.Create(host.World);
        bool done = false;
        int doneCalls = 0;
        // Progress reports with d false are ignored. The completing report must carry a progress
        // of 1, and it is counted so that a second completion can be noticed.
        AudioClipBox.In(host.World).LoadAudioClips((d, p) => { if (d) { done = true; doneCalls++; Assert.Equal(1f, p); } });
        Assert.True(host.RunUntil(() => done, 400), "the clips never loaded");
        // These extra frames give a repeated completion the chance to arrive before the count is
        // checked.
        host.RunFrames(2);
        Assert.Equal(1, doneCalls);
        Assert.NotNull(sound);
        return host;
    }

    private World World => m_host.World;
    private SoundManager Sound => SoundManager.In(World);
    private NullAudioBackend Device => m_host.Audio;
    /// <summary>
    /// Only for real entries: a marker has no clip, and the null would be passed on despite the
    /// exclamation mark.
    /// </summary>
    private AudioClip Clip(AudioClipType t) => AudioClipBox.In(World).GetAudioClip(t)!;
    /// <summary>
    /// Counts recorded starts, not voices sounding now, so an effect that has already ended still
    /// counts.
    /// </summary>
    private int Starts(string clip) => Device.Plays.Count(p => p.Clip == clip);

    [Fact]
    public void The_table_has_a_clip_for_every_entry_but_the_markers()
    {
        var box = AudioClipBox.In(World);
        Assert.Equal(20, box.DefaultAudioClipsLastIndex);
        foreach (var t in Enum.GetValues<AudioClipType>())
        {
            bool marker = t is AudioClipType.BGM_Start or AudioClipType.SFX_Start or AudioClipType.Count;
            Assert.True(marker == (box.GetAudioClip(t) is null), $"{t}: {(marker ? "a marker with a clip" : "no clip")}");
        }
        Assert.Equal("touch", box.GetAudioClip(AudioClipType.touch)!.Name);
        // Kept last, because it empties the entries that the checks above look up.
        box.ResetSceneAudioClips();
        Assert.Null(box.GetAudioClip(AudioClipType.touch));
    }

    [Fact]
    public void The_channels_start_with_their_voices_and_an_eleventh_busy_effect_grows_the_effect_channel()
    {
        Assert.Equal(new[] { "BGMPlayer", "ENVPlayer", "SFXPlayer" },
            new[] { Sound.BGMPlayer, Sound.ENVPlayer, Sound.SFXPlayer }.Select(p => p.GameObject.Name));
        Assert.Single(Sound.BGMPlayer.Voices);
        Assert.Single(Sound.ENVPlayer.Voices);
        Assert.Equal(10, Sound.SFXPlayer.Voices.Count);

        // Eleven long effects, each a different clip so that the duplicate rule stays out of it.
        var clips = new[] { AudioClipType.newmonster, AudioClipType.appear, AudioClipType.levelup, AudioClipType.clear, AudioClipType.fail,
            AudioClipType.merge, AudioClipType.upgrade, AudioClipType.critical, AudioClipType.equip, AudioClipType.touchpet, AudioClipType.open };
        // No time passes between these calls, so the first ten effects still hold all ten voices
        // when the eleventh asks for one.
        foreach (var c in clips) Sound.PlaySFX(Clip(c));
        Assert.Equal(11, Sound.SFXPlayer.Voices.Count);
        Assert.All(Sound.SFXPlayer.Voices, v => Assert.True(v.IsPlaying));

        // The channel never shrinks while it runs; a reset brings it back to ten.
        m_host.RunSeconds(2.5f);
        Assert.Equal(11, Sound.SFXPlayer.Voices.Count);
        Sound.Reset();
        Assert.Equal(10, Sound.SFXPlayer.Voices.Count);
    }

    [Fact]
    public void The_same_effect_within_100_ms_plays_once_and_again_after()
    {
        Sound.PlaySound("spawn");
        // Fixes a frame at 50 ms, so that one step falls inside the 100 ms window and three steps
        // fall outside it.
        m_host.FrameSeconds = 0.05f;
        m_host.Step();                       // 50 ms later: refused
        Sound.PlaySound("spawn");
        Assert.Equal(1, Starts("spawn"));
        m_host.Step();
        m_host.Step();                       // 150 ms after the first: plays
        Sound.PlaySound("spawn");
        Assert.Equal(2, Starts("spawn"));

        // Another clip is not held back by it.
        Sound.PlaySound("touch");
        Assert.Equal(1, Starts("touch"));
    }

    [Fact]
    public void The_duplicate_check_remembers_only_the_three_latest_effects()
    {
        // All four start in the same frame. The fourth, hit, pushes out touch, the oldest, and
        // leaves open, spawn and hit in order of play.
        foreach (var name in new[] { "touch", "open", "spawn", "hit" }) Sound.PlaySound(name);
        Assert.Equal(new[] { "open", "spawn", "hit" }, Sound.LastestPlaying.Select(e => e.clip.Name));
        // Starting touch again pushes out open and leaves spawn, hit and touch, which is why hit
        // is still refused on the next call.
        Sound.PlaySound("touch");            // forgotten: starts again at once
        Sound.PlaySound("hit");              // still remembered: refused
        Assert.Equal(2, Starts("touch"));
        Assert.Equal(1, Starts("hit"));
    }

    [Fact]
    public void Music_plays_looping_at_its_volume_and_the_same_music_goes_on_from_where_it_is()
    {
        Sound.PlayMusic("hud");
        var voice = Sound.BGMPlayer.Voices[0];
        var play = Assert.Single(Device.Plays);
        Assert.Equal(("hud", 0.7f, true), (play.Clip, play.Volume, play.Loop));
        m_host.RunSeconds(1f);
        Sound.PlayMusic("hud");
        // Still one recorded start after the second request, so the track was neither restarted
        // nor given another voice.
        Assert.Single(Device.Plays);
        Assert.True(voice.IsPlaying);

        Assert.True(Sound.PauseBGM());
        Assert.True(Device.IsPaused(voice.VoiceId));
        Assert.True(Sound.UnPauseBGM());
        Assert.False(Device.IsPaused(voice.VoiceId));

        Sound.PlayMusic("battle");           // another track replaces it on the one music voice
        Assert.Equal(("battle", true), (Device.Plays[^1].Clip, Device.Plays[^1].Loop));
        // Plays keeps the history, while Sounding gives what is heard now; only the latter proves
        // that hud stopped when battle began.
        Assert.Equal(new[] { "battle" }, Device.Sounding().Select(s => s.Clip));
        Assert.True(Sound.StopBGM());
        Assert.Empty(Device.Sounding());
    }

    [Fact]
    public void Calls_for_a_key_without_a_voice_return_false()
    {
        // Nothing has been played yet, so these calls find no voice to act on and must report that
        // without throwing.
        Assert.False(Sound.StopBGM());
        Assert.False(Sound.PauseENV());
        Assert.False(Sound.SetPropertyBGM(1f, 1f, true));
        Assert.False(Sound.StopSFX("none"));
        Sound.PlaySFX(null);                 // an empty entry is skipped
        Sound.PlaySound("no such clip");
        Assert.Empty(Device.Plays);
    }

    [Fact]
    public void Volumes_and_mutes_apply_at_once_and_are_kept_across_a_restart()
    {
        Sound.PlayMusic("hud");
        // The voice id is taken while the music plays, so the volume changes below can be followed
        // on that running voice without a new start.
        int music = Sound.BGMPlayer.Voices[0].VoiceId;
        Sound.SFXVolume = 0.5f;
        Sound.PlaySound("touch");
        Assert.Equal(0.5f, Device.Plays[^1].Volume);

        Sound.BGMMute = true;
        Assert.Equal(0f, Device.VolumeOf(music));
        // The store seen by the world holds the new flag at once, before any frame has run.
        Assert.Equal("True", World.Store.GetString(SoundManager.BgmMuteKey));
        Sound.BGMMute = false;
        // A channel volume replaces the music's own factor of 0.7.
        Sound.BGMVolume = 0.4f;
        Assert.Equal(0.4f, Device.VolumeOf(music));
        Sound.SFXMute = true;
        Sound.ENVVolume = 0.25f;
        Sound.Vibrate = false;
        // Without this step the second host could start on a backend that has not yet received the
        // latest settings.
        m_host.Step();                       // the frame's values reach the save

        // The first host is still alive here; the two worlds have the backend in common, so the
        // values below can only have come through the save.
        using var again = Start(m_store);
        var restarted = SoundManager.In(again.World);
        Assert.Equal((0.4f, 0.25f, 0.5f), (restarted.BGMVolume, restarted.ENVVolume, restarted.SFXVolume));
        Assert.Equal((false, false, true, false), (restarted.BGMMute, restarted.ENVMute, restarted.SFXMute, restarted.Vibrate));
        restarted.PlaySound("touch");
        // A muted effect is still started and recorded; the mute shows as a voice volume of 0, not
        // as a missing play.
        Assert.Equal(0f, again.Audio.VolumeOf(again.Audio.Plays[^1].Voice));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("true", false)]
    [InlineData("False", false)]
    [InlineData("1", false)]
    public void A_stored_flag_is_on_only_when_it_reads_True(string stored, bool on)
    {
        using var host = Start(new MemoryStoreBackend(), s => { s.SetString(SoundManager.BgmMuteKey, stored); s.SetString(SoundManager.VibrateKey, stored); });
        var sound = SoundManager.In(host.World);
        Assert.Equal(on, sound.BGMMute);
        // Vibration is on in an empty store, so false for "true" or "1" shows that an unrecognised
        // text counts as off and does not fall back to the default.
        Assert.Equal(on, sound.Vibrate);
        // Each setting is written back at once in the game's own form.
        Assert.Equal(on ? "True" : "False", host.World.Store.GetString(SoundManager.BgmMuteKey));
    }

    [Fact]
    public void Vibration_follows_the_setting()
    {
        Assert.True(Sound.Vibrate);
        Sound.PlayVibrate(10);
        Sound.Vibrate = false;
        Sound.PlayVibrate(10);
        Assert.Equal("False", World.Store.GetString(SoundManager.VibrateKey));
        // Two requests were made, one with the setting on and one with it off, and only the first
        // is counted.
        Assert.Equal(1, Sound.VibrationCount);
    }

    [Fact]
    public void The_equipment_merge_starts_late_and_the_knight_change_plays_at_full_volume()
    {
        Sound.SFXVolume = 0.5f;
        Sound.PlaySound("merge");
        // No frame has run since the request, so the delayed start must not have happened; it has
        // to come within the 0.35 seconds run next.
        Assert.Equal(0, Starts("merge"));
        m_host.RunSeconds(0.35f);
        Assert.Equal(1, Starts("merge"));
        Sound.PlaySound("equip");
        // The effect volume is 0.5 at this point, so a play at 1 shows that this clip does not
        // follow the channel setting.
        Assert.Equal(1f, Device.Plays[^1].Volume);
    }
}
