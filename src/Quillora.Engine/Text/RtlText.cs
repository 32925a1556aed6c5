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
    private string? txt = "";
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
    private int number = -1;
    private TextRaster[]? digitRasters;
    private TextKey digitKey;

    private static readonly string[] DigitTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The text; after <see cref="SetNumber"/> its string is made only when read.</summary>
    public string text
    {
        get => txt ??= number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        set
        {
            value ??= "";
            if (txt != null && string.Equals(txt, value, StringComparison.Ordinal)) return;
            txt = value;
            number = -1;
            dirty = true;
        }
    }

    /// <summary>
    /// Shows a whole number drawn from one cached picture per digit (in the edition's digit forms), left to
    /// right, so a counter changing every frame neither rasterises nor allocates once its ten digits are made.
    /// </summary>
    public void SetNumber(int n)
    {
        if (n < 0)
        {
            text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return;
        }
        if (number == n) return;
        number = n;
        txt = null;
        dirty = true;
    }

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
    public Vector2 measuredSize => UsesDigits ? DigitBlock(Digits(), out _) : Refresh()?.Size ?? Vector2.Zero;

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

    /// <summary>The raster key another text would have in this component as it is now (to rasterise it ahead).</summary>
    public TextKey KeyFor(string other) => new(other, fnt.Path, size, style, mode, WrapWidth, (int)align % 3, RasterScale);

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
        raster = TextRasterizer.Get(new TextKey(text, fnt.Path, size, style, mode, wrap, h, scale));
        return raster;
    }

    private bool UsesDigits => number >= 0;

    private int DigitCount
    {
        get
        {
            var count = 1;
            for (var v = number; v >= 10; v /= 10) count++;
            return count;
        }
    }

    /// <summary>The digit at <paramref name="i"/> counted from the left.</summary>
    private int DigitAt(int i, int count)
    {
        var v = number;
        for (var k = count - 1; k > i; k--) v /= 10;
        return v % 10;
    }

    /// <summary>The ten digit rasters for the current font, size, style, digit forms and density (looked up again only when one changes).</summary>
    private TextRaster[] Digits()
    {
        var key = new TextKey("", fnt.Path, size, style, mode, 0, 0, RasterScale);
        if (digitRasters != null && key == digitKey) return digitRasters;
        digitRasters ??= new TextRaster[10];
        digitKey = key;
        for (var d = 0; d < 10; d++) digitRasters[d] = TextRasterizer.Get(key with { Text = DigitTexts[d] });
        return digitRasters;
    }

    /// <summary>The digit row's size from the digits' own advance widths; <paramref name="pad"/> is their texture margin.</summary>
    private Vector2 DigitBlock(TextRaster[] digits, out float pad)
    {
        var w = 0f;
        var h = 0f;
        pad = 0f;
        var count = DigitCount;
        for (var i = 0; i < count; i++)
        {
            var r = digits[DigitAt(i, count)];
            w += r.Size.X;
            h = MathF.Max(h, r.Size.Y);
            pad = MathF.Max(pad, r.Pad);
        }
        return new Vector2(w, h);
    }

    private void CollectDigits(DrawContext ctx)
    {
        var digits = Digits();
        var block = DigitBlock(digits, out _);
        var t = transform;
        var m = t.localToWorldMatrix;
        var a = AnchorFraction;
        var c = color;
        if (ctx.GroupAlpha < 1f) c = c.WithAlpha(c.A * ctx.GroupAlpha);
        var rot = t.rotation * Mathf.Deg2Rad;
        var k = 1f / digitKey.RasterScale;
        var ui = t is RectTransform;
        float x, y;
        if (t is RectTransform rt)
        {
            var rect = rt.rect;
            x = rect.XMin + a.X * (rect.Width - block.X);
            y = rect.YMin + a.Y * (rect.Height - block.Y) + block.Y / 2;
        }
        else
        {
            x = -a.X * block.X;
            y = (0.5f - a.Y) * block.Y;
        }
        var worldScale = ui ? Vector2.Zero : t.lossyScale * (ctx.Camera.PixelsPerUnit / 100f * k);
        var count = DigitCount;
        for (var i = 0; i < count; i++)
        {
            var r = digits[DigitAt(i, count)];
            var centre = new Vector2(x + r.Size.X / 2, y);
            x += r.Size.X;
            if (r.Sprite == null) continue;
            if (ui)
                ctx.List.AddSprite(r.Sprite, Vector2.Transform(centre, m), rot, t.lossyScale * k, c, DrawLayer.UI, sortingOrder);
            else
                ctx.List.AddSprite(r.Sprite, ctx.Camera.WorldToCanvas(Vector2.Transform(centre / 100f, m)), rot, worldScale, c, DrawLayer.World, sortingOrder);
        }
        // A counting number shows each digit in turn: all ten are ready, so none is new on the frame it first shows.
        for (var d = 0; d < digits.Length; d++) ctx.Soon(digits[d].Texture);
    }

    private Vector2 AnchorFraction => new((int)align % 3 * 0.5f, 1f - (int)align / 3 * 0.5f);

    public override void Collect(DrawContext ctx)
    {
        if (UsesDigits)
        {
            CollectDigits(ctx);
            return;
        }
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
            if (transform is RectTransform) return base.bounds;
            Vector2 block;
            float pad;
            if (UsesDigits) block = DigitBlock(Digits(), out pad);
            else
            {
                var r = Refresh();
                if (r == null) return base.bounds;
                block = r.Size;
                pad = r.Pad;
            }
            var a = AnchorFraction;
            var size = (block + new Vector2(pad * 2)) / 100f;
            var lo = new Vector2(-a.X * block.X - pad, -a.Y * block.Y - pad) / 100f;
            var m = transform.localToWorldMatrix;
            var p0 = Vector2.Transform(lo, m);
            var b = new Rect(p0.X, p0.Y, 0, 0);
            b = b.Encapsulate(Vector2.Transform(lo + new Vector2(size.X, 0), m));
            b = b.Encapsulate(Vector2.Transform(lo + size, m));
            return b.Encapsulate(Vector2.Transform(lo + new Vector2(0, size.Y), m));
        }
    }
}
