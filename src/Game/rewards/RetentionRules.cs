using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>How a cell of a claim board stands.</summary>
public enum ClaimState
{
    /// <summary>Not reached yet (too little play, the stage not cleared, too few actions).</summary>
    Locked,
    /// <summary>Reached and not claimed: a press pays it.</summary>
    Claimable,
    /// <summary>Paid already.</summary>
    Claimed,
}

/// <summary>
/// The daily clock of the gifts. A day of the game starts at 09:00 local time; the evening gift opens at
/// 18:00. Every check compares a stored date with the most recent reset before now, so a clock set back
/// never opens a period that was already paid: the stored date is then later than that reset.
/// </summary>
public static class DailyClock
{
    public const int ResetHour = UserManager.DailyResetHour;
    public const int EveningHour = 18;

    /// <summary>True when <paramref name="last"/> lies before the most recent 09:00 before <paramref name="now"/>.</summary>
    public static bool IsNewDay(DateTime last, DateTime now) => last < CommonLogic.GetLastResetTime(now, ResetHour);

    /// <summary>The morning gift is due once per day.</summary>
    public static bool MorningGiftDue(DateTime lastReceived, DateTime now) => IsNewDay(lastReceived, now);

    /// <summary>The evening gift is due from 18:00 to midnight, once per evening; a missed evening is lost.</summary>
    public static bool EveningGiftDue(DateTime lastReceived, DateTime now) =>
        now.Hour >= EveningHour && lastReceived < CommonLogic.GetLastResetTime(now, EveningHour);

    public static bool IsWeekend(DateTime now) => now.DayOfWeek is DayOfWeek.Saturday or DayOfWeek.Sunday;

    /// <summary>Whole seconds from <paramref name="now"/> to the next 09:00.</summary>
    public static int SecondsToNextReset(DateTime now) =>
        (int)Math.Floor((CommonLogic.GetNextResetTime(now, ResetHour) - now).TotalSeconds);
}

/// <summary>The board of play-time gifts: cells that open after so many minutes of play in a day.</summary>
public static class PlayTimeRewards
{
    /// <summary>The ids the daily clearing resets.</summary>
    public const int MaxRows = 6;

    public static string FlagKey(int id) => string.Format(CultureInfo.InvariantCulture, UserManager.DailyRewardKeyFormat, id);

    public static ClaimState StateOf(KeyValueStore store, DailyRewardData row, float playSeconds)
    {
        if (store.GetInt(FlagKey(row.id), 0) == 1) return ClaimState.Claimed;
        return (int)playSeconds < row.minute * 60 ? ClaimState.Locked : ClaimState.Claimable;
    }

    /// <summary>Pays an open, unclaimed cell: the flag and the reward land in the same save. False when
    /// the cell is locked or paid.</summary>
    public static bool Claim(UserManager user, DailyRewardData row)
    {
        if (StateOf(user.World.Store, row, user.DailyRewardTime) != ClaimState.Claimable) return false;
        user.World.Store.SetInt(FlagKey(row.id), 1);
        user.AddReward(row.type, row.amount);
        return true;
    }

    /// <summary>True while a cell of the board can be claimed (the main screen's badge).</summary>
    public static bool HasClaim(World world)
    {
        if (!UserManager.ExistsIn(world) || !LogicDataManager.ExistsIn(world)) return false;
        var user = UserManager.In(world);
        foreach (var row in LogicDataManager.In(world).DailyRewardDataStorage.GetDailyRewardList())
            if (StateOf(world.Store, row, user.DailyRewardTime) == ClaimState.Claimable) return true;
        return false;
    }

    /// <summary>Today's play: "{0}h {1}m" from an hour on, else "{0}m {1}s".</summary>
    public static string PlayTimeLabel(float playSeconds)
    {
        int s = Math.Max(0, (int)playSeconds);
        return s >= 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", s / 3600, s % 3600 / 60)
            : string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", s / 60, s % 60);
    }

    /// <summary>The play a cell needs: "45m", "2h", "1h 30m".</summary>
    public static string MinuteLabel(int minute)
    {
        if (minute < 60) return string.Format(CultureInfo.InvariantCulture, "{0}m", minute);
        if (minute % 60 == 0) return string.Format(CultureInfo.InvariantCulture, "{0}h", minute / 60);
        return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", minute / 60, minute % 60);
    }
}

/// <summary>The attendance calendar: one row a day of play, in order; missed days cost nothing.</summary>
public static class AttendanceRules
{
    /// <summary>Store key (int): the days claimed so far. It only grows.</summary>
    public const string CountKey = "attendance";

    public static int Claimed(KeyValueStore store) => Math.Max(0, store.GetInt(CountKey, 0));

    /// <summary>True when a day can be claimed now: days are left and none was claimed this period.</summary>
    public static bool Claimable(int claimed, int days, DateTime lastAttendance, DateTime now) =>
        claimed < days && DailyClock.IsNewDay(lastAttendance, now);

