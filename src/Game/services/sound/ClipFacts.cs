using System.Buffers.Binary;

namespace Kestrel.Game;

/// <summary>
/// What a listener would notice about a clip, in numbers: its length, its loudest sample and its
/// average level (dB of full scale), how many samples sit at full scale (clipping), where its sound
/// sits in the spectrum (the centroid, Hz), and how big the jump is at its edges: at a loop's seam
/// compared with the largest step anywhere inside the clip, at a one-shot's start and end from silence.
/// </summary>
public readonly record struct ClipFacts(float Seconds, float PeakDb, float RmsDb, int FullScaleSamples, float CentroidHz,
    float SeamJump, float LargestStep, float StartLevel, float EndLevel)
{
    public static ClipFacts Of(short[] samples, int rate)
    {
        int n = samples.Length;
        double sum = 0;
        int peak = 0, full = 0;
        float largest = 0f;
        for (int i = 0; i < n; i++)
        {
            int s = samples[i];
            int a = Math.Abs(s);
            if (a > peak) peak = a;
            if (a >= 32767) full++;
            sum += (double)s * s;
            if (i > 0) largest = MathF.Max(largest, Math.Abs(s - samples[i - 1]) / 32768f);
        }
        float rms = n == 0 ? 0f : (float)Math.Sqrt(sum / n) / 32768f;
        float seam = n < 2 ? 0f : Math.Abs(samples[0] - samples[n - 1]) / 32768f;
        return new ClipFacts(n / (float)rate, Db(peak / 32768f), Db(rms), full, Centroid(samples, rate), seam, largest,
            n == 0 ? 0f : Math.Abs(samples[0]) / 32768f, n == 0 ? 0f : Math.Abs(samples[n - 1]) / 32768f);
    }

    private static float Db(float level) => level <= 0f ? -120f : 20f * MathF.Log10(level);

    /// <summary>The mean of the spectrum's frequencies weighted by their magnitude, over windows of 2048 samples.</summary>
    private static float Centroid(short[] samples, int rate)
    {
        const int size = 2048;
        var re = new double[size];
        var im = new double[size];
        double weighted = 0, total = 0;
        for (int start = 0; start + size <= samples.Length; start += size)
        {
            for (int i = 0; i < size; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
                re[i] = samples[start + i] / 32768.0 * w;
                im[i] = 0;
            }
            Fft(re, im);
            for (int k = 1; k < size / 2; k++)
            {
                double m = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
                weighted += m * k * rate / (double)size;
                total += m;
            }
        }
        return total <= 0 ? 0f : (float)(weighted / total);
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double c = Math.Cos(ang * k), s = Math.Sin(ang * k);
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * c - im[b] * s, ti = re[b] * s + im[b] * c;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                }
        }
    }
}

/// <summary>Writes clips as WAV files: 16-bit PCM, mono.</summary>
public static class ClipWav
{
    public static byte[] Encode(short[] samples, int rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);          // integer samples
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);          // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], samples[i]);
        return bytes;
    }
}
