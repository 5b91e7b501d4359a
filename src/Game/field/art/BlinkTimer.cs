namespace Kestrel.Game;

/// <summary>
/// Blinks at random: the eyes stay open between <see cref="MinInterval"/> and <see cref="MaxInterval"/>
/// seconds, close for <see cref="Duration"/>, and now and then blink twice in a row
/// (<see cref="DoubleGap"/> apart). Each figure gets its own seed so a crowd never blinks in step.
/// </summary>
public struct BlinkTimer
{
    public const float MinInterval = 1.6f;
    public const float MaxInterval = 5.2f;
    public const float Duration = 0.12f;
    public const float DoubleGap = 0.22f;
    private const float DoubleChance = 0.2f;

    private ArtRandom m_random;
    private float m_open;      // seconds until the next blink
    private float m_closed;    // seconds the eyes stay shut
    private bool m_secondDue;

    public BlinkTimer(uint seed)
    {
        m_random = new ArtRandom(seed);
        m_closed = 0;
        m_secondDue = false;
        m_open = 0;
        // Start part-way into an interval so figures created together blink apart.
        m_open = m_random.Range(0.2f, MaxInterval);
    }

    public readonly bool IsClosed => m_closed > 0;
    /// <summary>Seconds until the eyes next close (0 while closed).</summary>
    public readonly float UntilNext => m_closed > 0 ? 0 : m_open;

    public void Advance(float seconds)
    {
        if (seconds <= 0) return;
        while (seconds > 0)
        {
            if (m_closed > 0)
            {
                float d = MathF.Min(seconds, m_closed);
                m_closed -= d; seconds -= d;
                if (m_closed <= 0) m_open = NextInterval();
                continue;
            }
            float step = MathF.Min(seconds, m_open);
            m_open -= step; seconds -= step;
            if (m_open <= 0) m_closed = Duration;
        }
    }

    private float NextInterval()
    {
        if (m_secondDue) { m_secondDue = false; return m_random.Range(MinInterval, MaxInterval); }
        if (m_random.Chance(DoubleChance)) { m_secondDue = true; return DoubleGap; }
        return m_random.Range(MinInterval, MaxInterval);
    }
}
