/*
 * Paints the ball toy's sprites with Skia, each public method passing a key, a pixel size and a
 * drawing callback through one shared cache helper. The field is laid out in world coordinates and
 * projected point by point through the toy's camera, so it fits only the camera and field named in
 * its key. The other pictures are flat drawings in their own pixel boxes, with the stand scaled
 * from metres. Depth comes from paint order alone: what is drawn later covers what came before, so
 * reordering the steps of a callback changes the picture.
 */
using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Games.Rounds;

/// <summary>
/// The ball toy's drawings: the field seen through the toy's camera (grass, the back fence, the side fences),
/// the duck ball with its face and wings, its soft shadow, the stand and the hedge in front. Drawn once with
/// Skia and cached by what shapes them.
/// </summary>
public static class DuckBallArt
{
    /// <summary>Pixels per metre the stand is drawn at.</summary>
    public const float StandPixelsPerMetre = 256f;

    /// <summary>Radius of the ball in its picture, in pixels.</summary>
    public const float BallPictureRadius = 120f;

    /// <summary>
    /// Ball takes its highlight and shade from this colour and Wing its fill, so both change
    /// together.
    /// </summary>
    public static readonly Color Yellow = Color.FromHex("#FFD23F");
    public static readonly Color Beak = Palette.Tangerine;

    private static readonly ArtCache Art = new("duckball/");

    /// <summary>
    /// The key must name every input that changes the drawing, as Field, Stand and Hedge do;
    /// otherwise a request with other values could be answered with an earlier picture. The
    /// callback gets the picture's width and height as floats.
    /// </summary>
    private static Sprite Cached(string key, int w, int h, Action<SKCanvas, float, float> draw, Vector2? pivot = null) =>
        Art.Get(key, w, h, draw, pivot);

    /// <summary>
    /// Hands a native paint to the caller, who must dispose it; the drawings do so with using.
    /// </summary>
    private static SKPaint Fill(Color c) => new() { IsAntialias = true, Color = c.ToSk() };

