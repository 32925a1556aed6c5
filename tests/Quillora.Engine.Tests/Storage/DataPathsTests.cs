/*
 * Covers where DataPaths puts the game's folders and how MoveOldCache carries a cache out of the
 * data folder. The environment is passed in as a lookup function, so the machine's own variables
 * play no part. The move tests build a home inside an OwnedFolder, fill the old cache and check
 * that newer files win, unknown files stay and links are not followed. They need Linux paths, so
 * they return at once on other systems.
 */
using Quillora.Testing;
namespace Quillora.Engine.Tests.Storage;

public class DataPathsTests
{
    /// <summary>
    /// The rows are absolute values, which are used with "quillora" appended, unset ones, which
    /// fall back to the defaults under HOME, and unusable ones: a relative value such as "rel" is
    /// ignored, giving /home/kid/.cache/quillora.
    /// </summary>
    [Theory]
    [InlineData("/cfg", "/st", "/dat", "/cch", "/cfg/quillora", "/st/quillora", "/dat/quillora", "/cch/quillora")]
    [InlineData(null, null, null, null, "/home/kid/.config/quillora", "/home/kid/.local/state/quillora", "/home/kid/.local/share/quillora", "/home/kid/.cache/quillora")]
    [InlineData("", "relative/state", null, "rel", "/home/kid/.config/quillora", "/home/kid/.local/state/quillora", "/home/kid/.local/share/quillora", "/home/kid/.cache/quillora")]
    public void LinuxFoldersFollowTheXdgVariables(string? config, string? state, string? data, string? cache, string wantConfig, string wantState, string wantData, string wantCache)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/kid", ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["XDG_DATA_HOME"] = data, ["XDG_CACHE_HOME"] = cache };
        var p = new DataPaths(environment: k => env.GetValueOrDefault(k));
        Assert.Equal(wantConfig, p.ConfigDir);
        Assert.Equal(wantState, p.StateDir);
        Assert.Equal(wantData, p.DataDir);
        Assert.Equal(wantCache, p.CacheDir);
        Assert.Equal(Path.Combine(wantCache, "pictures"), p.PictureCacheDir);
        Assert.Equal(Path.Combine(wantConfig, "prefs.json"), p.PreferencesFile);
        Assert.Equal(Path.Combine(wantData, "overrides"), p.OverridesDir);
    }

    [Fact]
    public void ADataDirRedirectsEverythingAndResetProgressClearsThePreferences()
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        // The lookup answers with an absolute path for every variable, a value that would be
        // accepted if it were asked for, so a folder that still follows the environment fails the
        // check below.
        var p = new DataPaths(dir.Path, _ => "/must/not/be/used");
        Assert.All(new[] { p.ConfigDir, p.StateDir, p.DataDir, p.CacheDir, p.PictureCacheDir, p.LogsDir, p.AnalyticsDir, p.ScreenshotsDir, p.OverridesDir },
            f => Assert.StartsWith(dir.Path, f));

        p.OpenPreferences().SetInt("CurrentLetter", 9);
        // No Save was called: setting a value writes the file, and it lies directly in the given
        // folder.
        Assert.True(File.Exists(Path.Combine(dir.Path, "prefs.json")));
        Assert.True(p.ResetProgress());
        Assert.False(p.OpenPreferences().HasKey("CurrentLetter"));
    }

    /// <summary>
    /// Only HOME is set, so the folders take their defaults below it: the new cache is
    /// .cache/quillora and the old one .local/share/quillora/cache.
    /// </summary>
    private static DataPaths Home(OwnedFolder home) =>
        new(environment: k => k == "HOME" ? home.Path : null);

    [Fact]
    public void TheCachesOfTheDataFolderMoveToTheCacheFolderOnceAndWhatIsThereAlreadyWins()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var log = new LogCapture();
        using var home = new OwnedFolder();
        var p = Home(home);
        home.Write(".local/share/quillora/cache/pictures/a.qras", "old a");
        home.Write(".local/share/quillora/cache/startup-1.jit", "profile");
        // Lies beside the old cache and not in it, so the move must leave it where it is.
        home.Write(".local/share/quillora/prefs-like.json", "kept");

        // True means that no old cache is left, whether it was moved just now or was never there;
        // false means that something stayed behind.
        Assert.True(p.MoveOldCache());
        Assert.Equal("old a", File.ReadAllText(Path.Combine(p.PictureCacheDir, "a.qras")));
        Assert.Equal("profile", File.ReadAllText(Path.Combine(p.CacheDir, "startup-1.jit")));
        Assert.False(Directory.Exists(p.OldCacheDir));
        Assert.True(File.Exists(home.Combine(".local", "share", "quillora", "prefs-like.json")));
        // Nothing left to move: a second start does nothing.
        Assert.True(p.MoveOldCache());

        // An old cache that turns up beside a filled new one (an older build ran meanwhile) gives way to it.
        home.Write(".local/share/quillora/cache/pictures/a.qras", "older a");
        home.Write(".local/share/quillora/cache/startup-1.jit", "older profile");
        home.Write(".local/share/quillora/cache/notes.txt", "a parent's file");
        // False because of notes.txt alone. The two files that also exist in the new cache are
        // dropped from the old one, and the newer contents stay as they were.
        Assert.False(p.MoveOldCache());
        Assert.Equal("old a", File.ReadAllText(Path.Combine(p.PictureCacheDir, "a.qras")));
        Assert.Equal("profile", File.ReadAllText(Path.Combine(p.CacheDir, "startup-1.jit")));
        // The listing includes folders, so this also shows that the emptied pictures folder is
        // gone.
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(p.OldCacheDir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The link stands in turn for the whole old cache, for one folder inside it and for the
    /// destination.
    /// </summary>
    [Theory]
    [InlineData("old cache")]
    [InlineData("pictures")]
    [InlineData("new cache")]
    public void NothingIsMovedOrDeletedThroughALink(string linked)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var log = new LogCapture();
        using var home = new OwnedFolder();
        using var elsewhere = new OwnedFolder();
        var p = Home(home);
        var precious = elsewhere.Write("pictures/precious.qras", "not the game's");
        // The parent must exist before a link can be created at OldCacheDir.
        Directory.CreateDirectory(p.DataDir);
        switch (linked)
        {
            case "old cache":
                Directory.CreateSymbolicLink(p.OldCacheDir, elsewhere.Path);
                break;
            case "pictures":
                // Written first because it also creates the old cache folder that the link goes
                // into.
                home.Write(".local/share/quillora/cache/startup-1.jit", "profile");
                Directory.CreateSymbolicLink(Path.Combine(p.OldCacheDir, "pictures"), elsewhere.Combine("pictures"));
                break;
            default:
                home.Write(".local/share/quillora/cache/pictures/a.qras", "old a");
                // Creates only the parent: CacheDir itself must stay free, as the link takes its
                // name.
                Directory.CreateDirectory(Path.GetDirectoryName(p.CacheDir)!);
                Directory.CreateSymbolicLink(p.CacheDir, elsewhere.Path);
                break;
        }

        Assert.False(p.MoveOldCache());
        Assert.Equal("not the game's", File.ReadAllText(precious));
        // Still exactly one file: nothing was deleted through the link, and a.qras was not moved
        // into the linked folder either.
        Assert.Single(Directory.GetFiles(elsewhere.Combine("pictures")));
        // A linked destination stops the move altogether, so the old picture stays in its place.
        if (linked == "new cache") Assert.True(File.Exists(Path.Combine(p.OldCacheDir, "pictures", "a.qras")));
        // A link inside the old cache holds back only itself; the ordinary file next to it is
        // still moved.
        if (linked == "pictures") Assert.True(File.Exists(Path.Combine(p.CacheDir, "startup-1.jit")));
    }
}
