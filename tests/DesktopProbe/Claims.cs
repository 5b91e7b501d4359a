using System.Globalization;
using System.Text;
using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.DesktopProbe;

/// <summary>
/// The whole game on its SQLite save, without a window, claiming the daily loop's rewards over and over
/// as a player does, each day of the loop a moment later: an attendance day (every tenth a pet, handed
/// over through the new-pet popup), a growth row's free and elite rewards, the morning gift and an
/// offline gift, each granted when its popup closes. The tables are the probe's own, so that the save
/// alone tells what was paid:
/// <list type="bullet">
/// <item>attendance day n pays 1 special summon, or pet <see cref="Pet"/> when n is a multiple of 10;</item>
/// <item>growth row n (stage n) pays 1 gold free and 10 gold elite;</item>
/// <item>the morning gift pays 1 fireball and 1 equipment summon; an offline gift of 60 minutes 2 fireballs
/// and 100 equipment summons.</item>
/// </list>
/// The probe counts the gifts it gives under "probe.dailygiven" and "probe.offlinegiven" in the frame it
/// gives them. Prints "restored" once the start is saved, "given" in the frame a gift is given or a pet
/// day claimed, "granted" in the frame it is paid, and "cycle N" after every round of claims.
/// </summary>
public static class Claims
{
    public const int Days = 200;
    public const int PetEvery = 10;
    public const int Pet = 4;
    public const int Rows = 150;
    public const int OfflineMinutes = 60;
    public const string DailyGivenKey = "probe.dailygiven";
    public const string OfflineGivenKey = "probe.offlinegiven";
    private const string StartedKey = "probe.started";
    private const float Frame = 1f / 60f;

    public static int Run(string folder, bool restoreOnly)
    {
        using var store = DesktopHost.OpenSave(folder, out var held);
        using var _ = held;
        using var world = new World(new WorldOptions
        {
            AssetRoot = DesktopHost.AssetRoot,
            StoreBackend = store,
            Audio = new NullAudioBackend(),
            Device = new SystemDevice { LanguageOverride = "en-US", UniqueId = "claims-probe" },
        });
        var painter = new NullPainter { Width = world.Screen.Width, Height = world.Screen.Height };
        void Step()
        {
            world.Step(Frame);
            world.Render(painter);
            if (world.Store.PendingCount != 0) throw new InvalidOperationException("a frame was not saved");
        }
        bool RunUntil(Func<bool> condition, int frames = 3000)
        {
            for (int i = 0; i < frames; i++)
            {
                if (condition()) return true;
                Step();
            }
            return condition();
        }

        world.Resources.OverrideText("Logic/Attendance", AttendanceTable());
        world.Resources.OverrideText("Logic/Growth", GrowthTable());
        world.Resources.RegisterAsset(RewardsObject.AssetName, new RewardsObject
        {
            dailyRewards = { new Reward { type = REWARD_TYPE.SPECIALSKILL, amount = 1 }, new Reward { type = REWARD_TYPE.EQUIPSUMMON, amount = 1 } },
            offlineRewards =
            {
                new Reward { type = REWARD_TYPE.SPECIALSKILL, amount = 1, offlineMaxTime = 600 },
                new Reward { type = REWARD_TYPE.EQUIPSUMMON, amount = 50, offlineMaxTime = 600 },
            },
        });
        // No evening gift and no rating request come on their own.
        world.Store.SetString("lastdailyeveningrewardreceivedtime", new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Local).Ticks);
        world.Store.SetInt(RetentionManager.RatingKey, 1);
        GameApp.Run(world);
        if (!RunUntil(() => world.ActiveScene.Name == "Game" && UIManager.ExistsIn(world) && UIManager.In(world).Status == GAMESTATUS.MAIN, 1200))
            return Fail("the game did not reach the meadow");
        var user = UserManager.In(world);
        var ui = UIManager.In(world);
        if (!world.Store.HasKey(StartedKey))
        {
            // A fresh save starts from nothing, in one frame.
            user.SpecialCount = 0;
            user.SpecialSkill = 0;
            user.EquipSummon = 0;
            user.Gold = 0;
            user.LastClearStage = Rows;
            world.Store.SetInt(StartedKey, 1);
        }
        Step();
        Console.WriteLine("restored");

