/*
 * Simulates short bursts of particles held in parallel arrays, where one index is one particle. A
 * slot is alive while its age is below its life, and that single test drives every method: Emit
 * fills dead slots, Step ages and moves live ones, and Draw paints them through the caller's
 * brush. Nothing is removed explicitly; a particle that reaches its life simply frees its slot.
 */
using System.Numerics;
using Kestrel.Engine;

namespace Kestrel.Game;

/// <summary>
/// A new shape also needs a case in Draw, or its particles stay invisible.
/// </summary>
public enum ParticleShape { Dot, Star, Sparkle, Heart, Puff }

/// <summary>
/// A fixed pool of 2D particles in an effect's own billboard space (world units, x right, y up).
/// All arrays are made once; emitting reuses dead slots, so stepping and drawing allocate nothing.
/// </summary>
public sealed class ParticleSet
{
    private readonly Vector2[] m_pos, m_vel;
    private readonly float[] m_age, m_life, m_size, m_spin, m_angle;
    private readonly Color[] m_color;
    private readonly ParticleShape[] m_shape;

    public int Capacity => m_pos.Length;
    /// <summary>World units per second squared pulling particles down.</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; } = 1.5f;

    public ParticleSet(int capacity)
    {
        // A capacity of zero or less becomes one slot.
        capacity = Math.Max(1, capacity);
        m_pos = new Vector2[capacity]; m_vel = new Vector2[capacity];
        m_age = new float[capacity]; m_life = new float[capacity]; m_size = new float[capacity];
        m_spin = new float[capacity]; m_angle = new float[capacity];
        m_color = new Color[capacity]; m_shape = new ParticleShape[capacity];
    }

    public int Alive
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_life.Length; i++) if (m_age[i] < m_life[i]) n++;
            return n;
        }
    }

    /// <summary>Emits up to <paramref name="count"/> particles from a point, at angles (degrees, 0 = right, 90 = up) within a range.</summary>
    public void Emit(ref ArtRandom rnd, int count, Vector2 origin, float speedMin, float speedMax, float angleFrom, float angleTo,
        float sizeMin, float sizeMax, float lifeMin, float lifeMax, Color a, Color b, ParticleShape shape)
    {
        // Stops when count is used up or the slots run out; the rest is dropped silently. With 14
        // slots and 12 alive, asking for 12 more adds 2.
        for (int i = 0; i < m_life.Length && count > 0; i++)
        {
            if (m_age[i] < m_life[i]) continue;
            float ang = rnd.Range(angleFrom, angleTo) * Mathx.Deg2Rad;
            float speed = rnd.Range(speedMin, speedMax);
            m_pos[i] = origin;
            m_vel[i] = new Vector2(MathF.Cos(ang) * speed, MathF.Sin(ang) * speed);
            m_age[i] = 0;
            m_life[i] = rnd.Range(lifeMin, lifeMax);
            m_size[i] = rnd.Range(sizeMin, sizeMax);
            m_spin[i] = rnd.Range(-220f, 220f);
            m_angle[i] = rnd.Range(0f, 360f);
            m_color[i] = Color.Lerp(a, b, rnd.Next());
            m_shape[i] = shape;
            count--;
        }
    }

    public void Step(float dt)
    {
        if (dt <= 0) return;
        // Clamped at zero so a long step stops a particle instead of reversing it: drag 1.5 over 1
        // s would give -0.5.
        float drag = MathF.Max(0, 1 - Drag * dt);
        for (int i = 0; i < m_life.Length; i++)
        {
            if (m_age[i] >= m_life[i]) continue;
            m_age[i] += dt;
            // Velocity changes before position, so gravity already counts in this step; it is
            // subtracted because y points up.
            m_vel[i] = new Vector2(m_vel[i].X * drag, m_vel[i].Y * drag - Gravity * dt);
            m_pos[i] += m_vel[i] * dt;
            m_angle[i] += m_spin[i] * dt;
        }
    }

    /// <summary>
    /// Both arrays must be zeroed: resetting only the ages would bring every used slot back to
    /// life.
    /// </summary>
    public void Clear() { Array.Clear(m_age); Array.Clear(m_life); }

    public void Draw(ref VectorBrush b)
    {
        for (int i = 0; i < m_life.Length; i++)
        {
            if (m_age[i] >= m_life[i]) continue;
            // A live slot has a life above zero, so the division is sound and t stays below 1.
            float t = m_age[i] / m_life[i];
            // Opaque for the first 60% of life, then linear to zero: t = 0.8 gives 0.5.
            float fade = t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f;
            // Puffs swell from 0.6 to 1.3 times their size while other shapes shrink to half. The
            // last factor grows them in from nothing over the first tenth of life.
            float size = m_size[i] * (m_shape[i] == ParticleShape.Puff ? 0.6f + 0.7f * t : 1 - 0.5f * t) * (t < 0.1f ? t / 0.1f : 1);
            var c = m_color[i].WithAlpha(m_color[i].A * fade);
            var p = m_pos[i];
            switch (m_shape[i])
            {
                case ParticleShape.Dot: b.Circle(p.X, p.Y, size, c); break;
                case ParticleShape.Puff: b.Circle(p.X, p.Y, size, c); break;
                case ParticleShape.Star: b.Star(p.X, p.Y, size, size * 0.45f, m_angle[i], c); break;
                // Sparkles turn at a fifth of the stored spin, at most 44 degrees per second.
                case ParticleShape.Sparkle: b.Sparkle(p.X, p.Y, size, c, m_angle[i] * 0.2f); break;
                case ParticleShape.Heart: b.Heart(p.X, p.Y, size, c); break;
            }
        }
    }
}
