/*
 * Turns the record of a finished bot run into a folder holding README.md, samples.csv and six PNG
 * charts. Write drives it: it takes the play hours of the samples as the common x axis, has Line
 * draw each chart, then saves the text built by Table and Csv. PerHour and Pace prepare the two
 * data sets that do not have one point per sample. Table embeds EveryFeature, which sets the
 * catalogue in Bot.Features against the record. The samples must be in order of play, since the
 * code takes the last one as the final state and the first match as the moment a stage was
 * reached.
 */
using System.Globalization;
using System.Text;
using ScottPlot;

namespace Kestrel.PlayerBot;

/// <summary>The pacing report of a run: a table in Markdown and the charts as PNG files.</summary>
public static class BalanceReport
{
    /// <summary>
    /// Formats the fractional numbers of the report, so the machine's locale cannot change them. In
    /// the CSV a decimal comma would split one value into two columns.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Milestones the table lists, in order, when the run reached them.</summary>
    public static readonly string[] Features =
    {
        "stages open", "upgrades open", "special summon open", "double summon open", "auto merge open",
        "release open", "collection open", "shop open", "equipment open", "dungeons open", "dragon trials open",
        "auto summon bought",
    };

    /// <summary>
    /// Needs at least one sample. Files of the same name from an earlier run are overwritten. The
    /// charts come first and the text last, so if a chart throws, README.md and samples.csv are not
    /// written. The settings and the command only reach the head of the README.
    /// </summary>
    public static void Write(BotRecord r, BotSettings settings, string command, string dir)
    {
        // Creates missing parent folders too and does nothing if the folder exists. The saves
        // below do not create it themselves.
        Directory.CreateDirectory(dir);
        var s = r.Samples;
        // The code below relies on this check: PerHour starts from s[0], and the upgrade chart and
        // Csv read the last sample.
        if (s.Count == 0) throw new InvalidOperationException("the run took no samples");
        // One x value per sample. A series drawn against it must also give one value per sample,
        // or Line leaves it out.
        double[] play = s.Select(x => x.PlayHours).ToArray();

        // The pace has one point per stage, not per sample, so it travels with its own x values as
        // the reference line.
        var (paceX, paceY) = Pace();
        Line(dir, "stage.png", "Highest stage cleared, and the expected player's pace", "play time (h)", "stage", play,
            new[] { ("the bot", s.Select(x => (double)x.Stage)) }, ("the pace (StageMinutes)", paceX, paceY));
        // No y label, because the four lines count different things on one axis.
        Line(dir, "pet.png", "Top pet reached and user level", "play time (h)", "",
            play, ("top pet", s.Select(x => (double)x.TopPet)), ("user level", s.Select(x => (double)x.UserLevel)),
            ("summon grade", s.Select(x => (double)x.SummonGrade)), ("dragon trial", s.Select(x => (double)x.Trial)));
        Line(dir, "currency.png", "Gold and jewel held (log10)", "play time (h)", "log10 of the balance",
            play, ("gold", s.Select(x => Log(x.Gold))), ("jewel", s.Select(x => Log(x.Jewel))));
        // These rates have one point per measured stretch, so they need hourX in place of play. A
        // run of less than an hour gives empty arrays, and the chart is saved without lines.
        var (hourX, goldRate, jewelRate) = PerHour(s);
        Line(dir, "earned.png", "Gold and jewel earned per hour of play (log10)", "play time (h)", "log10 of the amount an hour",
            hourX, ("gold", goldRate.Select(Log)), ("jewel", jewelRate.Select(Log)));
        // On a log scale the gap between the lines is a ratio: 1,000 damage against a need of
        // 10,000 plots as 3 and 4, so a gap of 1 means ten times too little.
        Line(dir, "power.png", "Damage per second against the next boss's need (log10)", "play time (h)", "log10 of damage per second",
            play, ("pets' damage per second", s.Select(x => Log(x.Dps))), ("next boss needs", s.Select(x => Log(x.NeededDps))));
        // The last sample decides which upgrades get a line. One that is missing from an earlier
        // sample counts as level 0 there.
        var kinds = s[^1].Upgrades.Keys.ToList();
        Line(dir, "upgrades.png", "Upgrade levels", "play time (h)", "level", play,
            kinds.Select(k => (k, s.Select(x => (double)x.Upgrades.GetValueOrDefault(k)))).ToArray());

        // The README links the charts by bare file name, so it has to lie in the same folder as
        // they do.
        File.WriteAllText(Path.Combine(dir, "README.md"), Table(r, settings, command));
        File.WriteAllText(Path.Combine(dir, "samples.csv"), Csv(r));
    }

