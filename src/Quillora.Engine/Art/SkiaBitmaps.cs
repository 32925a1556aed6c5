using System.Runtime.InteropServices;
using SkiaSharp;

namespace Quillora.Engine;

/// <summary>Bridges Skia drawing and engine textures (both premultiplied RGBA8, bytes R, G, B, A).</summary>
public static class SkiaBitmaps
{
    public static readonly SKImageInfo Format = new(1, 1, SKColorType.Rgba8888, SKAlphaType.Premul);

    /// <summary>A cleared bitmap in the texture format.</summary>
    public static SKBitmap Create(int width, int height) =>
        new(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>Copies the bitmap's pixels into a new texture.</summary>
    public static Texture ToTexture(SKBitmap bmp, string name)
    {
        var tex = new Texture(name, bmp.Width, bmp.Height);
        CopyInto(bmp, tex);
        return tex;
    }

    /// <summary>Copies pixels into a texture of the same size and marks it changed.</summary>
    public static void CopyInto(SKBitmap bmp, Texture tex)
    {
        var src = MemoryMarshal.Cast<byte, uint>(bmp.GetPixelSpan());
        var rowPx = bmp.RowBytes / 4;
        if (rowPx == bmp.Width) src[..tex.Pixels.Length].CopyTo(tex.Pixels);
        else
            for (var y = 0; y < bmp.Height; y++)
                src.Slice(y * rowPx, bmp.Width).CopyTo(tex.Pixels.AsSpan(y * bmp.Width, bmp.Width));
        tex.MarkChanged();
    }

    /// <summary>Draws with <paramref name="draw"/> on a fresh canvas and returns the result as a texture.</summary>
    /// <remarks>
    /// Skia draws straight into the texture's pixels: no native bitmap beside them and no copy, so a big picture
    /// is in memory once while it is made, not twice.
    /// </remarks>
    public static Texture Render(string name, int width, int height, Action<SKCanvas> draw)
    {
        // A new texture is all zeros: already cleared to transparent.
        var tex = new Texture(name, Math.Max(1, width), Math.Max(1, height));
        var info = new SKImageInfo(tex.Width, tex.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pin = GCHandle.Alloc(tex.Pixels, GCHandleType.Pinned);
        try
        {
            using var bmp = new SKBitmap();
            if (!bmp.InstallPixels(info, pin.AddrOfPinnedObject(), info.RowBytes)) throw new InvalidOperationException($"Texture '{name}': Skia cannot draw into {tex.Width}×{tex.Height} pixels");
            using (var canvas = new SKCanvas(bmp)) draw(canvas);
        }
        finally
        {
            pin.Free();
        }
        tex.MarkChanged();
        return tex;
    }

    public static SKColor ToSk(this Color c) =>
        new((byte)MathF.Round(Mathf.Clamp01(c.R) * 255), (byte)MathF.Round(Mathf.Clamp01(c.G) * 255), (byte)MathF.Round(Mathf.Clamp01(c.B) * 255), (byte)MathF.Round(Mathf.Clamp01(c.A) * 255));
}
