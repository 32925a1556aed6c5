/*
 * Exercises the animator's state machine and its clips in a small test world whose frames are
 * stepped by hand. Most tests build a controller from states, parameters and transitions, pass it
 * to Build, and compare the current state name or the calls recorded by the Flow component on the
 * same object. FlowGraph is the four-state graph that three of them share. Parameter changes are
 * checked right after the call, without a frame in between, while clip events, exit times and
 * tracks are checked after a counted number of frames.
 */
namespace Quillora.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Receives named operations, like a flow controller driven by its animation.</summary>
    private sealed class Flow : Component
    {
        public readonly List<string> Calls = [];
        public string state = "none";

        /// <summary>
        /// The controller and the clips call these methods by name, so a rename must be matched in
        /// their strings. This one and Mid are private, so the lookup has to reach non-public
        /// methods too.
        /// </summary>
        private void OnPlayingStart() => Calls.Add("OnPlayingStart");
        private void Mid(int n) => Calls.Add($"Mid{n}");
        public void Done() => Calls.Add("Done");
    }

    private static (TestWorld w, Animator anim, Flow flow) Build(AnimatorController c)
    {
        var w = new TestWorld();
        var o = w.Make("flow");
        var anim = o.AddComponent<Animator>();
        var flow = o.AddComponent<Flow>();
        // Assigned last, when both components are on the object, because the entry actions look up
        // Flow beside the animator.
        anim.controller = c;
        return (w, anim, flow);
    }

    /// <summary>waiting → playing (State 0) → showcase (1) → scrolling (2) → playing (0); each entry writes the phase.</summary>
    private static AnimatorController FlowGraph(Action<Animator>? onShowcase = null)
    {
        // No transition asks for -1, so the machine stays in waiting until a test sets State.
        var c = new AnimatorController("flow").AddInt("State", -1);
        var waiting = c.AddState("waiting");
        var playing = c.AddState("playing").OnEnter(a => a.GetComponent<Flow>()!.state = "PLAYING").OnEnter("OnPlayingStart");
        // The phase is written before onShowcase runs. If that callback moves on to scrolling,
        // SCROLLING is written last; in the other order SHOWCASE would overwrite it.
        var showcase = c.AddState("showcase").OnEnter(a => { a.GetComponent<Flow>()!.state = "SHOWCASE"; onShowcase?.Invoke(a); });
        var scrolling = c.AddState("scrolling").OnEnter(a => a.GetComponent<Flow>()!.state = "SCROLLING");
        waiting.AddTransition(playing).WhenEquals("State", 0);
        playing.AddTransition(showcase).WhenEquals("State", 1);
        showcase.AddTransition(scrolling).WhenEquals("State", 2);
        scrolling.AddTransition(playing).WhenEquals("State", 0);
        return c;
    }

    [Fact]
    public void SettingTheParameterEntersTheNewStateInsideTheCall()
    {
        var (w, anim, flow) = Build(FlowGraph());
        w.Host.Step();
        Assert.Equal("waiting", anim.CurrentStateName);

        anim.SetInteger("State", 0);
        Assert.Equal("PLAYING", flow.state);
        Assert.Equal(["OnPlayingStart"], flow.Calls);
        anim.SetInteger("State", 1);
        Assert.Equal("SHOWCASE", flow.state);
        anim.SetInteger("State", 1); // no self re-entry
        anim.SetInteger("State", 2);
        // Takes the edge from scrolling back to playing, which is a real entry and so calls
        // OnPlayingStart a second time.
        anim.SetInteger("State", 0);
        Assert.Equal("PLAYING", flow.state);
        Assert.Equal(["OnPlayingStart", "OnPlayingStart"], flow.Calls);
    }

    [Fact]
    public void ParameterSetBeforeTheFirstFrameAndChainsSetFromEntryActionsFinishBeforeReturning()
    {
        // The showcase's entry moves straight on to scrolling: the caller sees the end of the chain.
        var (w, anim, flow) = Build(FlowGraph(onShowcase: a => a.SetInteger("State", 2)));
        // No frame has run yet, so this call alone has to start the machine and bring it to
        // playing.
        anim.SetInteger("State", 0);
        Assert.Equal("PLAYING", flow.state);
        anim.SetInteger("State", 1);
        Assert.Equal("SCROLLING", flow.state);
        Assert.Equal("scrolling", anim.CurrentStateName);
        // Another frame changes nothing: State is 2 now, and scrolling leaves only on 0.
        w.Host.Step();
        Assert.Equal("scrolling", anim.CurrentStateName);
    }

    [Fact]
    public void ClipEventsFireAtTheirTimesAndTheEndEventOnceThenExitTimeMovesOn()
    {
        var clip = new AnimationClip("start", 0.5f)
            .Event(0f, a => a.GetComponent<Flow>()!.Calls.Add("Zero"))
            .Event(0.25f, "Mid", 7)
            .EndEvent("Done");
        var c = new AnimatorController().AddTrigger("Go");
        var idle = c.AddState("idle");
        var play = c.AddState("play", clip);
        var after = c.AddState("after");
        idle.AddTransition(play).WhenTrigger("Go");
        play.AddTransition(after).HasExitTime();
        var (w, anim, flow) = Build(c);
        w.Host.FrameTime = 0.1f;
        w.Host.Step();

        anim.SetTrigger("Go");
        // The event at time 0 fires inside SetTrigger, as part of entering the state, before a
        // frame has advanced the clip.
        Assert.Equal(["Zero"], flow.Calls);
        w.Host.Step(2); // 0.2 s
        Assert.Equal(["Zero"], flow.Calls);
        w.Host.Step(); // 0.3 s
        Assert.Equal(["Zero", "Mid7"], flow.Calls);
        w.Host.Step(2); // 0.5 s: end
        // The end event and the exit-time transition both happen in the frame that reaches 0.5 s.
        Assert.Equal(["Zero", "Mid7", "Done"], flow.Calls);
        Assert.Equal("after", anim.CurrentStateName);
        w.Host.Step(5);
        Assert.Single(flow.Calls, "Done");
    }

    [Fact]
    public void LoopingClipFiresItsEventsEveryLoop()
    {
        var clip = new AnimationClip("pulse", 0.2f, loop: true).EndEvent("Done");
        var c = new AnimatorController();
        c.AddState("pulse", clip);
        var (w, _, flow) = Build(c);
        w.Host.FrameTime = 0.05f;
        w.Host.Step(21); // the first frame only starts the state: 20 × 0.05 s = 1 s of clip
        // One second of a 0.2 s loop holds five ends.
        Assert.Equal(5, flow.Calls.Count(x => x == "Done"));
    }

    [Fact]
    public void TriggerIsConsumedByItsTransitionAndWaitsWhileNoTransitionTakesIt()
    {
        var c = new AnimatorController().AddTrigger("Pop").AddInt("Ready");
        var a = c.AddState("a");
        var b = c.AddState("b");
        // Both conditions have to hold at the same moment for this transition.
        a.AddTransition(b).WhenTrigger("Pop").WhenEquals("Ready", 1);
        b.AddTransition(a).WhenTrigger("Pop");
        var (w, anim, _) = Build(c);
        w.Host.Step();
        anim.SetTrigger("Pop");
        Assert.Equal("a", anim.CurrentStateName); // not ready: the trigger stays set
        anim.SetInteger("Ready", 1);
        Assert.Equal("b", anim.CurrentStateName); // consumed here, so b does not bounce back
        w.Host.Step();
        Assert.Equal("b", anim.CurrentStateName);
        // From b the trigger is enough, so the move is immediate. Ready is still 1, but a does not
        // pass on to b because this Pop is used up.
        anim.SetTrigger("Pop");
        Assert.Equal("a", anim.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransitionsWinFirstAndComparisonsPickTheState()
    {
        var c = new AnimatorController().AddInt("Level").AddTrigger("Reset");
        var idle = c.AddState("idle");
        var low = c.AddState("low");
        var high = c.AddState("high");
        idle.AddTransition(high).WhenGreater("Level", 5);
        idle.AddTransition(low).WhenGreater("Level", 0);
        low.AddTransition(high).WhenGreater("Level", 5);
        // The two conditions form a range: levels 1 to 5 lead back to low.
        high.AddTransition(low).WhenLess("Level", 6).WhenGreater("Level", 0);
        c.AddAnyStateTransition(idle).WhenTrigger("Reset");
        var (w, anim, _) = Build(c);
        w.Host.Step();
        var seen = new List<string?>();
        foreach (var level in new[] { 3, 9, 4, 0 })
        {
            anim.SetInteger("Level", level);
            seen.Add(anim.CurrentStateName);
        }
        // 3 is above 0 but not above 5, so idle goes to low; 9 takes low to high; 4 lies in the
        // range that leads back to low. 0 fits no transition out of low, so the state stays.
        Assert.Equal(["low", "high", "low", "low"], seen);
        // Level is still 0, so nothing leads out of idle once the reset has arrived there.
        anim.SetTrigger("Reset");
        Assert.Equal("idle", anim.CurrentStateName);
        anim.SetTrigger("Reset"); // already there: no re-entry, so the trigger waits
        Assert.Equal("idle", anim.CurrentStateName);
    }

    [Fact]
    public void InactiveAnimatorKeepsTheParameterAndTakesTheTransitionWhenActivated()
    {
        var (w, anim, flow) = Build(FlowGraph());
        w.Host.Step();
        anim.gameObject.SetActive(false);
        anim.SetInteger("State", 0);
        Assert.Equal("waiting", anim.CurrentStateName);
        Assert.Empty(flow.Calls);
        // Activation alone makes the animator look at the stored State of 0; no frame is stepped
        // before the check.
        anim.gameObject.SetActive(true);
        Assert.Equal("PLAYING", flow.state);
    }

    [Fact]
    public void UnknownParameterAndEventWithoutReceiverAreErrorLines()
    {
        var c = new AnimatorController();
        c.AddState("s", new AnimationClip("c", 0.1f).EndEvent("Nobody"));
        var (w, anim, _) = Build(c);
        anim.SetInteger("Missing", 1);
        w.Host.Step(20);
        Assert.Contains("Animator on 'flow': parameter 'Missing' does not exist", w.LogLines.Messages);
        // The clip does not loop, so its end event comes once and the line may appear once,
        // however many frames follow.
        Assert.Equal(1, w.LogLines.Count("'flow' animation event 'Nobody' has no receiver"));
    }

    [Fact]
    public void TracksWritePositionScaleAlphaSpriteAndActiveFlagOfChildren()
    {
        var w = new TestWorld();
        w.Host.FrameTime = 0.1f;
        var s1 = new Sprite(Texture.White, name: "one");
        var s2 = new Sprite(Texture.White, name: "two");
        var root = w.Make("root");
        var child = w.Make("child", default, root.transform);
        var sr = child.AddComponent<SpriteRenderer>();
        var flag = w.Make("flag", default, root.transform);
        // Tracks name their targets relative to the object that has the Animator; the scale track
        // lands on root itself.
        var clip = new AnimationClip("show", 1f)
            .Position("child", AnimationCurve.Linear(0, 0, 1, 2), AnimationCurve.Constant(0, 1, 3))
            .Scale("", AnimationCurve.Linear(0, 1, 1, 2))
            .Alpha("child", AnimationCurve.Linear(0, 0, 1, 1))
            .Sprites("child", (0f, s1), (0.5f, s2))
            .Active("flag", (0f, false), (0.8f, true))
            .Float("child", static (o, v) => o.transform.localRotation = v, AnimationCurve.Linear(0, 0, 1, 90));
        var c = new AnimatorController();
        c.AddState("show", clip);
        root.AddComponent<Animator>().controller = c;
        w.Host.Step(); // entered at Start, then the frame's tick: t = 0.1
        Assert.False(flag.activeSelf);
        Assert.Same(s1, sr.sprite);
        w.Host.Step(4); // t = 0.5
        // Half-way through the second the linear tracks are half-way too: x is 1 of 2, scale 1.5
        // between 1 and 2, alpha 0.5 and rotation 45 of 90. Y is constant, and the second sprite's
        // key at 0.5 has just been reached.
        Assert.Equal(1f, child.transform.localPosition.X, 3);
        Assert.Equal(3f, child.transform.localPosition.Y, 3);
        Assert.Equal(1.5f, root.transform.localScale.X, 3);
        Assert.Equal(0.5f, sr.color.A, 3);
        Assert.Equal(45f, child.transform.localRotation, 2);
        Assert.Same(s2, sr.sprite);
        // Past the key at 0.8 the flag comes on again, so a track must still reach an object it
        // has switched off.
        w.Host.Step(4); // t = 0.9
        Assert.True(flag.activeSelf);
    }
}
