/*
 * Checks the tracing view, the helping hand and the finger trail without loading the scene. Each
 * test builds its own fixture, places a small made-up template or a real one on it, and taps or
 * drags over the world positions of the slots. The view accepts touches only after
 * IsTracingEnabled is set, and the tests of the hand add it to the view and then call OnPlayStart
 * to begin its wait. Results are read from point states, hints, the hand's state and the revealed
 * picture.
 */
using System.Numerics;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;
using static Quillora.Games.Tracing.LetterTouchPointView;
using E = Quillora.Games.Tracing.TracingPointType;

namespace Quillora.Tests.Games.Tracing;

public class LetterTracingViewTests
{
    /// <summary>
    /// An EDGE point opens a stroke and the INTERNAL points after it belong to it. Slots 0 to 2
    /// form a level first stroke at height 0.5 and slots 3 and 4 an upright second one at 0.7
    /// across; several tests rely on this shape.
    /// </summary>
    private static TracingTemplate TwoStrokes(TracingType type = TracingType.GRADIENT) => TracingFixture.Template(type,
        ("0", E.EDGE, 0.2f, 0.5f), ("1", E.INTERNAL, 0.35f, 0.5f), ("2", E.INTERNAL, 0.5f, 0.5f),
        ("3", E.EDGE, 0.7f, 0.3f), ("4", E.INTERNAL, 0.7f, 0.6f));

    /// <summary>
    /// The points are listed as 5, 0, -3, 2 on purpose: the chain must follow the slot numbers,
    /// giving 0, 2, 5, bridge the gaps and leave out -3.
    /// </summary>
    [Fact]
    public void SlotsZeroTwoAndFiveChainInOrderSkippingMissingAndInactiveSlots()
    {
        var f = new TracingFixture();
        var t = TracingFixture.Template(TracingType.GRADIENT,
            ("5", E.INTERNAL, 0.7f, 0.5f), ("0", E.EDGE, 0.2f, 0.5f), ("-3", E.INTERNAL, 0.9f, 0.9f), ("2", E.INTERNAL, 0.4f, 0.5f));
        var view = f.Place(t);
        var (p0, p2, p5) = (TracingFixture.Slot(view, 0), TracingFixture.Slot(view, 2), TracingFixture.Slot(view, 5));
        // Each tuple reads previous, next and stroke start. The edge point counts as its own
        // stroke start, so all three points of this chain refer to slot 0.
        Assert.Equal((null, p2, p0), (p0.prev, p0.next, p0.prevEdge));
        Assert.Equal((p0, p5, p0), (p2.prev, p2.next, p2.prevEdge));
        Assert.Equal((p2, null, p0), (p5.prev, p5.next, p5.prevEdge));
        Assert.Equal((Status.READY, Status.PENDING, Status.PENDING), (p0.State, p2.State, p5.State));
        Assert.Same(p0, view.CurrentPoint);

        view.IsTracingEnabled = true;
        // Touching a point ahead of the armed one does nothing: its touch area is off.
        f.Tap(p5);
        Assert.Equal((Status.READY, Status.PENDING), (p0.State, p5.State));
        // The same finger path succeeds here because it passes the points in order, each completed
        // point arming the one after it.
        f.Drag([p0.transform.position, p2.transform.position, p5.transform.position]);
        Assert.Equal((Status.DONE, Status.DONE, Status.DONE), (p0.State, p2.State, p5.State));
        Assert.True(view.IsDone);
        Assert.Null(view.CurrentPoint);
    }

    /// <summary>
    /// An empty letter has no current point, yet it isn't done: a null CurrentPoint alone doesn't
    /// mean success, and callers have to ask IsDone.
    /// </summary>
    [Fact]
    public void ATemplateWithNoPointLogsNoHeadAndNeverCompletes()
    {
        using var log = new LogCapture();
        var f = new TracingFixture();
        var view = f.Place(TracingFixture.Template(TracingType.GRADIENT));
        view.IsTracingEnabled = true;
        f.Drag([new Vector2(-3, 0), new Vector2(3, 0)]);
        f.Host.Step(30);
        // After 30 frames the message still stands once, so it isn't repeated on each frame.
        Assert.Equal(1, log.Sink.Count("Unable to find head of chain"));
        Assert.Null(view.CurrentPoint);
        Assert.False(view.IsDone);
        Assert.Empty(view.GetCurrentSegment());
    }

