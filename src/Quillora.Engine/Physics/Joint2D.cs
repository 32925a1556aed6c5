using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Quillora.Engine;

/// <summary>
/// Base of the 2D joints. The joint sits on an object with a <see cref="Rigidbody2D"/> and ties it to
/// <see cref="connectedBody"/>, or to a fixed point of the world when that is null. It is built at the first
/// physics step after both bodies exist; disabling the component switches the joint off.
/// </summary>
public abstract class Joint2D : Component
{
    private Rigidbody2D? connected;
    private Vector2 anchorValue;
    private Vector2 connectedAnchorValue;

    internal AetherJoint? joint;
    internal bool dirty = true;
    internal int registryIndex = -1;

    /// <summary>The other body; null ties the joint to the world.</summary>
    public Rigidbody2D? connectedBody
    {
        get => connected;
        set { if (connected != value) { connected = value; dirty = true; } }
    }

    /// <summary>Where the joint sits on this object, in its local space.</summary>
    public Vector2 anchor
    {
        get => anchorValue;
        set { anchorValue = value; dirty = true; }
    }

    /// <summary>Where the joint sits on the connected body (its local space), or in the world without one.</summary>
    public Vector2 connectedAnchor
    {
        get => connectedAnchorValue;
        set { connectedAnchorValue = value; autoConfigureConnectedAnchor = false; dirty = true; }
    }

    /// <summary>When set, the connected anchor is placed where <see cref="anchor"/> is when the joint is built.</summary>
    public bool autoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool enableCollision { get; set; }

    public Rigidbody2D? attachedRigidbody => GetComponent<Rigidbody2D>();

    protected internal override void OnEnable() => runtime.Physics.AddJoint(this);

    protected internal override void OnDisable() => runtime.Physics.DisableJoint(this);

    protected internal override void OnDestroy() => runtime.Physics.RemoveJoint(this);

    internal void SetConnectedAnchorAuto(Vector2 v) => connectedAnchorValue = v;

    /// <summary>Makes the engine joint from anchors already converted to body space.</summary>
    internal abstract AetherJoint Create(nkast.Aether.Physics2D.Dynamics.Body a, nkast.Aether.Physics2D.Dynamics.Body b, Vector2 localA, Vector2 localB);

    /// <summary>Pushes settings that can change on a live joint.</summary>
    internal virtual void Refresh() { }
}
