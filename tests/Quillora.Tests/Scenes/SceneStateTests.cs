/*
 * Checks the flow controller that takes a scene from playing to showcase to scrolling and back to
 * playing. A test reports completion through the view, leaves the showcase with a button press,
 * and steps frames until the scroll ends and play resumes. Some tests use a bare flow with plain
 * panels, where distances and log lines can be checked exactly; others use the full kit for the
 * celebration, buttons, music and game count. Many checks rely on exact log messages, so changing
 * the wording of one breaks them. The wrapping of a single hill panel is also tested alone, since
 * the endless scroll depends on it.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Scenes;
using Quillora.Tests.Core;

namespace Quillora.Tests.Scenes;

public sealed class SceneStateTests
{
    /// <summary>A flow controller on its own: UI panels under a canvas of the given width, no effects, no kit.</summary>
    private static (SceneState Flow, TestSceneView View, RectTransform[] Panels) BareScene(SceneTestBed bed, float canvasWidth, float duration, int panels)
    {
        SceneState? flow = null;
        TestSceneView? view = null;
        var rects = new RectTransform[panels];
        // Building goes in order: the panels must exist before the flow, which receives them in
        // its initializer, and the flow before the view, which reports completion to it.
        bed.Load("Bare", _ =>
        {
            Quillora.App.AppRoot.Build(bed.Runtime);
            var canvas = new GameObject(bed.Runtime, "Canvas", null, rect: true);
            // The canvas gets an explicit size because its width is the distance of one scroll.
            canvas.rectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(canvasWidth, 1080f));
            var objects = new GameObject[panels];
            for (var k = 0; k < panels; k++)
            {
                objects[k] = GameObject.CreateUI("Panel " + k, canvas.transform);
                objects[k].AddComponent<HillView>();
                rects[k] = objects[k].rectTransform!;
            }
            var go = new GameObject(bed.Runtime, "Flow");
            flow = go.AddComponent(new SceneState { scrollDuration = duration, canvasScaler = canvas.rectTransform, scrollingObjects = objects });
            view = new GameObject(bed.Runtime, "View").AddComponent(new TestSceneView { sceneState = flow });
        });
        // Completion is ignored until the flow has started, so callers get the flow back only when
        // it is ready to accept one.
        Assert.True(bed.Host.StepUntil(() => flow!.HasStarted, 2f));
        return (flow!, view!, rects);
    }

    [Fact]
    public void A_second_completion_report_is_ignored_with_one_warning()
    {
        using var bed = new SceneTestBed();
        var (flow, view, _) = BareScene(bed, 1920f, 1f, 0);
        view.Complete();
        view.Complete();
        Assert.Equal(SceneState.State.SHOWCASE, flow.state);
        // The warning also contains the text OnPlayDone, so a count of one holds only because
        // Lines matches whole messages.
        Assert.Equal(1, bed.Lines("OnPlayDone"));
        Assert.Equal(1, bed.Lines("OnShowcaseStart"));
        // The platform and audio warnings of a headless start are not the flow's.
        var warnings = bed.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("OnPlayDone")).Select(l => l.Message).ToArray();
        Assert.Equal(["Ignoring OnPlayDone as currently in state: SHOWCASE"], warnings);
    }

    [Fact]
    public void A_completion_before_the_scene_is_ready_starts_no_showcase()
    {
        using var bed = new SceneTestBed();
        SceneState? flow = null;
        bed.Load("Early", _ =>
        {
            Quillora.App.AppRoot.Build(bed.Runtime);
            flow = new GameObject(bed.Runtime, "Flow").AddComponent<SceneState>();
        });
        // One frame is too few for the flow to become ready, which is the moment this test needs.
        bed.Step();
        flow!.OnPlayDone();
        Assert.Equal(0, bed.Lines("OnShowcaseStart"));
        // The state already reads PLAYING although the flow has not started, so the state alone
        // does not decide whether a completion is accepted.
        Assert.Equal(1, bed.Lines("Ignoring OnPlayDone as currently in state: PLAYING"));
        // The early report must not block the start; the flow still becomes ready afterwards.
        Assert.True(bed.Host.StepUntil(() => flow.HasStarted, 2f));
    }

    [Fact]
    public void A_scene_without_effects_or_panels_runs_the_whole_cycle_logging_each_step()
    {
        using var bed = new SceneTestBed();
        var (flow, view, _) = BareScene(bed, 1920f, 0.5f, 0);
        view.Complete();
        flow.OnNextButtonPressed();
        Assert.True(bed.Host.StepUntil(() => flow.state == SceneState.State.PLAYING, 2f));
        string[] cycle =
        [
            "Scene ready", "OnPlayingStart", "OnPlayDone", "OnShowcaseStart", "OnNextButtonPressed", "OnShowcaseDone",
            "OnScrollingStart", "OnScrollingDone", "OnPlayingStart",
        ];
        // The log is filtered to the expected names with order and repeats kept, so a step that is
        // missing, doubled or out of place fails. OnPlayingStart is listed twice because the cycle
        // ends where it began.
        Assert.Equal(cycle, bed.Log.Messages.Where(cycle.Contains).ToArray());
        // One reset belongs to the first start of play and one to the return after the scroll.
        Assert.Equal(2, view.resets);
    }

    [Theory]
    [InlineData(1920f, 1.2f)]
    [InlineData(1333f, 0.7f)]
    [InlineData(1001f, 0.33f)]
    [InlineData(777.5f, 1.01f)]
    [InlineData(1919f, 0.05f)]
    public void One_scroll_moves_each_panel_exactly_one_canvas_width_with_a_shortened_last_step(float width, float duration)
    {
        using var bed = new SceneTestBed();
        var (flow, view, panels) = BareScene(bed, width, duration, 4);
        Assert.Equal(width, flow.scrollAmount);
        float[] Xs() => [.. panels.Select(p => p.anchoredPosition.X)];
        // The four panels start one width apart from one width left of centre: for 1920 that is
        // -1920, 0, 1920 and 3840.
        Assert.Equal([-width, 0f, width, 2f * width], Xs());

        // One frame per physics step, so each frame shows one step's move.
        bed.Host.FrameTime = GameTime.FixedStep;
        // The distance of one physics step is the speed times the step time; the first row scrolls
        // 1920 units in 1.2 s, which is 1600 units a second.
        var fullStep = GameTime.FixedStep * (width / duration);
        var moves = new List<float>();
        // One panel wraps in each scroll, so four scrolls wrap each panel once and the fifth wraps
        // the first one again, where accumulated drift would show.
        for (var letter = 0; letter < 5; letter++)
        {
            view.Complete();
            flow.OnNextButtonPressed();
            moves.Clear();
            // The rightmost panel does not wrap during this scroll, so each of its moves is one step.
            var watched = panels.MaxBy(p => p.anchoredPosition.X)!;
            var before = watched.anchoredPosition.X;
            while (flow.state == SceneState.State.SCROLLING)
            {
                bed.Step();
                var now = watched.anchoredPosition.X;
                // A frame in which the panel stood still is not a step and must not enter the
                // count.
                if (now != before) moves.Add(before - now);
                before = now;
            }
            // Every step but the last is the full physics step's distance; the last covers exactly what was left.
            Assert.Equal((int)Math.Ceiling(width / (double)fullStep - 1e-4), moves.Count);
            Assert.All(moves.Take(moves.Count - 1), m => Assert.Equal(fullStep, m, 0.01f));
            Assert.InRange(moves[^1], 0f, fullStep + 0.01f);
            Assert.Equal(width, moves.Sum(), 0.01f);
            // Four panels still sit one width apart, so the loop shows no gap.
            Assert.Equal([-width, 0f, width, 2f * width], Xs().Order().ToArray());
        }
        Assert.Equal(5, bed.Lines("OnScrollingDone"));
    }

    [Theory]
    [InlineData(500f, -1000f, 1000f)]
    [InlineData(500f, -1000.5f, 999.5f)]
    [InlineData(500f, -999.5f, -999.5f)]
    [InlineData(1333f, -2666f, 2666f)]
    public void A_hill_panel_at_two_widths_left_jumps_four_widths_right(float width, float x, float expected)
    {
        using var bed = new SceneTestBed();
        HillView? hill = null;
        bed.Load("Hill", _ =>
        {
            var canvas = new GameObject(bed.Runtime, "Canvas", null, rect: true);
            hill = GameObject.CreateUI("Panel", canvas.transform).AddComponent<HillView>();
        });
        // No flow is present here, so index and width are set by hand; index 1 puts the panel one
        // width right of centre.
        hill!.Index = 1;
        hill.Width = width;
        Assert.Equal((width, -2f * width, 4f * width), (hill.rect!.anchoredPosition.X, hill.respawnThreshold, hill.respawnOffset));
        hill.rect.anchoredPosition = new Vector2(x, 0f);
        // With width 500 the threshold is -1000 and the jump is 2000: -1000 goes to 1000, -1000.5
        // goes to 999.5 with its overshoot kept, and -999.5 stays. The second frame shows that a
        // panel which has jumped is left alone.
        bed.Step(2);
        Assert.Equal(expected, hill.rect.anchoredPosition.X);
    }

    [Theory]
    [InlineData("NextButton", "OnNextButtonPressed")]
    [InlineData("PrevButton", "OnPrevButtonPressed")]
    [InlineData("RetryButton", "OnRetryButtonPressed")]
    public void Each_celebration_button_ends_the_showcase_the_same_way_firing_only_its_own_event(string button, string line)
    {
        using var bed = new SceneTestBed();
        var (kit, view) = bed.LoadKitScene();
        var fired = new List<string>();
        kit.Flow.onNextButtonPressed += () => fired.Add("OnNextButtonPressed");
        kit.Flow.onPrevButtonPressed += () => fired.Add("OnPrevButtonPressed");
        kit.Flow.onRetryButtonPressed += () => fired.Add("OnRetryButtonPressed");
        kit.Flow.onShowcaseDone += () => fired.Add("done");

        view.Complete();
        Assert.True(kit.Celebration.IsShown);
        Assert.True(kit.Flow.particleSystems.All(p => p.isPlaying));
        var target = button switch { "NextButton" => kit.NextButton, "PrevButton" => kit.PrevButton, _ => kit.RetryButton };
        bed.TapUI(target);

        // The button's own event must come before the shared done event, and neither of the other
        // two buttons' events may appear.
        Assert.Equal([line, "done"], fired);
        Assert.Equal(1, bed.Lines(line));
        // No frame is stepped between the tap and these checks beyond what the tap itself runs, so
        // the celebration must close as the scroll begins.
        Assert.Equal(SceneState.State.SCROLLING, kit.Flow.state);
        Assert.False(kit.Celebration.IsShown);
        Assert.True(kit.Flow.particleSystems.All(p => !p.isPlaying));
        Assert.True(bed.Host.StepUntil(() => kit.Flow.state == SceneState.State.PLAYING, 3f));
    }

    [Theory]
    [InlineData(Language.FARSI, -1f)]
    [InlineData(Language.ARABIC, -1f)]
    [InlineData(Language.ENGLISH, 1f)]
    public void The_celebration_shines_with_its_sunburst_and_next_lies_the_way_the_edition_reads(Language language, float forward)
    {
        using var bed = new SceneTestBed(language);
        var (kit, view) = bed.LoadKitScene();
        var rays = kit.Celebration.rays!;
        Assert.False(rays.activeInHierarchy);

        view.Complete();
        Assert.True(rays.activeInHierarchy);
        // The sunburst grows over time, so its scale is read after 0.8 s and not on the frame it
        // appears.
        bed.Host.StepSeconds(0.8f);
        Assert.True(rays.transform.localScale.X > 1f, "the sunburst never opened out");
        var x = (Component b) => ((RectTransform)b.transform).anchoredPosition.X;
        // Retry is the reference point: in a right-to-left edition next has the smaller X, giving
        // -1, and previous lies on the opposite side.
        Assert.Equal(forward, MathF.Sign(x(kit.NextButton) - x(kit.RetryButton)));
        Assert.Equal(-forward, MathF.Sign(x(kit.PrevButton) - x(kit.RetryButton)));

        bed.TapUI(kit.NextButton);
        Assert.Equal(1, bed.Lines("OnNextButtonPressed"));
        Assert.False(rays.activeInHierarchy);
    }

    [Fact]
    public void The_flow_dips_the_music_for_play_cheers_at_the_celebration_clicks_each_button_and_counts_the_game()
    {
        using var bed = new SceneTestBed();
        var audio = new RecordingAudioDevice(bed.Runtime.Time);
        // The recording device is registered before the scene is built, so the sound objects
        // created there can play through it.
        bed.Runtime.Services.Set<IAudioDevice>(audio);
        ActivityScene? kit = null;
        TestSceneView? view = null;
        bed.Load("KitWithRoot", _ =>
        {
            Quillora.App.AppRoot.Build(bed.Runtime);
            kit = ActivitySceneKit.Build(bed.Runtime);
            view = kit.AddView<TestSceneView>();
        });
        Assert.True(bed.Host.StepUntil(() => kit!.Flow.HasStarted, 2f), "the flow never started");
        var root = Singleton.Of(bed.Runtime)!;
        var sound = root.soundManager!;
        var ads = root.adManager!;
        // Matching both the effect source and the clip keeps music and voice plays out of the
        // count.
        int Played(AudioClip? clip) => audio.Plays.Count(p => p.Source == sound.EffectSource && p.Clip == clip);
        // Either of two victory clips may be played, so their sum is what must rise by one.
        int Cheers() => Played(sound.victorySound1) + Played(sound.victorySound2);
        var games = ads.remainingGamesCount;

        foreach (var button in new[] { kit!.NextButton, kit.RetryButton, kit.PrevButton })
        {
            // Playing: the music steps back for the voice.
            Assert.Equal(sound.reducedVolume, sound.MusicSource.volume);
            var (cheers, clicks) = (Cheers(), Played(sound.buttonSound));
            view!.Complete();
            bed.Step(2);
            Assert.Equal(SceneState.State.SHOWCASE, kit.Flow.state);
            Assert.Equal(sound.normalVolume, sound.MusicSource.volume);
            // The counts were taken before completion, so exactly one cheer is allowed, the game
            // count drops by one, and no click may sound until a button is tapped.
            Assert.Equal(cheers + 1, Cheers());
            Assert.Equal(--games, ads.remainingGamesCount);
            Assert.Equal(clicks, Played(sound.buttonSound));

            bed.TapUI(button);
            Assert.Equal(clicks + 1, Played(sound.buttonSound));
            Assert.True(bed.Host.StepUntil(() => kit.Flow.state == SceneState.State.PLAYING, 5f), button.gameObject.name + " leads back to playing");
        }
        // The loop checks the lowered volume at the start of each pass, so the return to play
        // after the last button needs its own check.
        Assert.Equal(sound.reducedVolume, sound.MusicSource.volume);
    }
}
