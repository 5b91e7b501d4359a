/*
 * Boots the complete game headless for each test and checks sound at the recording audio device,
 * where the clips really start, pause and change volume. The constructor brings the world to the
 * main screen; a test then presses buttons, opens popups or feeds the back key, and compares what
 * the device logged before and after. The sound manager knows which voices belong to a channel and
 * the device knows which clip sounds on a voice, so the tests join the two by voice id. Tests
 * share nothing, because xUnit builds a new instance, and so a new host, for each case.
 */
using Kestrel.Engine;

namespace Kestrel.Game.Tests.WholeGame;

/// <summary>The whole game on a recording audio device: which clip plays on which channel for what the player does.</summary>
public sealed class SoundInTheGameTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public SoundInTheGameTests()
    {
        // A save past the tutorial: a step running would keep the back key and the popups idle.
        var store = new MemoryStoreBackend();
        foreach (var key in TutorialManager.StepKeys) store.Data[key] = StoredValue.OfInt(1);
        m_host = new HeadlessHost(store: store, device: new FakeDevice { SystemLanguage = "en-US" }, assetRoot: RepoPaths.AssetRoot);
        GameApp.Run(m_host.World);
        // The scene is awaited before UIManager.Instance is first read, and the status only after
        // that; each wait gives up after 600 frames.
        Assert.True(m_host.RunUntil(() => m_host.World.ActiveScene.Name == "Game", 600), "the boot never reached the main scene");
        Assert.True(m_host.RunUntil(() => UIManager.Instance.Status == GAMESTATUS.MAIN, 600), "the main screen never opened");
        m_host.RunFrames(10);
    }

    public void Dispose() => m_host.Dispose();

    private SoundManager Sound => SoundManager.In(m_host.World);
    private NullAudioBackend Device => m_host.Audio;

    /// <summary>The clips sounding now on a channel's voices.</summary>
    private string[] On(SoundPlayer channel)
    {
        // Only playing voices are kept, so a paused voice counts as silent even though it still
        // holds its clip.
        var voices = channel.Voices.Where(v => v.IsPlaying).Select(v => v.VoiceId).ToHashSet();
        // Two voices on the same clip give one entry, and the names come back in ordinal order, so
        // expected arrays must be written sorted.
        return Device.Sounding().Where(s => voices.Contains(s.Voice)).Select(s => s.Clip).Distinct().OrderBy(c => c, StringComparer.Ordinal).ToArray();
    }

    [Fact]
    public void The_meadow_plays_its_music_and_a_summon_plays_the_button_and_the_pop_as_effects()
    {
        Assert.Equal(new[] { "hud" }, On(Sound.BGMPlayer));
        // Single also fails if the music was started twice during the boot.
        Assert.True(Device.Plays.Single(p => p.Clip == "hud").Loop);
        Assert.Empty(On(Sound.ENVPlayer));

        var user = UserManager.Instance;
        user.PurchaseAnimalCount = 3;
        int vibrations = Sound.VibrationCount;
        UIManager.Instance.uiMain.OnClickPurchaseAnimalButton();
        // No frame runs between the press and this check, so both effects must already sound when
        // the click handler returns.
        Assert.Equal(new[] { "spawn", "touch" }, On(Sound.SFXPlayer));
        Assert.Equal(vibrations + 1, Sound.VibrationCount);
        Assert.Equal(new[] { "hud" }, On(Sound.BGMPlayer));
    }

    [Fact]
    public void The_back_key_on_the_meadow_opens_the_quit_popup_with_its_sound_and_a_second_closes_it()
    {
        var quit = UIManager.Instance.quitGamePopup;
        int opens = Device.Plays.Count(p => p.Clip == "open");
        // BackHeld is a state, not an event: it is raised for one step and lowered for the next,
        // so that the second press begins from a released key.
        m_host.World.Input.Feed.BackHeld = true;
        m_host.Step();
        m_host.World.Input.Feed.BackHeld = false;
        m_host.Step();
        Assert.True(quit.IsShown);
        Assert.Equal(opens + 1, Device.Plays.Count(p => p.Clip == "open"));
        // The popup can be shown before it accepts input, so the second press waits for CanPress.
        Assert.True(m_host.RunUntil(() => quit.CanPress, 120));
        m_host.RunSeconds(0.3f);

        m_host.World.Input.Feed.BackHeld = true;
        m_host.Step();
        m_host.World.Input.Feed.BackHeld = false;
        Assert.True(m_host.RunUntil(() => !quit.IsShown, 120), "the second back key did not close the quit popup");
        Assert.Contains("touch", Device.Plays.Select(p => p.Clip));
        // Closing plays the open clip too, hence two more than at the start: one for each press.
        Assert.Equal(opens + 2, Device.Plays.Count(p => p.Clip == "open"));
    }

    [Fact]
    public void Muting_in_the_options_silences_every_channel_at_once()
    {
        var options = UIManager.Instance.optionPopup;
        options.Show();
        Assert.True(m_host.RunUntil(() => options.CanPress, 120));
        options.OnClickSound();
        Assert.True(Sound.BGMMute && Sound.SFXMute && Sound.ENVMute);
        int music = Sound.BGMPlayer.Voices[0].VoiceId;
        // A missing voice would give null and fail here, so muting must keep the music voice and
        // set its volume to zero.
        Assert.Equal(0f, Device.VolumeOf(music));
        options.OnClickSound();
        Assert.Equal(SoundManager.MusicVolume, Device.VolumeOf(music) ?? 0f, 3);
        Assert.False(Sound.BGMMute || Sound.SFXMute || Sound.ENVMute);
    }

    /// <summary>What the player does, the effect it starts and where the music is afterwards.</summary>
    public static TheoryData<string, string?, string, bool> Actions => new()
    {
        // action, effect started, music on the music voice, music sounding
        { "a stage battle starts", null, "battle", true },
        { "the level-up popup", "levelup", "hud", false },
        { "a stage clear", "clear", "hud", false },
        { "a stage failed", "fail", "hud", false },
        { "a new pet", "newmonster", "hud", false },
        { "the main screen comes back", null, "hud", true },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_action_plays_its_effect_and_leaves_the_music_as_it_should(string action, string? effect, string music, bool sounding)
    {
        var m = UIManager.Instance;
        // The log runs from the boot; its length now marks where this action's own plays begin.
        int before = Device.Plays.Count;
        switch (action)
        {
            case "a stage battle starts": m.uiGame.dungeonType = DUNGEON_TYPE.NORMAL; m.uiGame.SetGameUI(); break;
            case "the level-up popup": m.levelupPopup.SetPopup(null); break;
            case "a stage clear": m.clearPopup.SetResultPopup(UIResultPopup.ResultType.CLEAR, 1, null); break;
            case "a stage failed": m.failPopup.SetResultPopup(UIResultPopup.ResultType.FAIL, 1, null); break;
            case "a new pet": m.uiMain.SummonPet(2, false); break;
            // The battle comes first so that its music replaces hud; otherwise the music left from
            // the boot would pass without SetMain doing anything.
            case "the main screen comes back":
                m.uiGame.dungeonType = DUNGEON_TYPE.NORMAL;
                m.uiGame.SetGameUI();
                m.uiMain.SetMain();
                break;
        }
        m_host.RunFrames(3);
        // Looping plays are left out so that a change of music is not taken for an effect.
        var started = Device.Plays.Skip(before).Where(p => !p.Loop).Select(p => p.Clip).ToArray();
        if (effect is not null)
        {
            Assert.Contains(effect, started);
            Assert.Contains(effect, On(Sound.SFXPlayer));
        }
        // Silenced music is paused, not stopped: after the level-up popup the voice still holds
        // hud, IsPlaying is false and the device reports it paused.
        var voice = Sound.BGMPlayer.Voices[0];
        Assert.Equal(music, voice.Clip?.Name);
        Assert.Equal(sounding, voice.IsPlaying);
        Assert.Equal(!sounding, Device.IsPaused(voice.VoiceId));
    }
}
