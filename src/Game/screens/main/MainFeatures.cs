using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>The features around the main screen whose buttons open them once they are there.</summary>
public enum MainFeature
{
    Equipment,
    DailyReward,
    Attendance,
    Growth,
    Board,
    Ranking,
    Nickname,
    Options,
}

/// <summary>
/// Where the main screen's buttons of the features built around it find them, one table per world:
/// a feature registers how it opens (<see cref="Register"/>, one line in <see cref="GameWiring.Register"/>),
/// and from then on its button opens it. A feature that has not registered is not in this world: its
/// button shows a padlock and says the feature is coming.
/// </summary>
public sealed class MainFeatures
{
    private static readonly int s_count = Enum.GetValues<MainFeature>().Length;
    private readonly Action?[] m_open = new Action?[s_count];

    /// <summary>The table of <paramref name="world"/>.</summary>
    public static MainFeatures Of(World world) => world.Services.GetOrAdd<MainFeatures>();

    /// <summary>Makes <paramref name="feature"/> available; <paramref name="open"/> shows its popup.</summary>
    public void Register(MainFeature feature, Action open)
    {
        ArgumentNullException.ThrowIfNull(open);
        m_open[(int)feature] = open;
    }

    /// <summary>True once the feature has registered its opener.</summary>
    public bool IsAvailable(MainFeature feature) => m_open[(int)feature] is not null;

    /// <summary>Opens the feature; false (nothing happens) when it is not available.</summary>
    public bool Open(MainFeature feature)
    {
        if (m_open[(int)feature] is not { } open) return false;
        open();
        return true;
    }
}
