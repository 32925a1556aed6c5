using System.Numerics;
using Quillora.Engine;

namespace Quillora.Menus;

/// <summary>Makes a halo breathe gently so the arrow behind it draws the eye.</summary>
public sealed class HaloPulse : Component
{
    public float period = 1.6f;
    public float amount = 0.12f;

    /// <summary>The size it breathes around.</summary>
    public float scale = 1f;

    protected override void Update()
    {
        var s = scale + scale * amount * MathF.Sin(runtime.Time.time * MathF.Tau / period);
        transform.localScale = new Vector2(s, s);
    }
}
