/*
 * Builds the settings panel in code and ties its controls to settings, web pages and other views.
 * OnEnable redraws the switches, language name and version on each showing, and listens for
 * language changes until OnDisable. A switch handler leaves unless CanPress, plays the touch
 * sound, changes the setting and redraws from it, so the switch images hold no state of their own.
 * Sound and vibration live in the SoundManager, the notification choice in the world's store. The
 * achievements button reports reached stages to LocalAchievements, and the completion of the last
 * report shows a second panel that has its own animator.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The options popup: switches for the sound (music, ambience and effects together), vibration and
/// notifications; the language popup; the terms, privacy and store pages in the system browser; the
/// achievements view (a panel of its own over the options); the version.
/// <para>Open it with <see cref="Show"/> (for example from a main-screen button:
/// <c>UIManager.In(world).optionPopup.Show()</c> after the touch sound); it closes itself.</para>
/// </summary>
public sealed class UIOptionPopup : UIPopupWindow
{
    /// <summary>The save key of the notification setting: 1 when local notifications are wanted.</summary>
    public const string PushKey = "push";

    /// <summary>Root of the achievements sub-view (hidden by its own close animation).</summary>
    public GameObject AchievementsView = null!;
    /// <summary>
    /// Separate from the popup's own animation; the achievements close button checks this one
    /// instead of CanPress.
    /// </summary>
    public PopupAnimator AchievementsAnimator = null!;
    public Button AchievementsButton = null!;

    /// <summary>
    /// RefreshToggles picks the sprites of these three images; a handler changes the setting and
    /// calls it rather than touching an image.
    /// </summary>
    public Image SoundImage = null!;
    public Image VibrationImage = null!;
    public Image PushImage = null!;
    public Button SoundButton = null!;
    public Button VibrationButton = null!;
    public Button PushButton = null!;
    public Button LanguageButton = null!;
    /// <summary>
    /// The label of LanguageButton. RefreshLanguage writes it, which is why the button is built
    /// with an empty text.
    /// </summary>
    public Text LanguageText = null!;
    public Button TermsButton = null!;
    public Button PrivacyButton = null!;
    public Button MoreGamesButton = null!;
    public Text VersionText = null!;
    /// <summary>The achievement rows' badges, in the order of <see cref="LocalAchievements.Thresholds"/>.</summary>
    public readonly List<Image> AchievementBadges = new();

    public Sprite EnabledSprite = OptionIcons.SwitchOn;
    public Sprite DisabledSprite = OptionIcons.SwitchOff;

    protected override string TitleKey => "ui.popup.option";
    protected override string TitleFallback => "Settings";
    protected override Vector2 ViewSize => new(640, 780);

    /// <summary>True when local notifications are wanted (the current world's "push" is 1).</summary>
    public static bool Push => PushIn(World.Current);

    /// <summary>
    /// A save without the key reads as 1, so notifications are on until the player switches them
    /// off. Any stored value other than 1 reads as off.
    /// </summary>
    public static bool PushIn(World world) => world.Store.GetInt(PushKey, 1) == 1;

    /// <summary>
    /// Rows repeat every 88 + 12 = 100 units, so row 3 starts at 300 and ends at 388.
    /// </summary>
    private const float RowHeight = 88f, RowGap = 12f, Width = 560f;

    protected override void BuildContent(RectTransform content)
    {
        (SoundButton, SoundImage) = SwitchRow(content, 0, "SoundRow", OptionIcons.Speaker, "ui.option.sound", "Sound", OnClickSound);
        (VibrationButton, VibrationImage) = SwitchRow(content, 1, "VibrationRow", OptionIcons.Vibration, "ui.option.vibration", "Vibration", OnClickVibration);
        (PushButton, PushImage) = SwitchRow(content, 2, "PushRow", OptionIcons.Bell, "ui.option.push", "Notifications", OnClickPush);

        // Uses Row directly because its control is a button with a text, not an on/off image.
        var languageRow = Row(content, 3, "LanguageRow", OptionIcons.Globe, "ui.popup.language", "Language");
        LanguageButton = UIStyle.Button(languageRow.Transform, "LanguageButton", new Vector2(250, 76), UIButtonColor.Blue, "", OnClickLanguage);
        LanguageButton.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(250, 76), new Vector2(1f, 0.5f));
        LanguageText = UIStyle.ButtonLabel(LanguageButton)!;

        // Gives 4 * 100 + 12 = 412, just below the four rows. The second pair follows at 516: 92
        // for the button height and 12 for the gap.
        float y = 4 * (RowHeight + RowGap) + 12f;
        TermsButton = PairButton(content, "TermsButton", y, -1, UIButtonColor.Orange, "ui.option.terms", "Terms of Service", OnClickTerms);
        PrivacyButton = PairButton(content, "PrivacyButton", y, 1, UIButtonColor.Orange, "ui.option.privacy", "Privacy Policy", OnClickPrivacy);
        y += 104f;
        MoreGamesButton = PairButton(content, "MoreGamesButton", y, -1, UIButtonColor.Green, "ui.option.moregames", "More Games", OnClickMoregames);
        AchievementsButton = PairButton(content, "AchievementsButton", y, 1, UIButtonColor.Blue, "ui.option.achievements", "Achievements", OnClickAchievementsButton);

        VersionText = UIStyle.Label(content.Transform, "VersionText", "", 28f, UIPalette.TextDark.WithAlpha(0.7f));
        VersionText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(Width, 40), new Vector2(0.5f, 1f));

        BuildAchievementsView();
        // Both refreshes write to images and labels assigned above, so they have to stay after the
        // rows are built.
        RefreshToggles();
        RefreshLanguage();
    }

    private static RectTransform Row(RectTransform content, int index, string name, Sprite icon, string key, string fallback)
    {
        var row = UIStyle.Node(name, content.Transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(0, index * (RowHeight + RowGap)), new Vector2(Width, RowHeight), new Vector2(0.5f, 0f));
        var back = UIStyle.Shape(row.Transform, "Back", UIPalette.PanelFill, 26f);
        back.RectTransform.Stretch();
        back.OutlineWidth = 3f;
        back.OutlineColor = UIPalette.PanelOutline.WithAlpha(0.35f);
        var img = UIStyle.Shape(row.Transform, "Icon", Color.White);
        img.Sprite = icon;
        img.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(56, 56), new Vector2(0f, 0.5f));
        var label = UIStyle.LocalizedLabel(row.Transform, "Label", key, fallback, 36f, UIPalette.TextDark, TextAnchor.MiddleLeft);
        // The right inset of 272 keeps the text clear of the widest control, the language button,
        // which takes 250 plus its margin of 12.
        label.RectTransform.Stretch(88, 0, 272, 0);
        return row;
    }

    /// <summary>
    /// One image serves as both the press target and the picture of the state, so RefreshToggles
    /// can swap its sprite without touching the button.
    /// </summary>
    private static (Button, Image) SwitchRow(RectTransform content, int index, string name, Sprite icon, string key, string fallback, Action onClick)
    {
        var row = Row(content, index, name, icon, key, fallback);
        var sw = UIStyle.Shape(row.Transform, "Switch", Color.White, raycast: true);
        sw.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-18, 0), new Vector2(132, 68), new Vector2(1f, 0.5f));
        var button = sw.GameObject.AddComponent<Button>();
        button.TargetGraphic = sw;
        // The click handlers play the touch sound themselves, after their CanPress check, so a
        // refused press stays silent.
        button.PlaysClickSound = false;
        button.AddListener(onClick);
        return (button, sw);
    }

    /// <summary>
    /// Side is -1 for left and 1 for right. The centre lies 272 / 2 + 8 = 144 from the middle, so a
    /// pair spans 560, the same as Width, with 16 between the buttons.
    /// </summary>
    private static Button PairButton(RectTransform content, string name, float y, int side, UIButtonColor color, string key, string fallback, Action onClick)
    {
        const float w = 272f;
        var b = UIStyle.Button(content.Transform, name, new Vector2(w, 92), color, UIText.Get(key, fallback), onClick);
        b.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(side * (w * 0.5f + 8f), y), new Vector2(w, 92), new Vector2(0.5f, 0f));
        if (UIStyle.ButtonLabel(b) is { } label)
        {
            label.FontSize = 32f;
            // The text given to the button was looked up once, at build time. This component
            // receives the key and fallback so that the label can follow a later language change.
            var l = label.GameObject.AddComponent<UILocalizedText>();
            l.Key = key; l.Fallback = fallback; l.Target = label;
        }
        return b;
    }

    private void BuildAchievementsView()
    {
        // Parented to the popup itself and not to the content, so the view can cover the whole
        // options panel.
        var root = UIStyle.Node("AchievementsView", Transform).Stretch();
        // Switched off before it is filled, so it stays unseen until ShowAchievementsView turns it
        // on.
        root.GameObject.SetActive(false);
        var frame = UIStyle.Node("Frame", root.Transform).Stretch();
        // Starts fully transparent but takes raycasts, so presses beside the panel do not reach
        // the options underneath. The negative insets extend it 200 past each edge.
        var dim = UIStyle.Shape(frame.Transform, "Dim", UIPalette.Backdrop.WithAlpha(0f), raycast: true);
        dim.RectTransform.Stretch(-200, -200, -200, -200);
        var parts = BuildPanel(frame.Transform, new Vector2(600, 640), "ui.popup.achievements", "Achievements",
            OnClickAchievementsCloseButton, dim);
        AchievementsView = root.GameObject;
        AchievementsAnimator = parts.PopupAnimator;
        var list = LocalAchievements.Thresholds;
        // Badge i belongs to threshold i; ShowAchievementsView relies on that order when it picks
        // the sprites. Rows are 84 high and 96 apart, which leaves 12 between them.
        for (int i = 0; i < list.Count; i++)
        {
            var row = UIStyle.Node("Achievement" + list[i].stage, parts.Content.Transform)
                .Place(new Vector2(0.5f, 0f), new Vector2(0, i * 96f), new Vector2(520, 84), new Vector2(0.5f, 0f));
            var back = UIStyle.Shape(row.Transform, "Back", UIPalette.PanelFill, 24f);
            back.RectTransform.Stretch();
            var badge = UIStyle.Shape(row.Transform, "Badge", Color.White);
            badge.Sprite = OptionIcons.Locked;
            badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(64, 64), new Vector2(0f, 0.5f));
            AchievementBadges.Add(badge);
            var label = UIStyle.Label(row.Transform, "Label", "", 34f, UIPalette.TextDark, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch(94, 0, 16, 0);
            var text = label.GameObject.AddComponent<AchievementLabel>();
            text.Stage = list[i].stage;
            text.Target = label;
        }
    }

    /// <summary>"Clear stage N" in the current language.</summary>
    private sealed class AchievementLabel : LanguageFollower
    {
        public int Stage;
        public Text? Target;

        protected override void Follow()
        {
            // Target is assigned only after the component has been added, so a call that comes
            // before that has nothing to write to.
            if (Target is null) return;
            var bag = TextServices.StringBagOf(World);
            // Falls back to English when there is no string bag or it lacks the key; stage 10 then
            // reads "Clear stage 10".
            Target.Value = bag is not null && bag.HasKey("mission.stageclear")
                ? bag.GetString("mission.stageclear", Stage)
                : $"Clear stage {Stage}";
        }
    }

    /// <summary>
    /// Uses the label and view made by BuildContent, which must have run by then. Settings may have
    /// changed while the popup was hidden, so everything shown is read again.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshToggles();
        RefreshLanguage();
        VersionText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "ver. {0}", World.Device.AppVersion);
        AchievementsView.SetActive(false);
        // Paired with the removal in OnDisable. Without that removal a hidden popup would go on
        // receiving changes, and each reopening would add the listener again.
        StringBagStorage.AddLanguageListener(World, OnLanguageChanged);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StringBagStorage.RemoveLanguageListener(World, OnLanguageChanged);
        AchievementsView.SetActive(false);   // the next opening starts on the options themselves
    }

    /// <summary>
    /// Ignores the argument, since RefreshLanguage reads the current language from the string bag.
    /// </summary>
    private void OnLanguageChanged(SupportLanguage language) => RefreshLanguage();

    /// <summary>The sound manager of this world, when the boot made one.</summary>
    private SoundManager? Sound => SoundManager.ExistsIn(World) ? SoundManager.In(World) : null;

    /// <summary>Draws the three switches from the settings.</summary>
    public void RefreshToggles()
    {
        var sound = Sound;
        // The music's mute stands for all three sound groups, as OnClickSound sets them together.
        // Without a sound manager the sound and vibration switches are drawn as on.
        SoundImage.Sprite = sound is null || !sound.BGMMute ? EnabledSprite : DisabledSprite;
        VibrationImage.Sprite = sound is null || sound.Vibrate ? EnabledSprite : DisabledSprite;
        // Asks for this popup's own world; the static Push would read whichever world is current.
        PushImage.Sprite = PushIn(World) ? EnabledSprite : DisabledSprite;
    }

    /// <summary>
    /// Shows English when the world has no string bag.
    /// </summary>
    private void RefreshLanguage() => LanguageText.Value = SupportLanguages.NativeName(TextServices.StringBagOf(World)?.CurrentSupportedLanguage ?? SupportLanguage.kEnglish);

    /// <summary>True while the achievements view is shown.</summary>
    public bool IsAchievementsViewShown => AchievementsView.ActiveSelf;

    /// <summary>Sound on or off: the music's mute flips and the ambience and the effects follow it.</summary>
    public void OnClickSound()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        if (Sound is { } sound)
        {
            // Worked out once and written to all three, which also brings them back in step: with
            // music on and effects muted, a press mutes everything.
            bool mute = !sound.BGMMute;
            sound.BGMMute = mute;
            sound.SFXMute = mute;
            sound.ENVMute = mute;
        }
        RefreshToggles();
    }

    public void OnClickVibration()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        // Without a sound manager there is nothing to flip, and the redraw below leaves the switch
        // as it was.
        if (Sound is { } sound) sound.Vibrate = !sound.Vibrate;
        RefreshToggles();
    }

    public void OnClickPush()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        // On a save without the key PushIn answers true, so the first press stores 0.
        World.Store.SetInt(PushKey, PushIn(World) ? 0 : 1);
        RefreshToggles();
    }

    /// <summary>Opens the language popup in place of the options.</summary>
    public void OnClickLanguage()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        // The language popup shows the options again when it closes, so hiding them here is only
        // temporary.
        if (UIManager.ExistsIn(World)) UIManager.In(World).languagePopup.Show();
        Hide();
    }

    public void OnClickTerms()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        // The language code is read at the press, so the page matches a language picked a moment
        // earlier.
        Open(GameServiceLinks.Of(World).TermsFor(LocalizationManager.LanguageCode));
    }

    public void OnClickPrivacy()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        Open(GameServiceLinks.Of(World).PrivacyFor(LocalizationManager.LanguageCode));
    }

    /// <summary>The maker's store page.</summary>
    public void OnClickMoregames()
    {
        if (!CanPress) return;
        World.Game().Sound.PlayTouch();
        Open(GameServiceLinks.Of(World).Store);
    }

    private void Open(string url)
    {
        // OpenUrl is tried only for an address that passes IsWebAddress. Either failure ends in a
        // log warning, and nothing is shown to the player.
        if (!GameServiceLinks.IsWebAddress(url) || !World.Device.OpenUrl(url)) World.Log.Warning($"cannot open \"{url}\" in a browser");
    }

    /// <summary>The achievements button: the "open" sound, the reports, then the view.</summary>
    public void OnClickAchievementsButton()
    {
        // The second check keeps the reports from being sent again while the view is already open.
        if (!CanPress || IsAchievementsViewShown) return;
        World.Game().Sound.PlayOpen();
        ShowAchievementsUI();
    }

    /// <summary>Reports the reached achievements (the local player is always signed in) and shows the view.</summary>
    public void ShowAchievementsUI()
    {
        var service = LocalAchievements.Of(World);
        // Without a sign-in only a log line is written and the view stays closed.
        if (service.IsSignedIn) ReportingAchievement(service);
        else World.Log.Line("achievements: sign-in failed");
    }

    /// <summary>Full progress for every reached threshold in ascending order, the highest last, whose
    /// completion opens the view; with no stage cleared the view opens at once.</summary>
    private void ReportingAchievement(LocalAchievements service)
    {
        int s = UserManager.ExistsIn(World) ? UserManager.In(World).LastClearStage : 0;
        // With thresholds at 10, 20 and 30 and stage 25 cleared, this keeps 10 and 20; 10 is
        // reported without a callback, and 20 opens the view. Where keeps the order of Thresholds,
        // so the highest comes last only while that list ascends.
        var reached = LocalAchievements.Thresholds.Where(t => t.stage <= s).ToList();
        // A cleared stage below the first threshold also leaves the list empty, and reached[^1]
        // would throw on it.
        if (s <= 0 || reached.Count == 0)
        {
            ShowAchievementsView();
            return;
        }
        for (int i = 0; i < reached.Count - 1; i++) service.ReportProgress(reached[i].id, 100.0, null);
        // The callback ignores its argument, so the view opens whatever result the service passes
        // to it.
        service.ReportProgress(reached[^1].id, 100.0, _ => ShowAchievementsView());
    }

    private void ShowAchievementsView()
    {
        var service = LocalAchievements.Of(World);
        var list = LocalAchievements.Thresholds;
        // Runs on each showing, before the view is activated, so newly unlocked badges are right
        // from the first frame. The second bound guards against fewer badges than thresholds.
        for (int i = 0; i < list.Count && i < AchievementBadges.Count; i++)
            AchievementBadges[i].Sprite = service.IsUnlocked(list[i].id) ? OptionIcons.Unlocked : OptionIcons.Locked;
        AchievementsView.SetActive(true);
    }

    /// <summary>Closes the achievements view; ignored until its animation has played through.</summary>
    public void OnClickAchievementsCloseButton()
    {
        // IsAnimating covers opening as well as closing, so a second press cannot restart the
        // close animation midway.
        if (!IsAchievementsViewShown || AchievementsAnimator.IsAnimating) return;
        World.Game().Sound.PlayTouch();
        AchievementsAnimator.PlayClose();
    }

    protected override void OnCloseButtonPressed() => OnClickCloseButton();

    /// <summary>Closes the popup; ignored until its animation has played through.</summary>
    public void OnClickCloseButton() => TryClose();
}
