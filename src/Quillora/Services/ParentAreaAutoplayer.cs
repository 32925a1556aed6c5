/*
 * Plays through the parent area unattended as a queue of steps, each a tap, a wait for a
 * condition, or both. Begin must run before the first Tick, because it installs the recorders that
 * Plan and the link and share checks read. Each Tick does one small thing: lifts the pointer,
 * starts a step, or tests the current one. When the queue runs dry, Plan lays out another walk
 * from the state it finds, and reaching its last step counts the cycle. The first failure stops
 * the walking and quits the run.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;

namespace Quillora.Services;

/// <summary>
/// Walks the parent area from the main menu through the real pointer, as a parent would: opens the settings,
/// gives three stars, gives five and gets the child lock wrong once before reading its words right, opens the
/// store from the confirmation, switches the music off and on, opens each link and shares behind the lock,
/// turns a volume down and up on the parents' page, looks at a letter on the progress page, and closes the dialog. Links go to a recording opener and
/// shares to a recording share sheet, so nothing leaves the machine. A cycle counts when every step held.
/// </summary>
public sealed class ParentAreaAutoplayer : IAutoplayer
{
    public const float SettleSeconds = 0.5f;
    /// <summary>
    /// Counted in seconds from the moment the step is taken off the queue, so for a tap it includes
    /// the tick spent lifting.
    /// </summary>
    public const float StepTimeout = 5f;

    private readonly Queue<Step> steps = new();
    private RecordingUrlDevice? links;
    private readonly RecordingShareService shares = new();
    /// <summary>
    /// Null means the next free tick takes a new step. A tap without a condition is cleared as soon
    /// as it is pressed.
    /// </summary>
    private Step? current;
    private float stepStart;
    /// <summary>
    /// Set by a press and cleared by the next tick's lift, so one tap spans two ticks at the same
    /// point.
    /// </summary>
    private bool lifting;
    private Vector2 liftAt;
    private bool failed;

    public int Completed { get; private set; }

    /// <summary>
    /// Tap finds what to press and is null for a pure wait; Until is null when the press alone
    /// completes the step. Both run only when the step's turn comes, so they see the scene as it is
    /// then, not as it was when planned.
    /// </summary>
    private sealed record Step(string What, Func<Component?>? Tap, Func<bool>? Until);

    public void Begin(AutoplayContext context)
    {
        var rt = context.Runtime;
        var device = rt.Services.Get<IDevice>() ?? new NullDevice(rt);
        // The recorder wraps the device already registered, or a NullDevice when there is none,
        // and takes its place in the services.
        links = new RecordingUrlDevice(device);
        rt.Services.Set<IDevice>(links);
        rt.Services.Set<IShareService>(shares);
    }

    public void Tick(AutoplayContext context)
    {
        if (failed) return;
        var rt = context.Runtime;
        var host = context.Host;
        // Comes before the scene and transition checks, so a press that starts a transition is
        // still released and not left held down.
        if (lifting)
        {
            host.LiftScreen(liftAt);
            lifting = false;
            return;
        }
        var active = rt.Scenes.Active;
        // Another scene, a fresh load or a running transition only postpones the work. The step's
        // clock keeps running meanwhile, but the timeout is looked at only once these checks pass.
        if (active.name != MainScene.Name) return;
        if (rt.Time.time - active.LoadTime < SettleSeconds) return;
        var transitions = rt.Services.Require<SceneTransitionManager>();
        if (transitions != null && (transitions.State != 0 || transitions.IsBlockingTouches)) return;

        if (current == null)
        {
            // Plan ends by queueing \"done\", so the Dequeue below always has a step to take.
            if (steps.Count == 0) Plan(rt, active);
            current = steps.Dequeue();
            stepStart = rt.Time.time;
            // A tap returns after pressing, so its condition is first tested two ticks later,
            // after the lift. A pure wait falls through and is tested in this same tick.
            if (current.Tap != null)
            {
                var target = current.Tap();
                if (target == null)
                {
                    Fail(rt, current.What + ": nothing to tap");
                    return;
                }
                liftAt = host.CanvasToScreen(NavigationButtons.CanvasCentre(target));
                host.PressScreen(liftAt);
                lifting = true;
                if (current.Until == null) current = null;
                return;
            }
        }
        // Tested before the timeout, so a condition that holds on a late tick still passes.
        if (current.Until == null || current.Until())
        {
            // The step's name is the marker that counts a cycle; renaming it in Plan alone would
            // leave Completed at 0.
            if (current.What == "done") Completed++;
            current = null;
            return;
        }
        if (rt.Time.time - stepStart > StepTimeout) Fail(rt, current.What + " did not happen");
    }

    private void Fail(Runtime rt, string why)
    {
        failed = true;
        Log.Error("autoplay: ParentArea: " + why);
        rt.Quit();
    }

    /// <summary>Lays out one walk over the dialog as it stands now.</summary>
    private void Plan(Runtime rt, Scene scene)
    {
        var root = Singleton.Of(rt)!;
        var catalog = root.gameSettings;
        var gear = scene.FindFirst<SettingsButtonView>()!;
        var dialog = gear.settingsDialog!;
        var lockView = dialog.childLockDialog!;
        var prefs = root.settingsManager.preferences;
        // True for the first walk only, since a failed walk is not planned again. The rating part
        // depends on it: it starts from no stars and leaves five for later walks.
        var first = Completed == 0;

        void Tap(string what, Func<Component?> target, Func<bool>? until = null) => steps.Enqueue(new Step(what, target, until));
        void Expect(string what, Func<bool> until) => steps.Enqueue(new Step(what, null, until));
        RatingStarView Star(int i) => Array.Find(dialog.stars, s => s.index == i)!;
        Component? Action(SettingAction a) => scene.FindAll<SettingActionButtonView>(includeInactive: true).Find(v => v.action == a)?.button;
        // Queues a wait for the lock, one tap per digit and a wait for it to close. The digits are
        // read again before each tap.
        void PassLock()
        {
            Expect("the child lock shows", () => lockView.IsShowing);
            for (var i = 0; i < ChildLockDialogView.Length; i++)
            {
                // A for loop shares its variable among the lambdas made in it. Without this copy
                // each would see the value after the loop, ChildLockDialogView.Length.
                var slot = i;
                Tap("read and tap digit " + (i + 1), () => Key(scene, ReadTarget(catalog, lockView)[slot]));
            }
            Expect("the child lock lets the parent through", () => !lockView.IsShowing);
        }

        Tap("open the settings", () => gear.button, () => dialog.IsVisible);
        if (first)
        {
            Log.Info("autoplay: ParentArea starts from no rating");
            // Runs while planning, so the stored rating is gone before the first tap opens the
            // dialog.
            prefs.DeleteKey(SettingsDialogView.StarRatingPref);
            Tap("give three stars", () => Star(3).button, () => dialog.StarRating == 3 && !lockView.IsShowing && Star(3).IsFull && !Star(4).IsFull);
            Tap("give five stars", () => Star(5).button, () => lockView.IsShowing);
            // Shared by the steps below: the first wrong tap fills it, the others reuse it, and
            // the check after them compares the lock's digits with it.
            int[]? asked = null;
            for (var i = 0; i < ChildLockDialogView.Length; i++)
            {
                var slot = i;
                // The digit after the right one, so the try is wrong in every place.
                Tap("tap a wrong digit " + (i + 1), () =>
                {
                    asked ??= ReadTarget(catalog, lockView);
                    // The remainder keeps the result a digit: 4 gives 5, and 9 wraps round to 0.
                    return Key(scene, (asked[slot] + 1) % 10);
                });
            }
            Expect("the wrong try clears and asks the same digits again", () =>
                lockView.IsShowing && lockView.lastInputIndex == 0 && asked != null && ReadTarget(catalog, lockView).AsSpan().SequenceEqual(asked) && dialog.StarRating == 3);
            PassLock();
            Expect("five stars stored and the confirmation shown", () => dialog.StarRating == 5 && dialog.ratingConfirmation!.IsShowing);
            if (root.reviewManager.CanOpenStorePage)
                Tap("open the store from the confirmation", () => dialog.ratingConfirmation!.okButton,
                    () => !dialog.ratingConfirmation!.IsShowing && links!.OpenedUrls.Contains(root.reviewManager.StorePageUrl));
            else
                Tap("close the thanks (no store opens here)", () => dialog.ratingConfirmation!.closeButton, () => !dialog.ratingConfirmation!.IsShowing);
        }
        else
        {
            // The first walk left five stars, so pressing the fifth must neither bring up the lock
            // nor change the rating.
            Tap("press a full star", () => Star(5).button, () => !lockView.IsShowing && dialog.StarRating == 5);
        }

        // Read once while planning, so both taps are judged against the same starting state and
        // the pair leaves the music as it was.
        var music = root.soundManager.MusicEnabled;
        Tap("switch the music", () => Action(SettingAction.MUSIC), () => root.soundManager.MusicEnabled != music);
        Tap("switch the music back", () => Action(SettingAction.MUSIC), () => root.soundManager.MusicEnabled == music);

        foreach (var view in scene.FindAll<SettingActionButtonView>(includeInactive: true))
        {
            var action = view.action;
            // Only what the dialog offers: a way out this computer cannot take is not shown.
            if (!SettingActionButtonView.LeavesTheGame(action) || !root.socialManager.Offers(action)) continue;
            var linksBefore = links!.OpenedUrls.Count;
            var sharesBefore = shares.Requests.Count;
            Tap("press " + action, () => view.button);
            PassLock();
            if (action == SettingAction.SHARE) Expect("the app is shared", () => shares.Requests.Count > sharesBefore);
            else Expect("the link for " + action + " is opened", () => links.OpenedUrls.Count > linksBefore);
        }

        var page = dialog.parentSettings!;
        // The starting step decides the direction: 5 goes to 4 and back, while 0 cannot go lower
        // and so goes to 1 and back.
        var volume = ParentPreferences.Get(prefs, ParentPreferences.MusicVolumePref);
        Tap("open the parents' page", () => dialog.parentsButton);
        PassLock();
        Expect("the parents' page shows", () => page.IsShowing);
        Tap("turn the music down", () => volume > 0 ? page.musicDown : page.musicUp,
            () => ParentPreferences.Get(prefs, ParentPreferences.MusicVolumePref) != volume);
        Tap("turn the music back", () => volume > 0 ? page.musicUp : page.musicDown,
            () => ParentPreferences.Get(prefs, ParentPreferences.MusicVolumePref) == volume);
        Tap("open the progress page", () => page.progressButton, () => page.progressView is { IsShowing: true });
        Tap("touch the first letter", () => page.progressView!.cards[0].button, () => page.progressView!.Chosen == page.progressView.cards[0].letter);
        Tap("close the progress page", () => page.progressView!.closeButton, () => !page.progressView!.IsShowing);
        Tap("close the parents' page", () => page.closeButton, () => !page.IsShowing);
        Tap("close the settings", () => dialog.closeButton, () => !dialog.IsVisible);
        // Holds at once, and is reached only when each step before it has held.
        Expect("done", () => true);
    }

    /// <summary>The digits the lock asks for, read back from its words as a parent reads them.</summary>
    internal static int[] ReadTarget(GameSettings catalog, ChildLockDialogView lockView)
    {
        // With spellings \"three\" and \"seven\" in the catalog, \"three - seven\" gives 3 and 7.
        // A word that matches no spelling stays -1, for which Key looks for a button numbered -1.
        var words = (lockView.targetText?.text ?? "").Split(" - ");
        var digits = new int[words.Length];
        for (var i = 0; i < words.Length; i++)
        {
            digits[i] = -1;
            foreach (var n in catalog.numberSettings)
                if (n.spelling == words[i]) digits[i] = n.number;
        }
        return digits;
    }

    /// <summary>
    /// Gives null when no button carries the digit, which Tick reports as nothing to tap.
    /// </summary>
    internal static Component? Key(Scene scene, int digit) =>
        scene.FindAll<ChildLockButtonView>(includeInactive: true).Find(k => k.number == digit)?.buttonWidget;
}
