using System.Numerics;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Tracing;

/// <summary>How the letter follows a child's finger: fast strokes, a circle passed just outside, the tolerance steps and their growth after stalls.</summary>
public class LetterTracingFollowTests
{
    private const string Alef = "Letters/FARSI/Isolated/LetterAlefIsolated";
    private const string Be = "Letters/FARSI/Isolated/LetterBeIsolated";

    private static (TracingFixture F, LetterTracingView View) Place(string path, TracingTolerance tolerance)
    {
        var f = new TracingFixture();
        var view = f.Place(TracingFixture.Real(path), path[(path.LastIndexOf('/') + 1)..]);
        view.SetTolerance(tolerance, 0);
        view.IsTracingEnabled = true;
        return (f, view);
    }

    private static Vector2 At(LetterTracingView view, int slot) => TracingFixture.Slot(view, slot).transform.position;

    /// <summary>World units per root unit of the letter (its zoom).</summary>
    private static float Zoom(LetterTracingView view) => view.transform.lossyScale.X;

    private static List<string> TouchLines(LogCapture log) => [.. log.Sink.Messages.Where(m => m.StartsWith("Touch point ", StringComparison.Ordinal))];

    private static List<string> Expected(string name, int from, int to) =>
        [.. Enumerable.Range(from, to - from + 1).Select(i => $"Touch point {name}/{i}: READY")];

    [Theory]
    // A slow frame (or a coarse pointer): the finger went three points on at a tracing pace.
    [InlineData(0.1f, true)]
    // The same way in a sixtieth of a second is a finger darting about, faster than anyone traces.
    [InlineData(1f / 60f, false)]
    public void APointerThatJumpsAcrossThreePointsInOneFrameDoesThemAllInOrderAtATracingPace(float frameTime, bool passed)
    {
        var (f, view) = Place(Alef, TracingTolerance.STRICT);
        using var log = new LogCapture();
        f.Host.PressWorld(At(view, 0));
        f.Host.Step();
        Assert.Equal(LetterTouchPointView.Status.DONE, TracingFixture.Slot(view, 0).State);
        // One frame: the finger is three points further on.
        f.Host.FrameTime = frameTime;
        f.Host.MoveWorld(At(view, 3));
        f.Host.Step();
        if (!passed)
        {
            // Where the finger was put down (whose circles may reach the next point) and no further.
            Assert.DoesNotContain("Touch point LetterAlefIsolated/2: READY", TouchLines(log));
            Assert.DoesNotContain("Touch point LetterAlefIsolated/3: READY", TouchLines(log));
            return;
        }
        Assert.Equal(Expected("LetterAlefIsolated", 0, 3), TouchLines(log));
        // The view moved past all of them in the same frame.
        Assert.Same(TracingFixture.Slot(view, 4), view.CurrentPoint);
        Assert.Equal(LetterTouchPointView.Status.PENDING, TracingFixture.Slot(view, 5).State);
    }

    [Theory]
    // Off the right edge and back, and off the top.
    [InlineData(2500f, 500f)]
    [InlineData(900f, -300f)]
    public void AFingerThatLeavesTheWindowMidStrokeAndComesBackStillDownGoesOnTracing(float outX, float outY)
    {
        var (f, view) = Place(Alef, TracingTolerance.GENTLE);
        f.Host.PressWorld(At(view, 0));
        f.Host.Step();
        for (var i = 1; i <= 2; i++)
        {
            f.Host.MoveWorld(At(view, i));
            f.Host.Step(3);
        }
        // Out of the window, a while there, and back onto the letter where it left off, the finger never lifted.
        f.Host.MoveScreen(new Vector2(outX, outY));
        f.Host.Step(20);
        for (var i = 2; i <= 6; i++)
        {
            f.Host.MoveWorld(At(view, i));
            f.Host.Step(3);
        }
        Assert.True(f.Host.PointerIsDown);
        Assert.True(view.IsDone, "the stroke stopped at " + view.CurrentPoint?.name);
    }

