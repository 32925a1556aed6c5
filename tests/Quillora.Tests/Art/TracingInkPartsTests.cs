/*
 * Compares the tracing letters with the font's own by counting separate pieces of ink and enclosed
 * holes. For each letter picture, the font's outline is drawn with the tracing box's size and
 * baseline and turned into a mask, and InkParts counts both that mask and the one LetterPictures
 * gives for tracing. The second test checks InkParts on a hand-drawn mask, since the comparison is
 * only as good as that count.
 */
using Quillora.Art;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Tests.Core;

namespace Quillora.Tests.Art;

/// <summary>The pen-rounded tracing letter keeps every piece of the font's letter: each dot apart, each loop's eye open.</summary>
public class TracingInkPartsTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each one draws through a fresh runtime.
    /// </summary>
    public TracingInkPartsTests() => new Runtime().MakeCurrent();

    // Smaller than the scene draws it, where the rounding comes closest to joining pieces.
    private const int Px = 400;

    public static TheoryData<Language> Editions() => [Language.FARSI, Language.ARABIC, Language.ENGLISH];

    [Theory]
    [MemberData(nameof(Editions))]
    public void EveryDotAndEveryHoleOfTheFontsLetterIsKept(Language language)
    {
        var edition = ContentPaths.EditionName(language);
        var box = LetterPictures.TracingBox(edition)!;
        var face = FontLibrary.Get(box.FontPath)!;
        var (fs, baseline) = box.Metrics(Px);
        // Mismatches are collected rather than asserted one by one, so a single run lists every
        // letter that differs.
        var wrong = new List<string>();
        foreach (var s in TestContent.Load(language).LetterSettings)
            foreach (var image in new[] { s.isolatedImage, s.beginningImage }.Distinct())
            {
                var text = ContentPaths.GlyphText(image);
                using var path = GlyphPictures.BuildPath(face, GlyphPictures.WithJoiningStrokes(face, text, box.IsRtl), Px, box.IsRtl, fs, baseline, out var layout);
                var font = new InkParts(Mask(GlyphPictures.Draw(path, layout, "font:" + text, Px)));
                var traced = new InkParts(LetterPictures.GetTracingMask(edition, text, Px)!);
                // A dot fused to the body lowers the piece count, and a loop filled in lowers the
                // hole count.
                if ((font.Parts.Count, font.Holes) != (traced.Parts.Count, traced.Holes))
                    wrong.Add($"{text.Replace(GlyphPictures.Joiner.ToString(), "-", StringComparison.Ordinal)}: font {font.Parts.Count} pieces {font.Holes} holes, tracing {traced.Parts.Count} pieces {traced.Holes} holes");
            }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void PiecesAndHolesAreCounted()
    {
        // A ring with a dot beside it: two pieces, one hole; a speck of paper is no hole.
        var n = 40;
        var cov = new byte[n * n];
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // The ring covers columns 3 to 21 and the dot 29 to 35, which leaves seven bare
                // columns between them.
                var r = MathF.Sqrt((x - 12) * (x - 12) + (y - 20) * (y - 20));
                if (r is >= 5 and <= 9) cov[y * n + x] = 255;
                if ((x - 32) * (x - 32) + (y - 20) * (y - 20) <= 9) cov[y * n + x] = 255;
            }
        var parts = new InkParts(new GlyphMask(n, n, cov));
        Assert.Equal((2, 1), (parts.Parts.Count, parts.Holes));
        // At takes fractions of the box with y pointing up, while rows count down: column 32, row
        // 20 becomes (0.8, 0.5). The ring's bare middle gives label 0 below.
        Assert.Equal(parts.At(32 / 40f, 1f - 20 / 40f), parts.Label[20 * n + 32]);
        Assert.Equal(0, parts.At(12 / 40f, 1f - 20 / 40f));
    }

    private static GlyphMask Mask(Texture t)
    {
        // Coverage is the pixel's top byte, its alpha; colour is ignored.
        var cov = new byte[t.Pixels.Length];
        for (var i = 0; i < cov.Length; i++) cov[i] = (byte)(t.Pixels[i] >> 24);
        return new GlyphMask(t.Width, t.Height, cov);
    }
}
