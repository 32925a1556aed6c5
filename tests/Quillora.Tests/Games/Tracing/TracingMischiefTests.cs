using System.Numerics;
using Quillora.Games.Tracing;
using Xunit.Abstractions;
using static Quillora.Tests.Games.Tracing.TracingInkTests;

namespace Quillora.Tests.Games.Tracing;

// What a child does that is not tracing, over every letter form of the three editions, at the gentle and the strict
// step and at a fast and a slow pointer: none of it completes a letter. One class per kind of mischief, so they run side by side.

public class TracingColouringInTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void ColouringInAndScribblingCompleteNoLetter(float rate)
    {
        var step = 0.9f / rate;
        foreach (var tolerance in new[] { TracingTolerance.GENTLE, TracingTolerance.STRICT })
        {
            var rows = Run((l, _) => InkTracer.Colouring(l.Low, l.High, 0.4f * l.View.StrokeWidth, true, 3f * step * l.View.InkHeight), tolerance, rate);
            var columns = Run((l, _) => InkTracer.Colouring(l.Low, l.High, 0.4f * l.View.StrokeWidth, false, 3f * step * l.View.InkHeight), tolerance, rate);
            var scribble = Run((l, rng) => InkTracer.Scribble((l.Low + l.High) / 2f, 0.4f * l.View.InkHeight, 4, (int)(3 * rate), rate, rng), tolerance, rate);
            output.WriteLine($"{tolerance} {rate}/s: colouring rows {rows}, columns {columns}, scribbles {scribble}; completed: {string.Join(' ', Completed(rows))} / {string.Join(' ', Completed(columns))} / {string.Join(' ', Completed(scribble))}");
            Assert.Equal([], Completed(rows));
            Assert.Equal([], Completed(columns));
            Assert.Equal([], Completed(scribble));
        }
    }
}

public class TracingZigZagTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void ZigZagsOverTheWholeLetterCompleteNoLetter(float rate)
    {
        var step = 0.9f / rate;
        foreach (var tolerance in new[] { TracingTolerance.GENTLE, TracingTolerance.STRICT })
            // A few teeth or many, from either side, at a child's pace.
            foreach (var (teeth, fromLeft, pace) in new[] { (5, false, 3f), (12, true, 1f), (24, false, 2f) })
            {
                var zig = Run((l, rng) => InkTracer.ZigZag(l.Low, l.High, teeth, pace * step * l.View.InkHeight, fromLeft, rng), tolerance, rate);
                output.WriteLine($"{tolerance} {rate}/s: zig-zag of {teeth}: {zig}; completed: {string.Join(' ', Completed(zig))}");
                Assert.Equal([], Completed(zig));
            }
    }
}

public class TracingBesideTheLetterTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void ASkippedStrokeOrATraceBesideTheLetterCompletesNoLetter(float rate)
    {
        foreach (var tolerance in new[] { TracingTolerance.GENTLE, TracingTolerance.STRICT })
        {
            // Every stroke but the last, carefully: a skipped stroke or dot leaves the letter open.
            var skipped = Run((l, rng) => InkTracer.Hand(l.Ink.Count > 1 ? l.Ink[..^1] : [], l.View.InkHeight, 0.03f, rate, rng), tolerance, rate);
            Assert.Equal([], Completed(skipped));
            foreach (var side in new[] { 1f, -1f })
            {
                var beside = Run((l, rng) => InkTracer.Hand(InkTracer.Beside(l.Ink, side * 0.25f * l.View.InkHeight), l.View.InkHeight, 0.03f, rate, rng), tolerance, rate);
                output.WriteLine($"{tolerance} {rate}/s: beside, {(side > 0 ? "left" : "right")}: {beside}; completed: {string.Join(' ', Completed(beside))}");
                Assert.Equal([], Completed(beside));
            }
        }
    }
}

public class TracingShiftedTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void TheLetterTracedAsideOfItselfCompletesNoLetter(float rate)
    {
        foreach (var tolerance in new[] { TracingTolerance.GENTLE, TracingTolerance.STRICT })
            foreach (var angle in new[] { 0, 90, 180, 270 })
            {
                var dir = new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f));
                // Beside the letter: a quarter of its height away, and never less than a stroke width. حـ is three stroke
                // widths tall and flat: moved a quarter of its height along its own strokes, the finger stays on its ink.
                var shifted = Run((l, rng) => InkTracer.Hand(InkTracer.Shifted(l.Ink, dir * MathF.Max(0.25f * l.View.InkHeight, l.View.StrokeWidth)), l.View.InkHeight, 0.03f, rate, rng), tolerance, rate);
                output.WriteLine($"{tolerance} {rate}/s: shifted {angle}°: {shifted}; completed: {string.Join(' ', Completed(shifted))}");
                Assert.Equal([], Completed(shifted));
            }
    }
}