    /// <summary>
    /// The same tap is made twice, before and after enabling, so the flag is the sole difference
    /// between the two outcomes.
    /// </summary>
    [Fact]
    public void WithTracingDisabledTheFingerChangesNothingAndLogsNothing()
    {
        using var log = new LogCapture();
        var f = new TracingFixture();
        var view = f.Place(TwoStrokes());
        var p0 = TracingFixture.Slot(view, 0);
        f.Tap(p0);
        Assert.Equal(Status.READY, p0.State);
        Assert.Empty(log.Sink.Lines);
        view.IsTracingEnabled = true;
        f.Tap(p0);
        Assert.Equal(Status.DONE, p0.State);
        // The point is DONE by now, but the line names the state it was in when touched.
        Assert.Equal(["Touch point LetterTest/0: READY"], log.Sink.Messages);
    }

    [Fact]
    public void HintsLightTheArmedStrokeAndGoOutPointByPoint()
    {
        var f = new TracingFixture();
        var view = f.Place(TwoStrokes());
        view.IsTracingEnabled = true;
        var p = Enumerable.Range(0, 5).Select(i => TracingFixture.Slot(view, i)).ToArray();
        // Reads the flags anew at each call, so the comparisons below see the hints as they stand
        // at that moment.
        bool[] Hints() => p.Select(x => x.IsHintShown).ToArray();
        Assert.Equal([true, true, true, false, false], Hints());
        f.Drag([p[0].transform.position, p[1].transform.position], lift: true);
        // The stroke is under way: the traced points go dark, the rest of the stroke stays lit.
        Assert.Equal([false, false, true, false, false], Hints());
        f.Tap(p[2]);
        // Finishing slot 2 ends the first stroke, so the light passes to the whole of the second,
        // slots 3 and 4.
        Assert.Equal([false, false, false, true, true], Hints());
        view.Reset();
        // Reset puts the hints out at once, and the first stroke lights up again with the next
        // frame. Code that reads them right after a reset sees them dark.
        Assert.Equal([false, false, false, false, false], Hints());
        f.Host.Step();
        Assert.Equal([true, true, true, false, false], Hints());
        Assert.All(p.Skip(1), x => Assert.Equal(Status.PENDING, x.State));
        Assert.Same(p[0], view.CurrentPoint);
    }

    /// <summary>
    /// The segment starts at the armed point and not at the stroke's beginning: three positions at
    /// first, two after slot 0 is done, then the two of the next stroke.
    /// </summary>
    [Fact]
    public void TheCurrentSegmentRunsFromAMidStrokePointToTheEndOfItsStrokeOnly()
    {
        var f = new TracingFixture();
        var view = f.Place(TwoStrokes());
        view.IsTracingEnabled = true;
        var p = Enumerable.Range(0, 5).Select(i => TracingFixture.Slot(view, i)).ToArray();
        Assert.Equal([p[0].transform.position, p[1].transform.position, p[2].transform.position], view.GetCurrentSegment());
        f.Tap(p[0]);
        Assert.Same(p[1], view.CurrentPoint);
        Assert.Equal([p[1].transform.position, p[2].transform.position], view.GetCurrentSegment());
        f.Drag([p[1].transform.position, p[2].transform.position]);
        Assert.Equal([p[3].transform.position, p[4].transform.position], view.GetCurrentSegment());
    }

