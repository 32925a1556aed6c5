namespace Quillora.Engine;

/// <summary>A 3D contact as a callback sees it. One instance is reused: read it during the call only.</summary>
public sealed class Collision3D
{
    /// <summary>The other object.</summary>
    public GameObject gameObject { get; internal set; } = null!;

    /// <summary>The other object's body, or null when it is a static shape.</summary>
    public Rigidbody3D? rigidbody { get; internal set; }

    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Contact normal when the contact began, pointing from this object towards the other.</summary>
    public Vector3 normal { get; internal set; }
}
