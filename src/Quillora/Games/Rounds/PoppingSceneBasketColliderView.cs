using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>A basket's catch zone: a ball entering it is judged against the basket's letter.</summary>
public sealed class PoppingSceneBasketColliderView : Component
{
    public PoppingSceneBasketView? basketView;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = other.gameObject.GetComponent<PoppingSceneBallView>();
        var balloon = ball?.objectView;
        if (balloon == null || basketView == null || !balloon.IsAlive) return;
        if (basketView.TargetLetter == balloon.Letter) balloon.MarkHit();
        basketView.HandleTargetCollision(balloon.Letter);
    }
}
