namespace Quillora.Engine;

/// <summary>Small pictures made in code: gradients, discs and rounded panels, premultiplied like every texture.</summary>
public static class TextureFactory
{
    private static Texture? softDisc;
    private static Texture? dot;

    /// <summary>A shared crisp white disc (round line joints).</summary>
    public static Texture Dot => dot ??= Disc("dot", 64, Color.White);

    /// <summary>A shared white disc with a soft rim, the default particle.</summary>
    public static Texture SoftDisc => softDisc ??= Disc("soft-disc", 32, Color.White, 0.45f);

    /// <summary>Top colour to bottom colour.</summary>
    public static Texture VerticalGradient(string name, int width, int height, Color top, Color bottom)
    {
        var t = new Texture(name, width, height);
        for (var y = 0; y < height; y++)
        {
            var c = Premultiplied(Color.Lerp(top, bottom, height == 1 ? 0 : y / (float)(height - 1)));
            t.Pixels.AsSpan(y * width, width).Fill(c);
        }
        return t;
    }

    /// <summary>A filled disc; <paramref name="softness"/> is the share of the radius that fades out (0 gives a crisp anti-aliased edge).</summary>
    public static Texture Disc(string name, int size, Color color, float softness = 0f)
    {
        var t = new Texture(name, size, size);
        var r = size / 2f;
        var fade = Math.Max(1f, softness * r);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(r, r));
            var a = Mathf.Clamp01((r - d) / fade);
            t.Pixels[y * size + x] = Premultiplied(color.WithAlpha(color.A * a));
        }
        return t;
    }

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    public static Texture RoundedRect(string name, int width, int height, int radius, Color color)
    {
        var t = new Texture(name, width, height);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var px = x + 0.5f;
            var py = y + 0.5f;
            var cx = Math.Clamp(px, radius, width - radius);
            var cy = Math.Clamp(py, radius, height - radius);
            var d = Vector2.Distance(new(px, py), new(cx, cy));
            var a = Mathf.Clamp01(radius - d + 0.5f);
            t.Pixels[y * width + x] = Premultiplied(color.WithAlpha(color.A * a));
        }
        return t;
    }

    public static uint Premultiplied(Color c) => new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A).ToRgba32();
}
