using SkiaSharp;
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Art;

/// <summary>
/// The editions' tracing pictures: every letter and form of an edition in one box (<see cref="LetterBox"/>), so a
/// letter keeps its size and baseline whatever its form; a joined form is drawn with its joining stroke
/// (<see cref="GlyphPictures.WithJoiningStrokes"/>), the box itself is fitted to the forms without it. Whole-screen pictures are large, so only the ones around
/// the current letter are kept.
/// </summary>
public static class LetterPictures
{
    /// <summary>Tracing pictures (and masks) kept: the current letter, the next one made ahead, and the one before.</summary>
    public const int TracingCacheSize = 3;

    private static readonly RecentCache<(string Box, string Text, int Px), Sprite> TracingSprites = new(TracingCacheSize);
    private static readonly RecentCache<(string Box, string Text, int Px), GlyphMask> TracingMasks = new(TracingCacheSize);
    private static readonly RecentCache<(string Box, string Text, int Px), Sprite> TracingOutlines = new(TracingCacheSize);
    private static readonly Dictionary<string, LetterBox?> TracingBoxes = [];
    private static readonly object Gate = new();

    internal static void ClearCache()
    {
        lock (Gate)
        {
            TracingSprites.Clear();
            TracingMasks.Clear();
            TracingOutlines.Clear();
            TracingBoxes.Clear();
        }
    }

    /// <summary>
    /// The tracing box of an edition ("farsi", "arabic", "english"): one font size and baseline for every letter
    /// and form of the edition, fitted so that the largest ink of its alphabet nearly fills the box. Farsi and
    /// Arabic share one box (and font), so an Arabic letter can use a Farsi template. Null when the font is missing
    /// or the name is not an edition or box name.
    /// </summary>
    public static LetterBox? TracingBox(string edition)
    {
        var name = LetterBox.EditionBoxName(edition);
        if (name == null) return null;
        lock (Gate)
        {
            if (TracingBoxes.TryGetValue(name, out var hit)) return hit;
            var box = FitBox(name);
            TracingBoxes[name] = box;
            return box;
        }
    }

    /// <summary>The picture of <paramref name="text"/> in an edition's tracing box of <paramref name="boxPx"/> pixels; placeholder when the font is missing.</summary>
    public static Sprite GetTracing(string edition, string text, int boxPx) => GetPen(TracingSprites, "trace:", edition, text, boxPx, 0f);

    /// <summary>How far the soft outline reaches out of the letter, per box pixel.</summary>
    public const float OutlineWidth = 0.006f;

    /// <summary>
    /// The letter of <see cref="GetTracing"/> grown by <see cref="OutlineWidth"/> on every side, same box and pixels: drawn
    /// darker under the pale letter, it is the soft outline that keeps the letter readable on a light sky.
    /// </summary>
    public static Sprite GetTracingOutline(string edition, string text, int boxPx) => GetPen(TracingOutlines, "outline:", edition, text, boxPx, OutlineWidth);

