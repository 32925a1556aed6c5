/*
 * Draws the menus' pictures in code and hands them out as sprites. Each public method builds a key
 * from its arguments and passes it with a drawing callback through Cached to one shared ArtCache,
 * so a picture is painted once per key and then reused. The callbacks work in fractions of the
 * pixel size they receive, which lets a drawing scale with its arguments. Later shapes cover
 * earlier ones, so the order of the draw calls is part of each picture.
 */
using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Menus;

/// <summary>
/// The menus' own drawings (the wheel, its stand, the cabins, the letter cards, the yes button), drawn once with
/// Skia paths and cached by key, 100 px per world unit like the engine's shapes.
/// </summary>
public static class MenuArt
{
    private static readonly ArtCache Art = new("menu/");

    /// <summary>
    /// The key must carry each argument the callback depends on: two calls with the same key share
    /// one sprite, even if their callbacks differ.
    /// </summary>
    private static Sprite Cached(string key, int w, int h, Action<SKCanvas, float, float> draw, Vector2? pivot = null) =>
        Art.Get(key, w, h, draw, pivot);

    /// <summary>
    /// The paint wraps a native Skia object; the caller owns it and disposes it with using.
    /// </summary>
    private static SKPaint Fill(Color c) => new() { IsAntialias = true, Color = c.ToSk() };

    private static SKPaint Line(Color c, float width) =>
        new() { IsAntialias = true, Color = c.ToSk(), Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };

