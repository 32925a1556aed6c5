/*
 * Checks how tracing templates are read from JSON text and from the content folder. Parse and Load
 * both return the template or null, with the reason in an out string, so a test can look at the
 * result and the message together. Refusals are also written to the engine log; a LogCapture
 * opened before the call counts those lines. The parsing tests then follow a good template through
 * its ordered chain, its strokes and a round trip back to JSON.
 */
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Tracing;

public class TracingTemplateLoaderTests
{
    /// <summary>
    /// A point that breaks no rule, used as the counterpart to the malformed rows: wrapped in a
    /// points array it has to parse.
    /// </summary>
    private const string Point = """{ "slot": "0", "type": "EDGE", "x": 0.5, "y": 0.5, "radius": 0.05, "gradientThreshold": 1 }""";

    /// <summary>
    /// The rows move from text that is not a JSON object to objects with one bad value. Slot
    /// numbers are refused as text too: "07" has a leading zero and "100" has three digits. 1e39 is
    /// valid JSON but exceeds the largest float, about 3.4e38. The row with slot "3" twice differs
    /// only in type, so a slot must be unique whatever its type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("42")]
    [InlineData("""{ "points": null }""")]
    [InlineData("""{ "points": [null] }""")]
    [InlineData("""{ "tracingType": "SPARKLE", "points": [] }""")]
    [InlineData("""{ "points": [{ "slot": "100", "type": "EDGE", "x": 0.5, "y": 0.5, "radius": 0.05 }] }""")]
    [InlineData("""{ "points": [{ "slot": "07", "type": "EDGE", "x": 0.5, "y": 0.5, "radius": 0.05 }] }""")]
    [InlineData("""{ "points": [{ "slot": "-1", "type": "EDGE", "x": 0.5, "y": 0.5, "radius": 0.05 }] }""")]
    [InlineData("""{ "points": [{ "slot": "a", "type": "EDGE", "x": 0.5, "y": 0.5, "radius": 0.05 }] }""")]
    [InlineData("""{ "points": [{ "slot": "0", "type": "MIDDLE", "x": 0.5, "y": 0.5, "radius": 0.05 }] }""")]
    [InlineData("""{ "points": [{ "slot": "0", "type": "EDGE", "x": "left", "y": 0.5, "radius": 0.05 }] }""")]
    [InlineData("""{ "points": [{ "slot": "0", "type": "EDGE", "x": 0.5, "y": 0.5, "radius": 0 }] }""")]
    [InlineData("""{ "points": [{ "slot": "0", "type": "EDGE", "x": 0.5, "y": 0.5, "radius": 0.05, "gradientThreshold": 2 }] }""")]
    [InlineData("""{ "points": [{ "slot": "0", "type": "EDGE", "x": 1e39, "y": 0.5, "radius": 0.05 }] }""")]
    [InlineData("""{ "points": [{ "slot": "3", "type": "EDGE", "x": 0.5, "y": 0.5, "radius": 0.05 }, { "slot": "3", "type": "INTERNAL", "x": 0.5, "y": 0.5, "radius": 0.05 }] }""")]
    [InlineData("""{ "points": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]] }""")]
    public void MalformedInputGivesNullAndOneErrorLine(string json)
    {
        using var log = new LogCapture();
        var t = TracingTemplate.Parse(json, "bad.json", out var error);
        Assert.Null(t);
        // The name given to Parse must come back in the message, so that a bad template can be
        // traced to its source.
        Assert.StartsWith("TracingTemplate: bad.json: ", error);
        Assert.Equal(1, log.Sink.CountLevel(LogLevel.Error));
    }

    [Fact]
    public void TheChainFollowsSlotNumbersAndSkipsInactiveSlots()
    {
        // Slots are listed as 10, 2, 0, 5, 1 so that file order cannot pass for chain order. The
        // comma after the last point must be tolerated.
        var json = """
            { "picture": "glyph:ب", "box": "farsi", "tracingType": "TEXTURE", "points": [
              { "slot": "10", "type": "INTERNAL", "x": 0.3, "y": 0.5, "radius": 0.05, "gradientThreshold": 1 },
              { "slot": "2", "type": "EDGE", "x": 0.1, "y": 0.5, "radius": 0.05, "gradientThreshold": 0.5 },
              { "slot": "0", "type": "EDGE", "x": 0.9, "y": 0.5, "radius": 0.05, "gradientThreshold": 0.2 },
              { "slot": "5", "type": "INTERNAL", "x": 0.2, "y": 0.5, "radius": 0.05, "gradientThreshold": 0.7, "active": false },
              { "slot": "1", "type": "INTERNAL", "x": 0.8, "y": 0.5, "radius": 0.05, "gradientThreshold": 0.3, "texture": "glyph:ب", "hint": false },
            ] }
            """;
        var t = TracingTemplate.Parse(json, "ok.json", out var error);
        Assert.True(t != null, error);
        // Slot 5 is inactive and drops out. Sorting as text would put "10" before "2", so this
        // order proves a numeric sort.
        Assert.Equal(["0", "1", "2", "10"], t!.Chain().Select(p => p.slot));
        // The active types run EDGE, INTERNAL, EDGE, INTERNAL, and the second EDGE, slot 2, opens
        // a new stroke.
        Assert.Equal([["0", "1"], ["2", "10"]], t.Strokes().Select(s => s.Select(p => p.slot).ToArray()).ToArray());
        Assert.Equal(("ب", TracingType.TEXTURE), (t.PictureText, t.tracingType));
        var one = t.Chain()[1];
        // The point in slot 0 leaves hint out, so true is the default.
        Assert.Equal(("glyph:ب", false, true), (one.texture, one.hint, t.Chain()[0].hint));
        // Comparing the two JSON texts covers the written fields without needing equality on the
        // template type.
        Assert.Equal(t.ToJson(), TracingTemplate.Parse(t.ToJson(), "again", out _)!.ToJson());
    }

    [Fact]
    public void LoadingRefusesPathsOutsideTheContentFolderAndMissingFilesQuietly()
    {
        using var log = new LogCapture();
        Assert.Null(TracingTemplate.Load(TestContent.Root, "../editions/farsi", out var outside));
        Assert.Contains("not inside the content folder", outside);
        Assert.Equal(1, log.Sink.CountLevel(LogLevel.Error));
        // The scene tries the edition's own path before the Farsi one, so a missing file is not an error.
        Assert.Null(TracingTemplate.Load(TestContent.Root, "Letters/ARABIC/Isolated/LetterBeIsolated", out var missing));
        Assert.Contains("no template file", missing);
        // Still the one line from the refused path above; the missing file added none.
        Assert.Equal(1, log.Sink.CountLevel(LogLevel.Error));
        Assert.NotNull(TracingTemplate.Parse("{ \"points\": [" + Point + "] }", "one", out _));
    }
}
