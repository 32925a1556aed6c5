using System.Numerics;
using Quillora.Games.Tracing;

namespace Quillora.Tests.Games.Tracing;

/// <summary>A small finger lands beside a dot: at the gentle step a tap half a circle further off still counts.</summary>
public class TracingDotTapTests
{
    [Theory]
    [InlineData(TracingTolerance.GENTLE, 0f, true)]
    [InlineData(TracingTolerance.GENTLE, 1.35f, true)]
    [InlineData(TracingTolerance.GENTLE, 1.75f, false)]
    [InlineData(TracingTolerance.NORMAL, 1.35f, false)]
    [InlineData(TracingTolerance.STRICT, 0.5f, true)]
    public void ATapBesideTheDotCountsAtTheGentleStep(TracingTolerance tolerance, float radii, bool counts)
    {
        var f = new TracingFixture();
        var t = TracingFixture.Real("Letters/FARSI/Isolated/LetterBeIsolated");
        var view = f.Place(t);
        view.SetTolerance(tolerance, 0);
        view.IsTracingEnabled = true;
        var strokes = t.Strokes();
        var body = strokes[0].Select(p => TracingFixture.Slot(view, p.SlotNumber).transform.position).ToList();
        f.Drag(body);
        var dot = TracingFixture.Slot(view, strokes[^1][0].SlotNumber);
        Assert.Same(dot, view.CurrentPoint);
        // Straight down, away from the body above the dot.
        var local = view.transform.InverseTransformPoint(dot.transform.position) - new Vector2(0f, radii * view.PointRadius);
        f.Tap(dot, view.transform.TransformPoint(local));
        Assert.Equal(counts, view.IsDone);
    }
}
