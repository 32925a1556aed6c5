using System.Globalization;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// The user's own folders (pictures, documents) and new files in them. Folders come from the platform's settings
/// file, never from running a program; files are only ever created new, so nothing there, file or link, is written
/// through.
/// </summary>
public static class UserFolders
{
    /// <summary>
    /// <paramref name="dataSubfolder"/> in the data folder with --data-dir; else the platform's folder (on Linux the
    /// <paramref name="xdgKey"/> of user-dirs.dirs, else ~/<paramref name="fallbackName"/>), in a "Quillora" folder of its own.
    /// </summary>
    public static string Resolve(string? dataDirOption, string dataSubfolder, Environment.SpecialFolder special, string xdgKey, string fallbackName, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption)) return Path.Combine(Path.GetFullPath(dataDirOption), dataSubfolder);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(special), "Quillora");
        var env = environment ?? Environment.GetEnvironmentVariable;
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        return Path.Combine(FromUserDirs(Path.Combine(config, "user-dirs.dirs"), xdgKey, home) ?? Path.Combine(home, fallbackName), "Quillora");
    }

    /// <summary>A folder named in a user-dirs.dirs file under <paramref name="key"/>; only "$HOME/…" and absolute paths are taken.</summary>
    public static string? FromUserDirs(string file, string key, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
                var v = line[(key.Length + 1)..].Trim().Trim('"');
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

    /// <summary>
    /// Writes <paramref name="bytes"/> as <paramref name="stem"/> + <paramref name="extension"/> in <paramref name="folder"/>
    /// (made if missing), with " (2)", " (3)"… when the name is taken. Null when it could not (a warning led by <paramref name="what"/>).
    /// </summary>
    public static string? CreateNew(string folder, string stem, string extension, byte[] bytes, string what)
    {
        try
        {
            Directory.CreateDirectory(folder);
            for (var n = 1; n < 1000; n++)
            {
                var path = Path.Combine(folder, stem + (n == 1 ? "" : " (" + n.ToString(CultureInfo.InvariantCulture) + ")") + extension);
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
            Log.Warning(what + ": no free file name in " + folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning(what + ": could not be saved in " + folder + ": " + e.Message);
        }
        return null;
    }
}
