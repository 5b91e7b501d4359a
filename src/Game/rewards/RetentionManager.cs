using System.Globalization;
using Kestrel.Engine;
using Kestrel.Library;

namespace Kestrel.Game;

/// <summary>
/// Pets a claim gave that are still to be handed over (store key "owedpets", ids joined by commas). A
/// claim records its pet in the same save as its flag; the pet leaves the record in the same save in
/// which it is put on the field, so a game stopped at any moment hands every pet over exactly once.
/// </summary>
public static class OwedPets
{
    public const string Key = "owedpets";

    public static List<int> Read(KeyValueStore store) => UserManager.ParseIds(store.GetString(Key, ""));

    public static void Add(World world, int petId)
    {
        var ids = Read(world.Store);
        ids.Add(petId);
        world.Store.SetString(Key, UserManager.JoinIds(ids));
        RetentionManager.In(world);
    }

    public static void Remove(KeyValueStore store, int petId)
    {
        var ids = Read(store);
        if (!ids.Remove(petId)) return;
        if (ids.Count == 0) store.DeleteKey(Key);
        else store.SetString(Key, UserManager.JoinIds(ids));
    }
}

/// <summary>
/// Gifts of the reward popup that were given but not yet granted. Giving a gift (the morning or evening
/// gift, an offline absence) records it in the same save as its date; closing the popup grants it and
/// clears the record in one save. A game stopped with the popup waiting or open shows it again at the
/// next start, so nothing is lost and nothing is paid twice.
/// </summary>
public static class OwedGifts
{
    /// <summary>1 while the morning gift is owed.</summary>
    public const string DailyKey = "owedgift_daily";
    /// <summary>1 while the evening gift is owed, 2 for the weekend list.</summary>
    public const string EveningKey = "owedgift_evening";
    /// <summary>The minutes away still to be paid.</summary>
    public const string OfflineKey = "owedgift_offline";

    public static bool Owed(KeyValueStore store, UIRewardPopup.PopupType form) => form switch
    {
        UIRewardPopup.PopupType.Daily => store.GetInt(DailyKey, 0) == 1,
        UIRewardPopup.PopupType.Evening => store.GetInt(EveningKey, 0) is 1 or 2,
        _ => store.GetInt(OfflineKey, 0) > 0,
    };

    public static int OfflineMinutes(KeyValueStore store) => Math.Max(0, store.GetInt(OfflineKey, 0));

    /// <summary>The list a form pays, as recorded.</summary>
    public static IReadOnlyList<Reward> ListOf(KeyValueStore store, UIRewardPopup.PopupType form)
    {
        var r = RewardsObject.Instance;
        if (r is null) return Array.Empty<Reward>();
        return form switch
        {
            UIRewardPopup.PopupType.Daily => r.dailyRewards,
            UIRewardPopup.PopupType.Evening => store.GetInt(EveningKey, 0) == 2 ? r.dailyEveningWeekendRewards : r.dailyEveningRewards,
            _ => r.offlineRewards,
        };
    }

    public static void Clear(KeyValueStore store, UIRewardPopup.PopupType form) => store.DeleteKey(form switch
    {
        UIRewardPopup.PopupType.Daily => DailyKey,
        UIRewardPopup.PopupType.Evening => EveningKey,
        _ => OfflineKey,
    });
}

/// <summary>
/// The retention loop of one world: the morning and evening gifts, the offline reward, the owed pets
/// of the attendance calendar and the event board, the rating request and the gift reminders. The
/// main screen reaches it through <see cref="IRewardPopups"/>.
/// </summary>
public sealed class RetentionManager : TMonoSingleton<RetentionManager>
{
    /// <summary>Forms of the reward popup queued or shown in this run (not saved: a new run queues what is owed).</summary>
    private readonly HashSet<UIRewardPopup.PopupType> m_queued = new();
    private int m_handingPet;
    private bool m_handingSeen;

    private UIManager? Screens => UIManager.ExistsIn(World) ? UIManager.In(World) : null;
    private KeyValueStore Store => World.Store;

    // ---- Gifts ----------------------------------------------------------------------------------

