/*
 * Boots the whole game on the repository's assets and works its options, language and quit popups
 * by calling their click handlers. Boot runs the start-up until the main screen is open, and Open
 * then shows a popup and waits until it accepts presses. The store and device are created outside
 * the host, so a test can boot a second game on them to imitate a restart, or change the device
 * while the game runs. Results are read from the managers, the store, the device, the log and the
 * drawn texts.
 */
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game.Tests.WholeGame;

/// <summary>The options, language and quit popups in the whole game on the shipped data and texts.</summary>
public sealed class OptionsInTheGameTests : IDisposable
{
    private readonly HeadlessHost m_host;
    /// <summary>
    /// Held by the fixture rather than the host, so that saved settings outlive one game and can be
    /// given to the next.
    /// </summary>
    private readonly MemoryStoreBackend m_store = new();
    private readonly FakeDevice m_device = new() { SystemLanguage = "en-US" };

    /// <summary>
    /// The store and device come from field initializers, which run before this body, so they are
    /// ready for Boot.
    /// </summary>
    public OptionsInTheGameTests() => m_host = Boot(m_store, m_device);

    /// <summary>
    /// Starts a game and returns it with the main screen open; the caller owns the host and must
    /// dispose it. Passing a store that was used before makes this a restart with saved settings.
    /// </summary>
    private static HeadlessHost Boot(MemoryStoreBackend store, FakeDevice device, int width = 540, int height = 960)
    {
        var host = new HeadlessHost(width, height, store, device, assetRoot: RepoPaths.AssetRoot);
        GameApp.Run(host.World);
        // Reaching the scene and opening the main screen are separate stages, each with its own
        // limit of 600 frames and its own message, so a failure tells which one got stuck.
        Assert.True(host.RunUntil(() => host.World.ActiveScene.Name == "Game", 600), "the boot never reached the main scene");
        Assert.True(host.RunUntil(() => UIManager.Instance.Status == GAMESTATUS.MAIN, 600), "the main screen never opened");
        host.RunFrames(10);
        return host;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// These properties look things up through m_host's world, so they keep pointing at the first
    /// game when a test has booted another one.
    /// </summary>
    private UIManager Manager => UIManager.In(m_host.World);
    private UIOptionPopup Options => Manager.optionPopup;
    private SoundManager Sound => SoundManager.In(m_host.World);

    /// <summary>
    /// Waiting for CanPress and not just for IsShown matters, since the click handlers are called
    /// straight afterwards.
    /// </summary>
    private void Open(UIPopupWindow popup)
    {
        popup.Show();
        Assert.True(m_host.RunUntil(() => popup.CanPress, 120), $"{popup.Name} did not open");
    }

    [Fact]
    public void Every_switch_takes_effect_at_once_and_is_kept_across_a_restart()
    {
        Open(Options);
        Assert.Same(Options.EnabledSprite, Options.SoundImage.Sprite);
        Options.OnClickSound();
        Options.OnClickVibration();
        Options.OnClickPush();
        // The single sound switch governs three separate mutes: music, environment and effects.
        Assert.True(Sound.BGMMute && Sound.ENVMute && Sound.SFXMute);
        Assert.False(Sound.Vibrate);
        Assert.False(UIOptionPopup.PushIn(m_host.World));
        Assert.All(new[] { Options.SoundImage, Options.VibrationImage, Options.PushImage }, i => Assert.Same(Options.DisabledSprite, i.Sprite));
        m_host.Step();

        // The first game is still alive here; the second shares only its store and device, so the
        // settings below must have come from what was saved.
        using var again = Boot(m_store, m_device);
        var sound = SoundManager.In(again.World);
        Assert.True(sound.BGMMute && sound.ENVMute && sound.SFXMute);
        Assert.False(sound.Vibrate);
        // The fallback passed is 1, so reading 0 proves that the switched-off value was really
        // written.
        Assert.Equal(0, again.World.Store.GetInt(UIOptionPopup.PushKey, 1));
        var options = UIManager.In(again.World).optionPopup;
        options.Show();
        // Checked directly after Show with no frame in between, so Show has to set the switch
        // pictures itself.
        Assert.Same(options.DisabledSprite, options.SoundImage.Sprite);
        Assert.Same(options.DisabledSprite, options.PushImage.Sprite);
    }

    [Fact]
    public void With_only_the_music_muted_one_press_of_the_sound_switch_unmutes_all_three()
    {
        // A mixed state counts as muted: the press turns the sound on everywhere instead of muting
        // the two channels that were still on.
        Sound.BGMMute = true;
        Open(Options);
        Options.OnClickSound();
        Assert.False(Sound.BGMMute || Sound.ENVMute || Sound.SFXMute);
        // Mute settings are stored as the text of a boolean, so the saved form is the word and not
        // a number.
        Assert.Equal("False", m_host.World.Store.GetString(SoundManager.SfxMuteKey));
    }

    /// <summary>
    /// A stage counts once it is reached: 4 cleared stages unlock only the first achievement, while
    /// 5 also unlocks the one for stage 5. With none cleared, nothing is unlocked.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(4, new[] { 1 })]
    [InlineData(5, new[] { 1, 5 })]
    [InlineData(50, new[] { 1, 5, 10, 30, 50 })]
    public void The_achievements_view_unlocks_the_stages_reached_and_shows_them(int cleared, int[] unlocked)
    {
        UserManager.In(m_host.World).LastClearStage = cleared;
        Open(Options);
        Options.OnClickAchievementsButton();
        Assert.True(Options.IsAchievementsViewShown);
        var local = LocalAchievements.Of(m_host.World);
        var thresholds = LocalAchievements.Thresholds;
        // Walks through the full list of thresholds, so achievements that must stay locked are
        // checked as well as the unlocked ones, both in the stored state and on the badge.
        for (int i = 0; i < thresholds.Count; i++)
        {
            bool on = unlocked.Contains(thresholds[i].stage);
            Assert.Equal(on, local.IsUnlocked(thresholds[i].id));
            Assert.Same(on ? OptionIcons.Unlocked : OptionIcons.Locked, Options.AchievementBadges[i].Sprite);
        }
        // Reported in ascending order, the highest last.
        var reports = m_host.World.Log.Recent.Select(e => e.text).Where(t => t.StartsWith("achievement unlocked: ", StringComparison.Ordinal)).ToArray();
        // The comparison is sensitive to order and length, so it also catches an achievement
        // reported twice or one reported too early.
        Assert.Equal(unlocked.Select(s => "achievement unlocked: achievement_level_" + s), reports);
        m_host.RunFrames(2);
        Assert.Contains("Clear stage 50", m_host.Screen.AllText());
    }

    /// <summary>
    /// Korean and Japanese have pages of their own; French stands for the languages without one,
    /// which get the general pages.
    /// </summary>
    [Theory]
    [InlineData("ko-KR", GameServiceLinks.DefaultTermsKo, GameServiceLinks.DefaultPrivacyKo)]
    [InlineData("ja-JP", GameServiceLinks.DefaultTermsJa, GameServiceLinks.DefaultPrivacyJa)]
    [InlineData("fr-FR", GameServiceLinks.DefaultTerms, GameServiceLinks.DefaultPrivacy)]
    public void Terms_and_privacy_open_the_page_of_the_language_and_more_games_the_store(string system, string terms, string privacy)
    {
        // The fixture's game started in English, so each case boots another one whose device has
        // the wanted language from the beginning.
        using var host = Boot(new MemoryStoreBackend(), new FakeDevice { SystemLanguage = system });
        var device = (FakeDevice)host.World.Device;
        var options = UIManager.In(host.World).optionPopup;
        options.Show();
        Assert.True(host.RunUntil(() => options.CanPress, 120));
        options.OnClickTerms();
        options.OnClickPrivacy();
        options.OnClickMoregames();
        Assert.Equal(new[] { terms, privacy, GameServiceLinks.DefaultStore }, device.OpenedUrls);
    }

    /// <summary>
    /// A rejected value is dropped without an exception and the default address stays in force.
    /// This goes for the store link and the language links alike, and a proper web address is
    /// accepted afterwards.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    public void A_link_setting_that_is_not_a_web_address_keeps_the_default(string url)
    {
        var links = GameServiceLinks.Of(m_host.World);
        links.Store = url;
        links.TermsKo = url;
        Assert.Equal(GameServiceLinks.DefaultStore, links.Store);
        Assert.Equal(GameServiceLinks.DefaultTermsKo, links.TermsKo);
        links.Store = "https://shop.example/petforge";
        Assert.Equal("https://shop.example/petforge", links.Store);
    }

    [Fact]
    public void The_version_text_shows_the_application_version()
    {
        // Set after the game has booted, so the popup can't be showing a version that was read
        // during start-up.
        m_device.AppVersion = "2.3.4";
        Open(Options);
        Assert.Equal("ver. 2.3.4", Options.VersionText.Value);
    }

    /// <summary>
    /// Runs once in a portrait and once in a landscape window, each with a fresh store so that no
    /// saved language interferes.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Switching_to_each_language_redraws_the_whole_screen_in_it_and_its_font(int width, int height)
    {
        using var host = Boot(new MemoryStoreBackend(), new FakeDevice { SystemLanguage = "en-US" }, width, height);
        var manager = UIManager.In(host.World);
        manager.optionPopup.Show();
        Assert.True(host.RunUntil(() => manager.optionPopup.CanPress, 120));
        manager.optionPopup.OnClickLanguage();
        var popup = manager.languagePopup;
        Assert.True(host.RunUntil(() => popup.CanPress, 120));
        var bag = TextServices.StringBagOf(host.World)!;
        // One popup stays open through the whole loop, so each language has to replace the texts
        // and fonts left by the one before it.
        foreach (var language in SupportLanguages.All.Reverse())
        {
            popup.ChangeLanguage(language);
            // Gives the change time to reach the screen; the checks below examine drawn texts, not
            // just the settings.
            host.RunFrames(2);
            Assert.Equal(language, bag.CurrentSupportedLanguage);
            Assert.Equal((int)language, host.World.Store.GetInt(StringBagStorage.m_kLanguageString));
            // The tutorial's sheet follows the pick, and has the language's own text.
            Assert.Equal(LocalizationManager.CodeFor(language), LocalizationManager.Language);
            Assert.Equal(LocalizationManager.Dictionary[LocalizationManager.CodeFor(language)]["message.tutorial.autobutton"],
                LocalizationManager.Localize("message.tutorial.autobutton"));
            var font = FontChanger.FontFor(host.World, language);
            // Only texts that name the object they were drawn from can be traced back to its
            // components. The check that some exist keeps the loop below from passing on an empty
            // screen.
            var drawn = host.Screen.Texts.Where(t => t.Source is not null).ToArray();
            Assert.NotEmpty(drawn);
            foreach (var t in drawn)
            {
                Assert.DoesNotContain(StringBagStorage.NotFoundText, t.Text);
                var go = t.Source!;
                // Texts whose key is not in the bag are left out, as there is nothing to compare
                // them with.
                if (go.GetComponent<UILocalizedText>() is { } localized && bag.HasKey(localized.Key))
                    Assert.Equal(bag.GetString(localized.Key), go.GetComponent<Text>()!.Value);
                // The font is compared only on objects that carry a FontChanger, and by path, so
                // two font objects for the same file count as equal.
                if (go.GetComponent<FontChanger>() is not null)
                    Assert.Equal(font!.Path, go.GetComponent<Text>()!.Font!.Path);
            }
            // The current language's button is the one marked.
            for (int i = 0; i < popup.ButtonBackgrounds.Count; i++)
                Assert.Same(i + 1 == (int)language ? popup.SelectedSprite : popup.UnselectedSprite, popup.ButtonBackgrounds[i].Sprite);
        }
    }

    [Fact]
    public void Choosing_the_current_language_changes_nothing_but_plays_the_touch_sound()
    {
        var popup = Manager.languagePopup;
        Open(popup);
        int changes = 0;
        StringBagStorage.AddLanguageListener(m_host.World, _ => changes++);
        // Earlier clicks or popups may already have played this sound, so the test compares with a
        // count taken beforehand.
        int touches = m_host.Audio.Plays.Count(p => p.Clip == "touch");
        m_host.RunSeconds(0.2f);
        // The device's system language is en-US and nothing was saved, so English is already
        // current and the listener must stay silent.
        popup.ChangeLanguage(SupportLanguage.kEnglish);
        Assert.Equal(0, changes);
        Assert.Equal(touches + 1, m_host.Audio.Plays.Count(p => p.Clip == "touch"));
    }

    [Fact]
    public void Closing_the_language_popup_goes_back_to_the_options()
    {
        Open(Options);
        Options.OnClickLanguage();
        // The options hide at once, without a close animation to wait for, when the language popup
        // is opened from them.
        Assert.False(Options.IsShown);
        var popup = Manager.languagePopup;
        Assert.True(m_host.RunUntil(() => popup.CanPress, 120));
        popup.OnClickCloseButton();
        Assert.True(m_host.RunUntil(() => !popup.IsShown, 120));
        // The options are back by the time the language popup has hidden, without any further call
        // from the test.
        Assert.True(Options.IsShown);
    }

    [Fact]
    public void Quitting_stores_the_play_time_and_asks_the_application_to_quit()
    {
        var quit = Manager.quitGamePopup;
        Open(quit);
        // Moves the clock on after the boot, so a play time saved during start-up would not match
        // the one expected at quitting.
        m_device.Advance(TimeSpan.FromMinutes(5));
        quit.OnClickQuitGameButton();
        Assert.True(m_host.World.QuitRequested);
        // The time is stored as its tick count in decimal text, not as a formatted date.
        Assert.Equal(m_device.Now.Ticks.ToString(), m_host.World.Store.GetString(UserManager.LastPlayTimeKey));
    }

    [Theory]
    [InlineData(1, 1, 3, 7)]   // the offline reward, three mornings, seven evenings
    [InlineData(0, 0, 0, 0)]   // notifications switched off
    public void Quitting_schedules_the_reminders_of_the_gifts_when_the_player_allows_them(int push, int offline, int mornings, int evenings)
    {
        var service = new MemoryNotificationService();
        Platform.UseNotifications(m_host.World, service);
        // Written after the boot but before quitting, so the permission has to be looked up no
        // earlier than that.
        m_host.World.Store.SetInt(GameReminders.PushKey, push);
        var quit = Manager.quitGamePopup;
        Open(quit);
        quit.OnClickQuitGameButton();
        Assert.True(m_host.World.QuitRequested);
        // Counts the scheduled notifications whose title is the text of one of the given keys.
        // Evenings need two keys, because the weekday and weekend reminders have different titles
        // but together make up the seven.
        int Titled(params string[] keys) =>
            service.Scheduled.Count(n => keys.Any(k => n.notification.Title == TextServices.StringBag!.GetString(k)));
        Assert.Equal(offline, Titled("push.offlinetitle"));
        Assert.Equal(mornings, Titled("push.dailytitle"));
        Assert.Equal(evenings, Titled("push.evening.title", "push.weekend.title"));
        // The groups must add up to everything scheduled, 1 + 3 + 7 = 11 when allowed, so a
        // reminder with an unexpected title would make this fail.
        Assert.Equal(offline + mornings + evenings, service.Scheduled.Count);
    }
}
