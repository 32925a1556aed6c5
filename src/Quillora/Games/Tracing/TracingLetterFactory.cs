using System.Numerics;
using Quillora.Engine;

namespace Quillora.Games.Tracing;

/// <summary>
/// Places a tracing template in the world as an object tree: the root carries the <see cref="LetterTracingView"/>,
/// with the shadow, the pale base picture, the reveal layer and the point slots "0".."99" under it. The points sit
/// on the picture's own pixels, so they line up with it at any window size.
/// </summary>
public static class TracingLetterFactory
{
    /// <summary>Side of the letter box on the design canvas (the letters of an edition share it, so most are 500 to 700 px tall).</summary>
    public const int BoxPx = 1000;

    public const string TouchPointsName = "TouchPoints";

    /// <summary>
    /// The region (design pixels) a letter's ink is fitted into. The box is shared by every letter and form, so a short
    /// letter would otherwise fill only half of it; each letter is zoomed, within limits, and centred on its ink.
    /// </summary>
    public const float FitWidthPx = 1040f, FitHeightPx = 680f, MinZoom = 0.75f, MaxZoom = 1.6f;

    public const int ShadowOrder = 10, BaseOrder = 11, TracedOrder = 12, HintOrder = 13, StartHintOrder = 14, DebugOrder = 15;

    /// <summary>World units per box side.</summary>
    public static float BoxWorld(int boxPx) => boxPx / 100f;

    /// <summary>A template point's position relative to the letter's root, in world units.</summary>
    public static Vector2 LocalPosition(Vector2 normalised, int boxPx) => (normalised - new Vector2(0.5f)) * BoxWorld(boxPx);

    /// <summary>
    /// Builds the template under <paramref name="container"/>. The root is built inactive and switched on last, so the
    /// view wires its chain once every point exists (or later, when a hidden container is shown).
    /// </summary>
    public static LetterTracingView Instantiate(TracingTemplate template, string name, Transform container, int boxPx = BoxPx)
    {
        using var steps = Build(template, name, container, boxPx);
        while (steps.MoveNext() && steps.Current == null) { }
        return steps.Current!;
    }

    /// <summary>
    /// <see cref="Instantiate"/> a step at a time: null after the bare objects and after every point, the view last.
    /// The pictures are looked up in the last step only, once <paramref name="picturesReady"/> says so (null: at once),
    /// so under an inactive holder the next letter's objects can be made over the frames while a worker draws.
    /// </summary>
    public static IEnumerator<LetterTracingView?> Build(TracingTemplate template, string name, Transform container, int boxPx = BoxPx, Func<bool>? picturesReady = null)
    {
        var root = new GameObject(container.gameObject.runtime, name, container);
        root.SetActive(false);
        var text = template.PictureText;

        // A soft outline a little below the letter: its rim on the sky and a hint of shadow.
        var shadow = Sprite(root.transform, "Shadow", null, ShadowOrder);
        shadow.color = TracingArt.ShadowTint;
        shadow.transform.localPosition = new Vector2(0.02f, -0.05f);
        var baseImage = Sprite(root.transform, "Base", null, BaseOrder);
        baseImage.color = TracingArt.BaseTint;
        var traced = Sprite(root.transform, "Traced", null, TracedOrder);

        var container2 = new GameObject(root.runtime, TouchPointsName, root.transform);
        yield return null;
        List<(LetterTouchPointView Point, string Texture)>? textured = null;
        foreach (var p in template.points)
        {
            var slot = new GameObject(root.runtime, p.slot, container2.transform);
            slot.transform.localPosition = LocalPosition(p.Position, boxPx);
            var point = slot.AddComponent<LetterTouchPointView>();
            point.Type = p.type;
            point.gradientThreshold = p.gradientThreshold;
            if (!string.IsNullOrEmpty(p.texture)) (textured ??= []).Add((point, p.texture));
            var col = slot.AddComponent<CircleCollider2D>();
            col.radius = p.radius * BoxWorld(boxPx);
            col.isTrigger = true;
            point.collider = col;
            if (p.hint)
            {
                var edge = p.type == TracingPointType.EDGE;
                var hintSprite = TracingArt.Hint(edge);
                var hint = Sprite(slot.transform, "Hint", hintSprite, edge ? StartHintOrder : HintOrder);
                // The start marker is about as wide as the touch circle; the rest a little smaller.
                var diameter = p.radius * 2f * BoxWorld(boxPx) * (edge ? 1.35f : 0.9f);
                point.hintScale = diameter / hintSprite.WorldSize.X;
                hint.transform.localScale = new Vector2(point.hintScale);
                hint.enabled = false;
                point.hintRenderer = hint;
            }
            var debug = Sprite(slot.transform, "Debug", TracingArt.Debug, DebugOrder);
            debug.transform.localScale = new Vector2(p.radius * 2f * BoxWorld(boxPx) / TracingArt.Debug.WorldSize.X);
            point.debugRenderer = debug;
            if (!p.active) slot.SetActive(false);
            yield return null;
        }

        while (picturesReady != null && !picturesReady()) yield return null;
        var picture = LetterPictures.GetTracing(template.box, text, boxPx);
        FitInk(root.transform, template.box, text, boxPx);
        shadow.sprite = LetterPictures.GetTracingOutline(template.box, text, boxPx);
        baseImage.sprite = picture;
        if (template.tracingType == TracingType.GRADIENT)
        {
            var mask = LetterPictures.GetTracingMask(template.box, text, boxPx);
            traced.sprite = mask == null ? null : TracingReveal.Build(mask, template.Chain(), RevealKey(name, boxPx), LetterPictures.TracingCrop(template.box, text, boxPx));
        }
        if (textured != null)
            foreach (var (point, texture) in textured) point.texture = TextureSprite(template, texture, boxPx);

        var view = root.AddComponent<LetterTracingView>();
        MeasureInk(view, template, text, boxPx);
        view.Template = template;
        view.tracingType = template.tracingType;
        view.baseImageRenderer = baseImage;
        view.tracedImageRenderer = traced;
        view.touchPointContainer = container2;
        root.SetActive(true);
        yield return view;
    }