    /// <summary>
    /// The gift check (the main screen starts, the game comes back): gifts still owed from an earlier run
    /// are queued again, then the morning gift after 09:00 and the evening gift after 18:00 are given.
    /// </summary>
    public void CheckDailyRewards()
    {
        if (!UserManager.ExistsIn(World)) return;
        var user = UserManager.In(World);
        var now = World.Device.Now;
        QueueOwed();
        if (DailyClock.MorningGiftDue(user.LastDailyRewardReceivedTime, now))
        {
            user.LastDailyRewardReceivedTime = now;
            Store.SetInt(OwedGifts.DailyKey, 1);
            Queue(UIRewardPopup.PopupType.Daily);
        }
        if (DailyClock.EveningGiftDue(user.LastDailyEveningRewardReceivedTime, now))
        {
            user.LastDailyEveningRewardReceivedTime = now;
            Store.SetInt(OwedGifts.EveningKey, DailyClock.IsWeekend(now) ? 2 : 1);
            Queue(UIRewardPopup.PopupType.Evening);
        }
    }

    /// <summary>An absence long enough for the offline reward: its minutes join what is owed.</summary>
    public void GiveOfflineReward(int minutes)
    {
        if (minutes <= 0) return;
        Store.SetInt(OwedGifts.OfflineKey, (int)Math.Min(int.MaxValue, (long)OwedGifts.OfflineMinutes(Store) + minutes));
        if (Screens?.RewardPopup is { IsShown: true, type: UIRewardPopup.PopupType.Offline } open)
            open.ShowRewards(OwedGifts.ListOf(Store, UIRewardPopup.PopupType.Offline), UIRewardPopup.PopupType.Offline, OwedGifts.OfflineMinutes(Store));
        else Queue(UIRewardPopup.PopupType.Offline);
    }

    /// <summary>Queues every owed gift that is not queued yet.</summary>
    public void QueueOwed()
    {
        foreach (var form in s_forms)
            if (OwedGifts.Owed(Store, form)) Queue(form);
    }

    private static readonly UIRewardPopup.PopupType[] s_forms =
        { UIRewardPopup.PopupType.Daily, UIRewardPopup.PopupType.Evening, UIRewardPopup.PopupType.Offline };

    private void Queue(UIRewardPopup.PopupType form)
    {
        if (Screens is not { } m || !m_queued.Add(form)) return;
        m.ShowPopup(() => Open(form), false);
    }

    private void Open(UIRewardPopup.PopupType form)
    {
        if (Screens is not { } m || !OwedGifts.Owed(Store, form)) { m_queued.Remove(form); return; }
        m.RewardPopup.ShowRewards(OwedGifts.ListOf(Store, form), form, OwedGifts.OfflineMinutes(Store));
    }

    /// <summary>The popup of <paramref name="form"/> closed: grants its gifts and clears the record in one save.</summary>
    internal void Grant(UIRewardPopup.PopupType form, IReadOnlyList<double> amounts, IReadOnlyList<Reward> gifts)
    {
        m_queued.Remove(form);
        if (!OwedGifts.Owed(Store, form)) return;
        OwedGifts.Clear(Store, form);
        var user = UserManager.In(World);
        for (int i = 0; i < gifts.Count && i < amounts.Count; i++) user.AddReward(gifts[i].type, amounts[i]);
    }

    // ---- Owed pets ------------------------------------------------------------------------------

    /// <summary>Hands owed pets over one at a time through the main screen (its new-pet popup, then the
    /// field); a pet leaves the record in the frame it lands on the field.</summary>
    protected override void LateUpdate()
    {
        if (Screens is not { } m) return;
        var popup = m.newPetPopup;
        if (m_handingPet != 0)
        {
            bool handing = popup.IsShown && popup.isAfterSummon && popup.currentId == m_handingPet;
            if (handing) m_handingSeen = true;
            else if (m_handingSeen)
            {
                OwedPets.Remove(Store, m_handingPet);
                m_handingPet = 0;
            }
            return;
        }
        if (m.Status != GAMESTATUS.MAIN || !m.uiMain.IsShown) return;
        var owed = OwedPets.Read(Store);
        if (owed.Count == 0) return;
        m_handingPet = owed[0];
        m_handingSeen = false;
        m.uiMain.SummonPet(m_handingPet, false);
    }

    // ---- Rating ---------------------------------------------------------------------------------

    /// <summary>Store key (int): 1 once the player agreed to rate the game.</summary>
    public const string RatingKey = "ratingpopup";

    /// <summary>True when the rating request may show now: never after acceptance, once per daily period.</summary>
    public static bool RatingDue(KeyValueStore store, DateTime lastShown, DateTime now) =>
        store.GetInt(RatingKey, 0) == 0 && DailyClock.IsNewDay(lastShown, now);

