using System.Collections;

namespace Quillora.Engine;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType { Simple, Filled }

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture stretched over its UI rectangle (a flat colour without a sprite). It catches the pointer over its
/// rectangle when <see cref="raycastTarget"/> is on. A filled image shows only <see cref="fillAmount"/> of
/// itself: horizontal and vertical fills crop the quad; the radial fill draws a masked copy of the sprite that
/// is recomposed only when the visible step (1/720 of a turn) changes.
/// </summary>
public sealed class Image : Renderer, IUIHitTarget
{
    /// <summary>Radial fill resolution: steps per full turn.</summary>
    public const int RadialSteps = 720;

    private float fill = 1f;
    private float fadeAlpha = 1f;
    private Coroutine? fade;
    private Texture? radialTexture;
    private float[]? radialAngles;
    private Sprite? radialSprite;
    private int radialKey = -1;
    private int radialStep = -1;
    private int radialSourceVersion = -1;

    private Sprite? spriteNow;
    private Func<Sprite?>? spriteMaker;

    public Sprite? sprite
    {
        get
        {
            if (spriteMaker != null)
            {
                var make = spriteMaker;
                spriteMaker = null;
                spriteNow = make();
            }
            return spriteNow;
        }
        set
        {
            spriteNow = value;
            spriteMaker = null;
        }
    }

    /// <summary>
    /// Makes the sprite the first time it is read (drawn, sized) instead of now: the big panels of dialogs that may
    /// never open in a visit hold no pixels until they do. Setting <see cref="sprite"/> drops it.
    /// </summary>
    public Func<Sprite?>? spriteLater
    {
        set
        {
            spriteNow = null;
            spriteMaker = value;
        }
    }

    // A picture still to be made stays unmade until it is shown.
    protected internal override Texture? WaitingTexture => spriteMaker == null ? spriteNow?.Texture : null;

        /// <summary>True while a <see cref="spriteLater"/> picture has not been made yet.</summary>
    public bool SpritePending => spriteMaker != null;

    /// <summary>What makes the pending picture (null when none is pending), so it can be drawn into its cache ahead.</summary>
    public Func<Sprite?>? PendingSpriteMaker => spriteMaker;

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin { get; set; }

    /// <summary>Radial fills turn clockwise from the origin when true.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>0..1; values outside are clamped.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Fits the sprite inside the rectangle keeping its proportions, aligned by the rectangle's pivot.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Whether the image catches the pointer.</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The cross-fade multiplier on top of <see cref="Renderer.color"/>'s alpha (1 = as coloured).</summary>
    public float CrossFadeValue => fadeAlpha;

    /// <summary>Number of radial masks composed so far (benchmarks and tests read it).</summary>
    public int RadialCompositions { get; private set; }

    public bool RaycastTarget => raycastTarget && isActiveAndEnabled && CanvasGroup.AllowsRaycasts(transform);

    public bool HitTest(Vector2 canvasPoint) => transform is RectTransform rt && rt.ContainsCanvasPoint(canvasPoint);

    /// <summary>Fades the drawn alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds, leaving <see cref="Renderer.color"/> as it is.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale = false)
    {
        _ = ignoreTimeScale; // the scene clock has no time scale
        StopCoroutine(fade);
        fade = null;
        alpha = Mathf.Clamp01(alpha);
        if (duration <= 0 || !gameObject.activeInHierarchy)
        {
            fadeAlpha = alpha;
            return;
        }
        fade = StartCoroutine(Fade(fadeAlpha, alpha, duration));
    }

    /// <summary>Sets the cross-fade multiplier at once (stops a running fade).</summary>
    public void SetCrossFadeAlpha(float alpha) => CrossFadeAlpha(alpha, 0f);

    /// <summary>Fades in from transparent, or out to transparent.</summary>
    public void FadeIn(float duration) { SetCrossFadeAlpha(0f); CrossFadeAlpha(1f, duration); }

    public void FadeOut(float duration) => CrossFadeAlpha(0f, duration);

    private IEnumerator Fade(float from, float to, float duration)
    {
        for (var t = 0f; t < duration; t += runtime.Time.deltaTime)
        {
            fadeAlpha = Mathf.Lerp(from, to, t / duration);
            yield return null;
        }
        fadeAlpha = to;
        fade = null;
    }

