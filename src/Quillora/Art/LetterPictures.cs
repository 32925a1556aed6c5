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
    /// <summary>Tracing pictures (and masks) kept: the current letter, the next one made ahead, and a few behind.</summary>
    public const int TracingCacheSize = 6;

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
    public static Sprite GetTracing(string edition, string text, int boxPx)
    {
        var box = TracingBox(edition);
        var px = Math.Max(1, boxPx);
        if (box == null) return Placeholder.Get(px);
        var key = (box.Name, text ?? "", px);
        lock (Gate)
        {
            if (TracingSprites.TryGetValue(key, out var hit)) return hit;
            var face = FontLibrary.Get(box.FontPath)!;
            var (fs, baseline) = box.Metrics(px);
            using var path = GlyphPictures.BuildPath(face, GlyphPictures.WithJoiningStrokes(face, key.Item2, box.IsRtl), px, box.IsRtl, fs, baseline, out var layout);
            var tex = DrawLikeAPen(path, layout.OffsetX, $"trace:{key.Item2.Replace(GlyphPictures.Joiner.ToString(), "", StringComparison.Ordinal)}@{px}", px);
            var s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name);
            TracingSprites[key] = s;
            return s;
        }
    }

    /// <summary>How far the soft outline reaches out of the letter, per box pixel.</summary>
    public const float OutlineWidth = 0.006f;

    /// <summary>
    /// The letter of <see cref="GetTracing"/> grown by <see cref="OutlineWidth"/> on every side, same box and pixels: drawn
    /// darker under the pale letter, it is the soft outline that keeps the letter readable on a light sky.
    /// </summary>
    public static Sprite GetTracingOutline(string edition, string text, int boxPx)
    {
        var box = TracingBox(edition);
        var px = Math.Max(1, boxPx);
        if (box == null) return Placeholder.Get(px);
        var key = (box.Name, text ?? "", px);
        lock (Gate)
        {
            if (TracingOutlines.TryGetValue(key, out var hit)) return hit;
            var face = FontLibrary.Get(box.FontPath)!;
            var (fs, baseline) = box.Metrics(px);
            using var path = GlyphPictures.BuildPath(face, GlyphPictures.WithJoiningStrokes(face, key.Item2, box.IsRtl), px, box.IsRtl, fs, baseline, out var layout);
            var tex = DrawLikeAPen(path, layout.OffsetX, $"outline:{key.Item2.Replace(GlyphPictures.Joiner.ToString(), "", StringComparison.Ordinal)}@{px}", px, OutlineWidth * px);
            var s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name);
            TracingOutlines[key] = s;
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
        var same = new byte[256];
        for (var i = 0; i < 256; i++)
        {
            same[i] = (byte)i;
            var t = Math.Clamp((i / 255f - (0.5f - band)) / (2f * band), 0f, 1f);
            alpha[i] = (byte)MathF.Round(255f * t * t * (3f - 2f * t));
        }
        return SkiaBitmaps.Render(name, px, px, c =>
        {
            using var blur = SKImageFilter.CreateBlur(sigma, sigma);
            using var table = SKColorFilter.CreateTable(alpha, same, same, same);
            using var cut = SKImageFilter.CreateColorFilter(table, blur);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, ImageFilter = cut };
            if (widen > 0f)
            {
                paint.Style = SKPaintStyle.StrokeAndFill;
                paint.StrokeWidth = 2f * widen;
                paint.StrokeJoin = SKStrokeJoin.Round;
                paint.StrokeCap = SKStrokeCap.Round;
            }
            c.Translate(offsetX, 0);
            c.DrawPath(path, paint);
        });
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
        var font = name == LetterBox.Latin ? FontLibrary.Andika : FontLibrary.Vazirmatn;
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
