using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>Swipes across target cards in flight, now and then across a card of another letter, through the pointer.</summary>
public sealed class NinjaAutoplayer : RoundGameAutoplayer
{
    private int strokes;

    protected override void Play(Runtime rt, RoundBasedSceneView view)
    {
        if (view is not NinjaSceneView ninja) return;
        // Every sixth swipe goes for another letter, as a child sometimes does.
        var wantTarget = strokes % 6 != 5;
        NinjaLetterView? pick = null;
        var cards = ninja.AllCards;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card.InFlight || card.sliced || !card.hasBeenVisible) continue;
            var y = card.transform.position.Y;
            if (y < -4.2f || y > 2.8f) continue;
            if ((card.Letter == ninja.targetLetter) != wantTarget) continue;
            pick = card;
            break;
        }
        if (pick == null)
        {
            // Nothing of the wanted kind: the next look takes any target card.
            if (!wantTarget) strokes++;
            return;
        }
        strokes++;
        // Aim where the card will be halfway through the swipe.
        var centre = pick.transform.position + pick.Velocity * (3f / 60f);
        var dir = strokes % 2 == 0 ? new Vector2(1f, 0.35f) : new Vector2(-1f, 0.25f);
        Stroke(centre - dir * 1.5f, centre + dir * 1.5f, 6, false);
        Rest(8);
    }
}
