/*
 * Keeps the registries of 2D colliders, bodies and joints and mirrors them into an Aether world.
 * Components enter and leave through the Add, Disable and Remove methods, which mostly set flags;
 * fixtures and joints are built later, in PreStep. Transform version numbers tell moves made by
 * code from those PostStep wrote itself. Contacts reported while the world steps are queued, then
 * counted per collider pair and sent to components in DeliverEvents. Point and touch queries use
 * only the transforms, so they also work before AddBody has created the world.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AV = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Quillora.Engine;

/// <summary>
/// The 2D physics world, stepped at the fixed step in world units (1 unit = 100 design pixels). It is created when
/// the first <see cref="Rigidbody2D"/> appears, so scenes whose colliders only serve as touch areas pay nothing.
/// Each step: bodies and static colliders moved by code are teleported, queued forces are applied, the world steps,
/// moving bodies write back their transforms, then trigger and collision callbacks run.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime runtime;
    /// <summary>
    /// Each listed component holds its own position in its registryIndex, or -1 when it is not
    /// listed. Removal moves the last entry into the gap, so it needs no search but changes the
    /// order.
    /// </summary>
    private readonly List<Collider2D> colliders = [];
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<Joint2D> joints = [];
    private readonly List<ContactEvent> events = [];
    /// <summary>
    /// Begin events minus end events delivered for each collider pair, keyed in the order given by
    /// Order. A pair made of several fixtures thus sends one enter and one exit.
    /// </summary>
    private readonly Dictionary<(Collider2D, Collider2D), int> pairs = [];
    private readonly Collision2D collision = new();
    private readonly FixtureBuilder builder = new();
    /// <summary>
    /// Scratch shapes that AreTouching reloads on each call; nothing in them is valid between
    /// calls.
    /// </summary>
    private readonly WorldShapes shapesA = new();
    private readonly WorldShapes shapesB = new();
    private World? world;
    /// <summary>
    /// Static body at the origin with no rotation, used as the second body of joints tied to the
    /// world, so a world point is also its local point.
    /// </summary>
    private Body? ground;
    private Vector2 gravityValue = new(0, -9.81f);
    /// <summary>
    /// Set while fixtures or bodies are being taken out, so that OnEndContact ignores the contacts
    /// this breaks.
    /// </summary>
    private bool removing;

    /// <summary>
    /// Raised whenever an engine body is created or removed. Collider2D.attachedRigidbody compares
    /// it with its cached number and searches the parents again only when they differ.
    /// </summary>
    internal int rigidbodyVersion;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>World units per second squared.</summary>
    public Vector2 gravity
    {
        get => gravityValue;
        set { gravityValue = value; if (world != null) world.Gravity = To(value); }
    }

    /// <summary>
    /// Sweeps fast bodies against static ones so they cannot pass through thin walls. Off by default: the engine's
    /// sweep allocates on every step with contacts, and the game's bodies are slow for their size.
    /// </summary>
    public bool continuousCollision { get; set; }

    /// <summary>True once a rigidbody made the world exist.</summary>
    public bool IsRunning => world != null;

    /// <summary>Enabled colliders on active objects, in no particular order.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    public int BodyCount => bodies.Count;

    /// <summary>The first enabled collider containing the world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint)
    {
        // Where colliders overlap, the winner depends on list order, which removals change.
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].OverlapPoint(worldPoint)) return colliders[i];
        return null;
    }

    /// <summary>Adds every enabled collider containing the world point to <paramref name="results"/>; returns how many.</summary>
    public int OverlapPointAll(Vector2 worldPoint, List<Collider2D> results)
    {
        // The list is appended to, not cleared, so the returned count covers only this call's
        // hits.
        var n = 0;
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].OverlapPoint(worldPoint)) { results.Add(colliders[i]); n++; }
        return n;
    }

    internal static AV To(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 From(AV v) => new(v.X, v.Y);

    private World EnsureWorld()
    {
        if (world != null) return world;
        world = new World(To(gravityValue));
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        ground = world.CreateBody(AV.Zero, 0, BodyType.Static);
        // Colliders enabled before the world existed have no fixtures yet; the flag makes the next
        // PreStep build them.
        foreach (var c in colliders) c.shapeDirty = true;
        return world;
    }

    internal void AddCollider(Collider2D c)
    {
        // A second call for a listed collider does nothing. A new one is only listed and flagged
        // here; its fixtures come with the next PreStep.
        if (c.registryIndex >= 0) return;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        c.shapeDirty = true;
    }

    internal void RemoveCollider(Collider2D c)
    {
        var i = c.registryIndex;
        if (i < 0) return;
        var last = colliders[^1];
        colliders[i] = last;
        last.registryIndex = i;
        colliders.RemoveAt(colliders.Count - 1);
        // Must follow the swap: when c is itself the last entry, the line that renumbers last has
        // just given c a valid index again.
        c.registryIndex = -1;
        DropFixtures(c);
        ForgetPairs(c);
    }

    /// <summary>
    /// Collects keys during the walk over pairs so they can be removed after it; empty between
    /// calls.
    /// </summary>
    private readonly List<(Collider2D, Collider2D)> forgotten = [];

    // A collider taken out of the world ends its touches without a message (fixtures go quietly), so its pairs are
    // dropped here: kept, they would hold the collider, and through it the whole scene it came from, for good.
    private void ForgetPairs(Collider2D c)
    {
        if (pairs.Count == 0) return;
        foreach (var key in pairs.Keys)
            if (key.Item1 == c || key.Item2 == c) forgotten.Add(key);
        foreach (var key in forgotten) pairs.Remove(key);
        forgotten.Clear();
    }

    /// <summary>
    /// Can be called repeatedly: listing and body creation each happen only if still needed, so a
    /// body that was merely disabled is switched on again with its fixtures intact.
    /// </summary>
    internal void AddBody(Rigidbody2D rb)
    {
        var w = EnsureWorld();
        if (rb.registryIndex < 0)
        {
            rb.registryIndex = bodies.Count;
            bodies.Add(rb);
        }
        if (rb.body == null)
        {
            var t = rb.transform;
            rb.Configure(w.CreateBody(To(t.position), t.rotation * Mathf.Deg2Rad, BodyType.Dynamic));
            // The body was created at the transform's pose, so recording the version stops the
            // next PreStep from teleporting it needlessly.
            rb.syncedVersion = t.Version;
            rigidbodyVersion++;
            // Any collider on this object or below it may now belong to the new body, so all are
            // rebuilt against their current owner.
            foreach (var c in colliders) c.shapeDirty = true;
        }
        rb.body!.Enabled = rb.simulated;
    }

    /// <summary>
    /// The engine body and its fixtures stay; PreStep and PostStep skip the body until AddBody
    /// enables it.
    /// </summary>
    internal void DisableBody(Rigidbody2D rb)
    {
        if (rb.body != null) rb.body.Enabled = false;
    }

    internal void RemoveBody(Rigidbody2D rb)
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
        if (rb.body == null || world == null) return;
        // The fixtures and joints go with the engine body, so the references to them are cleared
        // first. Otherwise DropFixtures or BuildJoint would later try to remove them a second
        // time. The flags make the next PreStep build the colliders anew, on another body or a
        // static one.
        foreach (var c in colliders)
            if (c.builtOn == rb) { c.fixtures.Clear(); c.builtOn = null; c.shapeDirty = true; ForgetPairs(c); }
        foreach (var j in joints)
            if (j.joint != null && (j.joint.BodyA == rb.body || j.joint.BodyB == rb.body)) { j.joint = null; j.dirty = true; }
        removing = true;
        world.Remove(rb.body);
        removing = false;
        rb.body = null;
        rigidbodyVersion++;
    }

    internal void AddJoint(Joint2D j)
    {
        if (j.registryIndex < 0)
        {
            j.registryIndex = joints.Count;
            joints.Add(j);
        }
        // A joint that was only disabled is still in the world and just needs switching on; a
        // missing one is built by PreStep.
        if (j.joint != null) j.joint.Enabled = true;
    }

    internal void DisableJoint(Joint2D j)
    {
        if (j.joint != null) j.joint.Enabled = false;
    }

    internal void RemoveJoint(Joint2D j)
    {
        var i = j.registryIndex;
        if (i >= 0)
        {
            var last = joints[^1];
            joints[i] = last;
            last.registryIndex = i;
            joints.RemoveAt(joints.Count - 1);
            j.registryIndex = -1;
        }
        // World is null when the joint has already left the world, and removing it again must be
        // avoided.
        if (j.joint != null && world != null && j.joint.World != null) world.Remove(j.joint);
        j.joint = null;
    }

    internal void Forget(Component c)
    {
        // Destroy already ran the components' own removal; a collider of a destroyed object may still be listed when it was never enabled.
        if (c is Collider2D col) RemoveCollider(col);
    }

    internal void Step(float dt)
    {
        if (world == null) return;
        // The setting is static in the library, so it is written before every step rather than
        // once.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuousCollision;
        PreStep(dt);
        world.Step(dt);
        // Runs before the callbacks, so they see the transforms as this step left them.
        PostStep();
        DeliverEvents();
    }

    private void PreStep(float dt)
    {
        _ = dt;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            // A disabled body keeps its pending moves and forces until it is enabled again.
            if (b == null || !b.Enabled) continue;
            var t = rb.transform;
            // The half that was not requested falls back to the current transform. Both go into
            // the transform first, and the version check below then carries them to the body.
            if (rb.pendingMove != null || rb.pendingRotation != null)
            {
                var p = rb.pendingMove ?? t.position;
                var r = rb.pendingRotation ?? t.rotation;
                rb.pendingMove = null;
                rb.pendingRotation = null;
                t.position = p;
                t.rotation = r;
            }
            // PostStep records the version after its own writes, so a difference here means other
            // code moved the object.
            if (t.Version != rb.syncedVersion)
            {
                b.SetTransform(To(t.position), t.rotation * Mathf.Deg2Rad);
                b.Awake = true;
                rb.syncedVersion = t.Version;
            }
            if (rb.bodyType == RigidbodyType2D.Dynamic)
            {
                var f = rb.pendingForce;
                // Scale 1 adds nothing here. Otherwise scale times mass times gravity joins the
                // queued force: scale 2, mass 3 and gravity -9.81 add -58.86 on y.
                if (rb.gravityScale != 1f) f += gravityValue * (rb.gravityScale * b.Mass);
                if (f != Vector2.Zero) b.ApplyForce(To(f));
                if (rb.pendingImpulse != Vector2.Zero) b.ApplyLinearImpulse(To(rb.pendingImpulse));
                if (rb.pendingTorque != 0) b.ApplyTorque(rb.pendingTorque);
            }
            // Cleared for every body type, so a force queued on a kinematic body does not act
            // later if it turns dynamic.
            rb.pendingForce = Vector2.Zero;
            rb.pendingImpulse = Vector2.Zero;
            rb.pendingTorque = 0;
        }
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var rb = c.attachedRigidbody;
            // A rigidbody without an engine body cannot hold fixtures, so the collider is treated
            // as static.
            if (rb != null && rb.body == null) rb = null;
            // Scale is baked into the fixtures, so a change of scale needs a rebuild just as a new
            // shape or owner does.
            if (c.shapeDirty || rb != c.builtOn || (c.fixtures.Count > 0 && c.transform.lossyScale != c.builtScale)) Build(c, rb);
            // Only static colliders have a body of their own; it follows the transform here
            // without a rebuild.
            if (c.ownBody != null && c.transform.Version != c.ownBodyVersion)
            {
                c.ownBody.SetTransform(To(c.transform.position), c.transform.rotation * Mathf.Deg2Rad);
                c.ownBodyVersion = c.transform.Version;
            }
        }
        // Joints come last, when the enabled bodies they tie already stand where their transforms
        // are.
        for (var i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.joint == null || j.dirty) BuildJoint(j);
        }
    }

    private void PostStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            // Static and sleeping bodies were not moved by the step, so their transforms are left
            // alone.
            if (b == null || !b.Enabled || b.BodyType == BodyType.Static || !b.Awake) continue;
            var t = rb.transform;
            t.position = From(b.Position);
            // A dynamic body with fixed rotation leaves the transform's angle untouched, while a
            // kinematic one writes it back in either case.
            if (!b.FixedRotation || b.BodyType == BodyType.Kinematic) t.rotation = b.Rotation * Mathf.Rad2Deg;
            rb.syncedVersion = t.Version;
        }
    }

    /// <summary>
    /// Takes the collider's fixtures out without exit messages. A static collider loses its whole
    /// body; one on a rigidbody loses only its own fixtures, after which the mass is applied again.
    /// </summary>
    private void DropFixtures(Collider2D c)
    {
        removing = true;
        if (c.ownBody != null)
        {
            world?.Remove(c.ownBody);
            c.ownBody = null;
        }
        else if (c.builtOn?.body != null)
        {
            var b = c.builtOn.body;
            foreach (var f in c.fixtures) b.Remove(f);
            c.builtOn.ApplyMass();
        }
        removing = false;
        c.fixtures.Clear();
        c.builtOn = null;
        c.shapeDirty = true;
    }

    private void Build(Collider2D c, Rigidbody2D? rb)
    {
        DropFixtures(c);
        // Must come after DropFixtures, which sets the flag; in the other order the collider would
        // be rebuilt on every step.
        c.shapeDirty = false;
        var w = EnsureWorld();
        Body body;
        Vector2 origin;
        float rot;
        if (rb != null)
        {
            body = rb.body!;
            origin = rb.transform.position;
            rot = rb.transform.rotation;
        }
        else
        {
            c.ownBody = w.CreateBody(To(c.transform.position), c.transform.rotation * Mathf.Deg2Rad, BodyType.Static);
            c.ownBodyVersion = c.transform.Version;
            body = c.ownBody;
            origin = c.transform.position;
            rot = c.transform.rotation;
        }
        builder.Begin(c, body, origin, rot);
        c.AddLocalShapes(builder);
        c.builtOn = rb;
        c.builtScale = c.transform.lossyScale;
        rb?.ApplyMass();
    }

    private void BuildJoint(Joint2D j)
    {
        var w = world!;
        if (j.joint != null && j.joint.World != null) w.Remove(j.joint);
        j.joint = null;
        j.dirty = false;
        // The joint stays null, which alone makes PreStep try again each step, so enabling the
        // component later gets it built. The same holds for the two waits on missing bodies below.
        if (!j.isActiveAndEnabled) return;
        var own = j.attachedRigidbody;
        if (own?.body == null) { j.dirty = true; return; }
        var other = j.connectedBody;
        if (other != null && other.body == null) { j.dirty = true; return; }
        var anchorWorld = j.transform.TransformPoint(j.anchor);
        // Engine bodies have no scale, so their anchors undo only position and rotation.
        var localA = ToBodySpace(anchorWorld, own.transform.position, own.transform.rotation);
        Vector2 localB;
        if (j.autoConfigureConnectedAnchor)
        {
            localB = other != null ? ToBodySpace(anchorWorld, other.transform.position, other.transform.rotation) : anchorWorld;
            // The stored anchor is in the transform's local space and so differs from localB when
            // scaled: with the other body at (2, 0), unrotated, at scale 2, the world point (4, 0)
            // gives localB (2, 0) but an anchor of (1, 0).
            j.SetConnectedAnchorAuto(other != null ? other.transform.InverseTransformPoint(anchorWorld) : anchorWorld);
        }
        else
        {
            localB = other != null ? ToBodySpace(other.transform.TransformPoint(j.connectedAnchor), other.transform.position, other.transform.rotation) : j.connectedAnchor;
        }
        var joint = j.Create(own.body, other?.body ?? ground!, localA, localB);
        // Set before Add, so the joint enters the world with its collision rule already in place.
        joint.CollideConnected = j.enableCollision;
        w.Add(joint);
    }

    /// <summary>
    /// Undoes the body's position, then its rotation: point (3, 2) with a body at (1, 2) turned 90
    /// degrees gives (2, 0), then (0, -2).
    /// </summary>
    internal static Vector2 ToBodySpace(Vector2 world, Vector2 bodyPos, float bodyRotDeg) => Mathf.Rotate(world - bodyPos, -bodyRotDeg);

    /// <summary>
    /// Called from inside the world's step, where changing bodies is not allowed, so it only
    /// queues. Returning true accepts the contact.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        Queue(contact, true);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (!removing) Queue(contact, false);
    }

    private void Queue(Contact contact, bool begin)
    {
        // Fixtures are matched to colliders by the tag FixtureBuilder.Add sets; contacts without
        // two such tags are ignored.
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        var e = new ContactEvent { A = a, B = b, Begin = begin, Trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor };
        if (begin)
        {
            var ba = contact.FixtureA.Body;
            var bb = contact.FixtureB.Body;
            // Velocity is that of B relative to A and the normal points from A to B; SendTo turns
            // both to suit the receiver. End events leave these fields at zero.
            e.RelativeVelocity = From(bb.LinearVelocity - ba.LinearVelocity);
            contact.GetWorldManifold(out var normal, out var points);
            e.Normal = From(normal);
            // Sensor contacts have no manifold points, so the midpoint between the two bounding
            // boxes' centres stands in.
            e.Point = contact.Manifold.PointCount > 0 ? From(points[0]) : (a.bounds.Center + b.bounds.Center) / 2;
        }
        events.Add(e);
    }

    private void DeliverEvents()
    {
        // Callbacks may disable colliders or destroy objects; events queued meanwhile wait for the next step.
        var n = events.Count;
        for (var i = 0; i < n; i++)
        {
            var e = events[i];
            // Queued before one of the two left the world: it would only start a pair that nothing ends.
            if (e.Begin && (e.A.registryIndex < 0 || e.B.registryIndex < 0)) continue;
            var key = Order(e.A, e.B);
            // With two fixtures touching, the counts run 0 to 1 (enter sent), 1 to 2, 2 to 1, then
            // 1 to 0 (exit sent).
            pairs.TryGetValue(key, out var count);
            if (e.Begin)
            {
                pairs[key] = count + 1;
                if (count != 0) continue;
            }
            else
            {
                // An end for a pair already dropped by ForgetPairs finds a count of 0 and sends
                // nothing.
                if (count <= 1) pairs.Remove(key); else pairs[key] = count - 1;
                if (count != 1) continue;
            }
            Send(e, e.A, e.B, false);
            Send(e, e.B, e.A, true);
        }
        // Only the n handled events go; those queued by callbacks move to the front for the next
        // step.
        events.RemoveRange(0, n);
    }

    /// <summary>
    /// Sorts by identity hash, so a touch reported as (a, b) and its end reported as (b, a) share a
    /// key: hashes 5 and 9 give 5 first either way.
    /// </summary>
    private static (Collider2D, Collider2D) Order(Collider2D a, Collider2D b) =>
        RuntimeHelpersHash(a) <= RuntimeHelpersHash(b) ? (a, b) : (b, a);

    private static int RuntimeHelpersHash(object o) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(o);

    private void Send(in ContactEvent e, Collider2D self, Collider2D other, bool flip)
    {
        if (self.IsDestroyed) return;
        SendTo(e, self.gameObject, self, other, flip);
        // A rigidbody on a parent object hears about its child colliders' contacts too; when both
        // are on one object it is told once.
        var rb = self.attachedRigidbody;
        if (rb != null && rb.gameObject != self.gameObject) SendTo(e, rb.gameObject, self, other, flip);
    }

    private void SendTo(in ContactEvent e, GameObject target, Collider2D self, Collider2D other, bool flip)
    {
        if (!target.activeInHierarchy) return;
        var comps = target.Components;
        var n = comps.Count;
        // A callback may change the component list: n keeps added components out of this message,
        // and the check against Count guards against a list that shrank.
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            // An exception is reported against its component, and the remaining ones still get
            // their message.
            try
            {
                if (e.Trigger)
                {
                    if (e.Begin) c.OnTriggerEnter2D(other); else c.OnTriggerExit2D(other);
                }
                else
                {
                    collision.collider = other;
                    collision.otherCollider = self;
                    collision.relativeVelocity = flip ? -e.RelativeVelocity : e.RelativeVelocity;
                    collision.point = e.Point;
                    // With B above A the stored normal is (0, 1); A receives (0, -1) and B
                    // receives (0, 1), each pointing from the other collider to itself.
                    collision.normal = flip ? e.Normal : -e.Normal;
                    if (e.Begin) c.OnCollisionEnter2D(collision); else c.OnCollisionExit2D(collision);
                }
            }
            catch (Exception ex)
            {
                runtime.ReportException(c, e.Trigger ? (e.Begin ? "OnTriggerEnter2D" : "OnTriggerExit2D") : (e.Begin ? "OnCollisionEnter2D" : "OnCollisionExit2D"), ex);
            }
        }
    }

    /// <summary>Geometric overlap of two colliders' shapes as their transforms place them now.</summary>
    internal bool AreTouching(Collider2D a, Collider2D b)
    {
        if (a == b || !a.isActiveAndEnabled || !b.isActiveAndEnabled) return false;
        // The cheap box test rejects distant pairs before any shapes are loaded.
        if (!a.bounds.Overlaps(b.bounds)) return false;
        shapesA.Load(a);
        shapesB.Load(b);
        return shapesA.Overlaps(shapesB);
    }

    internal bool BodyTouches(Rigidbody2D rb, Collider2D other)
    {
        // Checks each enabled collider that resolves to this body, including those on child
        // objects.
        for (var i = 0; i < colliders.Count; i++)
            if (colliders[i].attachedRigidbody == rb && AreTouching(colliders[i], other)) return true;
        return false;
    }

    private struct ContactEvent
    {
        public Collider2D A;
        public Collider2D B;
        public bool Begin;
        public bool Trigger;
        public Vector2 RelativeVelocity;
        public Vector2 Point;
        public Vector2 Normal;
    }

    /// <summary>Turns a collider's local shapes into fixtures in its body's space.</summary>
    private sealed class FixtureBuilder : ShapeSink
    {
        private Collider2D collider = null!;
        private Body body = null!;
        private Vector2 origin;
        private float rotation;

        /// <summary>
        /// Must be called before a collider adds its shapes: Circle and Polygon use the collider
        /// and body set here, and the one builder is reused for all.
        /// </summary>
        public void Begin(Collider2D c, Body b, Vector2 bodyOrigin, float bodyRotation)
        {
            collider = c;
            body = b;
            origin = bodyOrigin;
            rotation = bodyRotation;
        }

        /// <summary>
        /// Goes through world space, so the scale and a child object's placement relative to the
        /// body end up in the fixture.
        /// </summary>
        private Vector2 Map(Vector2 local) => ToBodySpace(collider.transform.TransformPoint(local), origin, rotation);

        public override void Circle(Vector2 centre, float radius)
        {
            var s = collider.transform.lossyScale;
            // A circle cannot become an ellipse, so the larger axis counts, ignoring sign: radius
            // 0.5 at scale (2, -3) gives 1.5. The lower limit keeps the radius positive at scale
            // 0.
            var r = MathF.Max(0.001f, radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
            Add(body.CreateCircle(r, collider.density, To(Map(centre))));
        }

        public override void Polygon(ReadOnlySpan<Vector2> points)
        {
            var v = new Vertices(points.Length);
            foreach (var p in points) v.Add(To(Map(p)));
            // A polygon squashed flat, for instance by a zero scale, adds no fixture, so a built
            // collider may have an empty fixture list.
            if (v.GetArea() < 1e-6f) return;
            // A mirroring scale reverses the winding, and the engine expects counter-clockwise
            // polygons.
            v.ForceCounterClockWise();
            Add(body.CreateFixture(new PolygonShape(v, collider.density)));
        }

        private void Add(Fixture f)
        {
            f.Tag = collider;
            f.IsSensor = collider.isTrigger;
            f.Friction = collider.friction;
            f.Restitution = collider.bounciness;
            collider.fixtures.Add(f);
        }
    }
}
