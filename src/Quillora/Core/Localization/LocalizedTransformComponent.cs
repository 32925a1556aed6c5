using System.Numerics;
using Quillora.Engine;

namespace Quillora.Core.Localization;

/// <summary>Applies a named per-edition placement to its object when it starts.</summary>
public sealed class LocalizedTransformComponent : Component
{
    /// <summary>The catalog field holding the placement.</summary>
    public string settingKey = "";

    private GameSettings gameSettings = null!;

    protected override void Awake()
    {
        gameSettings = Require<GameSettings>();
    }

    protected override void Start()
    {
        var catalog = gameSettings;
        if (!catalog.TryGetLocalizedTransform(settingKey, out var r))
        {
            Log.Error("LocalizedTransformComponent on '" + gameObject.name + "': no localized transform named '" + settingKey + "'");
            return;
        }
        Apply(transform, r);
    }

    /// <summary>Position, rotation, scale, then the rectangle's centre (its size kept), each only when switched on.</summary>
    public static void Apply(Transform t, LocalizedTransform r)
    {
        if (r.overridePosition)
        {
            t.position = new Vector2(r.position.x, r.position.y);
            t.localZ = r.position.z;
        }
        // A 2D scene turns only about the axis facing the viewer.
        if (r.overrideRotation) t.rotation = r.rotation.z;
        if (r.overrideScale) t.localScale = new Vector2(r.scale.x, r.scale.y);
        if (r.overrideRectPos && t is RectTransform rt)
        {
            var min = rt.offsetMin;
            var max = rt.offsetMax;
            var half = (max - min) / 2f;
            var centre = new Vector2(r.rectPos.x, r.rectPos.y);
            rt.SetOffsets(centre - half, centre + half);
        }
    }
}
