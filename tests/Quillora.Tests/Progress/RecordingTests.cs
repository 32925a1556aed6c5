using Quillora.Core;
using Quillora.Engine;
using Quillora.Progress;
using Quillora.App;
using Quillora.Tests.Core;

namespace Quillora.Tests.Progress;

public sealed class RecordingTests
{
    /// <summary>One run of the game on <paramref name="data"/>, ended as the game ends before the next starts.</summary>
    private static ProgressRecord Play(OwnedFolder data, string scene, int cycles)
    {
        using var log = new LogCapture();
        var rt = data.Owns(new Runtime());
        var host = new HeadlessHost(1920, 1080, rt);
        GameApp.Configure(rt, new GameOptions { Edition = "farsi", DataDir = data.Path, Seed = 1, Autoplay = scene });
        Assert.Equal(0, AutoplayRunner.Run(host, scene, "farsi", cycles, 120f, TextWriter.Null));
        Assert.True(rt.Background.Close(TimeSpan.FromSeconds(30)), "the run's work ahead never ended");
        return Singleton.Of(rt)!.progressRecorder.Record;
    }

    [Fact]
    public void Tracing_and_balloon_runs_fill_one_record_that_the_next_run_reads_back()
    {
        using var dataDir = new OwnedFolder("quillora-recording-");
        var afterTracing = Play(dataDir, SceneNames.LetterTracingScene, 3);
        var traced = afterTracing.Letters.Values.Where(r => r.TracedTotal > 0).Select(r => r.Letter).Order().ToList();
        Assert.Equal(3, afterTracing.Letters.Values.Sum(r => r.TracedTotal));

        var afterBalloons = Play(dataDir, Quillora.Games.Recognition.BalloonScene.Name, 2);
        Assert.Equal(traced, afterBalloons.Letters.Values.Where(r => r.TracedTotal > 0).Select(r => r.Letter).Order());
        Assert.Equal(2, afterBalloons.Letters.Values.Sum(r => r.rounds));
        Assert.All(afterBalloons.Letters.Values.Where(r => r.rounds > 0), r => Assert.True(r.rightPicks > 0));
        Assert.All(afterBalloons.Letters.Values, r => Assert.Equal(Mastery.PRACTISING, MasteryRule.Of(r)));
        Assert.True(afterBalloons.SecondsByDay.Values.Sum() > afterTracing.SecondsByDay.Values.Sum());
    }

    /// <summary>Play time counts while the child touches the activity, shows on the record as it is written, and stops counting once it is left alone.</summary>
    [Fact]
    public void Play_time_counts_while_the_child_touches_and_stops_once_the_activity_is_left_alone()
    {
        using var bed = new Tests.Scenes.SceneTestBed(Language.ENGLISH);
        bed.LoadKitScene();
        bed.Host.FrameTime = 0.05f;
        var recorder = Singleton.Of(bed.Runtime)!.progressRecorder;
        var day = new DateOnly(2026, 5, 1);
        recorder.today = () => day;
        var centre = bed.Runtime.Canvas.CanvasToScreen(new System.Numerics.Vector2(960f, 540f));
        // A touch every 20 seconds for 80 seconds: the first minute is written and on the record at once.
        for (var i = 0; i < 4; i++)
        {
            bed.Host.PressScreen(centre);
            bed.Host.Step();
            bed.Host.LiftScreen(centre);
            bed.Host.StepSeconds(20f);
        }
        var played = recorder.Record.SecondsOn(day.DayNumber);
        Assert.InRange(played, ProgressRecorder.TimeFlushPeriod, ProgressRecorder.TimeFlushPeriod + 2f);
        // Then five minutes without a touch: only the time until it counts as left alone is added.
        bed.Host.StepSeconds(300f);
        recorder.HandleActivityDone();
        Assert.InRange(recorder.Record.SecondsOn(day.DayNumber), 60f + ProgressRecorder.IdleAfter - 2f, 60f + ProgressRecorder.IdleAfter + 2f);
    }

    [Fact]
    public void Picks_of_one_activity_make_one_round_per_target_and_nothing_is_written_before_it_ends()
    {
        using var f = new Tests.App.AppFixture(Language.ENGLISH);
        f.Scene("Empty").Start("Empty");
        var recorder = f.Root.progressRecorder;
        // K is missed once and then found, which makes one round that is not a right one. M is
        // found at once in the same activity and gets a right round of its own, so two round lines
        // are expected.
        recorder.Picked(Letter.ENG_K, false);
        recorder.Picked(Letter.ENG_K, true);
        recorder.Picked(Letter.ENG_M, true);
        Assert.Null(recorder.Record.Find(Letter.ENG_K));
        recorder.HandleActivityDone();
        var k = recorder.Record.Find(Letter.ENG_K)!;
        Assert.Equal((1, 1, 1, 0), (k.rightPicks, k.wrongPicks, k.rounds, k.rightRounds));
        Assert.Equal(1, recorder.Record.Find(Letter.ENG_M)!.rightRounds);
        var lines = File.ReadAllLines(recorder.store!.FilePath).Where(l => l.Contains("\"round\"", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
    }

    [Theory]
    [InlineData(1f / 60f)]
    // A window without the focus steps four times a second: its minutes are played all the same.
    [InlineData(0.25f)]
    public void A_minute_of_touching_an_activity_records_a_minute_whatever_the_frame_rate(float frameTime)
    {
        using var bed = new Tests.Scenes.SceneTestBed(Language.ENGLISH);
        bed.LoadKitScene();
        bed.Host.FrameTime = frameTime;
        var recorder = Singleton.Of(bed.Runtime)!.progressRecorder;
        var before = recorder.Record.SecondsByDay.Values.Sum();
        // Wall time, as the window's clock sees it: a touch every two seconds for a minute.
        var at = new System.Numerics.Vector2(300f, 300f);
        var played = 0f;
        var sinceTouch = 2f;
        while (played < 60f)
        {
            if (sinceTouch >= 2f)
            {
                bed.Host.PressScreen(at);
                sinceTouch = 0f;
            }
            else bed.Host.LiftScreen(at);
            bed.Host.Step();
            played += frameTime;
            sinceTouch += frameTime;
        }
        recorder.HandleActivityDone();
        Assert.Equal(played, recorder.Record.SecondsByDay.Values.Sum() - before, 1f);
    }
}
