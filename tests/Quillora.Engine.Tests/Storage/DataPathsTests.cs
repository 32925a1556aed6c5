namespace Quillora.Engine.Tests.Storage;

public class DataPathsTests
{
    [Theory]
    [InlineData("/cfg", "/st", "/dat", "/cfg/quillora", "/st/quillora", "/dat/quillora")]
    [InlineData(null, null, null, "/home/kid/.config/quillora", "/home/kid/.local/state/quillora", "/home/kid/.local/share/quillora")]
    [InlineData("", "relative/state", null, "/home/kid/.config/quillora", "/home/kid/.local/state/quillora", "/home/kid/.local/share/quillora")]
    public void LinuxFoldersFollowTheXdgVariables(string? config, string? state, string? data, string wantConfig, string wantState, string wantData)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/kid", ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["XDG_DATA_HOME"] = data };
        var p = new DataPaths(environment: k => env.GetValueOrDefault(k));
        Assert.Equal(wantConfig, p.ConfigDir);
        Assert.Equal(wantState, p.StateDir);
        Assert.Equal(wantData, p.DataDir);
        Assert.Equal(Path.Combine(wantConfig, "prefs.json"), p.PreferencesFile);
        Assert.Equal(Path.Combine(wantData, "overrides"), p.OverridesDir);
    }

    [Fact]
    public void ADataDirRedirectsEverythingAndResetProgressClearsThePreferences()
    {
        using var log = new LogCapture();
        using var dir = new OwnedFolder();
        var p = new DataPaths(dir.Path, _ => "/must/not/be/used");
        Assert.All(new[] { p.ConfigDir, p.StateDir, p.DataDir, p.LogsDir, p.AnalyticsDir, p.ScreenshotsDir, p.OverridesDir },
            f => Assert.StartsWith(dir.Path, f));

        p.OpenPreferences().SetInt("CurrentLetter", 9);
        Assert.True(File.Exists(Path.Combine(dir.Path, "prefs.json")));
        Assert.True(p.ResetProgress());
        Assert.False(p.OpenPreferences().HasKey("CurrentLetter"));
    }
}
