using System.Numerics;
using Quillora.Art;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Scenes;

/// <summary>The round games' own drawings shared by every game (the share mark, the extra-time clock badge), cached by key.</summary>
public static class RoundGameArt
{
    private static readonly ArtCache Art = new("rounds/");

    /// <summary>Draws once per key; 100 px per world unit, pivot at the centre unless given.</summary>
    public static Sprite Cached(string key, int w, int h, Action<SKCanvas, float, float> draw, Vector2? pivot = null) =>
        Art.Get(key, w, h, draw, pivot);

    public static SKPaint Fill(Color c) => new() { IsAntialias = true, Color = c.ToSk() };

    public static SKPaint Line(Color c, float width) =>
        new() { IsAntialias = true, Color = c.ToSk(), Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>The share mark: three dots joined by two lines, white, for a round button.</summary>
    public static Sprite ShareMark(int size) =>
        Cached("share/" + size, size, size, static (c, w, _) =>
        {
            var a = new SKPoint(w * 0.68f, w * 0.26f);
            var b = new SKPoint(w * 0.30f, w * 0.50f);
            var d = new SKPoint(w * 0.68f, w * 0.74f);
            using var line = Line(Color.White, w * 0.07f);
            c.DrawLine(a, b, line);
            c.DrawLine(b, d, line);
            using var dot = Fill(Color.White);
            foreach (var p in new[] { a, b, d }) c.DrawCircle(p, w * 0.12f, dot);
        });

    /// <summary>A sun-coloured "+" badge that says "more" on the extra-time clock.</summary>
    public static Sprite PlusBadge(int size) =>
        Cached("plus/" + size, size, size, static (c, w, _) =>
        {
            using var back = Fill(Palette.Leaf);
            c.DrawCircle(w / 2, w / 2, w * 0.47f, back);
            using var rim = Line(Color.White, w * 0.06f);
            c.DrawCircle(w / 2, w / 2, w * 0.42f, rim);
            using var plus = Line(Color.White, w * 0.14f);
            c.DrawLine(w * 0.28f, w / 2, w * 0.72f, w / 2, plus);
            c.DrawLine(w / 2, w * 0.28f, w / 2, w * 0.72f, plus);
        });
}
