using Quillora.Art;
using Quillora.Engine;

namespace Quillora.ContentBaker.Tracing;

/// <summary>
/// A word-initial form's tracing picture carries a joining stroke where the next letter joins. Its stroke hints are
/// authored on the letter alone: they move with the letter (the picture centres its ink, stroke included), and the
/// body's stroke runs on into the joining stroke without a lift, as a teacher writes it, before any bar or dot.
/// </summary>
internal static class JoiningStrokes
{
    private const int Px = TemplateGenerator.Px;

    public static List<float[]> Adjust(string box, string text, List<float[]> hints)
    {
        var join = LetterPictures.JoiningStrokeBounds(box, text, Px);
        var b = LetterPictures.TracingBox(box);
        var face = b == null ? null : FontLibrary.Get(b.FontPath);
        var joined = LetterPictures.MeasureTracing(box, text, Px);
        if (join is not { } r || b == null || face == null || joined == null || hints.Count == 0 || hints[0].Length < 4) return hints;
        var (fs, baseline) = b.Metrics(Px);
        using var plainPath = GlyphPictures.BuildPath(face, text, Px, true, fs, baseline, out var plain);
        // The letter keeps its right edge; the stroke grows out of its left.
        var dx = (joined.Ink.Right - plain.Ink.Right) / Px;
        var moved = new List<float[]>(hints.Count);
        foreach (var h in hints)
        {
            var m = (float[])h.Clone();
            for (var i = 0; i < m.Length; i += 2) m[i] += dx;
            moved.Add(m);
        }
        // The body goes on along the centre line to half a pen width before the stroke's end.
        var pen = r.Top - r.Bottom;
        moved[0] = [.. moved[0], r.Left + pen * 0.5f, (r.Top + r.Bottom) / 2f];
        return moved;
    }
}