    public static bool AttendanceClaimable(World world)
    {
        if (!UserManager.ExistsIn(world) || !LogicDataManager.ExistsIn(world)) return false;
        int days = LogicDataManager.In(world).AttendanceDataStorage.GetAttendanceList().Count;
        return Claimable(Claimed(world.Store), days, UserManager.In(world).LastAttendanceTime, world.Device.Now);
    }

    /// <summary>How a day's cell reads: claimed, the one to claim now ("today"), or ahead.</summary>
    public static (bool claimed, bool today, bool highlighted) CellOf(int day, int claimed, bool newDay)
    {
        bool current = claimed + (newDay ? 1 : 0) == day;
        bool isClaimed = claimed >= day;
        bool today = claimed < day && current;
        return (isClaimed, today, isClaimed || current);
    }

    /// <summary>
    /// Claims the next day when a claim is possible: the count, the date and the reward land in the same
    /// save; a pet day is kept as an owed pet in that same save and handed over by the main screen.
    /// Returns the row claimed, or none.
    /// </summary>
    public static AttendanceData? Claim(World world)
    {
        var user = UserManager.In(world);
        var rows = LogicDataManager.In(world).AttendanceDataStorage.GetAttendanceList();
        int claimed = Claimed(world.Store);
        var now = world.Device.Now;
        if (!Claimable(claimed, rows.Count, user.LastAttendanceTime, now)) return null;
        var row = rows[claimed];
        world.Store.SetInt(CountKey, claimed + 1);
        user.LastAttendanceTime = now;
        if ((REWARD_TYPE)row.type == REWARD_TYPE.MONSTER) OwedPets.Add(world, row.param);
        else user.AddReward(row.type, row.amount);
        world.Game().MainScreen.CheckMainRedDot();
        return row;
    }
}

/// <summary>The growth track: two rewards per cleared stage, a free one and an elite one, each once.</summary>
public static class GrowthRules
{
    public static string FreeKey(int stage) => string.Format(CultureInfo.InvariantCulture, "free{0}", stage);
    public static string EliteKey(int stage) => string.Format(CultureInfo.InvariantCulture, "elite{0}", stage);

    public static bool Reached(GrowthData row, int lastClearStage) => lastClearStage >= row.stage;

    public static ClaimState FreeState(KeyValueStore store, GrowthData row, int lastClearStage) =>
        State(store, FreeKey(row.stage), row, lastClearStage);

    public static ClaimState EliteState(KeyValueStore store, GrowthData row, int lastClearStage) =>
        State(store, EliteKey(row.stage), row, lastClearStage);

    private static ClaimState State(KeyValueStore store, string key, GrowthData row, int lastClearStage)
    {
        if (store.GetInt(key, 0) == 1) return ClaimState.Claimed;
        return Reached(row, lastClearStage) ? ClaimState.Claimable : ClaimState.Locked;
    }

    /// <summary>Reached with a reward still to claim.</summary>
    public static bool IsEnable(KeyValueStore store, GrowthData row, int lastClearStage) =>
        FreeState(store, row, lastClearStage) == ClaimState.Claimable || EliteState(store, row, lastClearStage) == ClaimState.Claimable;

    /// <summary>One of its rewards has been claimed.</summary>
    public static bool IsEarn(KeyValueStore store, GrowthData row) =>
        store.GetInt(FreeKey(row.stage), 0) == 1 || store.GetInt(EliteKey(row.stage), 0) == 1;

    /// <summary>Pays the free (or elite) reward of a reached row once: flag and reward in the same save.</summary>
    public static bool Claim(UserManager user, GrowthData row, bool elite)
    {
        var store = user.World.Store;
        var state = elite ? EliteState(store, row, user.LastClearStage) : FreeState(store, row, user.LastClearStage);
        if (state != ClaimState.Claimable) return false;
        store.SetInt(elite ? EliteKey(row.stage) : FreeKey(row.stage), 1);
        if (elite) user.AddReward(row.elitetype, row.eliteamount);
        else user.AddReward(row.freetype, row.freeamount);
        return true;
    }

    public static bool GrowthHasClaim(World world)
    {
        if (!UserManager.ExistsIn(world) || !LogicDataManager.ExistsIn(world)) return false;
        int last = UserManager.In(world).LastClearStage;
        foreach (var row in LogicDataManager.In(world).GrowthDataStorage.GetGrowthList())
            if (IsEnable(world.Store, row, last)) return true;
        return false;
    }

    /// <summary>The row the list opens at: the first claimable one, else the last earned one, else the first.</summary>
    public static int FocusRow(KeyValueStore store, IReadOnlyList<GrowthData> rows, int lastClearStage)
    {
        for (int i = 0; i < rows.Count; i++)
            if (IsEnable(store, rows[i], lastClearStage)) return i;
        for (int i = rows.Count - 1; i >= 0; i--)
            if (IsEarn(store, rows[i])) return i;
        return 0;
    }

