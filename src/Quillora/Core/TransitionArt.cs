using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Core;

/// <summary>
/// The pictures of the scene transition overlay, drawn once per run with Skia: an iris ring, a side panel with a
/// wavy edge and a theatre curtain. They are drawn smaller than the screen and stretched, which suits their soft shapes.
/// </summary>
public static class TransitionArt
{
    /// <summary>Side of the iris texture and the radius of its hole, in texture pixels.</summary>
    public const int IrisSize = 512;
    public const float IrisHole = 160f;

    /// <summary>Share of the slide texture's width taken by the wavy edge.</summary>
    public const float SlideEdgeShare = 0.1f;

    /// <summary>Share of the curtain texture's height taken by the hem below the screen's top edge.</summary>
    public const float CurtainHemShare = 0.1f;

    public static readonly Color IrisColor = Palette.Grape;
    public static readonly Color SlideColor = Palette.Ocean;
    public static readonly Color CurtainColor = Palette.Tomato;

    private static Sprite? iris;
    private static Sprite? slide;
    private static Sprite? curtain;
    private static readonly object Gate = new();

    /// <summary>A square of <see cref="IrisColor"/> with a round hole rimmed in sunshine yellow.</summary>
    public static Sprite Iris
    {
        get
        {
            lock (Gate) return iris ??= Make("transition/iris", IrisSize, IrisSize, DrawIris);
        }
    }

    /// <summary>A panel of <see cref="SlideColor"/> with polka dots; its wavy edge is on the left.</summary>
    public static Sprite Slide
    {
        get
        {
            lock (Gate) return slide ??= Make("transition/slide", 1024, 540, DrawSlide);
        }
    }

    /// <summary>A folded red curtain with a scalloped golden hem at the bottom.</summary>
    public static Sprite Curtain
    {
        get
        {
            lock (Gate) return curtain ??= Make("transition/curtain", 960, 600, DrawCurtain);
        }
    }

    private static Sprite Make(string name, int w, int h, Action<SKCanvas, int, int> draw) =>
        new(SkiaBitmaps.Render(name, w, h, c => draw(c, w, h)), 100f, new Vector2(0.5f, 0.5f), name);

    private static void DrawIris(SKCanvas c, int w, int h)
    {
        var cx = w / 2f;
        var cy = h / 2f;
        using var fill = new SKPaint { IsAntialias = true, Color = IrisColor.ToSk() };
        using var pb = new SKPathBuilder();
        pb.AddRect(new SKRect(0, 0, w, h));
        pb.AddCircle(cx, cy, IrisHole);
        using var path = pb.Detach();
        path.FillType = SKPathFillType.EvenOdd;
        c.DrawPath(path, fill);
        // A soft darker band just outside the hole gives the ring depth.
        using var shade = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 26,
            Color = Palette.Shade(IrisColor, -0.25f).ToSk(),
        };
        c.DrawCircle(cx, cy, IrisHole + 30, shade);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = Palette.Sun.ToSk() };
        c.DrawCircle(cx, cy, IrisHole + 7, rim);
        // Little stars on the ring, evenly round the hole.
        using var star = new SKPaint { IsAntialias = true, Color = Palette.Cream.WithAlpha(0.9f).ToSk() };
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12f;
            StarAt(c, cx + MathF.Cos(a) * (IrisHole + 62), cy + MathF.Sin(a) * (IrisHole + 62), 9, star);
        }
    }

    private static void DrawSlide(SKCanvas c, int w, int h)
    {
        var edge = w * SlideEdgeShare;
        using var pb = new SKPathBuilder();
        pb.MoveTo(w, 0);
        pb.LineTo(edge, 0);
        // Waves down the leading edge.
        const int waves = 5;
        var step = h / (float)waves;
        for (var i = 0; i < waves; i++)
        {
            var y0 = i * step;
            pb.CubicTo(edge * 0.05f, y0 + step * 0.2f, edge * 0.05f, y0 + step * 0.8f, edge, y0 + step);
        }
        pb.LineTo(w, h);
        pb.Close();
        using var path = pb.Detach();
        using var fill = new SKPaint { IsAntialias = true, Color = SlideColor.ToSk() };
        c.DrawPath(path, fill);
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = Palette.Shade(SlideColor, -0.3f).ToSk() };
        c.DrawPath(path, outline);
        c.Save();
        c.ClipPath(path, antialias: true);
        using var dot = new SKPaint { IsAntialias = true, Color = Palette.Cloud.WithAlpha(0.16f).ToSk() };
        for (var row = 0; row < 6; row++)
        for (var col = 0; col < 11; col++)
        {
            var x = edge + 40 + col * 90 + (row % 2) * 45;
            var y = 40 + row * 95;
            c.DrawCircle(x, y, 22, dot);
        }
        c.Restore();
    }

    private static void DrawCurtain(SKCanvas c, int w, int h)
    {
        var hem = h * CurtainHemShare;
        var bodyBottom = h - hem;
        const int folds = 8;
        var foldW = w / (float)folds;
        var light = Palette.Shade(CurtainColor, 0.18f).ToSk();
        var dark = Palette.Shade(CurtainColor, -0.3f).ToSk();
        var mid = CurtainColor.ToSk();
        using var fill = new SKPaint { IsAntialias = true };
        for (var i = 0; i < folds; i++)
        {
            var x0 = i * foldW;
            // Each fold is lit in the middle and shadowed at its sides.
            using var shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x0 + foldW, 0),
                [dark, mid, light, mid, dark], [0f, 0.25f, 0.5f, 0.75f, 1f], SKShaderTileMode.Clamp);
            fill.Shader = shader;
            using var pb = new SKPathBuilder();
            pb.MoveTo(x0, 0);
            pb.LineTo(x0 + foldW, 0);
            pb.LineTo(x0 + foldW, bodyBottom);
            // Scalloped bottom: one round lobe per fold.
            pb.QuadTo(x0 + foldW / 2f, bodyBottom + hem * 1.6f, x0, bodyBottom);
            pb.Close();
            using var path = pb.Detach();
            c.DrawPath(path, fill);
            fill.Shader = null;
        }
        using var trim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = Palette.Sun.ToSk() };
        using var tb = new SKPathBuilder();
        tb.MoveTo(0, bodyBottom);
        for (var i = 0; i < folds; i++)
        {
            var x0 = i * foldW;
            tb.QuadTo(x0 + foldW / 2f, bodyBottom + hem * 1.6f, x0 + foldW, bodyBottom);
        }
        using var trimPath = tb.Detach();
        c.DrawPath(trimPath, trim);
        using var tassel = new SKPaint { IsAntialias = true, Color = Palette.Sun.ToSk() };
        for (var i = 0; i < folds; i++) c.DrawCircle(i * foldW + foldW / 2f, bodyBottom + hem * 0.8f, 9, tassel);
    }

    private static void StarAt(SKCanvas c, float x, float y, float r, SKPaint paint)
    {
        using var pb = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            var px = x + MathF.Cos(a) * rr;
            var py = y + MathF.Sin(a) * rr;
            if (i == 0) pb.MoveTo(px, py);
            else pb.LineTo(px, py);
        }
        pb.Close();
        using var p = pb.Detach();
        c.DrawPath(p, paint);
    }
}
