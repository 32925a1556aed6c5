using Quillora.Engine;

namespace Quillora.Engine.Tests.Core;

public class WorkLaneTests
{
    /// <summary>Work queued faster than it runs waits its turn: never two pieces at once, always in the order asked, and one that throws does not stop the rest.</summary>
    [Fact]
    public async Task PiecesRunOneAtATimeInOrderAndAFailureDoesNotStopTheRest()
    {
        var lane = new WorkLane();
        var order = new List<int>();
        var running = 0;
        var overlapped = false;
        var pieces = new List<Task>();
        for (var i = 0; i < 20; i++)
        {
            var n = i;
            pieces.Add(lane.Run(() =>
            {
                overlapped |= Interlocked.Increment(ref running) > 1;
                Thread.Sleep(1);
                lock (order) order.Add(n);
                Interlocked.Decrement(ref running);
                if (n == 5) throw new InvalidOperationException("piece five breaks");
            }));
        }
        var last = lane.Run(() => order.Count);
        var count = await last.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(lane.WaitIdle(TimeSpan.FromSeconds(1)));
        Assert.False(overlapped);
        Assert.Equal(Enumerable.Range(0, 20), order);
        Assert.Equal(20, count);
        Assert.True(pieces[5].IsFaulted);
        Assert.True(pieces[6].IsCompletedSuccessfully);
    }

    [Fact]
    public void EnteringARuntimeOnAWorkerMakesItCurrentThereAndRestoresWhatWasBefore()
    {
        var mine = new Runtime();
        var other = new Runtime();
        Runtime? seen = null, after = null;
        var worker = new Thread(() =>
        {
            other.MakeCurrent();
            using (mine.Enter()) seen = Runtime.Current;
            after = Runtime.Current;
        });
        worker.Start();
        worker.Join();
        Assert.Same(mine, seen);
        Assert.Same(other, after);
    }

    /// <summary>Work done ahead for a run sees that run as current, and a failure is a logged warning and a null result, never a faulted task.</summary>
    [Fact]
    public async Task WorkAheadRunsAsItsRunAndAFailureIsLoggedNotThrown()
    {
        using var log = new LogCapture();
        var run = new Runtime();
        var seen = await run.RunAhead<Runtime>("Looking ahead", () => Runtime.Current).WaitAsync(TimeSpan.FromSeconds(10));
        var failed = run.RunAhead<string>("Drawing the moon ahead", () => throw new InvalidOperationException("no moon"));
        var result = await failed.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Same(run, seen);
        Assert.True(failed.IsCompletedSuccessfully);
        Assert.Null(result);
        Assert.Contains("Drawing the moon ahead failed: no moon", log.Warnings);
    }
}
