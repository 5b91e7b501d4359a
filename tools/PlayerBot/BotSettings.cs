using System.Globalization;

namespace Kestrel.PlayerBot;

/// <summary>
/// When the bot plays: a number of sessions a day of a set length, spread evenly over the waking hours
/// (the first starts at <see cref="DayStartHour"/>, the last ends by <see cref="DayEndHour"/>). Between
/// sessions the game is closed and the time counts as time away.
/// </summary>
public sealed record Rhythm(int SessionsPerDay, double SessionMinutes, double DayStartHour, double DayEndHour)
{
    /// <summary>Six sessions of 40 minutes between 8:00 and 23:00: four hours of play, twenty away.</summary>
    public static readonly Rhythm Default = new(6, 40, 8, 23);

    public double PlayMinutesPerDay => SessionsPerDay * SessionMinutes;

    /// <summary>The offsets from midnight at which the day's sessions start.</summary>
    public IEnumerable<TimeSpan> SessionStarts()
    {
        double span = (DayEndHour - DayStartHour) * 60 - SessionMinutes;
        double step = SessionsPerDay > 1 ? span / (SessionsPerDay - 1) : 0;
        for (int i = 0; i < SessionsPerDay; i++)
            yield return TimeSpan.FromMinutes(DayStartHour * 60 + i * step);
    }

    /// <summary>"6x40m" or "6x40m@8-23": sessions a day, minutes a session, the waking hours.</summary>
    public static Rhythm Parse(string text)
    {
        var inv = CultureInfo.InvariantCulture;
        string s = text.Trim().ToLowerInvariant();
        double start = Default.DayStartHour, end = Default.DayEndHour;
        int at = s.IndexOf('@');
        if (at >= 0)
        {
            var hours = s[(at + 1)..].Split('-');
            if (hours.Length != 2 || !double.TryParse(hours[0], NumberStyles.Float, inv, out start)
                || !double.TryParse(hours[1], NumberStyles.Float, inv, out end))
                throw new FormatException($"rhythm \"{text}\": the hours after @ must read like 8-23");
            s = s[..at];
        }
        var parts = s.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, inv, out int sessions)
            || !double.TryParse(parts[1].TrimEnd('m'), NumberStyles.Float, inv, out double minutes))
            throw new FormatException($"rhythm \"{text}\": expected sessions x minutes, like 6x40m");
        var r = new Rhythm(sessions, minutes, start, end);
        if (sessions < 1 || minutes <= 0 || start < 0 || end > 24 || (end - start) * 60 < sessions * minutes)
            throw new FormatException($"rhythm \"{text}\": {sessions} sessions of {minutes} minutes do not fit between {start}:00 and {end}:00");
        return r;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}x{1}m@{2}-{3}", SessionsPerDay, SessionMinutes, DayStartHour, DayEndHour);
}

/// <summary>How the bot plays: the rhythm, the seed of the game's randomness and the steps of the virtual clock.</summary>
public sealed record BotSettings
{
    public Rhythm Rhythm { get; init; } = Rhythm.Default;
    public int Seed { get; init; } = 1;
    /// <summary>The frame step on the meadow between two looks, seconds: the game's per-frame rules catch up
    /// what a long frame covers. While a popup is shown or waits to open the meadow steps
    /// <see cref="UiFrameSeconds"/> instead, and no frame runs past the next look.</summary>
    public float FieldFrameSeconds { get; init; } = 1f;
    /// <summary>The frame step during a fight: shots catch up what a frame covers, and projectiles test
    /// the whole path a frame moves them; a hit lands at most this much later than at 60 frames a second.</summary>
    public float BattleFrameSeconds { get; init; } = 0.25f;
    /// <summary>The frame step while a popup opens or closes and for a press on the meadow: short, so a
    /// popup is open as long as it is for a player and a tap is a tap.</summary>
    public float UiFrameSeconds { get; init; } = 0.25f;
    /// <summary>Game seconds between two of the bot's looks at the screen.</summary>
    public float DecisionSeconds { get; init; } = 1f;
    /// <summary>Pairs the bot drags together per second of play (an attentive hand).</summary>
    public float MergesPerSecond { get; init; } = 0.5f;
    /// <summary>Taps on pets per second of play (each spins the pet and adds a second to the summon gauge).</summary>
    public float TapsPerSecond { get; init; } = 0.25f;
    /// <summary>Game seconds between two visits to the upgrades.</summary>
    public float UpgradeEverySeconds { get; init; } = 20f;
    /// <summary>The first day of play (local time).</summary>
    public DateTime Start { get; init; } = new(2027, 3, 1, 0, 0, 0, DateTimeKind.Local);
    /// <summary>Restart from the save at the end of each day and check the game comes back as it was.</summary>
    public bool CheckRestart { get; init; } = true;
    /// <summary>Run a ranking server of its own for the run (a loopback port, a throwaway SQLite file) and use the ranking.</summary>
    public bool Ranking { get; init; } = true;
}
