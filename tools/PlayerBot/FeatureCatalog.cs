/*
 * Holds the table of what a player can reach in the game and works out, from a run's BotRecord,
 * how often each entry was used, when it was first used and when it could first be reached. Times
 * and FirstUse both go through Counted, which turns an entry's use patterns into record keys.
 * ReachedAt reads the record as well, so the Reachable predicates, which need a live Bot, are not
 * run by these methods. Entries and record are tied together only by strings: a use or popup
 * renamed on one side raises no error and simply counts as zero.
 */
using Kestrel.Game;

namespace Kestrel.PlayerBot;

/// <summary>
/// One thing a player can reach: the game's controls, popups and feature slots it stands for (by the
/// names the game gives them: "UIMain.StageBt", "UIGame.SkipButton", "UIManager.stagePopup",
/// "MainFeature.Ranking"), the bot's uses that count as using it (a name in <see cref="BotRecord.Used"/>,
/// one ending in '*' for every name it begins, or "popup NAME" for each time that popup opened), and when a
/// player could first reach it (none: a popup that comes by itself, reached once it opened, and used
/// when the bot answered it).
/// </summary>
public sealed record Feature(string Group, string Name, string[] Controls, string[] Uses, Func<Bot, bool>? Reachable = null)
{
    /// <summary>
    /// The trailing space belongs to the prefix, because its whole length is cut off to get the
    /// popup's name: "popup collectionPopup" leaves "collectionPopup".
    /// </summary>
    private const string PopupPrefix = "popup ";
    /// <summary>
    /// The dot is included so that cutting the prefix leaves a bare popup name. It also tells
    /// popups apart from entries such as "UIMain.StageBt" or "MainFeature.Ranking", which ReachedAt
    /// skips.
    /// </summary>
    private const string ScreenOwner = "UIManager.";

    /// <summary>The record's keys this feature counts, each with how often it came.</summary>
    private IEnumerable<(string key, int times)> Counted(BotRecord r)
    {
        // Patterns are handled one by one with no check for repeats, so a key matched by two
        // patterns of the same feature would be counted twice; keep a feature's patterns from
        // overlapping. Two features may share a key: "fight: exit asked, stayed" counts for both
        // the exit button and the questions popup.
        foreach (var pattern in Uses)
        {
            // Tested before the '*' case, so a star in a popup pattern is taken as part of the
            // popup's name and not as a wildcard.
            if (pattern.StartsWith(PopupPrefix, StringComparison.Ordinal))
            {
                // Shown is looked up by the bare popup name, while FirstUse is keyed by ShownKey
                // of that name. The yielded key is therefore the ShownKey form, or the first
                // opening would not be found.
                string popup = pattern[PopupPrefix.Length..];
                if (r.Shown.TryGetValue(popup, out int n)) yield return (BotRecord.ShownKey(popup), n);
            }
            else if (pattern.EndsWith('*'))
            {
                // Only the star is dropped, and the separator before it stays: "upgrade *" becomes
                // "upgrade ", which matches a key like "upgrade x" but not "upgrades".
                string start = pattern[..^1];
                foreach (var (k, v) in r.Used)
                    if (k.StartsWith(start, StringComparison.Ordinal)) yield return (k, v);
            }
            else if (r.Used.TryGetValue(pattern, out int n)) yield return (pattern, n);
        }
    }

    /// <summary>
    /// Adds up the counts over all matching keys: "dungeon GOLD" twice and "dungeon JEWEL" once
    /// give 3. With no match the sum is 0.
    /// </summary>
    public int Times(BotRecord r) => Counted(r).Sum(c => c.times);

    /// <summary>When one of its uses came first; none when it was never used.</summary>
    public Milestone? FirstUse(BotRecord r) =>
        Counted(r).Select(c => r.FirstUse.GetValueOrDefault(c.key)).Where(m => m is not null).MinBy(m => m!.PlayHours);

