using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>A slot of the ordering game: where the card of one place in the sequence must be dropped.</summary>
public sealed class OrderTargetView : Component
{
    /// <summary>Where this slot's card must be dropped.</summary>
    public Collider2D? Collider;

    /// <summary>The card that belongs in this slot this round.</summary>
    public OrderCardView? Card;
}
