/*
 * Decodes a PNG file into one array of packed pixels, so that tests can look up single colours and
 * count them. Read is the way in, as the constructor is private: it walks the chunks, joins the
 * compressed data, inflates it, undoes each row's filter and packs the result. Unsupported formats
 * end in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrel.Desktop.Tests;

/// <summary>A decoded PNG picture: 8-bit RGB or RGBA, not interlaced (what the window capture writes).</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly uint[] m_pixels;   // 0xRRGGBBAA

    private Png(int w, int h, uint[] pixels) { Width = w; Height = h; m_pixels = pixels; }

    /// <summary>
    /// Rows lie one after another, so x must stay below Width: an x equal to Width lands on the
    /// next row.
    /// </summary>
    public uint this[int x, int y] => m_pixels[y * Width + x];

    public (byte r, byte g, byte b) Rgb(int x, int y)
    {
        uint p = this[x, y];
        return ((byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8));
    }

    /// <summary>
    /// Alpha is part of the packed value, so equal colours with different alpha count separately.
    /// </summary>
    public int DistinctColours() => new HashSet<uint>(m_pixels).Count;

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        // Starts behind the 8-byte signature and goes on only while a length and a type can still
        // be read.
        for (int at = 8; at + 8 <= data.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, len);
            switch (type)
            {
                case "IHDR":
                    w = BinaryPrimitives.ReadInt32BigEndian(body);
                    h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures are read");
                    channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} is not read") };
                    break;
                case "IDAT":
                    // The data may be split over several chunks that form one zlib stream, so it
                    // is inflated only after joining.
                    idat.Write(body);
                    break;
            }
            // Tested outside the switch, where a break leaves the loop.
            if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each, besides the body.
            at += 12 + len;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException("no picture header");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = w * channels;
        // Each row is preceded by its filter byte: 800 RGB pixels take 2401 bytes.
        var raw = new byte[(stride + 1) * h];
        z.ReadExactly(raw);

        var pixels = new uint[w * h];
        // Stays all zero for the first row, which has none above it.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int pred = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(line[i] + pred);
            }
            for (int x = 0; x < w; x++)
            {
                int o = x * channels;
                byte alpha = channels == 4 ? cur[o + 3] : (byte)255;
                pixels[y * w + x] = (uint)(cur[o] << 24 | cur[o + 1] << 16 | cur[o + 2] << 8 | alpha);
            }
            (prev, cur) = (cur, prev);
        }
        return new Png(w, h, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 100, 50 and 60
    /// the estimate is 90, so a wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