    /// <summary>
    /// Walks the hand through a full cycle with known times. With a wait of 1 second it is still
    /// waiting at 0.9 and scrolling at 1.1; a one-point stroke offers nothing to slide along, so it
    /// taps in place.
    /// </summary>
    [Fact]
    public void OnePointStrokeHandSlidesInTapsThroughItsFramesHidesAndStartsOver()
    {
        var f = new TracingFixture();
        var view = f.Place(TracingFixture.Template(TracingType.GRADIENT, ("0", E.EDGE, 0.5f, 0.5f)));
        var hand = f.AddHand(view, waiting: 1f, scrolling: 0.5f, doneWaiting: 0.6f);
        var target = TracingFixture.Slot(view, 0).transform.position;
        view.IsTracingEnabled = true;
        view.OnPlayStart();
        Assert.Equal(HelpingHand.State.WAITING, hand.state);
        f.Host.StepSeconds(0.9f);
        Assert.Equal((HelpingHand.State.WAITING, false), (hand.state, hand.renderer!.enabled));
        f.Host.StepSeconds(0.2f);
        Assert.Equal(HelpingHand.State.SCROLLING, hand.state);
        // The renderer is switched on in the frame after the state changes.
        f.Host.Step();
        Assert.True(hand.renderer.enabled);
        var far = Vector2.Distance(hand.transform.position, target);
        var faint = hand.renderer.color.A;
        // Half of the 0.5 second glide, so the hand is on its way: nearer and less transparent
        // than at the first look.
        f.Host.StepSeconds(0.25f);
        Assert.True(Vector2.Distance(hand.transform.position, target) < far, "the hand glides towards the point");
        Assert.True(hand.renderer.color.A > faint, "and fades in");
        Assert.True(f.Host.StepUntil(() => hand.state == HelpingHand.State.DONE_WAITING, 0.5f));
        Assert.Equal(target, hand.transform.position);
        var frames = new List<string>();
        while (hand.state == HelpingHand.State.DONE_WAITING)
        {
            f.Host.Step();
            // Adds a name only when it differs from the last one, which reduces many frames to the
            // sequence of pictures. The frame that ends the state is counted too, as the sprite is
            // read after the step.
            if (frames.Count == 0 || frames[^1] != hand.renderer.sprite!.Name) frames.Add(hand.renderer.sprite!.Name);
        }
        Assert.Equal(["hand-rest", "hand-press", "hand-release", "hand-rest"], frames);
        Assert.Equal(HelpingHand.State.WAITING, hand.state);
        f.Host.Step();
        Assert.False(hand.renderer.enabled);
        Assert.True(f.Host.StepUntil(() => hand.state == HelpingHand.State.SCROLLING, 1.1f), "and starts over");
    }

    /// <summary>
    /// Interrupts the demonstration by completing a point while the hand is tracing; the hand must
    /// be gone as soon as the tap is over.
    /// </summary>
    [Fact]
    public void CompletingAPointHidesTheHandAtOnceAndRestartsTheWait()
    {
        var f = new TracingFixture();
        var view = f.Place(TwoStrokes());
        var hand = f.AddHand(view, waiting: 0.5f, scrolling: 0.3f);
        view.IsTracingEnabled = true;
        view.OnPlayStart();
        Assert.True(f.Host.StepUntil(() => hand.state == HelpingHand.State.TRACING, 2f));
        Assert.True(hand.renderer!.enabled);
        f.Tap(TracingFixture.Slot(view, 0));
        Assert.Equal(HelpingHand.State.WAITING, hand.state);
        Assert.False(hand.renderer.enabled);
        // The timer counts down from the 0.5 second wait. A value of at least 0.3 shows that it
        // was started afresh, with room for the frames the tap used up.
        Assert.InRange(hand.ActionTimer, 0.3f, 0.5f);
    }

    [Fact]
    public void TheHandSlidesAlongTheRestOfTheStrokeAndHidesAtItsEnd()
    {
        var f = new TracingFixture();
        var view = f.Place(TwoStrokes());
        var hand = f.AddHand(view, waiting: 0.2f, scrolling: 0.2f);
        view.IsTracingEnabled = true;
        view.OnPlayStart();
        var seen = new List<Vector2>();
        // Collects positions while the hand traces and stops when it goes back to waiting. The
        // hand also starts out waiting, so without the count check the loop would end at once with
        // nothing seen.
        Assert.True(f.Host.StepUntil(() =>
        {
            if (hand.state == HelpingHand.State.TRACING) seen.Add(hand.transform.position);
            return seen.Count > 0 && hand.state == HelpingHand.State.WAITING;
        }, 5f));
        var end = TracingFixture.Slot(view, 2).transform.position;
        Assert.Equal(end, seen[^1]);
        // The first stroke is level, so the hand keeps to its line.
        Assert.All(seen, s => Assert.InRange(s.Y, end.Y - 0.01f, end.Y + 0.01f));
    }

    [Fact]
    public void AfterTheLastPointTheLetterIsDoneTheHandStaysOffAndTheRevealShowsTheLastLevel()
    {
        var f = new TracingFixture();
        var view = f.Place(TwoStrokes());
        // Set before the tracing starts, since the view reports progress through this material's
        // threshold.
        view.tracedImageRenderer!.material = new Material("reveal", MaterialShader.ThresholdReveal);
        var hand = f.AddHand(view, waiting: 0.2f);
        view.IsTracingEnabled = true;
        view.OnPlayStart();
        var p = Enumerable.Range(0, 5).Select(i => TracingFixture.Slot(view, i).transform.position).ToArray();
        f.Drag([p[0], p[1], p[2]]);
        f.Drag([p[3], p[4]]);
        f.Host.Step(30);
        Assert.True(view.IsDone);
        Assert.Equal(HelpingHand.State.DISABLED, hand.state);
        // With all five points done the threshold has reached 1, the top level, which uncovers the
        // whole letter.
        Assert.Equal(1f, view.tracedImageRenderer.material!.GetFloat(Material.ThresholdProperty));
    }

