using System.Runtime.InteropServices;
using Quillora.Engine;
using SkiaSharp;

namespace Quillora.Services;

/// <summary>
/// Where share pictures are written and how: a cache folder only this user may enter, and PNG files that are
/// written to a temporary name and then moved into place, so a reader never sees half a picture.
/// </summary>
public static class ShareFiles
{
    public const string IconFileName = "share_img.png";
    public const string ScreenshotFileName = "screenshot_img.png";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The cache folder of this run: inside the data folder with --data-dir, else the user's cache folder.</summary>
    public static string CacheFolder(string? dataDirOption, Func<string, string?>? environment = null) =>
        new DataPaths(dataDirOption, environment).CacheDir;

    /// <summary>Creates the folder for this user alone (mode 0700 on Unix), tightening one that others could enter. False when that failed (logged).</summary>
    public static bool EnsurePrivateFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                return true;
            }
            var info = new DirectoryInfo(folder);
            if (info.Exists && info.LinkTarget != null)
            {
                Log.Error("Share folder is a link, not used: " + folder);
                return false;
            }
            if (!info.Exists) Directory.CreateDirectory(folder, OwnerOnly);
            if ((File.GetUnixFileMode(folder) & ~OwnerOnly) != 0) File.SetUnixFileMode(folder, OwnerOnly);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Share folder cannot be made private: " + folder + " (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Writes premultiplied RGBA pixels (R in the low byte) as a PNG with alpha.</summary>
    public static bool WriteRgba(string path, int width, int height, ReadOnlySpan<uint> pixels)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        MemoryMarshal.AsBytes(pixels).CopyTo(bmp.GetPixelSpan());
        return Write(path, bmp);
    }

    /// <summary>Writes RGB pixels (three bytes a pixel, rows from the top) as an opaque PNG.</summary>
    public static bool WriteRgb(string path, int width, int height, ReadOnlySpan<byte> rgb)
    {
        using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var dst = bmp.GetPixelSpan();
        for (int i = 0, j = 0; i + 2 < rgb.Length && j + 3 < dst.Length; i += 3, j += 4)
        {
            dst[j] = rgb[i];
            dst[j + 1] = rgb[i + 1];
            dst[j + 2] = rgb[i + 2];
            dst[j + 3] = 255;
        }
        return Write(path, bmp);
    }

    private static bool Write(string path, SKBitmap bmp)
    {
        var tmp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            // A leftover of a stopped run may sit under the temporary name; the folder is ours alone.
            if (File.Exists(tmp)) File.Delete(tmp);
            using var image = SKImage.FromBitmap(bmp);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            if (data == null) throw new IOException("the PNG encoder gave nothing");
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                data.SaveTo(f);
                f.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Share picture not written to " + path + ": " + e.Message);
            try { File.Delete(tmp); }
            catch (IOException) { }
            return false;
        }
    }
}
