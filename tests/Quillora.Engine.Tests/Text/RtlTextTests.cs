/*
 * Checks text labels from the outside: Make builds a label in a fresh Runtime, a test sets its
 * properties, and DrawCollector.Collect gathers the draw items to inspect. Where caching matters,
 * the tests compare TextRasterizer.RasterizeCount before and after. That counter and the log sinks
 * are shared by the whole process, so each test takes its own baseline or captures the log for its
 * duration.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.Engine.Tests.Text;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps members of this collection
/// from moving the shared raster counter between another's two readings.
/// </summary>
[Collection(ProcessWide.Name)]
public class RtlTextTests
{
    /// <summary>
    /// Nothing is drawn until the test calls Collect. Only a UI object is given a rect, 400 by 200
    /// and centred at (100, 50); a world label keeps its plain transform.
    /// </summary>
    private static (Runtime Rt, RtlText Label, DrawCollector Draw) Make(string text, bool ui = true)
    {
        var rt = new Runtime();
        var go = new GameObject(rt, "label", null, ui);
        if (ui) go.rectTransform!.Place(new(0.5f, 0.5f), new(100, 50), new(400, 200));
        var l = go.AddComponent<RtlText>();
        l.text = text;
        l.fontSize = 40;
        return (rt, l, new DrawCollector(rt));
    }

    [Theory]
    [InlineData(false, false, TextAnchor.MiddleCenter)]
    [InlineData(true, false, TextAnchor.MiddleLeft)]
    [InlineData(false, true, TextAnchor.LowerRight)]
    public void NumbersAreDrawnFromDigitPicturesWhereTheWholeTextWouldSit(bool arabic, bool unshaped, TextAnchor align)
    {
        // One label draws "907" as a single picture and serves as the yardstick; the other reaches
        // the same text through SetNumber, under identical settings.
        var (_, whole, wholeDraw) = Make("907");
        var (_, digits, draw) = Make("");
        foreach (var l in new[] { whole, digits })
        {
            l.arabicShaping = arabic;
            l.unshaped = unshaped;
            l.alignment = align;
        }
        digits.SetNumber(907);
        Assert.Equal("907", digits.text);
        wholeDraw.Collect();
        draw.Collect();

        // The digit keys are the whole text's key with only the text, wrap width and horizontal
        // alignment changed. Assert.Same then holds only if the label drew the very textures the
        // rasterizer returns for those keys.
        var key = whole.Raster!.Key;
        var d = new[] { '9', '0', '7' }.Select(c => TextRasterizer.Get(key with { Text = c.ToString(), WrapWidth = 0, HAlign = 0 })).ToArray();
        Assert.Equal(3, draw.List.Count);
        for (var i = 0; i < 3; i++) Assert.Same(d[i].Texture, draw.List.Items[i].Texture);
        // The same advances from the font: the row is as wide as the whole text and centred where it is.
        Assert.Equal(whole.measuredSize.X, digits.measuredSize.X, 0.01f);
        var items = draw.List.Items;
        Assert.True(items[0].Position.X < items[1].Position.X && items[1].Position.X < items[2].Position.X);
        // An item's position is its centre, so half a width out from the first and last digits
        // gives the row's edges. Edges at 70 and 130, for example, put the centre at 100, which
        // must match the single picture.
        var left = items[0].Position.X - d[0].Size.X / 2;
        var right = items[2].Position.X + d[2].Size.X / 2;
        Assert.Equal(wholeDraw.List.Items[0].Position.X, (left + right) / 2, 0.01f);
        Assert.Equal(wholeDraw.List.Items[0].Position.Y, items[1].Position.Y, 0.01f);
    }

    [Fact]
    public void CountingRasterisesOnlyTheTenDigits()
    {
        var (_, l, draw) = Make("");
        // Showing 0 to 9 once puts a picture of each digit in the cache before the baseline count
        // is taken.
        for (var n = 0; n < 10; n++)
        {
            l.SetNumber(n);
            draw.Collect();
        }
        var count = TextRasterizer.RasterizeCount;
        // Longer numbers need more items but no new pictures: 6789 gives four items, and
        // 1234567890 uses each digit once.
        foreach (var n in new[] { 10, 345, 6789, 1234567890 })
        {
            l.SetNumber(n);
            draw.Collect();
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture).Length, draw.List.Count);
        }
        Assert.Equal(count, TextRasterizer.RasterizeCount);
        // The control step: ordinary text does raise the counter, so the unchanged count above
        // means something.
        l.text = "x";
        draw.Collect();
        Assert.Equal(count + 1, TextRasterizer.RasterizeCount);
    }

    [Fact]
    public void ACountingNumberNotesAllTenDigitsAheadAndDrawsOnlyItsOwn()
    {
        var (_, l, draw) = Make("");
        draw.CollectsAhead = true;
        l.SetNumber(42);
        draw.Collect();
        Assert.Equal(2, draw.List.Count);
        // A set of textures, so a picture noted twice counts once and 10 means ten different
        // digits.
        var ahead = new HashSet<Texture>();
        foreach (ref readonly var it in draw.Ahead.Items) ahead.Add(it.Texture);
        // Every digit the counter will show next already has its picture noted, the two drawn among them.
        Assert.Equal(10, ahead.Count);
        foreach (ref readonly var it in draw.List.Items) Assert.Contains(it.Texture, ahead);
    }

    [Fact]
    public void UnchangedPropertiesDoNotRasteriseAgain()
    {
        var (_, l, draw) = Make("سیب 7 تا");
        draw.Collect();
        var tex = draw.List.Items[0].Texture;
        var count = TextRasterizer.RasterizeCount;

        // Text and size are assigned their present values and only the colour is new. The colour
        // must reach the draw item while the texture stays the same object.
        l.text = "سیب 7 تا";
        l.fontSize = 40;
        l.color = new Color(0.94f, 0.36f, 0.3f);
        draw.Collect();
        Assert.Same(tex, draw.List.Items[0].Texture);
        Assert.Equal(new Color(0.94f, 0.36f, 0.3f), draw.List.Items[0].Color);
        Assert.Equal(count, TextRasterizer.RasterizeCount);

        // Shaping changes the picture itself, so here exactly one new raster is due.
        l.arabicShaping = true;
        draw.Collect();
        Assert.NotSame(tex, draw.List.Items[0].Texture);
        Assert.Equal(count + 1, TextRasterizer.RasterizeCount);
    }

    [Fact]
    public void TextureIsWhiteSoColourIsATint()
    {
        var (_, l, _) = Make("Hello");
        l.unshaped = true;
        l.font = FontLibrary.Andika;
        var px = l.Raster!.Texture!.Pixels;
        // Alpha sits in the top byte, so this keeps fully opaque pixels and leaves out the
        // softened edges, whose values would not equal solid white.
        var inked = px.Where(p => p >> 24 == 255).ToArray();
        Assert.NotEmpty(inked);
        Assert.All(inked, p => Assert.Equal(0xFFFFFFFFu, p));
    }

    [Fact]
    public void DrawingAllocatesNothingInSteadyState()
    {
        var (_, _, draw) = Make("من 5 سیب دارم");
        // The first rounds let pictures be made and buffers grow; only the 200 after them must
        // allocate nothing. The counter is per thread, so work on other threads does not disturb
        // it.
        for (var i = 0; i < 5; i++) draw.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) draw.Collect();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, 1)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerRight, 1, -1)]
    [InlineData(TextAnchor.MiddleRight, 1, 0)]
    public void UiLabelSitsInItsRectByAnchor(TextAnchor anchor, int sx, int sy)
    {
        var (_, l, draw) = Make("Hi", ui: true);
        l.unshaped = true;
        l.alignment = anchor;
        draw.Collect();
        var item = draw.List.Items[0];
        var block = l.measuredSize;
        // Rect 400 × 200 centred at (100, 50); the block's centre moves towards the anchored side.
        var expected = new Vector2(100 + sx * (200 - block.X / 2), 50 + sy * (100 - block.Y / 2));
        Assert.Equal(expected.X, item.Position.X, 0.01f);
        Assert.Equal(expected.Y, item.Position.Y, 0.01f);
        Assert.Equal(DrawLayer.UI, item.Layer);
    }

    [Fact]
    public void UiLabelWrapsAtItsRectWidth()
    {
        var (_, l, _) = Make("این یک متن طولانی است که باید در چند خط شکسته شود");
        Assert.True(l.Raster!.LineCount >= 2);
        Assert.True(l.measuredSize.X <= 400);
        // The raster is read again after the switch, so the label must notice the change and lay
        // the text out anew, on one line wider than its rect.
        l.wordWrap = false;
        Assert.Equal(1, l.Raster!.LineCount);
        Assert.True(l.measuredSize.X > 400);
    }

    [Fact]
    public void WorldLabelDrawsThroughTheCamera()
    {
        var (_, l, draw) = Make("5", ui: false);
        l.transform.position = new Vector2(2, 1);
        draw.Collect();
        var item = draw.List.Items[0];
        Assert.Equal(DrawLayer.World, item.Layer);
        // World position (2, 1) arrives at (200, 100): the default camera gives 100 units to each
        // world unit.
        Assert.Equal(200, item.Position.X, 0.01f);
        Assert.Equal(100, item.Position.Y, 0.01f);
    }

    [Fact]
    public void TextTheFontCannotDrawWarnsOncePerString()
    {
        using var log = new LogCapture();
        var (_, a, _) = Make("snow ☃ man 中");
        a.unshaped = true;
        a.font = FontLibrary.Andika;
        Assert.True(a.Raster!.HasMissingGlyphs);
        // A new size calls for a new picture of the same string, which must not repeat the
        // warning.
        a.fontSize = 60;
        _ = a.Raster;
        Assert.Equal(1, log.Sink.Lines.Count(x => x.Level == LogLevel.Warning && x.Message.Contains("snow ☃ man 中")));
    }

    [Fact]
    public void MissingFontIsOneErrorAndTheTextStillShows()
    {
        using var log = new LogCapture();
        var (_, l, draw) = Make("hello");
        l.font = "fonts/NoSuchFont-Regular.ttf";
        l.unshaped = true;
        draw.Collect();
        // The size change makes the label ask for the missing font again; the error count must
        // stay at one and the text must still give an item.
        l.fontSize = 50;
        draw.Collect();
        Assert.Equal(1, log.ErrorsNaming("fonts/NoSuchFont-Regular.ttf"));
        Assert.Equal(1, draw.List.Count);
    }

    [Fact]
    public void FontPathLeavingContentIsRefused()
    {
        using var log = new LogCapture();
        Assert.Null(FontLibrary.Get("../../etc/fonts/x.ttf"));
        Assert.Equal(1, log.ErrorsNaming("../../etc/fonts/x.ttf"));
    }

    [Fact]
    public void BoldUsesTheBoldFileAndItalicLeans()
    {
        var (_, l, _) = Make("Hello");
        l.unshaped = true;
        l.font = FontLibrary.Andika;
        // Without wrapping, measuredSize is the natural width of one line, so the styles can be
        // compared by it.
        l.wordWrap = false;
        var normal = l.measuredSize.X;
        l.fontStyle = FontStyle.Bold;
        var bold = l.measuredSize.X;
        Assert.NotEqual(normal, bold);
        Assert.NotNull(FontLibrary.GetBold(FontLibrary.Andika));
        l.fontStyle = FontStyle.Italic;
        // Italic keeps the upright text's measured width; the lean shows only in the larger
        // padding around the picture.
        Assert.Equal(normal, l.measuredSize.X);
        Assert.True(l.Raster!.Pad > 2);
    }
}
