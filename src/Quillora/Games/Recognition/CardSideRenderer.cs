using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Recognition;

/// <summary>
/// Draws one side of a memory card as the card turns about its upright axis. The side is cut into narrow
/// upright strips, each placed and sized by a perspective projection, so the edge coming towards the child grows
/// and the far edge shrinks as on a real card; the card lifts off the table (bigger, with its shadow sliding
/// away) and darkens a little as it turns edge-on.
/// </summary>
public sealed class CardSideRenderer : Renderer
{
    /// <summary>Strips across the side while it turns; a side at rest is one quad.</summary>
    public const int Strips = 32;

    /// <summary>The eye's distance from the card, in card widths: smaller is a stronger perspective.</summary>
    public const float EyeDistance = 2.6f;

    /// <summary>How much bigger the card looks at the height of its turn.</summary>
    public const float LiftScale = 0.14f;

    /// <summary>The side's picture; the back uses its material's texture instead when this is null.</summary>
    public Sprite? sprite;

    /// <summary>The back's material (its texture is the back design).</summary>
    public Material? material;

    /// <summary>A picture drawn on the side, centred: the letter on the face.</summary>
    public Sprite? overlay;

    /// <summary>The overlay's colour (letter pictures are white, to be tinted).</summary>
    public Color overlayColor = Color.White;

    /// <summary>Drawn under the card, offset as the card lifts; only the side in view draws it.</summary>
    public Sprite? shadow;

    /// <summary>True for the back: it is in view while the card's turn is past 90 degrees.</summary>
    public bool isBack;

    /// <summary>The card whose turn this side follows.</summary>
    public MemoryCardView? card;

    private Sprite? materialSprite;
    private Texture? materialTexture;

    /// <summary>The card's turn in degrees: 0 face up, 180 face down.</summary>
    private float Turn => card != null ? card.turn : (isBack ? 180f : 0f);

    /// <summary>Whether this side faces the child at the card's current turn.</summary>
    public bool InView
    {
        get
        {
            var a = isBack ? Turn - 180f : Turn;
            return a > -90f && a < 90f;
        }
    }

    public override void Collect(DrawContext ctx)
    {
        if (!InView) return;
        var picture = sprite ?? MaterialSprite();
        if (picture == null) return;
        var turn = Turn;
        var angle = (isBack ? turn - 180f : turn) * Mathf.Deg2Rad;
        var lift = MathF.Abs(MathF.Sin(turn * Mathf.Deg2Rad));
        var t = transform;
        var centre = ctx.Camera.WorldToCanvas(t.position);
        var grow = 1f + LiftScale * lift;
        var unit = t.lossyScale.X * ctx.Camera.PixelsPerUnit * grow;
        var scale = unit / picture.PixelsPerUnit;
        var eye = EyeDistance * picture.Region.Width * scale;
        var baseColor = DrawColor(ctx);
        var rotation = t.rotation * Mathf.Deg2Rad;

        if (shadow != null)
        {
            var drop = picture.Region.Width * scale * (0.03f + 0.14f * lift);
            var shade = new Color(1f, 1f, 1f, baseColor.A * (0.55f - 0.25f * lift));
            Project(ctx, shadow, centre + new Vector2(drop * 0.6f, -drop), unit / shadow.PixelsPerUnit, angle, rotation, eye, shade, sortingOrder - 1);
        }
        // Turned edge-on, a side catches less light.
        var light = 0.72f + 0.28f * MathF.Cos(angle);
        var lit = new Color(baseColor.R * light, baseColor.G * light, baseColor.B * light, baseColor.A);
        Project(ctx, picture, centre, scale, angle, rotation, eye, lit, sortingOrder);
        if (overlay != null) Project(ctx, overlay, centre, unit / overlay.PixelsPerUnit, angle, rotation, eye, lit * overlayColor, sortingOrder + 1);
    }

    /// <summary>
    /// Adds <paramref name="s"/> centred on its pivot at <paramref name="centre"/>, turned by <paramref name="angle"/>
    /// about the upright axis through the centre and seen from <paramref name="eye"/> canvas pixels away, the whole
    /// tilted by <paramref name="rotation"/> radians in the picture plane.
    /// </summary>
    private static void Project(DrawContext ctx, Sprite s, Vector2 centre, float scale, float angle, float rotation, float eye, Color color, int order)
    {
        var along = new Vector2(MathF.Cos(rotation), MathF.Sin(rotation));
        var w = s.Region.Width;
        var h = s.Region.Height;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        var pivotX = s.Pivot.X * w;
        var originY = (1f - s.Pivot.Y) * h;
        if (MathF.Abs(sin) < 1e-3f)
        {
            ref var flat = ref ctx.List.Add();
            flat.Texture = s.Texture;
            flat.Source = s.Region;
            flat.Position = centre;
            flat.Rotation = rotation;
            flat.Scale = new Vector2(scale * cos, scale);
            flat.Origin = new Vector2(pivotX, originY);
            flat.Color = color;
            flat.Layer = DrawLayer.World;
            flat.Order = order;
            return;
        }
        var left = Projected(-pivotX * scale, cos, sin, eye, out var depthLeft);
        for (var i = 0; i < Strips; i++)
        {
            var x0 = w * i / Strips;
            var x1 = w * (i + 1) / Strips;
            var right = Projected((x1 - pivotX) * scale, cos, sin, eye, out var depthRight);
            if (x1 > x0)
            {
                ref var it = ref ctx.List.Add();
                it.Texture = s.Texture;
                it.Source = new RectInt(s.Region.X + x0, s.Region.Y, x1 - x0, h);
                it.Position = centre + along * left;
                it.Rotation = rotation;
                it.Scale = new Vector2((right - left) / (x1 - x0), scale * 0.5f * (depthLeft + depthRight));
                it.Origin = new Vector2(0f, originY);
                it.Color = color;
                it.Layer = DrawLayer.World;
                it.Order = order;
            }
            left = right;
            depthLeft = depthRight;
        }
    }

    /// <summary>Where a point <paramref name="u"/> pixels right of the axis lands, and how much nearness enlarges it.</summary>
    private static float Projected(float u, float cos, float sin, float eye, out float enlarge)
    {
        enlarge = eye / (eye - u * sin);
        return u * cos * enlarge;
    }

    private Sprite? MaterialSprite()
    {
        var tex = material?.mainTexture;
        if (tex == null) return null;
        if (tex != materialTexture)
        {
            materialTexture = tex;
            materialSprite = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name);
        }
        return materialSprite;
    }
}
