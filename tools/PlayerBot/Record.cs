namespace Kestrel.PlayerBot;

/// <summary>One look at the player's state, taken once a minute of play.</summary>
public sealed record Sample(
    double PlayHours, double GameHours, int Stage, int TopPet, int UserLevel, int Trial, int SummonGrade,
    double Gold, double Jewel, double GoldEarned, double JewelEarned, double Dps, double NeededDps,
    int Pets, int Capacity, int Equipped, IReadOnlyDictionary<string, int> Upgrades);

/// <summary>A moment worth naming: a feature opened, a pet first seen, a stage cleared.</summary>
public sealed record Milestone(string What, double PlayHours, double GameHours);

/// <summary>Everything a run measured: samples, milestones, what was used, and every fault it found.</summary>
public sealed class BotRecord
{
    public List<Sample> Samples { get; } = new();
    public List<Milestone> Milestones { get; } = new();
    /// <summary>How often each feature was used, by name.</summary>
    public SortedDictionary<string, int> Used { get; } = new(StringComparer.Ordinal);
    public List<string> Faults { get; } = new();
    /// <summary>Distinct warnings of the game's log, with how often each came.</summary>
    public SortedDictionary<string, int> Warnings { get; } = new(StringComparer.Ordinal);
    /// <summary>Play hours at which each stage was first cleared (index = stage).</summary>
    public List<double> StageClearedAt { get; } = new() { 0 };
    public int StageFails { get; set; }
    public int TrialFails { get; set; }
    /// <summary>The longest play time between two stage clears while the next stage was the goal, hours.</summary>
    public double LongestWaitHours { get; set; }
    public int LongestWaitStage { get; set; }
    public double PlayHours { get; set; }
    public double GameHours { get; set; }
    public double WallSeconds { get; set; }
    public double WallSecondsSoFar { get; set; }
    public long Frames { get; set; }
    public int Sessions { get; set; }
    public int Starts { get; set; }
    /// <summary>Where the wall time went: starting the game, and the frames on the meadow and in fights.</summary>
    public double BootSeconds { get; set; }
    public long FieldFrames { get; set; }
    public double FieldFrameSeconds { get; set; }
    public long BattleFrames { get; set; }
    public double BattleFrameSeconds { get; set; }
    /// <summary>The frames stepped while popups open and close and for presses on the meadow.</summary>
    public long UiFrames { get; set; }
    public double UiFrameSeconds { get; set; }
    public int Restarts { get; set; }

    /// <summary>The play and game hours now, for the first use of each feature (the bot's clock).</summary>
    public Func<(double PlayHours, double GameHours)>? Clock { get; set; }
    /// <summary>When each use (by its name in <see cref="Used"/>) and each popup (by its name in <see cref="Shown"/>) came first.</summary>
    public Dictionary<string, Milestone> FirstUse { get; } = new(StringComparer.Ordinal);
    /// <summary>How often each popup of the screen owner opened, by its field name.</summary>
    public SortedDictionary<string, int> Shown { get; } = new(StringComparer.Ordinal);
    /// <summary>When a player could first reach each feature of <see cref="Bot.Features"/>, by its name.</summary>
    public Dictionary<string, Milestone> Reachable { get; } = new(StringComparer.Ordinal);
    /// <summary>Why the run had no ranking service (the server did not start), or none when it had one.</summary>
    public string? RankingProblem { get; set; }

    public void Use(string feature)
    {
        Used.TryGetValue(feature, out int n);
        Used[feature] = n + 1;
        if (n == 0) First(feature);
    }

    /// <summary>A popup opened on screen.</summary>
    public void Show(string popup)
    {
        Shown.TryGetValue(popup, out int n);
        Shown[popup] = n + 1;
        if (n == 0) First(ShownKey(popup));
    }

    public static string ShownKey(string popup) => "popup " + popup;

    private void First(string key)
    {
        var (play, game) = Clock?.Invoke() ?? (PlayHours, GameHours);
        FirstUse.TryAdd(key, new Milestone(key, play, game));
    }

    // The names marked so far (through Mark): the bot marks a dozen milestones every look, and the list grows to hundreds.
    private readonly HashSet<string> m_marked = new(StringComparer.Ordinal);

    public bool Reached(string what) => m_marked.Contains(what);

    public Milestone? Find(string what) => Milestones.FirstOrDefault(m => m.What == what);

    public void Mark(string what, double playHours, double gameHours)
    {
        if (Reached(what)) return;
        Milestones.Add(new Milestone(what, playHours, gameHours));
        m_marked.Add(what);
    }
}
