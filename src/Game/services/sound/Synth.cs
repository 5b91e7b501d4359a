namespace Kestrel.Game;

/// <summary>The shape of an oscillator.</summary>
public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One instrument: an oscillator (with an optional second, detuned copy and an optional frequency
/// modulator), a pitch glide, an amplitude envelope and a low-pass filter that can sweep.
/// Times are seconds, frequencies hertz.
/// </summary>
public sealed record Instrument
{
    public Wave Wave { get; init; } = Wave.Sine;
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.1f;
    /// <summary>Level held after the decay while the note is down (0 to 1).</summary>
    public float Sustain { get; init; }
    public float Release { get; init; } = 0.05f;
    /// <summary>The pitch moves from the note's frequency times this to the note's frequency...</summary>
    public float PitchFrom { get; init; } = 1f;
    /// <summary>...in this many seconds (exponentially).</summary>
    public float PitchTime { get; init; } = 0.05f;
    /// <summary>A second oscillator this many cents above (0: none).</summary>
    public float DetuneCents { get; init; }
    /// <summary>Frequency modulation: modulator at this ratio of the note...</summary>
    public float FmRatio { get; init; }
    /// <summary>...with this index at the start, falling to <see cref="FmIndexEnd"/> over the note's decay.</summary>
    public float FmIndex { get; init; }
    public float FmIndexEnd { get; init; }
    /// <summary>Low-pass cutoff at the start and at the end of the decay (0: no filter).</summary>
    public float Cutoff { get; init; }
    public float CutoffEnd { get; init; }
    /// <summary>Vibrato depth in cents and rate in hertz.</summary>
    public float VibratoCents { get; init; }
    public float VibratoRate { get; init; } = 5.5f;
}

/// <summary>
/// A mono sample buffer that notes, noise and effects are rendered into. Everything is plain
/// arithmetic on floats, so a clip renders the same on every machine.
/// </summary>
public sealed class SynthBuffer
{
    public const int DefaultRate = 44100;

    public float[] Data { get; }
    public int Rate { get; }
    public float Seconds => Data.Length / (float)Rate;

    public SynthBuffer(float seconds, int rate = DefaultRate)
    {
        Rate = rate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
    }

    private uint m_noise = 0x2545F491u;

    /// <summary>A white-noise sample in -1..1 (a fixed xorshift sequence: every render is the same).</summary>
    private float NextNoise()
    {
        uint x = m_noise;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        m_noise = x;
        return (x & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    /// <summary>Plays one note: <paramref name="hold"/> seconds down, then the release. With <paramref name="wrap"/>
    /// what runs past the buffer's end comes in again at its start (a loop's tails ring into its beginning).</summary>
    public void Note(Instrument ins, float at, float hold, float freq, float gain, bool wrap = false)
    {
        int start = (int)MathF.Round(at * Rate);
        float total = hold + ins.Release;
        int count = (int)(total * Rate);
        float dt = 1f / Rate;
        float phase = 0f, phase2 = 0f, modPhase = 0f;
        float lp = 0f, lp2 = 0f, a = 1f;
        int attackN = (int)(ins.Attack * Rate), holdN = (int)(hold * Rate);
        float invAttack = attackN > 0 ? 1f / attackN : 0f, invRelease = 1f / MathF.Max(ins.Release * Rate, 1f);
        float relStart = -1f;
        float detune = MathF.Pow(2f, ins.DetuneCents / 1200f);
        float glideRate = ins.PitchTime > 0 ? 1f / ins.PitchTime : 1000f;
        float decayRate = ins.Decay > 0 ? 1f / ins.Decay : 1000f;
        // The exponential curves advance by one multiplication a sample: the envelope's fall (to 1 % over
        // the decay), the pitch glide, and the fade of the modulation and the filter sweep (twice as slow).
        float fall = 1f, fallStep = MathF.Exp(-decayRate * 4.6f * dt);
        float glide = 1f, glideStep = MathF.Exp(-glideRate * 4.6f * dt);
        float fade = 1f, fadeStep = MathF.Exp(-decayRate * 2.3f * dt);
        float vibrato = ins.VibratoCents / 1731f, vibratoRate = ins.VibratoRate;
        float sustain = ins.Sustain, pitchFrom = ins.PitchFrom - 1f;
        float fmRatio = ins.FmRatio, fmIndex = ins.FmIndex, fmIndexEnd = ins.FmIndexEnd;
        float cutoff = ins.Cutoff, cutoffEnd = ins.CutoffEnd, maxCut = Rate * 0.45f;
        bool twin = ins.DetuneCents != 0f;
        var wave = ins.Wave;
        var data = Data;
        int n = data.Length;
        for (int i = 0; i < count; i++)
        {
            // Envelope: linear attack, exponential fall to the sustain level, quadratic release.
            float env;
            if (i < attackN) env = i * invAttack;
            else
            {
                env = sustain + (1f - sustain) * fall;
                fall *= fallStep;
            }
            if (i >= holdN)
            {
                if (relStart < 0) relStart = env;
                float r = (i - holdN) * invRelease;
                env = relStart * (1f - r) * (1f - r);
            }
            float f = freq * (1f + pitchFrom * glide);
            glide *= glideStep;
            if (vibrato != 0f)
            {
                float t = i * dt;
                f *= 1f + vibrato * MathF.Sin(MathF.Tau * vibratoRate * t) * MathF.Min(1f, t * 3f);
            }
            float s;
            if (fmRatio > 0f)
            {
                float index = fmIndexEnd + (fmIndex - fmIndexEnd) * fade;
                modPhase += f * fmRatio * dt;
                if (modPhase >= 1f) modPhase -= MathF.Floor(modPhase);
                s = MathF.Sin(MathF.Tau * phase + index * MathF.Sin(MathF.Tau * modPhase));
            }
            else s = Osc(wave, phase, f * dt);
            if (twin)
            {
                s = 0.5f * (s + Osc(wave, phase2, f * detune * dt));
                phase2 += f * detune * dt;
                if (phase2 >= 1f) phase2 -= 1f;
            }
            phase += f * dt;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            if (cutoff > 0f)
            {
                // The cutoff moves slowly: its coefficient is worked out every 16 samples.
                if ((i & 15) == 0)
                {
                    float cut = cutoffEnd + (cutoff - cutoffEnd) * fade;
                    a = 1f - MathF.Exp(-MathF.Tau * MathF.Min(cut, maxCut) * dt);
                }
                lp += a * (s - lp);
                lp2 += a * (lp - lp2);   // two poles: a gentler, rounder top
                s = lp2;
            }
            fade *= fadeStep;
            int k = start + i;
            if (k >= n)
            {
                if (!wrap) break;
                k %= n;
            }
            if (k >= 0) data[k] += s * env * gain;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private float Osc(Wave wave, float p, float inc)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(MathF.Tau * p);
            case Wave.Triangle: return 1f - 4f * MathF.Abs(p - 0.5f);
            case Wave.Saw: return 2f * p - 1f - PolyBlep(p, inc);
            case Wave.Square:
            {
                float q = p < 0.5f ? 1f : -1f;
                q += PolyBlep(p, inc);
                float p2 = p + 0.5f; if (p2 >= 1f) p2 -= 1f;
                return q - PolyBlep(p2, inc);
            }
            default: return NextNoise();
        }
    }

    /// <summary>Smooths the jump of a saw or square wave over one sample each side, so high notes do not alias into hiss.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>A burst of filtered noise: a band around <paramref name="from"/> moving to <paramref name="to"/> hertz,
    /// rising in <paramref name="attack"/> and falling over <paramref name="length"/> seconds.</summary>
    public void Noise(float at, float length, float from, float to, float gain, float attack = 0.002f, float q = 0.7f, bool wrap = false)
    {
        int start = (int)MathF.Round(at * Rate);
        int count = (int)(length * Rate);
        float dt = 1f / Rate;
        float low = 0f, band = 0f;
        var data = Data;
        int n = data.Length;
        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            float u = t / length;
            float env = t < attack ? t / attack : (1f - u) * (1f - u) * MathF.Exp(-u * 3f);
            float cut = from * MathF.Pow(to / from, u);
            // A state-variable filter: the band-pass output keeps the noise around the cutoff.
            float fc = 2f * MathF.Sin(MathF.PI * MathF.Min(cut, Rate * 0.2f) / Rate);
            float x = NextNoise();
            low += fc * band;
            float high = x - low - q * band;
            band += fc * high;
            int k = start + i;
            if (k >= n)
            {
                if (!wrap) break;
                k %= n;
            }
            if (k >= 0) data[k] += band * env * gain;
        }
    }

    /// <summary>A feedback echo: copies of the sound every <paramref name="delay"/> seconds, each
    /// <paramref name="feedback"/> times the last, darker each time.</summary>
    public void Echo(float delay, float feedback, float mix)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        var data = Data;
        var wet = new float[data.Length];
        float lp = 0f;
        for (int i = d; i < data.Length; i++)
        {
            float x = data[i - d] + wet[i - d] * feedback;
            lp += 0.35f * (x - lp);
            wet[i] = lp;
        }
        for (int i = 0; i < data.Length; i++) data[i] += wet[i] * mix;
    }

    /// <summary>
    /// A small room: four comb filters in parallel and two all-pass filters after them. With
    /// <paramref name="loop"/> the buffer is run through twice and the second pass kept, so the
    /// reverb's tail at the end rings on into the start and the loop stays seamless.
    /// </summary>
    public void Reverb(float mix, float size = 0.8f, bool loop = false)
    {
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] passes = { 556, 341 };
        float scale = Rate / 44100f;
        var cb = new float[combs.Length][];
        var ci = new int[combs.Length];
        var cl = new float[combs.Length];
        for (int c = 0; c < combs.Length; c++) cb[c] = new float[Math.Max(1, (int)(combs[c] * scale))];
        var ab = new float[passes.Length][];
        var ai = new int[passes.Length];
        for (int a = 0; a < passes.Length; a++) ab[a] = new float[Math.Max(1, (int)(passes[a] * scale))];
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f) * 0.9f;
        const float damp = 0.3f;
        var data = Data;
        var dry = (float[])data.Clone();
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
        {
            for (int i = 0; i < data.Length; i++)
            {
                float x = dry[i] * 0.25f, sum = 0f;
                for (int c = 0; c < cb.Length; c++)
                {
                    var buf = cb[c];
                    float y = buf[ci[c]];
                    cl[c] = y * (1f - damp) + cl[c] * damp;
                    buf[ci[c]] = x + cl[c] * feedback;
                    if (++ci[c] >= buf.Length) ci[c] = 0;
                    sum += y;
                }
                for (int a = 0; a < ab.Length; a++)
                {
                    var buf = ab[a];
                    float b = buf[ai[a]];
                    buf[ai[a]] = sum + b * 0.5f;
                    if (++ai[a] >= buf.Length) ai[a] = 0;
                    sum = b - sum * 0.5f;
                }
                if (pass == 1) data[i] = dry[i] + sum * mix;
            }
        }
    }

    /// <summary>Fades the first and last few milliseconds to silence (a one-shot sound starts and ends without a click).</summary>
    public void FadeEdges(float inSeconds = 0.002f, float outSeconds = 0.015f)
    {
        var data = Data;
        int a = Math.Min(data.Length, (int)(inSeconds * Rate));
        for (int i = 0; i < a; i++) data[i] *= i / (float)a;
        int b = Math.Min(data.Length, (int)(outSeconds * Rate));
        for (int i = 0; i < b; i++) data[data.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Soft limiting, then scaling so the loudest sample is <paramref name="peak"/> of full scale.</summary>
    public void Master(float peak)
    {
        var data = Data;
        float max = 0f;
        for (int i = 0; i < data.Length; i++) max = MathF.Max(max, MathF.Abs(data[i]));
        if (max <= 0f) return;
        // Gentle saturation of the loudest peaks keeps a punch without hard clipping.
        float pre = 1.25f / max;
        float norm = MathF.Tanh(1.25f);
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Tanh(data[i] * pre) / norm * peak;
    }

    /// <summary>The samples as 16-bit integers.</summary>
    public short[] ToPcm16()
    {
        var data = Data;
        var pcm = new short[data.Length];
        for (int i = 0; i < data.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(data[i] * 32767f), -32767, 32767);
        return pcm;
    }

    /// <summary>Frequency of a note name such as "A4", "C#5" or "Bb3".</summary>
    public static float Hz(string note)
    {
        int i = 0;
        int semi = char.ToUpperInvariant(note[i++]) switch
        {
            'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2,
            _ => throw new FormatException($"not a note: \"{note}\""),
        };
        if (i < note.Length && note[i] == '#') { semi++; i++; }
        else if (i < note.Length && note[i] == 'b') { semi--; i++; }
        int octave = int.Parse(note.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 440f * MathF.Pow(2f, (semi + (octave - 4) * 12) / 12f);
    }
}