    /// <summary>Hands the view its ink, its stroke width (from the ink around the points) and its ink height.</summary>
    private static void MeasureInk(LetterTracingView view, TracingTemplate template, string text, int boxPx)
    {
        var ink = TracingInk.Get(template.box, text, boxPx);
        var chain = template.Chain();
        var points = new List<Vector2>(chain.Count);
        var radius = 0f;
        foreach (var p in chain)
        {
            points.Add(LetterBox.ToPixels(p.Position, boxPx));
            radius += p.radius * boxPx;
        }
        // Without ink to measure, the template's circles stand for the stroke.
        var fallback = chain.Count > 0 ? 1.25f * radius / chain.Count : 0.07f * boxPx;
        var width = ink?.StrokeWidth(points, fallback) ?? fallback;
        var height = LetterPictures.MeasureTracing(template.box, text, boxPx)?.Ink.Height ?? 0f;
        view.SetInk(ink, boxPx, width, height > 0f ? height : 0.5f * boxPx);
    }

    private static string RevealKey(string name, int boxPx) => name + "@" + boxPx;

    /// <summary>
    /// Makes and caches the reveal order <see cref="Instantiate"/> will use for this template and name, and the pictures
    /// its reveal and celebration are composed into.
    /// </summary>
    public static void PrepareReveal(TracingTemplate template, string name, int boxPx = BoxPx)
    {
        if (template.tracingType != TracingType.GRADIENT) return;
        var mask = LetterPictures.GetTracingMask(template.box, template.PictureText, boxPx);
        if (mask == null) return;
        var crop = LetterPictures.TracingCrop(template.box, template.PictureText, boxPx);
        var reveal = TracingReveal.Build(mask, template.Chain(), RevealKey(name, boxPx), crop);
        // The reveal and, at the celebration, the painted letter are composed at the picture's size.
        var drawn = 0;
        foreach (var p in reveal.Texture.Pixels)
            if (p >> 24 != 0) drawn++;
        SpriteComposer.Reserve(crop.Width, crop.Height, drawn);
        SpriteComposer.Reserve(crop.Width, crop.Height, 0);
    }

    /// <summary>Scales and shifts the letter's root so its ink fills the fit region, centred on the container.</summary>
    private static void FitInk(Transform root, string box, string text, int boxPx)
    {
        var ink = LetterPictures.MeasureTracing(box, text, boxPx)?.Ink;
        if (ink is not { } r || r.Width <= 0f || r.Height <= 0f) return;
        // A box pixel is a design pixel (100 per world unit) at any box size.
        var zoom = Math.Clamp(MathF.Min(FitWidthPx / r.Width, FitHeightPx / r.Height), MinZoom, MaxZoom);
        // Ink centre relative to the box centre, in world units (y up).
        var centre = new Vector2(r.MidX / boxPx - 0.5f, 0.5f - r.MidY / boxPx) * BoxWorld(boxPx);
        root.localScale = new Vector2(zoom, zoom);
        root.localPosition = -centre * zoom;
    }

    /// <summary>
    /// A plain letter picture with no points, for a letter whose template cannot be found: the view finds no head,
    /// and the scene lets the child move on.
    /// </summary>
    public static LetterTracingView InstantiatePicture(string box, string text, string name, Transform container, int boxPx = BoxPx)
    {
        var t = new TracingTemplate { picture = "glyph:" + text, box = box, tracingType = TracingType.GRADIENT };
        return Instantiate(t, name, container, boxPx);
    }

    private static Sprite TextureSprite(TracingTemplate template, string reference, int boxPx) =>
        reference.StartsWith("glyph:", StringComparison.Ordinal)
            ? LetterPictures.GetTracing(template.box, reference["glyph:".Length..], boxPx)
            : PictureCache.Load(reference, boxPx);

    private static SpriteRenderer Sprite(Transform parent, string name, Sprite? sprite, int order)
    {
        var go = new GameObject(parent.gameObject.runtime, name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }
}
