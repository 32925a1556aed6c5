/*
 * Copies the pixels into a Skia bitmap, encodes it and moves the finished PNG into place from a
 * temporary file beside the target.
 */
using SkiaSharp;

namespace Quillora.Desktop;

/// <summary>Writes RGBA8 pixels (R in the low byte, rows top-down) as an opaque PNG.</summary>
public static class PngWriter
{
    public static void Save(string path, int width, int height, uint[] rgba)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var span = bitmap.GetPixelSpan();
        // Throws when the array holds more than width × height pixels; a 2 × 2 picture takes 16
        // bytes.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(rgba.AsSpan()).CopyTo(span);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Written under another name first, so a failed write leaves an existing picture at path
        // untouched.
        var tmp = path + ".tmp";
        using (var f = File.Create(tmp)) data.SaveTo(f);
        File.Move(tmp, path, overwrite: true);
    }
}
