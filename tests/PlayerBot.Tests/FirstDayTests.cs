/*
 * Checks the player bot through the record it keeps of a run: milestones, uses, faults and waits.
 * One simulated day is played in a shared fixture, and the first class only reads its record, so
 * its many cases cost a single run. The other classes compare the bot's feature list with the
 * game's controls, check the report's arithmetic on a record filled by hand, play a short session
 * without the ranking server, and parse session rhythms.
 */
namespace Kestrel.PlayerBot.Tests;

/// <summary>
/// The bot plays the first simulated day of the default rhythm on the shipped data (about four hours of
/// play), once for the whole class, and the tests read what it measured against the pacing intent.
/// </summary>
public sealed class FirstDayTests : IClassFixture<FirstDayTests.FirstDay>
{
    /// <summary>
    /// xUnit builds this once before the first test of the class and hands the same object to each
    /// of them, so tests must not change the record. The bot is disposed when the constructor ends;
    /// only the record and the last stage outlive it.
    /// </summary>
    public sealed class FirstDay
    {
        public BotRecord Record { get; }
        public int LastStage { get; }

        public FirstDay()
        {
            using var bot = new Bot(new BotSettings { Seed = 1 }, Bot.FindAssets());
            bot.PlayDays(1);
            Record = bot.Record;
            LastStage = bot.LastStage;
        }
    }

    private readonly FirstDay m_day;

    public FirstDayTests(FirstDay day) => m_day = day;

    // The intent's milestones in play time (docs/balance.md): pet 10 after about 7 minutes, the dungeons
    // after about 1.1 hours, the dragon trials after about 2.3 hours. The bot is an ordinary player, not
    // the model: it may be up to twice as slow, or twice as fast, as the intent.
    public const double Tolerance = 2.0;

    /// <summary>
    /// Times are hours of play, so seven minutes is written as 7/60.
    /// </summary>
    public static TheoryData<string, double> Intent => new()
    {
        { "pet 10", 7.0 / 60 },
        { "dungeons open", 1.1 },
        { "dragon trials open", 2.3 },
    };

    [Theory]
    [MemberData(nameof(Intent))]
    public void The_first_day_meets_the_intent_within_the_tolerance(string milestone, double intendedHours)
    {
        var m = m_day.Record.Find(milestone);
        Assert.True(m is not null, $"{milestone} was not reached in the first day ({m_day.Record.PlayHours:0.0} h of play)");
        // With a tolerance of 2 the band runs from half to double the intent: the dungeons may
        // open between 0.55 and 2.2 hours, pet 10 between 3.5 and 14 minutes.
        Assert.InRange(m!.PlayHours, intendedHours / Tolerance, intendedHours * Tolerance);
    }

    [Fact]
    public void The_first_day_finds_no_fault_and_the_save_comes_back_as_it_was_left()
    {
        Assert.Empty(m_day.Record.Faults);
        Assert.True(m_day.Record.Restarts >= 1, "the end-of-day restart did not run");
        Assert.InRange(m_day.Record.PlayHours, 3.9, 4.5);
    }

    /// <summary>
    /// Each row is a key of Record.Used and must match the bot's spelling exactly; renaming a use
    /// in the bot means renaming it here.
    /// </summary>
    [Theory]
    [InlineData("summon")]
    [InlineData("merge")]
    [InlineData("tap a pet")]
    [InlineData("stage")]
    [InlineData("stage clear: tripled")]
    [InlineData("fireball")]
    [InlineData("new pet claimed")]
    [InlineData("level-up claimed")]
    [InlineData("mission claimed")]
    [InlineData("upgrade MONSTERATK")]
    [InlineData("upgrade UPGRADESUMMON")]
    [InlineData("dungeon GOLD")]
    [InlineData("dungeon JEWEL")]
    [InlineData("dungeon SUMMON")]
    [InlineData("dungeon paid")]
    [InlineData("dragon trial")]
    [InlineData("equipment: multi draw")]
    [InlineData("equipment: merge")]
    [InlineData("equipment: wear")]
    [InlineData("release a pet")]
    [InlineData("offline reward claimed")]
    [InlineData("evening gift claimed")]
    [InlineData("attendance day claimed")]
    [InlineData("play-time gift claimed")]
    [InlineData("growth: free reward")]
    [InlineData("jewel bonus claimed")]
    [InlineData("nickname chosen")]
    [InlineData("ranking: list shown")]
    [InlineData("ranking: daily jewels")]
    [InlineData("options: visited")]
    [InlineData("options: sound switch")]
    [InlineData("language: changed and back")]
    [InlineData("shop: offers looked at")]
    [InlineData("call the pets")]
    [InlineData("auto merge button")]
    [InlineData("double summon button")]
    [InlineData("fight: skip")]
    [InlineData("fight: exit asked, stayed")]
    [InlineData("quit from the quit popup")]
    public void The_first_day_uses_the_game_s_early_features(string feature)
    {
        // A key that is missing counts as zero, and the message lists the keys that were recorded,
        // which shows a misspelt row quickly.
        Assert.True(m_day.Record.Used.GetValueOrDefault(feature) > 0,
            $"{feature} was never used; used: {string.Join(", ", m_day.Record.Used.Keys)}");
    }

