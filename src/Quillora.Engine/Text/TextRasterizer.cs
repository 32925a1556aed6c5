using SkiaSharp;

namespace Quillora.Engine;

/// <summary>Where text sits in its box: upper, middle, lower by left, centre, right.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>Everything that decides a text picture's pixels (colour is a tint applied when drawing).</summary>
public readonly record struct TextKey(string Text, string Font, float Size, FontStyle Style, TextMode Mode, float WrapWidth, int HAlign, float RasterScale);

/// <summary>A rasterised text: a white texture (or none for empty text) and the laid-out block's size.</summary>
public sealed class TextRaster
{
    internal TextRaster(TextKey key, Sprite? sprite, Vector2 size, float pad, int lines, bool missing)
    {
        Key = key;
        Sprite = sprite;
        Size = size;
        Pad = pad;
        LineCount = lines;
        HasMissingGlyphs = missing;
    }

    public TextKey Key { get; }

    /// <summary>Null when there is nothing to draw.</summary>
    public Sprite? Sprite { get; }

    public Texture? Texture => Sprite?.Texture;

    /// <summary>The text block's size in design px (line boxes, without the texture's padding).</summary>
    public Vector2 Size { get; }

    /// <summary>Empty margin around the block inside the texture, in design px.</summary>
    public float Pad { get; }

    public int LineCount { get; }

    public bool HasMissingGlyphs { get; }
}

/// <summary>
/// Lays out (newlines, word wrap), shapes and rasterises text into white textures, cached by
/// <see cref="TextKey"/>. Strings the font cannot draw are warned about once each.
/// </summary>
public static class TextRasterizer
{
    /// <summary>Pixels the cache holds at most; the least recently used texts go first.</summary>
    public const long ByteBudget = 16L << 20;

    private static readonly RecentCache<TextKey, TextRaster> Cache = new(ByteBudget, r => r.Sprite is { } s ? PictureCache.SpriteBytes(s) : 64);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>How many textures were rasterised since start (cache checks use it).</summary>
    public static int RasterizeCount { get; private set; }

    /// <summary>Bytes of pixels the cache holds now.</summary>
    public static long CachedBytes
    {
        get { lock (Gate) return Cache.Bytes; }
    }

