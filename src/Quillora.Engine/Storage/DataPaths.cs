namespace Quillora.Engine;

/// <summary>
/// Where the game keeps its files. On Linux the XDG folders: config <c>$XDG_CONFIG_HOME/quillora</c>
/// (default <c>~/.config/quillora</c>), state <c>$XDG_STATE_HOME/quillora</c> (<c>~/.local/state/quillora</c>),
/// data <c>$XDG_DATA_HOME/quillora</c> (<c>~/.local/share/quillora</c>). On Windows and macOS the platform's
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
            return;
        }
        var env = environment ?? Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            ConfigDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Quillora");
            var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Quillora");
            StateDir = local;
            DataDir = local;
            return;
        }
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        ConfigDir = Xdg(env, "XDG_CONFIG_HOME", home, ".config");
        StateDir = Xdg(env, "XDG_STATE_HOME", home, Path.Combine(".local", "state"));
        DataDir = Xdg(env, "XDG_DATA_HOME", home, Path.Combine(".local", "share"));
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
    public string CacheDir => Path.Combine(DataDir, "cache");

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

    private static string Xdg(Func<string, string?> env, string variable, string home, string fallback)
    {
        // The XDG rules ignore a relative value.
        var v = env(variable);
        var root = !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        return Path.Combine(root, AppFolder);
    }
}
