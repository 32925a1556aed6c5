/*
 * Plays the join-the-dots letter scene on a headless host and checks its letters, lines, sounds,
 * hints and round changes, along with the collection check behind its pictures. A scene test calls
 * Open, then usually WaitForDrawing, because dots take no touch while they fly in. Draw presses on
 * the armed dot and hands over to Continue, which drags from dot to dot; the two share the finger
 * field, so Continue is valid only while the press from Draw is still down. xUnit builds a new
 * instance for each test case, so host, log and data folder are not carried over.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Recognition;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Recognition;

public sealed class DrawingSceneTests : IDisposable
{
    private readonly OwnedFolder dataDir = new("quillora-drawing-");
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    private RecordingAudioDevice? audio;

    /// <summary>
    /// A deferred query: each read filters the log as it stands at that moment, so an assertion
    /// placed last covers the whole test.
    /// </summary>
    private IEnumerable<string> Errors => log.Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public DrawingSceneTests() => host = dataDir.Owns(new HeadlessHost());

    public void Dispose()
    {
        log.Dispose();
        dataDir.Dispose();
    }

    /// <summary>Opens the scene; with <paramref name="pictures"/> the view plays those instead of the committed collection.</summary>
    private DrawingSceneView Open(string edition, params DrawingScenePicture[] pictures)
    {
        host.Runtime.MakeCurrent();
        audio = new RecordingAudioDevice(host.Runtime.Time);
        host.Runtime.Services.Set<IAudioDevice>(audio);
        Assert.NotNull(GameApp.SetUpEnvironment(host.Runtime, new GameOptions { Edition = edition, DataDir = dataDir.Path }));
        DrawingScene.Register(host.Runtime);
        host.Runtime.Scenes.LoadSceneNow(DrawingScene.Name);
        var view = host.Runtime.Scenes.Active.FindFirst<DrawingSceneView>()!;
        // The collection is swapped after the load and before the first step. That works because
        // the view picks its picture no earlier than that step; a step placed above this line
        // would start a committed picture.
        if (pictures.Length > 0) view.pictureCollection = new DrawingScenePictureCollection { pictures = pictures };
        host.Step();
        return view;
    }

    private DrawingScenePictureView WaitForDrawing(DrawingSceneView view)
    {
        // The property pattern also rejects a null picture, which is what makes the forced
        // non-null return sound. Both halves are awaited because the picture's own switch and the
        // view's state are separate conditions.
        Assert.True(host.StepUntil(() => view.picture is { IsDrawingEnabled: true } && view.state == SceneViewBase.State.PLAYING, 8f));
        return view.picture!;
    }

    /// <summary>A picture whose dots sit on a circle, clockwise on screen from the top.</summary>
    private static DrawingScenePicture Ring(int n, string name = "Ring", params int[] inactive)
    {
        var dots = new DrawingSceneDot[n];
        for (var i = 0; i < n; i++)
        {
            // Dot y grows downwards, so starting at -π/2 puts dot 0 at the top: x = 0.5, y = 0.5 -
            // 0.45 = 0.05. With eight dots, i = 2 gives angle 0 and the point (0.95, 0.5) at the
            // right, hence clockwise. The radius of 0.45 keeps coordinates between 0.05 and 0.95.
            var a = -MathF.PI / 2 + i * MathF.Tau / n;
            dots[i] = new DrawingSceneDot { x = 0.5f + 0.45f * MathF.Cos(a), y = 0.5f + 0.45f * MathF.Sin(a), active = Array.IndexOf(inactive, i) < 0 };
        }
        return new DrawingScenePicture { name = name, picture = "pictures/red-heart.svg", size = 6f, dots = dots };
    }

    /// <summary>The ring from the first dot on, following Next.</summary>
    private static List<DrawingScenePointView> FromStart(DrawingScenePictureView picture)
    {
        // The count guard ends the walk if Next never leads back to the start. A broken ring of N
        // dots then yields N + 1 entries, which fails a comparison with activePoints.Count instead
        // of looping for good.
        var list = new List<DrawingScenePointView>();
        var p = picture.startPoint!;
        do
        {
            list.Add(p);
            p = p.Next!;
        } while (p != picture.startPoint && list.Count <= picture.activePoints.Count);
        return list;
    }

    private static DrawingScenePointView Ready(DrawingScenePictureView picture) => picture.activePoints.Single(p => p.IsReady);

    /// <summary>
    /// World position where Draw or Continue last left the simulated finger. The next leg starts
    /// from here, so moving the host's finger directly leaves this value behind.
    /// </summary>
    private Vector2 finger;

    /// <summary>Presses on the READY dot, then drags on through <paramref name="legs"/> more READY dots, a few frames per leg.</summary>
    private void Draw(DrawingScenePictureView picture, int legs = int.MaxValue, bool lift = true)
    {
        // The press itself joins the first dot, so the dots done afterwards number legs + 1: three
        // legs leave four done. The default leg count runs until the picture stops taking input.
        finger = Ready(picture).transform.position;
        host.PressWorld(finger);
        host.Step(2);
        Continue(picture, legs, lift);
    }

    /// <summary>With the finger down, drags to the next <paramref name="legs"/> READY dots in turn.</summary>
    private void Continue(DrawingScenePictureView picture, int legs, bool lift = true)
    {
        // Three things end the run: the legs are used up, the picture disables drawing on
        // completion, or no dot is armed. That is why callers can pass int.MaxValue.
        for (var leg = 0; leg < legs && picture.IsDrawingEnabled; leg++)
        {
            // Looked up afresh for each leg, since reaching a dot is what arms the next one.
            // FirstOrDefault is used rather than Ready because having none armed is a normal end
            // here.
            var target = picture.activePoints.FirstOrDefault(p => p.IsReady);
            if (target == null) break;
            var from = finger;
            Vector2 to = target.transform.position;
            // Six moves at 1/6, 2/6 and so on up to the full way, a frame apart, so the scene sees
            // a drag and the last move lands on the dot.
            for (var f = 1; f <= 6; f++)
            {
                host.MoveWorld(Vector2.Lerp(from, to, f / 6f));
                host.Step();
            }
            host.Step();
            finger = to;
        }
        if (!lift) return;
        host.LiftWorld(finger);
        host.Step();
    }

    /// <summary>
    /// The highest start allowed is letters - dots - 1. For 26 letters and 25 dots that is 0; for
    /// 26 dots it would be -1, and the expected start is still 0. Both rings therefore have a start
    /// that is known in spite of the random draw.
    /// </summary>
    [Theory]
    [InlineData("farsi", 32)]
    [InlineData("arabic", 28)]
    [InlineData("english", 26)]
    public void TheDotsCarryConsecutiveLettersFromADrawnIndexThatLeavesTheLastLetterToAFullAlphabet(string edition, int letters)
    {
        // One dot fewer than letters: the only start the range allows is the first letter.
        var view = Open(edition, Ring(letters - 1, "Short"), Ring(letters, "Full"));
        var alphabet = Singleton.Of(host.Runtime)!.gameSettings.GetAlphabetLetters();
        Assert.Equal(letters, alphabet.Count);
        for (var k = 0; k < 2; k++)
        {
            var picture = WaitForDrawing(view);
            var ring = FromStart(picture);
            Assert.Equal(picture.activePoints.Count, ring.Count);
            Assert.Equal(0, picture.StartIndex);
            Assert.Equal(alphabet.Take(ring.Count), ring.Select(p => p.letter));
            Assert.All(ring, p => Assert.NotNull(p.letterRenderer!.sprite));
            Assert.True(ring[^1].IsLast);
            Assert.Equal(picture.startPoint!.Prev, ring[^1]);
            Assert.True(picture.Mode is LetterMode.ISOLATED or LetterMode.BEGINNING);
            view.Reset();
            host.Step();
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheCommittedPicturesStartWhereTheRestOfTheirLettersFitAndRunInAlphabetOrder()
    {
        var view = Open("english");
        var alphabet = Singleton.Of(host.Runtime)!.gameSettings.GetAlphabetLetters();
        for (var k = 0; k < view.randomizedPictures.Length; k++)
        {
            var picture = WaitForDrawing(view);
            var n = picture.activePoints.Count;
            // With 26 letters and 10 dots the start may be 0 to 15; from 15 the dots use indexes
            // 15 to 24 and leave 25, the last letter, unused. The range is empty for a picture
            // with as many dots as letters, so such a picture would fail here.
            Assert.InRange(picture.StartIndex, 0, alphabet.Count - n - 1);
            Assert.Equal(alphabet.Skip(picture.StartIndex).Take(n), FromStart(picture).Select(p => p.letter));
            view.Reset();
            host.Step();
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void PicturesComeInTheShuffledOrderFromARandomPlaceAndEachOnceBeforeAnyRepeats()
    {
        var view = Open("farsi");
        var count = view.randomizedPictures.Length;
        // The first index is random, so the expected order is counted from it modulo the length:
        // with five pictures and a start at 3 the order is 3, 4, 0, 1, 2.
        var first = view.pictureIndex;
        var seen = new List<string>();
        for (var k = 0; k < count; k++)
        {
            seen.Add(view.picture!.pictureName);
            Assert.Equal(view.randomizedPictures[(first + k) % count].name, view.picture.pictureName);
            view.Reset();
            host.Step();
        }
        Assert.Equal(count, seen.Distinct().Count());
        Assert.Equal(seen[0], view.picture!.pictureName);
    }

    /// <summary>Everything a picture is made of, object by object: names, places, what is active, and how each part is drawn.</summary>
    private static List<string> Parts(Transform t, string path = "")
    {
        path += "/" + t.gameObject.name;
        // Local values and activeSelf are used because they do not depend on the parent, so two
        // pictures under different holders can be compared. The path begins at the picture itself,
        // so the holder's name stays out of it.
        var parts = new List<string> { $"{path} at {t.localPosition} x{t.localScale} active {t.gameObject.activeSelf}" };
        foreach (var c in t.gameObject.Components)
            parts.Add(path + " " + c switch
            {
                SpriteRenderer r => $"sprite {r.sprite?.Name} {r.color} order {r.sortingOrder} on {r.enabled}",
                LineRenderer l => $"line {l.startColor} {l.width} order {l.sortingOrder} on {l.enabled}",
                _ => c.GetType().Name,
            });
        for (var i = 0; i < t.childCount; i++) parts.AddRange(Parts(t.GetChild(i), path));
        return parts;
    }

    [Fact]
    public void WhileAPictureIsDrawnTheNextIsMadeAheadAndTheRoundChangeMovesInThePictureItWouldHaveMade()
    {
        var view = Open("farsi", Ring(9, "First", 4), Ring(12, "Second", 2, 7));
        WaitForDrawing(view);
        var next = view.randomizedPictures[(view.pictureIndex + 1) % view.randomizedPictures.Length];
        var holder = view.pictureContainer!.Find("Next picture")!;
        // It is made once the worker has drawn its picture, a dot a frame.
        Assert.True(host.Runtime.Background.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.True(host.StepUntil(() => holder.childCount == 1 && holder.GetChild(0).gameObject.GetComponent<DrawingScenePictureView>() != null, 5f));
        var ahead = holder.GetChild(0).gameObject.GetComponent<DrawingScenePictureView>()!;
        Assert.False(ahead.gameObject.activeInHierarchy);
        // The picture a round change would make at once, for the same template and crayon.
        var scratch = new GameObject(host.Runtime, "Scratch");
        scratch.SetActive(false);
        var madeThen = DrawingScenePictureFactory.Create(host.Runtime, next, scratch.transform, view.PicturesPlaced, view.Bounds);
        Assert.Equal(Parts(madeThen.transform), Parts(ahead.transform));
        scratch.Destroy();

        view.Reset();
        // Checked by reference and before a further step: the round change must take over the
        // object made ahead within Reset, not build an equal one.
        Assert.Same(ahead, view.picture);
        Assert.Same(view.pictureContainer, ahead.transform.parent);
        Assert.Equal(next.name, ahead.pictureName);
        var picture = WaitForDrawing(view);
        Assert.Same(ahead, picture);
        Assert.Equal(next.dots.Count(d => d.active), picture.activePoints.Count);
        Assert.All(picture.activePoints, p => Assert.NotNull(p.letterRenderer!.sprite));
        Draw(picture);
        Assert.True(host.StepUntil(() => view.state == SceneViewBase.State.SHOWCASE, 3f));
        Assert.Equal(1, log.Sink.Count("Reveal Image"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void InactiveDotsAreLeftOutOfTheRingAndGetNoLetter()
    {
        var view = Open("english", Ring(8, "Gappy", 2, 5));
        var picture = WaitForDrawing(view);
        // Eight dots less two inactive. The points array keeps all eight, so its indexes still
        // match the ring's, while Next and Prev skip the gaps: 1 leads to 3, and 6 leads back to
        // 4.
        Assert.Equal(6, picture.activePoints.Count);
        Assert.DoesNotContain(picture.points[2], picture.activePoints);
        Assert.DoesNotContain(picture.points[5], picture.activePoints);
        Assert.Same(picture.points[3], picture.points[1].Next);
        Assert.Same(picture.points[4], picture.points[6].Prev);
        Assert.Null(picture.points[2].letterRenderer!.sprite);
        Assert.False(picture.points[5].gameObject.activeSelf);
        Assert.Equal(6, FromStart(picture).Select(p => p.letter).Distinct().Count());
    }

    [Fact]
    public void NothingIsDrawnBeforeEveryDotHasFlownInNorIsThereAnElasticLineBeforeTheFirstDot()
    {
        var view = Open("english", Ring(8));
        var picture = view.picture!;
        Assert.False(picture.IsDrawingEnabled);
        Assert.Contains(picture.activePoints, p => p.isAnimating);
        Assert.True(picture.activePoints.All(p => !p.IsLabelShown));
        // Straight across the dots while they still fly.
        Vector2 a = picture.startPoint!.transform.position, b = picture.startPoint.Next!.transform.position;
        host.DragWorld(a, b, 4);
        Assert.DoesNotContain(picture.activePoints, p => p.IsDone);
        Assert.False(picture.IsElasticShown);
        Assert.False(view.IsIdle);

        WaitForDrawing(view);
        Assert.True(view.IsIdle);
        Assert.True(picture.activePoints.All(p => p.IsLabelShown && !p.isAnimating));
        // No dot has been joined yet, so this count follows dots that have finished flying in, not
        // dots drawn.
        Assert.Equal(picture.activePoints.Count, picture.completedPointCount);
        // A drag that starts away from the first dot pulls no line.
        host.DragWorld(view.Bounds.Center + new Vector2(0.1f, 0.1f), view.Bounds.Center + new Vector2(1f, 0.4f), 4, lift: false);
        // Read with the finger still down. After a lift the line is hidden in any case, and the
        // check would prove nothing.
        Assert.False(picture.IsElasticShown);
        Assert.DoesNotContain(picture.activePoints, p => p.IsDone);
        host.LiftWorld(view.Bounds.Center);
        host.Step();
    }

    [Fact]
    public void TheElasticLineFollowsTheFingerFromTheLastDotReachedAndGoesWithTheLift()
    {
        var view = Open("farsi", Ring(10));
        var picture = WaitForDrawing(view);
        Draw(picture, legs: 3, lift: false);
        var last = picture.lastDonePoint!;
        Assert.Equal(4, picture.activePoints.Count(p => p.IsDone));
        // A local that hides the field of the same name, so the field still holds the last dot's
        // position. The offset takes the finger off the dot so that the two ends of the line
        // differ.
        var finger = (Vector2)last.transform.position + new Vector2(0.3f, -0.7f);
        host.MoveWorld(finger);
        host.Step();
        Assert.True(picture.IsElasticShown);
        Assert.False(view.IsIdle);
        var line = picture.lineRenderer!;
        Assert.Equal(last.transform.position, line.GetPosition(0));
        Assert.True(Vector2.Distance(finger, line.GetPosition(1)) < 0.01f);
        // Labels go as the line passes: the dots behind the last one have lost theirs.
        Assert.All(picture.activePoints.Where(p => p.IsDone && p != last), p => Assert.False(p.IsLabelShown));
        Assert.True(last.IsLabelShown);
        host.LiftWorld(finger);
        host.Step();
        Assert.False(picture.IsElasticShown);
        Assert.True(view.IsIdle);
    }

    [Fact]
    public void TheLastDotReArmsTheFirstAndOnlyReachingItAgainRevealsThePictureWithEachLetterSaidOnce()
    {
        var view = Open("english", Ring(7));
        var picture = WaitForDrawing(view);
        var ring = FromStart(picture);
        // Seven dots: the press and five legs join six, leaving the last one armed. One more leg
        // joins it, and a seventh leg returns to the start, so a closed ring takes as many legs as
        // it has dots.
        Draw(picture, legs: ring.Count - 2, lift: false);
        Assert.All(ring.Take(ring.Count - 1), p => Assert.True(p.IsDone));
        Assert.True(ring[^1].IsReady && ring[^1].IsLast);
        // The last dot arms the first one again; the drawing is not complete yet.
        Continue(picture, 1, lift: false);
        Assert.True(ring[^1].IsDone);
        Assert.True(picture.startPoint!.IsReady);
        // The start's line is the closing one, so it must stay off while the start is merely armed
        // for the second time.
        Assert.False(picture.startPoint.lineRenderer!.enabled);
        Assert.DoesNotContain("Drawing complete", log.Sink.Messages);
        Continue(picture, 1);
        Assert.Equal(1, log.Sink.Count("Drawing complete"));
        Assert.False(picture.IsDrawingEnabled);
        Assert.False(picture.IsElasticShown);
        Assert.All(ring, p => Assert.False(p.IsLabelShown));
        Assert.True(picture.startPoint.lineRenderer!.enabled, "the closing line runs from the first dot back to the last");

        Assert.True(host.StepUntil(() => view.state == SceneViewBase.State.SHOWCASE, 3f));
        Assert.Equal(["Drawing complete", "Reveal Image", "OnPlayDone"], log.Sink.Messages.Where(m => m is "Drawing complete" or "Reveal Image" or "OnPlayDone"));
        Assert.True(picture.pictureRenderer!.enabled);
        Assert.All(picture.activePoints, p => Assert.False(p.gameObject.activeSelf));
        Assert.True(picture.particles!.particleCount > 0);
        Assert.Contains("picture_reveal", audio!.ClipNames);

        host.StepSeconds(ring.Count * 2f);
        var said = audio.On(Singleton.Of(host.Runtime)!.soundManager.SequentialSource.gameObject.name).Select(p => p.Clip).ToList();
        var letters = ring.Select(p => p.letterSound).ToList();
        // Clips other than the ring's letters are dropped, then order and count must match, so a
        // letter repeated or missing fails.
        Assert.Equal(letters, said.Where(letters.Contains));
        Assert.Empty(Errors);
    }

    /// <summary>A dot reached takes the crayon's colour while the dots ahead keep theirs, and the parents' progress counts each dot joined for its letter when the picture is done.</summary>
    [Fact]
    public void EachDotReachedTakesTheCrayonColourAndIsCountedForItsLetter()
    {
        var view = Open("english", Ring(7));
        var picture = WaitForDrawing(view);
        var ring = FromStart(picture);
        var crayon = ring[0].doneColor;
        Assert.All(ring, p => Assert.NotEqual(crayon, p.dotRenderer!.color));
        var first = ring[0].dotRenderer!.color;
        Assert.All(ring.Skip(1), p => Assert.NotEqual(first, p.dotRenderer!.color));

        Draw(picture, legs: 2, lift: false);
        Assert.All(ring.Take(3), p => Assert.Equal(crayon, p.dotRenderer!.color));
        Assert.All(ring.Skip(3), p => Assert.NotEqual(crayon, p.dotRenderer!.color));

        Continue(picture, int.MaxValue);
        Assert.Equal(1, log.Sink.Count("Drawing complete"));
        Assert.All(ring, p => Assert.Equal(crayon, p.dotRenderer!.color));
        Assert.True(host.StepUntil(() => view.state == SceneViewBase.State.SHOWCASE, 3f));
        var record = Singleton.Of(host.Runtime)!.progressRecorder.Record;
        // The letters in this ring run consecutively and do not repeat, so each expected count is
        // 1. The start is reached twice, at the press and on closing, and must still count once.
        Assert.Equal(ring.GroupBy(p => p.letter).ToDictionary(g => g.Key, g => g.Count()), ring.Select(p => p.letter).Distinct().ToDictionary(l => l, l => record.Find(l)!.dots));
    }

    [Fact]
    public void AWrongDotOnlyShakesAndTheRightOneStillStartsTheDrawing()
    {
        var view = Open("arabic", Ring(9));
        var picture = WaitForDrawing(view);
        var wrong = picture.startPoint!.Next!.Next!.Next!;
        host.TapWorld(wrong.transform.position);
        Assert.DoesNotContain(picture.activePoints, p => p.IsDone);
        Assert.True(picture.startPoint.IsReady);
        Assert.Contains("balloon_shake", audio!.ClipNames);
        Assert.NotEqual(Vector2.Zero, wrong.dotRenderer!.transform.localPosition);
        host.Step(60);
        Assert.Equal(Vector2.Zero, wrong.dotRenderer.transform.localPosition);
        Draw(picture, legs: 1);
        Assert.True(picture.startPoint.IsDone);
    }

    [Fact]
    public void TheHintShowsTheNextConnectionFirstFromTheFirstDotThenFromTheLastReached()
    {
        var view = Open("farsi", Ring(8));
        var picture = WaitForDrawing(view);
        var first = picture.startPoint!;
        Assert.Equal([first.transform.position, first.Next!.transform.position], view.GetHelpingHandWaypoints().Select(w => new Vector2(w.X, w.Y)));
        var hand = view.sceneState.helpingHand!;
        Assert.True(host.StepUntil(() => hand.state == SceneHelpingHand.State.TRACING, 8f));
        // By the time the hand is tracing, the waypoint at index 0 is the second dot: the one the
        // hand set out from is no longer at the front of its list.
        Assert.Equal((Vector2)first.Next.transform.position, new Vector2(hand.waypoints[0].X, hand.waypoints[0].Y));

        Draw(picture, legs: 2);
        var last = picture.lastDonePoint!;
        Assert.Same(first.Next.Next, last);
        Assert.Equal([last.transform.position, last.Next!.transform.position], view.GetHelpingHandWaypoints().Select(w => new Vector2(w.X, w.Y)));
    }

    /// <summary>
    /// Arguments are the previous dot, the dot itself, the next dot and the expected direction. For
    /// the corner (-1, 1) the unit vectors to its neighbours are (0, -1) and (1, 0); their sum (1,
    /// -1), turned round and scaled to length one, is (-0.7071, 0.7071). For the notch the sum (0,
    /// 1.4142) keeps its sign, because the path turns the other way there.
    /// </summary>
    [Theory]
    // A straight run: the two directions cancel and the label sits on the dot.
    [InlineData(-1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 3f, 0f, 2f, 0f, 1f, 0f, 0f)]
    // Corners of a square walked clockwise on screen (y up): the label goes out of the corner.
    [InlineData(-1f, -1f, -1f, 1f, 1f, 1f, -0.7071f, 0.7071f)]
    [InlineData(-1f, 1f, 1f, 1f, 1f, -1f, 0.7071f, 0.7071f)]
    [InlineData(1f, -1f, -1f, -1f, -1f, 1f, -0.7071f, -0.7071f)]
    // A notch into the outline (the corner points inwards): the label goes into the notch, outside the shape.
    [InlineData(-1f, 1f, 0f, 0f, 1f, 1f, 0f, 1f)]
    public void TheLabelGoesOutOfTheCornerAndStaysOnTheDotOnAStraightRun(float px, float py, float sx, float sy, float xx, float xy, float nx, float ny)
    {
        var p = new Vector2(px, py);
        var s = new Vector2(sx, sy);
        var x = new Vector2(xx, xy);
        // Wherever the picture stands on screen, the side is the same.
        foreach (var shift in new[] { Vector2.Zero, new Vector2(6f, -3f), new Vector2(-40f, 25f) })
        {
            var n = DrawingScenePointView.LabelDirection(p + shift, s + shift, x + shift);
            Assert.True(Vector2.Distance(new Vector2(nx, ny), n) < 1e-3f, $"shift {shift}: {n}");
        }
    }

    [Fact]
    public void ADotOnAStraightRunKeepsItsLabelOnItself()
    {
        var line = new DrawingScenePicture
        {
            name = "Triangle",
            picture = "pictures/red-heart.svg",
            size = 6f,
            // (0.5, 0.1) lies halfway between its neighbours.
            dots = [new() { x = 0.2f, y = 0.1f }, new() { x = 0.5f, y = 0.1f }, new() { x = 0.8f, y = 0.1f }, new() { x = 0.8f, y = 0.9f }, new() { x = 0.5f, y = 0.9f }, new() { x = 0.2f, y = 0.9f }],
        };
        var view = Open("english", line);
        var picture = WaitForDrawing(view);
        // The label's offset is set on the letter renderer's parent, so that transform is the one
        // to read; zero means the label sits on the dot.
        Assert.Equal(Vector2.Zero, picture.points[1].letterRenderer!.transform.parent!.localPosition);
        // Dot 0 is at (0.2, 0.1) with y counted downwards, while world y goes up, so out of that
        // corner means X below zero and Y above it.
        var corner = picture.points[0].letterRenderer!.transform.parent!.localPosition;
        Assert.True(corner.X < 0f && corner.Y > 0f, "the top-left corner's label sits up and to the left: " + corner);
    }

    [Fact]
    public void AFormOtherThanTheTwoDrawnOnesIsAnErrorAndGivesNoPicture()
    {
        var view = Open("english", Ring(6));
        var picture = WaitForDrawing(view);
        Assert.NotNull(picture.GetLetterImage(Letter.ENG_B, LetterMode.BEGINNING));
        // An unsupported form logs an error and returns null rather than throwing, so a caller has
        // to be ready for a missing image. The same letter with BEGINNING gives one, which shows
        // that the letter is not the cause.
        Assert.Null(picture.GetLetterImage(Letter.ENG_B, LetterMode.MIDDLE));
        Assert.Contains("Unknown mode: MIDDLE", Errors);
    }

    [Fact]
    public void APictureWithoutAScenePicksItsFlyInPointsFromAnEmptyBox()
    {
        var view = Open("english", Ring(6));
        var picture = WaitForDrawing(view);
        Assert.NotEqual(default, picture.Bounds);
        picture.sceneView = null;
        Assert.Equal(default, picture.Bounds);
    }

    [Theory]
    [InlineData(Language.FARSI)]
    [InlineData(Language.ARABIC)]
    [InlineData(Language.ENGLISH)]
    public void EveryCommittedPictureFitsTheAlphabetAndTheDrawingLeadsOnInTheChain(Language language)
    {
        var catalog = TestContent.Load(language);
        var collection = DrawingScenePictureCollection.Load(new ContentResources(TestContent.Root))!;
        Assert.Empty(collection.Check(catalog.GetAlphabetLetters().Count));
        Assert.True(collection.pictures.Length >= 12);
        Assert.All(collection.pictures, p => Assert.True(File.Exists(Path.Combine(TestContent.Root, p.picture)), p.picture));
        Assert.Equal(SceneNames.DrawingScene, catalog.GetNextSceneName(SceneNames.MemoryScene, 0));
        Assert.Contains(catalog.GetNextSceneName(SceneNames.DrawingScene, 0), new[] { SceneNames.SpellingScene, SceneNames.LetterSelectionScene });
        Assert.Equal(SceneNames.DrawingScene, catalog.GetNextSceneName(SceneNames.MainScene, 8));
    }

    [Fact]
    public void TheCollectionCheckNamesPicturesThatCannotBePlayed()
    {
        // Each bad picture breaks one rule: 27 dots for 26 letters; 7 dots less 2 inactive, which
        // leaves 5; and an x of 1.2, beyond 1. One call has to report the three together and leave
        // the 20-dot ring out, so the check may not stop at the first problem.
        var tooMany = Ring(27, "Big");
        var tooFew = Ring(7, "Small", 0, 1);
        var outside = Ring(8, "Outside");
        outside.dots[0].x = 1.2f;
        var problems = new DrawingScenePictureCollection { pictures = [tooMany, tooFew, outside, Ring(20, "Fine")] }.Check(26);
        Assert.Contains(problems, p => p.Contains("(Big)") && p.Contains("26 letters"));
        Assert.Contains(problems, p => p.Contains("(Small)") && p.Contains("5 active dots"));
        Assert.Contains(problems, p => p.Contains("(Outside)") && p.Contains("outside"));
        Assert.DoesNotContain(problems, p => p.Contains("(Fine)"));
    }
}