    /// <summary>
    /// The width is in pixels and is not projected, so outlines in the field stay equally thick
    /// near and far. Round caps add half the width beyond each end of an open line.
    /// </summary>
    private static SKPaint Line(Color c, float width) =>
        new() { IsAntialias = true, Color = c.ToSk(), Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// The field as the camera sees it, one full canvas (1920 × 1080): grass with mown stripes, the back fence
    /// and the side fences. Transparent above the fences, where the sky and hills show through.
    /// </summary>
    public static Sprite Field(DuckBallCamera cam, DuckBallField f) =>
        Cached($"field/{cam.Eye}/{cam.Target}/{cam.FocalPixels}/{f}", (int)Canvas.DesignWidth, (int)Canvas.DesignHeight, (c, w, h) =>
        {
            // Camera points are offsets from the canvas centre with y up, while Skia counts from
            // the top left with y down. On a 1920 × 1080 picture the offset (100, 200) lands at
            // (1060, 340).
            SKPoint P(float x, float y, float z)
            {
                var p = cam.ToCanvas(new Vector3(x, y, z));
                return new SKPoint(w / 2 + p.X, h / 2 - p.Y);
            }
            // The corners must follow the outline in order, since swapping two neighbours would
            // cross the edges into a bow tie. The paint stays the caller's to dispose.
            void Quad(SKCanvas canvas, SKPoint a, SKPoint b, SKPoint cc, SKPoint d, SKPaint paint)
            {
                using var pb = new SKPathBuilder();
                pb.MoveTo(a);
                pb.LineTo(b);
                pb.LineTo(cc);
                pb.LineTo(d);
                pb.Close();
                using var path = pb.Detach();
                canvas.DrawPath(path, paint);
            }

            // The ground starts 3 units before the field's front edge, and the side fences run
            // forward to the same depth.
            var near = f.FrontZ - 3f;
            var wide = f.HalfWidth + 4f;
            // The back fence is slanted, so its deeper end decides how far the grass must reach.
            var far = MathF.Max(f.BackZAt(-f.HalfWidth), f.BackZAt(f.HalfWidth));
            // Grass beyond the fences first, then the field's mown stripes across its depth; the back fence
            // hides what lies behind it.
            using (var outer = Fill(Palette.Shade(Palette.Grass, 0.1f)))
                Quad(c, P(-wide * 3, 0, near), P(wide * 3, 0, near), P(wide * 3, 0, far + 6), P(-wide * 3, 0, far + 6), outer);
            using (var light = Fill(Palette.Leaf))
            using (var dark = Fill(Palette.Shade(Palette.Leaf, -0.12f)))
            {
                // Stripes are 0.75 deep and alternate by k, with the last cut off at far. From 0
                // to 2 they run 0 to 0.75 light, 0.75 to 1.5 dark and 1.5 to 2 light.
                var k = 0;
                for (var z = near; z < far; z += 0.75f, k++)
                    Quad(c, P(-f.HalfWidth, 0, z), P(f.HalfWidth, 0, z), P(f.HalfWidth, 0, MathF.Min(z + 0.75f, far)), P(-f.HalfWidth, 0, MathF.Min(z + 0.75f, far)), k % 2 == 0 ? light : dark);
            }
            // A chalk ring around the stand marks where the ball waits.
            using (var chalk = Line(Palette.Cream.WithAlpha(0.8f), 5f))
            using (var pb = new SKPathBuilder())
            {
                // The 65th point repeats the angle of the first, which closes the ring without a
                // Close call. Projecting each point separately gives the circle its perspective.
                for (var i = 0; i <= 64; i++)
                {
                    var a = MathF.Tau * i / 64;
                    var q = P(f.Stand.X + 0.75f * MathF.Cos(a), 0.001f, f.Stand.Z + 0.75f * MathF.Sin(a));
                    if (i == 0) pb.MoveTo(q); else pb.LineTo(q);
                }
                using var ring = pb.Detach();
                c.DrawPath(ring, chalk);
            }

            // The back fence: bright planks with pointed tops and a rail, along its slanted line.
            const float plank = 0.55f, gap = 0.06f;
            // Rounding up covers the full width, and the last plank is trimmed to fit. With a half
            // width of 3, 6 / 0.55 gives 11 planks; the last starts at 2.53 and would end at 3.02,
            // but stops at 3.
            var planks = (int)MathF.Ceiling(2 * f.HalfWidth / plank);
            // Declared outside the loops because the back and side fences share this outline
            // paint.
            using var edge = Line(Palette.Shade(Palette.Ink, 0.35f).WithAlpha(0.55f), 3f);
            // A point on the slanted fence line at x. Despite its name, lift does not raise the
            // point: it brings it towards the camera by lowering z, which puts the foot shadow on
            // the grass before the fence and the rail just ahead of the planks.
            SKPoint B(float x, float y, float lift = 0f) => P(x, y, f.BackZAt(x) - lift);
            using (var foot = Fill(new Color(0f, 0.15f, 0f, 0.25f)))
                Quad(c, B(-f.HalfWidth, 0), B(f.HalfWidth, 0), B(f.HalfWidth, 0, 0.35f), B(-f.HalfWidth, 0, 0.35f), foot);
            for (var i = 0; i < planks; i++)
            {
                // Half the gap is left on either side, so a full plank is 0.49 wide within its
                // 0.55 step.
                var x0 = -f.HalfWidth + i * plank + gap / 2;
                var x1 = MathF.Min(f.HalfWidth, x0 + plank - gap);
                // Odd planks are 0.12 lower; the point in the middle adds 0.22 to either height.
                var top = f.BackHeight - (i % 2) * 0.12f;
                using var wood = Fill(Palette.BrightAt(i));
                using var pb = new SKPathBuilder();
                pb.MoveTo(B(x0, 0));
                pb.LineTo(B(x1, 0));
                pb.LineTo(B(x1, top));
                pb.LineTo(B((x0 + x1) / 2, top + 0.22f));
                pb.LineTo(B(x0, top));
                pb.Close();
                using var path = pb.Detach();
                c.DrawPath(path, wood);
                c.DrawPath(path, edge);
            }
            using (var rail = Fill(Palette.Shade(Palette.Tangerine, -0.2f)))
                Quad(c, B(-f.HalfWidth, 0.55f, 0.01f), B(f.HalfWidth, 0.55f, 0.01f), B(f.HalfWidth, 0.7f, 0.01f), B(-f.HalfWidth, 0.7f, 0.01f), rail);

            // The side fences, plank by plank from the back fence towards the camera.
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * f.HalfWidth;
                var j = 0;
                // Walking from the back to the front lets nearer planks cover farther ones. Each
                // side starts at its own depth, because the slanted back fence meets the two sides
                // at different z.
                for (var z = f.BackZAt(x); z > near; z -= plank, j++)
                {
                    var z1 = z - plank + gap;
                    var top = f.SideHeight - (j % 2) * 0.08f;
                    // The offset of 3 starts the side fences at a different place in the colour
                    // sequence than the back fence.
                    using var wood = Fill(Palette.Shade(Palette.BrightAt(j + 3), 0.15f));
                    using var pb = new SKPathBuilder();
                    pb.MoveTo(P(x, 0, z));
                    pb.LineTo(P(x, 0, z1));
                    pb.LineTo(P(x, top, z1));
                    pb.LineTo(P(x, top + 0.15f, (z + z1) / 2));
                    pb.LineTo(P(x, top, z));
                    pb.Close();
                    using var path = pb.Detach();
                    c.DrawPath(path, wood);
                    c.DrawPath(path, edge);
                }
            }
        });

