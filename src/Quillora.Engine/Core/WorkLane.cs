namespace Quillora.Engine;

/// <summary>
/// Work done ahead off the frame loop (pictures for the next letter, the reward card), one piece after another on a
/// pooled thread: pieces queued faster than they finish wait their turn instead of running side by side, so a run
/// that races through letters never holds several pictures' worth of drawing at once.
/// </summary>
public sealed class WorkLane
{
    private readonly object gate = new();
    private Task tail = Task.CompletedTask;
    private volatile bool closed;

    /// <summary>True once <see cref="Close"/> was called: no further piece runs.</summary>
    public bool IsClosed => closed;

    /// <summary>
    /// Queues <paramref name="work"/> after everything queued before it; a piece that throws does not stop the rest.
    /// Once the lane is closed a piece is skipped and its task gives the default value.
    /// </summary>
    public Task<T> Run<T>(Func<T> work)
    {
        lock (gate)
        {
            var next = tail.ContinueWith(_ => closed ? default! : work(), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
            tail = next;
            return next;
        }
    }

    /// <summary>Waits until everything queued so far is done, at most <paramref name="timeout"/>; false when time ran out.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        Task last;
        lock (gate) last = tail;
        try
        {
            return last.Wait(timeout);
        }
        catch (AggregateException)
        {
            // The last piece failed: it is done all the same.
            return true;
        }
    }

    /// <summary>
    /// Ends the lane for a run that is over: pieces not yet started are skipped, and the call waits, at most
    /// <paramref name="timeout"/>, for the one running; false when time ran out. Once it returns true nothing of the
    /// lane touches the run's files any more, so the run's folder may go.
    /// </summary>
    public bool Close(TimeSpan timeout)
    {
        closed = true;
        return WaitIdle(timeout);
    }

    /// <inheritdoc cref="Run{T}(Func{T})"/>
    public Task Run(Action work) => Run(() =>
    {
        work();
        return true;
    });
}
