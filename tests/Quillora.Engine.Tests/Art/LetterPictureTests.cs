using Quillora.Engine;

namespace Quillora.Engine.Tests.Art;

[Collection(ProcessWide.Name)]
public class LetterPictureTests
{
    // Fonts resolve through the calling thread's runtime: a test before this one may have left one with other content.
    public LetterPictureTests() => new Runtime().MakeCurrent();

    private const string Vazir = FontLibrary.Vazirmatn;

    /// <summary>The glyph the shaper chose for the letter itself (not for the joiners around it).</summary>
    private static ushort LetterGlyph(string letter, GlyphForm form)
    {
        var text = GlyphPictures.FormText(letter, form);
        var face = FontLibrary.Get(Vazir)!;
        var line = TextShaper.Shape(face, text, TextMode.Farsi);
        // The joiners' glyphs have no ink.
        using var font = new SkiaSharp.SKFont(face.Typeface, 100);
        return line.Glyphs.Single(g => font.GetGlyphPath(g.Glyph) is { IsEmpty: false }).Glyph;
    }

    [Theory]
    [InlineData("ب")]
    [InlineData("ج")]
    [InlineData("ع")]
    [InlineData("ی")]
    public void JoiningLetterHasFourDistinctForms(string letter)
    {
        var forms = Enum.GetValues<GlyphForm>().Select(f => LetterGlyph(letter, f)).ToArray();
        Assert.Equal(4, forms.Distinct().Count());
    }

    [Theory]
    [InlineData("ا")]
    [InlineData("د")]
    [InlineData("و")]
    public void RightJoiningLetterBeginsAsItStandsAlone(string letter)
    {
        Assert.Equal(LetterGlyph(letter, GlyphForm.Isolated), LetterGlyph(letter, GlyphForm.Beginning));
        Assert.NotEqual(LetterGlyph(letter, GlyphForm.Isolated), LetterGlyph(letter, GlyphForm.End));
    }

    [Theory]
    [InlineData(FontLibrary.Vazirmatn, true, new[] { "ا", "ب‍", "‍ب‍", "‍ب", "ی", "‍ی", "ط", "گ‍" })]
    [InlineData(FontLibrary.Andika, false, new[] { "A", "a", "G", "g", "Q", "y" })]
    public void AllPicturesOfAFontShareBoxAndBaselineAndAreCentred(string font, bool rtl, string[] texts)
    {
        const int box = 120;
        var layouts = texts.Select(t => GlyphPictures.Measure(font, t, box, rtl)!).ToArray();
        Assert.Single(layouts.Select(l => l.Baseline).Distinct());
        Assert.Single(layouts.Select(l => l.FontSize).Distinct());
        foreach (var (l, t) in layouts.Zip(texts))
        {
            Assert.Equal(box / 2f, l.Ink.MidX, 0.01f);
            Assert.True(l.Ink.Left >= 0 && l.Ink.Right <= box && l.Ink.Top >= 0 && l.Ink.Bottom <= box, $"'{t}' ink {l.Ink} leaves the box");
            var s = GlyphPictures.Get(font, t, box, rtl);
            Assert.Equal((box, box), (s.Texture.Width, s.Texture.Height));
        }
    }

    [Fact]
    public void PicturesAreCachedAndTheMaskIsTheirInk()
    {
        var a = GlyphPictures.Get(Vazir, "پ", GlyphForm.Middle, 96, true);
        var count = GlyphPictures.RenderCount;
        Assert.Same(a, GlyphPictures.Get(Vazir, "پ", GlyphForm.Middle, 96, true));
        Assert.Equal(count, GlyphPictures.RenderCount);

        var mask = GlyphPictures.GetMask(Vazir, GlyphPictures.FormText("پ", GlyphForm.Middle), 96, true)!;
        Assert.Equal(a.Texture.Pixels.Select(p => (byte)(p >> 24)), mask.Coverage);
        Assert.Contains(mask.Coverage, c => c == 255);
        Assert.Contains(mask.Coverage, c => c == 0);
    }

    [Fact]
    public void MissingFontGivesThePlaceholderAndOneError()
    {
        using var log = new LogCapture();
        var a = GlyphPictures.Get("fonts/Gone-Regular.ttf", "ب", 64, true);
        var b = GlyphPictures.Get("fonts/Gone-Regular.ttf", "پ", 64, true);
        Assert.True(a.IsPlaceholder && b.IsPlaceholder);
        Assert.Contains(a.Texture.Pixels, p => p >> 24 == 255);
        Assert.Null(GlyphPictures.GetMask("fonts/Gone-Regular.ttf", "ب", 64, true));
        Assert.Equal(1, log.ErrorsNaming("fonts/Gone-Regular.ttf"));
    }

