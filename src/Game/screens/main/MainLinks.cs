using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// The main screen's calls into the features built around it: the tutorial, the missions, music, the
/// rewarded actions, the level-up, the offline-reward popup, the rating popup, the daily gifts and the
/// notifications. Each is a settable delegate so the main screen works (and is tested) on its own; the
/// game wires them to the real managers as those come. The defaults describe a world in which none of
/// them runs: no tutorial step is showing or ever starts, missions count nothing, the music is silent,
/// a rewarded action is granted at once (refused only while a battle is being started), experience
/// never levels up, and the offline reward is only written to the log. <see cref="Reset"/> puts every
/// default back.
/// </summary>
public static class MainLinks
{
    // ---- Tutorial -------------------------------------------------------------------------

    /// <summary>True while the tutorial's field step (merging two pets it points at) runs; the main
    /// screen's buttons ignore presses then. Default: false.</summary>
    public static Func<bool> Is3DTutorial = False;

    /// <summary>Starts a tutorial step by its key ("tutorial_auto") once its time has come; the tutorial
    /// skips steps already started. Default: nothing.</summary>
    public static Action<string> StartTutorialStep = static _ => { };

    /// <summary>Reports a press to the running tutorial step ("PurchasePetButtonClicked",
    /// "AutoButtonClicked", "X2ButtonClicked", "SpecialSummonButtonClicked"). Default: nothing.</summary>
    public static Action<string> ReportTutorial = static _ => { };

    // ---- Missions -------------------------------------------------------------------------

    /// <summary>Counts one mission step of a type with a parameter. Default: nothing.</summary>
    public static Action<MISSION_TYPE, int> AddMissionCount = static (_, _) => { };

    // ---- Music ----------------------------------------------------------------------------

    /// <summary>Plays the main screen's background music ("hud"). Default: nothing.</summary>
    public static Action PlayMainMusic = Nothing;

    /// <summary>Pauses the background music (a celebration plays its own sound). Default: nothing.</summary>
    public static Action PauseMusic = Nothing;

    /// <summary>Resumes the paused background music. Default: nothing.</summary>
    public static Action ResumeMusic = Nothing;

    // ---- Rewarded actions -----------------------------------------------------------------

    /// <summary>
    /// Runs a rewarded action by its placement name ("specialsummon", "newpet") and answers, before it
    /// returns, whether it was granted. Default: granted at once, refused while a battle is being started.
    /// </summary>
    public static Action<string, Action<bool>> ShowRewardedVideo = DefaultRewardedVideo;

    // ---- Progression ----------------------------------------------------------------------

    /// <summary>Runs after experience was added (the level-up check and the level display). Default: nothing.</summary>
    public static Action<int> ExpAdded = static _ => { };

    /// <summary>Offers the offline reward: the rewards and the whole minutes away. Default: a log line.</summary>
    public static Action<IReadOnlyList<Reward>, int> ShowOfflineReward = DefaultOfflineReward;

    /// <summary>Offers the rating popup (a celebrated pet reached the rating moment). Default: nothing.</summary>
    public static Action OfferRatingPopup = Nothing;

    /// <summary>Checks the daily gifts when the main screen starts and when the game resumes. Default: nothing.</summary>
    public static Action CheckDailyRewards = Nothing;

    // ---- Notifications --------------------------------------------------------------------

    /// <summary>Schedules the reminders when the game is paused. Default: nothing.</summary>
    public static Action ScheduleNotifications = Nothing;

    /// <summary>Cancels every scheduled reminder when the game resumes. Default: nothing.</summary>
    public static Action CancelNotifications = Nothing;

    /// <summary>Puts every default back.</summary>
    public static void Reset()
    {
        Is3DTutorial = False;
        StartTutorialStep = static _ => { };
        ReportTutorial = static _ => { };
        AddMissionCount = static (_, _) => { };
        PlayMainMusic = Nothing;
        PauseMusic = Nothing;
        ResumeMusic = Nothing;
        ShowRewardedVideo = DefaultRewardedVideo;
        ExpAdded = static _ => { };
        ShowOfflineReward = DefaultOfflineReward;
        OfferRatingPopup = Nothing;
        CheckDailyRewards = Nothing;
        ScheduleNotifications = Nothing;
        CancelNotifications = Nothing;
    }

    private static void Nothing() { }
    private static bool False() => false;

    private static void DefaultRewardedVideo(string placement, Action<bool> done) =>
        done(!(UIManager.Exists && UIManager.Instance.isGameWait));

    private static void DefaultOfflineReward(IReadOnlyList<Reward> rewards, int minutes) =>
        Log.Line($"Offline reward: {minutes} min away, {rewards.Count} reward(s) waiting for the reward popup");
}
