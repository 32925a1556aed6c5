namespace Quillora.Engine;

/// <summary>
/// Where the game keeps its files. On Linux the XDG folders: config <c>$XDG_CONFIG_HOME/quillora</c>
/// (default <c>~/.config/quillora</c>), state <c>$XDG_STATE_HOME/quillora</c> (<c>~/.local/state/quillora</c>),
/// data <c>$XDG_DATA_HOME/quillora</c> (<c>~/.local/share/quillora</c>), cache <c>$XDG_CACHE_HOME/quillora</c>
/// (<c>~/.cache/quillora</c>). On Windows and macOS the platform's
/// application-data folders. With a data directory given (the command line's <c>--data-dir DIR</c>) all three
/// are that one folder, so a test or a portable install keeps everything in one place.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolder = "quillora";

    /// <param name="dataDir">Overrides every folder; null for the platform's folders.</param>
    /// <param name="environment">Reads environment variables (a seam for tests).</param>
    public DataPaths(string? dataDir = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            ConfigDir = StateDir = DataDir = Path.GetFullPath(dataDir);
            CacheDir = Path.Combine(DataDir, "cache");
            return;
        }
        var env = environment ?? Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            ConfigDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quillora");
            var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quillora");
            StateDir = local;
            DataDir = local;
            CacheDir = Path.Combine(local, "cache");
            return;
        }
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        ConfigDir = Xdg(env, "XDG_CONFIG_HOME", home, ".config");
        StateDir = Xdg(env, "XDG_STATE_HOME", home, Path.Combine(".local", "state"));
        DataDir = Xdg(env, "XDG_DATA_HOME", home, Path.Combine(".local", "share"));
        CacheDir = Xdg(env, "XDG_CACHE_HOME", home, ".cache");
    }

    /// <summary>Preferences (prefs.json).</summary>
    public string ConfigDir { get; }

    /// <summary>Logs.</summary>
    public string StateDir { get; }

    /// <summary>Analytics, screenshots and the override folder.</summary>
    public string DataDir { get; }

    public string PreferencesFile => Path.Combine(ConfigDir, FilePreferences.FileName);

    public string LogsDir => Path.Combine(StateDir, "logs");

    /// <summary>The current run's log.</summary>
    public string LogFile => Path.Combine(StateDir, "quillora.log");

    public string AnalyticsDir => Path.Combine(DataDir, "analytics");

    public string ScreenshotsDir => Path.Combine(DataDir, "screenshots");

    /// <summary>What the child has learnt: one record file per edition.</summary>
    public string ProgressDir => Path.Combine(DataDir, "progress");

    /// <summary>What earlier runs kept to start faster (safe to delete: it is made again).</summary>
    public string CacheDir { get; }

    /// <summary>Where versions before the XDG cache folder kept their caches: inside the data folder.</summary>
    public string OldCacheDir => Path.Combine(DataDir, "cache");

    /// <summary>Pictures rendered by earlier runs (safe to delete: they are rendered again).</summary>
    public string PictureCacheDir => Path.Combine(CacheDir, "pictures");

    /// <summary>Files here replace content files of the same relative path (see docs/overrides.md).</summary>
    public string OverridesDir => Path.Combine(DataDir, "overrides");

    /// <summary>Opens the preference store in <see cref="ConfigDir"/>.</summary>
    public FilePreferences OpenPreferences(IFileSystem? fileSystem = null) => new(ConfigDir, fileSystem);

    /// <summary>Clears every stored preference and the progress records (the command line's --reset-progress); false when that failed (logged).</summary>
    public bool ResetProgress()
    {
        var prefs = OpenPreferences();
        prefs.DeleteAll();
        var ok = prefs.Save();
        if (ok) Log.Info($"Progress reset: preferences in '{PreferencesFile}' cleared");
        return ClearProgressRecords() && ok;
    }

    private bool ClearProgressRecords()
    {
        try
        {
            if (!Directory.Exists(ProgressDir)) return true;
            // Only the record files and their leftovers; anything else a person put there stays.
            foreach (var f in Directory.EnumerateFiles(ProgressDir))
            {
                if (f.EndsWith(".jsonl", StringComparison.Ordinal) || f.EndsWith(".jsonl.tmp", StringComparison.Ordinal)) File.Delete(f);
            }
            Log.Info($"Progress reset: records in '{ProgressDir}' cleared");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Progress records in '{ProgressDir}' could not be cleared: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Moves the caches an older version kept in the data folder (pictures, start-up profiles) to
    /// <see cref="CacheDir"/>, so the next start finds them; what the new place has already is dropped from the old
    /// one instead. Nothing is moved or deleted through a link (the data folder, the old cache or anything in it)
    /// nor moved into one, and files the game did not make stay. Call while holding the data folder's lock. False
    /// when something was left behind (logged).
    /// </summary>
    public bool MoveOldCache()
    {
        var from = OldCacheDir;
        if (string.Equals(Path.GetFullPath(from), Path.GetFullPath(CacheDir), StringComparison.Ordinal)) return true;
        try
        {
            if (!Directory.Exists(from)) return true;
            if (IsLink(DataDir) || IsLink(from))
            {
                Log.Warning($"The old cache '{from}' is reached through a link; left where it is");
                return false;
            }
            Directory.CreateDirectory(CacheDir);
            if (IsLink(CacheDir))
            {
                Log.Warning($"The cache folder '{CacheDir}' is a link; the old cache is left in '{from}'");
                return false;
            }
            var left = false;
            foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
            {
                var to = Path.Combine(CacheDir, entry.Name);
                if (entry.LinkTarget != null) left = true;
                else if (entry is DirectoryInfo d && d.Name == "pictures")
                {
                    // A rename moves the folder itself, never what a link inside it points to.
                    if (!Directory.Exists(to) && !File.Exists(to)) d.MoveTo(to);
                    else left |= !DropFiles(d, PictureRasterStore.Extension);
                }
                else if (entry is FileInfo f && IsStartupProfile(f.Name))
                {
                    if (!File.Exists(to) && !Directory.Exists(to)) f.MoveTo(to);
                    else f.Delete();
                }
                else left = true;
            }
            if (!left) Directory.Delete(from);
            Log.Info($"Caches moved from '{from}' to '{CacheDir}'" + (left ? "; files the game did not make are left there" : ""));
            return !left;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another file system cannot be renamed into: the caches are made again in the new place.
            Log.Warning($"The old cache in '{from}' could not be moved to '{CacheDir}': {e.Message}");
            return false;
        }
    }

    private static bool IsStartupProfile(string name) => name.StartsWith("startup-", StringComparison.Ordinal) && name.EndsWith(".jit", StringComparison.Ordinal);

    /// <summary>Deletes the folder's plain files of that extension, then the folder when that emptied it; true when it is gone.</summary>
    private static bool DropFiles(DirectoryInfo folder, string extension)
    {
        foreach (var f in folder.EnumerateFiles())
            if (f.LinkTarget == null && f.Name.EndsWith(extension, StringComparison.Ordinal)) f.Delete();
        if (folder.EnumerateFileSystemInfos().Any()) return false;
        folder.Delete();
        return true;
    }

    private static bool IsLink(string path)
    {
        var info = new DirectoryInfo(path);
        return info.Exists && (info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.ReparsePoint));
    }

    private static string Xdg(Func<string, string?> env, string variable, string home, string fallback)
    {
        // The XDG rules ignore a relative value.
        var v = env(variable);
        var root = !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return Path.Combine(root, AppFolder);
    }
}
