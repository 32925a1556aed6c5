/*
 * Checks which config, state and log paths DataPaths derives from a data folder and an environment
 * lookup. The lookup is passed in as a function, so no test depends on the machine's own
 * variables.
 */
using Quillora.Engine;

namespace Quillora.Desktop.Tests.App;

public class DataPathsLogTests
{
    [Theory]
    [InlineData(null, null, "/home/kid/.config/quillora", "/home/kid/.local/state/quillora")]
    [InlineData("/x/conf", "/x/state", "/x/conf/quillora", "/x/state/quillora")]
    [InlineData("relative/conf", "", "/home/kid/.config/quillora", "/home/kid/.local/state/quillora")]
    public void Follows_the_xdg_folders(string? config, string? state, string expectConfig, string expectState)
    {
        // The third row shows that a relative path and an empty string both count as unset and
        // fall back to HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/kid", ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state };
        var p = new DataPaths(null, k => env.GetValueOrDefault(k));
        Assert.Equal((expectConfig, expectState, expectState + "/quillora.log"), (p.ConfigDir, p.StateDir, p.LogFile));
    }

    [Fact]
    public void A_data_dir_holds_everything()
    {
        var p = new DataPaths("/tmp/qd", _ => "/ignored");
        Assert.Equal(("/tmp/qd", "/tmp/qd", "/tmp/qd/quillora.log"), (p.ConfigDir, p.StateDir, p.LogFile));
    }
}
