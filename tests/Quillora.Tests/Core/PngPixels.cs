using SkiaSharp;

namespace Quillora.Tests.Core;

/// <summary>Reads a PNG the game wrote back as what a viewer would show: its size and its pixels, three bytes each, rows from the top.</summary>
internal static class PngPixels
{
    public static (int Width, int Height, byte[] Rgb) Read(byte[] png)
    {
        using var bmp = SKBitmap.Decode(png);
        Assert.True(bmp != null, "not a picture a viewer can open");
        var rgb = new byte[bmp!.Width * bmp.Height * 3];
        for (var y = 0; y < bmp.Height; y++)
            for (var x = 0; x < bmp.Width; x++)
            {
                var c = bmp.GetPixel(x, y);
                Assert.Equal(255, c.Alpha);
                var i = (y * bmp.Width + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = (c.Red, c.Green, c.Blue);
            }
        return (bmp.Width, bmp.Height, rgb);
    }
}
