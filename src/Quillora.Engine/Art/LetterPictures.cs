using SkiaSharp;

namespace Quillora.Engine;

/// <summary>The positional forms of a letter; the joiner U+200D around it makes the shaper pick the glyph.</summary>
public enum GlyphForm { Isolated, Beginning, Middle, End }

/// <summary>Coverage (0–255) of a glyph picture's ink, row by row from the top, for the tracing reveal.</summary>
public sealed class GlyphMask(int width, int height, byte[] coverage)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Coverage { get; } = coverage;

    public byte this[int x, int y] => Coverage[y * Width + x];
}

/// <summary>What a letter picture is made of: the shaped glyphs and where their ink sits in the box.</summary>
public sealed class GlyphLayout(ushort[] glyphs, SKRect ink, float fontSize, float baseline, float offsetX)
{
    /// <summary>Glyph ids in visual order, joiners' (inkless) glyphs included.</summary>
    public ushort[] Glyphs { get; } = glyphs;

    /// <summary>Ink bounds in box pixels (y down).</summary>
    public SKRect Ink { get; } = ink;

    public float FontSize { get; } = fontSize;

    /// <summary>Baseline, in box pixels from the top; the same for every text of one font and box.</summary>
    public float Baseline { get; } = baseline;

    public float OffsetX { get; } = offsetX;
}

/// <summary>
/// Letter pictures drawn from the edition's font into square textures. Every picture of one font and box size
/// shares the font size and the baseline (from the font's ascent and descent), and its ink is centred
/// horizontally, so a letter does not jump when its form changes. Cached by (font, text, box, direction).
/// </summary>
public static class LetterPictures
{
    /// <summary>Share of the box that the font's ascent plus descent fills.</summary>
    public const float EmFill = 0.98f;

    private static readonly Dictionary<(string Font, string Text, int Box, bool Rtl), Sprite> Sprites = [];
    private static readonly Dictionary<(string Font, string Text, int Box, bool Rtl), GlyphMask> Masks = [];
    // Whole-screen tracing pictures are large: keep the ones around the current letter, not every letter seen.
    private static readonly RecentCache<(string Box, string Text, int Px), Sprite> TracingSprites = new(TracingCacheSize);
    private static readonly RecentCache<(string Box, string Text, int Px), GlyphMask> TracingMasks = new(TracingCacheSize);

    /// <summary>Tracing pictures (and masks) kept: the current letter, the next one made ahead, and a few behind.</summary>
    public const int TracingCacheSize = 6;
    private static readonly Dictionary<string, LetterBox?> TracingBoxes = [];
    private static readonly object Gate = new();

    /// <summary>How many pictures were drawn since start.</summary>
    public static int RenderCount { get; private set; }

    public const char Joiner = '\u200D';

    /// <summary>The text whose shaping gives a letter's form.</summary>
    public static string FormText(string letter, GlyphForm form) => form switch
    {
        GlyphForm.Beginning => letter + Joiner,
        GlyphForm.Middle => Joiner + letter + Joiner,
        GlyphForm.End => Joiner + letter,
        _ => letter,
    };

