using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Progress;

namespace Quillora.Profiles;

/// <summary>
/// Two children, each with their own record, through the real pointer: makes a second child when there is one,
/// then for each child picks their avatar on the avatars screen, plays one letter from a cabin of their own (the
/// first activity of the letter chain, played by its own autoplayer) and goes back to the avatars through the
/// menu's corner. A cycle counts when, back with the first child, each child's record, current letter and form
/// are their own and the other's letter is in neither.
/// </summary>
public sealed class ProfilesAutoplayer : IAutoplayer
{
    private readonly List<ChildProfile> order = [];
    // Per child: the letter played, its form, and the current letter the child left the activity on.
    private readonly Dictionary<int, (Letter Letter, LetterMode Form, Letter Current)> played = [];
    private Letter startLetter;
    private int turn;
    private bool tapping;
    private Vector2 tapScreen;
    private float retryAt;
    private IAutoplayer? activity;
    private int activityStart;
    private Scene? scene;

    public int Completed { get; private set; }

    public void Begin(AutoplayContext context) { }

    private static AppEnvironment Env(Runtime rt) => rt.Services.Require<AppEnvironment>();

    public void Tick(AutoplayContext context)
    {
        var rt = context.Runtime;
        if (tapping)
        {
            context.Host.LiftScreen(tapScreen);
            tapping = false;
            return;
        }
        var active = rt.Scenes.Active;
        if (active != scene)
        {
            scene = active;
            activity = null;
        }
        if (rt.Time.time - active.LoadTime < MainSceneAutoplayer.SettleSeconds) return;
        if (active.name == ProfilePickerScene.Name)
        {
            PickChild(context, active);
            return;
        }
        var transitions = rt.Services.Get<SceneTransitionManager>();
        if (transitions != null && (transitions.State != 0 || transitions.IsBlockingTouches)) return;
        if (active.name == MainScene.Name) PlayMenu(context, active);
        else if (active.name == LetterSelectionScene.Name) PlayLetters(context, active);
        else PlayActivity(context, active);
    }

    private ChildProfile? Playing(Runtime rt) => order.Count == 0 ? null : order[turn % 2];

    private void PickChild(AutoplayContext context, Scene active)
    {
        var rt = context.Runtime;
        if (active.FindFirst<ProfilePickerView>() is not { Chosen: null } || rt.Time.time < retryAt) return;
        var want = Playing(rt);
        var card = active.FindAll<AvatarCardView>().FirstOrDefault(c => c.child?.Id == want?.Id);
        if (card == null)
        {
            Log.Error("Profiles autoplay: no card for " + want);
            return;
        }
        retryAt = rt.Time.time + 0.5f;
        TapUI(context, card);
    }

    private void PlayMenu(AutoplayContext context, Scene active)
    {
        var rt = context.Runtime;
        var env = Env(rt);
        if (order.Count == 0)
        {
            // The parents have made a second child (or find one there already).
            var store = env.Profiles!;
            while (store.Children.Count < 2)
            {
                var taken = store.Children.Select(c => c.Avatar).ToList();
                if (store.Add(Avatar.FirstFree(taken), env.Edition) == null)
                {
                    Log.Error("Profiles autoplay: a second child could not be made");
                    return;
                }
            }
            order.AddRange(store.Children.Take(2));
            rt.Scenes.LoadScene(ProfilePickerScene.Name);
            return;
        }
        var want = Playing(rt)!;
        if (env.Child?.Id != want.Id) return;
        if (played.ContainsKey(want.Id) && played.Count >= 2 && turn % 2 == 0)
        {
            Check(rt);
            return;
        }
        if (played.ContainsKey(want.Id))
        {
            // Back from this child's letter: the next child, through the avatar in the corner.
            turn++;
            var corner = active.FindFirst<ChildAvatarButton>();
            if (corner?.button == null)
            {
                Log.Error("Profiles autoplay: the menu shows no avatar with two children");
                return;
            }
            TapUI(context, corner.button);
            return;
        }
        var scroller = active.FindFirst<SceneScroller>();
        if (scroller == null || scroller.scrolling) return;
        var cabin = active.FindAll<CabinView>().FirstOrDefault(c => c.index == turn % 2);
        var box = cabin?.GetComponent<Collider2D>();
        if (box == null) return;
        Tap(context, rt.Camera.WorldToScreen(box.bounds.Center));
    }

