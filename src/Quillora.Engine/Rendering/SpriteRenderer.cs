namespace Quillora.Engine;

/// <summary>Draws a sprite at its object's transform in the world layer (or the UI layer under a canvas rectangle).</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public bool flipX { get; set; }

    public bool flipY { get; set; }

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
        var c = color;
        if (ctx.GroupAlpha < 1f) c = c.WithAlpha(c.A * ctx.GroupAlpha);
        ctx.List.AddSprite(s, canvasPos, rot, pxScale, c, ui ? DrawLayer.UI : DrawLayer.World, sortingOrder, flipX, flipY);
    }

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
