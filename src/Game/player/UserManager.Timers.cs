using System.Globalization;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The per-frame timers, the automatic summon, the play-time stamp and the offline check.</summary>
public sealed partial class UserManager
{
    /// <summary>The time away is at least this long before the offline reward is offered.</summary>
    public const double OfflineRewardMinutes = 30;

    /// <summary>Raised by the offline check after an absence of 30 minutes or more: the offline reward
    /// list and the whole minutes away.</summary>
    public static event Action<IReadOnlyList<Reward>, int>? GiveOfflineRewardEvent
    {
        add => CurrentEvents.GiveOfflineRewardEvent += value;
        remove => CurrentEvents.GiveOfflineRewardEvent -= value;
    }

    /// <summary>The per-frame work runs only once this is set (by the first offline check).</summary>
    public bool AutoSaveLastPlayedTime { get; set; }
    /// <summary>Seconds between play-time stamps.</summary>
    public float autoSaveLastPlayedTimeDelay = 10f;
    /// <summary>Seconds until the next play-time stamp.</summary>
    public float remainingSaveLastPlayedTimeDelay;

    protected override void Update()
    {
        if (!AutoSaveLastPlayedTime) return;
        float dt = World.Clock.DeltaTime;

        // Automatic summon of the auto-summon passive.
        // A frame of the target rate at a time: the summon comes the frame after the wait runs out, and a
        // long frame brings the summons of every frame it stands for.
        if (PassiveDataStorage.GetLevel(PASSIVE_TYPE.AUTOSUMMON) > 0)
        {
            int steps = World.Clock.TargetSteps(out float step);
            float remain = AutoSummonRemainTime;
            for (int i = 0; i < steps; i++)
            {
                if (remain > 0f) remain -= step;
                else if (CanAutoSummon())
                {
                    var passive = Data.PassiveDataStorage;
                    World.Game().Field.SummonAnimal((int)passive.GetPassiveValue(PASSIVE_TYPE.UPGRADESUMMON), true, 0);
                    World.Game().Sound.Vibrate(10);
                    remain = (float)passive.GetPassiveValue(PASSIVE_TYPE.AUTOSUMMON);
                }
                else break;
            }
            if (remain != AutoSummonRemainTime) AutoSummonRemainTime = remain;
        }

        // Play-time stamp.
        if (remainingSaveLastPlayedTimeDelay > 0f) remainingSaveLastPlayedTimeDelay -= dt;
        else
        {
            remainingSaveLastPlayedTimeDelay = autoSaveLastPlayedTimeDelay;
            SetLastPlayTime();
        }

        // Dungeon cooldowns; one that runs out lights its badge.
        if (DungeonGoldRemainingTime > 0f)
        {
            DungeonGoldRemainingTime -= dt;
            if (DungeonGoldRemainingTime <= 0f) { DungeonGoldRemainingTime = 0f; World.Game().MainScreen.CheckMainRedDot(); }
        }
        if (DungeonSummonRemainingTime > 0f)
        {
            DungeonSummonRemainingTime -= dt;
            if (DungeonSummonRemainingTime <= 0f) { DungeonSummonRemainingTime = 0f; World.Game().MainScreen.CheckMainRedDot(); }
        }
        if (DungeonJewelRemainingTime > 0f)
        {
            DungeonJewelRemainingTime -= dt;
            if (DungeonJewelRemainingTime <= 0f) { DungeonJewelRemainingTime = 0f; World.Game().MainScreen.CheckMainRedDot(); }
        }

        // Rewarded-action cooldowns.
        if (FireBallADRemainingTime > 0f)
        {
            FireBallADRemainingTime -= dt;
            if (FireBallADRemainingTime < 0f) FireBallADRemainingTime = 0f;
        }
        if (SpecialSummonADRemainingTime > 0f)
        {
            SpecialSummonADRemainingTime -= dt;
            if (SpecialSummonADRemainingTime < 0f) SpecialSummonADRemainingTime = 0f;
        }

        // Play time toward the daily reward.
        DailyRewardTime += dt;
    }

