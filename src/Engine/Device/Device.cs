using System.Globalization;
using System.Reflection;

namespace Kestrel.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IDevice
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    /// <summary>The time zone <see cref="Now"/> reads in.</summary>
    TimeZoneInfo TimeZone => TimeZoneInfo.Local;
    /// <summary>The system language as a culture name ("en-US", "ko-KR").</summary>
    string SystemLanguage { get; }
    /// <summary>A stable identifier of this installation.</summary>
    string UniqueId { get; }
    string AppVersion { get; }
    /// <summary>Opens a web address in the system browser; false when that is not possible here.</summary>
    bool OpenUrl(string url);
}

/// <summary>The real machine: local clock, OS locale. The unique id is made once and kept by the caller.</summary>
public class SystemDevice : IDevice
{
    public virtual DateTime Now => DateTime.Now;
    public virtual DateTime UtcNow => DateTime.UtcNow;
    public virtual string SystemLanguage => LanguageOverride ?? CultureInfo.CurrentUICulture.Name;
    public string? LanguageOverride { get; set; }
    public string UniqueId { get; set; } = Guid.NewGuid().ToString("N");
    public string AppVersion => Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

    public virtual bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return false;
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new System.Diagnostics.ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception) { return false; }
    }
}

/// <summary>A device for tests: a clock that only moves when told, a fixed language and id. Its local
/// clock reads in <see cref="TimeZone"/> (the machine's unless a test gives one).</summary>
public sealed class FakeDevice : IDevice
{
    public DateTime Now { get; set; } = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Local);
    public DateTime UtcNow => LocalClock.ToUtc(Now, TimeZone);
    public TimeZoneInfo TimeZone { get; set; } = TimeZoneInfo.Local;
    public string SystemLanguage { get; set; } = "en-US";
    public string UniqueId { get; set; } = "test-device";
    public string AppVersion { get; set; } = "1.0.0";
    public List<string> OpenedUrls { get; } = new();
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
    /// <summary>Moves the clock on by <paramref name="t"/> of real time (the local clock jumps where the zone's does).</summary>
    public void Advance(TimeSpan t)
    {
        if (!TimeZone.SupportsDaylightSavingTime) { Now += t; return; }
        var local = LocalClock.ToLocal(UtcNow + t, TimeZone);
        Now = Now.Kind == DateTimeKind.Local && ReferenceEquals(TimeZone, TimeZoneInfo.Local) ? DateTime.SpecifyKind(local, DateTimeKind.Local) : local;
    }
}

/// <summary>Local wall-clock times and the moments they stand for.</summary>
public static class LocalClock
{
    /// <summary>The moment (UTC) a wall-clock time of <paramref name="zone"/> stands for. A time the clocks skipped
    /// (the hour lost when summer time starts) or read twice (the hour repeated when it ends) is taken at the
    /// zone's offset for it; this never throws.</summary>
    public static DateTime ToUtc(DateTime local, TimeZoneInfo zone)
    {
        if (local.Kind == DateTimeKind.Utc) return local;
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        long ticks = wall.Ticks - zone.GetUtcOffset(wall).Ticks;
        return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }

    /// <summary>The wall-clock time of <paramref name="zone"/> at the moment <paramref name="utc"/>.</summary>
    public static DateTime ToLocal(DateTime utc, TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone), DateTimeKind.Unspecified);
}
