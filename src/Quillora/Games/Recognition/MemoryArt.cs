/*
 * Draws the memory game's card pictures with Skia at one shared card size and keeps the results in
 * static fields. The face, the shadow and the set of backs are each created on first request under
 * one lock, then handed out again on later requests. Three of the four backs go through a common
 * routine that paints the card body, calls a pattern delegate inside a clipped inner area, then
 * lays a rim and a medallion on top. Callers share the cached textures but get new materials on
 * each request.
 */
using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Games.Recognition;

/// <summary>The memory game's pictures: the card's face, its soft shadow and the back designs a visit picks from.</summary>
public static class MemoryArt
{
    /// <summary>
    /// The drawing below takes its measures as fractions of this size, so it scales along; LetterPx
    /// is a separate number and does not follow.
    /// </summary>
    public const int CardWidth = 300, CardHeight = 400;

    /// <summary>Longest side of the letter on a card's face, in pixels.</summary>
    public const int LetterPx = 250;

    /// <summary>One deep colour for every letter, so a pair is found by its shape, not by its colour.</summary>
    public static readonly Color LetterColor = Palette.Shade(Palette.Grape, -0.45f);

    /// <summary>
    /// Guards all three cached fields, so two threads asking at once cannot both create a picture.
    /// </summary>
    private static readonly object Gate = new();
    private static Sprite? face, shadow;
    /// <summary>
    /// Assigned only after all four designs exist; if one throws, this stays null and the next call
    /// starts over.
    /// </summary>
    private static Texture[]? backs;

    /// <summary>The cream face the letter sits on.</summary>
    public static Sprite Face
    {
        get
        {
            lock (Gate) return face ??= Shapes.CardFront(CardWidth, CardHeight);
        }
    }

    /// <summary>A blurred dark card under a card that is lifted while it turns.</summary>
    public static Sprite Shadow
    {
        get
        {
            lock (Gate) return shadow ??= new Sprite(SkiaBitmaps.Render("memory-card-shadow", CardWidth, CardHeight, DrawShadow), 100f, new Vector2(0.5f, 0.5f), "memory-card-shadow");
        }
    }

    /// <summary>The back designs, one new material each (its texture is the design): stars, dots, stripes and hearts.</summary>
    public static Material[] BackMaterials()
    {
        Texture[] t;
        lock (Gate)
        {
            t = backs ??=
            [
                Shapes.CardBack(Palette.Grape, CardWidth, CardHeight).Texture,
                Render("card-back-dots", Palette.Tomato, DrawDots),
                Render("card-back-stripes", Palette.Tangerine, DrawStripes),
                Render("card-back-hearts", Palette.Berry, DrawHearts),
            ];
        }
        // Built outside the lock, since the texture array is not changed once assigned. The order
        // is the same on each call.
        var m = new Material[t.Length];
        for (var i = 0; i < t.Length; i++) m[i] = new Material(t[i].Name, MaterialShader.Sprite, t[i]);
        return m;
    }

