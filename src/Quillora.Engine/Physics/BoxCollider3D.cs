using Jitter2.Collision.Shapes;

namespace Quillora.Engine;

/// <summary>A box of <see cref="size"/> metres along its own x, y and z, centred on its centre.</summary>
public sealed class BoxCollider3D : Collider3D
{
    private Vector3 extent = Vector3.One;

    public Vector3 size
    {
        get => extent;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0)) { Log.Error($"BoxCollider3D size must be positive: {value}"); return; }
            if (extent != value) { extent = value; Changed(true); }
        }
    }

    internal override RigidBodyShape CreateShape() => new BoxShape(PhysicsWorld3D.To(extent));
}
