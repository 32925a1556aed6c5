using Quillora.Core;
using Quillora.Engine;
using Quillora.Progress;
using Quillora.App;
using Quillora.Tests.Core;

namespace Quillora.Tests.Progress;

public sealed class RecordingTests
{
    private static ProgressRecord Play(string dataDir, string scene, int cycles)
    {
        using var log = new LogCapture();
        var rt = new Runtime();
        var host = new HeadlessHost(1920, 1080, rt);
        GameApp.Configure(rt, new GameOptions { Edition = "farsi", DataDir = dataDir, Seed = 1, Autoplay = scene });
        Assert.Equal(0, AutoplayRunner.Run(host, scene, "farsi", cycles, 120f, TextWriter.Null));
        // Pictures drawn ahead may still be going into the data folder's cache: the folder is deleted after them.
        rt.Background.WaitIdle(TimeSpan.FromSeconds(30));
        return Singleton.Of(rt)!.progressRecorder.Record;
    }

    [Fact]
    public void Tracing_and_balloon_runs_fill_one_record_that_the_next_run_reads_back()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "quillora-recording-" + Guid.NewGuid().ToString("N"));
        try
        {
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
        finally
        {
            DataFolders.Delete(dataDir);
        }
    }

    [Fact]
    public void Picks_of_one_activity_make_one_round_per_target_and_nothing_is_written_before_it_ends()
    {
        using var f = new Tests.App.AppFixture(Language.ENGLISH);
        f.Scene("Empty").Start("Empty");
        var recorder = f.Root.progressRecorder;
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
