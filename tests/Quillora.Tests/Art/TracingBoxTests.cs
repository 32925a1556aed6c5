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
        Quillora.Tests.Core.SamePicture.Assert(sprite, LetterPictures.GetTracing("farsi", "ب", 200));
        // The picture holds only the part of the box with ink; the mask covers the whole box, bare outside that part.
        var crop = LetterPictures.TracingCrop("farsi", "ب", 200);
        Assert.Equal((crop.Width, crop.Height), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.True(crop.Width * crop.Height < 200 * 200 / 2, $"crop {crop} is most of the box");
        for (var i = 0; i < mask.Coverage.Length; i += 37)
        {
            int x = i % 200 - crop.X, y = i / 200 - crop.Y;
            var inside = x >= 0 && y >= 0 && x < crop.Width && y < crop.Height;
            Assert.Equal(inside ? (byte)(sprite.Texture.Pixels[y * crop.Width + x] >> 24) : (byte)0, mask.Coverage[i]);
        }
        // A point in box units lands on the same ink at any size.
        var small = LetterPictures.MeasureTracing("farsi", "ب", 100)!;
        var big = LetterPictures.MeasureTracing("farsi", "ب", 400)!;
        Assert.Equal(small.Ink.Left / 100f, big.Ink.Left / 400f, 0.01f);
        Assert.Equal(small.Baseline / 100f, big.Baseline / 400f, 0.001f);
        var p = LetterBox.ToPixels(new(0.25f, 0.75f), 400);
        Assert.Equal(new System.Numerics.Vector2(100, 100), p);
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.75f), LetterBox.FromPixels(p, 400));
    }

    /// <summary>The letter pictures are cut to their ink: a cut too tight would clip a stroke, and ink would then reach the cut's edge.</summary>
    [Theory]
    [InlineData("farsi", "ا")]
    [InlineData("farsi", "ش")]
    [InlineData("farsi", "گـ")]
    [InlineData("arabic", "ي")]
    [InlineData("english", "g")]
    [InlineData("english", "W")]
    public void CutPicturesKeepAllTheirInkAndSitWhereTheBoxIs(string edition, string text)
    {
        foreach (var px in new[] { 120, 1000 })
        foreach (var sprite in new[] { LetterPictures.GetTracing(edition, text, px), LetterPictures.GetTracingOutline(edition, text, px) })
        {
            var tex = sprite.Texture;
            var pixels = tex.Pixels;
            var inked = 0;
            for (var i = 0; i < pixels.Length; i++)
                if (pixels[i] >> 24 > 0) inked++;
            Assert.True(inked > 0, $"{sprite.Name} has no ink");
            for (var x = 0; x < tex.Width; x++)
            {
                Assert.Equal(0u, pixels[x] >> 24);
                Assert.Equal(0u, pixels[(tex.Height - 1) * tex.Width + x] >> 24);
            }
            for (var y = 0; y < tex.Height; y++)
            {
                Assert.Equal(0u, pixels[y * tex.Width] >> 24);
                Assert.Equal(0u, pixels[y * tex.Width + tex.Width - 1] >> 24);
            }
            Assert.True(tex.Width * tex.Height < px * px * 3 / 4, $"{sprite.Name}: {tex.Width}x{tex.Height} of a {px} box");
        }
        // Drawn through its pivot, the picture's pixel lands on the box pixel the mask has its coverage at.
        var picture = LetterPictures.GetTracing(edition, text, 1000);
        var crop = LetterPictures.TracingCrop(edition, text, 1000);
        var origin = new System.Numerics.Vector2(picture.Pivot.X * crop.Width, (1f - picture.Pivot.Y) * crop.Height);
        Assert.True(System.Numerics.Vector2.Distance(new System.Numerics.Vector2(500f - crop.X, 500f - crop.Y), origin) < 0.01f, $"pivot {origin}");
    }
}
