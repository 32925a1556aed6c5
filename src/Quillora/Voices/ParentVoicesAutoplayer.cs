/*
 * Runs the recording feature as a script of simulated touches. Register sets up a scene that
 * builds the app and moves on to the main menu; once that menu has settled, Tick calls Plan a
 * single time to fill the step queue. Tick then works through one step at a time: it presses the
 * target, lifts on the following tick, and polls the step's condition until it holds or time runs
 * out. Steps share values set by earlier ones, such as the chosen entry and the kept length, so
 * their order matters. A failure logs the reason and quits the runtime.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Services;

namespace Quillora.Voices;

/// <summary>
/// Records a letter name through the real capture path, as a parent would: from the main menu through the settings,
/// the child lock and the parents' page to the Voices page, record the first letter for a few seconds of what the
/// microphone hears, stop, and keep the take when it holds a voice (then check the game plays it and delete it, so
/// the shipped clip is back). A microphone that hears only silence must be refused with the page's message; no
/// microphone at all must be said on the page. Each outcome is reported on the console.
/// </summary>
public sealed class ParentVoicesAutoplayer : IAutoplayer
{
    public const string Name = "ParentVoices";

    /// <summary>Seconds of sound the take listens to before it is stopped.</summary>
    public const float TakeSeconds = 3f;

    private const float SettleSeconds = 0.5f, StepTimeout = 5f;

    /// <summary>
    /// Tap finds the component to press and Until tells when the step is over. Either may be null:
    /// without Tap the step only waits, without Until it ends with the press.
    /// </summary>
    private readonly Queue<(string What, Func<Component?>? Tap, Func<bool>? Until)> steps = new();
    private (string What, Func<Component?>? Tap, Func<bool>? Until)? current;
    private float stepStart;
    private bool lifting, failed, planned;
    private System.Numerics.Vector2 liftAt;
    /// <summary>
    /// Set each time a step asks for the Voices page, so that Fail can quote the message on it.
    /// </summary>
    private VoicesView? shown;

    /// <summary>
    /// Goes up when the step named "done" is reached, on the full path as well as on both shortened
    /// ones.
    /// </summary>
    public int Completed { get; private set; }

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, _ =>
        {
            AppRoot.Build(runtime);
            new GameObject(runtime, "ToMainMenu").AddComponent<OpenMenu>();
        });
        AutoplayRegistry.Of(runtime).Register(Name, static () => new ParentVoicesAutoplayer());
    }

    public void Begin(AutoplayContext context) { }

    public void Tick(AutoplayContext context)
    {
        // A failure is final: no further step runs while the runtime shuts down.
        if (failed) return;
        var rt = context.Runtime;
        var host = context.Host;
        if (lifting)
        {
            // The lift comes before the scene and transition checks, so a press that starts a
            // transition is still released on the next tick.
            host.LiftScreen(liftAt);
            lifting = false;
            return;
        }
        var active = rt.Scenes.Active;
        // Holds back while the start scene is active and for the first half second of the menu.
        if (active.name != MainScene.Name || rt.Time.time - active.LoadTime < SettleSeconds) return;
        var transitions = Singleton.Of(rt)?.sceneTransitionManager;
        if (transitions != null && (transitions.State != 0 || transitions.IsBlockingTouches)) return;
        if (current == null)
        {
            if (steps.Count == 0)
            {
                // An empty queue after planning means the script is over, so it is not filled
                // again.
                if (planned) return;
                planned = true;
                Plan(rt, active);
            }
            current = steps.Dequeue();
            // The time limit counts game time from here, press included: a step taken at 10 s
            // fails at the first check after 15 s.
            stepStart = rt.Time.time;
            if (current.Value.Tap != null)
            {
                // The target is looked up once, at the moment of the tap. A null fails the run at
                // once instead of being retried, so the step before must wait until the target
                // exists.
                var target = current.Value.Tap();
                if (target == null)
                {
                    Fail(rt, current.Value.What + ": nothing to tap");
                    return;
                }
                liftAt = host.CanvasToScreen(NavigationButtons.CanvasCentre(target));
                host.PressScreen(liftAt);
                lifting = true;
                // The step is finished, but the pending lift still takes the next tick before
                // another step is taken.
                if (current.Value.Until == null) current = null;
                return;
            }
        }
        var step = current!.Value;
        if (step.Until == null || step.Until())
        {
            if (step.What == "done") Completed++;
            current = null;
            return;
        }
        // A microphone runs on the wall clock: while it listens, frames are not run faster than it hears.
        if (step.What.StartsWith("listen", StringComparison.Ordinal))
        {
            // Returning here also bypasses the time limit, so a listening step ends only by its
            // own condition.
            Thread.Sleep(10);
            return;
        }
        if (rt.Time.time - stepStart > StepTimeout) Fail(rt, step.What + " did not happen");
    }

    private void Fail(Runtime rt, string why)
    {
        failed = true;
        var said = shown?.message?.text;
        Log.Error("autoplay: " + Name + ": " + why + (string.IsNullOrEmpty(said) ? "" : " (the page says: " + said + ")"));
        rt.Quit();
    }

    /// <summary>
    /// Queues the whole script up front. Targets and conditions are lambdas because the pages they
    /// read change as earlier steps run; only the objects fetched at the top must exist already.
    /// </summary>
    private void Plan(Runtime rt, Scene scene)
    {
        var root = Singleton.Of(rt)!;
        var catalog = root.gameSettings;
        var env = AppEnvironment.Of(rt)!;
        var gear = scene.FindFirst<SettingsButtonView>()!;
        var dialog = gear.settingsDialog!;
        var lockView = dialog.childLockDialog!;
        var parents = dialog.parentSettings!;
        void Tap(string what, Func<Component?> target, Func<bool>? until = null) => steps.Enqueue((what, target, until));
        void Expect(string what, Func<bool> until) => steps.Enqueue((what, null, until));
        VoicesView Page() => shown = parents.voicesView!;

        Tap("open the settings", () => gear.button, () => dialog.IsVisible);
        Tap("open the parents' page", () => dialog.parentsButton, () => lockView.IsShowing);
        for (var i = 0; i < ChildLockDialogView.Length; i++)
        {
            // Each lambda needs its own copy: the loop variable is shared, and would equal the
            // code length by the time the taps run.
            var slot = i;
            Tap("read and tap digit " + (i + 1), () => Key(scene, ReadTarget(catalog, lockView)[slot]));
        }
        Expect("the parents' page shows", () => parents.IsShowing);
        Tap("open the Voices page", () => parents.voicesButton, () => parents.voicesView is { IsShowing: true });
        Expect("the Voices page says whether it can record", () =>
        {
            var page = Page();
            var texts = VoiceTexts.For(catalog.language);
            if (page.MicrophoneProblem == null) return true;
            Console.WriteLine("autoplay: " + Name + ": no microphone (" + page.MicrophoneProblem + "); the page says so");
            if (page.message?.text != texts.NoMicrophone || page.rows.Any(r => r.record!.gameObject.activeSelf))
            {
                Fail(rt, "the page does not say that there is no microphone");
                return false;
            }
            // Drops the recording steps, which cannot work without a microphone. The running step
            // has already left the queue, so it ends normally and "done" comes next.
            steps.Clear();
            steps.Enqueue(("done", null, null));
            return true;
        });
        VoiceEntry? entry = null;
        string? shipped = null;
        var kept = 0f;
        Tap("record the first letter name", () =>
        {
            // The entry is chosen by kind but row 0 is the one tapped, here and for the deletion,
            // so the first row must show the first letter name.
            entry = Page().Entries.First(e => e.kind == VoiceKind.LETTER_NAME);
            // Looked up before any take is kept, as the reference for the last length check.
            shipped = env.Resources.Shipped(entry.Clip, ContentResources.ClipExtensions);
            return Page().rows[0].record;
        }, () => Page().State == VoicesView.Phase.RECORDING);
        // Tick recognises this step by the leading "listen" in its name; rewording it would bring
        // back the time limit and drop the wait. It also ends if recording stops early.
        Expect("listen for " + TakeSeconds + " s", () => Page().Recorder!.Seconds >= TakeSeconds || Page().State != VoicesView.Phase.RECORDING);
        Tap("stop the take", () => Page().stopButton, () => Page().State == VoicesView.Phase.REVIEW);
        Expect("the take is judged", () =>
        {
            var page = Page();
            var take = page.LastTake;
            var heard = page.Recorder!.Heard;
            Console.WriteLine("autoplay: " + Name + ": heard " + page.Recorder.Seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
                + " s at level " + RecordingCleaner.Level(heard).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ": "
                + (take?.Verdict.ToString() ?? "refused") + (take is { Verdict: RecordingVerdict.Clean } ? ", " + take.Seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s kept" : " — " + page.message?.text));
            if (take is { Verdict: RecordingVerdict.Clean })
            {
                // Remembered so the clip the game loads can be matched to this take.
                kept = take.Seconds;
                return true;
            }
            // Only silence was heard: the refusal is the page's to say, and nothing may have been written.
            if (page.Store!.OverrideOf(entry!.Clip) != null)
            {
                Fail(rt, "a refused take left a file");
                return false;
            }
            // With no take to keep, the play, delete and closing steps are dropped too, and the
            // run still counts as completed.
            steps.Clear();
            steps.Enqueue(("done", null, null));
            return true;
        });
        Tap("keep the take", () => Page().keepButton, () => Page().Store!.OverrideOf(entry!.Clip) != null);
        Expect("the game plays the parent's recording", () =>
        {
            var clip = env.Resources.LoadClip(entry!.Clip);
            var file = Page().Store!.OverrideOf(entry.Clip);
            // Clips are compared by length alone, within 0.01 s: a take of 2.40 s matches a loaded
            // clip of 2.405 s but not one of 2.42 s.
            var ok = clip != null && file != null && Math.Abs(clip.length - kept) < 0.01f;
            if (!ok) Fail(rt, "the game does not play the kept recording");
            return ok;
        });
        Tap("delete the recording", () => Page().rows[0].delete, () => Page().Store!.OverrideOf(entry!.Clip) == null);
        Expect("the shipped clip is back", () =>
        {
            var clip = env.Resources.LoadClip(entry!.Clip);
            var ok = clip != null && shipped != null && Math.Abs(clip.length - AudioClip.Load(shipped).length) < 0.01f;
            if (!ok) Fail(rt, "the shipped clip is not back");
            return ok;
        });
        Tap("close the Voices page", () => Page().closeButton, () => !Page().IsShowing);
        Tap("close the parents' page", () => parents.closeButton, () => !parents.IsShowing);
        Tap("close the settings", () => dialog.closeButton, () => !dialog.IsVisible);
        // Tick counts the run by this exact name.
        Expect("done", () => true);
    }

    private static int[] ReadTarget(GameSettings catalog, ChildLockDialogView lockView) => ParentAreaAutoplayer.ReadTarget(catalog, lockView);

    private static Component? Key(Scene scene, int digit) => ParentAreaAutoplayer.Key(scene, digit);

    private sealed class OpenMenu : Component
    {
        protected override void Update()
        {
            // Switched off before the load, so the scene is requested only once even if further
            // frames pass first.
            enabled = false;
            runtime.Scenes.LoadScene(SceneNames.MainScene);
        }
    }
}
