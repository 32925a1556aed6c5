using SkiaSharp;

namespace Quillora.Engine;

/// <summary>
/// The stand-in drawn where a picture or font could not be loaded: a pale grey rounded square with a question
/// mark, so a missing file is visible but not alarming.
/// </summary>
public static class Placeholder
{
    private static readonly Dictionary<int, Sprite> Cache = [];
    private static readonly object Gate = new();

    public static Sprite Get(int sizePx = 256)
    {
        sizePx = Math.Clamp(sizePx, 8, 4096);
        lock (Gate)
        {
            if (Cache.TryGetValue(sizePx, out var hit)) return hit;
            var tex = SkiaBitmaps.Render($"placeholder@{sizePx}", sizePx, sizePx, c => Draw(c, sizePx));
            var s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), tex.Name) { IsPlaceholder = true };
            Cache[sizePx] = s;
            return s;
        }
    }

    private static void Draw(SKCanvas c, float n)
    {
        var m = n * 0.06f;
        using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(0xE6, 0xE8, 0xEC) };
        using var edge = new SKPaint { IsAntialias = true, Color = new SKColor(0xC4, 0xC8, 0xD0), Style = SKPaintStyle.Stroke, StrokeWidth = n * 0.03f };
        var r = new SKRect(m, m, n - m, n - m);
        c.DrawRoundRect(r, n * 0.16f, n * 0.16f, fill);
        c.DrawRoundRect(r, n * 0.16f, n * 0.16f, edge);
        using var mark = new SKPaint { IsAntialias = true, Color = new SKColor(0x9A, 0xA0, 0xAC), Style = SKPaintStyle.Stroke, StrokeWidth = n * 0.09f, StrokeCap = SKStrokeCap.Round };
        using var pb = new SKPathBuilder();
        // The hook of the question mark: an arc over the top, then down to the stem.
        pb.AddArc(new SKRect(n * 0.36f, n * 0.24f, n * 0.64f, n * 0.52f), 180, 250);
        pb.LineTo(n * 0.5f, n * 0.6f);
        using var hook = pb.Detach();
        c.DrawPath(hook, mark);
        using var dot = new SKPaint { IsAntialias = true, Color = mark.Color };
        c.DrawCircle(n * 0.5f, n * 0.74f, n * 0.055f, dot);
    }
}
