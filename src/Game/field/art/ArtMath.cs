using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>Small helpers shared by the creature art: stable hashing, a tiny random source and colours.</summary>
public static class ArtMath
{
    public const float Tau = MathF.PI * 2f;

    /// <summary>FNV-1a over the characters: the same on every run and machine (unlike string hashes).</summary>
    public static uint StableHash(string text)
    {
        uint h = 2166136261u;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        // Final avalanche so neighbouring names spread over the whole range.
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }

    /// <summary>A stable hash of a lattice point.</summary>
    public static uint StableHashPoint(int x, int y)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }

    /// <summary>Colour from hue (degrees), saturation and lightness (0..1).</summary>
    public static Color Hsl(float h, float s, float l, float a = 1f)
    {
        h = ((h % 360f) + 360f) % 360f / 60f;
        s = Mathx.Clamp01(s); l = Mathx.Clamp01(l);
        float c = (1 - MathF.Abs(2 * l - 1)) * s;
        float x = c * (1 - MathF.Abs(h % 2 - 1));
        float m = l - c / 2;
        (float r, float g, float b) = (int)h switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, a);
    }

    public static float Smooth(float t)
    {
        t = Mathx.Clamp01(t);
        return t * t * (3 - 2 * t);
    }

    /// <summary>0 → 1 → 0 over t in [0, 1].</summary>
    public static float Bump(float t) => t <= 0 || t >= 1 ? 0 : MathF.Sin(t * MathF.PI);

    /// <summary>Where t lies between a and b, clamped to 0..1.</summary>
    public static float Span(float a, float b, float t) => Mathx.InverseLerp(a, b, t);
}

/// <summary>A small deterministic random source (xorshift); a struct so it costs nothing per frame.</summary>
public struct ArtRandom
{
    private uint m_state;

    public ArtRandom(uint seed) { m_state = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        uint x = m_state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        m_state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Uniform whole number in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));

    public bool Chance(float p) => Next() < p;
}
