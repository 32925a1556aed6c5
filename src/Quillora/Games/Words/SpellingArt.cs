using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Games.Words;

/// <summary>
/// The spelling train's own pictures, drawn with Skia paths and cached by everything that shapes them. The
/// vehicles face left (the way they drive) and have their pivot on the rail line, so every vehicle stands on
/// the same rail whatever its height.
/// </summary>
public static class SpellingArt
{
    /// <summary>Design pixels per world unit of every picture here.</summary>
    public const float PixelsPerUnit = 100f;

    public const int WagonWidth = 200, WagonHeight = 170;
    public const int LocomotiveWidth = 290, LocomotiveHeight = 240;

    /// <summary>Wheel bottoms sit this many pixels above the picture's lower edge (a little room for the shadow).</summary>
    private const int RailMargin = 6;

    private static readonly ArtCache Art = new("", PixelsPerUnit);

    /// <summary>Where the letter panel of a wagon sits, in the wagon's local space (world units).</summary>
    public static readonly Vector2 WagonPanelCentre = new(0f, (WagonHeight - RailMargin - 82f) / PixelsPerUnit);

    /// <summary>The chimney's top in the locomotive's local space (world units).</summary>
    public static readonly Vector2 ChimneyTop = new((-LocomotiveWidth * 0.5f + 78f) / PixelsPerUnit, (LocomotiveHeight - RailMargin - 6f) / PixelsPerUnit);

    /// <summary>Height of the coupling hooks above the rail (world units).</summary>
    public const float HitchHeight = 0.36f;

    private static Sprite Cached(string key, int w, int h, Vector2 pivot, Action<SKCanvas, float, float> draw) =>
        Art.Get(key, w, h, draw, pivot);

    private static Vector2 RailPivot(int height) => new(0.5f, RailMargin / (float)height);

