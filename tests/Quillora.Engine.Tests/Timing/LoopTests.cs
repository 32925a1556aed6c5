/*
 * Checks what the frame loop runs, in which order and at what time: fixed steps, updates,
 * coroutines and timers, and also the seeded random numbers. Small components write each callback
 * into a list, and the tests step a world by known frame lengths and compare the list with a
 * traced sequence. Host.Step advances by the frame length given to TestWorld, while Runtime.Step
 * takes the length directly.
 */
using System.Collections;

namespace Quillora.Engine.Tests.Timing;

public class LoopTests
{
    /// <summary>
    /// Each F and U entry holds the time seen inside that callback, so the list shows the order and
    /// also which clock was in force.
    /// </summary>
    private sealed class Clocked : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void FixedUpdate() => Calls.Add($"F{Time.time:0.000}");
        protected internal override void Update() => Calls.Add($"U{Time.time:0.000}");
        protected internal override void LateUpdate() => Calls.Add("L");
    }

    [Fact]
    public void SixtyHertzFramesInterleaveFixedStepsOnTheirOwnClock()
    {
        var w = new TestWorld(1f / 60f);
        var c = w.Add<Clocked>("c");
        var perFrame = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            var before = c.Calls.Count(x => x[0] == 'F');
            w.Host.Step();
            perFrame.Add(c.Calls.Count(x => x[0] == 'F') - before);
        }
        // Frames end at 0.017, 0.033, 0.050, 0.067, 0.083, 0.100 and 0.117, and fixed steps fall
        // due each 0.020. The first frame ends before 0.020 and the seventh before 0.120, so
        // neither has a step.
        Assert.Equal([0, 1, 1, 1, 1, 1, 0], perFrame);
        Assert.Equal(["U0.017", "L", "F0.020", "U0.033", "L", "F0.040", "U0.050", "L"], c.Calls.Take(8));
    }

    [Fact]
    public void StalledFrameIsClampedToAFewSteps()
    {
        var w = new TestWorld();
        var c = w.Add<Clocked>("c");
        w.Runtime.Step(2.5f);
        // Game time moves on by the clamped length only, which holds five fixed steps, while
        // unscaledDeltaTime still reports the real 2.5 seconds.
        Assert.Equal(Runtime.MaxFrameTime, w.Runtime.Time.time, 4);
        Assert.Equal(5, c.Calls.Count(x => x[0] == 'F'));
        Assert.Equal(2.5f, w.Runtime.Time.unscaledDeltaTime);
    }

    private sealed class Routines : Component
    {
        public readonly List<string> Calls = [];

        public IEnumerator Waits()
        {
            Calls.Add($"begin {Time.time:0.0}");
            yield return new WaitForSeconds(0.3f);
            Calls.Add($"after wait {Time.time:0.0}");
            yield return WaitForEndOfFrame.Instance;
            Calls.Add("end of frame");
            yield return null;
            Calls.Add($"next frame {Time.time:0.0}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Calls.Add("tick");
                yield return null;
            }
        }

        protected internal override void LateUpdate() => Calls.Add("late");
    }

    [Fact]
    public void CoroutineWaitsSecondsThenEndOfFrameAfterLateUpdate()
    {
        var w = new TestWorld(0.1f);
        var r = w.Add<Routines>("r");
        // Moves the clock to 0.1 first; the clear then drops the "late" of that frame.
        w.Host.Step();
        r.Calls.Clear();
        r.StartCoroutine(r.Waits());
        w.Host.Step(4);
        // The routine runs to its first yield inside StartCoroutine, at 0.1. The wait of 0.3
        // passes the frames at 0.2 and 0.3 and ends at 0.4, before that frame's LateUpdate. "end
        // of frame" follows LateUpdate, and the null yield resumes at 0.5.
        Assert.Equal(["begin 0.1", "late", "late", "after wait 0.4", "late", "end of frame", "next frame 0.5", "late"], r.Calls);
    }

    [Fact]
    public void StoppedCancelledAndDeactivatedRoutinesAndTimersStop()
    {
        var w = new TestWorld(0.1f);
        var r = w.Add<Routines>("r");
        var fired = new List<string>();
        var running = r.StartCoroutine(r.Forever());
        // Has the same delay as "kept", so only the Cancel below can explain its absence.
        var dropped = r.Invoke(() => fired.Add("dropped"), 0.2f);
        r.Invoke(() => fired.Add("kept"), 0.2f);
        var repeat = r.InvokeRepeating(() => fired.Add("repeat"), 0.1f, 0.1f);
        dropped.Cancel();
        w.Host.Step(3);
        // The frame at 0.1 fires "repeat", the one at 0.2 fires "kept" and then "repeat", and the
        // one at 0.3 fires "repeat".
        Assert.Equal(["repeat", "kept", "repeat", "repeat"], fired);
        repeat.Cancel();
        r.StopCoroutine(running);
        var ticks = r.Calls.Count(c => c == "tick");
        w.Host.Step(3);
        Assert.Equal(ticks, r.Calls.Count(c => c == "tick"));
        Assert.Equal(4, fired.Count);

        // Starting the routine adds one tick at once, the + 1 in the last assert. Deactivating
        // comes before the next step, so no more ticks follow, and the 0.5 timer stays silent
        // although eleven frames of 0.1 pass.
        r.StartCoroutine(r.Forever());
        r.Invoke(() => fired.Add("late"), 0.5f);
        r.gameObject.SetActive(false);
        w.Host.Step();
        r.gameObject.Destroy();
        w.Host.Step(10);
        Assert.Equal(4, fired.Count);
        Assert.Equal(ticks + 1, r.Calls.Count(c => c == "tick"));
    }

    [Fact]
    public void RandomRangesKeepTheirBoundsAndReplayFromASeed()
    {
        var rt = new Runtime();
        rt.Reseed(42);
        var ints = Enumerable.Range(0, 5000).Select(_ => rt.Random.Range(-2, 3)).ToList();
        // The upper bound of an integer range is left out, so (-2, 3) yields -2 to 2. With 5000
        // draws from a fixed seed each value turns up, and does so on each run.
        Assert.Equal([-2, -1, 0, 1, 2], ints.Distinct().Order());
        var floats = Enumerable.Range(0, 5000).Select(_ => rt.Random.Range(1f, 2f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 1f, 2f));
        // An empty or reversed range gives its lower argument instead of throwing.
        Assert.Equal(7, rt.Random.Range(7, 7));
        Assert.Equal(7, rt.Random.Range(7, 3));
        // Reseeding must restart the sequence even though floats were drawn in between.
        rt.Reseed(42);
        Assert.Equal(ints.Take(20), Enumerable.Range(0, 20).Select(_ => rt.Random.Range(-2, 3)));
    }
}