    /// <summary>The bounds of the pixels a picture inks, in pixels.</summary>
    private static (int Left, int Top, int Right, int Bottom) InkOf(Sprite s)
    {
        var t = s.Texture;
        int l = t.Width, top = t.Height, r = -1, b = -1;
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
                if ((t.Pixels[y * t.Width + x] >> 24) > 128)
                {
                    l = Math.Min(l, x); r = Math.Max(r, x);
                    top = Math.Min(top, y); b = Math.Max(b, y);
                }
        return (l, top, r, b);
    }

    /// <summary>
    /// Card letters of every shape look one size: the geometric mean of the body's ink box (without the dots) is the
    /// same for a wide ش, a slim ل and ب in both forms, unless the letter would pass the card's fill either way; every
    /// letter is centred.
    /// </summary>
    [Theory]
    [InlineData("ب")]
    [InlineData("ب\u200D")]
    [InlineData("ی\u200D")]
    [InlineData("\u200Dه\u200D")]
    [InlineData("ش")]
    [InlineData("س\u200D")]
    [InlineData("ل")]
    [InlineData("ا")]
    public void CardLettersShareOneVisualSizeCentredWhateverTheForm(string text)
    {
        const int box = 200;
        var (l, t, r, b) = InkOf(GlyphPictures.GetCard(FontLibrary.Naskh, text, box, true));
        var longer = Math.Max(r - l + 1, b - t + 1);
        Assert.True(longer <= box * GlyphPictures.CardMaxFill + 3, $"'{text}' fills {longer} px");
        Assert.InRange((l + r) / 2f, box / 2f - 3, box / 2f + 3);
        Assert.InRange((t + b) / 2f, box / 2f - 3, box / 2f + 3);
        // The dots only add paper around the body; the body is what the eye takes for the letter's size.
        var body = GlyphPictures.CardInk(FontLibrary.Naskh, text, box, true);
        var atCap = longer >= box * GlyphPictures.CardMaxFill - 3;
        var mean = MathF.Sqrt((r - l + 1) * (b - t + 1));
        Assert.True(atCap || mean >= box * GlyphPictures.CardVisualSize - 3, $"'{text}': {mean:0} px across, {body}");
    }

    [Theory]
    [InlineData("ب\u200D", "بـ")]
    [InlineData("\u200Dب\u200D", "ـبـ")]
    [InlineData("\u200Dب", "ـب")]
    [InlineData("ا\u200D", "ا")]
    [InlineData("\u200Dا\u200D", "ـا")]
    [InlineData("و\u200D", "و")]
    [InlineData("ژ\u200D", "ژ")]
    [InlineData("ي\u200D", "يـ")]
    [InlineData("ب", "ب")]
    [InlineData("اب", "اب")]
    public void AJoinerBecomesAJoiningStrokeOnlyWhereTheLetterJoins(string text, string shown)
    {
        var face = FontLibrary.Get(Vazir)!;
        Assert.Equal(shown, GlyphPictures.WithJoiningStrokes(face, text, true));
    }

    [Fact]
    public void LatinCardsKeepSmallLettersSmallerThanTheirCapitalsOnOneBaseline()
    {
        const int box = 200;
        var ink = "AaOoSsXxpH".ToDictionary(c => c, c => InkOf(GlyphPictures.GetCard(FontLibrary.Andika, c.ToString(), box, false)));
        foreach (var (capital, small) in new[] { ('A', 'a'), ('O', 'o'), ('S', 's'), ('X', 'x') })
            Assert.True(ink[small].Bottom - ink[small].Top < 0.85f * (ink[capital].Bottom - ink[capital].Top), $"{small} is as tall as {capital}");
        // One baseline: the letters sitting on it end on the same row; p goes below; capital top to descender fills 70%.
        Assert.InRange(ink['a'].Bottom, ink['H'].Bottom - 2, ink['H'].Bottom + 2);
        Assert.True(ink['p'].Bottom > ink['H'].Bottom + 10);
        Assert.InRange(ink['p'].Bottom - ink['H'].Top + 1, box * GlyphPictures.CardFill - 4, box * GlyphPictures.CardFill + 4);
    }
}