    /// <summary>The vertical scroll position (1 the top) that shows <paramref name="row"/> with four rows a screen.</summary>
    public static float ScrollPosition(int row, int rowCount)
    {
        int b = rowCount - 4;
        if (b <= 0) return 1f;
        return Math.Max(b - row, 0) / (float)b;
    }
}

/// <summary>The event board of rewarded actions and the main screen's jewel bonus.</summary>
public static class ADRewardRules
{
    public static string ClaimKey(int eventId, int tier) => string.Format(CultureInfo.InvariantCulture, "adreward{0}_{1}", eventId, tier);
    public const string JewelCountKey = "jeweladcount";

    public static ADRewardData? ActiveEvent(World world) =>
        LogicDataManager.ExistsIn(world) ? LogicDataManager.In(world).ADRewardDataStorage.GetEnableADReward(world.Device.Now) : null;

    /// <summary>True while an event runs (the main screen shows the board's button).</summary>
    public static bool EventActive(World world) => ActiveEvent(world) is not null;

    public static int Counter(KeyValueStore store, ADRewardData e) => store.GetInt(ADManager.AdRewardCountKey(e.id), 0);

    /// <summary>How tier <paramref name="tier"/> (1-based) stands.</summary>
    public static ClaimState TierState(KeyValueStore store, ADRewardData e, int tier)
    {
        if (store.GetInt(ClaimKey(e.id, tier), 0) == 1) return ClaimState.Claimed;
        return Counter(store, e) >= e.Counts[tier - 1] ? ClaimState.Claimable : ClaimState.Locked;
    }

    /// <summary>The gauge's fill: the counter over the last threshold.</summary>
    public static float Fill(KeyValueStore store, ADRewardData e)
    {
        int full = e.Counts[^1];
        return full <= 0 ? 1f : Math.Clamp(Counter(store, e) / (float)full, 0f, 1f);
    }

    public static bool BoardHasClaim(World world)
    {
        if (ActiveEvent(world) is not { } e) return false;
        for (int t = 1; t <= e.Counts.Count; t++)
            if (TierState(world.Store, e, t) == ClaimState.Claimable) return true;
        return false;
    }

    /// <summary>Claims a reached tier once: flag and reward (or the owed pet) in the same save.</summary>
    public static bool Claim(World world, ADRewardData e, int tier)
    {
        if (tier < 1 || tier > e.Counts.Count || TierState(world.Store, e, tier) != ClaimState.Claimable) return false;
        world.Store.SetInt(ClaimKey(e.id, tier), 1);
        var type = (REWARD_TYPE)e.Types[tier - 1];
        if (type == REWARD_TYPE.MONSTER) OwedPets.Add(world, e.Amounts[tier - 1]);
        else UserManager.In(world).AddReward(type, e.Amounts[tier - 1]);
        world.Game().MainScreen.CheckMainRedDot();
        return true;
    }

    /// <summary>Time left: "{0}d {1}h" above a day, "{0}h {1}m" from an hour, else "{0}m {1}s".</summary>
    public static string TimeLeftLabel(double secondsLeft)
    {
        long s = (long)Math.Floor(secondsLeft);
        if (s > 86399) return string.Format(CultureInfo.InvariantCulture, "{0}d {1}h", s / 86400, s % 86400 / 3600);
        if (s >= 3600) return string.Format(CultureInfo.InvariantCulture, "{0}h {1}m", s / 3600, s % 3600 / 60);
        if (s < 0) s = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0}m {1}s", s / 60, s % 60);
    }

    // ---- Jewel bonus ----

    public static int JewelCount(KeyValueStore store) => Math.Max(0, store.GetInt(JewelCountKey, 0));

    /// <summary>This claim's jewels: the base plus a step per claim so far, at most the ceiling.</summary>
    public static int JewelBonus(ConstValueObject c, int claims) =>
        (int)Math.Min((long)c.mainADJewel + (long)claims * c.mainADJewelIncrease, c.mainADJewelMax);

    /// <summary>The next claim's jewels as the popup shows them (without the ceiling).</summary>
    public static long NextJewelBonus(ConstValueObject c, int claims) => c.mainADJewel + (long)c.mainADJewelIncrease * (claims + 1);

    /// <summary>The cooldown on the jewel button: "{0:#00}:{1:00}".</summary>
    public static string CooldownLabel(float seconds)
    {
        int s = (int)Math.Round(Math.Max(0f, seconds), MidpointRounding.AwayFromZero);
        return string.Format(CultureInfo.InvariantCulture, "{0:#00}:{1:00}", s / 60, s % 60);
    }

    /// <summary>Pays the jewel bonus after a granted rewarded action: cooldown, jewels and count in one save.</summary>
    public static int ClaimJewelBonus(World world, ConstValueObject c)
    {
        var user = UserManager.In(world);
        int amount = JewelBonus(c, JewelCount(world.Store));
        user.MainADJewelTime = c.mainADJewelCoolTime;
        user.AddReward(REWARD_TYPE.JEWEL, amount);
        world.Store.SetInt(JewelCountKey, JewelCount(world.Store) + 1);
        return amount;
    }
}