    private static Sprite GetPen(RecentCache<(string Box, string Text, int Px), Sprite> cache, string prefix, string edition, string text, int boxPx, float widen)
    {
        var box = TracingBox(edition);
        var px = Math.Max(1, boxPx);
        if (box == null) return Placeholder.Get(px);
        var key = (box.Name, text ?? "", px);
        lock (Gate)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
            var face = FontLibrary.Get(box.FontPath)!;
            var (fs, baseline) = box.Metrics(px);
            using var path = GlyphPictures.BuildPath(face, GlyphPictures.WithJoiningStrokes(face, key.Item2, box.IsRtl), px, box.IsRtl, fs, baseline, out var layout);
            var tex = DrawLikeAPen(path, layout.OffsetX, $"{prefix}{key.Item2.Replace(GlyphPictures.Joiner.ToString(), "", StringComparison.Ordinal)}@{px}", px, widen * px);
            var s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name);
            cache[key] = s;
            return s;
        }
    }

    /// <summary>How round a tracing letter's ends and corners are: the blur, per box pixel, whose half level is the new edge.</summary>
    public const float PenRounding = 0.02f;

    /// <summary>
    /// Fills a letter's outline as a broad pen would leave it: the font's square-cut ends and sharp corners rounded
    /// (the outline blurred and cut again at its half level, which keeps straight edges where they were and rounds
    /// every corner, the diamond dots into soft dots), with an edge of about a pixel and a half of anti-aliasing.
    /// </summary>
    private static Texture DrawLikeAPen(SKPath path, float offsetX, string name, int px, float widen = 0f)
    {
        var sigma = Math.Max(0.5f, PenRounding * px);
        // The blurred edge climbs about 0.4 / sigma per pixel around its half level: cut a band a pixel and a half wide.
        var band = Math.Min(0.5f, 0.6f / sigma);
        var alpha = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            var t = Math.Clamp((i / 255f - (0.5f - band)) / (2f * band), 0f, 1f);
            alpha[i] = (byte)MathF.Round(255f * t * t * (3f - 2f * t));
        }
        // The blur is smooth, so it is worked out on a picture a quarter the side and only the cut is made at full
        // size: the rounded edge stays where a full-size blur puts it, at a sixteenth of the work.
        var k = px >= 256 ? 4 : 1;
        var small = (px + k - 1) / k;
        using var blurred = SkiaBitmaps.Create(small, small);
        using (var sc = new SKCanvas(blurred))
        {
            sc.Clear(SKColors.Transparent);
            // Under the canvas scale below, the blur is given in the letter's own pixels.
            using var blur = SKImageFilter.CreateBlur(sigma, sigma);
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true, ImageFilter = blur };
            if (widen > 0f)
            {
                ink.Style = SKPaintStyle.StrokeAndFill;
                ink.StrokeWidth = 2f * widen;
                ink.StrokeJoin = SKStrokeJoin.Round;
                ink.StrokeCap = SKStrokeCap.Round;
            }
            sc.Scale(1f / k);
            sc.Translate(offsetX, 0);
            sc.DrawPath(path, ink);
        }
        // Widened back to full size (bilinear, as smooth as the blur) and cut through the table in one pass.
        var src = blurred.GetPixelSpan();
        var tex = new Texture(name, px, px);
        var dst = tex.Pixels;
        var x0 = new int[px];
        var fx = new float[px];
        for (var x = 0; x < px; x++)
        {
            var sx = Math.Clamp((x + 0.5f) / k - 0.5f, 0f, small - 1f);
            x0[x] = Math.Min((int)sx, small - 2 < 0 ? 0 : small - 2);
            fx[x] = sx - x0[x];
        }
        var x1 = small > 1 ? 1 : 0;
        for (var y = 0; y < px; y++)
        {
            var sy = Math.Clamp((y + 0.5f) / k - 0.5f, 0f, small - 1f);
            var y0 = Math.Min((int)sy, small - 2 < 0 ? 0 : small - 2);
            var fy = sy - y0;
            var r0 = y0 * small * 4 + 3;
            var r1 = (small > 1 ? y0 + 1 : y0) * small * 4 + 3;
            for (var x = 0; x < px; x++)
            {
                var i = x0[x] * 4;
                var f = fx[x];
                var top = src[r0 + i] + (src[r0 + i + x1 * 4] - src[r0 + i]) * f;
                var bottom = src[r1 + i] + (src[r1 + i + x1 * 4] - src[r1 + i]) * f;
                var a = (uint)alpha[(int)(top + (bottom - top) * fy + 0.5f)];
                // White, premultiplied: every channel is the coverage.
                dst[y * px + x] = a | a << 8 | a << 16 | a << 24;
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>The ink coverage of <see cref="GetTracing"/>'s picture (same pixels); null when the font is missing.</summary>
    public static GlyphMask? GetTracingMask(string edition, string text, int boxPx)
    {
        var box = TracingBox(edition);
        if (box == null) return null;
        var key = (box.Name, text ?? "", Math.Max(1, boxPx));
        lock (Gate)
        {
            if (TracingMasks.TryGetValue(key, out var hit)) return hit;
            var px = GetTracing(edition, key.Item2, key.Item3).Texture.Pixels;
            var cov = new byte[px.Length];
            for (var i = 0; i < px.Length; i++) cov[i] = (byte)(px[i] >> 24);
            var m = new GlyphMask(key.Item3, key.Item3, cov);
            TracingMasks[key] = m;
            return m;
        }
    }

    /// <summary>Shapes and places a text in an edition's tracing box without drawing it; null when the font is missing.</summary>
    public static GlyphLayout? MeasureTracing(string edition, string text, int boxPx)
    {
        var box = TracingBox(edition);
        if (box == null) return null;
        var face = FontLibrary.Get(box.FontPath)!;
        var (fs, baseline) = box.Metrics(Math.Max(1, boxPx));
        using var path = GlyphPictures.BuildPath(face, GlyphPictures.WithJoiningStrokes(face, text ?? "", box.IsRtl), Math.Max(1, boxPx), box.IsRtl, fs, baseline, out var layout);
        return layout;
    }

    private static LetterBox? FitBox(string name)
    {
        var font = FontLibrary.LetterFace(name != LetterBox.Latin);
        var rtl = name != LetterBox.Latin;
        var face = FontLibrary.Get(font);
        if (face == null) return null;
        float up = 0, down = 0, width = 0;
        foreach (var text in LetterBox.Alphabet(name))
        {
            // At size 1 with the baseline at 0 the bounds are in ems.
            using var path = GlyphPictures.BuildPath(face, text, 1, rtl, 1f, 0f, out var layout);
            if (path.IsEmpty) continue;
            up = Math.Max(up, -layout.Ink.Top);
            down = Math.Max(down, layout.Ink.Bottom);
            width = Math.Max(width, layout.Ink.Width);
        }
        var height = up + down;
        var size = LetterBox.Fill / Math.Max(Math.Max(height, width), 1e-3f);
        var baseline = (1f - height * size) / 2f + up * size;
        return new LetterBox(name, font, rtl, size, baseline);
    }
}