    private static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c };

    private static SKPaint Stroke(SKColor c, float w) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round };

    private static string Hex(Color c) => c.ToRgba32().ToString("X8");

    private static void Wheel(SKCanvas c, float cx, float bottom, float r)
    {
        var cy = bottom - r;
        using var tyre = Fill(Palette.Ink.ToSk());
        c.DrawCircle(cx, cy, r, tyre);
        using var hub = Fill(new SKColor(0xC9, 0xCE, 0xDB));
        c.DrawCircle(cx, cy, r * 0.62f, hub);
        using var spokes = Stroke(Palette.Ink.ToSk(), r * 0.14f);
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.PI / 3;
            c.DrawLine(cx - MathF.Cos(a) * r * 0.55f, cy - MathF.Sin(a) * r * 0.55f, cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, spokes);
        }
        using var cap = Fill(Palette.Sun.ToSk());
        c.DrawCircle(cx, cy, r * 0.2f, cap);
    }

    private static void Gradient(SKPaint p, float top, float bottom, Color color) =>
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
            [Palette.Shade(color, 0.22f).ToSk(), Palette.Shade(color, -0.12f).ToSk()], SKShaderTileMode.Clamp);

    /// <summary>An open wagon of one colour with a cream panel for its letter.</summary>
    public static Sprite Wagon(Color color) =>
        Cached($"spelling-wagon/{Hex(color)}", WagonWidth, WagonHeight, RailPivot(WagonHeight), (c, w, h) =>
        {
            var rail = h - RailMargin;
            var wheelR = 21f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            c.DrawOval(new SKRect(w * 0.08f, rail - 6, w * 0.92f, rail + 5), shadow);
            // Chassis bar, then the box with a darker rim and a lighter band along the top.
            using var chassis = Fill(Palette.Ink.ToSk());
            c.DrawRoundRect(new SKRect(w * 0.04f, rail - wheelR * 1.55f, w * 0.96f, rail - wheelR * 1.05f), 5, 5, chassis);
            var box = new SKRect(w * 0.05f, 8, w * 0.95f, rail - wheelR * 1.4f);
            using var rim = Fill(Palette.Shade(color, -0.3f).ToSk());
            c.DrawRoundRect(box, 16, 16, rim);
            var inner = new SKRect(box.Left + 6, box.Top + 6, box.Right - 6, box.Bottom - 6);
            using var body = new SKPaint { IsAntialias = true };
            Gradient(body, inner.Top, inner.Bottom, color);
            c.DrawRoundRect(inner, 12, 12, body);
            using var band = Fill(new SKColor(255, 255, 255, 70));
            c.DrawRoundRect(new SKRect(inner.Left + 6, inner.Top + 4, inner.Right - 6, inner.Top + 14), 5, 5, band);
            // The panel where the letter rides.
            var centreY = rail - 82f;
            var panel = new SKRect(w / 2 - 62, centreY - 52, w / 2 + 62, centreY + 52);
            using var panelShadow = Fill(new SKColor(0, 0, 0, 45));
            c.DrawRoundRect(new SKRect(panel.Left, panel.Top + 3, panel.Right, panel.Bottom + 3), 18, 18, panelShadow);
            using var cream = Fill(Palette.Cream.ToSk());
            c.DrawRoundRect(panel, 18, 18, cream);
            using var rivet = Fill(Palette.Shade(color, -0.25f).ToSk());
            foreach (var x in new[] { inner.Left + 10, inner.Right - 10 })
                foreach (var y in new[] { inner.Top + 26, inner.Bottom - 12 })
                    c.DrawCircle(x, y, 4, rivet);
            Wheel(c, w * 0.27f, rail, wheelR);
            Wheel(c, w * 0.73f, rail, wheelR);
        });

    /// <summary>A locomotive facing left: lamp and cow-catcher in front, boiler with chimney and dome, cab behind.</summary>
    public static Sprite Locomotive(Color color) =>
        Cached($"spelling-locomotive/{Hex(color)}", LocomotiveWidth, LocomotiveHeight, RailPivot(LocomotiveHeight), (c, w, h) =>
        {
            var rail = h - RailMargin;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            c.DrawOval(new SKRect(w * 0.06f, rail - 6, w * 0.95f, rail + 5), shadow);
            var ink = Palette.Ink.ToSk();
            using var dark = Fill(ink);
            // Cow-catcher.
            using (var pb = new SKPathBuilder())
            {
                pb.MoveTo(4, rail - 2);
                pb.LineTo(34, rail - 46);
                pb.LineTo(40, rail - 2);
                pb.Close();
                using var catcher = pb.Detach();
                using var red = Fill(Palette.Tomato.ToSk());
                c.DrawPath(catcher, red);
            }
            c.DrawRoundRect(new SKRect(26, rail - 56, w - 10, rail - 34), 6, 6, dark);
            // Boiler.
            var boiler = new SKRect(30, rail - 132, w * 0.66f, rail - 50);
            using var boilerRim = Fill(Palette.Shade(color, -0.3f).ToSk());
            c.DrawRoundRect(boiler, 36, 36, boilerRim);
            using var boilerFace = new SKPaint { IsAntialias = true };
            Gradient(boilerFace, boiler.Top, boiler.Bottom, color);
            c.DrawRoundRect(new SKRect(boiler.Left + 5, boiler.Top + 5, boiler.Right - 5, boiler.Bottom - 5), 32, 32, boilerFace);
            using var bands = Stroke(Palette.Sun.ToSk(), 6);
            foreach (var x in new[] { boiler.Left + 62, boiler.Left + 110 }) c.DrawLine(x, boiler.Top + 6, x, boiler.Bottom - 6, bands);
            // Chimney (its top is the smoke's source) and the dome.
            var chimneyX = 78f;
            using var chimney = Fill(Palette.Shade(Palette.Ink, 0.15f).ToSk());
            c.DrawRect(new SKRect(chimneyX - 14, rail - 190, chimneyX + 14, boiler.Top + 8), chimney);
            c.DrawRoundRect(new SKRect(chimneyX - 24, h - RailMargin - 234 + 0, chimneyX + 24, rail - 190 + 10), 8, 8, chimney);
            using var dome = Fill(Palette.Sun.ToSk());
            c.DrawOval(new SKRect(boiler.Left + 118, boiler.Top - 20, boiler.Left + 158, boiler.Top + 16), dome);
            // Lamp.
            using var lampGlow = Fill(new SKColor(0xFF, 0xF3, 0xB0));
            c.DrawCircle(24, rail - 104, 14, dark);
            c.DrawCircle(22, rail - 104, 9, lampGlow);
            // Cab with a window and a roof.
            var cab = new SKRect(w * 0.6f, rail - 196, w - 12, rail - 48);
            c.DrawRoundRect(cab, 14, 14, boilerRim);
            using var cabFace = new SKPaint { IsAntialias = true };
            Gradient(cabFace, cab.Top, cab.Bottom, color);
            c.DrawRoundRect(new SKRect(cab.Left + 5, cab.Top + 5, cab.Right - 5, cab.Bottom - 5), 11, 11, cabFace);
            var window = new SKRect(cab.Left + 20, cab.Top + 26, cab.Right - 18, cab.Top + 78);
            using var glass = Fill(new SKColor(0xD8, 0xF1, 0xFF));
            c.DrawRoundRect(window, 10, 10, glass);
            using var shine = Fill(new SKColor(255, 255, 255, 160));
            c.DrawRoundRect(new SKRect(window.Left + 6, window.Top + 6, window.Left + 18, window.Bottom - 8), 5, 5, shine);
            using var roof = Fill(Palette.Tomato.ToSk());
            c.DrawRoundRect(new SKRect(cab.Left - 10, cab.Top - 14, cab.Right + 6, cab.Top + 6), 8, 8, roof);
            // Wheels: a small one in front, two big drivers under the cab and boiler.
            Wheel(c, 66, rail, 20);
            Wheel(c, w * 0.5f, rail, 30);
            Wheel(c, w * 0.8f, rail, 30);
            using var rod = Stroke(new SKColor(0xC9, 0xCE, 0xDB), 6);
            c.DrawLine(w * 0.5f, rail - 22, w * 0.8f, rail - 22, rod);
        });

    /// <summary>The track: a rail over wooden sleepers, <paramref name="width"/> pixels long; pivot on the rail's top.</summary>
    public static Sprite Track(int width) =>
        Cached($"spelling-track/{width}", width, 44, new Vector2(0.5f, 1f - 6f / 44f), (c, w, h) =>
        {
            using var wood = Fill(new SKColor(0x9C, 0x6B, 0x3F));
            using var woodDark = Fill(new SKColor(0x7A, 0x50, 0x2C));
            for (var x = 10f; x < w; x += 46f)
            {
                c.DrawRoundRect(new SKRect(x, 12, x + 26, h - 4), 4, 4, woodDark);
                c.DrawRoundRect(new SKRect(x + 2, 12, x + 24, h - 8), 4, 4, wood);
            }
            using var rail = Fill(new SKColor(0x6D, 0x73, 0x85));
            c.DrawRect(new SKRect(0, 4, w, 16), rail);
            using var top = Fill(new SKColor(0xC9, 0xCE, 0xDB));
            c.DrawRect(new SKRect(0, 4, w, 8), top);
        });
}
