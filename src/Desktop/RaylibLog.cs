using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrel.Desktop;

/// <summary>
/// raylib's own log lines, filtered by the thread that writes them. raylib keeps one level for the whole
/// process, while a start opens the window and the audio device on two threads at once, each wanting its
/// own: the window's problems said (a window that cannot open gives its reason only there), the audio
/// device's kept quiet (the host says once that there is none). A step run through <see cref="During"/>
/// sets the level of its own thread; lines from anywhere else show from errors up.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>The level outside any step.</summary>
    public const TraceLogLevel Otherwise = TraceLogLevel.Error;

    [ThreadStatic] private static bool t_set;
    [ThreadStatic] private static TraceLogLevel t_level;

    private static readonly object s_lock = new();
    private static bool s_tried;
    // The C library's formatter: raylib hands over its format and arguments unformatted.
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> s_format;

    /// <summary>Whether lines are filtered by thread (else raylib's one level is set around each step, as
    /// raylib alone allows).</summary>
    public static bool ByThread
    {
        get { Install(); return s_format is not null; }
    }

    /// <summary>Runs <paramref name="step"/> with raylib's lines from this thread shown from
    /// <paramref name="level"/> up (<see cref="TraceLogLevel.None"/>: none).</summary>
    public static void During(TraceLogLevel level, Action step)
    {
        if (!ByThread)
        {
            Raylib.SetTraceLogLevel(level);
            try { step(); }
            finally { Raylib.SetTraceLogLevel(Otherwise); }
            return;
        }
        bool wasSet = t_set;
        var was = t_level;
        t_set = true;
        t_level = level;
        try { step(); }
        finally { t_set = wasSet; t_level = was; }
    }

    private static void Install()
    {
        lock (s_lock)
        {
            if (s_tried) return;
            s_tried = true;
            if (FindFormatter() is not { } format) { Raylib.SetTraceLogLevel(Otherwise); return; }
            s_format = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)format;
            // Every line reaches the filter, which drops most of them.
            Raylib.SetTraceLogCallback(&Write);
            Raylib.SetTraceLogLevel(TraceLogLevel.All);
        }
    }

    private static IntPtr? FindFormatter()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.B.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (var name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            foreach (var export in (ReadOnlySpan<string>)["vsnprintf", "_vsnprintf"])
                if (NativeLibrary.TryGetExport(lib, export, out var f)) return f;
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)(t_set ? t_level : Otherwise) || text is null) return;
            const int Size = 1024;
            byte* line = stackalloc byte[Size];
            line[0] = 0;
            s_format(line, Size, text, args);
            line[Size - 1] = 0;
            // As raylib writes its lines itself.
            Console.Out.WriteLine(Prefix(level) + Marshal.PtrToStringUTF8((IntPtr)line));
            if (level == (int)TraceLogLevel.Fatal) Console.Out.Flush();
        }
        catch (Exception)
        {
            // A line that cannot be written is not worth stopping the game for.
        }
        // raylib stops the program after a fatal line, but not when a callback has taken the line.
        if (level == (int)TraceLogLevel.Fatal) Environment.Exit(1);
    }

    private static string Prefix(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => "",
    };
}