    /// <summary>When a player could first reach it in the run; none when never. A popup that comes by itself
    /// is reached when it first opened.</summary>
    public Milestone? ReachedAt(BotRecord r)
    {
        // The predicate is not called here; its presence only selects the lookup. The key is Name
        // without Group, so names must stay unique across groups, or two features would share one
        // milestone.
        if (Reachable is not null) return r.Reachable.GetValueOrDefault(Name);
        // Without a predicate, the earliest opening among the feature's popups counts:
        // "UIManager.clearPopup" is looked up as ShownKey("clearPopup"). Popups that never opened
        // give null and must be filtered out before PlayHours is read; if none are left, MinBy
        // returns null, meaning never reached.
        return Controls.Where(c => c.StartsWith(ScreenOwner, StringComparison.Ordinal))
            .Select(c => r.FirstUse.GetValueOrDefault(BotRecord.ShownKey(c[ScreenOwner.Length..]))).Where(m => m is not null).MinBy(m => m!.PlayHours);
    }
}

public sealed partial class Bot
{
    /// <summary>
    /// A button that is visible but locked does not count as reachable. Entries that test Shown
    /// alone, such as upgrades and stage, ignore the lock.
    /// </summary>
    private static bool Open(MainButton b) => b.Shown && !b.IsLocked;

    /// <summary>
    /// True only while the screen status is GAME, a fight is running and its type is among the
    /// given kinds. With no kinds given the result is false.
    /// </summary>
    private bool InFight(params DUNGEON_TYPE[] kinds) =>
        Screens.Status == GAMESTATUS.GAME && Screens.uiGame.isGame && kinds.Contains(Screens.uiGame.dungeonType);

    /// <summary>
    /// The fight types in which skip counts as reachable. NORMAL is left out, so a stage fight
    /// makes fireball and exit reachable but not skip.
    /// </summary>
    private static readonly DUNGEON_TYPE[] s_dungeons = { DUNGEON_TYPE.GOLD, DUNGEON_TYPE.JEWEL, DUNGEON_TYPE.SUMMON };

    /// <summary>
    /// The quit entry's predicate depends on this alone: while it is false, quitting does not count
    /// as reachable.
    /// </summary>
    private bool m_dayEnded;

