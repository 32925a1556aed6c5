namespace Quillora.Engine;

/// <summary>A font by resource path (under <c>content/</c>). A plain string converts to one.</summary>
public sealed class FontAsset : IEquatable<FontAsset>
{
    public FontAsset(string path) => Path = path ?? "";

    public string Path { get; }

    /// <summary>The loaded face, or null when the file is missing (logged once).</summary>
    public FontFace? Face => FontLibrary.Get(Path);

    public static implicit operator FontAsset(string path) => new(path);

    public bool Equals(FontAsset? other) => other is not null && other.Path == Path;

    public override bool Equals(object? obj) => Equals(obj as FontAsset);

    public override int GetHashCode() => Path.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Path;
}

/// <summary>
/// A text label that shapes Farsi and Arabic right to left (with their digit forms) or shows text unshaped,
/// left to right. Under a UI rectangle the text is wrapped to the rectangle's width and aligned inside it; in
/// the world the anchor point of the text block sits at the object's position and <see cref="maxWidth"/> wraps.
/// The text is rasterised once per change into a white texture, tinted by <see cref="Renderer.color"/> when drawn.
/// </summary>
public sealed class RtlText : Renderer
{
    private string txt = "";
    private FontAsset fnt = new(FontLibrary.Vazirmatn);
    private float size = 48f;
    private TextAnchor align = TextAnchor.MiddleCenter;
    private FontStyle style = FontStyle.Normal;
    private bool arabic;
    private bool plain;
    private bool wrapWords = true;
    private float maxW;
    private bool dirty = true;
    private float lastWrap = -1;
    private float lastScale = -1;
    private TextRaster? raster;

    public string text { get => txt; set { value ??= ""; if (!string.Equals(txt, value, StringComparison.Ordinal)) { txt = value; dirty = true; } } }

    public FontAsset font { get => fnt; set { value ??= new FontAsset(""); if (!fnt.Equals(value)) { fnt = value; dirty = true; } } }

    /// <summary>The font's resource path.</summary>
    public string fontPath { get => fnt.Path; set => font = new FontAsset(value ?? ""); }

    /// <summary>Em size in design px.</summary>
    public float fontSize { get => size; set { if (size != value) { size = value; dirty = true; } } }

    public TextAnchor alignment { get => align; set { if (align != value) { align = value; dirty = true; } } }

    public FontStyle fontStyle { get => style; set { if (style != value) { style = value; dirty = true; } } }

    /// <summary>On: Arabic shaping rules and digits; off: Farsi.</summary>
    public bool arabicShaping { get => arabic; set { if (arabic != value) { arabic = value; dirty = true; } } }

    /// <summary>On: the text is shown as written, left to right, without shaping.</summary>
    public bool unshaped { get => plain; set { if (plain != value) { plain = value; dirty = true; } } }

    /// <summary>Wrap words at the rectangle's width (UI) or at <see cref="maxWidth"/> (world).</summary>
    public bool wordWrap { get => wrapWords; set { if (wrapWords != value) { wrapWords = value; dirty = true; } } }

    /// <summary>Wrap width in design px for labels without a UI rectangle; 0 = no wrapping.</summary>
    public float maxWidth { get => maxW; set { if (maxW != value) { maxW = value; dirty = true; } } }

    public TextMode mode => TextShaper.ModeOf(arabic, plain);

    /// <summary>Size of the laid-out text block in design px.</summary>
    public Vector2 measuredSize => Refresh()?.Size ?? Vector2.Zero;

    public float preferredWidth => measuredSize.X;

    public float preferredHeight => measuredSize.Y;

    /// <summary>The current raster (made now if a property changed).</summary>
    public TextRaster? Raster => Refresh();

    private float WrapWidth
    {
        get
        {
            if (!wrapWords) return 0;
            if (gameObject != null && transform is RectTransform rt) return MathF.Max(0, rt.Size.X);
            return maxW;
        }
    }

    private float RasterScale
    {
        get
        {
            // Rasterise near the window's pixel density so big windows stay sharp; half steps limit rebuilds.
            var s = gameObject != null ? runtime.Canvas.Scale : 1f;
            return Math.Clamp(MathF.Ceiling(s * 2f) / 2f, 1f, 4f);
        }
    }

    /// <summary>Rebuilds the raster when a property, the wrap width or the window density changed.</summary>
    public TextRaster? Refresh()
    {
        var wrap = WrapWidth;
        var scale = RasterScale;
        if (!dirty && wrap == lastWrap && scale == lastScale) return raster;
        dirty = false;
        lastWrap = wrap;
        lastScale = scale;
        var h = (int)align % 3;
        raster = TextRasterizer.Get(new TextKey(txt, fnt.Path, size, style, mode, wrap, h, scale));
        return raster;
    }

    private Vector2 AnchorFraction => new((int)align % 3 * 0.5f, 1f - (int)align / 3 * 0.5f);

    public override void Collect(DrawContext ctx)
    {
        var r = Refresh();
        var s = r?.Sprite;
        if (s == null) return;
        var t = transform;
        var m = t.localToWorldMatrix;
        var a = AnchorFraction;
        var block = r!.Size;
        var c = color;
        if (ctx.GroupAlpha < 1f) c = c.WithAlpha(c.A * ctx.GroupAlpha);
        var rot = t.rotation * Mathf.Deg2Rad;
        var k = 1f / r.Key.RasterScale;
        if (t is RectTransform rt)
        {
            var rect = rt.rect;
            var centre = new Vector2(rect.XMin + a.X * (rect.Width - block.X) + block.X / 2, rect.YMin + a.Y * (rect.Height - block.Y) + block.Y / 2);
            ctx.List.AddSprite(s, Vector2.Transform(centre, m), rot, t.lossyScale * k, c, DrawLayer.UI, sortingOrder);
        }
        else
        {
            var centre = new Vector2((0.5f - a.X) * block.X, (0.5f - a.Y) * block.Y) / 100f;
            var pos = ctx.Camera.WorldToCanvas(Vector2.Transform(centre, m));
            ctx.List.AddSprite(s, pos, rot, t.lossyScale * (ctx.Camera.PixelsPerUnit / 100f * k), c, DrawLayer.World, sortingOrder);
        }
    }

    public override bool CullWorld => true;

    public override Rect bounds
    {
        get
        {
            var r = Refresh();
            if (r == null || transform is RectTransform) return base.bounds;
            var a = AnchorFraction;
            var size = (r.Size + new Vector2(r.Pad * 2)) / 100f;
            var lo = new Vector2(-a.X * r.Size.X - r.Pad, -a.Y * r.Size.Y - r.Pad) / 100f;
            var m = transform.localToWorldMatrix;
            var p0 = Vector2.Transform(lo, m);
            var b = new Rect(p0.X, p0.Y, 0, 0);
            b = b.Encapsulate(Vector2.Transform(lo + new Vector2(size.X, 0), m));
            b = b.Encapsulate(Vector2.Transform(lo + size, m));
            return b.Encapsulate(Vector2.Transform(lo + new Vector2(0, size.Y), m));
        }
    }
}