    /// <summary>
    /// A texture letter swaps whole pictures instead of moving a threshold: nothing is shown before
    /// the first point, then the picture of the last point completed. The texture is assigned
    /// before Place, because the slots are built from the template there.
    /// </summary>
    [Fact]
    public void TextureLettersShowTheLastCompletedPointsPicture()
    {
        var f = new TracingFixture();
        var t = TwoStrokes(TracingType.TEXTURE);
        t.points[1].texture = "glyph:\u067E";
        var view = f.Place(t);
        view.IsTracingEnabled = true;
        Assert.Null(view.tracedImageRenderer!.sprite);
        f.Drag([TracingFixture.Slot(view, 0).transform.position, TracingFixture.Slot(view, 1).transform.position]);
        Assert.Same(TracingFixture.Slot(view, 1).texture, view.tracedImageRenderer.sprite);
        Assert.Contains("\u067E", view.tracedImageRenderer.sprite!.Name);
    }

    /// <summary>
    /// Real templates of very different proportions go through the same fitting, once measured by
    /// the bounds of the ink and once point by point against the picture's pixels.
    /// </summary>
    [Theory]
    [InlineData("Letters/FARSI/Isolated/LetterBeIsolated")]
    [InlineData("Letters/FARSI/Isolated/LetterAlefIsolated")]
    [InlineData("Letters/FARSI/Isolated/LetterGafIsolated")]
    [InlineData("Letters/FARSI/Beginning/LetterGafBeginning")]
    [InlineData("Letters/ENGLISH/Isolated/LetterAIsolated")]
    public void ShortAndTallLettersAreDrawnBigAndCentredWithTheirPointsOnTheInk(string path)
    {
        var f = new TracingFixture();
        var t = TracingFixture.Real(path);
        var view = f.Place(t, path[(path.LastIndexOf('/') + 1)..]);
        var ink = LetterPictures.MeasureTracing(t.box, t.PictureText, TracingLetterFactory.BoxPx)!.Ink;
        Vector2 World(float px, float py) =>
            view.transform.TransformPoint(TracingLetterFactory.LocalPosition(LetterBox.FromPixels(new Vector2(px, py), TracingLetterFactory.BoxPx), TracingLetterFactory.BoxPx));
        var (low, high) = (World(ink.Left, ink.Bottom), World(ink.Right, ink.Top));
        // Converts world units to pixels at 100 per unit, so that it can be compared with the fit
        // limits: ink 5 units wide counts as 500.
        var size = (high - low) * 100f;

        Assert.InRange(Vector2.Distance((low + high) / 2f, f.Container.transform.position), 0f, 0.01f);
        Assert.True(size.X <= TracingLetterFactory.FitWidthPx + 1f && size.Y <= TracingLetterFactory.FitHeightPx + 1f, $"ink {size} overflows");
        // A short letter is blown up until one side meets the region (or the zoom limit); none stays half-size.
        var fills = MathF.Max(size.X / TracingLetterFactory.FitWidthPx, size.Y / TracingLetterFactory.FitHeightPx);
        Assert.True(fills > 0.99f || view.transform.localScale.X >= TracingLetterFactory.MaxZoom - 1e-3f, $"ink {size} is small");
        // The points move with the picture: every one still lies on inked pixels of the picture.
        var picture = LetterPictures.GetTracing(t.box, t.PictureText, TracingLetterFactory.BoxPx);
        var crop = LetterPictures.TracingCrop(t.box, t.PictureText, TracingLetterFactory.BoxPx);
        Assert.All(t.Chain(), p =>
        {
            var slot = TracingFixture.Slot(view, p.SlotNumber).transform.position;
            // Goes back from world space to the template's box: local space has its origin in the
            // box's centre, so after the division by the box's size 0.5 is added, and a point in
            // the centre gives (0.5, 0.5).
            var local = view.transform.InverseTransformPoint(slot) / TracingLetterFactory.BoxWorld(TracingLetterFactory.BoxPx) + new Vector2(0.5f);
            var px = LetterBox.ToPixels(local, TracingLetterFactory.BoxPx);
            // The texture holds just the cropped part of the box, so the crop's corner is
            // subtracted before the row and column become an index. The top byte of the pixel is
            // its alpha, and above zero means ink.
            Assert.True(picture.Texture.Pixels[((int)px.Y - crop.Y) * picture.Texture.Width + (int)px.X - crop.X] >> 24 > 0, $"slot {p.slot} off the ink");
        });
    }

