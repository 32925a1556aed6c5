/*
 * Checks what DesktopServices puts into a runtime and what its shutdown does to an open ad card.
 * Each test configures a runtime with GameApp.Configure, then calls DesktopServices.Install, and
 * looks the services up by interface.
 */
using Quillora.App;
using Quillora.Desktop.Services;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Desktop.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly OwnedFolder owned = new("quillora-desktop-services-");

    public void Dispose()
    {
        owned.Dispose();
    }

    /// <summary>
    /// Lies inside the owned folder, so files written by a test stay under the folder that Dispose
    /// releases.
    /// </summary>
    private string dir => owned.Combine("data");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Events_go_to_the_data_folder_unless_analytics_is_off(bool noAnalytics)
    {
        var runtime = owned.Owns(new Runtime());
        GameApp.Configure(runtime, new GameOptions { DataDir = dir, NoAnalytics = noAnalytics });
        DesktopServices.Install(runtime);

        var sink = runtime.Services.Get<IAnalyticsService>();
        // Turning analytics off leaves no sink registered at all, whereas the advertising service
        // is expected in both cases.
        if (noAnalytics) Assert.Null(sink);
        else Assert.Equal(Path.Combine(dir, "analytics", "analytics.jsonl"), Assert.IsType<JsonLinesAnalyticsService>(sink).FilePath);
        Assert.IsType<HouseAdService>(runtime.Services.Get<IAdvertisingService>());
    }

    [Fact]
    public void Shutting_down_ends_a_card_that_is_still_showing()
    {
        var runtime = owned.Owns(new Runtime());
        GameApp.Configure(runtime, new GameOptions { DataDir = dir });
        DesktopServices.Install(runtime);
        var house = (HouseAdService)runtime.Services.Get<IAdvertisingService>()!;
        house.Initialize();
        var results = new List<bool>();
        house.ShowRewardedVideo(results.Add);

        DesktopServices.Shutdown(runtime);

        // The exact list shows that the callback ran once, with false: a card cut short by
        // shutdown reports no reward.
        Assert.Equal([false], results);
        Assert.Null(house.Showing);
    }
}