    /// <summary>Everything a player can reach, as the report lists it.</summary>
    public static IReadOnlyList<Feature> Features { get; } = new Feature[]
    {
        new("Meadow", "summon", new[] { "UIMain.PurchaseAnimalButton" }, new[] { "summon" }, _ => true),
        new("Meadow", "merge", Array.Empty<string>(), new[] { "merge", "tutorial: field merge" }, _ => true),
        new("Meadow", "tap a pet", Array.Empty<string>(), new[] { "tap a pet" }, _ => true),
        new("Meadow", "special summon", new[] { "UIMain.SpecialButton" }, new[] { "special summon", "special summon: free charge" }, b => Open(b.Main.SpecialButton)),
        new("Meadow", "double summon button", new[] { "UIMain.X2Button" }, new[] { "double summon button" }, b => Open(b.Main.X2Button)),
        new("Meadow", "auto merge button", new[] { "UIMain.AutoButton" }, new[] { "auto merge button" }, b => Open(b.Main.AutoButton)),
        new("Meadow", "call the pets", new[] { "UIMain.CallButton" }, new[] { "call the pets" }, b => Open(b.Main.CallButton)),
        new("Meadow", "release a pet", new[] { "UIMain.TrashBt", "UIManager.trash" }, new[] { "release a pet" }, b => Open(b.Main.TrashBt)),
        new("Main screen", "mission reward", new[] { "UIMain.MissionCompleteButton" }, new[] { "mission claimed" }, _ => true),
        new("Main screen", "upgrades", new[] { "UIMain.UpgradeButton", "UIManager.upgradePopup" }, new[] { "upgrade *" }, b => b.Main.UpgradeButton.Shown),
        new("Main screen", "stage", new[] { "UIMain.StageBt", "UIManager.stagePopup" }, new[] { "stage" }, b => b.Main.StageBt.Shown),
        new("Main screen", "dungeons", new[] { "UIMain.DungeonBt", "UIManager.dungeonPopup" }, new[] { "dungeon GOLD", "dungeon JEWEL", "dungeon SUMMON" },
            b => b.User.LastClearStage >= Consts.DungeonCondition),
        new("Main screen", "dragon trials", new[] { "UIMain.DragonBt", "UIManager.dragonPopup" }, new[] { "dragon trial" },
            b => b.User.LastClearStage >= Consts.DragonTrialsCondition),
        new("Main screen", "jewel bonus", new[] { "UIMain.JewelADBt", "UIManager.jewelADPopup" }, new[] { "jewel bonus claimed" }, b => Open(b.Main.JewelADBt)),
        new("Menu", "collection", new[] { "UIMain.CollectionBt", "UIManager.collectionPopup" }, new[] { "popup collectionPopup" }, b => Open(b.Main.CollectionBt)),
        new("Menu", "shop", new[] { "UIMain.ShopBt", "UIManager.shopPopup" }, new[] { "shop: *" }, b => Open(b.Main.ShopBt)),
        new("Menu", "equipment", new[] { "UIMain.DKBt", "UIManager.dkPopup", "MainFeature.Equipment" }, new[] { "equipment: *" }, b => Open(b.Main.DKBt)),
        new("Menu", "growth track", new[] { "UIMain.GrowthBt", "UIManager.growthPopup", "MainFeature.Growth" }, new[] { "growth: *" }, b => Open(b.Main.GrowthBt)),
        new("Menu", "attendance", new[] { "UIMain.AttendanceBt", "UIManager.attendancePopup", "MainFeature.Attendance" }, new[] { "attendance day claimed" },
            b => Open(b.Main.AttendanceBt)),
        new("Menu", "play-time gifts", new[] { "UIMain.DailyRewardBt", "UIManager.dailyRewardPopup", "MainFeature.DailyReward" }, new[] { "play-time gift claimed" },
            b => Open(b.Main.DailyRewardBt)),
        new("Menu", "event board", new[] { "UIMain.ADRewardBt", "UIManager.adrewardPopup", "MainFeature.Board" }, new[] { "event board tier claimed" },
            b => Open(b.Main.ADRewardBt)),
        new("Menu", "options", new[] { "UIMain.OptionBt", "UIManager.optionPopup", "MainFeature.Options" }, new[] { "options: *" }, b => Open(b.Main.OptionBt)),
        new("Menu", "language", new[] { "UIManager.languagePopup" }, new[] { "language: *" }, b => Open(b.Main.OptionBt)),
        new("Menu", "ranking", new[] { "UIMain.RankingBt", "UIManager.rankingPopup", "MainFeature.Ranking" }, new[] { "ranking: *" },
            b => b.HasRanking && Open(b.Main.RankingBt) && b.User.LastClearStage > 0),
        new("Menu", "nickname", new[] { "UIManager.nicknamePopup", "MainFeature.Nickname" }, new[] { "nickname chosen" },
            b => b.HasRanking && Open(b.Main.RankingBt) && b.User.LastClearStage > 0),
        new("Menu", "quit", new[] { "UIManager.quitGamePopup" }, new[] { "quit from the quit popup" }, b => b.m_dayEnded),
        new("Fight", "fireball", new[] { "UIGame.SkillObj" }, new[] { "fireball", "fireball: free charges" }, b => b.InFight(DUNGEON_TYPE.NORMAL)),
        new("Fight", "skip", new[] { "UIGame.SkipButton" }, new[] { "fight: skip" }, b => b.InFight(s_dungeons)),
        new("Fight", "exit (answered no)", new[] { "UIGame.ExitButton" }, new[] { "fight: exit asked, stayed" }, b => b.InFight(DUNGEON_TYPE.NORMAL)),
        new("Popups", "stage cleared", new[] { "UIManager.clearPopup" }, new[] { "stage clear", "stage clear: tripled" }),
        new("Popups", "stage lost", new[] { "UIManager.failPopup" }, new[] { "stage fail: continue" }),
        new("Popups", "dungeon result", new[] { "UIManager.dungeonClearPopup" }, new[] { "dungeon paid" }),
        new("Popups", "dragon trial result", new[] { "UIManager.dragonClearPopup" }, new[] { "dragon trial cleared" }),
        new("Popups", "new pet", new[] { "UIManager.newPetPopup" }, new[] { "new pet claimed" }),
        new("Popups", "level-up", new[] { "UIManager.levelupPopup" }, new[] { "level-up claimed" }),
        new("Popups", "offline, morning and evening gifts", new[] { "UIManager.RewardPopup" },
            new[] { "offline reward claimed", "morning gift claimed", "evening gift claimed" }),
        new("Popups", "questions and notices", new[] { "UIManager.alertPopup" }, new[] { "alert answered", "fight: exit asked, stayed" }),
    };
}
