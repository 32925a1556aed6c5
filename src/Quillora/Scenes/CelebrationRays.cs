using System.Numerics;
using Quillora.Engine;

namespace Quillora.Scenes;

/// <summary>Turns the celebration's sunburst slowly and lets it breathe, so the reward feels alive.</summary>
public sealed class CelebrationRays : Component
{
    /// <summary>Degrees a second.</summary>
    public float turnSpeed = 14f;

    public float baseScale = 1f;
    public float breathe = 0.05f;
    public float period = 2.2f;

    /// <summary>Seconds the burst takes to open out when shown.</summary>
    public float growTime = 0.5f;

    /// <summary>
    /// The sunburst's picture, made in its first shown frame (most of a visit it is hidden); it opens out from
    /// nothing, so that frame looks the same without it.
    /// </summary>
    public Func<Sprite>? picture;

    private float shownAt;

    protected override void OnEnable() => shownAt = runtime.Time.time;

    protected override void Update()
    {
        if (picture != null)
        {
            if (GetComponent<SpriteRenderer>() is { } r) r.sprite ??= picture();
            picture = null;
        }
        var t = runtime.Time.time;
        transform.localRotation = t * turnSpeed % 360f;
        var grow = growTime > 0f ? Math.Clamp((t - shownAt) / growTime, 0f, 1f) : 1f;
        grow = 1f - (1f - grow) * (1f - grow);
        var s = baseScale * grow * (1f + breathe * MathF.Sin(t * MathF.Tau / period));
        transform.localScale = new Vector2(s, s);
    }
}
