using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>Keeps the wheel's body turning at a slow, steady speed; the cabins hang from it on hinges.</summary>
public sealed class FerrisWheelView : Component
{
    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float rotationSpeed = -9f;

    public Rigidbody2D? rigidbody;

    protected override void Update()
    {
        if (rigidbody != null) rigidbody.angularVelocity = rotationSpeed;
    }
}
