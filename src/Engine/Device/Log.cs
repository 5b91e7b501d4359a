namespace Kestrel.Engine;

public enum LogLevel { Line, Warning }

/// <summary>The debug log: lines and warnings. Listeners decide where they go; the last ones are kept for tests.</summary>
public sealed class LogSink
{
    private readonly List<(LogLevel level, string text)> m_recent = new();
    public int Capacity { get; set; } = 500;
    public event Action<LogLevel, string>? Written;
    public IReadOnlyList<(LogLevel level, string text)> Recent => m_recent;

    public void Line(string text) => Write(LogLevel.Line, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);

    private void Write(LogLevel level, string text)
    {
        if (m_recent.Count >= Capacity) m_recent.RemoveAt(0);
        m_recent.Add((level, text));
        Written?.Invoke(level, text);
    }

    public int Count(string text) => m_recent.Count(e => e.text == text);
    public bool Contains(string fragment) => m_recent.Any(e => e.text.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => m_recent.Clear();
}

/// <summary>The current world's log, for code without a component at hand.</summary>
public static class Log
{
    public static void Line(string text) { if (World.CurrentOrNull is { } w) w.Log.Line(text); else Console.Error.WriteLine(text); }
    public static void Warning(string text) { if (World.CurrentOrNull is { } w) w.Log.Warning(text); else Console.Error.WriteLine("warning: " + text); }
}