    [Fact]
    public void Every_feature_a_player_can_reach_in_the_first_day_is_used_and_the_ranking_ran()
    {
        // This has to be checked as well as the list below: when a ranking problem is recorded,
        // NeverUsed leaves the ranking out, so an empty list alone would not prove that it ran.
        Assert.Null(m_day.Record.RankingProblem);
        Assert.Empty(BalanceReport.NeverUsed(m_day.Record));
        // What the bot reached it also marked: nothing reachable from the first hour lacks its first use.
        foreach (var f in Bot.Features)
            if (f.ReachedAt(m_day.Record) is not null) Assert.True(f.FirstUse(m_day.Record) is not null, $"{f.Name} has no first use");
    }

    [Fact]
    public void Stages_only_ever_rise_and_no_stage_waits_longer_than_an_hour_of_play()
    {
        // Entry i is the time stage i was cleared and entry 0 stands before the first stage, so
        // more than 40 entries means at least 40 stages.
        var cleared = m_day.Record.StageClearedAt;
        Assert.True(cleared.Count > 40, $"only {cleared.Count - 1} stages in the first day");
        // Equal times are allowed; only a stage cleared earlier than the one before it fails.
        for (int i = 1; i < cleared.Count; i++) Assert.True(cleared[i] >= cleared[i - 1], $"stage {i} cleared before stage {i - 1}");
        Assert.True(m_day.Record.LongestWaitHours < 1.0, $"stage {m_day.Record.LongestWaitStage} took {m_day.Record.LongestWaitHours:0.00} h of play");
    }
}

/// <summary>The bot's list of features against what the game offers, and the report's table of it.</summary>
public sealed class FeatureListTests
{
    /// <summary>Every button of the main screen and the fight, every popup of the screen owner and every
    /// feature slot, by the names the list uses.</summary>
    private static IEnumerable<string> GameControls()
    {
        // Reflection sees public instance fields only, and the type comparisons are exact, so a
        // private button or one of a derived type is not found. The prefix keeps equal field names
        // on the main screen and in the fight apart.
        const System.Reflection.BindingFlags fields = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance;
        foreach (var f in typeof(Kestrel.Game.UIMain).GetFields(fields))
            if (f.FieldType == typeof(Kestrel.Game.MainButton) || f.FieldType == typeof(Kestrel.Engine.Button)) yield return "UIMain." + f.Name;
        foreach (var f in typeof(Kestrel.Game.UIGame).GetFields(fields))
            if (f.FieldType == typeof(Kestrel.Engine.Button)) yield return "UIGame." + f.Name;
        foreach (var name in Bot.PopupNames) yield return "UIManager." + name;
        foreach (var v in Enum.GetNames<Kestrel.Game.MainFeature>()) yield return "MainFeature." + v;
    }

    [Fact]
    public void The_list_names_every_control_popup_and_feature_of_the_game_and_nothing_else()
    {
        var game = GameControls().ToHashSet();
        // Kept as a list, not a set, so that a control named by two features still shows up in the
        // count below.
        var listed = Bot.Features.SelectMany(f => f.Controls).ToList();
        // If reflection found next to nothing, the first comparison below would pass without
        // proving much; this floor prevents that.
        Assert.True(game.Count > 50, $"only {game.Count} controls found in the game");
        // The two differences catch opposite mistakes: a new control that no feature lists, and a
        // listed name the game no longer has.
        Assert.Empty(game.Except(listed));
        Assert.Empty(listed.Except(game));
        Assert.Equal(listed.Count, listed.Distinct().Count());
        // Feature names must be unique because they serve as keys; the next test's ToDictionary
        // would throw on a duplicate.
        Assert.Equal(Bot.Features.Count, Bot.Features.Select(f => f.Name).Distinct().Count());
    }

