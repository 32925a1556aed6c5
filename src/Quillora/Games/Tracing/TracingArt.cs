using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Games.Tracing;

/// <summary>The tracing scene's pictures: the cheerful fills of a traced letter, the hint markers, the hand and the trail.</summary>
public static class TracingArt
{
    /// <summary>As large as the letter box, so a fill's stars and dots keep their own edges on the letter.</summary>
    public const int FillPx = TracingLetterFactory.BoxPx;

    /// <summary>The untraced letter: the picture tinted a soft pale lilac.</summary>
    public static readonly Color BaseTint = new(0.99f, 0.98f, 1f, 1f);

    /// <summary>The soft outline under the pale letter, so it stands out from a light sky.</summary>
    public static readonly Color ShadowTint = new(0.24f, 0.2f, 0.5f, 0.42f);

    public static readonly Color StartColour = Palette.Leaf;
    public static readonly Color HintColour = Palette.Tangerine;

    public const string HandPicture = "pictures/backhand-index-pointing-up.svg";

    private static Texture[]? fills;

    /// <summary>The fill pictures in a fixed order: rainbow, stars, stripes, dots.</summary>
    public static IReadOnlyList<Texture> Fills => fills ??= [Rainbow(), Stars(), Stripes(), Dots()];

    /// <summary>Masked-fill materials (the letter cut out of a fill), one per fill.</summary>
    public static Material[] FillMaterials()
    {
        var f = Fills;
        var m = new Material[f.Count];
        for (var i = 0; i < f.Count; i++) m[i] = new Material("fill-" + f[i].Name, MaterialShader.MaskedFill, f[i]);
        return m;
    }

    /// <summary>Threshold-reveal versions of <see cref="FillMaterials"/>, same count and order.</summary>
    public static Material[] RevealMaterials()
    {
        var f = Fills;
        var m = new Material[f.Count];
        for (var i = 0; i < f.Count; i++) m[i] = new Material("reveal-" + f[i].Name, MaterialShader.ThresholdReveal, f[i]);
        return m;
    }