        // What an earlier run left owed comes first: popups are closed as a player closes them.
        bool Settled() => !ui.IsPopupOpended() && !ui.IsWaitPopup() && OwedPets.Read(world.Store).Count == 0
            && !OwedGifts.Owed(world.Store, UIRewardPopup.PopupType.Daily) && !OwedGifts.Owed(world.Store, UIRewardPopup.PopupType.Offline);
        int OwedNow() => OwedPets.Read(world.Store).Count + (OwedGifts.Owed(world.Store, UIRewardPopup.PopupType.Daily) ? 1 : 0)
            + (OwedGifts.Owed(world.Store, UIRewardPopup.PopupType.Offline) ? 1 : 0);
        bool Drain()
        {
            for (int i = 0; i < 6000; i++)
            {
                if (Settled()) { for (int k = 0; k < 5; k++) Step(); if (Settled()) return true; }
                bool owed = !Settled();
                if (ui.RewardPopup.CanPress) ui.RewardPopup.OnClickCloseButton();
                else if (ui.newPetPopup.CanPress) ui.newPetPopup.OnClickCloseButton();
                Step();
                if (owed && OwedNow() == 0) Console.WriteLine("granted");
            }
            return false;
        }
        if (!Drain()) return Fail("what was owed did not settle");
        if (restoreOnly) return 0;

        var rows = LogicDataManager.In(world).GrowthDataStorage.GetGrowthList();
        for (int cycle = 1; ; cycle++)
        {
            // A new day for the calendar: its claim date moves back a day.
            if (AttendanceRules.Claimed(world.Store) < Days)
            {
                user.LastAttendanceTime = world.Device.Now.AddDays(-1);
                ui.ShowPopup(() => ui.attendancePopup.SetPopup(), false);
                if (!RunUntil(() => ui.attendancePopup.CanPress)) return Fail("the calendar did not open");
                ui.attendancePopup.OnClickGetBt();
                if (OwedPets.Read(world.Store).Count > 0) { Step(); Console.WriteLine("given"); }
                if (!RunUntil(() => !ui.attendancePopup.IsShown)) return Fail("the calendar did not close");
                if (!Drain()) return Fail("the pet was not handed over");
            }

            // The growth track's next row.
            int next = -1;
            for (int i = 0; i < rows.Count && next < 0; i++)
                if (GrowthRules.IsEnable(world.Store, rows[i], user.LastClearStage)) next = i;
            if (next >= 0)
            {
                ui.growthPopup.SetPopup();
                if (!RunUntil(() => ui.growthPopup.CanPress)) return Fail("the growth track did not open");
                ui.growthPopup.cellList[next].OnClickFree();
                Step();
                ui.growthPopup.cellList[next].OnClickElite();
                Step();
                ui.growthPopup.OnClickCloseBt();
                if (!RunUntil(() => !ui.growthPopup.IsShown)) return Fail("the growth track did not close");
            }

            // The morning gift of a new day: given in one frame with the probe's count of it.
            user.LastDailyRewardReceivedTime = world.Device.Now.AddDays(-2);
            world.Store.SetInt(DailyGivenKey, world.Store.GetInt(DailyGivenKey, 0) + 1);
            world.Game().RewardPopups.CheckDailyRewards();
            Step();
            Console.WriteLine("given");
            if (!Drain()) return Fail("the morning gift did not settle");

            // An absence of an hour.
            world.Store.SetInt(OfflineGivenKey, world.Store.GetInt(OfflineGivenKey, 0) + 1);
            world.Game().RewardPopups.ShowOfflineReward(RewardsObject.Instance!.offlineRewards, OfflineMinutes);
            Step();
            Console.WriteLine("given");
            if (!Drain()) return Fail("the offline gift did not settle");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cycle {cycle}"));
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("error: " + why);
        return 1;
    }

    private static string AttendanceTable()
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?><plist version=\"1.0\"><dict>");
        for (int day = 1; day <= Days; day++)
        {
            bool pet = day % PetEvery == 0;
            sb.Append(CultureInfo.InvariantCulture, $"<key>{day}</key><dict><key>type</key><integer>{(pet ? 10 : 3)}</integer>")
              .Append(CultureInfo.InvariantCulture, $"<key>amount</key><integer>1</integer><key>param</key><integer>{(pet ? Pet : 0)}</integer></dict>");
        }
        return sb.Append("</dict></plist>").ToString();
    }

    private static string GrowthTable()
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?><plist version=\"1.0\"><dict>");
        for (int n = 1; n <= Rows; n++)
            sb.Append(CultureInfo.InvariantCulture, $"<key>{n}</key><dict><key>stage</key><integer>{n}</integer>")
              .Append("<key>freetype</key><integer>2</integer><key>freeamount</key><integer>1</integer>")
              .Append("<key>elitetype</key><integer>2</integer><key>eliteamount</key><integer>10</integer></dict>");
        return sb.Append("</dict></plist>").ToString();
    }
}
