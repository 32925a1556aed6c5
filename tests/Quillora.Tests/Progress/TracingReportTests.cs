/*
 * Traces letters in the real tracing scene with a simulated pointer and checks what the progress
 * recorder keeps: the form traced, whether it was clean, stalls and restarts. Open prepares the
 * environment and waits until the scene accepts tracing, Trace moves the pointer along the
 * strokes, and RecordOf reads the result. The tests share one headless host, and the order
 * matters: Open must come before Trace and RecordOf, which use what it sets up.
 */
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Tracing;
using Quillora.Progress;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Progress;

public sealed class TracingReportTests : IDisposable
{
    private readonly OwnedFolder dataDir = new("quillora-tracing-report-");
    private readonly LogCapture log = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// The host is handed to the folder through Owns, which is why Dispose names just the log and
    /// the folder.
    /// </summary>
    public TracingReportTests() => host = dataDir.Owns(new HeadlessHost());

    public void Dispose()
    {
        log.Dispose();
        dataDir.Dispose();
    }

    /// <summary>
    /// The environment has to be set up before its catalog can be asked for, and the letter and
    /// form are chosen before the scene loads so that it opens with them. Waiting for TRACING lets
    /// callers press at once.
    /// </summary>
    private LetterTracingSceneView Open(Letter letter, LetterMode mode)
    {
        host.Runtime.MakeCurrent();
        Assert.NotNull(GameApp.SetUpEnvironment(host.Runtime, new GameOptions { Edition = "farsi", DataDir = dataDir.Path }));
        var catalog = AppEnvironment.Of(host.Runtime)!.Catalog;
        catalog.SetCurrentLetterPref(letter);
        catalog.SetCurrentLetterModePref(mode);
        LetterTracingScene.Register(host.Runtime);
        host.Runtime.Scenes.LoadSceneNow(LetterTracingScene.Name);
        var view = host.Runtime.Scenes.Active.FindFirst<LetterTracingSceneView>()!;
        Assert.True(host.StepUntil(() => view.state == LetterTracingSceneView.State.TRACING, 3f));
        return view;
    }

    /// <summary>Traces the current stroke through the pointer, or every stroke left.</summary>
    private void Trace(LetterTracingSceneView scene, bool oneStroke = false)
    {
        var stroke = new List<Vector2>();
        // The guard ends the loop after 40 strokes, so a stroke the scene does not accept leads to
        // a failed assertion later and not to an endless test.
        for (var guard = 0; guard < 40 && scene.tracingView!.CurrentPoint != null; guard++)
        {
            scene.tracingView.GetCurrentSegment(stroke);
            host.PressWorld(stroke[0]);
            host.Step(2);
            // Each stretch between two points is walked in five moves with a frame after each, at
            // 0.2, 0.4 and so on up to 1, so the scene sees a finger sliding and not jumping.
            for (var i = 1; i < stroke.Count; i++)
                for (var f = 1; f <= 5; f++)
                {
                    host.MoveWorld(Vector2.Lerp(stroke[i - 1], stroke[i], f / 5f));
                    host.Step();
                }
            host.Step(2);
            host.LiftWorld(stroke[^1]);
            host.Step(3);
            if (oneStroke) return;
        }
    }

    /// <summary>
    /// Find gives null for a letter without a record, so a test whose tracing was never recorded
    /// fails here or at its first use of the result.
    /// </summary>
    private LetterRecord RecordOf(Letter letter) => Singleton.Of(host.Runtime)!.progressRecorder.Record.Find(letter)!;

    [Fact]
    public void A_letter_traced_straight_away_is_recorded_clean_in_its_form_once()
    {
        var scene = Open(Letter.BE, LetterMode.BEGINNING);
        Trace(scene);
        host.Step(30);
        var r = RecordOf(Letter.BE);
        Assert.Equal((0, 1, 1, 0, 0), (r.traced[(int)LetterMode.ISOLATED], r.traced[(int)LetterMode.BEGINNING], r.clean[(int)LetterMode.BEGINNING], r.stalls, r.restarts));
        // Other kinds of line may stand in the same file, so just the trace lines are counted.
        Assert.Single(File.ReadAllLines(Path.Combine(AppEnvironment.Of(host.Runtime)!.ProgressDir, "farsi.jsonl")), l => l.Contains("\"trace\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_hand_stepping_in_is_a_stall_and_being_sent_back_is_a_restart()
    {
        var scene = Open(Letter.TE, LetterMode.ISOLATED);
        var hand = scene.helpingHand!;
        Assert.True(host.StepUntil(() => hand.state is HintHandBase.State.SCROLLING or HintHandBase.State.TRACING, 20f), "the hand never came");
        Trace(scene, oneStroke: true);
        // A point still to be traced proves that the letter is unfinished after one stroke, so the
        // Reset below sends the child back midway.
        Assert.NotNull(scene.tracingView!.CurrentPoint);
        // Back to the first point, as a stricter tracing rule may send a child.
        scene.tracingView.Reset();
        host.Step(3);
        Trace(scene);
        host.Step(30);
        var r = RecordOf(Letter.TE);
        Assert.Equal((1, 0, 1, 1), (r.traced[(int)LetterMode.ISOLATED], r.clean[(int)LetterMode.ISOLATED], r.stalls, r.restarts));
        Assert.Equal(Mastery.PRACTISING, MasteryRule.Of(r));
    }

    [Fact]
    public void A_letter_the_hand_showed_again_and_again_counts_as_one_letter_traced_with_help()
    {
        var scene = Open(Letter.TE, LetterMode.ISOLATED);
        var hand = scene.helpingHand!;
        // The child waits while the hand shows the way three times.
        var shows = 0;
        var showing = false;
        // Only the change from hidden to shown is counted: hidden, shown, shown, hidden, shown
        // makes two. The wait ends once the third show is over, so the tracing does not begin
        // while the hand is still moving.
        Assert.True(host.StepUntil(() =>
        {
            var now = hand.state is HintHandBase.State.SCROLLING or HintHandBase.State.TRACING;
            if (now && !showing) shows++;
            showing = now;
            return shows == 3 && !now;
        }, 90f), "the hand did not come back");
        Trace(scene);
        host.Step(30);
        var r = RecordOf(Letter.TE);
        // Three shows still make one stall, and that stall is enough to keep the letter from
        // counting as clean.
        Assert.Equal((1, 0, 1, 0), (r.traced[(int)LetterMode.ISOLATED], r.clean[(int)LetterMode.ISOLATED], r.stalls, r.restarts));
    }
}
