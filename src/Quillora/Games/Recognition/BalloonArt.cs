using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Games.Recognition;

/// <summary>
/// The balloons of the recognition games, drawn with Skia and cached by everything that shapes them: a glossy body
/// with its knot (pivot at the body's centre, where a letter goes), a curly string to hang under it, and the burst
/// of shreds a popped balloon leaves. <see cref="Build"/> puts the pieces together under a parent.
/// </summary>
public static class BalloonArt
{
    /// <summary>Body colours that read well behind a letter.</summary>
    public static readonly Color[] Colors =
        [Palette.Tomato, Palette.Tangerine, Palette.Sun, Palette.Leaf, Palette.Ocean, Palette.Sky, Palette.Grape, Palette.Berry];

    /// <summary>Width of the body as a share of its height (knot included).</summary>
    public const float BodyAspect = 0.86f;

    /// <summary>Where the knot's lowest point sits below the body's centre, as a share of the body's height.</summary>
    public const float KnotDrop = 0.54f;

    private static readonly Dictionary<(string Kind, uint Color, int Size), Sprite> Cache = [];
    private static readonly object Gate = new();

    private static Sprite Cached(string kind, Color color, int w, int h, Vector2 pivot, Action<SKCanvas, float, float, Color> draw)
    {
        var key = (kind, color.ToRgba32(), h);
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var hit)) return hit;
            var s = Render(key.Item1 + "/" + key.Item2.ToString("X8") + "/" + h, color, Math.Clamp(w, 2, 4096), Math.Clamp(h, 2, 4096), pivot, draw);
            Cache[key] = s;
            return s;
        }
    }

    // Apart from the lookup so that a cache hit builds no closure.
    private static Sprite Render(string key, Color color, int w, int h, Vector2 pivot, Action<SKCanvas, float, float, Color> draw)
    {
        var name = "balloon-" + key;
        return new Sprite(SkiaBitmaps.Render(name, w, h, c => draw(c, w, h, color)), 100f, pivot, name);
    }

    /// <summary>The balloon's body, <paramref name="height"/> px tall with the knot; pivot at the round part's centre.</summary>
    public static Sprite Body(Color color, int height = 300) =>
        Cached("body", color, (int)(height * BodyAspect), height, new Vector2(0.5f, 0.54f), DrawBody);

    private static void DrawBody(SKCanvas c, float w, float h, Color color)
    {
        var body = h * 0.93f;
        var cx = w / 2f;
        var half = w * 0.48f;
        using var pb = new SKPathBuilder();
        pb.MoveTo(cx, body);
        pb.CubicTo(cx - half * 0.45f, body * 0.97f, cx - half * 1.02f, body * 0.72f, cx - half, body * 0.43f);
        pb.CubicTo(cx - half * 0.98f, body * 0.14f, cx - half * 0.55f, h * 0.01f, cx, h * 0.01f);
        pb.CubicTo(cx + half * 0.55f, h * 0.01f, cx + half * 0.98f, body * 0.14f, cx + half, body * 0.43f);
        pb.CubicTo(cx + half * 1.02f, body * 0.72f, cx + half * 0.45f, body * 0.97f, cx, body);
        pb.Close();
        using var outline = pb.Detach();
        using var shade = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx - half * 0.3f, body * 0.3f), half * 1.55f,
                [Palette.Shade(color, 0.3f).ToSk(), color.ToSk(), Palette.Shade(color, -0.28f).ToSk()], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawPath(outline, shade);
        // A thin darker rim keeps light bodies apart from a light sky.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(1.5f, w * 0.012f), Color = Palette.Shade(color, -0.35f).WithAlpha(0.55f).ToSk() };
        c.DrawPath(outline, rim);

        using var knotPaint = new SKPaint { IsAntialias = true, Color = Palette.Shade(color, -0.25f).ToSk() };
        using var kb = new SKPathBuilder();
        kb.MoveTo(cx - w * 0.075f, h * 0.995f);
        kb.LineTo(cx + w * 0.075f, h * 0.995f);
        kb.LineTo(cx + w * 0.025f, body - h * 0.01f);
        kb.LineTo(cx - w * 0.025f, body - h * 0.01f);
        kb.Close();
        using var knot = kb.Detach();
        c.DrawPath(knot, knotPaint);

        // The shine: a soft crescent along the upper left rim with a bright gleam on it, out where no letter's ink
        // (nor a dot it might have) reaches, so the shine never reads as a mark of the letter.
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeCap = SKStrokeCap.Round,
            StrokeWidth = h * ShineWidth,
            Color = new SKColor(255, 255, 255, 140),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * ShineBlur),
        };
        using var crescent = new SKPathBuilder();
        for (var a = ShineFrom; a <= ShineTo + 0.01f; a += 5f)
        {
            var p = ShinePoint(h, a);
            if (a == ShineFrom) crescent.MoveTo(p.X, p.Y);
            else crescent.LineTo(p.X, p.Y);
        }
        using var crescentPath = crescent.Detach();
        c.DrawPath(crescentPath, glow);
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200) };
        var gleam = ShinePoint(h, GleamAt);
        c.DrawCircle(gleam.X, gleam.Y, h * GleamRadius, dot);
    }

    // The shine follows an ellipse close inside the rim, by angle (degrees, 180 = the left side, y down).
    private const float ShineFrom = 160f, ShineTo = 200f, GleamAt = 186f;
    private const float ShineWidth = 0.03f, ShineBlur = 0.005f, GleamRadius = 0.02f, ShineInset = 0.035f;

    private static Vector2 ShinePoint(float h, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        // The round part is close to an ellipse about (0.43, 0.40) of the height, 0.413 by 0.39 across.
        return new Vector2(h * (0.43f + (0.413f - ShineInset) * MathF.Cos(a)), h * (0.40f + (0.39f - ShineInset) * MathF.Sin(a)));
    }

    /// <summary>How far above the body's centre a letter sits, as a share of the body's height.</summary>
    public const float LetterRise = 0.03f;

    /// <summary>Where a letter's picture is centred on a body of <paramref name="height"/> px (body pixels, y down).</summary>
    public static Vector2 LetterCentre(int height) => new(height * BodyAspect / 2f, height * (1f - 0.54f) - height * LetterRise);

    /// <summary>Circles (centre and radius, body pixels, y down) that hold the shine's shapes, blur included.</summary>
    public static List<(Vector2 Centre, float Radius)> Shine(int height)
    {
        var result = new List<(Vector2, float)>();
        for (var a = ShineFrom; a <= ShineTo + 0.01f; a += 1f) result.Add((ShinePoint(height, a), height * (ShineWidth / 2f + 2f * ShineBlur)));
        result.Add((ShinePoint(height, GleamAt), height * GleamRadius));
        return result;
    }

    /// <summary>A curly string <paramref name="height"/> px long; pivot at its top, where it meets the knot.</summary>
    public static Sprite String(int height = 220) =>
        Cached("string", Color.White, Math.Max(8, height / 4), height, new Vector2(0.5f, 1f), static (c, w, h, _) =>
        {
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = MathF.Max(2f, h * 0.014f),
                StrokeCap = SKStrokeCap.Round,
                Color = new SKColor(0x8C, 0x8C, 0x9E),
            };
            var cx = w / 2f;
            using var pb = new SKPathBuilder();
            pb.MoveTo(cx, 1f);
            pb.CubicTo(cx + w * 0.4f, h * 0.2f, cx - w * 0.4f, h * 0.35f, cx, h * 0.5f);
            pb.CubicTo(cx + w * 0.4f, h * 0.65f, cx - w * 0.35f, h * 0.82f, cx + w * 0.05f, h - 2f);
            using var path = pb.Detach();
            c.DrawPath(path, paint);
        });

    /// <summary>The burst a popping balloon leaves: a bright flash with shreds of its colour flying out; pivot at the centre.</summary>
    public static Sprite Burst(Color color, int size = 300) =>
        Cached("burst", color, size, size, new Vector2(0.5f, 0.5f), DrawBurst);

    private static void DrawBurst(SKCanvas c, float w, float h, Color color)
    {
        var cx = w / 2f;
        var cy = h / 2f;
        var r = MathF.Min(w, h) / 2f;
        using var flash = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r * 0.55f,
                [new SKColor(255, 255, 255, 230), new SKColor(255, 250, 220, 0)], [0f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(cx, cy, r * 0.55f, flash);
        using var shred = new SKPaint { IsAntialias = true, Color = color.ToSk() };
        using var dark = new SKPaint { IsAntialias = true, Color = Palette.Shade(color, -0.25f).ToSk() };
        const int pieces = 10;
        for (var i = 0; i < pieces; i++)
        {
            var a = i * MathF.Tau / pieces + (i % 2 == 0 ? 0.12f : -0.1f);
            var d = r * (i % 3 == 0 ? 0.78f : 0.62f);
            var px = cx + MathF.Cos(a) * d;
            var py = cy + MathF.Sin(a) * d;
            var s = r * (i % 2 == 0 ? 0.16f : 0.12f);
            using var pb = new SKPathBuilder();
            // A jagged scrap turned along its flight.
            pb.MoveTo(px + MathF.Cos(a) * s, py + MathF.Sin(a) * s);
            pb.LineTo(px + MathF.Cos(a + 2.2f) * s * 0.7f, py + MathF.Sin(a + 2.2f) * s * 0.7f);
            pb.LineTo(px + MathF.Cos(a + 3.3f) * s * 0.35f, py + MathF.Sin(a + 3.3f) * s * 0.35f);
            pb.LineTo(px + MathF.Cos(a + 4.2f) * s * 0.8f, py + MathF.Sin(a + 4.2f) * s * 0.8f);
            pb.Close();
            using var path = pb.Detach();
            c.DrawPath(path, i % 3 == 1 ? dark : shred);
        }
        using var spark = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(2f, r * 0.04f), StrokeCap = SKStrokeCap.Round, Color = new SKColor(255, 255, 255, 235) };
        for (var i = 0; i < 8; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / 8f;
            c.DrawLine(cx + MathF.Cos(a) * r * 0.3f, cy + MathF.Sin(a) * r * 0.3f, cx + MathF.Cos(a) * r * 0.46f, cy + MathF.Sin(a) * r * 0.46f, spark);
        }
    }

    /// <summary>Ink on light bodies, white on the rest, so a letter always reads.</summary>
    public static Color LetterColor(Color body) =>
        0.299f * body.R + 0.587f * body.G + 0.114f * body.B > 0.72f ? Palette.Ink : Color.White;

    /// <summary>
    /// A balloon under <paramref name="parent"/>: a "Body" child (with a "Letter" slot on it) and a "String" child
    /// hanging from the knot, <paramref name="height"/> world units tall from the top of the body to the string's end.
    /// The root stands at the body's centre; orders run from <paramref name="order"/> (string) up.
    /// </summary>
    public static BalloonParts Build(Transform parent, Color color, float height = 3.6f, int order = 0, string name = "Balloon")
    {
        var rt = parent.gameObject.runtime;
        var bodyWorld = height * 0.6f;
        var bodyPx = (int)MathF.Round(bodyWorld * 100f);
        var root = new GameObject(rt, name, parent);

        var stringObject = new GameObject(rt, "String", root.transform);
        stringObject.transform.localPosition = new Vector2(0f, -bodyWorld * KnotDrop + 0.02f);
        var str = stringObject.AddComponent<SpriteRenderer>();
        str.sprite = String((int)MathF.Round((height - bodyWorld) * 100f));
        str.sortingOrder = order;

        var bodyObject = new GameObject(rt, "Body", root.transform);
        var body = bodyObject.AddComponent<SpriteRenderer>();
        body.sprite = Body(color, bodyPx);
        body.sortingOrder = order + 1;

        var letterObject = new GameObject(rt, "Letter", bodyObject.transform);
        letterObject.transform.localPosition = new Vector2(0f, bodyWorld * LetterRise);
        var letter = letterObject.AddComponent<SpriteRenderer>();
        letter.color = LetterColor(color);
        letter.sortingOrder = order + 2;

        return new BalloonParts(root, body, str, letter, bodyPx);
    }
}

/// <summary>The pieces <see cref="BalloonArt.Build"/> made.</summary>
/// <param name="BodyPx">The body's height in pixels, for a recolour at the same size.</param>
public readonly record struct BalloonParts(GameObject Root, SpriteRenderer Body, SpriteRenderer String, SpriteRenderer Letter, int BodyPx)
{
    /// <summary>Gives the body another colour and the letter the colour that reads on it.</summary>
    public void SetColor(Color color)
    {
        Body.sprite = BalloonArt.Body(color, BodyPx);
        Letter.color = BalloonArt.LetterColor(color);
    }
}
