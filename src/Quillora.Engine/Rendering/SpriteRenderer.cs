namespace Quillora.Engine;

/// <summary>
/// Draws a sprite at its object's transform in the world layer (or the UI layer under a canvas rectangle).
/// With a masked-fill or threshold-reveal material the sprite is drawn through a cached composed picture.
/// </summary>
public class SpriteRenderer : Renderer
{
    private Material? shared;
    private Material? own;
    private SpriteComposer? composer;

    public Sprite? sprite { get; set; }

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => own ?? shared;
        set { shared = value; own = null; }
    }

    /// <summary>This renderer's own material: reading it first copies the shared one, so changes stay local.</summary>
    public Material? material
    {
        get
        {
            if (own == null && shared != null) own = new Material(shared);
            return own;
        }
        set { shared = value; own = null; }
    }

    /// <summary>The composer behind a masked or reveal material (null until first drawn with one).</summary>
    public SpriteComposer? Composer => composer;

    public override void Collect(DrawContext ctx)
    {
        var s = sprite;
        if (s == null) return;
        var t = transform;
        var m = t.localToWorldMatrix;
        var ui = t is RectTransform;
        var pos = m.Translation;
        var scale = t.lossyScale;
        var rot = t.rotation * Mathf.Deg2Rad;
        Vector2 canvasPos;
        Vector2 pxScale;
        if (ui)
        {
            canvasPos = pos;
            pxScale = scale; // one source pixel is one canvas unit at scale 1
        }
        else
        {
            canvasPos = ctx.Camera.WorldToCanvas(pos);
            var k = ctx.Camera.PixelsPerUnit / s.PixelsPerUnit;
            pxScale = scale * k;
        }
        var mat = own ?? shared;
        var c = DrawColor(ctx);
        if (mat != null && mat.shader == MaterialShader.Sprite) c *= mat.color;
        ref var it = ref ctx.List.AddSprite(s, canvasPos, rot, pxScale, c, ui ? DrawLayer.UI : DrawLayer.World, sortingOrder, flipX, flipY);
        if (mat != null && mat.shader != MaterialShader.Sprite)
        {
            composer ??= new SpriteComposer();
            it.Texture = composer.Compose(s, mat);
            it.Source = new RectInt(0, 0, s.Region.Width, s.Region.Height);
        }
    }

    protected internal override void OnDestroy() => composer?.Release();

    // Drawn through a composed picture, the sprite's own texture is not what shows.
    protected internal override Texture? WaitingTexture => (own ?? shared) is { shader: not MaterialShader.Sprite } ? null : sprite?.Texture;

    public override bool CullWorld => true;

    public override Rect bounds
    {
        get
        {
            var s = sprite;
            if (s == null) return base.bounds;
            var size = s.WorldSize;
            var lo = -s.Pivot * size;
            Span<Vector2> pts = [lo, new(lo.X + size.X, lo.Y), lo + size, new(lo.X, lo.Y + size.Y)];
            var m = transform.localToWorldMatrix;
            var p0 = Vector2.Transform(pts[0], m);
            var r = new Rect(p0.X, p0.Y, 0, 0);
            for (var i = 1; i < 4; i++) r = r.Encapsulate(Vector2.Transform(pts[i], m));
            return r;
        }
    }
}