    /// <summary>The cached raster for a key, made on first use. Never throws; a missing font gives an empty raster.</summary>
    public static TextRaster Get(in TextKey key)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var hit)) return hit;
            var r = Rasterize(key);
            Cache[key] = r;
            return r;
        }
    }

    /// <summary>Whether the raster for a key is made already (what a worker wrote ahead).</summary>
    public static bool IsCached(in TextKey key)
    {
        lock (Gate) return Cache.ContainsKey(key);
    }

    internal static void ClearCache()
    {
        lock (Gate)
        {
            Cache.Clear();
            Warned.Clear();
        }
    }

    /// <summary>Lines of a text after digit conversion, newlines and word wrap (wrap width in ems; 0 = no wrap).</summary>
    public static List<ShapedLine> Layout(FontFace face, string text, TextMode mode, float wrapEms)
    {
        var lines = new List<ShapedLine>();
        var converted = TextShaper.ConvertDigits(text, mode);
        foreach (var raw in converted.Split('\n'))
        {
            var para = raw.TrimEnd('\r');
            if (wrapEms <= 0)
            {
                lines.Add(TextShaper.Shape(face, para, mode));
                continue;
            }
            var words = para.Split(' ');
            var current = "";
            ShapedLine? fit = null;
            foreach (var w in words)
            {
                var candidate = current.Length == 0 ? w : current + " " + w;
                var shaped = TextShaper.Shape(face, candidate, mode);
                if (shaped.Width > wrapEms && current.Length > 0)
                {
                    lines.Add(fit ?? TextShaper.Shape(face, current, mode));
                    current = w;
                    fit = TextShaper.Shape(face, w, mode);
                }
                else
                {
                    current = candidate;
                    fit = shaped;
                }
            }
            lines.Add(fit ?? TextShaper.Shape(face, current, mode));
        }
        return lines;
    }

    private static TextRaster Rasterize(in TextKey key)
    {
        var bold = key.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = key.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        var regular = FontLibrary.Get(key.Font);
        // A missing font was logged by the library; the text still shows in the bundled font of its script.
        regular ??= FontLibrary.Get(PictureCache.IsArabicScript(key.Text ?? "") ? FontLibrary.Vazirmatn : FontLibrary.Andika);
        if (regular == null || key.Size <= 0) return new TextRaster(key, null, Vector2.Zero, 0, 0, false);
        var boldFace = bold ? FontLibrary.GetBold(key.Font) : null;
        var face = boldFace ?? regular;
        var fakeBold = bold && boldFace == null;
        var size = key.Size;
        var lines = Layout(face, key.Text ?? "", key.Mode, key.WrapWidth > 0 ? key.WrapWidth / size : 0);

        var missing = false;
        var maxW = 0f;
        foreach (var l in lines)
        {
            missing |= l.HasMissingGlyphs;
            maxW = MathF.Max(maxW, l.Width);
        }
        if (missing && Warned.Add(key.Text ?? ""))
            Log.Warning($"Font '{key.Font}' has no glyph for some of the text \"{key.Text}\"");

        var lineH = face.LineHeight * size;
        var blockW = maxW * size;
        var blockH = lines.Count == 0 ? 0 : (lines.Count - 1) * lineH + (face.Ascent + face.Descent) * size;
        var blockSize = new Vector2(blockW, blockH);
        var hasInk = false;
        foreach (var l in lines) hasInk |= l.Glyphs.Length > 0;
        if (!hasInk || blockW <= 0)
            return new TextRaster(key, null, blockSize, 0, lines.Count, missing);

        RasterizeCount++;
        const float skew = 0.2f;
        var stroke = fakeBold ? size * 0.045f : 0f;
        var pad = MathF.Ceiling(2 + stroke + (italic ? face.Ascent * size * skew : 0));
        var scale = key.RasterScale > 0 ? key.RasterScale : 1f;
        var w = (int)MathF.Ceiling((blockW + pad * 2) * scale);
        var h = (int)MathF.Ceiling((blockH + pad * 2) * scale);

        using var bmp = SkiaBitmaps.Create(w, h);
        using (var canvas = new SKCanvas(bmp))
        using (var font = new SKFont(face.Typeface, size * scale) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None })
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = fakeBold ? SKPaintStyle.StrokeAndFill : SKPaintStyle.Fill, StrokeWidth = stroke * scale, StrokeJoin = SKStrokeJoin.Round })
        using (var pb = new SKPathBuilder())
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            for (var i = 0; i < lines.Count; i++)
            {
                var l = lines[i];
                var lw = l.Width * size;
                var x = pad + key.HAlign switch { 1 => (blockW - lw) / 2, 2 => blockW - lw, _ => 0f };
                var baseline = pad + face.Ascent * size + i * lineH;
                pb.Reset();
                foreach (var g in l.Glyphs)
                {
                    if (g.Glyph == 0) continue;
                    using var gp = font.GetGlyphPath(g.Glyph);
                    if (gp == null || gp.IsEmpty) continue;
                    // Glyph paths come at the raster scale; the canvas is already scaled.
                    pb.AddPath(gp, SKMatrix.CreateScaleTranslation(1 / scale, 1 / scale, g.X * size, -g.Y * size), SKPathAddMode.Append);
                }
                using var path = pb.Snapshot();
                canvas.Save();
                canvas.Translate(x, baseline);
                if (italic) canvas.Skew(-skew, 0);
                canvas.DrawPath(path, paint);
                canvas.Restore();
            }
        }
        var name = "text:" + (key.Text!.Length > 24 ? key.Text[..24] : key.Text);
        var tex = SkiaBitmaps.ToTexture(bmp, name);
        var sprite = new Sprite(tex, 100f * scale, new Vector2(0.5f, 0.5f), name);
        return new TextRaster(key, sprite, blockSize, pad, lines.Count, missing);
    }
}
