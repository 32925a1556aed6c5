/*
 * Slot looks its size up in a static dictionary and, on a miss, draws the picture, wraps it in a
 * sprite and stores it, so callers asking for one size share one sprite.
 */
using System.Numerics;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Games.Words;

/// <summary>The ordering game's slot: a soft hollow in the row, with a dashed rim. Cached by size.</summary>
public static class OrderingArt
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static Sprite Slot(int width = 250, int height = 280)
    {
        // Anything new that changes the picture must join this key, or a stale sprite would be
        // returned.
        var key = $"ordering/slot/{width}x{height}";
        // Held through the drawing too, so two threads cannot both miss and render the same size.
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var hit)) return hit;
            var tex = SkiaBitmaps.Render(key, width, height, c =>
            {
                float w = width, h = height;
                // The margin leaves room for the rim's outer half: at 250x280 it is 12.5 px at the
                // sides against 4.375 px of stroke.
                var r = new SKRect(w * 0.05f, h * 0.05f, w * 0.95f, h * 0.95f);
                var rad = w * 0.14f;
                using var hollow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90) };
                c.DrawRoundRect(r, rad, rad, hollow);
                using var inner = new SKPaint { IsAntialias = true, Color = new SKColor(0x2B, 0x2D, 0x52, 28) };
                c.DrawRoundRect(new SKRect(r.Left + w * 0.05f, r.Top + w * 0.05f, r.Right - w * 0.05f, r.Bottom - w * 0.05f), rad * 0.7f, rad * 0.7f, inner);
                // Round caps lengthen each dash by the stroke width: at width 250 the 15 px gap
                // shows as 6.25 px.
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
            var s = new Sprite(tex, 100f, new Vector2(0.5f, 0.5f), key);
            Cache[key] = s;
            return s;
        }
    }
}
