using System.Numerics;
using Quillora.Engine;
using Quillora.Scenes;
using SkiaSharp;

namespace Quillora.Games.Rounds;

/// <summary>The ninja, popping and whack games' own drawings, made once with Skia paths and cached by key.</summary>
public static class RoundsArt
{
    /// <summary>A white card face with a light grey rim, for tinting; <paramref name="round"/> draws a disc instead.</summary>
    public static Sprite CardFace(int w, int h, bool round) =>
        RoundGameArt.Cached($"card/{w}x{h}/{round}", w, h, (c, fw, fh) =>
        {
            var r = new SKRect(fw * 0.04f, fh * 0.04f, fw * 0.96f, fh * 0.96f);
            using var face = RoundGameArt.Fill(Color.White);
            using var rim = RoundGameArt.Line(new Color(0.82f, 0.82f, 0.82f), fw * 0.05f);
            using var shine = RoundGameArt.Fill(new Color(1f, 1f, 1f, 0.5f));
            if (round)
            {
                c.DrawOval(r, face);
                c.DrawOval(new SKRect(r.Left + fw * 0.06f, r.Top + fh * 0.06f, r.Right - fw * 0.06f, r.Bottom - fh * 0.06f), rim);
                return;
            }
            var rad = fw * 0.16f;
            c.DrawRoundRect(r, rad, rad, face);
            c.DrawRoundRect(new SKRect(r.Left + fw * 0.06f, r.Top + fw * 0.06f, r.Right - fw * 0.06f, r.Bottom - fw * 0.06f), rad * 0.7f, rad * 0.7f, rim);
        });

    /// <summary>The left or right half of a sprite, with its pivot on the cut so both halves sit at the same point.</summary>
    public static Sprite Half(Sprite whole, bool left)
    {
        var r = whole.Region;
        var half = r.Width / 2;
        return left
            ? new Sprite(whole.Texture, new RectInt(r.X, r.Y, half, r.Height), whole.PixelsPerUnit, new Vector2(1f, whole.Pivot.Y), whole.Name + "/L")
            : new Sprite(whole.Texture, new RectInt(r.X + half, r.Y, r.Width - half, r.Height), whole.PixelsPerUnit, new Vector2(0f, whole.Pivot.Y), whole.Name + "/R");
    }

    /// <summary>The friendly slicer: a magic wand with a golden star at its tip, pointing up and to the left.</summary>
    public static Sprite Wand(int size) =>
        RoundGameArt.Cached("wand/" + size, size, size, static (c, w, _) =>
        {
            using var stick = RoundGameArt.Line(Palette.Grape, w * 0.09f);
            c.DrawLine(w * 0.78f, w * 0.84f, w * 0.36f, w * 0.40f, stick);
            using var band = RoundGameArt.Line(Color.White, w * 0.095f);
            c.DrawLine(w * 0.74f, w * 0.80f, w * 0.70f, w * 0.755f, band);
            c.DrawLine(w * 0.44f, w * 0.485f, w * 0.41f, w * 0.455f, band);
            using var star = StarPath(w * 0.28f, w * 0.30f, w * 0.25f, w * 0.11f);
            using var gold = RoundGameArt.Fill(Palette.Sun);
            c.DrawPath(star, gold);
            using var rim = RoundGameArt.Line(Palette.Tangerine, w * 0.025f);
            c.DrawPath(star, rim);
            using var dot = RoundGameArt.Fill(Color.White);
            c.DrawCircle(w * 0.22f, w * 0.25f, w * 0.035f, dot);
        }, new Vector2(0.28f, 0.70f));

    /// <summary>A ball for the popping game, white for tinting, with a soft shine.</summary>
    public static Sprite Ball(int size) =>
        RoundGameArt.Cached("ball/" + size, size, size, static (c, w, _) =>
        {
            using var face = RoundGameArt.Fill(Color.White);
            c.DrawCircle(w / 2, w / 2, w * 0.47f, face);
            using var rim = RoundGameArt.Line(new Color(0.85f, 0.85f, 0.85f), w * 0.04f);
            c.DrawCircle(w / 2, w / 2, w * 0.44f, rim);
        });

