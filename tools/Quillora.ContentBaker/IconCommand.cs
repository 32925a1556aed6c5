using SkiaSharp;
using Svg.Skia;

namespace Quillora.ContentBaker;

/// <summary>
/// <c>baker icon [packaging-dir] [desktop-project-dir]</c>: renders the application icon (<c>quillora.svg</c>) to
/// the PNG sizes desktops ask for (<c>icons/quillora-N.png</c>) and to the window icon the executable embeds
/// (<c>Icon.bmp</c>, 32-bit with alpha, which SDL reads), and the executable's icon for Windows (<c>quillora.ico</c>).
/// </summary>
internal static class IconCommand
{
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The window icon's size: sharp in a task bar, small in the executable.</summary>
    public const int WindowIconSize = 128;

    public static int Run(string[] args)
    {
        var repo = FindRepo();
        var packaging = args.Length > 0 ? args[0] : Path.Combine(repo, "packaging");
        var desktop = args.Length > 1 ? args[1] : Path.Combine(repo, "src", "Quillora.Desktop");
        var source = Path.Combine(packaging, "quillora.svg");
        using var svg = new SKSvg();
        if (!File.Exists(source) || svg.Load(source) is not { } picture)
        {
            Console.Error.WriteLine("baker icon: cannot read " + source);
            return 1;
        }
        Directory.CreateDirectory(Path.Combine(packaging, "icons"));
        foreach (var size in Sizes)
        {
            using var bitmap = Render(picture, size);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            var file = Path.Combine(packaging, "icons", $"quillora-{size}.png");
            File.WriteAllBytes(file, data.ToArray());
            Console.WriteLine("icon: " + file);
        }
        using (var bitmap = Render(picture, WindowIconSize))
        {
            var file = Path.Combine(desktop, "Icon.bmp");
            File.WriteAllBytes(file, Bmp(bitmap));
            Console.WriteLine("icon: " + file);
        }
        var ico = Path.Combine(desktop, "quillora.ico");
        File.WriteAllBytes(ico, Ico(picture, [16, 24, 32, 48, 64, 128, 256]));
        Console.WriteLine("icon: " + ico);
        return 0;
    }

    private static SKBitmap Render(SKPicture picture, int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        canvas.Scale(size / bounds.Width, size / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>A bottom-up 32-bit BMP with a version 4 header, whose masks tell readers the fourth byte is alpha.</summary>
    internal static byte[] Bmp(SKBitmap bitmap)
    {
        const int fileHeader = 14, infoHeader = 108;
        var w = bitmap.Width;
        var h = bitmap.Height;
        var pixels = w * h * 4;
        var bytes = new byte[fileHeader + infoHeader + pixels];
        using var s = new BinaryWriter(new MemoryStream(bytes));
        s.Write((byte)'B'); s.Write((byte)'M');
        s.Write(bytes.Length); s.Write(0); s.Write(fileHeader + infoHeader);
        s.Write(infoHeader); s.Write(w); s.Write(h); s.Write((short)1); s.Write((short)32);
        s.Write(3); // bit fields
        s.Write(pixels); s.Write(2835); s.Write(2835); s.Write(0); s.Write(0);
        s.Write(0x00FF0000); s.Write(0x0000FF00); s.Write(0x000000FF); s.Write(unchecked((int)0xFF000000));
        s.Write(0x57696E20); // "Win " colour space
        s.Write(new byte[36 + 12]);
        for (var y = h - 1; y >= 0; y--)
            for (var x = 0; x < w; x++)
            {
                var c = bitmap.GetPixel(x, y);
                s.Write(c.Blue); s.Write(c.Green); s.Write(c.Red); s.Write(c.Alpha);
            }
        return bytes;
    }

    /// <summary>A Windows icon file holding one PNG per size (what Explorer shows for the executable).</summary>
    internal static byte[] Ico(SKPicture picture, int[] sizes)
    {
        var images = new List<byte[]>();
        foreach (var size in sizes)
        {
            using var bitmap = Render(picture, size);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            images.Add(data.ToArray());
        }
        using var stream = new MemoryStream();
        using var s = new BinaryWriter(stream);
        s.Write((short)0); s.Write((short)1); s.Write((short)sizes.Length);
        var offset = 6 + 16 * sizes.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            // A side of 256 is written as 0.
            s.Write((byte)(sizes[i] & 0xFF)); s.Write((byte)(sizes[i] & 0xFF)); s.Write((byte)0); s.Write((byte)0);
            s.Write((short)1); s.Write((short)32); s.Write(images[i].Length); s.Write(offset);
            offset += images[i].Length;
        }
        foreach (var image in images) s.Write(image);
        s.Flush();
        return stream.ToArray();
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quillora.sln"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}
