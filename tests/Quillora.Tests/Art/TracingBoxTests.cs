using Quillora.Engine;

namespace Quillora.Tests.Art;

public class TracingBoxTests
{
    // Letters are drawn through the calling thread's runtime: start from a fresh one with the shipped content, not
    // whatever an earlier test on this thread left behind.
    public TracingBoxTests() => new Runtime().MakeCurrent();

    [Theory]
    [InlineData("farsi", new[] { "ا", "ب", "ب‍", "ع", "ع‍", "گ", "گ‍", "ی", "ی‍", "ش", "ه‍", "ك", "ي" })]
    [InlineData("english", new[] { "A", "a", "W", "w", "g", "j", "Q", "l", "M", "f" })]
    public void LettersAreBigAndShareOneBaselineInTheBox(string edition, string[] texts)
    {
        const int box = 300;
        var layouts = texts.Select(t => LetterPictures.MeasureTracing(edition, t, box)!).ToArray();
        Assert.Single(layouts.Select(l => l.Baseline).Distinct());
        Assert.Single(layouts.Select(l => l.FontSize).Distinct());
        foreach (var (l, t) in layouts.Zip(texts))
        {
            Assert.Equal(box / 2f, l.Ink.MidX, 0.01f);
            Assert.True(l.Ink.Left >= 0 && l.Ink.Right <= box && l.Ink.Top >= 0 && l.Ink.Bottom <= box, $"'{t}' ink {l.Ink} leaves the box");
        }
        // The alphabet's extremes nearly fill the box: tallest top to deepest bottom, or the widest letter.
        var height = layouts.Max(l => l.Ink.Bottom) - layouts.Min(l => l.Ink.Top);
        var width = layouts.Max(l => l.Ink.Width);
        Assert.True(Math.Max(height, width) >= 0.85f * box, $"fills only {Math.Max(height, width) / box:P0}");
        // ...and more than the ordinary letter pictures, whose box comes from the font's ascent and descent.
        var face = LetterPictures.TracingBox(edition)!;
        var plain = GlyphPictures.Measure(face.FontPath, texts[1], box, face.IsRtl)!;
        Assert.True(layouts[1].FontSize > plain.FontSize * 1.1f);
    }

    [Fact]
    public void FarsiAndArabicShareTheBoxAndUnknownNamesHaveNone()
    {
        Assert.Same(LetterPictures.TracingBox("farsi"), LetterPictures.TracingBox("arabic"));
        Assert.Same(LetterPictures.TracingBox("english"), LetterPictures.TracingBox(LetterBox.Latin));
        Assert.NotSame(LetterPictures.TracingBox("farsi"), LetterPictures.TracingBox("english"));
        Assert.Null(LetterPictures.TracingBox("klingon"));
        Assert.True(LetterPictures.GetTracing("klingon", "ب", 64).IsPlaceholder);
        Assert.Null(LetterPictures.GetTracingMask("klingon", "ب", 64));
    }

    [Fact]
    public void TheMaskIsThePictureAndScalesWithTheBox()
    {
        var sprite = LetterPictures.GetTracing("farsi", "ب", 200);
        var mask = LetterPictures.GetTracingMask("farsi", "ب", 200)!;
        Assert.Same(sprite, LetterPictures.GetTracing("farsi", "ب", 200));
        for (var i = 0; i < mask.Coverage.Length; i += 37) Assert.Equal((byte)(sprite.Texture.Pixels[i] >> 24), mask.Coverage[i]);
        // A point in box units lands on the same ink at any size.
        var small = LetterPictures.MeasureTracing("farsi", "ب", 100)!;
        var big = LetterPictures.MeasureTracing("farsi", "ب", 400)!;
        Assert.Equal(small.Ink.Left / 100f, big.Ink.Left / 400f, 0.01f);
        Assert.Equal(small.Baseline / 100f, big.Baseline / 400f, 0.001f);
        var p = LetterBox.ToPixels(new(0.25f, 0.75f), 400);
        Assert.Equal(new System.Numerics.Vector2(100, 100), p);
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.75f), LetterBox.FromPixels(p, 400));
    }
}