    /// <summary>A woven basket seen from the front, <paramref name="w"/> × <paramref name="h"/> px; pivot at its centre.</summary>
    public static Sprite BasketFront(int w, int h) =>
        RoundGameArt.Cached($"basket-front/{w}x{h}", w, h, static (c, fw, fh) =>
        {
            var wood = Palette.Shade(Palette.Tangerine, -0.25f);
            using var pb = new SKPathBuilder();
            pb.MoveTo(fw * 0.04f, fh * 0.18f);
            pb.LineTo(fw * 0.96f, fh * 0.18f);
            pb.LineTo(fw * 0.84f, fh * 0.98f);
            pb.LineTo(fw * 0.16f, fh * 0.98f);
            pb.Close();
            using var body = pb.Detach();
            using var fill = RoundGameArt.Fill(wood);
            c.DrawPath(body, fill);
            using var weave = RoundGameArt.Line(Palette.Shade(wood, -0.3f), fw * 0.018f);
            for (var i = 1; i < 4; i++)
            {
                var y = fh * (0.18f + 0.2f * i);
                var inset = fw * 0.12f * (y / fh);
                c.DrawLine(fw * 0.04f + inset, y, fw * 0.96f - inset, y, weave);
            }
            for (var i = 1; i < 8; i++)
            {
                var x = fw * (0.04f + 0.115f * i);
                c.DrawLine(x, fh * 0.2f, fw * 0.5f + (x - fw * 0.5f) * 0.76f, fh * 0.96f, weave);
            }
            using var rimPaint = RoundGameArt.Fill(Palette.Shade(wood, 0.25f));
            c.DrawRoundRect(new SKRect(0, fh * 0.08f, fw, fh * 0.26f), fh * 0.09f, fh * 0.09f, rimPaint);
        });

    /// <summary>The back rim of the basket, drawn behind the falling balls.</summary>
    public static Sprite BasketBack(int w, int h) =>
        RoundGameArt.Cached($"basket-back/{w}x{h}", w, h, static (c, fw, fh) =>
        {
            using var inside = RoundGameArt.Fill(Palette.Shade(Palette.Tangerine, -0.55f));
            c.DrawOval(new SKRect(fw * 0.02f, fh * 0.02f, fw * 0.98f, fh * 0.98f), inside);
        });

    /// <summary>An earth mound with a dark hole, sitting on a soft shadow, for the whack field.</summary>
    public static Sprite Mound(int w, int h) =>
        RoundGameArt.Cached($"mound/{w}x{h}", w, h, static (c, fw, fh) =>
        {
            using var shadow = RoundGameArt.Fill(Palette.Shade(Palette.Grass, -0.35f).WithAlpha(0.45f));
            c.DrawOval(new SKRect(0, fh * 0.78f, fw, fh * 0.99f), shadow);
            var earth = Palette.Shade(Palette.Tangerine, -0.45f);
            c.Save();
            c.ClipRect(new SKRect(0, 0, fw, fh * 0.9f));
            using var dome = RoundGameArt.Fill(earth);
            c.DrawOval(new SKRect(fw * 0.06f, fh * 0.18f, fw * 0.94f, fh * 1.62f), dome);
            using var light = RoundGameArt.Fill(Palette.Shade(earth, 0.25f));
            c.DrawOval(new SKRect(fw * 0.16f, fh * 0.22f, fw * 0.62f, fh * 0.7f), light);
            c.Restore();
            using var hole = RoundGameArt.Fill(Palette.Shade(Palette.Ink, 0.05f));
            c.DrawOval(new SKRect(fw * 0.26f, fh * 0.3f, fw * 0.74f, fh * 0.56f), hole);
            using var lip = RoundGameArt.Line(Palette.Shade(earth, -0.3f), fh * 0.04f);
            c.DrawOval(new SKRect(fw * 0.25f, fh * 0.29f, fw * 0.75f, fh * 0.57f), lip);
        });

    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        using var p = new SKPathBuilder();
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y);
            else p.LineTo(x, y);
        }
        p.Close();
        return p.Detach();
    }
}
