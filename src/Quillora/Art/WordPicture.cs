using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Art;

/// <summary>
/// A word shaped and drawn whole, with the letters at chosen places in another colour: the child sees the letter in
/// the form it takes at its place in the word, joined to its neighbours.
/// </summary>
public static class WordPicture
{
    // A word shows on one celebration at a time: the one on the card and the next one, drawn ahead, are what is worth
    // keeping (a word is about half a megabyte), not every word of the alphabet.
    private static readonly ArtCache Cache = new("word:", byteBudget: 4L << 20);

    /// <summary>Ink of the word around the highlighted letter.</summary>
    public static readonly Color Ink = Palette.Ink;

    public static readonly Color Highlight = Palette.Tomato;

    /// <summary>
    /// The word <paramref name="text"/>, its ink about <paramref name="heightPx"/> tall, its glyphs of the characters from
    /// <paramref name="highlightStart"/> (for <paramref name="highlightLength"/>) in <see cref="Highlight"/>. The
    /// picture is cropped to the word's ink; null when the font is missing or the word is empty.
    /// </summary>
    public static Sprite? Get(string fontPath, string text, bool rtl, int highlightStart, int highlightLength, int heightPx)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var face = FontLibrary.GetBold(fontPath) ?? FontLibrary.Get(fontPath);
        if (face == null) return null;
        // Shaped at a size whose ink is about heightPx tall, then cropped to the ink: the tall margins a naskh
        // font keeps for its marks would otherwise leave the word small on its card.
        var fs = Math.Max(8, heightPx) * 1.4f / (face.Ascent + face.Descent);
        var line = TextShaper.Shape(face, text, rtl ? TextMode.Farsi : TextMode.Unshaped);
        using var font = new SKFont(face.Typeface, fs) { Subpixel = true, Hinting = SKFontHinting.None };
        var paths = new List<(SKPath Path, bool Lit)>(line.Glyphs.Length);
        var ink = SKRect.Empty;
        foreach (var g in line.Glyphs)
        {
            if (g.Glyph == 0) continue;
            var gp = font.GetGlyphPath(g.Glyph);
            if (gp == null) continue;
            if (gp.IsEmpty) { gp.Dispose(); continue; }
            gp.Transform(SKMatrix.CreateTranslation(g.X * fs, -g.Y * fs));
            var b = gp.TightBounds;
            ink = ink.IsEmpty ? b : SKRect.Union(ink, b);
            paths.Add((gp, g.Cluster >= highlightStart && g.Cluster < highlightStart + highlightLength));
        }
        try
        {
            if (paths.Count == 0) return null;
            var pad = fs * 0.08f;
            var w = (int)MathF.Ceiling(ink.Width + 2 * pad);
            var h = (int)MathF.Ceiling(ink.Height + 2 * pad);
            var key = face.Resource + "|" + text + "|" + highlightStart + "+" + highlightLength + "@" + heightPx;
            return Cache.Get(key, w, h, (c, _, _) =>
            {
                using var paint = new SKPaint { Color = Ink.ToSk(), IsAntialias = true };
                using var mark = new SKPaint { Color = Highlight.ToSk(), IsAntialias = true };
                // A white rim lifts the highlighted letter off the card the way a teacher's marker does.
                using var rim = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = fs * 0.05f, StrokeJoin = SKStrokeJoin.Round };
                c.Translate(pad - ink.Left, pad - ink.Top);
                foreach (var (path, lit) in paths)
                {
                    if (lit) c.DrawPath(path, rim);
                    c.DrawPath(path, lit ? mark : paint);
                }
            });
        }
        finally
        {
            foreach (var (path, _) in paths) path.Dispose();
        }
    }

    /// <summary>
    /// The first place in <paramref name="text"/> of any of <paramref name="codes"/> (a letter's characters), or -1.
    /// </summary>
    public static int FindLetter(string text, int[] codes)
    {
        for (var i = 0; i < text.Length; i++)
            if (Array.IndexOf(codes, (int)text[i]) >= 0) return i;
        return -1;
    }
}