    /// <summary>Every sample, one a minute of play, for a closer look in a spreadsheet.</summary>
    private static string Csv(BotRecord r)
    {
        var b = new StringBuilder();
        // Taken once and used for both the header and the rows, so the upgrade columns line up
        // even if a sample's dictionary lacks a kind or orders them differently.
        var kinds = r.Samples[^1].Upgrades.Keys.ToList();
        // The 16 fixed names must stay in the order of the value groups below: 2 times, 5 progress
        // numbers, 6 amounts, 3 meadow numbers. A new column has to go into both places.
        b.AppendLine("play_hours,game_hours,stage,top_pet,user_level,trial,summon_grade,gold,jewel,gold_earned,jewel_earned,dps,needed_dps,pets,capacity,equipped,"
            + string.Join(",", kinds.Select(k => "upgrade_" + k.ToLowerInvariant())));
        // Values are grouped by the format they share. Hours keep up to four decimals, and amounts
        // keep six significant digits, so 1234567 is written as 1.23457E+06. Nothing is quoted, so
        // no value or upgrade name may contain a comma.
        foreach (var e in r.Samples)
            b.AppendLine(string.Join(",", new[] { e.PlayHours, e.GameHours }.Select(v => v.ToString("0.####", Inv))
                .Concat(new[] { e.Stage, e.TopPet, e.UserLevel, e.Trial, e.SummonGrade }.Select(v => v.ToString(Inv)))
                .Concat(new[] { e.Gold, e.Jewel, e.GoldEarned, e.JewelEarned, e.Dps, e.NeededDps }.Select(v => v.ToString("G6", Inv)))
                .Concat(new[] { e.Pets, e.Capacity, e.Equipped }.Select(v => v.ToString(Inv)))
                .Concat(kinds.Select(k => e.Upgrades.GetValueOrDefault(k).ToString(Inv)))));
        return b.ToString();
    }

    /// <summary>
    /// Zero and negative values give 0, where the logarithm would be minus infinity or undefined
    /// and could not be plotted. So 0 and 1 share the same height, 1000 gives 3, and 0.1 gives -1,
    /// below an empty balance.
    /// </summary>
    private static double Log(double v) => v > 0 ? Math.Log10(v) : 0;

    /// <summary>Earnings per hour of play, hour by hour.</summary>
    private static (double[] x, double[] gold, double[] jewel) PerHour(List<Sample> s)
    {
        var x = new List<double>(); var g = new List<double>(); var j = new List<double>();
        // The next full hour of play to reach; last is the sample at which the current stretch
        // began.
        int hour = 1;
        var last = s[0];
        foreach (var e in s)
        {
            // Waits for the first sample at or past the mark, which seldom falls exactly on it.
            if (e.PlayHours < hour) continue;
            // The real length of the stretch, so the result stays a rate per hour: 510 gold earned
            // between 0 and 1.02 h gives 510 / 1.02 = 500.
            double h = e.PlayHours - last.PlayHours;
            // The length is 0 when the first sample is already at or past hour 1, as it is then
            // compared with itself. No point is added, but the stretch still restarts below.
            if (h > 0)
            {
                x.Add(e.PlayHours);
                // GoldEarned and JewelEarned are read as running totals, so the difference is what
                // the stretch brought in.
                g.Add((e.GoldEarned - last.GoldEarned) / h);
                j.Add((e.JewelEarned - last.JewelEarned) / h);
            }
            last = e;
            // The mark after this sample, not simply hour + 1. If samples jump from 1.0 to 3.2 h,
            // that is one point over 2.2 h and the next mark is 4.
            hour = (int)e.PlayHours + 1;
        }
        // Play after the last mark reached is left out: a run that ends at 5.6 h has no point for
        // its last part.
        return (x.ToArray(), g.ToArray(), j.ToArray());
    }

