using System.Globalization;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Desktop.Services;

/// <summary>
/// The desktop's share sheet. A desktop has no sheet of apps to hand a picture to, so the picture is saved in
/// the user's pictures folder under a name that never replaces another file, the text goes to the clipboard,
/// and the note on screen says where both went. Nothing is sent anywhere and no program is run.
/// </summary>
public sealed class FolderShareService(string folder, IClipboard? clipboard, Func<DateTime>? clock = null) : IShareService
{
    public const string Prefix = "Quillora ";

    public string Folder { get; } = folder;

    public void Share(ShareRequest request)
    {
        var where = Save(request.FilePath);
        if (where == null)
        {
            request.Callback?.Invoke(ShareResult.FAILED, "");
            return;
        }
        var text = string.IsNullOrWhiteSpace(request.Subject) ? request.Text : request.Subject + "\n" + request.Text;
        var copied = clipboard != null && !string.IsNullOrWhiteSpace(text) && clipboard.SetText(text);
        Log.Info("Shared picture saved as " + where + (copied ? "; text copied" : ""));
        request.Callback?.Invoke(copied ? ShareResult.SAVED_AND_COPIED : ShareResult.SAVED, where);
    }

    /// <summary>Copies the picture into the folder as "Quillora date time.png", with " (2)", " (3)"… when that name is taken.</summary>
    public string? Save(string source)
    {
        try
        {
            if (!File.Exists(source))
            {
                Log.Warning("Share: no picture at " + source);
                return null;
            }
            Directory.CreateDirectory(Folder);
            var stamp = (clock ?? (() => DateTime.Now))().ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
            var bytes = File.ReadAllBytes(source);
            for (var n = 1; n < 1000; n++)
            {
                var name = Prefix + stamp + (n == 1 ? "" : " (" + n.ToString(CultureInfo.InvariantCulture) + ")") + ".png";
                var path = Path.Combine(Folder, name);
                try
                {
                    // CreateNew fails on any existing file or link, so nothing already there is ever written through.
                    using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    f.Write(bytes);
                    return path;
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null)
                {
                }
            }
            Log.Warning("Share: no free file name in " + Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Share: the picture could not be saved in " + Folder + ": " + e.Message);
        }
        return null;
    }

    /// <summary>
    /// Where shared pictures go: "pictures" in the data folder with --data-dir; else the user's pictures folder
    /// (the XDG_PICTURES_DIR of user-dirs.dirs on Linux, else ~/Pictures), in a "Quillora" folder of its own.
    /// </summary>
    public static string PicturesFolder(string? dataDirOption, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.Combine(Path.GetFullPath(dataDirOption), "pictures");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures), "Quillora");
        var env = environment ?? Environment.GetEnvironmentVariable;
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        return Path.Combine(UserPicturesDir(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures"), "Quillora");
    }

    /// <summary>The pictures folder named in a user-dirs.dirs file; only "$HOME/…" and absolute paths are taken.</summary>
    public static string? UserPicturesDir(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var v = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (v.StartsWith("$HOME/", StringComparison.Ordinal)) v = Path.Combine(home, v["$HOME/".Length..]);
                else if (!v.StartsWith('/')) return null;
                // The home folder itself means "not set".
                var full = Path.GetFullPath(v);
                return full.TrimEnd('/') == Path.GetFullPath(home).TrimEnd('/') ? null : full;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning("user-dirs.dirs could not be read: " + e.Message);
        }
        return null;
    }
}
