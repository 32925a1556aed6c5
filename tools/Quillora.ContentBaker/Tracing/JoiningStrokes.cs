using Quillora.Art;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// A joined form's tracing picture carries a joining stroke where the next letter joins. Its stroke hints are
/// authored on the letter alone: they move with the letter (the picture centres its ink, stroke included) and
/// gain the joining stroke as their last stroke, drawn as the pen goes, from the letter out to the stroke's end.
/// </summary>
internal static class JoiningStrokes
{
    private const int Px = TemplateGenerator.Px;

    public static List<float[]> Adjust(string box, string text, List<float[]> hints)
    {
        var b = LetterPictures.TracingBox(box);
        var face = b == null ? null : FontLibrary.Get(b.FontPath);
        if (b == null || face == null || !b.IsRtl) return hints;
        var shown = GlyphPictures.WithJoiningStrokes(face, text, true);
        var stroke = shown.IndexOf(GlyphPictures.JoiningStroke);
        // Only a word-initial form (one stroke, after the letter, on its left) is traced.
        if (stroke < 0 || stroke != shown.Length - 1 || shown.IndexOf(GlyphPictures.JoiningStroke) != shown.LastIndexOf(GlyphPictures.JoiningStroke)) return hints;
        var (fs, baseline) = b.Metrics(Px);
        using var plainPath = GlyphPictures.BuildPath(face, text, Px, true, fs, baseline, out var plain);
        using var shownPath = GlyphPictures.BuildPath(face, shown, Px, true, fs, baseline, out var joined);
        // The letter keeps its right edge; the stroke grows out of its left.
        var dx = (joined.Ink.Right - plain.Ink.Right) / Px;
        var moved = new List<float[]>(hints.Count + 1);
        foreach (var h in hints)
        {
            var m = (float[])h.Clone();
            for (var i = 0; i < m.Length; i += 2) m[i] += dx;
            moved.Add(m);
        }
        var r = StrokeBounds(face, shown, stroke, fs, baseline, joined.OffsetX);
        if (r.IsEmpty) return hints;
        var y = 1f - r.MidY / Px;
        // From where the stroke leaves the letter to half a pen width before its end.
        moved.Add([(r.Right - r.Height) / Px, y, (r.Left + r.Height * 0.5f) / Px, y]);
        return moved;
    }

    private static SKRect StrokeBounds(FontFace face, string text, int index, float fs, float baseline, float offsetX)
    {
        using var font = new SKFont(face.Typeface, fs) { Subpixel = true, Hinting = SKFontHinting.None };
        foreach (var g in TextShaper.Shape(face, text, TextMode.Farsi).Glyphs)
        {
            if (g.Cluster != index || g.Glyph == 0) continue;
            using var path = font.GetGlyphPath(g.Glyph);
            if (path == null || path.IsEmpty) continue;
            var r = path.TightBounds;
            r.Offset(g.X * fs + offsetX, baseline - g.Y * fs);
            return r;
        }
        return SKRect.Empty;
    }
}
