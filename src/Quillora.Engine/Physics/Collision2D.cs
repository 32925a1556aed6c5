namespace Quillora.Engine;

/// <summary>A contact as a collision callback sees it. One instance is reused: read it during the call only.</summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider.</summary>
    public Collider2D collider { get; internal set; } = null!;

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D otherCollider { get; internal set; } = null!;

    public Rigidbody2D? rigidbody => collider.attachedRigidbody;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>A contact point in world space when the contact began.</summary>
    public Vector2 point { get; internal set; }

    /// <summary>Contact normal, pointing from the other collider towards this one.</summary>
    public Vector2 normal { get; internal set; }
}