    /// <summary>The balancing source's pace: the play time at which the expected player reaches each stage.</summary>
    private static (double[] x, double[] y) Pace()
    {
        // One slot more than there are stages, so the index is the stage number. Slot 0 stays at
        // (0, 0) and starts the line at the origin.
        var x = new double[Kestrel.Balance.Balance.StageCount + 1];
        var y = new double[x.Length];
        double minutes = 0;
        for (int n = 1; n < x.Length; n++)
        {
            // Adds up, because StageMinutes gives the time for one stage and the chart needs the
            // time since the start. Stages of 3 and 6 minutes would be reached at 0.05 h and 0.15
            // h.
            minutes += Kestrel.Balance.Balance.StageMinutes(n);
            x[n] = minutes / 60;
            y[n] = n;
        }
        return (x, y);
    }

    /// <summary>
    /// For charts without a reference line. It lets callers list the series one by one or pass a
    /// ready array, as the upgrade chart does.
    /// </summary>
    private static void Line(string dir, string file, string title, string xLabel, string yLabel, double[] x,
        params (string name, IEnumerable<double> y)[] series) => Line(dir, file, title, xLabel, yLabel, x, series, null);

    /// <summary>
    /// Draws one chart and saves it. The series share x, while the reference brings its own x
    /// values and may have any number of points.
    /// </summary>
    private static void Line(string dir, string file, string title, string xLabel, string yLabel, double[] x,
        (string name, IEnumerable<double> y)[] series, (string name, double[] x, double[] y)? reference)
    {
        var plot = new Plot();
        // Added before the series, so they are drawn over it and it comes first in the legend.
        if (reference is { } r)
        {
            var line = plot.Add.ScatterLine(r.x, r.y);
            line.LegendText = r.name;
            line.LineWidth = 2;
            line.LinePattern = LinePattern.Dashed;
        }
        foreach (var (name, y) in series)
        {
            // The series arrive as lazy queries. Running each one once here gives the length to
            // check and the values to draw.
            var ys = y.ToArray();
            // A scatter line needs as many y values as x values. A series that does not fit, or is
            // empty, is dropped without a message, so a line missing from a PNG points here.
            if (ys.Length != x.Length || ys.Length == 0) continue;
            var line = plot.Add.ScatterLine(x, ys);
            line.LegendText = name;
            line.LineWidth = 2;
        }
        plot.Title(title);
        plot.XLabel(xLabel);
        plot.YLabel(yLabel);
        // A lone line is explained by the chart's title and needs no legend.
        if (series.Length > 1 || reference is not null) plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(Path.Combine(dir, file), 900, 540);
    }