    [Fact]
    public void The_table_counts_uses_by_name_prefix_and_popup_and_names_what_was_never_used()
    {
        var r = new BotRecord { PlayHours = 2, GameHours = 30 };
        // The clock gives hours of play and hours of game time. Use and Show stamp a first use
        // with its value at that moment, so it is moved on before the popup is shown.
        r.Clock = () => (0.5, 12);
        r.Use("summon");
        r.Use("upgrade MONSTERATK");
        r.Use("upgrade MONSTERATK");
        r.Use("upgrade ATK2");
        r.Clock = () => (1.0, 20);
        r.Show("collectionPopup");
        r.Reachable["shop"] = new Milestone("shop", 0.25, 10);
        r.RankingProblem = "the ranking server did not start (test)";

        var f = Bot.Features.ToDictionary(x => x.Name);
        // Uses are summed over a shared name prefix: two of MONSTERATK and one of ATK2 make 3.
        Assert.Equal(3, f["upgrades"].Times(r));
        // Showing a feature's popup counts as a use, with no Use call needed.
        Assert.Equal(1, f["collection"].Times(r));
        Assert.Equal(1.0, f["collection"].FirstUse(r)!.PlayHours);
        Assert.Equal(0.5, f["summon"].FirstUse(r)!.PlayHours);
        Assert.Null(f["shop"].FirstUse(r));
        // Many features are unused in this record, but only the shop is also marked reachable, and
        // only that combination is reported.
        Assert.Equal(new[] { "shop" }, BalanceReport.NeverUsed(r));

        var table = BalanceReport.EveryFeature(r);
        // The first use at 0.5 hours prints as 30 min, and 3 uses in 2 hours of play give 1.5 an
        // hour. Nothing marked upgrades as reachable, hence "not reached" despite the uses.
        Assert.Contains("| Main screen | upgrades | not reached | 30 min | 1.5 | 3 |", table);
        // Reachable at 0.25 hours prints as 15 min; without a use the rate stays blank while the
        // count shows 0.
        Assert.Contains("| Menu | shop | 15 min | never |  | 0 |", table);
        Assert.Contains("Never used: shop (it was reachable), ", table);
        Assert.Contains("the ranking server did not start (test)", table);
    }
}

/// <summary>A run whose ranking server is not there plays on without the ranking and says why.</summary>
public sealed class WithoutRankingTests
{
    [Fact]
    public void A_session_without_the_ranking_server_plays_on_and_does_not_count_the_ranking_as_missed()
    {
        using var bot = new Bot(new BotSettings { Seed = 2, Ranking = false }, Bot.FindAssets());
        // The session length is in seconds: 900, a quarter of an hour.
        bot.PlaySession(15 * 60);
        var r = bot.Record;
        Assert.Empty(r.Faults);
        // A missing server is recorded as a ranking problem, not as a fault, so the run still
        // counts as faultless.
        Assert.NotNull(r.RankingProblem);
        Assert.False(bot.HasRanking);
        Assert.True(r.Used.GetValueOrDefault("stage") > 0, "no stage was fought in a quarter hour");
        // Choosing a nickname belongs to the ranking, although its key lacks the prefix, so it is
        // tested by name.
        Assert.DoesNotContain(r.Used.Keys, k => k.StartsWith("ranking", StringComparison.Ordinal) || k == "nickname chosen");
        Assert.DoesNotContain("ranking", BalanceReport.NeverUsed(r));
        // The report must carry the reason itself, so that a reader can tell a skipped ranking
        // from a forgotten one.
        Assert.Contains(r.RankingProblem!, BalanceReport.EveryFeature(r));
    }
}

/// <summary>
/// Covers the text form of a play rhythm: sessions, x, minutes with an optional m, then optionally
/// @ and the first and last hour of the day. Without hours the day runs from 8 to 23.
/// </summary>
public sealed class RhythmTests
{
    [Theory]
    [InlineData("6x40m", 6, 40, 8, 23)]
    [InlineData("3x90m@7-22", 3, 90, 7, 22)]
    [InlineData("1x30@12-13", 1, 30, 12, 13)]
    public void A_rhythm_reads_sessions_minutes_and_hours(string text, int sessions, double minutes, double start, double end)
    {
        var r = Rhythm.Parse(text);
        Assert.Equal(new Rhythm(sessions, minutes, start, end), r);
        var starts = r.SessionStarts().ToList();
        Assert.Equal(sessions, starts.Count);
        Assert.Equal(TimeSpan.FromHours(start), starts[0]);
        // The last session must end, not just start, within the day: 1x30@12-13 starts at 12:00
        // and is over by 12:30.
        Assert.True(starts[^1] + TimeSpan.FromMinutes(minutes) <= TimeSpan.FromHours(end));
        // Starts lie at least one session length apart, so sessions may touch but not overlap.
        for (int i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= TimeSpan.FromMinutes(minutes), "sessions overlap");
    }

    /// <summary>
    /// The rows fail for different reasons: no text, no minutes, zero sessions, zero minutes, 20
    /// hours of play in a 12-hour day, a start hour without an end, and an end past midnight.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("6")]
    [InlineData("0x40m")]
    [InlineData("6x0m")]
    [InlineData("20x60m@8-20")]
    [InlineData("2x30m@8")]
    [InlineData("2x30m@20-25")]
    public void A_rhythm_that_cannot_be_played_is_refused(string text)
    {
        // Assert.Throws accepts exactly this exception type, so a more general or a derived one
        // fails the test.
        Assert.Throws<FormatException>(() => Rhythm.Parse(text));
    }
}
