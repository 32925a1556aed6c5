using System.Numerics;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;
using Xunit.Abstractions;

namespace Quillora.Tests.Games.Tracing;

/// <summary>
/// Every letter form of the three editions traced by hands made from the rendered ink (not from the touch points):
/// careful wobbly strokes must nearly always complete; scribbles, colouring-in and strokes beside the letter never
/// (<see cref="TracingColouringInTests"/> and the classes beside it, apart so that they run side by side).
/// </summary>
public class TracingInkTests(ITestOutputHelper output)
{
    private static IEnumerable<string> AllForms() =>
        Directory.GetFiles(Path.Combine(TestContent.Root, "Letters"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(TestContent.Root, f).Replace('\\', '/')[..^5])
            .Where(p => !p.Contains("/TEST/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    internal sealed class Letter
    {
        public required TracingFixture F;
        public required LetterTracingView View;
        public required List<List<Vector2>> Ink;
        public required Vector2 Low, High;
    }

    private static Letter Place(string path, TracingTolerance tolerance, float samplesPerSecond)
    {
        var f = new TracingFixture();
        f.Host.FrameTime = 1f / samplesPerSecond;
        var t = TracingFixture.Real(path);
        var view = f.Place(t, path[(path.LastIndexOf('/') + 1)..]);
        view.SetTolerance(tolerance, 0);
        view.IsTracingEnabled = true;
        var r = LetterPictures.MeasureTracing(t.box, t.PictureText, TracingLetterFactory.BoxPx)!.Ink;
        Vector2 Local(float x, float y) => (LetterBox.FromPixels(new(x, y), TracingLetterFactory.BoxPx) - new Vector2(0.5f)) * TracingLetterFactory.BoxWorld(TracingLetterFactory.BoxPx);
        // The box a child colours in: a square around the ink, as wide as the letter is tall or wider.
        var (low, high) = (Local(r.Left, r.Bottom), Local(r.Right, r.Top));
        var half = MathF.Max(high.X - low.X, high.Y - low.Y) / 2f;
        var mid = (low + high) / 2f;
        return new Letter { F = f, View = view, Ink = InkTracer.InkStrokes(t), Low = mid - new Vector2(half), High = mid + new Vector2(half) };
    }

    internal readonly record struct Rate(int Done, int Tried, List<string> Failed)
    {
        public override string ToString() => $"{Done}/{Tried} ({100.0 * Done / Tried:0.0}%)";
    }

    /// <summary>The index of the stroke the letter waits on.</summary>
    private static int CurrentStroke(LetterTracingView view)
    {
        var index = -1;
        for (var p = view.CurrentPoint; p != null; p = p.prev)
            if (p.Type == TracingPointType.EDGE) index++;
        return index;
    }

    internal static Rate Run(Func<Letter, SeededRandom, List<List<Vector2>>> hand, TracingTolerance tolerance, float rate, int tries = 1, int retries = 0)
    {
        var done = 0;
        var tried = 0;
        var failed = new List<string>();
        var seed = 1;
        foreach (var path in AllForms())
            for (var k = 0; k < tries; k++)
            {
                var l = Place(path, tolerance, rate);
                var random = new SeededRandom(seed++);
                var ok = InkTracer.Play(l.F.Host, l.View, hand(l, random));
                // A child tries the unfinished stroke again, from its start, and the rest after it.
                for (var r = 0; r < retries && !ok; r++)
                {
                    var from = CurrentStroke(l.View);
                    ok = InkTracer.Play(l.F.Host, l.View, InkTracer.Hand(l.Ink.GetRange(from, l.Ink.Count - from), l.View.InkHeight, 0.07f, rate, random));
                }
                tried++;
                if (ok) done++;
                else failed.Add(path[(path.LastIndexOf('/') + 1)..]);
            }
        return new Rate(done, tried, failed);
    }

    internal static IEnumerable<string> Completed(Rate r) =>
        r.Done == 0 ? [] : AllForms().Select(p => p[(p.LastIndexOf('/') + 1)..]).Except(r.Failed);

    [Theory]
    [InlineData(60f)]
    [InlineData(20f)]
    public void CarefulWobblyTracesFromTheInkComplete(float rate)
    {
        // The share of first attempts that must complete: nearly all with a steady hand, most with a 3-year-old's wobble.
        foreach (var (jitter, least) in new[] { (0.03f, 0.97), (0.07f, 0.75) })
        {
            var r = Run((l, rng) => InkTracer.Hand(l.Ink, l.View.InkHeight, jitter, rate, rng), TracingTolerance.GENTLE, rate, 2);
            output.WriteLine($"gentle, jitter {jitter:P0}, {rate} samples/s: {r}; failed: {string.Join(' ', r.Failed)}");
            Assert.True(r.Done >= least * r.Tried, $"jitter {jitter}: {r}");
        }
        // With the wobble of a 3-year-old, trying an unfinished stroke again (the circles grow after two stalls).
        var again = Run((l, rng) => InkTracer.Hand(l.Ink, l.View.InkHeight, 0.07f, rate, rng), TracingTolerance.GENTLE, rate, 2, retries: 3);
        output.WriteLine($"gentle, jitter 7%, {rate} samples/s, up to three more tries of the unfinished stroke: {again}; failed: {string.Join(' ', again.Failed)}");
        Assert.True(again.Done >= 0.95 * again.Tried, again.ToString());
    }
}
