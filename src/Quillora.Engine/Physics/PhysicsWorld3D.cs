using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quillora.Engine;

/// <summary>
/// The 3D physics world, stepped at the fixed step right after the 2D world, in metres with y up. It is created
/// when the first <see cref="Rigidbody3D"/> or <see cref="Collider3D"/> appears, so scenes without 3D pay nothing.
/// Each step: shapes changed by code are rebuilt, teleports, kinematic switches and queued forces are applied,
/// the world steps single-threaded (so a run repeats), then contact callbacks run on the objects that met.
/// </summary>
/// <remarks>
/// The objects' 2D transforms play no part: a body keeps its own 3D position and rotation, and a collider on an
/// object without a body is a static shape placed at its <see cref="Collider3D.center"/> in world space.
/// </remarks>
public sealed class PhysicsWorld3D
{
    // The solver wants steps of 1/60 s or less; two substeps turn the 0.02 s fixed step into two of 0.01 s.
    private const int Substeps = 2;

    private readonly List<Rigidbody3D> bodies = [];
    private readonly List<Collider3D> statics = [];
    private readonly List<ContactEvent> events = [];
    private readonly Collision3D collision = new();
    private readonly Action<Arbiter> onBegin;
    private readonly Action<Arbiter> onEnd;
    private World? world;
    private Vector3 gravityValue = new(0, -9.81f, 0);

    internal PhysicsWorld3D()
    {
        onBegin = a => Queue(a, true);
        onEnd = a => Queue(a, false);
    }

    /// <summary>Metres per second squared.</summary>
    public Vector3 gravity
    {
        get => gravityValue;
        set { gravityValue = value; if (world != null) world.Gravity = To(value); }
    }

    /// <summary>True once a body or collider made the world exist.</summary>
    public bool IsRunning => world != null;

    public int BodyCount => bodies.Count;

