using System.Globalization;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// The one service behind every button that takes a bonus. Every rewarded action is granted at once
/// (nothing is shown or waited for), except while a battle is being started; each one granted counts
/// for the running ad-reward event and one AD mission step. Interstitials and banners never show.
/// </summary>
public sealed class ADManager : TMonoSingleton<ADManager>, IRewardedActions
{
    /// <summary>Store key (int) of the actions granted while an ad-reward event runs ({0} = its id).</summary>
    public const string AdRewardCountKeyFormat = "adrewardcount_{0}";

    public DateTime lastInterstitialShowingTime;

    public static string AdRewardCountKey(int eventId) => string.Format(CultureInfo.InvariantCulture, AdRewardCountKeyFormat, eventId);

    public override void Initialize() => lastInterstitialShowingTime = World.Device.Now.AddDays(-1);

    /// <summary>
    /// Runs a rewarded action: <paramref name="taskDone"/> hears whether it was granted before this
    /// returns; the caller grants its reward inside it, and the mission step is counted after that.
    /// <paramref name="closedEvent"/> and <paramref name="resultDelay"/> play no part.
    /// </summary>
    public void ShowRewardedVideo(string info, Action<bool> taskDone, Action? closedEvent = null, float resultDelay = 0f)
    {
        var services = World.Game();
        if (services.Screens.IsGameWait)
        {
            taskDone(false);
            return;
        }
        var data = LogicDataManager.ExistsIn(World)
            ? LogicDataManager.In(World).ADRewardDataStorage.GetEnableADReward(World.Device.Now)
            : null;
        if (data is not null)
        {
            string key = AdRewardCountKey(data.id);
            World.Store.SetInt(key, World.Store.GetInt(key, 0) + 1);
        }
        taskDone(true);
        services.Missions.AddMissionCount(MISSION_TYPE.AD, 0);
    }

    /// <summary>Interstitials never show.</summary>
    public void ShowInterstitial(string info) { }

    public void ShowBanner() { }
    public void HideBanner() { }

    /// <summary>A desktop build has no ad mediation to start.</summary>
    void IRewardedActions.Start() { }

    void IRewardedActions.ShowRewardedVideo(string placement, Action<bool> done) => ShowRewardedVideo(placement, done);
}
