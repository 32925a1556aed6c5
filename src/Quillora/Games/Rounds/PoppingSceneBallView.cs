using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>Marks the ball so a basket's catch zone knows what fell in and whose letter it carries.</summary>
public sealed class PoppingSceneBallView : Component
{
    public PoppingSceneObjectView? objectView;
}
