using Quillora.Engine;
using Quillora.Scenes;

namespace Quillora.Games.Rounds;

/// <summary>Pops balloons as they pass over the basket of their letter, now and then one anywhere, through the pointer.</summary>
public sealed class PoppingAutoplayer : RoundGameAutoplayer
{
    /// <summary>Seconds a popped balloon still drifts before its ball drops.</summary>
    private const float PopDrift = 0.22f;

    private int taps;

    protected override void Play(Runtime rt, RoundBasedSceneView view)
    {
        if (view is not PoppingSceneView popping) return;
        var balloons = popping.Balloons;
        for (var i = 0; i < balloons.Count; i++)
        {
            var b = balloons[i];
            if (!b.IsAlive || b.popped || b.balloonCollider == null) continue;
            var touch = b.balloonCollider.transform.position;
            var dropX = touch.X + b.Direction * b.Speed * PopDrift;
            var wild = taps % 7 == 6 && touch.X > -6f && touch.X < 6f;
            if (!wild && !OverOwnBasket(popping, b, dropX)) continue;
            taps++;
            TapWorld(touch);
            Rest(6);
            return;
        }
    }

    private static bool OverOwnBasket(PoppingSceneView view, PoppingSceneObjectView b, float x)
    {
        foreach (var basket in view.baskets)
        {
            if (basket.TargetLetter != b.Letter) continue;
            var dx = x - basket.transform.position.X;
            if (dx > -0.25f && dx < 0.25f) return true;
        }
        return false;
    }
}
