using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// Plays the word-to-picture game like a child, through the pointer only: each round it taps a word card (which
/// says the word), taps a rocket, drops a card on a rocket that carries another picture (it glides back), then
/// drags every card onto its own rocket; at the celebration it watches the rockets lift off and presses next.
/// One completed cycle is one round played and moved on from.
/// </summary>
public sealed class WordToPicAutoplayer : IAutoplayer
{
    private const int CelebrationFrames = 150;

    private readonly PointerScript hand = new();
    private int round = -1;
    private bool tapped, rocketTapped, missed;
    private int showcaseFrames;

    public int Completed { get; private set; }

    public void Begin(AutoplayContext context) => Begin();

    public void Begin()
    {
        hand.Clear();
        round = -1;
        hand.Wait(20);
    }

    public void Tick(AutoplayContext context) => Tick(context.Runtime, pressNext: true);

    /// <summary>One frame of play; without <paramref name="pressNext"/> it stays on the celebration.</summary>
    public void Tick(Runtime rt, bool pressNext)
    {
        if (hand.Step(rt)) return;
        var view = rt.Scenes.Active.FindFirst<WordToPicSceneView>();
        if (view == null) return;
        if (view.state == SceneViewBase.State.SHOWCASE)
        {
            // Let the rockets fly before moving on.
            if (++showcaseFrames < CelebrationFrames || !pressNext) return;
            if (PointerScript.NextButton(rt) is not Vector2 next) return;
            hand.TapCanvas(next);
            Completed++;
            hand.Wait(10);
            return;
        }
        showcaseFrames = 0;
        var layout = view.layout;
        if (view.state != SceneViewBase.State.PLAYING || layout == null) return;
        if (view.playCount != round)
        {
            round = view.playCount;
            tapped = rocketTapped = missed = false;
        }
        if (!AtRest(layout)) return;

        WordToPicTextView? card = null;
        foreach (var c in layout.texts)
            if (!c.Matched && c.MoveEnabled)
            {
                card = c;
                break;
            }
        if (card == null || card.targetCollider == null) return;
        var from = card.GetClickWorldPosition();
        if (!tapped)
        {
            tapped = true;
            hand.Tap(from);
            return;
        }
        if (!rocketTapped)
        {
            rocketTapped = true;
            hand.Tap(layout.images[round % layout.images.Length].transform.position);
            return;
        }
        if (!missed)
        {
            missed = true;
            foreach (var rocket in layout.images)
            {
                if (rocket.textCollider == card.targetCollider || rocket.textCollider == null) continue;
                hand.Drag(from, rocket.textCollider.transform.position);
                return;
            }
        }
        hand.Drag(from, card.targetCollider.transform.position);
    }

    /// <summary>No card is gliding: every loose card lies at its place and every taken one has arrived.</summary>
    private static bool AtRest(WordToPicSceneView.Layout layout)
    {
        foreach (var c in layout.texts)
        {
            if (c.IsPressed) return false;
            if (c.Matched ? !c.attachedToShip : Vector2.DistanceSquared(c.Piece.position, c.startPosition) > 1e-4f) return false;
        }
        return true;
    }
}
