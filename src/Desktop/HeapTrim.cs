using System.Runtime.InteropServices;

namespace Kestrel.Desktop;

/// <summary>
/// Gives the memory the C allocator holds free back to the system every few seconds (glibc on Linux).
/// A software renderer's busy frames (a meadow filling up, a battle starting) take tens of megabytes of
/// small blocks for a moment; once freed they stay resident wherever a block still in use lies above
/// them in the heap, which is most of the time. Trimming returns those pages. It runs on a pool thread,
/// a few milliseconds of one core at most, so no frame waits for it.
/// </summary>
internal sealed class HeapTrim
{
    /// <summary>Seconds between trims.</summary>
    public const double Interval = 5;

    private volatile bool m_available = OperatingSystem.IsLinux();
    private double m_due = Interval;
    private int m_running;

    /// <summary>Call once a frame with the frame loop's clock; starts a trim when one is due.</summary>
    public void Poll(double now)
    {
        if (!m_available || now < m_due) return;
        m_due = now + Interval;
        if (Interlocked.Exchange(ref m_running, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ => Trim(), null);
    }

    private void Trim()
    {
        try { MallocTrim(0); }
        catch (DllNotFoundException) { m_available = false; }
        catch (EntryPointNotFoundException) { m_available = false; }
        finally { Volatile.Write(ref m_running, 0); }
    }

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
