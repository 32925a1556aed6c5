using Quillora.Engine;

namespace Quillora.Games.Words;

/// <summary>The coupling drawn between two vehicles: a line from one hook to the other, redrawn every frame.</summary>
public sealed class SpellingSceneTrainConnector : Component
{
    public LineRenderer? lineRenderer;

    public Transform? start;

    public Transform? end;

    protected override void LateUpdate()
    {
        if (lineRenderer == null || start == null || end == null) return;
        lineRenderer.SetPosition(0, start.position);
        lineRenderer.SetPosition(1, end.position);
    }
}
