using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Words;

/// <summary>
/// Plays the ordering game like a child, through the pointer only: each round it taps a card (which says its
/// letter), drops a card into another letter's slot (it glides back), places the first card, takes it out onto
/// the table again and puts it back, drops a placed card on its own slot once more, then fills the slots in
/// reading order; at the celebration it watches both waves dance and presses next.
/// </summary>
public sealed class OrderingAutoplayer : IAutoplayer
{
    private const int CelebrationFrames = 130;

    private readonly PointerScript hand = new();
    private int round;
    private int seenResets;
    private bool tapped, missed, takenOut, redropped;
    private int showcaseFrames;
    private OrderingSceneView? lastView;

    public int Completed { get; private set; }

    public void Begin(AutoplayContext context) => Begin();

    public void Begin()
    {
        hand.Clear();
        hand.Wait(20);
    }

    public void Tick(AutoplayContext context) => Tick(context.Runtime, pressNext: true);

    /// <summary>One frame of play; without <paramref name="pressNext"/> it stays on the celebration.</summary>
    public void Tick(Runtime rt, bool pressNext)
    {
        if (hand.Step(rt)) return;
        var view = rt.Scenes.Active.FindFirst<OrderingSceneView>();
        if (view == null) return;
        if (view != lastView)
        {
            lastView = view;
            seenResets = -1;
        }
        if (view.state == SceneViewBase.State.SHOWCASE)
        {
            if (++showcaseFrames < CelebrationFrames || !pressNext) return;
            if (PointerScript.NextButton(rt) is not Vector2 next) return;
            hand.TapCanvas(next);
            Completed++;
            round++;
            hand.Wait(10);
            return;
        }
        showcaseFrames = 0;
        var layout = view.layout;
        if (view.state != SceneViewBase.State.PLAYING || layout == null) return;
        if (seenResets != round)
        {
            seenResets = round;
            tapped = missed = takenOut = redropped = false;
        }
        if (!AtRest(layout)) return;

        // The next slot in reading order whose card is still loose.
        OrderTargetView? slot = null;
        var placed = 0;
        OrderTargetView? firstPlaced = null;
        foreach (var s in layout.targets)
        {
            if (s.Card == null) continue;
            if (s.Card.matched)
            {
                placed++;
                firstPlaced ??= s;
            }
            else slot ??= s;
        }
        if (slot?.Card == null) return;
        var card = slot.Card;
        var from = card.GetClickWorldPosition();
        if (!tapped)
        {
            tapped = true;
            hand.Tap(from);
            return;
        }
        if (!missed)
        {
            missed = true;
            foreach (var other in layout.targets)
            {
                if (other == slot) continue;
                hand.Drag(from, other.transform.position);
                return;
            }
        }
        if (firstPlaced?.Card != null && !takenOut)
        {
            // Out of its slot and back onto the table: the count goes down again.
            takenOut = true;
            var out1 = firstPlaced.Card;
            hand.Drag(out1.GetClickWorldPosition(), out1.startPosition);
            return;
        }
        if (firstPlaced?.Card != null && placed >= 2 && !redropped)
        {
            // Lifted and put back into its own slot: it stays placed and says nothing new.
            redropped = true;
            var again = firstPlaced.Card;
            var at = again.GetClickWorldPosition();
            hand.Drag(at, firstPlaced.transform.position + new Vector2(0.3f, 0.9f));
            return;
        }
        hand.Drag(from, slot.transform.position);
    }

    private static bool AtRest(OrderingSceneView.Layout layout)
    {
        foreach (var c in layout.cards)
        {
            if (c.IsPressed || !c.gameObject.activeInHierarchy) return false;
            if (Vector2.DistanceSquared(c.Piece.position, c.targetPosition) > 1e-4f) return false;
        }
        return true;
    }
}
