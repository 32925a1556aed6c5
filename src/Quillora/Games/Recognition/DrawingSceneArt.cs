using SkiaSharp;
using Quillora.Engine;

namespace Quillora.Games.Recognition;

/// <summary>The dot-to-dot game's own pictures: the dots, the label chips and the crayon colours.</summary>
internal static class DrawingSceneArt
{
    /// <summary>Sorting orders inside a picture: the picture under the lines, the dots over them, the labels on top.</summary>
    public const int BoardOrder = 0, PictureOrder = 5, LineOrder = 10, SheenOrder = 11, ElasticOrder = 12, DotOrder = 20, BadgeOrder = 30, LetterOrder = 31, ParticleOrder = 40;

    /// <summary>Crayon colours, one per picture in turn; all dark enough to read on the cream paper.</summary>
    public static readonly Color[] Crayons = [Palette.Tomato, Palette.Grape, Palette.Ocean, Palette.Tangerine, Palette.Berry, Palette.Grass];

    public static Color Crayon(int i) => Crayons[((i % Crayons.Length) + Crayons.Length) % Crayons.Length];

    /// <summary>The lighter stripe down the middle of a crayon line, as wax catches the light.</summary>
    public static Color Sheen(Color c) => Color.Lerp(c, Color.White, 0.45f);

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>A round dot with a white rim and a soft shadow, drawn white so the renderer's colour tints it.</summary>
    public static Sprite Dot(int size) => Cached("drawing/dot/" + size, size, (c, s) =>
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.05f) };
        c.DrawCircle(s / 2f, s / 2f + s * 0.04f, s * 0.42f, shadow);
        using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(0xF4, 0xF4, 0xF4) };
        c.DrawCircle(s / 2f, s / 2f, s * 0.42f, rim);
        using var body = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(s / 2f, s / 2f, s * 0.32f, body);
    });

    /// <summary>The chip behind a letter label, so the letter reads on top of any line.</summary>
    public static Sprite Badge(int size) => Cached("drawing/badge/" + size, size, (c, s) =>
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.04f) };
        c.DrawCircle(s / 2f, s / 2f + s * 0.03f, s * 0.45f, shadow);
        using var face = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(240) };
        c.DrawCircle(s / 2f, s / 2f, s * 0.45f, face);
        using var edge = new SKPaint { IsAntialias = true, Color = Palette.Sun.ToSk(), Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.05f };
        c.DrawCircle(s / 2f, s / 2f, s * 0.42f, edge);
    });

    private static Sprite Cached(string key, int size, Action<SKCanvas, int> draw)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out var hit)) return hit;
            var tex = SkiaBitmaps.Render(key, size, size, c => draw(c, size));
            var sprite = new Sprite(tex, 100f, new System.Numerics.Vector2(0.5f, 0.5f), key);
            Cache[key] = sprite;
            return sprite;
        }
    }
}