    /// <summary>The turning part of the wheel: rim, spokes, hub and coloured lamps, <paramref name="size"/> px across.</summary>
    public static Sprite Wheel(int size = 620) =>
        Cached("wheel/" + size, size, size, (c, w, _) =>
        {
            // At 620 px the centre is 310 and the rim radius 279. Rim stroke and lamps reach at
            // most 0.472 of the width from the centre, inside the 0.5 available.
            var cx = w / 2;
            var r = w * 0.45f;
            using var spoke = Line(Palette.Cream, w * 0.014f);
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.PI / 6;
                c.DrawLine(cx, cx, cx + r * MathF.Cos(a), cx + r * MathF.Sin(a), spoke);
            }
            using var rimOuter = Line(Palette.Berry, w * 0.035f);
            c.DrawCircle(cx, cx, r, rimOuter);
            using var rimInner = Line(Palette.Shade(Palette.Berry, 0.35f), w * 0.016f);
            c.DrawCircle(cx, cx, r * 0.78f, rimInner);
            for (var i = 0; i < 12; i++)
            {
                // Half a step more than the spokes' angle: lamp 0 sits at 15°, midway between the
                // spokes at 0° and 30°.
                var a = i * MathF.PI / 6 + MathF.PI / 12;
                using var lamp = Fill(Palette.BrightAt(i));
                c.DrawCircle(cx + r * MathF.Cos(a), cx + r * MathF.Sin(a), w * 0.022f, lamp);
            }
            // Drawn after the spokes to cover the point where they meet.
            using var hub = Fill(Palette.Sun);
            c.DrawCircle(cx, cx, w * 0.07f, hub);
            using var hubRim = Line(Palette.Tangerine, w * 0.018f);
            c.DrawCircle(cx, cx, w * 0.07f, hubRim);
        });

    /// <summary>The standing A-frame under the wheel; pivot at the hub (top centre).</summary>
    public static Sprite Stand(int width = 440, int height = 560) =>
        Cached($"stand/{width}x{height}", width, height, (c, w, h) =>
        {
            using var leg = Line(Palette.Shade(Palette.Grape, -0.1f), w * 0.06f);
            // Starting 4% down keeps the round cap whole: at 440 × 560 it reaches 13.2 px around a
            // point 22.4 px below the top edge.
            c.DrawLine(w / 2, h * 0.04f, w * 0.08f, h * 0.97f, leg);
            c.DrawLine(w / 2, h * 0.04f, w * 0.92f, h * 0.97f, leg);
            using var bar = Line(Palette.Shade(Palette.Grape, 0.2f), w * 0.035f);
            // At 60% of the height the legs' centre lines are near 0.247 and 0.753 of the width,
            // so the bar's ends are buried in the leg strokes.
            c.DrawLine(w * 0.26f, h * 0.6f, w * 0.74f, h * 0.6f, bar);
        }, new Vector2(0.5f, 1f));

    /// <summary>A gondola: hanger from the pivot at the top centre, a roof and a body with a round window.</summary>
    public static Sprite Cabin(Color color, int width = 240, int height = 300) =>
        Cached($"cabin/{color.ToRgba32():X8}/{width}x{height}", width, height, (c, w, h) =>
        {
            using var hanger = Line(Palette.Ink.WithAlpha(0.8f), w * 0.04f);
            // The hanger ends at 0.2 of the height, below the roof's tip at 0.14, so the roof
            // drawn next hides its lower end.
            c.DrawLine(w / 2, h * 0.02f, w / 2, h * 0.2f, hanger);
            using var roof = Fill(Palette.Shade(color, -0.25f));
            using var rb = new SKPathBuilder();
            rb.MoveTo(w * 0.5f, h * 0.14f);
            rb.LineTo(w * 0.96f, h * 0.3f);
            rb.LineTo(w * 0.04f, h * 0.3f);
            rb.Close();
            using var roofPath = rb.Detach();
            // The extra stroke with round joins softens the triangle's corners and pushes its
            // outline out by half the stroke width, 6 px at a width of 240.
            using var roofStroke = new SKPaint { IsAntialias = true, Color = Palette.Shade(color, -0.25f).ToSk(), Style = SKPaintStyle.StrokeAndFill, StrokeWidth = w * 0.05f, StrokeJoin = SKStrokeJoin.Round };
            c.DrawPath(roofPath, roofStroke);
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.02f) };
            // The body's top at 0.29 overlaps the roof's base at 0.3, so no gap shows between
            // them.
            var body = new SKRect(w * 0.06f, h * 0.29f, w * 0.94f, h * 0.97f);
            c.DrawRoundRect(new SKRect(body.Left, body.Top + h * 0.015f, body.Right, body.Bottom), w * 0.14f, w * 0.14f, shadow);
            using var bodyPaint = Fill(color);
            c.DrawRoundRect(body, w * 0.14f, w * 0.14f, bodyPaint);
            using var window = Fill(Palette.Cream);
            c.DrawCircle(w / 2, h * 0.63f, w * 0.34f, window);
            using var windowRim = Line(Palette.Shade(color, 0.4f), w * 0.03f);
            c.DrawCircle(w / 2, h * 0.63f, w * 0.34f, windowRim);
        }, new Vector2(0.5f, 1f));

    /// <summary>A round badge for the cabin's numeral.</summary>
    public static Sprite Badge(Color color, int size = 84) =>
        Cached($"badge/{color.ToRgba32():X8}/{size}", size, size, (c, w, _) =>
        {
            using var face = Fill(color);
            c.DrawCircle(w / 2, w / 2, w * 0.46f, face);
            // The rim covers radii from 0.385 to 0.455 of the width and so stays just inside the
            // face, which ends at 0.46.
            using var rim = Line(Palette.Cloud, w * 0.07f);
            c.DrawCircle(w / 2, w / 2, w * 0.42f, rim);
        });

    /// <summary>A letter card: cream face, a thick border in <paramref name="color"/> and a soft shadow.</summary>
    public static Sprite Card(Color color, int size = 180) => Card(color, size, size);

    /// <summary>The same card, <paramref name="width"/> × <paramref name="height"/> px (rims and corners follow the narrower side).</summary>
    public static Sprite Card(Color color, int width, int height) =>
        Cached($"card/{color.ToRgba32():X8}/{width}x{height}", width, height, (c, w, h) =>
        {
            var side = MathF.Min(w, h);
            // The margin leaves room for the blurred shadow. A 180 px card has a margin of 9 px;
            // its border ends at 169.2 px and its shadow at 176.4, so 7.2 px of shadow show below.
            var m = side * 0.05f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, m * 0.6f) };
            c.DrawRoundRect(new SKRect(m, m * 1.6f, w - m, h - m * 0.4f), side * 0.18f, side * 0.18f, shadow);
            using var border = Fill(color);
            var r = new SKRect(m, m, w - m, h - m * 1.2f);
            c.DrawRoundRect(r, side * 0.18f, side * 0.18f, border);
            // Negative amounts shrink the rectangle in place, which is possible only because the
            // border is already drawn. What stays uncovered is the border, 10.8 px thick on a 180
            // px card.
            r.Inflate(-side * 0.06f, -side * 0.06f);
            using var face = Fill(Palette.Cream);
            c.DrawRoundRect(r, side * 0.13f, side * 0.13f, face);
        });

    /// <summary>A round green button with a white check mark: the "yes" of a dialog.</summary>
    public static Sprite CheckButton(int size = 220) =>
        Cached("check/" + size, size, size, (c, w, _) =>
        {
            var cx = w / 2;
            var r = w * 0.44f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.02f) };
            c.DrawCircle(cx, cx + w * 0.03f, r, shadow);
            using var rim = Fill(Palette.Shade(Palette.Grass, -0.2f));
            // The rim sits lower than the face and is slightly larger, so it shows as a thick edge
            // at the bottom (about 9 px at 220) and is covered at the top.
            c.DrawCircle(cx, cx + w * 0.02f, r, rim);
            using var face = Fill(Palette.Leaf);
            c.DrawCircle(cx, cx - w * 0.005f, r * 0.96f, face);
            using var gloss = Fill(Palette.Cloud.WithAlpha(0.25f));
            c.DrawOval(new SKRect(cx - r * 0.6f, cx - r * 0.85f, cx + r * 0.6f, cx - r * 0.25f), gloss);
            using var tick = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = w * 0.11f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
            using var pb = new SKPathBuilder();
            // Skia's y grows downwards. At 220 px the tick runs from (66, 112) down to (100, 145)
            // and up to (158, 79); as a single path it gets a round join at the corner.
            pb.MoveTo(cx - r * 0.45f, cx + r * 0.02f);
            pb.LineTo(cx - r * 0.1f, cx + r * 0.36f);
            pb.LineTo(cx + r * 0.5f, cx - r * 0.32f);
            using var path = pb.Detach();
            c.DrawPath(path, tick);
        });

    /// <summary>A soft pedestal for a picture on a menu page.</summary>
    public static Sprite Pedestal(Color color, int width = 300, int height = 90) =>
        Cached($"pedestal/{color.ToRgba32():X8}/{width}x{height}", width, height, (c, w, h) =>
        {
            using var side = Fill(Palette.Shade(color, -0.25f));
            c.DrawOval(new SKRect(w * 0.02f, h * 0.3f, w * 0.98f, h * 0.98f), side);
            using var top = Fill(color);
            // The top covers the side down to 0.75 of the height, leaving a crescent as the
            // visible thickness: about 21 px at a height of 90.
            c.DrawOval(new SKRect(w * 0.02f, h * 0.05f, w * 0.98f, h * 0.75f), top);
        });
}
