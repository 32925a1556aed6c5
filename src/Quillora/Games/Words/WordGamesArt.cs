using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Games.Words;

/// <summary>
/// The word games' own drawings: rocket bodies with a big porthole for the word's picture, the launch pad, the
/// flame puffs, the word cards, the word badge a rocket wears once its word arrived, and the ordering game's slot.
/// Drawn once with Skia paths and cached by everything that shapes them, 100 px per world unit.
/// </summary>
public static class WordGamesArt
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Rocket body size in pixels.</summary>
    public const int RocketWidth = 270, RocketHeight = 470;

    /// <summary>The porthole's centre above the body's centre, and its radius, in pixels.</summary>
    public const float PortholeRise = 52f, PortholeRadius = 100f;

    /// <summary>Where the nozzle ends below the body's centre, in pixels.</summary>
    public const float NozzleDrop = RocketHeight / 2f - 8f;

    private static Sprite Cached(string key, int w, int h, Action<SKCanvas, float, float> draw)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var hit)) return hit;
            var tex = SkiaBitmaps.Render("words/" + key, w, h, c => draw(c, w, h));
            var s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), "words/" + key);
            Cache[key] = s;
            return s;
        }
    }

    private static string Hex(Color c) => c.ToRgba32().ToString("X8");

    private static SKPaint Fill(Color c) => new() { IsAntialias = true, Color = c.ToSk() };

    private static SKPaint Line(Color c, float width) =>
        new() { IsAntialias = true, Color = c.ToSk(), Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>The rocket bodies a scene chooses its one body from.</summary>
    public static Sprite[] Bodies() =>
    [
        Body(Palette.Tomato, Palette.Sun),
        Body(Palette.Ocean, Palette.Tangerine),
        Body(Palette.Grape, Palette.Leaf),
        Body(Palette.Cloud, Palette.Tomato),
    ];

    /// <summary>
    /// A standing rocket: a rounded hull in <paramref name="hull"/>, nose and fins in <paramref name="trim"/>, a
    /// white porthole (the word's picture goes in it) and a metal nozzle at the bottom.
    /// </summary>
    public static Sprite Body(Color hull, Color trim) =>
        Cached($"body/{Hex(hull)}/{Hex(trim)}", RocketWidth, RocketHeight, (c, w, h) =>
        {
            var cx = w / 2f;
            var top = h * 0.02f;
            var bottom = h * 0.86f;
            var half = w * 0.31f;
            var outline = Palette.Shade(hull, -0.45f);
            using var rim = Line(outline, w * 0.02f);

            // Fins behind the hull, wide enough to stand on.
            using var finFill = Fill(trim);
            using var fb = new SKPathBuilder();
            fb.MoveTo(cx - half * 0.9f, h * 0.55f);
            fb.CubicTo(cx - w * 0.5f, h * 0.66f, cx - w * 0.48f, h * 0.8f, cx - w * 0.47f, h * 0.93f);
            fb.LineTo(cx - half * 0.6f, h * 0.84f);
            fb.Close();
            fb.MoveTo(cx + half * 0.9f, h * 0.55f);
            fb.CubicTo(cx + w * 0.5f, h * 0.66f, cx + w * 0.48f, h * 0.8f, cx + w * 0.47f, h * 0.93f);
            fb.LineTo(cx + half * 0.6f, h * 0.84f);
            fb.Close();
            using var fins = fb.Detach();
            c.DrawPath(fins, finFill);
            c.DrawPath(fins, rim);

            // Nozzle.
            using var metal = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(cx - half * 0.6f, 0), new SKPoint(cx + half * 0.6f, 0),
                    [new SKColor(0x8A, 0x8F, 0xA8), new SKColor(0xE4, 0xE6, 0xEE), new SKColor(0x6C, 0x70, 0x88)], [0f, 0.4f, 1f], SKShaderTileMode.Clamp),
            };
            using var nb = new SKPathBuilder();
            nb.MoveTo(cx - half * 0.42f, bottom - h * 0.02f);
            nb.LineTo(cx + half * 0.42f, bottom - h * 0.02f);
            nb.LineTo(cx + half * 0.62f, h * 0.975f);
            nb.LineTo(cx - half * 0.62f, h * 0.975f);
            nb.Close();
            using var nozzle = nb.Detach();
            c.DrawPath(nozzle, metal);
            using var nozzleRim = Line(Color.FromHex("#4A4E66"), w * 0.016f);
            c.DrawPath(nozzle, nozzleRim);

            // Hull: a bullet shape with a round shoulder and a flat base.
            using var hb = new SKPathBuilder();
            hb.MoveTo(cx, top);
            hb.CubicTo(cx + half * 0.9f, h * 0.1f, cx + half * 1.08f, h * 0.32f, cx + half, h * 0.5f);
            hb.LineTo(cx + half * 0.86f, bottom);
            hb.LineTo(cx - half * 0.86f, bottom);
            hb.LineTo(cx - half, h * 0.5f);
            hb.CubicTo(cx - half * 1.08f, h * 0.32f, cx - half * 0.9f, h * 0.1f, cx, top);
            hb.Close();
            using var hullPath = hb.Detach();
            using var hullFill = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(cx - half, 0), new SKPoint(cx + half, 0),
                    [Palette.Shade(hull, 0.3f).ToSk(), hull.ToSk(), Palette.Shade(hull, -0.22f).ToSk()], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawPath(hullPath, hullFill);

            // The nose in the trim colour, clipped to the hull.
            c.Save();
            c.ClipPath(hullPath, antialias: true);
            using var nose = Fill(trim);
            c.DrawRect(new SKRect(0, 0, w, h * 0.17f), nose);
            using var band = Fill(Palette.Shade(trim, -0.1f));
            c.DrawRect(new SKRect(0, bottom - h * 0.07f, w, bottom), band);
            using var shine = Fill(new Color(1f, 1f, 1f, 0.28f));
            c.DrawRoundRect(new SKRect(cx - half * 0.78f, h * 0.2f, cx - half * 0.58f, h * 0.72f), w * 0.05f, w * 0.05f, shine);
            c.Restore();
            c.DrawPath(hullPath, rim);

            // Porthole: a metal ring around a white window; the picture is drawn over it.
            var py = h / 2f - PortholeRise;
            using var ring = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(cx, py - PortholeRadius), new SKPoint(cx, py + PortholeRadius),
                    [new SKColor(0xF2, 0xF3, 0xF7), new SKColor(0x9A, 0x9E, 0xB4)], SKShaderTileMode.Clamp),
            };
            c.DrawCircle(cx, py, PortholeRadius, ring);
            using var glass = Fill(Palette.Cream);
            c.DrawCircle(cx, py, PortholeRadius * 0.86f, glass);
            using var ringRim = Line(Color.FromHex("#5A5E78"), w * 0.014f);
            c.DrawCircle(cx, py, PortholeRadius, ringRim);
            using var bolt = Fill(Color.FromHex("#6C7088"));
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                c.DrawCircle(cx + MathF.Cos(a) * PortholeRadius * 0.93f, py + MathF.Sin(a) * PortholeRadius * 0.93f, w * 0.012f, bolt);
            }
        });

    /// <summary>A round launch pad for a rocket to stand on.</summary>
    public static Sprite Pad(int width = 330, int height = 90) =>
        Cached($"pad/{width}x{height}", width, height, (c, w, h) =>
        {
            using var side = Fill(Color.FromHex("#6C7088"));
            c.DrawOval(new SKRect(w * 0.02f, h * 0.3f, w * 0.98f, h * 0.98f), side);
            using var top = Fill(Color.FromHex("#B8BCCC"));
            c.DrawOval(new SKRect(w * 0.02f, h * 0.05f, w * 0.98f, h * 0.72f), top);
            using var stripe = Line(Palette.Sun, h * 0.07f);
            c.DrawOval(new SKRect(w * 0.18f, h * 0.18f, w * 0.82f, h * 0.58f), stripe);
        });

    /// <summary>A soft puff for the flames, white so the particles' colours tint it.</summary>
    public static Sprite Puff(int size = 64) =>
        Cached($"puff/{size}", size, size, (c, w, h) =>
        {
            using var p = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2, h / 2), w / 2,
                    [SKColors.White, SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawCircle(w / 2, h / 2, w / 2, p);
        });

    /// <summary>A loose word card: a cream rounded card with a coloured rim.</summary>
    public static Sprite WordCard(Color rimColor, int width = 360, int height = 150) =>
        Cached($"card/{Hex(rimColor)}/{width}x{height}", width, height, (c, w, h) =>
        {
            var r = new SKRect(w * 0.03f, h * 0.05f, w * 0.97f, h * 0.92f);
            var rad = h * 0.28f;
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.03f) };
            c.DrawRoundRect(new SKRect(r.Left, r.Top + h * 0.04f, r.Right, r.Bottom + h * 0.04f), rad, rad, shadow);
            using var edge = Fill(rimColor);
            c.DrawRoundRect(r, rad, rad, edge);
            var inner = new SKRect(r.Left + h * 0.07f, r.Top + h * 0.07f, r.Right - h * 0.07f, r.Bottom - h * 0.07f);
            using var face = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom), [SKColors.White, Palette.Cream.ToSk()], SKShaderTileMode.Clamp),
            };
            c.DrawRoundRect(inner, rad * 0.75f, rad * 0.75f, face);
        });

    /// <summary>The badge on the hull that shows the word once it has arrived.</summary>
    public static Sprite WordBadge(int width = 250, int height = 96) =>
        Cached($"badge/{width}x{height}", width, height, (c, w, h) =>
        {
            var r = new SKRect(w * 0.02f, h * 0.06f, w * 0.98f, h * 0.94f);
            var rad = h * 0.4f;
            using var edge = Fill(Palette.Sun);
            c.DrawRoundRect(r, rad, rad, edge);
            using var face = Fill(Color.White);
            c.DrawRoundRect(new SKRect(r.Left + h * 0.08f, r.Top + h * 0.08f, r.Right - h * 0.08f, r.Bottom - h * 0.08f), rad * 0.8f, rad * 0.8f, face);
        });

    /// <summary>The ordering game's slot: a soft hollow in the row, with a dashed rim.</summary>
    public static Sprite Slot(int width = 250, int height = 280) =>
        Cached($"slot/{width}x{height}", width, height, (c, w, h) =>
        {
            var r = new SKRect(w * 0.05f, h * 0.05f, w * 0.95f, h * 0.95f);
            var rad = w * 0.14f;
            using var hollow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
            c.DrawRoundRect(r, rad, rad, hollow);
            using var inner = new SKPaint { IsAntialias = true, Color = new SKColor(0x2B, 0x2D, 0x52, 28) };
            c.DrawRoundRect(new SKRect(r.Left + w * 0.05f, r.Top + w * 0.05f, r.Right - w * 0.05f, r.Bottom - w * 0.05f), rad * 0.7f, rad * 0.7f, inner);
            using var dash = SKPathEffect.CreateDash([w * 0.09f, w * 0.06f], 0f);
            using var rim = new SKPaint
            {
                IsAntialias = true,
                Style = SKPaintStyle.Stroke,
                StrokeWidth = w * 0.035f,
                StrokeCap = SKStrokeCap.Round,
                Color = SKColors.White,
                PathEffect = dash,
            };
            c.DrawRoundRect(r, rad, rad, rim);
        });
}
