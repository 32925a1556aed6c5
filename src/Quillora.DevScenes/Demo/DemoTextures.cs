/*
 * Draws the pictures of the runtime demo pixel by pixel or through TextureFactory, all in the
 * constructor, and hands them out as read-only properties. RuntimeDemoScene keeps one instance in
 * a static field, so building the scene again reuses the same textures. Most shapes are plain
 * white because the scene tints them through the renderer's colour.
 */
using System.Numerics;
using Quillora.Engine;

namespace Quillora.DevScenes.Demo;

/// <summary>The demo's pictures, made in code once per process.</summary>
internal sealed class DemoTextures
{
    public DemoTextures()
    {
        Sky = new Sprite(TextureFactory.VerticalGradient("sky", 8, 256, new Color(0.42f, 0.7f, 0.98f), new Color(0.85f, 0.95f, 1f)));
        Hill = new Sprite(TextureFactory.Disc("hill", 512, new Color(0.45f, 0.78f, 0.38f)));
        Sun = new Sprite(TextureFactory.Disc("sun", 160, Color.White, 0.25f));
        Disc = new Sprite(TextureFactory.Disc("disc", 128, Color.White));
        Panel = new Sprite(TextureFactory.RoundedRect("panel", 160, 100, 24, Color.White));
        Arrow = new Sprite(MakeArrow());
        Ring = new Sprite(MakeOrderRing(220));
        RevealFill = TextureFactory.VerticalGradient("reveal-fill", 4, 64, new Color(0.95f, 0.3f, 0.45f), new Color(0.4f, 0.3f, 0.95f));
        BarFill = new Sprite(HorizontalGradient("bar", 128, 16, new Color(0.3f, 0.8f, 0.95f), new Color(0.2f, 0.4f, 0.95f)));
    }

    public Sprite Sky { get; }
    public Sprite Hill { get; }
    public Sprite Sun { get; }
    public Sprite Disc { get; }
    public Sprite Panel { get; }
    public Sprite Arrow { get; }
    public Sprite Ring { get; }
    public Texture RevealFill { get; }
    public Sprite BarFill { get; }

    /// <summary>An arrow pointing right: a shaft and a head, so a flip is plain to see.</summary>
    private static Texture MakeArrow()
    {
        const int w = 200, h = 100;
        var t = new Texture("arrow", w, h);
        var white = TextureFactory.Premultiplied(Color.White);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var shaft = x < 120 && y >= 35 && y < 65;
            // The head narrows to the right: at x = 120 the limit is 49.6, which takes in all 100
            // rows, and at x = 199 it is 0.62, which leaves rows 49 and 50.
            var head = x >= 120 && Math.Abs(y - h / 2f + 0.5f) <= (w - x) * 0.62f;
            if (shaft || head) t.Pixels[y * w + x] = white;
        }
        return t;
    }

    /// <summary>A ring whose alpha is the stroke order: 1/255 at the top, rising clockwise to 1.</summary>
    private static Texture MakeOrderRing(int size)
    {
        var t = new Texture("order-ring", size, size);
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = x + 0.5f - c;
            var dy = c - (y + 0.5f);
            var d = MathF.Sqrt(dx * dx + dy * dy);
            if (d < c * 0.55f || d > c * 0.95f) continue;
            // Passing dx before dy puts zero at the top and makes the angle grow clockwise. The
            // right side gives turn 0.25 and order 64; the left gives -0.25, wrapped to 0.75, and
            // order 191.
            var turn = MathF.Atan2(dx, dy) / MathF.Tau;
            if (turn < 0) turn += 1;
            var order = (uint)Math.Clamp(1 + (int)(turn * 254), 1, 255);
            // The colour stays full white instead of premultiplied, since alpha here carries the
            // order and not opacity.
            t.Pixels[y * size + x] = order << 24 | 0xFFFFFFu;
        }
        return t;
    }

    private static Texture HorizontalGradient(string name, int w, int h, Color left, Color right)
    {
        var t = new Texture(name, w, h);
        for (var x = 0; x < w; x++)
        {
            // Dividing by w - 1 lets the last column reach the right colour exactly, so w must be
            // at least 2.
            var p = TextureFactory.Premultiplied(Color.Lerp(left, right, x / (float)(w - 1)));
            for (var y = 0; y < h; y++) t.Pixels[y * w + x] = p;
        }
        return t;
    }
}