    private void PlayLetters(AutoplayContext context, Scene active)
    {
        var env = Env(context.Runtime);
        if (env.Child != null && played.ContainsKey(env.Child.Id))
        {
            GoHome(context, active);
            return;
        }
        var views = active.FindAll<LetterSelectionView>();
        if (views.Count == 0) return;
        // A letter of each child's own: the two records must not meet.
        var pick = views[(turn % 2 == 0 ? 2 : 5) % views.Count];
        if (pick.button != null) TapUI(context, pick.button);
    }

    private void PlayActivity(AutoplayContext context, Scene active)
    {
        var rt = context.Runtime;
        var env = Env(rt);
        var child = env.Child!;
        if (!played.ContainsKey(child.Id))
        {
            var registry = AutoplayRegistry.Of(rt);
            if (activity == null && registry.Has(active.name))
            {
                activity = registry.Create(active.name);
                startLetter = env.Catalog.GetCurrentLetterPref();
                activity?.Begin(context);
                activityStart = activity?.Completed ?? 0;
            }
            if (activity != null && activity.Completed == activityStart)
            {
                activity.Tick(context);
                return;
            }
            played[child.Id] = (startLetter, env.Catalog.GetCurrentLetterModePref(), env.Catalog.GetCurrentLetterPref());
            Log.Info("Profiles autoplay: " + child + " played " + played[child.Id].Letter + " " + played[child.Id].Form);
        }
        GoHome(context, active);
    }

    /// <summary>Back with the first child after both played: counts the cycle when each record is their own.</summary>
    private void Check(Runtime rt)
    {
        var env = Env(rt);
        var ok = true;
        for (var i = 0; i < 2; i++)
        {
            var child = order[i];
            var other = order[1 - i];
            var (letter, form, current) = played[child.Id];
            var otherLetter = played[other.Id].Letter;
            var prefs = child.OpenPreferences();
            var record = new ProgressStore(child.ProgressDir, child.Edition ?? env.Edition).Load();
            if (record.Find(letter) is not { } mine || mine.IsEmpty) ok = Fail(child + " has no record of " + letter);
            if (otherLetter != letter && record.Find(otherLetter) is { IsEmpty: false }) ok = Fail(child + " holds " + other + "'s letter " + otherLetter);
            if ((Letter)prefs.GetInt(GameSettings.CurrentLetterPref, -1) != current) ok = Fail(child + " lost their current letter " + current);
            if ((LetterMode)prefs.GetInt(GameSettings.CurrentLetterModePref, -1) != form) ok = Fail(child + " lost their form " + form);
        }
        if (played[order[0].Id].Letter == played[order[1].Id].Letter) ok = Fail("both children played the same letter");
        played.Clear();
        turn = 0;
        if (!ok) return;
        Log.Info("Profiles autoplay: each child keeps their own record");
        Completed++;
    }

    private static bool Fail(string what)
    {
        Log.Error("Profiles autoplay: " + what);
        return false;
    }

    private void GoHome(AutoplayContext context, Scene active)
    {
        var home = active.FindFirst<BackToMainScene>();
        if (home?.button != null) TapUI(context, home.button);
    }

    private void TapUI(AutoplayContext context, Component target) =>
        Tap(context, context.Host.CanvasToScreen(NavigationButtons.CanvasCentre(target)));

    private void Tap(AutoplayContext context, Vector2 screen)
    {
        tapScreen = screen;
        context.Host.PressScreen(screen);
        tapping = true;
    }
}
