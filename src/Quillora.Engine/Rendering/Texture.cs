namespace Quillora.Engine;

/// <summary>
/// Pixels in memory, premultiplied RGBA8 (byte order R, G, B, A). The GPU copy is made once by the renderer and
/// refreshed only when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, uint[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must have a positive size");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new uint[width * height];
        if (Pixels.Length != width * height) throw new ArgumentException($"Texture '{name}': {Pixels.Length} pixels for {width}×{height}");
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public uint[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels were edited.</summary>
    public int Version { get; private set; }

    /// <summary>Slot for the renderer's GPU copy.</summary>
    public object? GpuHandle { get; set; }

    public int GpuVersion { get; set; } = -1;

    /// <summary>When the renderer last drew the GPU copy (its own clock), so copies left unused can be freed.</summary>
    public long GpuLastUsed { get; set; }

    /// <summary>Renderer's slot: whether every pixel is opaque, as judged at <see cref="OpaqueVersion"/>.</summary>
    public bool IsOpaque { get; set; }

    public int OpaqueVersion { get; set; } = -1;

    /// <summary>Renderer's slot: the smallest rectangle holding every visible pixel, as found at <see cref="InkVersion"/>.</summary>
    public RectInt InkBounds { get; set; }

    public int InkVersion { get; set; } = -1;

    public void MarkChanged() => Version++;

    /// <summary>Straight (unpremultiplied) colour of a pixel, y down from the top row.</summary>
    public Color GetPixel(int x, int y)
    {
        var p = Pixels[y * Width + x];
        var a = (p >> 24) / 255f;
        if (a == 0) return Color.Clear;
        return new((p & 0xFF) / 255f / a, ((p >> 8) & 0xFF) / 255f / a, ((p >> 16) & 0xFF) / 255f / a, a);
    }

    public static Texture Solid(string name, int w, int h, Color c)
    {
        var t = new Texture(name, w, h);
        var pm = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A).ToRgba32();
        Array.Fill(t.Pixels, pm);
        return t;
    }

    private static Texture? white;

    /// <summary>A shared 4×4 white texture for lines, fills and flat quads.</summary>
    public static Texture White => white ??= Solid("white", 4, 4, Color.White);
}