    [Fact]
    public void AFingerThatWandersOffTheLetterInsideTheWindowStillGetsNothingForIt()
    {
        var (f, view) = Place(Alef, TracingTolerance.GENTLE);
        f.Host.PressWorld(At(view, 0));
        f.Host.Step();
        for (var i = 1; i <= 2; i++)
        {
            f.Host.MoveWorld(At(view, i));
            f.Host.Step(3);
        }
        // A long scribble across the screen, still inside it: the rest of this touch is not trusted.
        f.Host.MoveScreen(new Vector2(1900f, 540f));
        f.Host.Step(10);
        f.Host.MoveScreen(new Vector2(20f, 540f));
        f.Host.Step(10);
        for (var i = 2; i <= 6; i++)
        {
            f.Host.MoveWorld(At(view, i));
            f.Host.Step(3);
        }
        Assert.False(view.IsDone);
    }

    [Fact]
    public void AStrokePassingJustOutsideOneCircleStillCompletesEveryPointInChainOrder()
    {
        var (f, view) = Place(Alef, TracingTolerance.STRICT);
        var w = view.StrokeWidth * Zoom(view);
        var r = view.PointRadius * Zoom(view);
        // Down the stem, but bulging sideways round point 3, just outside its circle and still on the letter.
        var path = new List<Vector2>();
        for (var i = 0; i <= 6; i++)
            path.Add(i == 3 ? At(view, i) + new Vector2(r + 0.15f * w, 0f) : At(view, i));
        Assert.True(Vector2.Distance(path[3], At(view, 3)) > r);
        using var log = new LogCapture();
        f.Drag(path, framesPerStep: 6);
        Assert.True(view.IsDone);
        Assert.Equal(Expected("LetterAlefIsolated", 0, 6), TouchLines(log));
    }

    [Fact]
    public void LeavingTheInkOrLandingFurtherAlongCatchesNothingUp()
    {
        // Off the ink past points 2 to 4: the finger leaves the stem sideways at point 1 and comes back at point 5.
        var (f, view) = Place(Alef, TracingTolerance.GENTLE);
        var w = view.StrokeWidth * Zoom(view);
        var aside = new Vector2(2.5f * w, 0f);
        f.Drag([At(view, 0), At(view, 1), At(view, 1) + aside, At(view, 2) + aside, At(view, 3) + aside, At(view, 4) + aside, At(view, 5), At(view, 6)], framesPerStep: 6);
        Assert.False(view.IsDone);
        // The letter still waits where the finger left it (point 1's circle may reach point 2); 5 and 6 are not done.
        var waiting = Enumerable.Range(0, 7).First(i => TracingFixture.Slot(view, i).State != LetterTouchPointView.Status.DONE);
        Assert.InRange(waiting, 1, 3);
        Assert.NotEqual(LetterTouchPointView.Status.DONE, TracingFixture.Slot(view, 5).State);

        // Lifting and putting the finger down two points further along skips the armed point: nothing after it counts.
        var (g, other) = Place(Be, TracingTolerance.GENTLE);
        g.Drag([At(other, 0), At(other, 1)], framesPerStep: 6);
        var armed = other.CurrentPoint!;
        var k = Enumerable.Range(0, 12).First(i => TracingFixture.Slot(other, i) == armed);
        g.Drag([At(other, k + 3), At(other, k + 4), At(other, k + 5)], framesPerStep: 6);
        Assert.Equal(LetterTouchPointView.Status.READY, armed.State);
        Assert.False(other.IsDone);
    }

    [Fact]
    public void AJumpToAnotherStrokeIsNotACatchUp()
    {
        var (f, view) = Place(Be, TracingTolerance.GENTLE);
        // The dot is the last slot, the body's end the one before it.
        var dot = view.touchPointContainer!.transform.childCount - 1;
        // Half the body, then straight across to the dot without lifting.
        f.Drag([At(view, 0), At(view, 1), At(view, 2), At(view, 3), At(view, dot)], framesPerStep: 6);
        Assert.Equal(LetterTouchPointView.Status.PENDING, TracingFixture.Slot(view, dot).State);
        Assert.Equal(LetterTouchPointView.Status.PENDING, TracingFixture.Slot(view, dot - 1).State);
        Assert.False(view.IsDone);
    }

