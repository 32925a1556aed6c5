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

    private static readonly RecentCache<(string Box, string Text, int Px), Pen> TracingSprites = new(TracingCacheSize);
    private static readonly RecentCache<(string Box, string Text, int Px), Pen> TracingOutlines = new(TracingCacheSize);
    private static readonly Dictionary<string, LetterBox?> TracingBoxes = [];
    private static readonly RecentCache<(string Box, string Text, int Px), GlyphLayout> Layouts = new(4 * TracingCacheSize);
    private static readonly object Gate = new();

    /// <summary>A pen picture cut to its ink, where it sits in the box, and (for the letter itself) its coverage over the whole box.</summary>
    private sealed record Pen(Sprite Sprite, RectInt Crop, GlyphMask? Mask);

    internal static void ClearCache()
    {
        lock (Gate)
        {
            TracingSprites.Clear();
            TracingOutlines.Clear();
            Layouts.Clear();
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

    /// <summary>
    /// The picture of <paramref name="text"/> in an edition's tracing box of <paramref name="boxPx"/> pixels; placeholder
    /// when the font is missing. Its texture holds only the ink (<see cref="TracingCrop"/>: a letter covers a fraction of
    /// the box); its pivot is the box's centre, so it is drawn where the whole box would be.
    /// </summary>
    public static Sprite GetTracing(string edition, string text, int boxPx) =>
        GetPen(TracingSprites, "trace:", edition, text, boxPx, 0f)?.Sprite ?? Placeholder.Get(Math.Max(1, boxPx));

    /// <summary>Where <see cref="GetTracing"/>'s texture sits in the box (box pixels, y down); the whole box for a placeholder.</summary>
    public static RectInt TracingCrop(string edition, string text, int boxPx) =>
        GetPen(TracingSprites, "trace:", edition, text, boxPx, 0f)?.Crop ?? new RectInt(0, 0, Math.Max(1, boxPx), Math.Max(1, boxPx));

    /// <summary>How far the soft outline reaches out of the letter, per box pixel.</summary>
    public const float OutlineWidth = 0.006f;

    /// <summary>
    /// The letter of <see cref="GetTracing"/> grown by <see cref="OutlineWidth"/> on every side, same box and pivot: drawn
    /// darker under the pale letter, it is the soft outline that keeps the letter readable on a light sky.
    /// </summary>
    public static Sprite GetTracingOutline(string edition, string text, int boxPx) =>
        GetPen(TracingOutlines, "outline:", edition, text, boxPx, OutlineWidth)?.Sprite ?? Placeholder.Get(Math.Max(1, boxPx));

    /// <summary>
    /// A sprite of <paramref name="texture"/>, which holds the part <paramref name="crop"/> of a box of
    /// <paramref name="boxPx"/> pixels, pivoted on the box's centre: drawn, it lands where the whole box would.
    /// </summary>
    public static Sprite BoxSprite(Texture texture, RectInt crop, int boxPx)
    {
        var centre = boxPx / 2f;
        var pivot = new Vector2((centre - crop.X) / crop.Width, (crop.Y + crop.Height - centre) / crop.Height);
        return new Sprite(texture, 100f, pivot, texture.Name) { Frame = new RectInt(-crop.X, -crop.Y, boxPx, boxPx) };
    }

    private static Pen? GetPen(RecentCache<(string Box, string Text, int Px), Pen> cache, string prefix, string edition, string text, int boxPx, float widen)
    {
        var box = TracingBox(edition);
        var px = Math.Max(1, boxPx);
        if (box == null) return null;
        var key = (box.Name, text ?? "", px);
        lock (Gate)
        {
            if (cache.TryGetValue(key, out var hit)) return hit;
            var face = FontLibrary.Get(box.FontPath)!;
            var (fs, baseline) = box.Metrics(px);
            using var path = GlyphPictures.BuildPath(face, GlyphPictures.WithJoiningStrokes(face, key.Item2, box.IsRtl), px, box.IsRtl, fs, baseline, out var layout);
            var pen = DrawLikeAPen(path, layout.OffsetX, $"{prefix}{key.Item2.Replace(GlyphPictures.Joiner.ToString(), "", StringComparison.Ordinal)}@{px}", px, widen * px, withMask: widen == 0f);
            cache[key] = pen;
            return pen;
        }
    }

    /// <summary>How round a tracing letter's ends and corners are: the blur, per box pixel, whose half level is the new edge.</summary>
    public const float PenRounding = 0.02f;

    /// <summary>
    /// Fills a letter's outline as a broad pen would leave it: the font's square-cut ends and sharp corners rounded
    /// (the outline blurred and cut again at its half level, which keeps straight edges where they were and rounds
    /// every corner, the diamond dots into soft dots), with an edge of about a pixel and a half of anti-aliasing.
    /// Only the part of the box that holds ink is kept.
    /// </summary>
    private static Pen DrawLikeAPen(SKPath path, float offsetX, string name, int px, float widen, bool withMask)
    {
        var sigma = Math.Max(0.5f, PenRounding * px);
        // The blurred edge climbs about 0.4 / sigma per pixel around its half level: cut a band a pixel and a half wide.
        var band = Math.Min(0.5f, 0.6f / sigma);
        var alpha = new byte[256];
        var cutoff = 256;
        for (var i = 0; i < 256; i++)
        {
            var t = Math.Clamp((i / 255f - (0.5f - band)) / (2f * band), 0f, 1f);
            alpha[i] = (byte)MathF.Round(255f * t * t * (3f - 2f * t));
            if (alpha[i] > 0 && cutoff == 256) cutoff = i;
        }
        // The blur is smooth, so it is worked out on a picture a quarter the side and only the cut is made at full
        // size: the rounded edge stays where a full-size blur puts it, at a sixteenth of the work.
        var k = px >= 256 ? 4 : 1;
        var small = (px + k - 1) / k;
        using var blurred = SkiaBitmaps.Create(small, small);
        // Each piece (the body, each dot, a loose bar) is rounded on its own and the pieces laid over each other, so
        // the blur never joins three dots into one lump or a bar to its neighbour.
        var pieces = Pieces(path);
        try
        {
            using var one = pieces.Count > 1 ? SkiaBitmaps.Create(small, small) : null;
            var sum = blurred.GetPixelSpan();
            foreach (var piece in pieces)
            {
                var target = one ?? blurred;
                using (var sc = new SKCanvas(target))
                {
                    sc.Clear(SKColors.Transparent);
                    // Under the canvas scale below, the blur is given in the letter's own pixels.
                    using var blur = SKImageFilter.CreateBlur(sigma, sigma);
                    using var ink = InkPaint(widen, blur);
                    sc.Scale(1f / k);
                    sc.Translate(offsetX, 0);
                    sc.DrawPath(piece, ink);
                }
                if (one == null) continue;
                var part = one.GetPixelSpan();
                for (var i = 0; i < sum.Length; i++)
                    if (part[i] > sum[i]) sum[i] = part[i];
            }
        }
        finally
        {
            foreach (var piece in pieces)
                if (!ReferenceEquals(piece, path)) piece.Dispose();
        }
        var src = blurred.GetPixelSpan();
        var crop = InkCrop(src, small, k, px, cutoff);
        // The font's own ink, sharp: the rounded letter never spills past it, so a loop's eye stays open however small.
        using var sharp = SkiaBitmaps.Create(crop.Width, crop.Height);
        using (var sc = new SKCanvas(sharp))
        {
            sc.Clear(SKColors.Transparent);
            using var ink = InkPaint(widen, null);
            sc.Translate(offsetX - crop.X, -crop.Y);
            sc.DrawPath(path, ink);
        }
        var edge = sharp.GetPixelSpan();
        // Widened back to full size (bilinear, as smooth as the blur) and cut through the table in one pass, over the
        // crop only: a full-size pixel reads its two nearest small pixels each way, so none outside it gets ink.
        var tex = new Texture(name, crop.Width, crop.Height);
        var dst = tex.Pixels;
        var cov = withMask ? new byte[px * px] : null;
        var x0 = new int[crop.Width];
        var fx = new float[crop.Width];
        for (var x = 0; x < crop.Width; x++)
        {
            var sx = Math.Clamp((crop.X + x + 0.5f) / k - 0.5f, 0f, small - 1f);
            x0[x] = Math.Min((int)sx, small - 2 < 0 ? 0 : small - 2);
            fx[x] = sx - x0[x];
        }
        var x1 = small > 1 ? 1 : 0;
        for (var y = 0; y < crop.Height; y++)
        {
            var sy = Math.Clamp((crop.Y + y + 0.5f) / k - 0.5f, 0f, small - 1f);
            var y0 = Math.Min((int)sy, small - 2 < 0 ? 0 : small - 2);
            var fy = sy - y0;
            var r0 = y0 * small * 4 + 3;
            var r1 = (small > 1 ? y0 + 1 : y0) * small * 4 + 3;
            var row = y * crop.Width;
            var boxRow = (crop.Y + y) * px + crop.X;
            for (var x = 0; x < crop.Width; x++)
            {
                var i = x0[x] * 4;
                var f = fx[x];
                var top = src[r0 + i] + (src[r0 + i + x1 * 4] - src[r0 + i]) * f;
                var bottom = src[r1 + i] + (src[r1 + i + x1 * 4] - src[r1 + i]) * f;
                var a = Math.Min(alpha[(int)(top + (bottom - top) * fy + 0.5f)], edge[(row + x) * 4 + 3]);
                // White, premultiplied: every channel is the coverage.
                dst[row + x] = a | (uint)a << 8 | (uint)a << 16 | (uint)a << 24;
                if (cov != null) cov[boxRow + x] = a;
            }
        }
        tex.MarkChanged();
        return new Pen(BoxSprite(tex, crop, px), crop, cov == null ? null : new GlyphMask(px, px, cov));
    }

    private static SKPaint InkPaint(float widen, SKImageFilter? blur)
    {
        var ink = new SKPaint { Color = SKColors.White, IsAntialias = true, ImageFilter = blur };
        if (widen > 0f)
        {
            ink.Style = SKPaintStyle.StrokeAndFill;
            ink.StrokeWidth = 2f * widen;
            ink.StrokeJoin = SKStrokeJoin.Round;
            ink.StrokeCap = SKStrokeCap.Round;
        }
        return ink;
    }

    /// <summary>
    /// A letter's outline cut into its separate pieces, each with the eyes of its loops: overlapping contours (a body
    /// and its joining stroke) are merged first, and a contour lying inside another's ink is that one's eye. The path
    /// itself when it is one piece.
    /// </summary>
    private static List<SKPath> Pieces(SKPath path)
    {
        using var merged = path.Simplify();
        var contours = GlyphPictures.Contours(merged ?? path);
        if (contours.Count <= 1)
        {
            foreach (var c in contours) c.Dispose();
            return [path];
        }
        var owner = new int[contours.Count];
        for (var i = 0; i < contours.Count; i++)
        {
            owner[i] = -1;
            var b = contours[i].Bounds;
            var p = contours[i].Points[0];
            var best = float.MaxValue;
            for (var j = 0; j < contours.Count; j++)
            {
                if (i == j) continue;
                var o = contours[j].Bounds;
                if (!o.Contains(b) || !contours[j].Contains(p.X, p.Y) || o.Width * o.Height >= best) continue;
                best = o.Width * o.Height;
                owner[i] = j;
            }
        }
        var pieces = new List<SKPath>();
        for (var i = 0; i < contours.Count; i++)
        {
            if (owner[i] >= 0) continue;
            using var pb = new SKPathBuilder();
            pb.AddPath(contours[i], SKPathAddMode.Append);
            for (var j = 0; j < contours.Count; j++)
                if (owner[j] == i) pb.AddPath(contours[j], SKPathAddMode.Append);
            var piece = pb.Detach();
            piece.FillType = SKPathFillType.EvenOdd;
            pieces.Add(piece);
        }
        foreach (var c in contours) c.Dispose();
        return pieces;
    }

    /// <summary>
    /// The part of the full-size box that can get ink from a blurred picture <paramref name="k"/> times smaller: its
    /// pixels at or above <paramref name="cutoff"/>, one small pixel more each way for the bilinear widening. A
    /// picture with no ink keeps one pixel at the centre.
    /// </summary>
    private static RectInt InkCrop(ReadOnlySpan<byte> rgba, int small, int k, int px, int cutoff)
    {
        int left = small, top = small, right = -1, bottom = -1;
        for (var y = 0; y < small; y++)
        {
            var row = y * small * 4 + 3;
            for (var x = 0; x < small; x++)
            {
                if (rgba[row + x * 4] < cutoff) continue;
                if (x < left) left = x;
                if (x > right) right = x;
                if (y < top) top = y;
                bottom = y;
            }
        }
        if (right < 0) return new RectInt(px / 2, px / 2, 1, 1);
        var x0 = Math.Max(0, (left - 1) * k);
        var y0 = Math.Max(0, (top - 1) * k);
        var x1 = Math.Min(px, (right + 2) * k);
        var y1 = Math.Min(px, (bottom + 2) * k);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The ink coverage of <see cref="GetTracing"/>'s picture over the whole box; null when the font is missing.</summary>
    public static GlyphMask? GetTracingMask(string edition, string text, int boxPx) => GetPen(TracingSprites, "trace:", edition, text, boxPx, 0f)?.Mask;

    /// <summary>Shapes and places a text in an edition's tracing box without drawing it; null when the font is missing.</summary>
    public static GlyphLayout? MeasureTracing(string edition, string text, int boxPx)
    {
        var box = TracingBox(edition);
        if (box == null) return null;
        var key = (box.Name, text ?? "", Math.Max(1, boxPx));
        lock (Gate)
        {
            // A letter's set-up measures it more than once.
            if (Layouts.TryGetValue(key, out var hit)) return hit;
            var face = FontLibrary.Get(box.FontPath)!;
            var (fs, baseline) = box.Metrics(key.Item3);
            using var path = GlyphPictures.BuildPath(face, GlyphPictures.WithJoiningStrokes(face, key.Item2, box.IsRtl), key.Item3, box.IsRtl, fs, baseline, out var layout);
            Layouts[key] = layout;
            return layout;
        }
    }

    /// <summary>
    /// Where the joining stroke of a word-initial form sits in its tracing picture, in box units (x right, y up:
    /// Left, Bottom, Right, Top); null when the picture has no joining stroke after the letter or the font is missing.
    /// </summary>
    public static (float Left, float Bottom, float Right, float Top)? JoiningStrokeBounds(string edition, string text, int boxPx = 400)
    {
        var box = TracingBox(edition);
        var face = box == null ? null : FontLibrary.Get(box.FontPath);
        if (box == null || face == null || !box.IsRtl) return null;
        var shown = GlyphPictures.WithJoiningStrokes(face, text, true);
        var index = shown.LastIndexOf(GlyphPictures.JoiningStroke);
        // Only a stroke after the letter (on its left) is the joining stroke a word-initial form is traced with.
        if (index < 0 || index != shown.Length - 1 || shown.IndexOf(GlyphPictures.JoiningStroke) != index) return null;
        var (fs, baseline) = box.Metrics(boxPx);
        using var path = GlyphPictures.BuildPath(face, shown, boxPx, true, fs, baseline, out var layout);
        using var font = new SKFont(face.Typeface, fs) { Subpixel = true, Hinting = SKFontHinting.None };
        foreach (var g in TextShaper.Shape(face, shown, TextMode.Farsi).Glyphs)
        {
            if (g.Cluster != index || g.Glyph == 0) continue;
            using var gp = font.GetGlyphPath(g.Glyph);
            if (gp == null || gp.IsEmpty) continue;
            var r = gp.TightBounds;
            r.Offset(g.X * fs + layout.OffsetX, baseline - g.Y * fs);
            return (r.Left / boxPx, 1f - r.Bottom / boxPx, r.Right / boxPx, 1f - r.Top / boxPx);
        }
        return null;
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
