using System.Numerics;
using Quillora.Engine;
using Quillora.Menus;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// Plays the spelling train through the pointer like a child: now and then it taps a letter to hear it, taps the
/// word, or drops a letter where it does not belong (it glides back); otherwise it drags the next letter onto a
/// free wagon of its letter. On the celebration screen it presses next. A completed activity is the flow
/// controller entering its showcase.
/// </summary>
public sealed class SpellingSceneAutoplayer : IAutoplayer
{
    private const int RestFrames = 10;
    private const int CelebrationFrames = 40;
    private const int DragFrames = 14;

    private readonly Queue<(Vector2 Point, bool Down, bool Canvas)> steps = new();
    private SceneState? flow;
    private SpellingSceneView? view;
    private SceneState.State last;
    private bool wasStarted;
    private int rest;
    private SeededRandom random = new(1);
    private object? word;
    private int actions;

    public int Completed { get; private set; }

    /// <summary>Wrong drops made so far (for tests).</summary>
    public int WrongDrops { get; private set; }

    /// <summary>Taps on letters and on the word made so far (for tests).</summary>
    public int Taps { get; private set; }

    public void Begin(AutoplayContext context)
    {
        random = context.Runtime.Random.Fork();
        Find(context);
    }

    private void Find(AutoplayContext context)
    {
        flow ??= context.Runtime.Scenes.Active.FindFirst<SceneState>();
        view ??= context.Runtime.Scenes.Active.FindFirst<SpellingSceneView>();
    }

    public void Tick(AutoplayContext context)
    {
        Find(context);
        if (flow == null || view == null) return;
        var s = flow.state;
        if (flow.HasStarted && s == SceneState.State.SHOWCASE && (!wasStarted || last != SceneState.State.SHOWCASE))
        {
            Completed++;
            rest = CelebrationFrames;
        }
        last = s;
        wasStarted = flow.HasStarted;

        var host = context.Host;
        if (steps.Count > 0)
        {
            var (point, down, canvas) = steps.Dequeue();
            if (canvas)
            {
                if (down) host.PressCanvas(point); else host.LiftCanvas(point);
            }
            else if (down && !host.PointerIsDown) host.PressWorld(point);
            else if (down) host.MoveWorld(point);
            else host.LiftWorld(point);
            if (steps.Count == 0) rest = RestFrames;
            return;
        }
        if (rest > 0)
        {
            rest--;
            return;
        }
        if (!flow.HasStarted) return;
        if (s == SceneState.State.PLAYING) Play();
        else if (s == SceneState.State.SHOWCASE) PressNext(context);
    }

    private void Play()
    {
        if (view == null || !view.TrainArrived || view.AllLoaded || Busy()) return;
        if (!ReferenceEquals(word, view.sample))
        {
            word = view.sample;
            actions = 0;
        }
        // Each word starts with a tap on a letter and a wrong drop, then the mix is random.
        var roll = actions switch { 0 => 20, 1 => 40, _ => random.Range(0, 100) };
        actions++;
        if (roll < 12 && view.targetSpellingButton != null && view.targetSpellingButton.IsInteractable())
        {
            Taps++;
            var centre = NavigationButtons.CanvasCentre(view.targetSpellingButton);
            steps.Enqueue((centre, true, true));
            steps.Enqueue((centre, false, true));
            return;
        }
        var loose = RandomLoosePiece();
        if (loose == null) return;
        if (roll < 30)
        {
            Taps++;
            var at = loose.GetClickWorldPosition();
            steps.Enqueue((at, true, false));
            steps.Enqueue((at, true, false));
            steps.Enqueue((at, false, false));
            return;
        }
        if (roll < 45)
        {
            var wrong = WrongPlace(loose);
            WrongDrops++;
            Drag(loose.GetClickWorldPosition(), wrong);
            return;
        }
        // The next letter in reading order onto its wagon, as the hint shows it.
        var waypoints = view.GetHelpingHandWaypoints();
        if (waypoints.Length < 2) return;
        Drag(new Vector2(waypoints[0].X, waypoints[0].Y), new Vector2(waypoints[1].X, waypoints[1].Y));
    }

    /// <summary>A piece still gliding: wait for it to settle, as a child watches it.</summary>
    private bool Busy()
    {
        var pieces = view!.letterViews;
        for (var i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (!p.IsEnabled) continue;
            var home = p.target != null ? p.target.DropPoint : p.startPosition;
            if (Vector2.Distance(p.Piece.position, home) > 0.02f) return true;
        }
        return false;
    }

    private SpellingSceneLetterView? RandomLoosePiece()
    {
        var pieces = view!.letterViews;
        var count = 0;
        for (var i = 0; i < pieces.Length; i++) if (pieces[i].IsEnabled && !pieces[i].Matched) count++;
        if (count == 0) return null;
        var pick = random.Range(0, count);
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!pieces[i].IsEnabled || pieces[i].Matched) continue;
            if (pick-- == 0) return pieces[i];
        }
        return null;
    }

    /// <summary>A wagon that does not take this letter, or the open ground above the pieces.</summary>
    private Vector2 WrongPlace(SpellingSceneLetterView piece)
    {
        var wagons = view!.orderedWagons;
        for (var i = 0; i < wagons.Length; i++)
        {
            var w = wagons[(i + random.Range(0, wagons.Length)) % wagons.Length];
            if (!piece.HasTarget(w) || w.Matched) return w.DropPoint;
        }
        return new Vector2(random.Range(-6f, 6f), -2.4f);
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        steps.Enqueue((from, true, false));
        for (var f = 1; f <= DragFrames; f++)
        {
            var t = f / (float)DragFrames;
            // A little arc, as a hand lifts the piece over the others.
            var p = Vector2.Lerp(from, to, t) + new Vector2(0f, 0.6f * MathF.Sin(t * MathF.PI));
            steps.Enqueue((p, true, false));
        }
        steps.Enqueue((to, false, false));
    }

    private void PressNext(AutoplayContext context)
    {
        var next = context.Runtime.Scenes.Active.FindFirst<CelebrationScreen>()?.nextButton;
        if (next == null || !next.gameObject.activeInHierarchy || next.Resting) return;
        var centre = NavigationButtons.CanvasCentre(next);
        steps.Enqueue((centre, true, true));
        steps.Enqueue((centre, false, true));
    }
}
