namespace Quillora.Engine;

/// <summary>
/// Draws a sprite through a masked-fill or threshold-reveal material on the CPU into one cached texture,
/// recomposed only when the sprite's pixels, the material's texture or colour, or (for the reveal) the threshold's byte
/// level changes.
/// </summary>
public sealed class SpriteComposer
{
    private Texture? output;
    private Sprite? lastSprite;
    private Material? lastMaterial;
    private int lastVersion = -1;
    private int lastLevel = -1;
    private int lastTextureVersion = -1;
    private int lastFillVersion = -1;

    /// <summary>How many times the picture was recomposed (tests and benchmarks read it).</summary>
    public int Compositions { get; private set; }

    /// <summary>The byte level (0..255) at or below which reveal orders are shown.</summary>
    public static int ThresholdLevel(float threshold) => (int)MathF.Floor(Mathf.Clamp01(threshold) * 255f + 1e-3f);

    /// <summary>The composed picture, the size of the sprite's region.</summary>
    public Texture Compose(Sprite sprite, Material material)
    {
        var level = material.shader == MaterialShader.ThresholdReveal ? ThresholdLevel(material.GetFloat(Material.ThresholdProperty)) : 0;
        var src = sprite.Texture;
        var r = sprite.Region;
        if (output != null && lastSprite == sprite && lastMaterial == material && lastVersion == material.LookVersion
            && lastLevel == level && lastTextureVersion == src.Version && lastFillVersion == (material.mainTexture?.Version ?? 0))
            return output;
        if (output == null || output.Width != r.Width || output.Height != r.Height)
            output = new Texture($"{sprite.Name}+{material.name}", r.Width, r.Height);
        lastSprite = sprite;
        lastMaterial = material;
        lastVersion = material.LookVersion;
        lastLevel = level;
        lastTextureVersion = src.Version;
        lastFillVersion = material.mainTexture?.Version ?? 0;
        Fill(output.Pixels, src, r, material, level);
        output.MarkChanged();
        Compositions++;
        return output;
    }

    private static void Fill(uint[] dst, Texture src, RectInt r, Material m, int level)
    {
        var fill = m.mainTexture;
        var c = m.color;
        var tint = (R: c.R * c.A, G: c.G * c.A, B: c.B * c.A, A: c.A);
        var flat = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A).ToRgba32();
        var reveal = m.shader == MaterialShader.ThresholdReveal;
        var sp = src.Pixels;
        for (var y = 0; y < r.Height; y++)
        {
            var row = (r.Y + y) * src.Width + r.X;
            var fy = fill == null ? 0 : Math.Min(fill.Height - 1, y * fill.Height / r.Height);
            for (var x = 0; x < r.Width; x++)
            {
                var a = (int)(sp[row + x] >> 24);
                uint p;
                if (reveal ? a == 0 || a > level : a == 0)
                {
                    p = 0;
                }
                else
                {
                    uint f;
                    if (fill == null) f = flat;
                    else f = Tint(fill.Pixels[fy * fill.Width + Math.Min(fill.Width - 1, x * fill.Width / r.Width)], tint);
                    // The reveal shows whole pixels; the masked fill keeps the sprite's soft edge.
                    p = reveal ? f : Scale(f, a);
                }
                dst[y * r.Width + x] = p;
            }
        }
    }

    private static uint Tint(uint p, (float R, float G, float B, float A) t)
    {
        if (t is { R: 1, G: 1, B: 1, A: 1 }) return p;
        static uint Q(float f) => (uint)Math.Clamp((int)(f + 0.5f), 0, 255);
        return Q((p & 0xFF) * t.R) | Q(((p >> 8) & 0xFF) * t.G) << 8 | Q(((p >> 16) & 0xFF) * t.B) << 16 | Q((p >> 24) * t.A) << 24;
    }

    private static uint Scale(uint p, int a)
    {
        if (a == 255) return p;
        uint S(uint v) => (v * (uint)a + 127) / 255;
        return S(p & 0xFF) | S((p >> 8) & 0xFF) << 8 | S((p >> 16) & 0xFF) << 16 | S(p >> 24) << 24;
    }
}
