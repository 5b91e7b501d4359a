/*
 * Formats the finished model as Markdown tables and puts them into the balancing notes. Milestones
 * and Unlocks append to the same writer, and the caller passes the collected text to UpdateDoc,
 * which replaces only what lies between the two markers.
 */
using Kestrel.Game;

namespace Kestrel.Balance;

/// <summary>The numbers the generator prints (and docs/balance.md quotes).</summary>
public static class Report
{
    /// <summary>
    /// Each number is used directly as an index into the model's Stages, so the model must have an
    /// entry for every one, up to 300.
    /// </summary>
    public static readonly int[] MilestoneStages = { 1, 5, 10, 20, 30, 50, 75, 100, 150, 200, 250, 300 };

    public static void Milestones(Model m, TextWriter o)
    {
        o.WriteLine("| Stage | Play time | Top pet | Summon lv | Field | Atk lv | Spd lv | Atk2 | User lv | Trial | DPS | Boss HP | Gold | Jewel |");
        o.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int n in MilestoneStages)
        {
            var s = m.Stages[n];
            o.WriteLine($"| {n} | {Time(s.Minutes)} | {s.TopPet} | {s.SummonLevel} | {s.FieldCapacity} | {s.AtkLevel} | {s.SpdLevel} | {s.Atk2Level} | {s.UserLevel} | {s.Trial} | {s.Dps.ToCurrencyString()} | {s.BossHp.ToCurrencyString()} | {s.Gold.ToCurrencyString()} | {s.Jewel:0} |");
        }
    }

    /// <summary>When things open and when pets first appear.</summary>
    public static void Unlocks(Model m, TextWriter o)
    {
        // The blank line ends the table written before, otherwise Markdown would take the next
        // sentence as another row.
        o.WriteLine();
        o.WriteLine($"Equipment opens after {Time(m.KnightOpenedAt)}, dungeons after {Time(m.DungeonOpenedAt)}, dragon trials after {Time(m.TrialsOpenedAt)}; " +
                    $"the last mission ({m.Missions.Count}) starts after {Time(m.Missions[^1].AtMinutes)}.");
        o.WriteLine();
        o.WriteLine("| Pet | " + string.Join(" | ", PetMilestones) + " |");
        o.WriteLine("|---|" + string.Concat(PetMilestones.Select(_ => "---:|")));
        o.WriteLine("| First seen after | " + string.Join(" | ", PetMilestones.Select(k => Time(m.PetReachedAt[k]))) + " |");
    }

    /// <summary>
    /// Sets the columns of both the header and the value row; each number must have an entry in
    /// PetReachedAt.
    /// </summary>
    public static readonly int[] PetMilestones = { 2, 5, 7, 10, 15, 20, 30, 40, 50, 60 };

    public const string DocStart = "<!-- generated:milestones -->";
    public const string DocEnd = "<!-- /generated:milestones -->";

    /// <summary>Rewrites the generated block of the balancing notes.</summary>
    public static void UpdateDoc(string path, string table)
    {
        var text = File.ReadAllText(path);
        int a = text.IndexOf(DocStart, StringComparison.Ordinal), b = text.IndexOf(DocEnd, StringComparison.Ordinal);
        // A missing start marker, or an end marker that is missing or comes first, leaves the file
        // as it is.
        if (a < 0 || b < a) return;
        // Both markers are kept so the next run can find the block again.
        var updated = text[..(a + DocStart.Length)] + "\n" + table.TrimEnd() + "\n" + text[b..];
        if (updated != text) File.WriteAllText(path, updated);
    }

    /// <summary>
    /// Picks the unit by size: 0.5 gives "30 s", 45 gives "45 min", 90 gives "1.5 h", and from 48
    /// hours on it counts days, so 2880 gives "2.0 d".
    /// </summary>
    public static string Time(double minutes) =>
        minutes < 1 ? $"{minutes * 60:0} s" : minutes < 60 ? $"{minutes:0} min" : minutes < 60 * 48 ? $"{minutes / 60:0.0} h" : $"{minutes / 60 / 24:0.0} d";
}
