using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>Marks a letter card of the whack field; it has no behaviour of its own.</summary>
public sealed class WhackCardView : Component
{
}
