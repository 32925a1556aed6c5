namespace Quillora.Engine;

/// <summary>
/// A 2D contact shape and touch area. Touch tests are geometric, from the object's transform, so a collider works
/// as a touch area without any rigidbody or physics world. When the physics world is running the collider also
/// becomes fixtures on its <see cref="attachedRigidbody"/> (or on a static body of its own).
/// </summary>
public abstract class Collider2D : Component
{
    private Vector2 off;
    private bool trigger;
    private Rigidbody2D? rbCache;
    private int rbVersion = -1;

    internal int registryIndex = -1;
    internal readonly List<nkast.Aether.Physics2D.Dynamics.Fixture> fixtures = [];
    internal nkast.Aether.Physics2D.Dynamics.Body? ownBody;
    internal Rigidbody2D? builtOn;
    internal Vector2 builtScale;
    internal int ownBodyVersion = -1;
    internal bool shapeDirty = true;

    /// <summary>Shift of the shape's centre in the object's local space.</summary>
    public Vector2 offset
    {
        get => off;
        set { if (off != value) { off = value; MarkShapeDirty(); } }
    }

    /// <summary>Triggers report overlaps (<see cref="Component.OnTriggerEnter2D"/>) and push nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            foreach (var f in fixtures) f.IsSensor = value;
        }
    }

    /// <summary>Friction of the fixtures (0..1).</summary>
    public float friction { get; set; } = 0.4f;

    /// <summary>Bounciness of the fixtures (0..1).</summary>
    public float bounciness { get; set; }

    /// <summary>Density used when the rigidbody's mass is automatic.</summary>
    public float density { get; set; } = 1f;

    /// <summary>The nearest <see cref="Rigidbody2D"/> on this object or a parent (a disabled one keeps its colliders, inert).</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            var v = runtime.Physics.rigidbodyVersion;
            if (rbVersion != v)
            {
                rbVersion = v;
                rbCache = null;
                for (var t = transform; t != null; t = t.parent)
                {
                    var rb = t.gameObject.GetComponent<Rigidbody2D>();
                    if (rb != null) { rbCache = rb; break; }
                }
            }
            return rbCache;
        }
    }

    /// <summary>Whether the world point lies inside the shape, as placed by the object's current transform.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>World-space bounding box.</summary>
    public abstract Rect bounds { get; }

    /// <summary>True when this collider's shape currently overlaps <paramref name="other"/>'s, tested geometrically from the transforms.</summary>
    public bool IsTouching(Collider2D other) => runtime.Physics.AreTouching(this, other);

    /// <summary>Marks the physics shape for rebuilding at the next step (after a size, radius or point change).</summary>
    protected void MarkShapeDirty() => shapeDirty = true;

    /// <summary>Outline as convex pieces in the object's local space (before scale), for fixtures and overlap tests.</summary>
    internal abstract void AddLocalShapes(ShapeSink sink);

    protected internal override void OnEnable() => runtime.Physics.AddCollider(this);

    protected internal override void OnDisable() => runtime.Physics.RemoveCollider(this);

    protected internal override void OnTransformParentChanged()
    {
        rbVersion = -1;
        shapeDirty = true;
    }
}

/// <summary>Receives a collider's local shapes: circles and convex polygons.</summary>
internal abstract class ShapeSink
{
    public abstract void Circle(Vector2 centre, float radius);

    public abstract void Polygon(ReadOnlySpan<Vector2> points);
}
