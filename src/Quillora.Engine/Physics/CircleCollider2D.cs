/*
 * Keeps a circle round under uneven scale by using a single world radius for touch tests and
 * bounds.
 */
namespace Quillora.Engine;

/// <summary>A circle; its radius grows with the larger of the object's two world scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float r = 0.5f;

    public float radius
    {
        get => r;
        set
        {
            if (value < 0) { Log.Error($"CircleCollider2D radius must not be negative: {value}"); return; }
            if (r != value) { r = value; MarkShapeDirty(); }
        }
    }

    public Vector2 WorldCentre => transform.TransformPoint(offset);

    public float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            // Absolute values keep mirrored objects positive: radius 0.5 at scale (-3, 2) gives
            // 1.5.
            return r * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var wr = WorldRadius;
        return Vector2.DistanceSquared(worldPoint, WorldCentre) <= wr * wr;
    }

    public override Rect bounds
    {
        get
        {
            var c = WorldCentre;
            var wr = WorldRadius;
            return new Rect(c.X - wr, c.Y - wr, wr * 2, wr * 2);
        }
    }

    /// <summary>
    /// Passes the unscaled radius because the physics world's fixture builder applies the scale
    /// itself; passing WorldRadius would scale it twice.
    /// </summary>
    internal override void AddLocalShapes(ShapeSink sink) => sink.Circle(offset, r);
}