    private static Texture Rainbow() => SkiaBitmaps.Render("rainbow", FillPx, FillPx, c =>
    {
        SKColor[] bands = [Palette.Tomato.ToSk(), Palette.Tangerine.ToSk(), Palette.Sun.ToSk(), Palette.Leaf.ToSk(), Palette.Ocean.ToSk(), Palette.Grape.ToSk(), Palette.Berry.ToSk()];
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(FillPx, FillPx), bands, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, FillPx, FillPx, p);
        // A soft shine across the top keeps the colours from looking flat.
        using var shine = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, FillPx * 0.5f),
                [new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, FillPx, FillPx * 0.5f, shine);
    });

    private static Texture Stars() => SkiaBitmaps.Render("stars", FillPx, FillPx, c =>
    {
        using var bg = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, FillPx),
                [Palette.Grape.ToSk(), Palette.Ocean.ToSk()], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, FillPx, FillPx, bg);
        var rng = new SeededRandom(7);
        using var star = new SKPaint { IsAntialias = true };
        const int cells = 6;
        var cell = FillPx / (float)cells;
        for (var gy = 0; gy < cells; gy++)
        for (var gx = 0; gx < cells; gx++)
        {
            var cx = (gx + 0.5f + rng.Range(-0.2f, 0.2f) + (gy % 2) * 0.5f) * cell;
            var cy = (gy + 0.5f + rng.Range(-0.2f, 0.2f)) * cell;
            var r = cell * rng.Range(0.22f, 0.36f);
            star.Color = (gx + gy) % 3 == 0 ? SKColors.White : Palette.Sun.ToSk();
            using var path = StarPath(cx, cy, r, rng.Range(0f, 72f));
            c.DrawPath(path, star);
        }
    });

    private static Texture Stripes() => SkiaBitmaps.Render("stripes", FillPx, FillPx, c =>
    {
        c.Clear(Palette.Berry.ToSk());
        using var p = new SKPaint { IsAntialias = true, Color = Palette.Sun.ToSk(), StrokeWidth = FillPx / 14f, Style = SKPaintStyle.Stroke };
        using var p2 = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = FillPx / 40f, Style = SKPaintStyle.Stroke };
        var step = FillPx / 6f;
        for (var k = -6; k <= 12; k++)
        {
            var x = k * step;
            c.DrawLine(x, 0, x + FillPx, FillPx, p);
            c.DrawLine(x + step / 2, 0, x + step / 2 + FillPx, FillPx, p2);
        }
    });

    private static Texture Dots() => SkiaBitmaps.Render("dots", FillPx, FillPx, c =>
    {
        c.Clear(Palette.Grape.ToSk());
        using var p = new SKPaint { IsAntialias = true };
        SKColor[] colours = [SKColors.White, Palette.Sun.ToSk(), Palette.Berry.ToSk(), Palette.Leaf.ToSk()];
        const int cells = 7;
        var cell = FillPx / (float)cells;
        for (var gy = 0; gy < cells; gy++)
        for (var gx = 0; gx < cells; gx++)
        {
            p.Color = colours[(gx + 2 * gy) % colours.Length];
            c.DrawCircle((gx + 0.5f + (gy % 2) * 0.5f) * cell, (gy + 0.5f) * cell, cell * 0.3f, p);
        }
    });

    private static SKPath StarPath(float cx, float cy, float r, float turnDegrees)
    {
        using var pb = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            var a = (turnDegrees + i * 36f - 90f) * MathF.PI / 180f;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            var pt = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0) pb.MoveTo(pt);
            else pb.LineTo(pt);
        }
        pb.Close();
        return pb.Detach();
    }

    /// <summary>The glowing hint marker: larger and green on a stroke's first point, smaller and orange on the rest.</summary>
    public static Sprite Hint(bool edge) => Shapes.GlowDot(edge ? 128 : 96, edge ? StartColour : HintColour);

    /// <summary>The authoring marker of a point (hidden in play).</summary>
    public static Sprite Debug => Shapes.Ring(64, 0.12f, Palette.Ink);

    /// <summary>
    /// The hand frames: element 0 resting, then a press and a release for the tap. The fingertip is the pivot,
    /// so the hand points at the spot it stands on.
    /// </summary>
    public static Sprite[] HandSprites(int sizePx)
    {
        var picture = PictureCache.Load(HandPicture, sizePx);
        var drawn = picture.IsPlaceholder;
        if (drawn) picture = Shapes.HintHand(sizePx);
        var tex = picture.Texture;
        var pivot = drawn ? picture.Pivot : FingertipPivot(tex);
        var ppu = picture.PixelsPerUnit;
        return
        [
            new Sprite(tex, picture.Region, ppu, pivot, "hand-rest"),
            new Sprite(tex, picture.Region, ppu * 1.14f, pivot, "hand-press"),
            new Sprite(tex, picture.Region, ppu * 1.06f, pivot, "hand-release"),
        ];
    }

    /// <summary>The topmost inked pixel of the picture: the tip of the raised finger.</summary>
    private static Vector2 FingertipPivot(Texture tex)
    {
        for (var y = 0; y < tex.Height; y++)
        {
            var sum = 0;
            var n = 0;
            for (var x = 0; x < tex.Width; x++)
                if ((tex.Pixels[y * tex.Width + x] >> 24) > 128) { sum += x; n++; }
            if (n > 0) return new Vector2((sum / (float)n + 0.5f) / tex.Width, 1f - (y + 2f) / tex.Height);
        }
        return new Vector2(0.5f, 0.96f);
    }

    /// <summary>The finger trail's sparkle.</summary>
    public static Sprite Trail => Shapes.Sparkle(48, Palette.Sun);
}
