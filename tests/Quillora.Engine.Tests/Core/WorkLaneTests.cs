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

    /// <summary>A run that ends closes its lane: the piece running is let finish, and nothing queued or queued later runs, so the run's folder may go.</summary>
    [Fact]
    public async Task ClosingWaitsForThePieceRunningAndSkipsEveryOtherPiece()
    {
        var lane = new WorkLane();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var ran = new List<int>();
        var first = lane.Run(() =>
        {
            started.Set();
            release.Wait();
            lock (ran) ran.Add(1);
            return 1;
        });
        var second = lane.Run(() =>
        {
            lock (ran) ran.Add(2);
            return 2;
        });
        started.Wait();
        var closing = Task.Run(() => lane.Close(TimeSpan.FromSeconds(30)));
        SpinWait.SpinUntil(() => lane.IsClosed);
        Assert.False(first.IsCompleted);
        release.Set();

        Assert.True(await closing);
        Assert.True(first.IsCompleted && second.IsCompleted);
        var late = lane.Run(() =>
        {
            lock (ran) ran.Add(3);
            return 3;
        });
        Assert.Equal((1, 0, 0), (await first, await second, await late));
        Assert.Equal([1], ran);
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
