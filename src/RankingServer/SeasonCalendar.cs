namespace Kestrel.RankingServer;

/// <summary>
/// The ranking's seasons: season 1 starts on the first day of <see cref="StartYear"/>-<see cref="StartMonth"/>
/// (UTC) and each season lasts <see cref="MonthsPerSeason"/> calendar months. With 0 months there is one
/// season that never ends. Times before the start count as season 1.
/// </summary>
public sealed record SeasonCalendar(int StartYear, int StartMonth, int MonthsPerSeason)
{
    public static SeasonCalendar Default { get; } = new(2026, 1, 1);

    public int SeasonAt(DateTimeOffset time)
    {
        if (MonthsPerSeason <= 0) return 1;
        var utc = time.UtcDateTime;
        int months = (utc.Year - StartYear) * 12 + (utc.Month - StartMonth);
        return months < 0 ? 1 : 1 + months / MonthsPerSeason;
    }
}