    internal static JVector To(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 From(JVector v) => new(v.X, v.Y, v.Z);

    internal static JQuaternion To(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion From(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private World EnsureWorld()
    {
        if (world != null) return world;
        world = new World { Gravity = To(gravityValue), SubstepCount = Substeps };
        return world;
    }

    internal void AddBody(Rigidbody3D rb)
    {
        var w = EnsureWorld();
        if (rb.registryIndex < 0)
        {
            rb.registryIndex = bodies.Count;
            bodies.Add(rb);
        }
        if (rb.body != null) return;
        // Colliders that were static before the body came now become its shapes.
        var comps = rb.gameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider3D { staticBody: not null } c) RemoveCollider(c);
        var b = w.CreateRigidBody();
        b.Tag = rb;
        b.BeginCollide += onBegin;
        b.EndCollide += onEnd;
        rb.body = b;
        rb.shapesDirty = true;
        rb.Configure(b);
    }

    internal void RemoveBody(Rigidbody3D rb)
    {
        var i = rb.registryIndex;
        if (i >= 0)
        {
            var last = bodies[^1];
            bodies[i] = last;
            last.registryIndex = i;
            bodies.RemoveAt(bodies.Count - 1);
            rb.registryIndex = -1;
        }
        if (rb.body == null) return;
        rb.Capture(rb.body);
        DropEventsOf(rb.body);
        world!.Remove(rb.body);
        rb.body = null;
    }

    internal void AddCollider(Collider3D c)
    {
        var owner = c.GetComponent<Rigidbody3D>();
        if (owner != null)
        {
            owner.shapesDirty = true;
            return;
        }
        var w = EnsureWorld();
        if (c.staticBody != null) return;
        var b = w.CreateRigidBody();
        b.Tag = c;
        b.BeginCollide += onBegin;
        b.EndCollide += onEnd;
        b.AddShape(c.CreateShape(), MassInertiaUpdateMode.Preserve);
        b.Position = To(c.center);
        b.Orientation = To(c.rotation);
        b.MotionType = MotionType.Static;
        b.Friction = c.friction;
        b.Restitution = c.bounciness;
        c.staticBody = b;
        c.registryIndex = statics.Count;
        statics.Add(c);
    }

    internal void RemoveCollider(Collider3D c)
    {
        var owner = c.GetComponent<Rigidbody3D>();
        if (owner != null) owner.shapesDirty = true;
        if (c.staticBody == null || world == null) return;
        var i = c.registryIndex;
        var last = statics[^1];
        statics[i] = last;
        last.registryIndex = i;
        statics.RemoveAt(statics.Count - 1);
        c.registryIndex = -1;
        DropEventsOf(c.staticBody);
        world!.Remove(c.staticBody);
        c.staticBody = null;
    }

    /// <summary>Moves a static collider whose centre or rotation changed.</summary>
    internal void PlaceStatic(Collider3D c)
    {
        if (c.staticBody == null) return;
        c.staticBody.Position = To(c.center);
        c.staticBody.Orientation = To(c.rotation);
    }

    internal void Step(float dt)
    {
        if (world == null) return;
        for (var i = 0; i < bodies.Count; i++) bodies[i].PreStep();
        world.Step(dt, false);
        DeliverEvents();
    }

    private void Queue(Arbiter a, bool begin)
    {
        // Both bodies of a pair raise the event: keep the first.
        for (var i = 0; i < events.Count; i++)
            if (events[i].Begin == begin && events[i].A == a.Body1 && events[i].B == a.Body2) return;
        var e = new ContactEvent { A = a.Body1, B = a.Body2, Begin = begin };
        if (begin)
        {
            e.RelativeVelocity = From(a.Body2.Velocity - a.Body1.Velocity);
            e.Normal = From(a.Handle.Data.Contact0.Normal);
        }
        events.Add(e);
    }

    private void DropEventsOf(RigidBody b)
    {
        for (var i = events.Count - 1; i >= 0; i--)
            if (events[i].A == b || events[i].B == b) events.RemoveAt(i);
    }

    private void DeliverEvents()
    {
        // Callbacks may destroy objects or add forces; events a callback causes wait for the next step.
        var n = events.Count;
        for (var i = 0; i < n && i < events.Count; i++)
        {
            var e = events[i];
            var a = e.A.Tag as Component;
            var b = e.B.Tag as Component;
            if (a == null || b == null) continue;
            Send(e, a, b, false);
            Send(e, b, a, true);
        }
        events.RemoveRange(0, Math.Min(n, events.Count));
    }

    private void Send(in ContactEvent e, Component self, Component other, bool flip)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var target = self.gameObject;
        if (!target.activeInHierarchy) return;
        collision.gameObject = other.gameObject;
        collision.rigidbody = other as Rigidbody3D;
        collision.relativeVelocity = flip ? -e.RelativeVelocity : e.RelativeVelocity;
        collision.normal = flip ? -e.Normal : e.Normal;
        var comps = target.Components;
        var count = comps.Count;
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionHandler3D h || !comps[i].enabled || comps[i].IsDestroyed) continue;
            try
            {
                if (e.Begin) h.OnCollisionEnter3D(collision);
                else h.OnCollisionExit3D(collision);
            }
            catch (Exception ex)
            {
                target.runtime.ReportException(comps[i], e.Begin ? "OnCollisionEnter3D" : "OnCollisionExit3D", ex);
            }
            if (!target.activeInHierarchy) return;
        }
    }

    /// <summary>Replaces the shapes of a body with those of the colliders on its object.</summary>
    internal static void BuildShapes(Rigidbody3D rb, RigidBody b)
    {
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        var comps = rb.gameObject.Components;
        var any = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider3D c || !c.isActiveAndEnabled) continue;
            var shape = c.CreateShape();
            b.AddShape(c.center == Vector3.Zero ? shape : new TransformedShape(shape, To(c.center)), MassInertiaUpdateMode.Preserve);
            // One friction and bounciness per body: the first collider's.
            if (!any) { b.Friction = c.friction; b.Restitution = c.bounciness; }
            any = true;
        }
        if (any) b.SetMassInertia(rb.mass);
        else b.SetMassInertia(JSymmetricMatrix.Identity, rb.mass);
    }

    private struct ContactEvent
    {
        public RigidBody A;
        public RigidBody B;
        public bool Begin;
        public Vector3 RelativeVelocity;
        public Vector3 Normal;
    }
}