    /// <summary>
    /// Traces the body alone first and looks at the composed pixels, which catches a reveal that
    /// uncovers the dot too early even when the point states are right.
    /// </summary>
    [Fact]
    public void DraggingAlongARealTemplateStrokeByStrokeRevealsTracedInkAndNotTheRest()
    {
        var f = new TracingFixture();
        var t = TracingFixture.Real("Letters/FARSI/Isolated/LetterBeIsolated");
        var view = f.Place(t, "LetterBeIsolated");
        var traced = view.tracedImageRenderer!;
        traced.material = TracingArt.RevealMaterials()[0];
        view.IsTracingEnabled = true;
        var strokes = t.Strokes();
        Assert.True(strokes.Count >= 2, "be has its body and its dot");
        var local = (TracingPoint p) => view.transform.TransformPoint(TracingLetterFactory.LocalPosition(p.Position, TracingLetterFactory.BoxPx));

        f.Drag([.. strokes[0].Select(local)]);
        Assert.False(view.IsDone);
        var composed = new SpriteComposer().Compose(traced.sprite!, traced.material!);
        // The reveal holds only the letter's part of the box, its pivot on the box's centre.
        var s0 = traced.sprite!;
        // The pivot is a fraction counted from the bottom, while pixel rows count from the top,
        // hence the flip of the height.
        var origin = new Vector2(s0.Pivot.X * s0.Region.Width, (1f - s0.Pivot.Y) * s0.Region.Height);
        // The pivot lies on the box's centre, so this is where the sprite's upper left corner
        // falls in the box. In a box of 1000 pixels, a region 300 wide with its pivot in the
        // middle starts at column 500 - 150 = 350.
        var corner = new Vector2(TracingLetterFactory.BoxPx / 2f) - new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        float Alpha(TracingPoint p)
        {
            var px = LetterBox.ToPixels(p.Position, TracingLetterFactory.BoxPx) - corner;
            return composed.GetPixel((int)px.X, (int)px.Y).A;
        }
        Assert.All(strokes[0], p => Assert.Equal(1f, Alpha(p)));
        Assert.All(strokes[1], p => Assert.Equal(0f, Alpha(p)));

        foreach (var s in strokes.Skip(1)) f.Drag([.. s.Select(local)]);
        Assert.True(view.IsDone);
        // The earlier image is a snapshot from before the last strokes. Alpha reads the variable
        // itself, so assigning a new image here is enough for it to see the new pixels.
        composed = new SpriteComposer().Compose(traced.sprite!, traced.material!);
        Assert.All(strokes.SelectMany(s => s), p => Assert.Equal(1f, Alpha(p)));
    }

    /// <summary>
    /// The finger is held at the end of the drag so that the trail can be checked in mid-touch;
    /// after the lift, one frame must stop it and five more must not start it again.
    /// </summary>
    [Fact]
    public void TheTrailFollowsTheHeldFingerAndStopsOnceWhenItLifts()
    {
        var f = new TracingFixture();
        var go = new GameObject(f.Runtime, "Trail");
        var ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        go.AddComponent<TouchParticles>().particleSystem = ps;
        f.Host.Step();
        Assert.False(ps.isPlaying);
        f.Drag([new Vector2(-2, 1), new Vector2(1, -1)], lift: false);
        Assert.True(ps.isPlaying);
        Assert.Equal(new Vector2(1, -1), go.transform.position, new Vector2Comparer());
        f.Host.LiftWorld(new Vector2(1, -1));
        f.Host.Step();
        Assert.False(ps.isPlaying);
        f.Host.Step(5);
        Assert.False(ps.isPlaying);
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        /// <summary>
        /// Treats positions less than a thousandth of a unit apart as equal, since the converted
        /// pointer position may carry rounding errors.
        /// </summary>
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors that count as equal must share a hash, and nearly equal values would hash
        /// differently, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
