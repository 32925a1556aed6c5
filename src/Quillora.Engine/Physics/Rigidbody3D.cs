using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quillora.Engine;

public enum ForceMode3D { Force, Impulse }

/// <summary>
/// A 3D physics body on its object; the object's <see cref="Collider3D"/>s are its shapes. It keeps its own 3D
/// position and rotation (the object's 2D transform is left to whatever draws it). Forces, teleports and a switch
/// of <see cref="isKinematic"/> take effect at the next physics step, in that order, so a force added in the same
/// call that makes a kinematic body dynamic is applied.
/// </summary>
/// <remarks>
/// A force is turned into a velocity change over one fixed step (force × step ÷ mass) and then forgotten; a
/// kinematic body ignores forces and stays where it is placed.
/// </remarks>
public sealed class Rigidbody3D : Component
{
    private bool kinematic;
    private float massValue = 1f;
    private bool gravityOn = true;
    private float linearDrag = 0.002f;
    private float angularDragValue = 0.005f;
    private Vector3 pos;
    private Quaternion rot = Quaternion.Identity;
    private Vector3 vel;
    private Vector3 angVel;
    private bool motionDirty;

    internal RigidBody? body;
    internal bool shapesDirty = true;
    internal int registryIndex = -1;
    internal Vector3 pendingForce;
    internal Vector3 pendingImpulse;
    internal Vector3? pendingMove;
    internal Quaternion? pendingRotation;

    /// <summary>A kinematic body stays where code puts it: no gravity, no forces, contacts do not move it.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            motionDirty = true;
        }
    }

    /// <summary>Kilograms; the shapes only give the inertia its form.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0)) { Log.Error($"Rigidbody3D mass must be positive: {value}"); return; }
            massValue = value;
            shapesDirty = true;
        }
    }

    public bool useGravity
    {
        get => gravityOn;
        set { gravityOn = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>Share of the linear velocity lost per physics step (0..1).</summary>
    public float drag
    {
        get => linearDrag;
        set { linearDrag = Math.Clamp(value, 0f, 1f); if (body != null) body.Damping = (linearDrag, angularDragValue); }
    }

    /// <summary>Share of the angular velocity lost per physics step (0..1).</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set { angularDragValue = Math.Clamp(value, 0f, 1f); if (body != null) body.Damping = (linearDrag, angularDragValue); }
    }

    /// <summary>World position in metres (set it to teleport at the next step).</summary>
    public Vector3 position
    {
        get => pendingMove ?? (body != null ? PhysicsWorld3D.From(body.Position) : pos);
        set { pos = value; pendingMove = value; }
    }

    public Quaternion rotation
    {
        get => pendingRotation ?? (body != null ? PhysicsWorld3D.From(body.Orientation) : rot);
        set { rot = value; pendingRotation = value; }
    }

    /// <summary>Metres per second.</summary>
    public Vector3 velocity
    {
        get => body != null ? PhysicsWorld3D.From(body.Velocity) : vel;
        set
        {
            vel = value;
            if (body != null && body.MotionType != MotionType.Static && !kinematic) body.Velocity = PhysicsWorld3D.To(value);
        }
    }

    /// <summary>Radians per second about the vector's axis.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? PhysicsWorld3D.From(body.AngularVelocity) : angVel;
        set
        {
            angVel = value;
            if (body != null && body.MotionType != MotionType.Static && !kinematic) body.AngularVelocity = PhysicsWorld3D.To(value);
        }
    }

    /// <summary>False once the world has put the body to sleep for lack of motion.</summary>
    public bool IsAwake => body?.IsActive ?? false;

    /// <summary>Queues a force (or an impulse) in world axes for the next physics step.</summary>
    public void AddForce(Vector3 force, ForceMode3D mode = ForceMode3D.Force)
    {
        if (mode == ForceMode3D.Force) pendingForce += force;
        else pendingImpulse += force;
    }

    /// <summary>Stops all motion now.</summary>
    public void Stop()
    {
        vel = angVel = Vector3.Zero;
        pendingForce = pendingImpulse = Vector3.Zero;
        if (body == null || body.MotionType == MotionType.Static) return;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    protected internal override void OnEnable() => runtime.Physics3D.AddBody(this);

    // Jitter has no switched-off body: leaving the world keeps the pose and velocity for the next enable.
    protected internal override void OnDisable() => runtime.Physics3D.RemoveBody(this);

    internal void Configure(RigidBody b)
    {
        PhysicsWorld3D.BuildShapes(this, b);
        shapesDirty = false;
        b.Position = PhysicsWorld3D.To(pendingMove ?? pos);
        b.Orientation = PhysicsWorld3D.To(pendingRotation ?? rot);
        pendingMove = null;
        pendingRotation = null;
        b.AffectedByGravity = gravityOn;
        b.Damping = (linearDrag, angularDragValue);
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        motionDirty = false;
        if (!kinematic)
        {
            b.Velocity = PhysicsWorld3D.To(vel);
            b.AngularVelocity = PhysicsWorld3D.To(angVel);
        }
    }

    /// <summary>Remembers the pose and motion of a body that leaves the world.</summary>
    internal void Capture(RigidBody b)
    {
        pos = PhysicsWorld3D.From(b.Position);
        rot = PhysicsWorld3D.From(b.Orientation);
        vel = PhysicsWorld3D.From(b.Velocity);
        angVel = PhysicsWorld3D.From(b.AngularVelocity);
    }

    internal void PreStep()
    {
        var b = body;
        if (b == null) return;
        if (shapesDirty)
        {
            shapesDirty = false;
            PhysicsWorld3D.BuildShapes(this, b);
        }
        if (pendingMove is { } p)
        {
            b.Position = PhysicsWorld3D.To(p);
            pendingMove = null;
        }
        if (pendingRotation is { } q)
        {
            b.Orientation = PhysicsWorld3D.To(q);
            pendingRotation = null;
        }
        if (motionDirty)
        {
            motionDirty = false;
            b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (kinematic) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; }
            b.SetActivationState(true);
        }
        if (!kinematic)
        {
            if (pendingForce != Vector3.Zero) { var f = PhysicsWorld3D.To(pendingForce); b.AddForce(f); }
            if (pendingImpulse != Vector3.Zero) { var j = PhysicsWorld3D.To(pendingImpulse); b.ApplyImpulse(j); }
        }
        pendingForce = Vector3.Zero;
        pendingImpulse = Vector3.Zero;
    }
}
