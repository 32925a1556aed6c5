/*
 * Draws the game's sprites in code on a SkiaSharp canvas. Each public sprite method settles its
 * default colours, builds a text key from its inputs and passes the key with a drawing callback to
 * Cached, which hands both to the one static ArtCache. The callbacks take their sizes from the
 * width and height they receive, mostly as fractions, and paint from back to front, so the order
 * of the draw calls decides what covers what. BalloonShine and DialogFace draw nothing: they
 * repeat the geometry of Balloon and DialogFrame as numbers for layout, and must change together
 * with them.
 */
using SkiaSharp;

using System.Numerics;
using Quillora.Engine;

namespace Quillora.Art;

/// <summary>Icons drawn on the round buttons.</summary>
public enum ButtonIcon { Next, Previous, Retry, Home, Play, Close, Blank, NextGame, PreviousGame }

/// <summary>
/// Quillora's own art, drawn with Skia paths at the size asked and cached by (shape, size, colour). Every sprite
/// is 100 px per world unit with its pivot at the centre.
/// </summary>
public static class Shapes
{
    /// <summary>
    /// One cache serves all the shapes, so keys share a single namespace; the word before the first
    /// slash keeps one shape's keys apart from another's.
    /// </summary>
    private static readonly ArtCache Art = new();

    /// <summary>How many shapes were drawn since start.</summary>
    public static int RenderCount => Art.RenderCount;

    /// <summary>
    /// The callback is not part of the key, so anything that changes the pixels has to appear in
    /// the key text; two calls with equal keys count as the same picture. The callback receives the
    /// pixel size as floats, which keeps divisions such as w / 2 from truncating.
    /// </summary>
    private static Sprite Cached(string key, int w, int h, Action<SKCanvas, float, float> draw, Vector2? pivot = null) =>
        Art.Get(key, w, h, draw, pivot);

    /// <summary>
    /// Pads to eight hex digits, so a colour takes the same number of characters in each key.
    /// </summary>
    private static string Hex(Color c) => c.ToRgba32().ToString("X8");