    [Theory]
    [InlineData(TracingTolerance.GENTLE, 0.9f, true)]
    [InlineData(TracingTolerance.NORMAL, 0.9f, false)]
    [InlineData(TracingTolerance.NORMAL, 0.7f, true)]
    [InlineData(TracingTolerance.STRICT, 0.7f, false)]
    [InlineData(TracingTolerance.STRICT, 0.5f, true)]
    public void TheStepsSizeTheCirclesFromTheStrokeWidthAlikeForTallAndShortLetters(TracingTolerance tolerance, float strokeWidths, bool taken)
    {
        foreach (var path in new[] { Alef, Be })
        {
            var (f, view) = Place(path, tolerance);
            var w = view.StrokeWidth * Zoom(view);
            var circle = TracingFixture.Slot(view, 0).collider as CircleCollider2D;
            Assert.Equal(TracingTolerances.RadiusFactor(tolerance, 0) * view.StrokeWidth, circle!.radius, 4);
            // A tap beside the first point, along the stroke's ink.
            var along = Vector2.Normalize(At(view, 1) - At(view, 0));
            f.Tap(TracingFixture.Slot(view, 0), At(view, 0) + along * strokeWidths * w);
            Assert.Equal(taken, TracingFixture.Slot(view, 0).State == LetterTouchPointView.Status.DONE);
        }
    }

    [Fact]
    public void TwoStallsOnOnePointGrowTheCirclesAStepUpToTheLimit()
    {
        var (f, view) = Place(Alef, TracingTolerance.STRICT);
        var w = view.StrokeWidth * Zoom(view);
        var first = TracingFixture.Slot(view, 0);
        var along = Vector2.Normalize(At(view, 1) - At(view, 0));
        var miss = At(view, 0) - along * 0.7f * w;
        using var log = new LogCapture();
        f.Tap(first, miss);
        Assert.Equal((0, LetterTouchPointView.Status.READY), (view.Boost, first.State));
        f.Tap(first, miss);
        Assert.Equal(1, view.Boost);
        Assert.True(view.Stalled);
        Assert.Contains("Tracing circles grow: STRICT +1", log.Sink.Messages);
        Assert.Equal(TracingTolerances.RadiusFactor(TracingTolerance.STRICT, 1) * view.StrokeWidth, ((CircleCollider2D)first.collider!).radius, 4);
        // The grown circle takes the same tap.
        f.Tap(first, miss);
        Assert.Equal(LetterTouchPointView.Status.DONE, first.State);

        // Stalls on a new point start counting afresh; the growth stops at its limit.
        var further = At(view, 1) + new Vector2(3f * w, 0f);
        for (var i = 0; i < 8; i++) f.Tap(TracingFixture.Slot(view, 1), further);
        Assert.Equal(TracingTolerances.MaxBoost, view.Boost);
        Assert.Equal(TracingTolerances.RadiusFactor(TracingTolerance.STRICT, TracingTolerances.MaxBoost), TracingTolerances.RadiusFactor(TracingTolerance.GENTLE, 0), 4);
    }

    [Fact]
    public void ACarefulTraceIsClean()
    {
        var (f, view) = Place(Be, TracingTolerance.NORMAL);
        foreach (var stroke in InkTracer.InkStrokes(TracingFixture.Real(Be)))
            f.Drag([.. stroke.Where((_, i) => i % 4 == 0).Append(stroke[^1]).Select(p => (Vector2)view.transform.TransformPoint(p))], framesPerStep: 2);
        Assert.True(view.IsDone);
        Assert.False(view.Stalled);
        Assert.Equal(0, view.Boost);
    }
}
