/*
 * Runs the whole app headless in Journey autoplay for one round. The chain of activities is read
 * from the log line that announces it, and the line that reports it done must carry the same
 * chain, so the test needs no list of its own.
 */
using Quillora.App;
using Quillora.Engine;
using Quillora.Tests.Core;

namespace Quillora.Tests.Menus;

public sealed class JourneyTests : IDisposable
{
    private readonly OwnedFolder dir = new("quillora-journey-");

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_journey_plays_every_activity_of_the_chain_in_order_and_comes_home()
    {
        using var log = new LogCapture();
        var rt = dir.Owns(new Runtime());
        var host = new HeadlessHost(1920, 1080, rt);
        GameApp.Configure(rt, new GameOptions { Edition = "english", DataDir = dir.Path, Seed = 3, Autoplay = "Journey" });
        var output = new StringWriter();

        Assert.Equal(0, AutoplayRunner.Run(host, "Journey", "english", 1, 600f, output));

        // The range cuts off the prefix and keeps the chain. "Journey done: " does not begin with
        // "Journey: ", so the closing line cannot be a second match.
        var chain = Assert.Single(log.Sink.Messages, m => m.StartsWith("Journey: ", StringComparison.Ordinal))["Journey: ".Length..];
        Assert.StartsWith("LetterTracingScene", chain, StringComparison.Ordinal);
        Assert.Contains("Journey done: " + chain, log.Sink.Messages);
        Assert.Equal("autoplay: Journey english completed 1/1 errors 0", output.ToString().Trim());
        Assert.Equal("MainScene", rt.Scenes.Active.name);
    }
}