    /// <summary>
    /// Gives a new paint that the caller owns and must dispose, hence the using at the call sites;
    /// the same goes for Stroke.
    /// </summary>
    private static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c };

    /// <summary>
    /// Skia centres a stroke on its path, so half of w falls outside the outline, and the round
    /// caps lengthen an open line by half of w at each end. Shapes near the image edge must leave
    /// that room.
    /// </summary>
    private static SKPaint Stroke(SKColor c, float w) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>A balloon of <paramref name="height"/> px (body, highlight, knot and a curly string); width is 0.62 × height.</summary>
    public static Sprite Balloon(Color color, int height = 320) =>
        Cached($"balloon/{Hex(color)}/{height}", (int)(height * 0.62f), height, (c, w, h) =>
        {
            // The body fills the top 66% of the image and the string hangs in the rest. At height
            // 320 the image is 198 px wide (198.4 truncated), bodyH is 211.2 and bw is 178.2.
            var bodyH = h * 0.66f;
            var cx = w / 2;
            var bw = w * 0.9f;
            using var pb = new SKPathBuilder();
            // A rounded egg, wider at the top, tapering to the knot.
            pb.MoveTo(cx, bodyH);
            // The outline runs from the bottom up the left side, over the top and down the right
            // side. At the widest point, 42% down the body, the control points before and after
            // lie on one straight line through it (0.52, 0.50, 0.48 of bw), so the curves join
            // without a corner; the right side mirrors the left.
            pb.CubicTo(cx - bw * 0.2f, bodyH * 0.98f, cx - bw * 0.52f, bodyH * 0.72f, cx - bw * 0.5f, bodyH * 0.42f);
            pb.CubicTo(cx - bw * 0.48f, bodyH * 0.12f, cx - bw * 0.25f, h * 0.01f, cx, h * 0.01f);
            pb.CubicTo(cx + bw * 0.25f, h * 0.01f, cx + bw * 0.48f, bodyH * 0.12f, cx + bw * 0.5f, bodyH * 0.42f);
            pb.CubicTo(cx + bw * 0.52f, bodyH * 0.72f, cx + bw * 0.2f, bodyH * 0.98f, cx, bodyH);
            pb.Close();
            using var body = pb.Detach();
            var baseC = color.ToSk();
            // The gradient's centre sits up and to the left, so the light seems to come from
            // there. The plain colour is reached at 55% of the radius, and Clamp keeps the dark
            // tone for parts of the body beyond it.
            using var shade = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(cx - bw * 0.15f, bodyH * 0.3f), bw * 0.75f,
                    [Palette.Shade(color, 0.25f).ToSk(), baseC, Palette.Shade(color, -0.25f).ToSk()], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
            };
            // The floor of 1.5 px takes over when the image is narrower than about 83 px, so the
            // string stays visible on small balloons.
            using var str = Stroke(new SKColor(0x9A, 0x9A, 0xA8), MathF.Max(1.5f, w * 0.018f));
            using var sb = new SKPathBuilder();
            // The string starts 0.03 h below the body, just above the knot's lower edge at 0.035
            // h, so the knot painted later hides its end.
            sb.MoveTo(cx, bodyH + h * 0.03f);
            sb.CubicTo(cx + w * 0.12f, bodyH + h * 0.1f, cx - w * 0.12f, bodyH + h * 0.2f, cx + w * 0.02f, h * 0.99f);
            using var stringPath = sb.Detach();
            // String first, then body, then knot and shine: each later piece covers the joint of
            // the earlier ones.
            c.DrawPath(stringPath, str);
            c.DrawPath(body, shade);
            using var knot = Fill(Palette.Shade(color, -0.2f).ToSk());
            using var kb = new SKPathBuilder();
            // A small trapezoid, wider at the bottom; its top edge reaches 0.005 h up into the
            // body so that no gap shows between them.
            kb.MoveTo(cx - w * 0.06f, bodyH + h * 0.035f);
            kb.LineTo(cx + w * 0.06f, bodyH + h * 0.035f);
            kb.LineTo(cx + w * 0.02f, bodyH - h * 0.005f);
            kb.LineTo(cx - w * 0.02f, bodyH - h * 0.005f);
            kb.Close();
            using var knotPath = kb.Detach();
            c.DrawPath(knotPath, knot);
            // The shine hugs the upper left rim, away from a letter drawn on the balloon, where it would read as a dot.
            using var hi = Stroke(new SKColor(255, 255, 255, 150), h * BalloonShineWidth);
            using var hb = new SKPathBuilder();
            // Steps of 5 degrees from 165 to 215 give 11 points, close enough for the joined lines
            // to look curved. The 0.01 of slack keeps the end angle in should the additions round
            // upwards.
            for (var a = BalloonShineFrom; a <= BalloonShineTo + 0.01f; a += 5f)
            {
                var p = BalloonShinePoint(h, a);
                // Comparing floats for equality works here because a is set from this very
                // constant before the first pass and only grows afterwards.
                if (a == BalloonShineFrom) hb.MoveTo(p.X, p.Y);
                else hb.LineTo(p.X, p.Y);
            }
            using var hiPath = hb.Detach();
            c.DrawPath(hiPath, hi);
            using var dot = Fill(new SKColor(255, 255, 255, 190));
            var gleam = BalloonShinePoint(h, BalloonGleamAt);
            // At height 320 the dot lies near (25.5, 65.4) with radius 6.4, a little more than the
            // arc's half width of 4.8, so it bulges out of the stroke.
            c.DrawCircle(gleam.X, gleam.Y, h * BalloonGleamRadius, dot);
        });

    /// <summary>
    /// Angles are in degrees with y down, so 180 is the left side and values just above it climb
    /// towards the top. Balloon and BalloonShine both read these constants, which keeps the
    /// reported circles on the painted shine.
    /// </summary>
    private const float BalloonShineFrom = 165f, BalloonShineTo = 215f, BalloonGleamAt = 200f;
    /// <summary>
    /// Both are shares of the balloon's height: the full width of the stroke, but the radius of the
    /// dot.
    /// </summary>
    private const float BalloonShineWidth = 0.03f, BalloonGleamRadius = 0.02f;

    // Close inside the rim of the round part, nearly an ellipse about (0.31, 0.29) of the height, 0.279 by 0.28 across.
    private static Vector2 BalloonShinePoint(float h, float degrees)
    {
        // The centre 0.31 is half of the 0.62 width. The radii 0.245 and 0.25 lie about 0.03
        // inside the rim, while the stroke reaches only 0.015 to each side, so the shine stays
        // clear of the edge.
        var a = degrees * MathF.PI / 180f;
        return new Vector2(h * (0.31f + 0.245f * MathF.Cos(a)), h * (0.29f + 0.25f * MathF.Sin(a)));
    }

    /// <summary>Circles (centre and radius, pixels of a <see cref="Balloon"/> of <paramref name="height"/>, y down) that hold its shine.</summary>
    public static List<(Vector2 Centre, float Radius)> BalloonShine(int height)
    {
        // Covers the arc with 51 circles, one for each degree, and adds one for the gleam, 52 in
        // all. At height 320 neighbours are about 1.4 px apart with radius 4.8, so they overlap
        // into an unbroken band.
        var result = new List<(Vector2, float)>();
        // Half the stroke width is the circle's radius, since the stroke is centred on these
        // points.
        for (var a = BalloonShineFrom; a <= BalloonShineTo + 0.01f; a += 1f) result.Add((BalloonShinePoint(height, a), height * BalloonShineWidth / 2f));
        result.Add((BalloonShinePoint(height, BalloonGleamAt), height * BalloonGleamRadius));
        return result;
    }

    /// <summary>A playing card's face: cream, rounded, with a soft rim (the letter goes on top).</summary>
    public static Sprite CardFront(int width = 240, int height = 320) =>
        Cached($"card-front/{width}x{height}", width, height, (c, w, h) =>
        {
            // The 3% margin leaves room for the blurred shadow, which would otherwise be cut off
            // at the image edge.
            var r = new SKRect(w * 0.03f, h * 0.03f, w * 0.97f, h * 0.97f);
            var rad = w * 0.12f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.012f) };
            // The shadow's top moves down by more than its bottom (3.2 and 1.6 px at height 320),
            // and the face then covers all but a soft fringe.
            c.DrawRoundRect(new SKRect(r.Left, r.Top + h * 0.01f, r.Right, r.Bottom + h * 0.005f), rad, rad, shadow);
            using var face = Fill(Palette.Cream.ToSk());
            c.DrawRoundRect(r, rad, rad, face);
            using var rim = Stroke(Palette.Shade(Palette.Sun, -0.1f).ToSk(), w * 0.025f);
            // The inset uses w on both axes, so the rim keeps the same distance from all four
            // sides of a card that is not square.
            var inner = new SKRect(r.Left + w * 0.04f, r.Top + w * 0.04f, r.Right - w * 0.04f, r.Bottom - w * 0.04f);
            c.DrawRoundRect(inner, rad * 0.7f, rad * 0.7f, rim);
        });

    /// <summary>A card's back: a coloured rounded card with a pattern of little stars and dots.</summary>
    public static Sprite CardBack(Color color, int width = 240, int height = 320) =>
        Cached($"card-back/{Hex(color)}/{width}x{height}", width, height, (c, w, h) =>
        {
            // Margin and corner radius are the same fractions as in CardFront, so front and back
            // of equal size share one outline.
            var r = new SKRect(w * 0.03f, h * 0.03f, w * 0.97f, h * 0.97f);
            var rad = w * 0.12f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.012f) };
            c.DrawRoundRect(new SKRect(r.Left, r.Top + h * 0.01f, r.Right, r.Bottom + h * 0.005f), rad, rad, shadow);
            using var face = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom),
                    [Palette.Shade(color, 0.15f).ToSk(), Palette.Shade(color, -0.12f).ToSk()], SKShaderTileMode.Clamp),
            };
            c.DrawRoundRect(r, rad, rad, face);
            using var rim = Stroke(new SKColor(255, 255, 255, 210), w * 0.03f);
            var inner = new SKRect(r.Left + w * 0.05f, r.Top + w * 0.05f, r.Right - w * 0.05f, r.Bottom - w * 0.05f);
            c.DrawRoundRect(inner, rad * 0.65f, rad * 0.65f, rim);
            // The clip set next would stay on the canvas, so the state is saved here and restored
            // once the pattern is done.
            c.Save();
            // Clips to the rim's centre line, so stars that straddle it are cut off there instead
            // of running over the card's edge.
            c.ClipRoundRect(new SKRoundRect(inner, rad * 0.65f), antialias: true);
            using var star = Fill(new SKColor(255, 255, 255, 95));
            // At width 240 the stars stand 48 px apart in rows 38.4 px apart, and odd rows start
            // half a step further left, which gives a brick pattern. Both loops advance by
            // multiples of step, so they rely on a positive width.
            var step = w * 0.2f;
            var row = 0;
            // Runs up to one step past the far edges so that stars only partly inside are still
            // drawn; the clip trims the rest.
            for (var y = inner.Top + step * 0.5f; y < inner.Bottom + step; y += step * 0.8f, row++)
                for (var x = inner.Left + (row % 2 == 0 ? step * 0.5f : 0); x < inner.Right + step; x += step)
                {
                    using var p = StarPath(x, y, step * 0.22f, step * 0.1f);
                    c.DrawPath(p, star);
                }
            c.Restore();
            using var centre = Fill(new SKColor(255, 255, 255, 235));
            // The nearly opaque disc hides the pattern in the middle, so the star in the card's
            // colour stands out on it. At width 240 the disc's radius is 40.8 and the star's is
            // 28.8.
            c.DrawCircle(w / 2, h / 2, w * 0.17f, centre);
            using var heart = Fill(color.ToSk());
            using var cs = StarPath(w / 2, h / 2, w * 0.12f, w * 0.055f);
            c.DrawPath(cs, heart);
        });

    /// <summary>
    /// Layered rolling hills, <paramref name="width"/> wide, tiling horizontally without a seam (every wave has a
    /// whole number of periods across the width). Pivot at the bottom centre.
    /// </summary>
    public static Sprite Hills(int width = 1920, int height = 420) =>
        Cached($"hills/{width}x{height}", width, height, (c, w, h) =>
        {
            // Far to near: each layer has a lower crest line (30%, 50%, 70% of the way down) and
            // is filled to the bottom, so it covers the foot of the one before. Reversing the
            // order would hide the far hills.
            DrawHillLayer(c, w, h, 0.30f, 0.07f, 2, 3, 0.6f, Palette.Shade(Palette.Grass, 0.35f), Palette.Shade(Palette.Grass, 0.1f));
            DrawHillLayer(c, w, h, 0.50f, 0.06f, 3, 5, 1.7f, Palette.Grass, Palette.Shade(Palette.Grass, -0.15f));
            DrawHillLayer(c, w, h, 0.70f, 0.05f, 2, 4, 2.9f, Palette.Leaf, Palette.Shade(Palette.Leaf, -0.2f));
        }, new Vector2(0.5f, 0f));

    /// <summary>
    /// Fills the area under a sum of two sine waves. p1 and p2 count whole periods across the
    /// width, which is why they are ints: the wave ends at the height where it began, and copies
    /// placed side by side join up.
    /// </summary>
    private static void DrawHillLayer(SKCanvas c, float w, float h, float crest, float amp, int p1, int p2, float phase, Color top, Color bottom)
    {
        using var pb = new SKPathBuilder();
        const int steps = 96;
        pb.MoveTo(0, h);
        // The end is inclusive: 97 points for 96 steps, the last exactly at x = w, where the
        // height must match the one at x = 0.
        for (var i = 0; i <= steps; i++)
        {
            var x = w * i / steps;
            var t = MathF.PI * 2 * i / steps;
            // Y grows downwards, so subtracting the wave lifts the crest. The sum stays within 1.6
            // of zero; the first layer at height 420 thus keeps between about 79 and 173 px from
            // the top.
            var y = h * crest - h * amp * (MathF.Sin(t * p1 + phase) + 0.6f * MathF.Sin(t * p2 + phase * 2.1f));
            pb.LineTo(x, y);
        }
        pb.LineTo(w, h);
        pb.Close();
        using var path = pb.Detach();
        // The gradient begins at the highest point the wave could reach, crest minus 1.6
        // amplitudes, so no part of the hill lies above its first colour.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * (crest - amp * 1.6f)), new SKPoint(0, h), [top.ToSk(), bottom.ToSk()], SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, paint);
    }

    /// <summary>A vertical sky gradient (default: light blue to a pale horizon).</summary>
    public static Sprite Sky(int width = 1920, int height = 1080, Color? top = null, Color? bottom = null)
    {
        // Defaults are settled before the key is built, so leaving a colour out and passing the
        // same colour explicitly lead to one cache entry.
        var t = top ?? Palette.Sky;
        var b = bottom ?? Palette.Shade(Palette.Sky, 0.75f);
        return Cached($"sky/{Hex(t)}/{Hex(b)}/{width}x{height}", width, height, (c, w, h) =>
        {
            // The rectangle covers the whole image on pixel borders, so it needs no antialiasing.
            using var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [t.ToSk(), b.ToSk()], SKShaderTileMode.Clamp) };
            c.DrawRect(0, 0, w, h, paint);
        });
    }

    /// <summary>A round button with a white icon drawn as paths (no text).</summary>
    public static Sprite RoundButton(ButtonIcon icon, Color color, int size = 160) =>
        Cached($"button/{icon}/{Hex(color)}/{size}", size, size, (c, w, h) =>
        {
            // The image is square, so cx serves as the vertical centre too.
            var cx = w / 2;
            // At size 160 the radius is 70.4, which leaves 9.6 px around it for the shadow, itself
            // moved down by 4.8.
            var r = w * 0.44f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.02f) };
            c.DrawCircle(cx, cx + w * 0.03f, r, shadow);
            using var rim = Fill(Palette.Shade(color, -0.25f).ToSk());
            c.DrawCircle(cx, cx + w * 0.02f, r, rim);
            using var face = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, cx - r), new SKPoint(0, cx + r), [Palette.Shade(color, 0.2f).ToSk(), color.ToSk()], SKShaderTileMode.Clamp),
            };
            // The face is smaller than the rim disc and sits higher. At size 160 its lower edge is
            // at 146.8 and the rim's at 153.6, so a dark lip of about 7 px shows at the bottom and
            // none at the top.
            c.DrawCircle(cx, cx - w * 0.005f, r * 0.96f, face);
            using var gloss = Fill(new SKColor(255, 255, 255, 60));
            c.DrawOval(new SKRect(cx - r * 0.6f, cx - r * 0.85f, cx + r * 0.6f, cx - r * 0.25f), gloss);
            // Blank must be kept out here, because DrawIcon's default case would draw a cross for
            // it.
            if (icon != ButtonIcon.Blank) DrawIcon(c, icon, cx, cx, r * 0.5f);
        });

    /// <summary>
    /// s is the icon's half size: points are given as multiples of s from the centre and stay
    /// within 0.9 s of it on each axis, before the stroke adds its width. Each case but the default
    /// builds its outline in the shared pb.
    /// </summary>
    private static void DrawIcon(SKCanvas c, ButtonIcon icon, float cx, float cy, float s)
    {
        using var white = Fill(SKColors.White);
        using var line = Stroke(SKColors.White, s * 0.34f);
        using var pb = new SKPathBuilder();
        switch (icon)
        {
            case ButtonIcon.Next:
            case ButtonIcon.Previous:
            {
                // Multiplying each x offset by d mirrors the arrow, so both directions come from
                // the same points.
                var d = icon == ButtonIcon.Next ? 1f : -1f;
                // A fat arrow: shaft and head in one outline.
                pb.MoveTo(cx - d * s * 0.85f, cy - s * 0.28f);
                pb.LineTo(cx + d * s * 0.05f, cy - s * 0.28f);
                pb.LineTo(cx + d * s * 0.05f, cy - s * 0.75f);
                pb.LineTo(cx + d * s * 0.9f, cy);
                pb.LineTo(cx + d * s * 0.05f, cy + s * 0.75f);
                pb.LineTo(cx + d * s * 0.05f, cy + s * 0.28f);
                pb.LineTo(cx - d * s * 0.85f, cy + s * 0.28f);
                pb.Close();
                using var p = pb.Detach();
                // Filling and stroking with round joins softens the corners and grows the shape by
                // half the stroke width on each side.
                using var round = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = s * 0.12f, StrokeJoin = SKStrokeJoin.Round };
                c.DrawPath(p, round);
                break;
            }
            case ButtonIcon.Retry:
            {
                var rr = s * 0.62f;
                // Skia measures angles clockwise from the right. The arc runs from -60 through 290
                // degrees to 230, which leaves a gap of 70 degrees at the top, to the left of the
                // arrow head.
                pb.AddArc(new SKRect(cx - rr, cy - rr, cx + rr, cy + rr), -60, 290);
                using var arc = pb.Detach();
                c.DrawPath(arc, line);
                // Arrow head at the arc's start, pointing along the turn.
                var a = -60 * MathF.PI / 180;
                // This is the arc's first point, 0.31 s right of the centre and 0.54 s above it;
                // the head's three corners are offsets from it, so the head follows if the radius
                // changes.
                var tip = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
                using var hb = new SKPathBuilder();
                hb.MoveTo(tip.X + s * 0.42f, tip.Y - s * 0.05f);
                hb.LineTo(tip.X - s * 0.25f, tip.Y - s * 0.45f);
                hb.LineTo(tip.X - s * 0.12f, tip.Y + s * 0.38f);
                hb.Close();
                using var head = hb.Detach();
                using var headPaint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = s * 0.1f, StrokeJoin = SKStrokeJoin.Round };
                c.DrawPath(head, headPaint);
                break;
            }
            case ButtonIcon.Home:
            {
                // Walls, roof and door are one outline: the path steps up into the house between
                // -0.18 s and 0.18 s, so the button's face shows through as the door.
                pb.MoveTo(cx, cy - s * 0.85f);
                pb.LineTo(cx + s * 0.9f, cy - s * 0.05f);
                pb.LineTo(cx + s * 0.6f, cy - s * 0.05f);
                pb.LineTo(cx + s * 0.6f, cy + s * 0.75f);
                pb.LineTo(cx + s * 0.18f, cy + s * 0.75f);
                pb.LineTo(cx + s * 0.18f, cy + s * 0.28f);
                pb.LineTo(cx - s * 0.18f, cy + s * 0.28f);
                pb.LineTo(cx - s * 0.18f, cy + s * 0.75f);
                pb.LineTo(cx - s * 0.6f, cy + s * 0.75f);
                pb.LineTo(cx - s * 0.6f, cy - s * 0.05f);
                pb.LineTo(cx - s * 0.9f, cy - s * 0.05f);
                pb.Close();
                using var p = pb.Detach();
                using var round = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = s * 0.1f, StrokeJoin = SKStrokeJoin.Round };
                c.DrawPath(p, round);
                break;
            }
            case ButtonIcon.NextGame:
            case ButtonIcon.PreviousGame:
            {
                // Two heads one after the other: "on to the next game", unlike the single arrow of another round.
                var d = icon == ButtonIcon.NextGame ? 1f : -1f;
                for (var k = 0; k < 2; k++)
                {
                    // The heads start at -0.8 s and at 0, and each is 0.72 s long. The 0.08 s
                    // between the first tip and the second head is narrower than the 0.14 s stroke
                    // adds, so the two just join.
                    var x0 = cx + d * (-0.8f + k * 0.8f) * s;
                    pb.MoveTo(x0, cy - s * 0.62f);
                    pb.LineTo(x0 + d * s * 0.72f, cy);
                    pb.LineTo(x0, cy + s * 0.62f);
                    pb.Close();
                }
                using var heads = pb.Detach();
                using var round = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = s * 0.14f, StrokeJoin = SKStrokeJoin.Round };
                c.DrawPath(heads, round);
                break;
            }
            case ButtonIcon.Play:
            {
                // The triangle reaches further right (0.8 s) than left (0.45 s), which puts its
                // centre of mass at about -0.03 s, so it looks centred on the round button.
                pb.MoveTo(cx - s * 0.45f, cy - s * 0.75f);
                pb.LineTo(cx + s * 0.8f, cy);
                pb.LineTo(cx - s * 0.45f, cy + s * 0.75f);
                pb.Close();
                using var p = pb.Detach();
                using var round = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = s * 0.16f, StrokeJoin = SKStrokeJoin.Round };
                c.DrawPath(p, round);
                break;
            }
            // Close arrives here and gets two crossed lines.
            default:
                c.DrawLine(cx - s * 0.55f, cy - s * 0.55f, cx + s * 0.55f, cy + s * 0.55f, line);
                c.DrawLine(cx + s * 0.55f, cy - s * 0.55f, cx - s * 0.55f, cy + s * 0.55f, line);
                break;
        }
        _ = white;
    }

    /// <summary>A rounded dialog panel with a coloured border and a soft drop shadow.</summary>
    public static Sprite DialogFrame(int width = 900, int height = 600, Color? border = null)
    {
        var b = border ?? Palette.Tangerine;
        return Cached($"dialog/{Hex(b)}/{width}x{height}", width, height, (c, w, h) =>
        {
            // Margins, border and shadow all derive from the shorter side, so they stay even on
            // long panels. At 900 by 600, m is 36.
            var m = MathF.Min(w, h) * 0.06f;
            // The lower margin (1.3 m) is larger than the upper (0.7 m) to make room for the
            // shadow, which falls 0.35 m further down.
            var r = new SKRect(m, m * 0.7f, w - m, h - m * 1.3f);
            var rad = MathF.Min(w, h) * 0.09f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, m * 0.35f) };
            c.DrawRoundRect(new SKRect(r.Left, r.Top + m * 0.35f, r.Right, r.Bottom + m * 0.35f), rad, rad, shadow);
            using var edge = Fill(b.ToSk());
            c.DrawRoundRect(r, rad, rad, edge);
            // The border is the strip of 0.35 m that the face leaves uncovered. DialogFace repeats
            // these offsets, so change both together.
            var inner = new SKRect(r.Left + m * 0.35f, r.Top + m * 0.35f, r.Right - m * 0.35f, r.Bottom - m * 0.35f);
            using var face = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom), [SKColors.White, Palette.Cream.ToSk()], SKShaderTileMode.Clamp),
            };
            c.DrawRoundRect(inner, rad * 0.75f, rad * 0.75f, face);
        });
    }

    /// <summary>
    /// The cream face of a <see cref="DialogFrame"/> of that size, around the frame's centre with y up: what lies
    /// inside is on the face; the rest is the border and the shadow under it.
    /// </summary>
    public static Rect DialogFace(float width, float height)
    {
        // The factors add DialogFrame's margin and border: 1 + 0.35 at the sides, 0.7 + 0.35 at
        // the top, 1.3 + 0.35 at the bottom. For 900 by 600 the face spans x from -401.4 to 401.4
        // and y from -240.6 to 262.2, so its middle lies 10.8 above the frame's. The rectangle
        // ignores the rounded corners. All terms scale with the arguments, so any unit works.
        var m = MathF.Min(width, height) * 0.06f;
        return Rect.FromMinMax(new(-width / 2f + m * 1.35f, -height / 2f + m * 1.65f), new(width / 2f - m * 1.35f, height / 2f - m * 1.05f));
    }

    /// <summary>A five-pointed star, filled (gold with a rim) or as an empty outline slot.</summary>
    public static Sprite Star(bool filled, int size = 128, Color? color = null)
    {
        var col = color ?? Palette.Sun;
        return Cached($"star/{filled}/{Hex(col)}/{size}", size, size, (c, w, h) =>
        {
            // A star reaches its full radius upwards but only 0.81 of it downwards, so the centre
            // is lowered to 53%. At size 128 this leaves about 9 px above and 12.5 px below.
            using var p = StarPath(w / 2, h * 0.53f, w * 0.46f, w * 0.21f);
            if (filled)
            {
                using var body = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [Palette.Shade(col, 0.35f).ToSk(), Palette.Shade(col, -0.1f).ToSk()], SKShaderTileMode.Clamp),
                };
                c.DrawPath(p, body);
                using var rim = Stroke(Palette.Shade(col, -0.3f).ToSk(), w * 0.04f);
                c.DrawPath(p, rim);
                using var shine = Fill(new SKColor(255, 255, 255, 140));
                c.DrawOval(new SKRect(w * 0.36f, h * 0.3f, w * 0.48f, h * 0.42f), shine);
            }
            else
            {
                // The slot ignores col: a faint dark fill and a white rim mark a star still to be
                // won.
                using var slot = Fill(new SKColor(0, 0, 0, 40));
                c.DrawPath(p, slot);
                using var rim = Stroke(new SKColor(255, 255, 255, 220), w * 0.045f);
                c.DrawPath(p, rim);
            }
        });
    }

    /// <summary>
    /// Places ten corners 36 degrees apart, by turns on the outer and inner radius, starting
    /// straight up at -90 degrees. The caller owns the returned path and must dispose it.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        using var pb = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0) pb.MoveTo(x, y);
            else pb.LineTo(x, y);
        }
        pb.Close();
        return pb.Detach();
    }

    /// <summary>A ring (for a timer), <paramref name="thickness"/> as a share of the size.</summary>
    public static Sprite Ring(int size = 160, float thickness = 0.14f, Color? color = null)
    {
        // The key rounds the thickness to three decimals, so values that differ by less can share
        // one ring.
        var col = color ?? Palette.Ocean;
        return Cached($"ring/{Hex(col)}/{thickness:0.###}/{size}", size, size, (c, w, h) =>
        {
            var t = w * thickness;
            using var p = Stroke(col.ToSk(), t);
            // The stroke is centred on the circle, so half of it and one more pixel are taken off
            // the radius. At size 160 and 0.14 the ring runs from 56.6 to 79 px, just inside the
            // image.
            c.DrawCircle(w / 2, h / 2, w / 2 - t / 2 - 1, p);
        });
    }

    /// <summary>
    /// A rounded badge (a disc when square, a pill when wider) with a soft shadow and a slightly darker rim, to sit
    /// behind a small label so it reads as a label rather than loose marks.
    /// </summary>
    public static Sprite Pill(int width, int height, Color? color = null)
    {
        var col = color ?? Palette.Cream;
        return Cached($"pill/{Hex(col)}/{width}x{height}", width, height, (c, w, h) =>
        {
            // All measures come from the height, so badges of equal height have matching ends and
            // rims however wide they are.
            var inset = h * 0.06f;
            // Half the inner height as corner radius turns the ends into half circles. At 100 by
            // 100 this is 44, which makes a full disc.
            var r = (h - 2 * inset) / 2f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.02f) };
            c.DrawRoundRect(new SKRect(inset, inset + h * 0.03f, w - inset, h - inset + h * 0.02f), r, r, shadow);
            using var rim = Fill(Palette.Shade(col, -0.12f).ToSk());
            c.DrawRoundRect(new SKRect(inset, inset, w - inset, h - inset), r, r, rim);
            var edge = h * 0.04f;
            using var face = Fill(col.ToSk());
            // The radius shrinks by the same amount as the rectangle, which keeps the rim equally
            // wide around the curved ends.
            c.DrawRoundRect(new SKRect(inset + edge, inset + edge, w - inset - edge, h - inset - edge), r - edge, r - edge, face);
        });
    }

    /// <summary>A soft round glow, brightest in the middle, fading to nothing.</summary>
    public static Sprite GlowDot(int size = 64, Color? color = null)
    {
        var col = color ?? Palette.Sun;
        return Cached($"glow/{Hex(col)}/{size}", size, size, (c, w, h) =>
        {
            var sk = col.ToSk();
            // WithAlpha replaces the colour's own alpha, so a translucent colour glows as strongly
            // as an opaque one. All three stops keep the same hue, so the edge fades out without a
            // tint.
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), w / 2,
                    [sk.WithAlpha(255), sk.WithAlpha(140), sk.WithAlpha(0)], [0f, 0.35f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawCircle(w / 2, h / 2, w / 2, p);
        });
    }

    /// <summary>A sunburst: <paramref name="rays"/> wedges in two colours that fade out towards the rim.</summary>
    public static Sprite Rays(int size = 512, int rays = 16, Color? color = null, Color? other = null)
    {
        var a = color ?? Palette.Sun;
        var b = other ?? Palette.Cream;
        return Cached($"rays/{Hex(a)}/{Hex(b)}/{rays}/{size}", size, size, (c, w, h) =>
        {
            var cx = w / 2;
            // The minimum of 2 guards the division against zero, but the loop still counts rays:
            // zero draws nothing, and one gives a single wedge laid out as if there were two.
            var step = 360f / Math.Max(2, rays);
            for (var i = 0; i < rays; i++)
            {
                // Colours alternate by index, so an odd count leaves two wedges of the same colour
                // next to each other where the circle closes.
                var sk = (i % 2 == 0 ? a : b).ToSk();
                using var p = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cx), cx,
                        [sk.WithAlpha(230), sk.WithAlpha(150), sk.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
                };
                using var pb = new SKPathBuilder();
                pb.MoveTo(cx, cx);
                // With 16 rays each step is 22.5 degrees and the wedge fills 62% of it, about 14,
                // leaving a clear gap. Passing false joins the arc to the centre by a line, and
                // Close draws the other side.
                pb.ArcTo(new SKRect(0, 0, w, h), i * step, step * 0.62f, false);
                pb.Close();
                using var wedge = pb.Detach();
                c.DrawPath(wedge, p);
            }
        });
    }

    /// <summary>A confetti piece: a small rounded ribbon.</summary>
    public static Sprite Confetti(Color color, int size = 32) =>
        Cached($"confetti/{Hex(color)}/{size}", size, (int)(size * 0.5f), (c, w, h) =>
        {
            using var p = Fill(color.ToSk());
            // The inset of one pixel leaves room for the smoothed edge. It does not scale with
            // size, and the height is half the size rounded down, so very small pieces lose their
            // shape.
            c.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), h * 0.3f, h * 0.3f, p);
            using var shine = Fill(new SKColor(255, 255, 255, 80));
            c.DrawRoundRect(new SKRect(2, 2, w - 2, h * 0.45f), h * 0.2f, h * 0.2f, shine);
        });

    /// <summary>A four-pointed twinkle.</summary>
    public static Sprite Sparkle(int size = 64, Color? color = null)
    {
        var col = color ?? Palette.Sun;
        return Cached($"sparkle/{Hex(col)}/{size}", size, size, (c, w, h) =>
        {
            var cx = w / 2;
            using var pb = new SKPathBuilder();
            pb.MoveTo(cx, 0);
            // Each side uses the centre as its control point, which pulls it inwards and leaves
            // four thin points. At size 64 the first side passes through (40, 24), only 8 px from
            // the centre on each axis.
            pb.QuadTo(cx, cx, w, cx);
            pb.QuadTo(cx, cx, cx, h);
            pb.QuadTo(cx, cx, 0, cx);
            pb.QuadTo(cx, cx, cx, 0);
            pb.Close();
            using var path = pb.Detach();
            using var glow = Fill(col.ToSk().WithAlpha(90));
            c.DrawCircle(cx, cx, w * 0.16f, glow);
            using var p = Fill(col.ToSk());
            c.DrawPath(path, p);
            using var core = Fill(SKColors.White);
            c.DrawCircle(cx, cx, w * 0.06f, core);
        });
    }

    /// <summary>The hint hand: a friendly pointing hand, fingertip at the top centre, pivot at the fingertip.</summary>
    public static Sprite HintHand(int size = 160) =>
        Cached($"hint-hand/{size}", size, size, (c, w, h) =>
        {
            // The fingertip's top lies 0.04 h below the image's top and midway across, which is
            // the pivot (0.5, 0.96) with y up. Move the finger and the pivot together, or the hand
            // will point beside its target.
            var skin = new SKColor(0xFF, 0xCC, 0x9E);
            var edge = new SKColor(0xC9, 0x86, 0x5A);
            using var fill = Fill(skin);
            using var rim = Stroke(edge, w * 0.035f);
            using var pb = new SKPathBuilder();
            // Index finger up, the other fingers curled into the palm, thumb at the side.
            pb.AddRoundRect(new SKRect(w * 0.42f, h * 0.04f, w * 0.58f, h * 0.62f), w * 0.08f, w * 0.08f);
            pb.AddRoundRect(new SKRect(w * 0.3f, h * 0.44f, w * 0.8f, h * 0.9f), w * 0.14f, w * 0.14f);
            pb.AddRoundRect(new SKRect(w * 0.16f, h * 0.5f, w * 0.4f, h * 0.7f), w * 0.1f, w * 0.1f);
            using var hand = pb.Detach();
            // Simplify merges the three overlapping pieces into one outline; stroked as they are,
            // their edges would show as lines across the hand. If it returns null, the unmerged
            // path is used.
            using var outline = hand.Simplify() ?? hand;
            c.DrawPath(outline, fill);
            // The rim comes after the fill, which would otherwise cover its inner half.
            c.DrawPath(outline, rim);
            using var crease = Stroke(edge.WithAlpha(160), w * 0.025f);
            c.DrawLine(w * 0.6f, h * 0.6f, w * 0.74f, h * 0.6f, crease);
            c.DrawLine(w * 0.6f, h * 0.72f, w * 0.74f, h * 0.72f, crease);
            using var nail = Fill(new SKColor(255, 236, 222));
            c.DrawRoundRect(new SKRect(w * 0.45f, h * 0.07f, w * 0.55f, h * 0.16f), w * 0.04f, w * 0.04f, nail);
        }, new Vector2(0.5f, 0.96f));
}