    /// <summary>An automatic summon waits for the main screen, a free field and no popup, tutorial step or wait.</summary>
    private bool CanAutoSummon() =>
        World.Game().Screens.IsGameStatusMain
        && !World.Game().Screens.IsPopupOpened
        && PetIDs.Count < GetMaximumAnimalCount()
        && !World.Game().Tutorial.Is3DTutorial
        && !World.Game().Screens.IsGameWait;

    /// <summary>Stamps the current local time as the last moment of play.</summary>
    public void SetLastPlayTime() => m_lastPlayTime.Stamp(Store, Now);

    public void ResetAutoSaveLastPlayedTimeDelay() => remainingSaveLastPlayedTimeDelay = autoSaveLastPlayedTimeDelay;

    /// <summary>
    /// Credits the time since the last play-time stamp: cooldowns run down (not when
    /// <paramref name="isAds"/>), the offline reward is offered after 30 minutes, summon charges
    /// refill; then the per-frame work starts. A clock moved back credits nothing.
    /// </summary>
    public void CheckOfflineReward(bool isAds)
    {
        if (m_lastPlayTime.TryRead(Store, out var lastPlay))
        {
            TimeSpan away = CommonLogic.TimeSince(lastPlay);
            double seconds = away.TotalSeconds;

            if (seconds > 0 && !isAds)
            {
                float s = (float)seconds;
                MainADJewelTime = MathF.Max(0f, MainADJewelTime - s);
                DungeonJewelRemainingTime = MathF.Max(0f, DungeonJewelRemainingTime - s);
                DungeonGoldRemainingTime = MathF.Max(0f, DungeonGoldRemainingTime - s);
                DungeonSummonRemainingTime = MathF.Max(0f, DungeonSummonRemainingTime - s);
                FireBallADRemainingTime = MathF.Max(0f, FireBallADRemainingTime - s);
                SpecialSummonADRemainingTime = MathF.Max(0f, SpecialSummonADRemainingTime - s);
                AutoSummonRemainTime = MathF.Max(0f, AutoSummonRemainTime - s);
            }

            double minutes = away.TotalMinutes;
            if (minutes >= OfflineRewardMinutes && Events.GiveOfflineRewardEvent is { } give)
                give((IReadOnlyList<Reward>?)RewardsObject.Instance?.offlineRewards ?? Array.Empty<Reward>(), TruncateToInt(minutes));

            RefillSummonCharges(seconds);
        }

        AutoSaveLastPlayedTime = true;
        remainingSaveLastPlayedTimeDelay = autoSaveLastPlayedTimeDelay;
        SetLastPlayTime();
    }

    /// <summary>Whole summon periods of the time away (plus the gauge) become charges, up to the cap.</summary>
    private void RefillSummonCharges(double seconds)
    {
        int max = GetMaximumPurchaseAnimalCount();
        if (PurchaseAnimalCount >= max) return;

        float period = PlayerConstants.Current.AnimalCooltime;
        if (!(period > 0f))
        {
            Log.Warning($"ConstValues.AnimalCooltime is {period.ToString(CultureInfo.InvariantCulture)}; it must be above 0 for summon charges to refill");
            return;
        }

        // Time that went backwards (the device clock was set back) adds nothing and takes nothing.
        double gauge = Math.Max(0.0, seconds) + Math.Max(0f, PurchaseAnimalCooltime);
        double count = Math.Min(PurchaseAnimalCount + Math.Floor(gauge / period), max);
        PurchaseAnimalCount = (int)count;
        PurchaseAnimalCooltime = PurchaseAnimalCount < max ? (float)Math.Floor(gauge % period) : 0f;
    }

    /// <summary>Starts the evolution over: the summon grade and the highest pet go back to 1 and the field is cleared.</summary>
    public void PlayReset()
    {
        CurrentPetId = 1;
        LastEnabledPetId = 1;
        ResetCount += 1;
        World.Game().Field.RemoveAllAnimals();
    }
}
