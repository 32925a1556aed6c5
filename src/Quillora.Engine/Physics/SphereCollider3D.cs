/*
 * Supplies a ball shape for 3D physics, built from a radius whose accepted changes are reported
 * through Changed.
 */
using Jitter2.Collision.Shapes;

namespace Quillora.Engine;

/// <summary>A ball of <see cref="radius"/> metres.</summary>
public sealed class SphereCollider3D : Collider3D
{
    private float r = 0.5f;

    public float radius
    {
        get => r;
        set
        {
            // Negating the comparison also rejects NaN; the old radius stays.
            if (!(value > 0)) { Log.Error($"SphereCollider3D radius must be positive: {value}"); return; }
            if (r != value) { r = value; Changed(true); }
        }
    }

    internal override RigidBodyShape CreateShape() => new SphereShape(r);
}
