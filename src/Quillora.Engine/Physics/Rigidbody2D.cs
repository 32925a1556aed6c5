using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Quillora.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D { Force, Impulse }

/// <summary>
/// A 2D physics body on its object. The object's colliders and those of its children without a rigidbody of
/// their own become its fixtures. Forces and torques are applied once at the next physics step; a transform moved
/// by code teleports the body before the step, and after the step a moving body writes its position and rotation
/// back to the transform. Angles are degrees, counter-clockwise.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D type;
    private float massValue = 1f;
    private float gravity = 1f;
    private float linearDrag;
    private float angularDragValue = 0.05f;
    private bool fixedRot;
    private bool isSimulated = true;
    private Vector2 vel;
    private float angVel;

    internal AetherBody? body;
    internal int syncedVersion = -1;
    internal Vector2 pendingForce;
    internal Vector2 pendingImpulse;
    internal float pendingTorque;
    internal Vector2? pendingMove;
    internal float? pendingRotation;
    internal int registryIndex = -1;

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (body != null)
            {
                body.BodyType = ToAether(value);
                ApplyMass();
            }
        }
    }

    public bool isKinematic => type == RigidbodyType2D.Kinematic;

    /// <summary>Mass in kilograms (ignored when <see cref="useAutoMass"/> is set).</summary>
    public float mass
    {
        get => useAutoMass && body != null ? body.Mass : massValue;
        set
        {
            if (!(value > 0)) { Log.Error($"Rigidbody2D mass must be positive: {value}"); return; }
            massValue = value;
            ApplyMass();
        }
    }

    /// <summary>Take the mass from the colliders' densities and areas instead of <see cref="mass"/>.</summary>
    public bool useAutoMass { get; set; }

    /// <summary>Multiplier of the world's gravity for this body.</summary>
    public float gravityScale
    {
        get => gravity;
        set { gravity = value; if (body != null) body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => linearDrag;
        set { linearDrag = MathF.Max(0, value); if (body != null) body.LinearDamping = linearDrag; }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = MathF.Max(0, value); if (body != null) body.AngularDamping = angularDragValue; }
    }

    public bool freezeRotation
    {
        get => fixedRot;
        set { fixedRot = value; if (body != null) body.FixedRotation = value; }
    }

    /// <summary>False takes the body out of the simulation (no contacts, no motion) without removing it.</summary>
    public bool simulated
    {
        get => isSimulated;
        set { isSimulated = value; if (body != null) body.Enabled = value && isActiveAndEnabled; }
    }

    /// <summary>World units per second.</summary>
    public Vector2 velocity
    {
        get => body != null ? PhysicsWorld.From(body.LinearVelocity) : vel;
        set { vel = value; if (body != null) { body.LinearVelocity = PhysicsWorld.To(value); body.Awake = true; } }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body != null ? body.AngularVelocity * Mathf.Rad2Deg : angVel;
        set { angVel = value; if (body != null) { body.AngularVelocity = value * Mathf.Deg2Rad; body.Awake = true; } }
    }

    /// <summary>The body's world position (the transform's until the first step).</summary>
    public Vector2 position => body != null ? PhysicsWorld.From(body.Position) : transform.position;

    /// <summary>The body's world rotation in degrees.</summary>
    public float rotation => body != null ? body.Rotation * Mathf.Rad2Deg : transform.rotation;

    public bool IsAwake => body?.Awake ?? false;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Force) pendingForce += force;
        else pendingImpulse += force;
    }

    /// <summary>Torque in newton-metres; positive turns counter-clockwise.</summary>
    public void AddTorque(float torque) => pendingTorque += torque;

    /// <summary>Moves the body to a world position at the next physics step (the transform follows).</summary>
    public void MovePosition(Vector2 worldPosition) => pendingMove = worldPosition;

    public void MoveRotation(float degrees) => pendingRotation = degrees;

    public void WakeUp() { if (body != null) body.Awake = true; }

    public void Sleep() { if (body != null) body.Awake = false; }

    /// <summary>True when any collider of this body touches <paramref name="other"/>.</summary>
    public bool IsTouching(Collider2D other) => runtime.Physics.BodyTouches(this, other);

    protected internal override void OnEnable() => runtime.Physics.AddBody(this);

    protected internal override void OnDisable() => runtime.Physics.DisableBody(this);

    protected internal override void OnDestroy() => runtime.Physics.RemoveBody(this);

    internal void Configure(AetherBody b)
    {
        body = b;
        b.Tag = this;
        b.BodyType = ToAether(type);
        b.LinearDamping = linearDrag;
        b.AngularDamping = angularDragValue;
        b.FixedRotation = fixedRot;
        b.IgnoreGravity = gravity != 1f;
        b.LinearVelocity = PhysicsWorld.To(vel);
        b.AngularVelocity = angVel * Mathf.Deg2Rad;
        b.Enabled = isSimulated;
        b.SleepingAllowed = true;
    }

    internal void ApplyMass()
    {
        if (body == null || useAutoMass || type != RigidbodyType2D.Dynamic) return;
        if (body.FixtureList.Count == 0) return;
        body.Mass = massValue;
    }

    private static AetherBodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
