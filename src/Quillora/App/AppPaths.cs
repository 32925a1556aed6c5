namespace Quillora.App;

/// <summary>
/// Where the game keeps its files: settings in the config folder, the log and progress in the state folder.
/// <c>--data-dir DIR</c> puts everything in DIR.
/// </summary>
public sealed class AppPaths
{
    public AppPaths(string? dataDir = null, Func<string, string?>? environment = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            var full = Path.GetFullPath(dataDir);
            ConfigDir = full;
            StateDir = full;
            return;
        }
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        ConfigDir = Path.Combine(Base(env("XDG_CONFIG_HOME"), Path.Combine(home, ".config")), "quillora");
        StateDir = Path.Combine(Base(env("XDG_STATE_HOME"), Path.Combine(home, ".local", "state")), "quillora");
    }

    /// <summary>Settings (preferences) live here.</summary>
    public string ConfigDir { get; }

    /// <summary>The log, progress and analytics live here.</summary>
    public string StateDir { get; }

    public string LogFile => Path.Combine(StateDir, "quillora.log");

    // XDG asks to ignore relative values.
    private static string Base(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
}