    /// <summary>
    /// The picture of <paramref name="text"/> in a <paramref name="boxPx"/> square (100 px per world unit, pivot at
    /// the centre). A missing font gives the placeholder.
    /// </summary>
    public static Sprite Get(string fontPath, string text, int boxPx, bool isRtl)
    {
        var key = (fontPath ?? "", text ?? "", Math.Max(1, boxPx), isRtl);
        lock (Gate)
        {
            if (Sprites.TryGetValue(key, out var hit)) return hit;
            var face = FontLibrary.Get(key.Item1);
            Sprite s;
            if (face == null) s = Placeholder.Get(key.Item3);
            else
            {
                var tex = Render(face, key.Item2, key.Item3, isRtl, out _);
                s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name);
            }
            Sprites[key] = s;
            return s;
        }
    }

    /// <summary>The picture of a letter's form.</summary>
    public static Sprite Get(string fontPath, string letter, GlyphForm form, int boxPx, bool isRtl) =>
        Get(fontPath, FormText(letter, form), boxPx, isRtl);

    /// <summary>The ink coverage of a picture, the same pixels as <see cref="Get(string,string,int,bool)"/>; null when the font is missing.</summary>
    public static GlyphMask? GetMask(string fontPath, string text, int boxPx, bool isRtl)
    {
        var key = (fontPath ?? "", text ?? "", Math.Max(1, boxPx), isRtl);
        lock (Gate)
        {
            if (Masks.TryGetValue(key, out var hit)) return hit;
            var sprite = Get(key.Item1, key.Item2, key.Item3, isRtl);
            if (sprite.IsPlaceholder) return null;
            var px = sprite.Texture.Pixels;
            var cov = new byte[px.Length];
            for (var i = 0; i < px.Length; i++) cov[i] = (byte)(px[i] >> 24);
            var m = new GlyphMask(sprite.Texture.Width, sprite.Texture.Height, cov);
            Masks[key] = m;
            return m;
        }
    }

    /// <summary>Shapes and places a text in the box without drawing it; null when the font is missing.</summary>
    public static GlyphLayout? Measure(string fontPath, string text, int boxPx, bool isRtl)
    {
        var face = FontLibrary.Get(fontPath);
        if (face == null) return null;
        using var path = BuildPath(face, text, boxPx, isRtl, out var layout);
        return layout;
    }

    /// <summary>Font size and baseline shared by every picture of a font in a box.</summary>
    public static (float FontSize, float Baseline) BoxMetrics(FontFace face, int boxPx)
    {
        var fs = boxPx * EmFill / (face.Ascent + face.Descent);
        var margin = (boxPx - (face.Ascent + face.Descent) * fs) / 2;
        return (fs, margin + face.Ascent * fs);
    }

    internal static void ClearCache()
    {
        lock (Gate)
        {
            Sprites.Clear();
            Masks.Clear();
            TracingSprites.Clear();
            TracingMasks.Clear();
            TracingBoxes.Clear();
        }
    }

    private static SKPath BuildPath(FontFace face, string text, int boxPx, bool isRtl, out GlyphLayout layout)
    {
        var (fs, baseline) = BoxMetrics(face, boxPx);
        return BuildPath(face, text, boxPx, isRtl, fs, baseline, out layout);
    }

    private static SKPath BuildPath(FontFace face, string text, int boxPx, bool isRtl, float fs, float baseline, out GlyphLayout layout)
    {
        var line = TextShaper.Shape(face, text, isRtl ? TextMode.Farsi : TextMode.Unshaped);
        using var font = new SKFont(face.Typeface, fs) { Subpixel = true, Hinting = SKFontHinting.None };
        using var pb = new SKPathBuilder();
        var ids = new ushort[line.Glyphs.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            var g = line.Glyphs[i];
            ids[i] = g.Glyph;
            if (g.Glyph == 0) continue;
            using var gp = font.GetGlyphPath(g.Glyph);
            if (gp == null || gp.IsEmpty) continue;
            pb.AddPath(gp, g.X * fs, baseline - g.Y * fs, SKPathAddMode.Append);
        }
        var path = pb.Detach();
        var ink = path.IsEmpty ? SKRect.Empty : path.TightBounds;
        var dx = path.IsEmpty ? 0 : boxPx / 2f - ink.MidX;
        ink.Offset(dx, 0);
        layout = new GlyphLayout(ids, ink, fs, baseline, dx);
        return path;
    }

    private static Texture Render(FontFace face, string text, int boxPx, bool isRtl, out GlyphLayout layout)
    {
        using var path = BuildPath(face, text, boxPx, isRtl, out layout);
        return Draw(path, layout, $"glyph:{text.Replace(Joiner.ToString(), "", StringComparison.Ordinal)}@{boxPx}", boxPx);
    }

    private static Texture Draw(SKPath path, GlyphLayout layout, string name, int boxPx)
    {
        RenderCount++;
        var offset = layout.OffsetX;
        return SkiaBitmaps.Render(name, boxPx, boxPx, c =>
        {
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.Translate(offset, 0);
            c.DrawPath(path, paint);
        });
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
            using var path = BuildPath(face, key.Item2, px, box.IsRtl, fs, baseline, out var layout);
            var tex = Draw(path, layout, $"trace:{key.Item2.Replace(Joiner.ToString(), "", StringComparison.Ordinal)}@{px}", px);
            var s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name);
            TracingSprites[key] = s;
            return s;
        }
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
        using var path = BuildPath(face, text ?? "", Math.Max(1, boxPx), box.IsRtl, fs, baseline, out var layout);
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
            using var path = BuildPath(face, text, 1, rtl, 1f, 0f, out var layout);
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
