using System.Runtime;
using System.Runtime.InteropServices;

namespace Kestrel.Desktop;

/// <summary>
/// Gives the memory the C allocator holds free back to the system every few seconds (glibc on Linux).
/// A software renderer's busy frames (a meadow filling up, a battle starting) take tens of megabytes of
/// small blocks for a moment; once freed they stay resident wherever a block still in use lies above
/// them in the heap, which is most of the time. Trimming returns those pages. It runs on a pool thread,
/// a few milliseconds of one core at most, so no frame waits for it.
/// Once the main screen is up, the next trim first compacts the managed heap, once, large objects too:
/// the start (the data tables read and parsed, the sound clips rendered, the warm-up world) leaves some
/// twenty megabytes of large arrays freed among those still in use, which the collector does not move
/// by itself and whose pages stay resident. That one collection stops every thread for about ten
/// milliseconds, once, a few seconds after the main screen appears.
/// </summary>
internal sealed class HeapTrim
{
    /// <summary>Seconds between trims.</summary>
    public const double Interval = 5;

    private volatile bool m_available = OperatingSystem.IsLinux();
    private double m_due = Interval;
    private int m_running;
    private bool m_compacted;

    /// <summary>Call once a frame with the frame loop's clock and whether the start is over (the main
    /// screen is shown); starts a trim when one is due.</summary>
    public void Poll(double now, bool started)
    {
        if (now < m_due) return;
        bool compact = started && !m_compacted;
        if (!m_available && !compact) return;
        if (Interlocked.Exchange(ref m_running, 1) == 1) return;
        m_due = now + Interval;
        if (compact) m_compacted = true;
        ThreadPool.UnsafeQueueUserWorkItem(_ => Trim(compact), null);
    }

    private void Trim(bool compact)
    {
        if (compact)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
        if (!m_available) { Volatile.Write(ref m_running, 0); return; }
        try { MallocTrim(0); }
        catch (DllNotFoundException) { m_available = false; }
        catch (EntryPointNotFoundException) { m_available = false; }
        finally { Volatile.Write(ref m_running, 0); }
    }

    [DllImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
