/*
 * Checks the text steps beneath a label: digit conversion, choice of mode, shaping into glyphs and
 * breaking into lines. The tests call TextShaper and TextRasterizer directly, with no label or
 * scene. Glyphs come in visual order from left to right, and a glyph's Cluster is the index of its
 * character in the string, so a list of clusters shows how the text was reordered.
 */
using Quillora.Engine;

namespace Quillora.Engine.Tests.Text;

public class ShapingTests
{
    // Fonts resolve through the calling thread's runtime: a test before this one may have left one with other content.
    public ShapingTests() => new Runtime().MakeCurrent();

    private static FontFace Vazir => FontLibrary.Get(FontLibrary.Vazirmatn)!;

    /// <summary>
    /// The glyph the font maps to a character before any shaping, or 0 when it has none. Comparing
    /// with it shows whether shaping chose another form.
    /// </summary>
    private static ushort Nominal(FontFace f, char c) => f.HbFont.TryGetGlyph(c, out var g) ? (ushort)g : (ushort)0;

    /// <summary>
    /// Digits already in the other script's form are converted too: "٤ and ۴" mixes both forms and
    /// comes out uniform in either shaped mode.
    /// </summary>
    [Theory]
    [InlineData("من 5 سیب 10", TextMode.Farsi, "من ۵ سیب ۱۰")]
    [InlineData("عندي 5 و 10", TextMode.Arabic, "عندي ٥ و ١٠")]
    [InlineData("I have 5", TextMode.Unshaped, "I have 5")]
    [InlineData("٤ and ۴", TextMode.Farsi, "۴ and ۴")]
    [InlineData("٤ and ۴", TextMode.Arabic, "٤ and ٤")]
    [InlineData("0123456789", TextMode.Farsi, "۰۱۲۳۴۵۶۷۸۹")]
    [InlineData("0123456789", TextMode.Arabic, "٠١٢٣٤٥٦٧٨٩")]
    public void DigitsTakeTheEditionsForms(string text, TextMode mode, string expected) =>
        Assert.Equal(expected, TextShaper.ConvertDigits(text, mode));

    /// <summary>
    /// Unshaped wins when both switches are on.
    /// </summary>
    [Theory]
    [InlineData(false, false, TextMode.Farsi)]
    [InlineData(true, false, TextMode.Arabic)]
    [InlineData(false, true, TextMode.Unshaped)]
    [InlineData(true, true, TextMode.Unshaped)]
    public void SwitchesPickTheMode(bool arabicShaping, bool unshaped, TextMode expected) =>
        Assert.Equal(expected, TextShaper.ModeOf(arabicShaping, unshaped));

    [Fact]
    public void ShapedDigitGlyphsFollowTheSwitch()
    {
        var f = Vazir;
        var farsi = TextRasterizer.Layout(f, "4", TextMode.Farsi, 0)[0].Glyphs.Single().Glyph;
        var arabic = TextRasterizer.Layout(f, "4", TextMode.Arabic, 0)[0].Glyphs.Single().Glyph;
        // U+06F4 is the Farsi four and U+0664 the Arabic four.
        Assert.Equal(Nominal(f, '\u06F4'), farsi);
        Assert.Equal(Nominal(f, '\u0664'), arabic);
        Assert.NotEqual(farsi, arabic);
    }

    [Fact]
    public void RightToLeftLineKeepsNumbersLeftToRight()
    {
        // "من ۱۲": visually the number comes first (on the left) reading 1 then 2, then the word from its end.
        var line = TextRasterizer.Layout(Vazir, "من 12", TextMode.Farsi, 0)[0];
        // The characters are م 0, ن 1, space 2, "1" 3 and "2" 4. The number keeps its order 3, 4
        // at the left, then come the space and the word reversed.
        Assert.Equal([3, 4, 2, 1, 0], line.Glyphs.Select(g => g.Cluster));
        Assert.True(line.Glyphs.Zip(line.Glyphs.Skip(1)).All(p => p.First.X <= p.Second.X));
    }

    [Fact]
    public void TwoNumbersInRightToLeftTextReadRightToLeft()
    {
        var line = TextRasterizer.Layout(Vazir, "12 34", TextMode.Farsi, 0)[0];
        // Even without a letter the line runs right to left: "34" (3, 4) stands at the left and
        // "12" (0, 1) at the right.
        Assert.Equal([3, 4, 2, 0, 1], line.Glyphs.Select(g => g.Cluster));
    }

    [Fact]
    public void UnshapedKeepsLogicalOrderWithoutJoining()
    {
        var f = Vazir;
        const string word = "سلام";
        var plain = TextShaper.Shape(f, word, TextMode.Unshaped);
        Assert.Equal([0, 1, 2, 3], plain.Glyphs.Select(g => g.Cluster));
        Assert.Equal(word.Select(c => Nominal(f, c)), plain.Glyphs.Select(g => g.Glyph));

        var shaped = TextShaper.Shape(f, word, TextMode.Farsi);
        // Right to left, the first letter is the last glyph, and joining to its neighbour gives it
        // a form other than the nominal one.
        Assert.Equal(0, shaped.Glyphs[^1].Cluster);
        Assert.NotEqual(Nominal(f, 'س'), shaped.Glyphs[^1].Glyph);
    }

    [Fact]
    public void NewlinesAndWrappingMakeLines()
    {
        var f = FontLibrary.Get(FontLibrary.Andika)!;
        Assert.Equal(2, TextRasterizer.Layout(f, "one\ntwo", TextMode.Unshaped, 0).Count);
        var wrapped = TextRasterizer.Layout(f, "a quick brown fox jumps", TextMode.Unshaped, 5f);
        Assert.True(wrapped.Count >= 2);
        // A single word wider than the limit is allowed to stand alone, so only lines with a space
        // must fit.
        Assert.All(wrapped, l => Assert.True(l.Width <= 5f || !l.Text.Contains(' ')));
        // A break replaces one space, so joining the lines with spaces must restore the text with
        // no word lost.
        Assert.Equal("a quick brown fox jumps", string.Join(" ", wrapped.Select(l => l.Text)));
    }
}
