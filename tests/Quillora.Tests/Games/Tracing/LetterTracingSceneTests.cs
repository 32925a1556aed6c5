/*
 * Drives the letter tracing scene on a headless host, with a finger that presses, moves and lifts,
 * and checks what a child would see and hear. Each test first calls Open, which sets up the
 * environment, the letter and a recording audio device, and returns once the scene waits to be
 * traced. TraceLetter then draws the letter stroke by stroke and Press taps a celebration button,
 * while the host steps frames in between. Results are read from the scene view, the captured log
 * and the clips the audio device recorded. The host, the log and the data folder are shared by the
 * helpers of one test, and Dispose cleans up after it.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Scenes;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Tracing;

/// <summary>
/// xUnit makes a new instance for each test case, so every theory row starts with its own data
/// folder, log and host.
/// </summary>
public sealed class LetterTracingSceneTests : IDisposable
{
    private readonly OwnedFolder dataDir = new("quillora-tracing-");
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// Null until Open has run. Each Open puts in a new device, so the recorded clips start from
    /// nothing there.
    /// </summary>
    private RecordingAudioDevice? audio;

    /// <summary>
    /// The host is handed to dataDir through Owns, which is why Dispose has no line for the host
    /// itself.
    /// </summary>
    public LetterTracingSceneTests() => host = dataDir.Owns(new HeadlessHost());

    public void Dispose()
    {
        log.Dispose();
        dataDir.Dispose();
        // This thread's runtime may point at a content folder just deleted: leave a fresh one for the next test.
        new Runtime().MakeCurrent();
    }

    /// <summary>
    /// Loads the scene for an edition and returns its view once tracing can start. A null letter
    /// leaves the stored choice alone, which is how a first visit is played; the mode is written in
    /// any case. The options callback gets the finished default options and returns a changed copy,
    /// so a test names only what differs.
    /// </summary>
    private LetterTracingSceneView Open(string edition, Letter? letter = null, LetterMode mode = LetterMode.ISOLATED, Func<GameOptions, GameOptions>? options = null)
    {
        host.Runtime.MakeCurrent();
        audio = new RecordingAudioDevice(host.Runtime.Time);
        // The recording device is registered before the environment and the scene exist, so that
        // it can hear the scene from its first clip.
        host.Runtime.Services.Set<IAudioDevice>(audio);
        var o = new GameOptions { Edition = edition, DataDir = dataDir.Path };
        Assert.NotNull(GameApp.SetUpEnvironment(host.Runtime, options?.Invoke(o) ?? o));
        // Both preferences are written before the scene is loaded, because the scene picks its
        // template from them as it starts. They cannot be written earlier either: Catalog is
        // reached through the environment set up just above.
        if (letter != null) Catalog.SetCurrentLetterPref(letter.Value);
        Catalog.SetCurrentLetterModePref(mode);
        LetterTracingScene.Register(host.Runtime);
        host.Runtime.Scenes.LoadSceneNow(LetterTracingScene.Name);
        var view = host.Runtime.Scenes.Active.FindFirst<LetterTracingSceneView>()!;
        // Loading alone is not enough. A finger put down before the TRACING state would test the
        // scene's opening and not the letter.
        Assert.True(host.StepUntil(() => view.state == LetterTracingSceneView.State.TRACING, 3f));
        return view;
    }

    /// <summary>
    /// Looked up through the environment on each use, so it works only after Open.
    /// </summary>
    private GameSettings Catalog => AppEnvironment.Of(host.Runtime)!.Catalog;

    /// <summary>
    /// Traces every stroke of the current letter through the pointer, a few frames between points, the finger
    /// <paramref name="offset"/> world units away from the points' centres; stops when a stroke brings no progress.
    /// </summary>
    private void TraceLetter(LetterTracingSceneView scene, Vector2 offset = default)
    {
        var stroke = new List<Vector2>();
        // Ends when no point is left to trace. The count of 40 strokes only keeps a faulty letter
        // from looping for ever.
        for (var guard = 0; guard < 40 && scene.tracingView!.CurrentPoint != null; guard++)
        {
            // Kept to compare with the point that is current after the lift.
            var before = scene.tracingView.CurrentPoint;
            scene.tracingView.GetCurrentSegment(stroke);
            host.PressWorld(stroke[0] + offset);
            host.Step(2);
            // Each section between two points takes five frames, at 0.2, 0.4, 0.6, 0.8 and 1 of
            // the way, so the finger moves at a tracing pace and ends right on the point. The
            // offset is added after the interpolation, which shifts the whole path sideways
            // without bending it. A stroke of one point, such as a dot, skips this loop and
            // becomes a plain tap.
            for (var i = 1; i < stroke.Count; i++)
                for (var f = 1; f <= 5; f++)
                {
                    host.MoveWorld(Vector2.Lerp(stroke[i - 1], stroke[i], f / 5f) + offset);
                    host.Step();
                }
            host.Step(2);
            host.LiftWorld(stroke[^1] + offset);
            host.Step(3);
            // The same point is still waiting, so another try would go the same way. Tests that
            // trace beside the letter rely on this to stop after one stroke.
            if (scene.tracingView.CurrentPoint == before) break;
        }
    }

    /// <summary>
    /// Waits for the button through the test bed before tapping, then taps the centre of its
    /// rectangle. That centre is local to the button, so it goes through TransformPoint to become a
    /// canvas position. What the button changes at once can be checked right after this returns; a
    /// newly set up letter has to be waited for.
    /// </summary>
    private void Press(Button? button)
    {
        Quillora.Tests.Scenes.SceneTestBed.AwaitButton(host, button!);
        var rt = (RectTransform)button!.transform;
        host.TapCanvas(rt.TransformPoint(rt.rect.Center));
    }

    /// <summary>
    /// Searched for in the active scene on each use, so no test holds on to a screen from an
    /// earlier scene.
    /// </summary>
    private CelebrationScreen Celebration => host.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()!;

    [Fact]
    public void TracingARealLetterThroughThePointerReportsItOnceAndNextMovesOnWithTheSameFill()
    {
        var scene = Open("farsi", Letter.BE);
        // Remembered before tracing, because the point of the later checks is that the showcase
        // and the next letter keep this same index.
        var fill = scene.MaterialIndex;
        Assert.Contains("Tracing template: Letters/FARSI/Isolated/LetterBeIsolated", log.Sink.Messages);
        Assert.Contains("Letter tracing type: GRADIENT", log.Sink.Messages);
        Assert.Same(scene.backgroundMaterialsGradient[fill].mainTexture, scene.tracingView!.tracedImageRenderer!.material!.mainTexture);
        TraceLetter(scene);
        host.Step(10);
        Assert.Equal(LetterTracingSceneView.State.SHOWCASE, scene.state);
        // Read together with the next check: a second report would either raise this count or be
        // logged as ignored, and neither may happen.
        Assert.Equal(1, log.Sink.Count("OnPlayDone"));
        Assert.DoesNotContain(log.Sink.Messages, m => m.StartsWith("Ignoring OnPlayDone", StringComparison.Ordinal));
        // Once traced, the base image wears the plain material with the same index as the gradient
        // used during tracing.
        Assert.Same(scene.backgroundMaterials[fill], scene.tracingView!.baseImageRenderer!.sharedMaterial);
        Assert.True(Celebration.IsShown);

        Press(Celebration.nextButton);
        Assert.Equal(Letter.PE, Catalog.GetCurrentLetterPref());
        Assert.True(host.StepUntil(() => scene.state == LetterTracingSceneView.State.TRACING, 5f));
        Assert.Contains("Tracing template: Letters/FARSI/Isolated/LetterPeIsolated", log.Sink.Messages);
        Assert.Equal(fill, scene.MaterialIndex);
        Assert.Same(scene.backgroundMaterialsGradient[fill].mainTexture, scene.tracingView!.tracedImageRenderer!.material!.mainTexture);
        Assert.Equal(LetterMode.ISOLATED, Catalog.GetCurrentLetterModePref());
    }

    [Fact]
    public void TheRunsToleranceAndHandApplyAndGrownCirclesLastUntilALetterIsTracedWithoutAStall()
    {
        // The tolerance is given as text, the way an option arrives, and must reach the view as
        // the STRICT value.
        var scene = Open("farsi", Letter.ALEF, options: o => o with { TracingTolerance = "strict", LeftHanded = true });
        var view = scene.tracingView!;
        Assert.Equal(TracingTolerance.STRICT, view.Tolerance);
        Assert.Contains("Tracing tolerance: STRICT", log.Sink.Messages);
        // A left hand comes in from the left of the point, its picture mirrored about the fingertip.
        var hand = scene.helpingHand!;
        Assert.True(host.StepUntil(() => hand.state == HelpingHand.State.SCROLLING, 8f));
        host.Step(2);
        // Taken once the hand is gliding, with the first point still waiting. The two misses below
        // are measured from it, 4 world units to the right.
        var target = (Vector2)view.CurrentPoint!.transform.position;
        Assert.True(hand.transform.position.X < target.X, "the left hand glides in from the left");
        Assert.True(hand.renderer!.flipX);

        // The demonstration waited for and two touches beside the letter: stalls on the first point, the circles grow.
        host.TapWorld(target + new Vector2(4f, 0f));
        host.TapWorld(target + new Vector2(4f, 0f));
        // The growth must be there before the letter is traced, since the check after the next
        // button looks for this same 1 on another view.
        Assert.Equal(1, view.Boost);
        TraceLetter(scene);
        host.Step(10);
        Press(Celebration.nextButton);
        Assert.True(host.StepUntil(() => scene.state == LetterTracingSceneView.State.TRACING, 5f));
        // A different view object shows that the scene carried the growth over; on the same object
        // the equal values would prove nothing.
        Assert.NotSame(view, scene.tracingView);
        Assert.Equal((TracingTolerance.STRICT, 1), (scene.tracingView!.Tolerance, scene.tracingView.Boost));

        // This letter goes without a stall: the one after starts back at the parents' step.
        TraceLetter(scene);
        host.Step(10);
        // Has to be read before the button is pressed, because tracingView then becomes the next
        // letter's view.
        Assert.False(scene.tracingView.Stalled);
        Press(Celebration.nextButton);
        Assert.True(host.StepUntil(() => scene.state == LetterTracingSceneView.State.TRACING, 5f));
        // The growth drops from 1 straight to 0 after a single letter without a stall.
        Assert.Equal(0, scene.tracingView!.Boost);
    }

    [Fact]
    public void RetrySetsTheSameLetterUpAgainFromItsFirstPoint()
    {
        var scene = Open("english", Letter.ENG_C);
        TraceLetter(scene);
        host.Step(10);
        // Held here because the scene replaces tracingView on retry, and the old object is still
        // needed to see that it was destroyed.
        var first = scene.tracingView!;
        Press(Celebration.retryButton);
        Assert.True(host.StepUntil(() => scene.state == LetterTracingSceneView.State.TRACING, 5f));
        Assert.Equal(Letter.ENG_C, Catalog.GetCurrentLetterPref());
        Assert.NotSame(first, scene.tracingView);
        Assert.True(first.gameObject.IsDestroyed);
        Assert.False(scene.tracingView!.IsDone);
        Assert.True(scene.tracingView.CurrentPoint!.IsStartPoint);
        Assert.True(scene.tracingView.IsTracingEnabled);
    }

    /// <summary>
    /// Each row holds the last letter and what follows it, then the first letter and what comes
    /// before it. In Farsi, next from YE gives ALEF, and previous from ALEF gives YE.
    /// </summary>
    [Theory]
    [InlineData("farsi", Letter.YE, Letter.ALEF, Letter.ALEF, Letter.YE)]
    [InlineData("english", Letter.ENG_Z, Letter.ENG_A, Letter.ENG_A, Letter.ENG_Z)]
    public void NextAndPreviousWrapAroundTheAlphabet(string edition, Letter last, Letter afterLast, Letter first, Letter beforeFirst)
    {
        // Opened only for its catalog. The two moves are static and change the stored letter, so
        // no tracing or button is needed.
        Open(edition);
        Catalog.SetCurrentLetterPref(last);
        LetterTracingSceneView.MoveToNextLetter(Catalog);
        Assert.Equal(afterLast, Catalog.GetCurrentLetterPref());
        // The last two messages must be exactly these, in this order. Going back logs the letter
        // being left as finished too, as the second check shows.
        Assert.Equal(["Finished letter: " + last, "Next letter is : " + afterLast], log.Sink.Messages.TakeLast(2));
        Catalog.SetCurrentLetterPref(first);
        LetterTracingSceneView.MoveToPreviousLetter(Catalog);
        Assert.Equal(beforeFirst, Catalog.GetCurrentLetterPref());
        Assert.Equal(["Finished letter: " + first, "Previous letter is : " + beforeFirst], log.Sink.Messages.TakeLast(2));
    }

    [Fact]
    public void ALetterWhoseFormsLookAlikeLoadsItsIsolatedTemplateInTheBeginningForm()
    {
        Open("farsi", Letter.BE);
        var catalog = Catalog;
        // The test stands on this flag in the letter data. Without it, the isolated template in
        // the beginning form would be no fallback at all.
        Assert.True(catalog.GetSetting(Letter.ALEF).equalIsolatedAndBeginning);
        Catalog.SetCurrentLetterPref(Letter.ALEF);
        Catalog.SetCurrentLetterModePref(LetterMode.BEGINNING);
        var holder = new GameObject(host.Runtime, "Holder");
        // Called directly under a holder of its own, so the letter it returns is separate from the
        // one the scene set up when it opened.
        var view = LetterTracingSceneView.CreateTracingLetter(catalog, holder.transform)!;
        Assert.Equal("LetterAlefIsolated", view.gameObject.name);
        // The logged mode stays BEGINNING although the path is the isolated one: only the template
        // is swapped, and the stored form is left as chosen.
        Assert.Equal(["Tracing letter: ALEF", "Tracing mode: BEGINNING", "Tracing template: Letters/FARSI/Isolated/LetterAlefIsolated"], log.Sink.Messages.TakeLast(3));
    }

    [Fact]
    public void WithNoTemplateAnywhereBothPathsAreLoggedAndTheNextButtonStillComes()
    {
        // The first letter is traced with the full content, since the celebration and its next
        // button are needed before the content can be taken away.
        var scene = Open("arabic", Letter.KAF);
        TraceLetter(scene);
        host.Step(10);
        // The next letter's template is in neither the edition's folder nor the Farsi one; fonts and pictures stay.
        var bare = Directory.CreateDirectory(Path.Combine(dataDir, "content")).FullName;
        // Only these three folders are linked into the bare root, so a lookup under Letters finds
        // nothing there while the celebration still has its pictures and sounds.
        foreach (var kept in new[] { "fonts", "pictures", "sounds" })
            Directory.CreateSymbolicLink(Path.Combine(bare, kept), Path.Combine(TestContent.Root, kept));
        host.Runtime.Services.Set(new ContentResources(bare));
        Press(Celebration.nextButton);
        // Read after the press, when the button has already moved the stored letter on.
        var next = Catalog.GetCurrentLetterPref();
        var name = TracingTemplatePaths.LetterName(next, Catalog.languageLetterPrefix);
        Assert.True(host.StepUntil(() => Celebration.IsShown, 5f), "an untraceable letter still offers the next button");
        Assert.Contains("Tracing template: Letters/ARABIC/Isolated/Letter" + name + "Isolated", log.Sink.Messages);
        Assert.Contains("Tracing template: Letters/FARSI/Isolated/Letter" + name + "Isolated", log.Sink.Messages);
        // The two paths above are ordinary log lines; giving up on the letter must also be logged
        // as an error that names it.
        Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("No tracing template for " + next, StringComparison.Ordinal));
        // A view still exists for such a letter, marked as untraceable, so the scene need not
        // handle a null here.
        Assert.True(scene.tracingView!.CannotBeTraced);
    }

    [Theory]
    [InlineData("farsi", Letter.BE, LetterMode.ISOLATED)]
    [InlineData("farsi", Letter.KAF, LetterMode.BEGINNING)]
    [InlineData("arabic", Letter.YE, LetterMode.BEGINNING)]
    [InlineData("english", Letter.ENG_G, LetterMode.BEGINNING)]
    public void TheCelebrationShowsOneOfTheLettersWordsWithTheLetterInItAndSaysTheNameThenTheWord(string edition, Letter letter, LetterMode mode)
    {
        var scene = Open(edition, letter, mode);
        // The device Open has just made, kept in a local for the checks on the order of the clips.
        var recording = audio!;
        var setting = Catalog.GetSetting(letter);
        TraceLetter(scene);
        Assert.True(host.StepUntil(() => Celebration.IsShown, 3f));
        var reward = Celebration.reward!;
        Assert.True(reward.card!.gameObject.activeInHierarchy);
        var sample = reward.ShownSample!;
        Assert.Contains(sample, setting.samples);
        // FindLetter gives the position of the letter in the word: below zero when it is absent, 0
        // when the word begins with it. The beginning form relies on that 0 below.
        var at = WordPicture.FindLetter(sample.text, setting.characterCodes);
        Assert.True(at >= 0, sample.text + " has no " + letter);
        // A word-initial letter is shown in a word that begins with it, when the letter has one.
        if (mode == LetterMode.BEGINNING && setting.samples.Any(s => WordPicture.FindLetter(s.text, setting.characterCodes) == 0)) Assert.Equal(0, at);
        Assert.NotNull(reward.word!.sprite);
        Assert.NotNull(reward.picture!.sprite);
        // A sprite that is present may still be a placeholder, so the null check above would not
        // notice a missing picture.
        Assert.False(reward.picture.sprite!.IsPlaceholder);
        // English shows the capital and the small letter side by side; the traced letter is the big one elsewhere.
        var english = edition == "english";
        // Comparing with true lets an image that does not exist count as not shown, which is what
        // the Farsi and Arabic rows need.
        Assert.Equal(english, reward.pairImage?.gameObject.activeInHierarchy == true);
        Assert.Equal(english, reward.letterImage?.gameObject.activeInHierarchy == true);

        Assert.True(host.StepUntil(() => recording.ClipNames.Contains(Path.GetFileNameWithoutExtension(sample.sound)), 10f), "the word is said");
        var names = recording.ClipNames.ToList();
        // The name is said when the letter appears and again in the reward, so its last place is
        // compared with the first place of the word. With the name at 1 and 2 and the word at 3, 2
        // < 3 holds; a name said after the word would fail.
        var name = names.LastIndexOf(Path.GetFileNameWithoutExtension(setting.sound));
        Assert.True(name >= 0 && name < names.IndexOf(Path.GetFileNameWithoutExtension(sample.sound)), "the letter's name comes before the word: " + string.Join(", ", names));

        Press(Celebration.nextButton);
        // Checked without another step: the card must be gone as soon as the button has been
        // pressed.
        Assert.False(reward.card.gameObject.activeInHierarchy);
    }

    private SoundManager Sound => Singleton.Of(host.Runtime)!.soundManager!;

    /// <summary>Names of the clips the scene queued to be said, in the order they started.</summary>
    private string[] Said() => [.. audio!.Plays.Where(p => p.Source == Sound.SequentialSource).Select(p => p.Clip.name)];

    /// <summary>
    /// Loads the clip by its path to learn the name it carries when played, so that expected and
    /// recorded clips are compared by the same name. A path without a clip fails here.
    /// </summary>
    private string ClipName(string path) => AppEnvironment.Of(host.Runtime)!.LoadSceneClip(path)!.name;

    private string LetterClip(Letter letter) => ClipName(Catalog.GetSetting(letter).sound!);

    /// <summary>World units per template unit where the letter stands now (its zoom and the scene's animation).</summary>
    private static float WorldPerBox(LetterTracingView view) =>
        Vector2.TransformNormal(Vector2.UnitX, view.touchPointContainer!.transform.localToWorldMatrix).Length() * TracingLetterFactory.BoxWorld(TracingLetterFactory.BoxPx);

    /// <summary>The picture the scene shows for the letter is the one its own template names.</summary>
    private static void AssertShowsTemplate(LetterTracingView view, string path)
    {
        var t = TracingFixture.Real(path);
        // The expected picture is made from the template at the same box size as the letter's,
        // then compared with the sprite on show.
        SamePicture.Assert(LetterPictures.GetTracing(t.box, t.PictureText, TracingLetterFactory.BoxPx), view.baseImageRenderer!.sprite);
        // The first point in tracing order need not be the first child, so its slot number, stored
        // as text, is used to find the object.
        var first = t.Chain()[0];
        var slot = TracingFixture.Slot(view, int.Parse(first.slot, System.Globalization.CultureInfo.InvariantCulture));
        // The template position is turned into a local one and then through the view's own matrix,
        // so the check holds at whatever place and zoom the letter stands.
        var expected = Vector2.Transform(TracingLetterFactory.LocalPosition(first.Position, TracingLetterFactory.BoxPx), view.transform.localToWorldMatrix);
        Assert.True(Vector2.Distance(expected, slot.transform.position) < 1e-3f, "the first point stands where " + path + " puts it");
    }

    // Offsets are in touch radii of the letter's own template, in a direction given per row.
    [Theory]
    [InlineData("farsi", Letter.ALEF, "Letters/FARSI/Isolated/LetterAlefIsolated", 0.3f, 0.6f, 0.8f, true)]
    [InlineData("farsi", Letter.ALEF, "Letters/FARSI/Isolated/LetterAlefIsolated", 0.3f, -1f, 0f, true)]
    [InlineData("english", Letter.ENG_L, "Letters/ENGLISH/Isolated/LetterLIsolated", 0.3f, 0.8f, -0.6f, true)]
    [InlineData("farsi", Letter.ALEF, "Letters/FARSI/Isolated/LetterAlefIsolated", 4f, 1f, 0f, false)]
    [InlineData("english", Letter.ENG_L, "Letters/ENGLISH/Isolated/LetterLIsolated", 4f, -1f, 0f, false)]
    public void ATraceALittleOffCentreCompletesTheLetterAndOneBesideTheLetterDoesNot(string edition, Letter letter, string template, float radii, float dx, float dy, bool completes)
    {
        var scene = Open(edition, letter);
        // The template gives the radius in its own units; WorldPerBox brings it to world units at
        // the letter's present zoom, so the rows mean the same for each letter.
        var radius = TracingFixture.Real(template).points[0].radius * WorldPerBox(scene.tracingView!);
        // For the first row, direction (0.6, 0.8) and 0.3 radii give an offset of (0.18, 0.24)
        // radii, 0.3 radii long and well inside the circle. At 4 radii the finger runs beside the
        // letter.
        TraceLetter(scene, Vector2.Normalize(new Vector2(dx, dy)) * radius * radii);
        host.Step(10);
        Assert.Equal(completes, scene.tracingView!.IsDone);
        // A failed trace must leave the scene in TRACING, still waiting, and not merely leave the
        // letter undone.
        Assert.Equal(completes ? LetterTracingSceneView.State.SHOWCASE : LetterTracingSceneView.State.TRACING, scene.state);
        if (!completes) Assert.True(scene.tracingView.CurrentPoint!.IsStartPoint, "a finger beside the letter traces nothing of it");
    }

    [Fact]
    public void OnTheEnglishEditionsFirstVisitTheFirstLetterIsShownAndCanBeTraced()
    {
        // No letter chosen: the start-up value is a letter of the Farsi alphabet.
        var scene = Open("english");
        // The stored choice itself has changed to the first English letter, not only the picture
        // on show.
        Assert.Equal(Letter.ENG_A, Catalog.GetCurrentLetterPref());
        Assert.NotNull(scene.tracingView);
        AssertShowsTemplate(scene.tracingView!, "Letters/ENGLISH/Isolated/LetterAIsolated");
        Assert.True(scene.tracingView!.IsTracingEnabled);
        TraceLetter(scene);
        host.Step(10);
        Assert.Equal(LetterTracingSceneView.State.SHOWCASE, scene.state);
    }

    // The celebration makes the next letter ahead; whichever button is pressed, the letter set up and said is the
    // one the button leads to, never the prepared one by mistake.
    [Theory]
    [InlineData("farsi", Letter.PE, "PrevButton", Letter.BE, "Letters/FARSI/Isolated/LetterBeIsolated", Letter.TE)]
    [InlineData("english", Letter.ENG_C, "RetryButton", Letter.ENG_C, "Letters/ENGLISH/Isolated/LetterCIsolated", Letter.ENG_D)]
    [InlineData("english", Letter.ENG_C, "NextButton", Letter.ENG_D, "Letters/ENGLISH/Isolated/LetterDIsolated", Letter.ENG_E)]
    public void EachCelebrationButtonSetsUpAndSaysTheLetterItLeadsTo(string edition, Letter from, string button, Letter to, string template, Letter unsaid)
    {
        var scene = Open(edition, from);
        TraceLetter(scene);
        // The child listens to the reward to its end; by then the next letter has been made ahead.
        Assert.True(host.StepUntil(() => Sound.clipsQueue.Count == 0 && !Sound.SequentialSource.isPlaying, 15f), "the reward ends");
        Assert.True(Celebration.IsShown);
        var clip = LetterClip(to);
        // The letter may have been said before: with the retry button, its name was heard at the
        // start and in the reward. Waiting for one more than this count tells the new naming from
        // the old ones.
        var before = Said().Count(n => n == clip);
        // Single fails when no button, or more than one, carries the name in the row.
        Press(new[] { Celebration.nextButton!, Celebration.retryButton!, Celebration.prevButton! }.Single(b => b.gameObject.name == button));
        Assert.True(host.StepUntil(() => scene.state == LetterTracingSceneView.State.TRACING, 5f));
        Assert.Equal(to, Catalog.GetCurrentLetterPref());
        AssertShowsTemplate(scene.tracingView!, template);
        Assert.True(host.StepUntil(() => Said().Count(n => n == clip) == before + 1, 15f), "named after " + button + ": " + string.Join(", ", Said()));
        // The unsaid letter is the one a wrong step would name. Going back from PE must not say
        // TE, which follows PE, and going on from ENG_C to ENG_D must not run through to ENG_E.
        Assert.DoesNotContain(LetterClip(unsaid), Said());
        // And it can be traced from its start.
        Assert.True(scene.tracingView!.CurrentPoint!.IsStartPoint);
        TraceLetter(scene);
        host.Step(10);
        Assert.Equal(LetterTracingSceneView.State.SHOWCASE, scene.state);
    }

    // Every object of a letter's tree with what the child sees or touches of it, a line each.
    private static List<string> Parts(Transform t, string path = "")
    {
        // The path grows with each level, so a line tells where in the tree its object hangs. It
        // starts with the root's own name, so two trees compare equal only if their roots are
        // named alike.
        path += "/" + t.gameObject.name;
        // Local position and scale are used because the compared letters hang under different
        // parents.
        var parts = new List<string> { $"{path} at {t.localPosition} x{t.localScale} active {t.gameObject.activeSelf}" };
        foreach (var c in t.gameObject.Components)
            parts.Add(path + " " + c switch
            {
                SpriteRenderer r => $"sprite {r.sprite?.Name} {r.sprite?.Texture.Width}x{r.sprite?.Texture.Height} {r.color} order {r.sortingOrder} on {r.enabled}",
                CircleCollider2D col => $"circle {col.radius} trigger {col.isTrigger}",
                LetterTouchPointView v => $"point {v.Type} {v.gradientThreshold} hint {v.hintScale} texture {v.texture?.Name}",
                LetterTracingView v => $"view {v.tracingType} {v.Template?.picture} {v.StrokeWidth}",
                _ => c.GetType().Name,
            });
        // Children are visited by index, so a different order of the same objects also shows up as
        // a difference.
        for (var i = 0; i < t.childCount; i++) parts.AddRange(Parts(t.GetChild(i), path));
        return parts;
    }

    [Theory]
    [InlineData("farsi", Letter.PE, Letter.TE, "Letters/FARSI/Isolated/LetterTeIsolated")]
    [InlineData("english", Letter.ENG_C, Letter.ENG_D, "Letters/ENGLISH/Isolated/LetterDIsolated")]
    public void DuringTheCelebrationTheNextLetterIsMadeAheadAndNextMovesInTheLetterItWouldHaveMade(string edition, Letter from, Letter to, string template)
    {
        var scene = Open(edition, from);
        TraceLetter(scene);
        Assert.True(host.StepUntil(() => Celebration.IsShown, 5f));
        // Made a point a frame once the worker has read and drawn it, under a holder that keeps it out of sight.
        Assert.True(host.Runtime.Background.WaitIdle(TimeSpan.FromSeconds(30)));
        // The letter's object may not exist yet, or may still lack its view, while it is being
        // made; the null-conditional call covers the first case and the wait covers both.
        Assert.True(host.StepUntil(() => scene.MadeAhead?.GetComponent<LetterTracingView>() != null, 5f));
        var ahead = scene.MadeAhead!;
        Assert.False(ahead.activeInHierarchy);
        Assert.NotSame(scene.tracingContainer!.transform, ahead.transform.parent);
        var made = ahead.GetComponent<LetterTracingView>()!;
        Assert.Equal(TracingFixture.Real(template).picture, made.Template!.picture);

        // Object for object what placing the same template at once makes.
        var scratch = new GameObject(host.Runtime, "Scratch");
        // Switched off before anything is put under it, so the comparison letter is built in an
        // inactive tree, just as the one made ahead hangs in one.
        scratch.SetActive(false);
        var madeThen = TracingLetterFactory.Instantiate(made.Template, ahead.name, scratch.transform);
        Assert.Equal(Parts(madeThen.transform), Parts(ahead.transform));
        // Removed before the button is pressed, so no second copy of the letter is left in the
        // scene.
        scratch.Destroy();

        Press(Celebration.nextButton);
        Assert.True(host.StepUntil(() => scene.state == LetterTracingSceneView.State.TRACING, 5f));
        Assert.Equal(to, Catalog.GetCurrentLetterPref());
        // The very object made during the celebration becomes the scene's letter; an equal one
        // built afresh would fail here.
        Assert.Same(made, scene.tracingView);
        Assert.Same(scene.tracingContainer!.transform, ahead.transform.parent);
        Assert.True(ahead.activeInHierarchy);
        // Once handed over, it no longer counts as made ahead, so the scene does not hold the same
        // letter in two roles.
        Assert.Null(scene.MadeAhead);
        AssertShowsTemplate(made, template);
        Assert.True(made.CurrentPoint!.IsStartPoint);
        TraceLetter(scene);
        host.Step(10);
        Assert.Equal(LetterTracingSceneView.State.SHOWCASE, scene.state);
    }

    [Fact]
    public void TheSceneSaysTheInstructionThenTheLetterAndTheLetterAgainWhenItIsTraced()
    {
        var scene = Open("farsi", Letter.BE);
        var instruction = ClipName(Catalog.sceneSettings[scene.SceneIndex].helpSound!);
        var be = LetterClip(Letter.BE);
        Assert.True(host.StepUntil(() => Said().Length >= 2, 15f), "said at the start: " + string.Join(", ", Said()));
        // The whole list is compared, so an extra, repeated or misplaced clip fails as surely as a
        // missing one.
        Assert.Equal([instruction, be], Said());
        TraceLetter(scene);
        // The reward: the letter's name again, then the word on the celebration's card.
        Assert.True(host.StepUntil(() => Said().Length >= 4, 15f), "the reward: " + string.Join(", ", Said()));
        // The word can be looked up only now, because the sample is known once the reward shows
        // its card.
        var word = ClipName(Celebration.reward!.ShownSample!.sound);
        Assert.Equal([instruction, be, be, word], Said());
        // The next letter is named, without the instruction again.
        Press(Celebration.nextButton);
        Assert.True(host.StepUntil(() => Said().Length >= 5, 15f));
        Assert.Equal([instruction, be, be, word, LetterClip(Letter.PE)], Said());
    }

    [Fact]
    public void TheHandComesToShowTheFirstStrokeWhenTheChildWaitsAndLeavesWhenTheChildTraces()
    {
        var scene = Open("farsi", Letter.ALEF);
        var hand = host.Runtime.Scenes.Active.FindFirst<HelpingHand>()!;
        // Taken before any tracing, while the current segment is still the first stroke, to give
        // the start and end the hand must reach.
        var stroke = scene.tracingView!.GetCurrentSegment();
        Assert.False(hand.renderer!.enabled);
        // The hand shows itself and slides along the first stroke, start to end.
        Assert.True(host.StepUntil(() => hand.renderer.enabled && Vector2.Distance(hand.transform.position, stroke[0]) < 0.2f, 10f), "the hand comes to the start");
        // Waiting for the start first and the end second is what proves the direction of the
        // slide. Being within 0.2 world units counts as reached.
        Assert.True(host.StepUntil(() => hand.renderer.enabled && Vector2.Distance(hand.transform.position, stroke[^1]) < 0.2f, 10f), "the hand slides to the end");
        TraceLetter(scene);
        host.Step(10);
        Assert.False(hand.renderer.enabled);
    }

    [Fact]
    public void AtTheCelebrationTheTracedLetterRisesAboveTheButtonsWithNoStarOverIt()
    {
        var scene = Open("farsi", Letter.JIM);
        TraceLetter(scene);
        // Gives the rise time to finish; measured earlier, the letter could still be on its way
        // up.
        host.StepSeconds(2f);
        Assert.True(Celebration.IsShown);
        Assert.False(Celebration.trophy!.gameObject.activeInHierarchy);
        var view = scene.tracingView!;
        // The two limits start at opposite extremes, so the first point measured replaces both.
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        foreach (var p in view.touchPointContainer!.GetComponentsInChildren<LetterTouchPointView>())
        {
            // Points stand in world space and buttons on the canvas, so the heights are brought to
            // canvas units before they are compared.
            var y = host.Runtime.Camera.WorldToCanvas(p.transform.position).Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }
        // The heights above are those of point centres, so a margin is added for the ink around
        // them: 0.06 template units, turned into world units and then into canvas pixels.
        var ink = 0.06f * WorldPerBox(view) * host.Runtime.Camera.PixelsPerUnit;
        foreach (var b in new[] { Celebration.nextButton!, Celebration.retryButton!, Celebration.prevButton! })
        {
            var rt = (RectTransform)b.transform;
            // The middle of the button's upper edge, taken from its rectangle and not its
            // position, which need not lie at the top or the centre.
            var top = rt.TransformPoint(new Vector2(rt.rect.Center.X, rt.rect.YMax)).Y;
            Assert.True(lowest - ink > top, $"the letter ({lowest - ink:0}) stands above {b.gameObject.name} ({top:0})");
        }
        // Canvas heights are counted from the middle, so the upper edge of the screen lies at half
        // the design height.
        Assert.True(highest + ink < Canvas.DesignHeight / 2f, "the letter stays on the screen");
    }
}
