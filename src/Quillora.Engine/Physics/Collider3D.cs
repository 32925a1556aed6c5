using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Quillora.Engine;

/// <summary>
/// A 3D contact shape. On an object with a <see cref="Rigidbody3D"/> it is one of the body's shapes, offset by
/// <see cref="center"/>; on any other object it is a static shape of its own, placed at <see cref="center"/> in
/// world space and turned by <see cref="rotation"/>. Add the body before its colliders.
/// </summary>
public abstract class Collider3D : Component
{
    private Vector3 centre;
    private Quaternion turn = Quaternion.Identity;

    internal RigidBody? staticBody;
    internal int registryIndex = -1;

    /// <summary>Offset in the body's space, or the world position of a static shape.</summary>
    public Vector3 center
    {
        get => centre;
        set { if (centre != value) { centre = value; Changed(false); } }
    }

    /// <summary>Rotation of a static shape (a body's shapes turn with the body).</summary>
    public Quaternion rotation
    {
        get => turn;
        set { if (turn != value) { turn = value; Changed(false); } }
    }

    /// <summary>Friction coefficient; where two surfaces meet the world combines both.</summary>
    public float friction
    {
        get => rub;
        set { rub = MathF.Max(0f, value); Surface(); }
    }

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    public float bounciness
    {
        get => bounce;
        set { bounce = Math.Clamp(value, 0f, 1f); Surface(); }
    }

    private float rub = 0.4f;
    private float bounce;

    /// <summary>The body this collider belongs to, or null for a static shape.</summary>
    public Rigidbody3D? attachedRigidbody => GetComponent<Rigidbody3D>();

    internal abstract RigidBodyShape CreateShape();

    private void Surface()
    {
        if (staticBody != null)
        {
            staticBody.Friction = rub;
            staticBody.Restitution = bounce;
        }
        else if (isActiveAndEnabled && GetComponent<Rigidbody3D>() is { } owner) owner.shapesDirty = true;
    }

    /// <summary>Rebuilds the shape after a size change.</summary>
    protected void Changed(bool shape)
    {
        if (!isActiveAndEnabled) return;
        var owner = GetComponent<Rigidbody3D>();
        if (owner != null) { owner.shapesDirty = true; return; }
        if (!shape) { runtime.Physics3D.PlaceStatic(this); return; }
        runtime.Physics3D.RemoveCollider(this);
        runtime.Physics3D.AddCollider(this);
    }

    protected internal override void OnEnable() => runtime.Physics3D.AddCollider(this);

    protected internal override void OnDisable() => runtime.Physics3D.RemoveCollider(this);
}