    /// <summary>
    /// Builds the README as a string and writes no file. An empty sample list is allowed here and
    /// leaves the stage table without rows.
    /// </summary>
    internal static string Table(BotRecord r, BotSettings settings, string command)
    {
        var b = new StringBuilder();
        b.AppendLine("# What the player bot measured");
        b.AppendLine();
        b.AppendLine(string.Format(Inv, "Written by `{0}` (seed {1}, rhythm {2}).", command, settings.Seed, settings.Rhythm));
        // The floor under WallSeconds avoids a division by zero in a run too short to time. 720
        // game hours in 60 s read as 30.0 days and 12 game hours a second.
        b.AppendLine(string.Format(Inv, "{0:0.0} days of game time, {1:0.0} hours of play in {2} sessions; the bot stepped {3:N0} frames in {4:0.0} s "
            + "({5:0} game hours a second).", r.GameHours / 24, r.PlayHours, r.Sessions, r.Frames, r.WallSeconds, r.GameHours / Math.Max(1e-9, r.WallSeconds)));
        b.AppendLine();
        // These names must match the file names that Write passes to Line.
        b.AppendLine("![stage](stage.png) ![pet](pet.png) ![power](power.png) ![currency](currency.png) ![earned](earned.png) ![upgrades](upgrades.png)");
        b.AppendLine();
        b.AppendLine("## Stages");
        b.AppendLine();
        // 16 columns for 17 format arguments, since pets and capacity share one cell as {11}/{12}.
        // Header, alignment row and format string have to change together.
        b.AppendLine("| Stage | Play time | Day | Top pet | User lv | Trial | Summon grade | Atk lv | Spd lv | Atk2 | Item worn | Pets | DPS | Next boss needs | Gold | Jewel |");
        b.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int stage in new[] { 1, 5, 10, 20, 30, 50, 75, 100, 150, 200, 250, 300 })
        {
            // The first sample at or past the stage, so a jump from stage 4 to 11 between two
            // samples fills the rows for 5 and 10 from the same sample.
            var e = r.Samples.FirstOrDefault(x => x.Stage >= stage);
            // A stage that was not reached gets no row, unlike the feature table, which says "not
            // reached".
            if (e is null) continue;
            // Days count from 1 with a fraction: 36 game hours read as day 2.5. An upgrade absent
            // from the sample shows as level 0.
            b.AppendLine(string.Format(Inv, "| {0} | {1} | {2:0.0} | {3} | {4} | {5} | {6} | {7} | {8} | {9} | {10} | {11}/{12} | {13} | {14} | {15} | {16} |",
                stage, Hours(e.PlayHours), e.GameHours / 24 + 1, e.TopPet, e.UserLevel, e.Trial, e.SummonGrade,
                e.Upgrades.GetValueOrDefault("MONSTERATK"), e.Upgrades.GetValueOrDefault("MONSTERSPD"), e.Upgrades.GetValueOrDefault("ATK2"),
                e.Equipped, e.Pets, e.Capacity,
                Big(e.Dps), Big(e.NeededDps), Big(e.Gold), Big(e.Jewel)));
        }
        b.AppendLine();
        b.AppendLine(string.Format(Inv, "The longest wait for a stage: {0} for stage {1}. Stage fights lost: {2}.",
            Hours(r.LongestWaitHours), r.LongestWaitStage, r.StageFails));
        b.AppendLine();
        b.AppendLine("## Pets");
        b.AppendLine();
        // Header, alignment row and values are all built from this list, so adding a pet number
        // here is enough to add a column.
        var pets = new[] { 2, 5, 7, 10, 15, 20, 30, 40, 50, 60 };
        b.AppendLine("| Pet | " + string.Join(" | ", pets) + " |");
        b.AppendLine("|---|" + string.Concat(pets.Select(_ => "---:|")));
        // Looks up the milestone by its exact name, such as "pet 7"; without one the cell is a
        // dash.
        b.AppendLine("| First seen after | " + string.Join(" | ", pets.Select(p => r.Find($"pet {p}") is { } m ? Hours(m.PlayHours) : "-")) + " |");
        b.AppendLine();
        b.AppendLine("## Features: when each opened, and how often it was used");
        b.AppendLine();
        b.AppendLine("| Opened | Play time | Day |");
        b.AppendLine("|---|---:|---:|");
        // Each entry is both the milestone's lookup name and the printed label, so rewording one
        // without the recorder turns its row into "not reached". Rows follow the list, not the
        // time of opening.
        foreach (var f in Features)
            b.AppendLine(r.Find(f) is { } m ? string.Format(Inv, "| {0} | {1} | {2:0.0} |", f, Hours(m.PlayHours), m.GameHours / 24 + 1) : $"| {f} | not reached | |");
        b.AppendLine();
        b.AppendLine("| Used | Times |");
        b.AppendLine("|---|---:|");
        foreach (var (k, v) in r.Used) b.AppendLine($"| {k} | {v.ToString("N0", Inv)} |");
        b.AppendLine();
        // Append, not AppendLine, because the section already ends with a line break.
        b.Append(EveryFeature(r));
        b.AppendLine();
        b.AppendLine("## Faults");
        b.AppendLine();
        // The sentence for a run without faults depends solely on the list being empty. Otherwise
        // each fault is cut to its first line, so that a message of several lines cannot break the
        // Markdown list.
        b.AppendLine(r.Faults.Count == 0
            ? string.Format(Inv, "None: no exception, no negative balance, the meadow and the profile agreed after every session, and {0} restarts from the save came back as they were left.", r.Restarts)
            : string.Join(Environment.NewLine, r.Faults.Select(f => "- " + f.Split('\n')[0])));
        if (r.Warnings.Count > 0)
        {
            b.AppendLine();
            b.AppendLine("Warnings of the game's log:");
            b.AppendLine();
            foreach (var (k, v) in r.Warnings) b.AppendLine($"- {v}x {k}");
        }
        return b.ToString();
    }

    /// <summary>
    /// The table of everything a player can reach (<see cref="Bot.Features"/>): when a player could first
    /// reach it, when the bot first used it and how often, then a line naming what was never used (and
    /// whether that was because it never opened), and why the run had no ranking when it had none.
    /// </summary>
    public static string EveryFeature(BotRecord r)
    {
        var b = new StringBuilder();
        b.AppendLine("## Every feature: when a player could reach it, when the bot first used it, and how often");
        b.AppendLine();
        b.AppendLine("| Where | Feature | Reachable from | First used | Day | Times |");
        b.AppendLine("|---|---|---:|---:|---:|---:|");
        foreach (var f in Bot.Features)
        {
            var reached = f.ReachedAt(r);
            var first = f.FirstUse(r);
            // The day is formatted separately because its cell can be empty. It is a string by the
            // time the outer format sees it, so it needs the culture itself.
            b.AppendLine(string.Format(Inv, "| {0} | {1} | {2} | {3} | {4} | {5} |", f.Group, f.Name,
                reached is null ? "not reached" : Hours(reached.PlayHours),
                first is null ? "never" : Hours(first.PlayHours),
                first is null ? "" : (first.GameHours / 24 + 1).ToString("0.0", Inv),
                f.Times(r).ToString("N0", Inv)));
        }
        b.AppendLine();
        var missed = NeverUsed(r);
        // Together with NeverUsed this covers the features with a count of 0, split by whether a
        // reach time exists, so none is listed twice. A feature that was used but has no reach
        // time is in neither list.
        var unreached = Bot.Features.Where(f => f.Times(r) == 0 && f.ReachedAt(r) is null).Select(f => f.Name).ToList();
        b.AppendLine(missed.Count == 0 && unreached.Count == 0
            ? "Every feature was used."
            : "Never used: " + string.Join(", ", missed.Select(f => f + " (it was reachable)").Concat(unreached.Select(f => f + " (never reachable in this run)"))) + ".");
        // The bot also sets this when the settings turn the ranking off, so the line does not
        // always mean a failure.
        if (r.RankingProblem is { } problem)
        {
            b.AppendLine();
            b.AppendLine($"The ranking was left out of the run (or from the moment it failed): {problem}.");
        }
        return b.ToString();
    }

    /// <summary>The features a player could reach in the run that the bot never used.</summary>
    public static List<string> NeverUsed(BotRecord r) =>
        Bot.Features.Where(f => f.ReachedAt(r) is not null && f.Times(r) == 0).Select(f => f.Name).ToList();

    /// <summary>
    /// Picks the unit by size: 0.5 gives "30 min", 1.5 gives "1.5 h" and 72 gives "3.0 d". For play
    /// time such a day is 24 hours of play, not a calendar day. The unit is chosen before rounding,
    /// so 0.999 reads "60 min".
    /// </summary>
    public static string Hours(double h) => h < 1 ? string.Format(Inv, "{0:0} min", h * 60) : h < 48 ? string.Format(Inv, "{0:0.0} h", h) : string.Format(Inv, "{0:0.0} d", h / 24);

    /// <summary>
    /// Whole numbers below 1000, then three significant digits with an exponent: 1234567 becomes
    /// 1.23e6. This keeps the table cells short however large the amounts grow.
    /// </summary>
    private static string Big(double v) => v < 1000 ? v.ToString("0", Inv) : v.ToString("0.00e0", Inv);
}
