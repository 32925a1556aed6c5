using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Quillora.Engine;

/// <summary>A spring that keeps the anchors at <see cref="distance"/>, oscillating at <see cref="frequency"/> (0 makes it rigid).</summary>
public sealed class SpringJoint2D : Joint2D
{
    private float dist = 1f;
    private float freq = 1f;
    private float damping;

    /// <summary>Rest length; with <see cref="autoConfigureDistance"/> it is the anchors' distance when the joint is built.</summary>
    public float distance
    {
        get => dist;
        set { dist = MathF.Max(0.005f, value); autoConfigureDistance = false; Refresh(); }
    }

    public bool autoConfigureDistance { get; set; } = true;

    /// <summary>Oscillations per second.</summary>
    public float frequency { get => freq; set { freq = MathF.Max(0, value); Refresh(); } }

    /// <summary>0 bounces forever, 1 is critically damped.</summary>
    public float dampingRatio { get => damping; set { damping = Mathf.Clamp01(value); Refresh(); } }

    internal override Joint Create(nkast.Aether.Physics2D.Dynamics.Body a, nkast.Aether.Physics2D.Dynamics.Body b, Vector2 localA, Vector2 localB)
    {
        var j = new DistanceJoint(a, b, PhysicsWorld.To(localA), PhysicsWorld.To(localB), false);
        if (autoConfigureDistance) dist = MathF.Max(0.005f, j.Length);
        joint = j;
        Refresh();
        return j;
    }

    internal override void Refresh()
    {
        if (joint is not DistanceJoint d) return;
        d.Length = dist;
        d.Frequency = freq;
        d.DampingRatio = damping;
    }
}
