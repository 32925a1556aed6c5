using Quillora.Engine;

namespace Quillora.Engine.Tests.Art;

[Collection(ProcessWide.Name)]
public class LetterPictureTests
{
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
}
