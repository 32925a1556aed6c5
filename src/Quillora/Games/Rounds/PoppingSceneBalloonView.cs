using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Rounds;

/// <summary>The balloon's touch area: a press of the finger inside it pops its balloon.</summary>
public sealed class PoppingSceneBalloonView : Component
{
    public PoppingSceneObjectView? objectView;

    /// <summary>The touch circle's radius, world units, around this object.</summary>
    public float radius = 0.75f;

    public bool Contains(Vector2 world) => Vector2.DistanceSquared(world, transform.position) <= radius * radius;

    protected override void Update()
    {
        var input = runtime.Input;
        if (objectView == null || objectView.popped || !objectView.IsAlive) return;
        if (!input.PointerPressedThisFrame || input.IsPointerOverUI) return;
        if (Contains(input.PointerWorld)) objectView.Pop();
    }
}