    /// <summary>
    /// The margins leave room for the blur: at width 300 the card shape starts 24 px from the side
    /// and the blur's sigma is 10.5 px, so it has nearly faded out at the bitmap's edge.
    /// </summary>
    private static void DrawShadow(SKCanvas c)
    {
        float w = CardWidth, h = CardHeight;
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(20, 16, 50, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.035f) };
        c.DrawRoundRect(new SKRect(w * 0.08f, h * 0.07f, w * 0.92f, h * 0.93f), w * 0.12f, w * 0.12f, p);
    }

    private static Texture Render(string name, Color color, Action<SKCanvas, SKRect, Color> pattern) =>
        SkiaBitmaps.Render(name, CardWidth, CardHeight, c =>
        {
            float w = CardWidth, h = CardHeight;
            var r = new SKRect(w * 0.03f, h * 0.03f, w * 0.97f, h * 0.97f);
            var rad = w * 0.12f;
            using var body = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                    [Palette.Shade(color, 0.18f).ToSk(), Palette.Shade(color, -0.14f).ToSk()], SKShaderTileMode.Clamp),
            };
            c.DrawRoundRect(r, rad, rad, body);
            // Insets all four sides by a fraction of the width, so the border is even: 15 px at
            // width 300, giving an inner area of 252 by 346.
            var inner = new SKRect(r.Left + w * 0.05f, r.Top + w * 0.05f, r.Right - w * 0.05f, r.Bottom - w * 0.05f);
            // Save and Restore confine the clip to the pattern. Without the Restore, the outer
            // half of the rim's stroke, which straddles the inner edge, would be cut off.
            c.Save();
            c.ClipRoundRect(new SKRoundRect(inner, rad * 0.65f), antialias: true);
            pattern(c, inner, color);
            c.Restore();
            using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 220), Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.03f };
            c.DrawRoundRect(inner, rad * 0.65f, rad * 0.65f, rim);
            // A white medallion in the middle, like the emblem on a real deck.
            using var medal = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
            c.DrawCircle(w / 2, h / 2, w * 0.17f, medal);
            using var emblem = new SKPaint { IsAntialias = true, Color = Palette.Shade(color, -0.1f).ToSk() };
            using var heart = HeartPath(w / 2, h / 2 + w * 0.01f, w * 0.2f);
            c.DrawPath(heart, emblem);
        });

    /// <summary>
    /// Odd rows shift by half a step to stagger the dots, and every third row, from the second on,
    /// has smaller ones. The loops run past the right and bottom edges, relying on the caller's
    /// clip to trim them. The colour goes unused because translucent white lets the body show
    /// through.
    /// </summary>
    private static void DrawDots(SKCanvas c, SKRect r, Color color)
    {
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
        var step = r.Width / 4.5f;
        var row = 0;
        for (var y = r.Top + step * 0.4f; y < r.Bottom + step; y += step * 0.75f, row++)
            for (var x = r.Left + (row % 2 == 0 ? step * 0.25f : step * 0.75f); x < r.Right + step; x += step)
                c.DrawCircle(x, y, step * (row % 3 == 1 ? 0.16f : 0.22f), dot);
    }

    private static void DrawStripes(SKCanvas c, SKRect r, Color color)
    {
        using var band = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70), Style = SKPaintStyle.Stroke, StrokeWidth = r.Width * 0.09f };
        var step = r.Width * 0.24f;
        // Each band climbs at 45 degrees, moving right by the full height. Starting one height
        // left of the area makes the first band end at the top left corner, so no corner stays
        // bare.
        for (var x = r.Left - r.Height; x < r.Right + step; x += step)
            c.DrawLine(x, r.Bottom, x + r.Height, r.Top, band);
        using var spark = new SKPaint { IsAntialias = true, Color = Palette.Sun.ToSk().WithAlpha(200) };
        c.DrawCircle(r.Left + r.Width * 0.18f, r.Top + r.Height * 0.12f, r.Width * 0.045f, spark);
        c.DrawCircle(r.Right - r.Width * 0.18f, r.Bottom - r.Height * 0.12f, r.Width * 0.045f, spark);
    }

    private static void DrawHearts(SKCanvas c, SKRect r, Color color)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 85) };
        var step = r.Width / 3.6f;
        var row = 0;
        for (var y = r.Top + step * 0.4f; y < r.Bottom + step; y += step * 0.8f, row++)
            for (var x = r.Left + (row % 2 == 0 ? step * 0.3f : step * 0.8f); x < r.Right + step; x += step)
            {
                // Each heart is a native path, so it is disposed as soon as it is drawn.
                using var heart = HeartPath(x, y, step * 0.42f);
                c.DrawPath(heart, fill);
            }
    }

    /// <summary>A heart of width <paramref name="size"/> centred on (cx, cy).</summary>
    private static SKPath HeartPath(float cx, float cy, float size)
    {
        // Offsets are in half sizes with y pointing down: from the bottom tip at +0.85 up the left
        // side to the notch at -0.45, then mirrored back. The caller owns the detached path and
        // must dispose it.
        var s = size / 2f;
        using var pb = new SKPathBuilder();
        pb.MoveTo(cx, cy + s * 0.85f);
        pb.CubicTo(cx - s * 1.3f, cy - s * 0.05f, cx - s * 0.75f, cy - s * 1.05f, cx, cy - s * 0.45f);
        pb.CubicTo(cx + s * 0.75f, cy - s * 1.05f, cx + s * 1.3f, cy - s * 0.05f, cx, cy + s * 0.85f);
        pb.Close();
        return pb.Detach();
    }
}
