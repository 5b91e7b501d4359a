// Rasterizes lines of text with the window host's font rasterizer (raylib's stb_truetype) and writes
// them to a PNG, to check by eye that a font file reads and draws. No window is opened.
//   dotnet run --project tools/fonts/render-check -- assets/Fonts/NotoSansCJKkr-Black.ttf "확인|牧場" out.png
using System.Numerics;
using Raylib_cs;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: RenderCheck FONT \"line|line|...\" OUT.png");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var bytes = File.ReadAllBytes(args[0]);
var lines = args[1].Split('|');
const int size = 56, lineHeight = 80;
// Two lines give 80 * 2 + 20 = 180 pixels, the extra 20 leaving a margin of 10 above and below.
var canvas = Raylib.GenImageColor(1200, lineHeight * lines.Length + 20, Color.White);
int y = 10, blank = 0, total = 0;
foreach (var line in lines)
{
    // Runes join surrogate pairs, so a character outside the basic plane asks for one glyph, not
    // two.
    var cps = line.EnumerateRunes().ToArray().Select(r => r.Value).ToArray();
    // An empty segment, as in "a||b", still takes up a row. It must not go further, because fixed
    // on an empty array yields a null pointer.
    if (cps.Length == 0) { y += lineHeight; continue; }
    unsafe
    {
        fixed (byte* data = bytes)
        fixed (int* codepoints = cps)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, bytes.Length, size, codepoints, cps.Length, FontType.Default);
            if (glyphs == null) { Console.Error.WriteLine($"{args[0]}: the rasterizer cannot read this font"); return 1; }
            int x = 10;
            for (int i = 0; i < cps.Length; i++)
            {
                var img = glyphs[i].Image;
                total++;
                long ink = 0;
                // Reads one byte of coverage per pixel, so the sum is zero for a blank or
                // zero-sized bitmap.
                for (int k = 0; k < img.Width * img.Height; k++) ink += ((byte*)img.Data)[k];
                if (ink == 0 && !char.IsWhiteSpace((char)cps[i])) { blank++; Console.WriteLine($"no outline for U+{cps[i]:X4}"); }
                if (img.Width > 0)
                {
                    // Works on a copy because the conversions below change the image in place,
                    // while UnloadFontData later frees the glyph's own bitmap.
                    var glyph = Raylib.ImageCopy(img);
                    Raylib.ImageFormat(ref glyph, PixelFormat.UncompressedR8G8B8A8);
                    // Coverage is bright on dark; inverting makes it dark ink that matches the
                    // white canvas.
                    Raylib.ImageColorInvert(ref glyph);
                    Raylib.ImageDraw(ref canvas, glyph, new Rectangle(0, 0, glyph.Width, glyph.Height),
                        new Rectangle(x + glyphs[i].OffsetX, y + glyphs[i].OffsetY, glyph.Width, glyph.Height), Color.White);
                    Raylib.UnloadImage(glyph);
                }
                // The pen never moves left, even if a glyph reports a negative advance.
                x += Math.Max(0, glyphs[i].AdvanceX);
            }
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
    y += lineHeight;
}
Raylib.ExportImage(canvas, args[2]);
Raylib.UnloadImage(canvas);
Console.WriteLine($"{Path.GetFileName(args[0])}: {total} glyphs drawn, {blank} without an outline -> {args[2]}");
// One blank glyph is enough for exit code 1, though the picture is still exported first.
return blank == 0 ? 0 : 1;