    /// <summary>The duck ball's body: a shiny yellow sphere, 256 px.</summary>
    public static Sprite Ball() =>
        Cached("ball", 256, 256, (c, w, _) =>
        {
            // The picture is square, so cx serves as the vertical centre too. A radius of 120
            // around 128 leaves an 8 px margin.
            var cx = w / 2;
            var r = BallPictureRadius;
            // The gradient is centred up and left of the middle, at (86, 80), to suggest light
            // from there. Its radius is 174 px, while the far lower right edge is about 184 px
            // away, so Clamp is needed to carry the darkest shade to the rim.
            using var body = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cx - r * 0.4f), r * 1.45f,
                    [Palette.Shade(Yellow, 0.55f).ToSk(), Yellow.ToSk(), Palette.Shade(Yellow, -0.22f).ToSk()], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawCircle(cx, cx, r, body);
            using var rim = Line(Palette.Shade(Palette.Tangerine, -0.1f), 4f);
            // Insetting the 4 px stroke by 2 puts its outer edge exactly on BallPictureRadius, so
            // the rim does not enlarge the ball.
            c.DrawCircle(cx, cx, r - 2, rim);
            using var shine = Fill(Color.White.WithAlpha(0.7f));
            c.DrawOval(new SKRect(cx - r * 0.62f, cx - r * 0.7f, cx - r * 0.18f, cx - r * 0.42f), shine);
        });

    /// <summary>The duck's face (eyes, beak, cheeks), drawn onto the ball where it faces.</summary>
    public static Sprite Face() =>
        Cached("face", 160, 160, (c, w, _) =>
        {
            var cx = w / 2;
            using var eye = Fill(Palette.Ink);
            using var glint = Fill(Color.White);
            using var cheek = Fill(Palette.Berry.WithAlpha(0.55f));
            // The sign s mirrors eyes and cheeks about the centre, but the glint's -4 is not
            // mirrored: both glints sit on the left of their eye, agreeing with the light on the
            // ball.
            foreach (var s in new[] { -1f, 1f })
            {
                c.DrawOval(new SKRect(cx + s * 30 - 11, cx - 34, cx + s * 30 + 11, cx - 6), eye);
                c.DrawCircle(cx + s * 30 - 4, cx - 26, 5, glint);
                c.DrawCircle(cx + s * 52, cx + 8, 11, cheek);
            }
            using var beak = Fill(Beak);
            using var beakLine = Line(Palette.Shade(Beak, -0.3f), 3f);
            c.DrawRoundRect(new SKRect(cx - 32, cx + 2, cx + 32, cx + 30), 14, 14, beak);
            // The mouth line lies halfway down the beak and stops 8 px short of its sides, so the
            // round caps stay inside.
            c.DrawLine(cx - 24, cx + 16, cx + 24, cx + 16, beakLine);
        });

    /// <summary>A little wing, drawn onto the ball's sides.</summary>
    public static Sprite Wing() =>
        Cached("wing", 96, 96, (c, w, _) =>
        {
            var cx = w / 2;
            using var pb = new SKPathBuilder();
            // The outline is not symmetric: it has a pointed root on the left and a rounded tip on
            // the right. The second curve ends where the first began.
            pb.MoveTo(cx - 34, cx - 10);
            pb.CubicTo(cx - 10, cx - 40, cx + 30, cx - 20, cx + 36, cx + 6);
            pb.CubicTo(cx + 20, cx + 34, cx - 20, cx + 30, cx - 34, cx - 10);
            pb.Close();
            using var path = pb.Detach();
            using var wing = Fill(Palette.Shade(Yellow, -0.12f));
            c.DrawPath(path, wing);
            using var edge = Line(Palette.Shade(Palette.Tangerine, -0.15f), 3f);
            c.DrawPath(path, edge);
        });

    /// <summary>The duck's curl of feathers, drawn onto the top of the ball.</summary>
    public static Sprite Tuft() =>
        Cached("tuft", 96, 96, (c, w, _) =>
        {
            var cx = w / 2;
            using var curl = Line(Palette.Shade(Palette.Tangerine, -0.05f), 9f);
            using var pb = new SKPathBuilder();
            // The path is left open on purpose, since only its stroke is drawn; closing it would
            // add a line across the curl.
            pb.MoveTo(cx - 20, cx + 30);
            pb.CubicTo(cx - 28, cx - 10, cx + 6, cx - 36, cx + 22, cx - 14);
            pb.CubicTo(cx + 30, cx - 2, cx + 12, cx + 12, cx + 4, cx + 2);
            using var path = pb.Detach();
            c.DrawPath(path, curl);
        });

    /// <summary>A soft round shadow, squashed by whoever draws it onto the ground.</summary>
    public static Sprite Shadow() =>
        Cached("shadow", 128, 128, (c, w, _) =>
        {
            var cx = w / 2;
            // Opacity falls slowly to 55% of the radius and then to zero exactly at the circle's
            // edge, so no hard outline shows.
            using var soft = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cx), cx, [new SKColor(20, 40, 20, 190), new SKColor(20, 40, 20, 150), new SKColor(20, 40, 20, 0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawCircle(cx, cx, cx, soft);
        });

    /// <summary>The stand: a white post with a red cup on top, pivot at its foot; <paramref name="height"/> metres tall.</summary>
    public static Sprite Stand(float height) =>
        Cached($"stand/{height}", (int)(0.7f * StandPixelsPerMetre), (int)((height + 0.1f) * StandPixelsPerMetre), (c, w, h) =>
        {
            var k = StandPixelsPerMetre;
            var cx = w / 2;
            // The picture is 0.1 m taller than the stand, leaving 0.05 m below the foot for the
            // base and 0.05 m above for the cup's rim. For a height of 1 the foot is 12.8 px above
            // the bottom edge of about 281 px, which the pivot expresses as 0.05 / 1.1. Change the
            // margin and the pivot together, or the stand will float or sink.
            var foot = h - 0.05f * k;
            var top = foot - height * k;
            using var baseFill = Fill(Palette.Shade(Palette.Ocean, -0.15f));
            c.DrawOval(new SKRect(cx - 0.3f * k, foot - 0.07f * k, cx + 0.3f * k, foot + 0.05f * k), baseFill);
            using var post = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(cx - 0.08f * k, 0), new SKPoint(cx + 0.08f * k, 0),
                    [Palette.Shade(Palette.Cream, -0.15f).ToSk(), Color.White.ToSk(), Palette.Shade(Palette.Cream, -0.25f).ToSk()], [0f, 0.4f, 1f], SKShaderTileMode.Clamp),
            };
            // The post begins 0.06 m below the top, while the cup reaches down 0.1 m and is
            // painted later, hiding the post's upper end.
            c.DrawRect(new SKRect(cx - 0.08f * k, top + 0.06f * k, cx + 0.08f * k, foot - 0.01f * k), post);
            using var stripe = Fill(Palette.Tomato);
            // Stripes sit at the inner quarter points of the post, with none at its ends. For a
            // height of 1 they are 0.295, 0.53 and 0.765 m below the top.
            for (var i = 1; i <= 3; i++)
            {
                var y = top + (0.06f + i * (height - 0.06f) / 4f) * k;
                c.DrawRect(new SKRect(cx - 0.08f * k, y - 0.025f * k, cx + 0.08f * k, y + 0.025f * k), stripe);
            }
            using var cup = Fill(Palette.Tomato);
            using var cupRim = Fill(Palette.Shade(Palette.Tomato, 0.3f));
            using var pb = new SKPathBuilder();
            pb.MoveTo(cx - 0.25f * k, top);
            pb.LineTo(cx + 0.25f * k, top);
            pb.LineTo(cx + 0.1f * k, top + 0.1f * k);
            pb.LineTo(cx - 0.1f * k, top + 0.1f * k);
            pb.Close();
            using var cone = pb.Detach();
            c.DrawPath(cone, cup);
            // Drawn last and centred on the cone's flat upper edge, the ellipse hides that edge
            // and makes the cup look round.
            c.DrawOval(new SKRect(cx - 0.25f * k, top - 0.035f * k, cx + 0.25f * k, top + 0.035f * k), cupRim);
        }, new Vector2(0.5f, 0.05f / (height + 0.1f)));

    /// <summary>A hedge with flowers along the bottom of the screen, in front of everything.</summary>
    public static Sprite Hedge(int width, int height) =>
        Cached($"hedge/{width}x{height}", width, height, (c, w, h) =>
        {
            using var dark = Fill(Palette.Shade(Palette.Grass, -0.15f));
            using var light = Fill(Palette.Grass);
            // One bump per 80 px, so 1920 gives 24. The count is a divisor below, so the width
            // must be at least 80.
            var bumps = (int)(w / 80);
            // The inclusive bound puts a circle on both the left and right edges, leaving no notch
            // at the corners.
            for (var i = 0; i <= bumps; i++)
            {
                var x = w * i / bumps;
                c.DrawCircle(x, h * 0.62f, h * 0.42f, dark);
            }
            for (var i = 0; i <= bumps; i++)
            {
                // Shifted by half a step, the front row fills the dips between the darker bumps
                // behind it.
                var x = w * (i + 0.5f) / bumps;
                c.DrawCircle(x, h * 0.78f, h * 0.36f, light);
            }
            // Fills the spaces left between the front circles down to the bottom edge.
            c.DrawRect(0, h * 0.7f, w, h * 0.3f, light);
            // Flowers go on every second bump, alternating between 0.45 and 0.6 of the height. At
            // 1920 px, i = 2 gives x = 224, the lower position and colour index 7.
            for (var i = 0; i < bumps; i += 2)
            {
                var x = w * (i + 0.8f) / bumps;
                var y = h * (0.45f + 0.15f * ((i / 2) % 2));
                using var petal = Fill(Palette.BrightAt(i / 2 + 6));
                for (var p = 0; p < 5; p++)
                {
                    var a = MathF.Tau * p / 5;
                    c.DrawCircle(x + 9 * MathF.Cos(a), y + 9 * MathF.Sin(a), 7, petal);
                }
                // The petals start 2 px from the centre, so the 6 px heart goes on last to cover
                // the hole and their inner ends.
                using var heart = Fill(Palette.Sun);
                c.DrawCircle(x, y, 6, heart);
            }
        });
}