    /// <summary>The rating request: an alert with "rate" (opens the store page) and "later".</summary>
    public void OfferRatingPopup()
    {
        if (!UserManager.ExistsIn(World) || Screens is not { } m) return;
        var user = UserManager.In(World);
        var now = World.Device.Now;
        if (!RatingDue(Store, user.LastRatingPopupShownTime, now)) return;
        m.ShowPopup(() => m.alertPopup.DrawPopup(UIMain.GetString("ui.rating.message"), true, AcceptRating, null,
            UIMain.GetString("ui.rating.button1"), UIMain.GetString("ui.rating.button2")), false);
        user.LastRatingPopupShownTime = now;
    }

    private void AcceptRating()
    {
        Store.SetInt(RatingKey, 1);
        string url = StorePage.Url(ConstValueObject.Instance);
        if (!World.Device.OpenUrl(url)) World.Log.Warning($"Could not open the store page {url}");
    }

    // ---- Reminders ------------------------------------------------------------------------------

    /// <summary>
    /// Schedules the gift reminders when the game goes away (only when the player allows notifications):
    /// the morning gift for the next three 09:00s, and the evening gift for the next seven 18:00s.
    /// </summary>
    public void RegistDailyRewardPush()
    {
        if (!new GameReminders(World).Allowed) return;
        foreach (var n in DailyPushes.Schedule(World.Device.Now, RewardsObject.Instance))
            LocalNotification.SendNotification(n.id, n.delay, UIMain.GetString(n.titleKey),
                n.eveningAmount is { } a ? UIMain.GetString(n.MessageKey, a) : UIMain.GetString(n.MessageKey));
    }
}

/// <summary>The game's page in the store: a setting of the constants, opened only as an http(s) address.</summary>
public static class StorePage
{
    public const string DefaultUrlFormat = "https://play.google.com/store/apps/details?id={0}";
    public const string DefaultPackageId = "com.petforge.meadow";

    /// <summary>The details page with the package id as its <c>id</c> query value.</summary>
    public static string Url(ConstValueObject? c)
    {
        string format = c?.storePageUrl is { Length: > 0 } f ? f : DefaultUrlFormat;
        string id = c?.storePackageId is { Length: > 0 } p ? p : DefaultPackageId;
        string fallback = string.Format(CultureInfo.InvariantCulture, DefaultUrlFormat, Uri.EscapeDataString(id));
        string url;
        try { url = string.Format(CultureInfo.InvariantCulture, format, Uri.EscapeDataString(id)); }
        catch (FormatException) { return fallback; }
        return Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp)
            ? u.AbsoluteUri
            : fallback;
    }
}

/// <summary>The gift reminders as a plan: ids, delays in seconds and which texts they use.</summary>
public static class DailyPushes
{
    public readonly record struct Push(int id, int delay, string titleKey, int? eveningAmount)
    {
        /// <summary>The message's key: the morning text, or the evening text that takes the tickets.</summary>
        public string MessageKey => eveningAmount is null ? "push.dailyreward" : "push.evening.message";
    }

    public static List<Push> Schedule(DateTime now, RewardsObject? rewards)
    {
        var list = new List<Push>();
        int d = DailyClock.SecondsToNextReset(now);
        for (int k = 0; k < 3; k++) list.Add(new Push(2 + k, d + 86400 * k, "push.dailytitle", null));
        var evening = CommonLogic.GetNextResetTime(now, DailyClock.EveningHour);
        for (int k = 0; k <= 6; k++)
        {
            var t = evening.AddDays(k);
            bool weekend = DailyClock.IsWeekend(t);
            var gifts = weekend ? rewards?.dailyEveningWeekendRewards : rewards?.dailyEveningRewards;
            int amount = gifts?.FirstOrDefault(g => g.type == REWARD_TYPE.EQUIPSUMMON)?.amount ?? 0;
            list.Add(new Push(10 + k, (int)Math.Floor((t - now).TotalSeconds), weekend ? "push.weekend.title" : "push.evening.title", amount));
        }
        return list;
    }
}

/// <summary>The world's reward popups: the retention manager of the world, made on first use.</summary>
public sealed class RetentionRewardPopups(World world) : IRewardPopups
{
    public void ShowOfflineReward(IReadOnlyList<Reward> rewards, int minutes) => RetentionManager.In(world).GiveOfflineReward(minutes);
    public void CheckDailyRewards() => RetentionManager.In(world).CheckDailyRewards();
    public void OfferRatingPopup() => RetentionManager.In(world).OfferRatingPopup();
}
