namespace Quillora.Engine;

/// <summary>
/// Pixels in memory, premultiplied RGBA8 (byte order R, G, B, A). The GPU copy is made once by the renderer and
/// refreshed only when <see cref="Version"/> changes.
/// </summary>
/// <remarks>
/// A renderer with a GPU copy may free the CPU pixels (<see cref="ReleasePixels"/>) unless <see cref="KeepPixels"/>
/// is set; reading <see cref="Pixels"/> afterwards reads them back from the GPU copy (main loop only) and keeps them
/// from then on, so a late reader is slow once, never wrong.
/// </remarks>
public sealed class Texture
{
    public Texture(string name, int width, int height, uint[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must have a positive size");
        Name = name;
        Width = width;
        Height = height;
        this.pixels = pixels ?? new uint[width * height];
        if (this.pixels.Length != width * height) throw new ArgumentException($"Texture '{name}': {this.pixels.Length} pixels for {width}×{height}");
    }

    private uint[]? pixels;
    private Func<Texture, uint[]>? readBack;

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels, row by row from the top; read back from the GPU copy (and kept) if the renderer had freed them.</summary>
    public uint[] Pixels => pixels ?? RestoreAndKeep();

    /// <summary>
    /// Set by whoever reads or edits the pixels after the first draw (masks, reveals, re-compositions, hit tests
    /// by colour), so the renderer keeps the CPU copy beside the GPU one.
    /// </summary>
    public bool KeepPixels { get; set; }

    /// <summary>True while the CPU pixels are freed and only the renderer's GPU copy holds the picture.</summary>
    public bool PixelsReleased => pixels == null;

    /// <summary>Bytes of pixels held in managed memory (0 while released).</summary>
    public long CpuBytes => pixels == null ? 0 : pixels.LongLength * sizeof(uint);

    /// <summary>
    /// Frees the CPU pixels once the renderer holds an up-to-date GPU copy; <paramref name="readFromGpu"/> gives them
    /// back when they are read again or the GPU copy is about to go. Ignored when <see cref="KeepPixels"/> is set.
    /// </summary>
    public bool ReleasePixels(Func<Texture, uint[]> readFromGpu)
    {
        if (KeepPixels || pixels == null) return false;
        readBack = readFromGpu;
        pixels = null;
        return true;
    }

    /// <summary>Brings freed pixels back from the GPU copy; a texture read after its release keeps its pixels from then on.</summary>
    public uint[] RestorePixels()
    {
        if (pixels != null) return pixels;
        var back = readBack ?? throw new InvalidOperationException($"Texture '{Name}': pixels were freed and there is no GPU copy to read them from");
        var px = back(this);
        if (px.Length != Width * Height) throw new InvalidOperationException($"Texture '{Name}': {px.Length} pixels read back for {Width}×{Height}");
        pixels = px;
        readBack = null;
        return px;
    }

    /// <summary>As <see cref="RestorePixels"/>, and the pixels are kept from then on (someone reads them after the draw).</summary>
    private uint[] RestoreAndKeep()
    {
        KeepPixels = true;
        return RestorePixels();
    }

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

    /// <summary>
    /// Renderer's slot: the first and last ink column of each band of rows (<see cref="TextureInk.InkBands"/>), as
    /// found at <see cref="InkBandsVersion"/>. Held in the texture itself, so finding them allocates nothing.
    /// </summary>
    public InkBandTable InkBands;

    public int InkBandsVersion { get; set; } = -1;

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

/// <summary>Room for <see cref="TextureInk.Bands"/> pairs of columns.</summary>
[System.Runtime.CompilerServices.InlineArray(2 * TextureInk.Bands)]
public struct InkBandTable
{
    private short first;
}