    /// <summary>Makes the rectangle the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (sprite != null && transform is RectTransform rt) rt.sizeDelta = new(sprite.Region.Width, sprite.Region.Height);
    }

    public override void Collect(DrawContext ctx)
    {
        if (transform is not RectTransform rt) return;
        var s = sprite;
        var tex = s?.Texture ?? Texture.White;
        var src = s?.Region ?? new RectInt(0, 0, tex.Width, tex.Height);
        var local = DrawnRect(rt);
        if (local.Width <= 0 || local.Height <= 0) return;
        if (type == ImageType.Filled)
        {
            // The mask is made at the first draw, full or not, so a timer that starts draining later allocates
            // nothing then, and the source pixels are kept before the renderer could free them.
            if (fillMethod == FillMethod.Radial360) ctx.Soon(PrepareRadial(s, tex, src));
            if (fill <= 0f) return;
            if (fillMethod == FillMethod.Horizontal)
            {
                var w = (int)MathF.Round(src.Width * fill);
                if (w <= 0) return;
                var share = w / (float)src.Width;
                if (fillOrigin == 1)
                {
                    src = src with { X = src.X + src.Width - w, Width = w };
                    local = new Rect(local.XMax - local.Width * share, local.Y, local.Width * share, local.Height);
                }
                else
                {
                    src = src with { Width = w };
                    local = local with { Width = local.Width * share };
                }
            }
            else if (fillMethod == FillMethod.Vertical)
            {
                var h = (int)MathF.Round(src.Height * fill);
                if (h <= 0) return;
                var share = h / (float)src.Height;
                if (fillOrigin == 1)
                {
                    src = src with { Height = h };
                    local = new Rect(local.X, local.YMax - local.Height * share, local.Width, local.Height * share);
                }
                else
                {
                    // Texture rows run top-down, so the bottom of the picture is the end of the region.
                    src = src with { Y = src.Y + src.Height - h, Height = h };
                    local = local with { Height = local.Height * share };
                }
            }
            else if (fill < 1f)
            {
                tex = RadialMask(s, tex, src);
                src = new RectInt(0, 0, tex.Width, tex.Height);
            }
        }
        ref var it = ref ctx.List.Add();
        it.Texture = tex;
        it.Source = src;
        it.Position = rt.localToWorldMatrix.Translation;
        it.Rotation = rt.rotation * Mathf.Deg2Rad;
        var ls = rt.lossyScale;
        it.Scale = new(local.Width / src.Width * ls.X, local.Height / src.Height * ls.Y);
        // The pivot (local origin) expressed in source pixels from the top-left corner.
        it.Origin = new(-local.X / local.Width * src.Width, local.YMax / local.Height * src.Height);
        it.Color = DrawColor(ctx, fadeAlpha);
        it.Layer = DrawLayer.UI;
        it.Order = sortingOrder;
    }

    /// <summary>The part of the rectangle the picture covers, in the object's own space.</summary>
    private Rect DrawnRect(RectTransform rt)
    {
        var r = rt.rect;
        var s = sprite;
        if (!preserveAspect || s == null || s.Region.Width == 0 || s.Region.Height == 0 || r.Height == 0) return r;
        var aspect = s.Region.Width / (float)s.Region.Height;
        var size = r.Width / r.Height > aspect ? new Vector2(r.Height * aspect, r.Height) : new Vector2(r.Width, r.Width / aspect);
        var pivot = rt.pivot;
        var min = r.Min + (r.Size - size) * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    private Texture RadialMask(Sprite? s, Texture tex, RectInt src)
    {
        var step = (int)MathF.Ceiling(fill * RadialSteps);
        radialTexture = PrepareRadial(s, tex, src);
        if (step == radialStep && radialSourceVersion == tex.Version) return radialTexture;
        radialStep = step;
        radialSourceVersion = tex.Version;
        var limit = step / (float)RadialSteps;
        var dst = radialTexture.Pixels;
        var angles = radialAngles!;
        var sp = tex.Pixels;
        for (var y = 0; y < src.Height; y++)
        {
            var row = (src.Y + y) * tex.Width + src.X;
            for (var x = 0; x < src.Width; x++)
            {
                var i = y * src.Width + x;
                dst[i] = angles[i] <= limit ? sp[row + x] : 0u;
            }
        }
        radialTexture.MarkChanged();
        RadialCompositions++;
        return radialTexture;
    }

    /// <summary>The mask texture and pixel angles for this sprite, size and direction; made again only when one of them changes.</summary>
    private Texture PrepareRadial(Sprite? s, Texture tex, RectInt src)
    {
        var key = fillOrigin * 2 + (fillClockwise ? 1 : 0);
        if (radialTexture != null && radialSprite == s && radialTexture.Width == src.Width && radialTexture.Height == src.Height && radialKey == key)
            return radialTexture;
        radialTexture = new Texture($"{tex.Name}#radial", src.Width, src.Height) { KeepPixels = true };
        tex.KeepPixels = true;
        radialAngles = RadialAngles(src.Width, src.Height, fillOrigin, fillClockwise);
        radialSprite = s;
        radialKey = key;
        radialStep = -1;
        return radialTexture;
    }

    /// <summary>Each pixel's share of the turn (0..1) from the origin direction, around the centre.</summary>
    private static float[] RadialAngles(int w, int h, int origin, bool clockwise)
    {
        var a = new float[w * h];
        var start = (origin & 3) switch { 0 => -MathF.PI / 2, 1 => 0f, 2 => MathF.PI / 2, _ => MathF.PI };
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // y up, measured from the centre of the pixel.
            var dx = x + 0.5f - w / 2f;
            var dy = h / 2f - (y + 0.5f);
            var ang = MathF.Atan2(dy, dx) - start;
            if (clockwise) ang = -ang;
            ang %= MathF.Tau;
            if (ang < 0) ang += MathF.Tau;
            a[y * w + x] = ang / MathF.Tau;
        }
        return a;
    }

    public override Rect bounds
    {
        get
        {
            if (transform is not RectTransform rt) return base.bounds;
            Span<Vector2> c = stackalloc Vector2[4];
            rt.GetWorldCorners(c);
            var r = new Rect(c[0].X, c[0].Y, 0, 0);
            for (var i = 1; i < 4; i++) r = r.Encapsulate(c[i]);
            return r;
        }
    }
}
