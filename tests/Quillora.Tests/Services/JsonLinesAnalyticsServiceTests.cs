/*
 * Checks the analytics sink that writes events to a file as JSON, one object to a line. The first
 * two tests send events straight to the sink and read back the file or the captured log; the last
 * puts the sink under a whole service world, run three times over the same preferences, to see
 * what accumulates.
 */
using System.Text.Json;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Services;

public sealed class JsonLinesAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's file or log
    /// lines.
    /// </summary>
    private readonly OwnedFolder folder = new("quillora-jsonl-");
    private readonly LogCapture log = new();

    // A path in the owned folder that does not exist yet: one test puts a file where the folder would go.
    private string dir => folder.Combine("data");

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Each_event_is_one_line_with_its_parameters_in_order_and_enums_by_name()
    {
        // The clock is fixed at an offset of three and a half hours, so a time turned into UTC
        // would lose the +03:30 looked for below.
        var time = new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.FromHours(3.5));
        var sink = new JsonLinesAnalyticsService(Path.Combine(dir, "analytics"), () => time);
        sink.SendEvent("scene_end", [new("platform", AnalyticsManager.Platform.UNKNOWN), new("language", Language.FARSI), new("scene", 3), new("play_count", 2)]);
        // The quotes and the line break must be escaped: written raw, the break would split this
        // event and the file would have more than two lines.
        sink.SendEvent("rating_error", [new("platform", AnalyticsManager.Platform.UNKNOWN), new("language", Language.ENGLISH), new("error", "say \"no\"\n")]);

        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(2, lines.Length);
        // A plain file for people and line tools: no byte-order mark, the time offset written as it reads.
        Assert.Equal((byte)'{', File.ReadAllBytes(sink.FilePath)[0]);
        Assert.Contains("+03:30", lines[0]);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal(["event", "params", "time"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("scene_end", root.GetProperty("event").GetString());
        var ps = root.GetProperty("params").EnumerateObject().ToList();
        Assert.Equal(["platform", "language", "scene", "play_count"], ps.Select(p => p.Name));
        Assert.Equal("UNKNOWN", ps[0].Value.GetString());
        Assert.Equal("FARSI", ps[1].Value.GetString());
        Assert.Equal(3, ps[2].Value.GetInt32());
        Assert.Equal(time, DateTimeOffset.Parse(root.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("say \"no\"\n", second.RootElement.GetProperty("params").GetProperty("error").GetString());
    }

    [Fact]
    public void An_unwritable_file_is_one_warning_and_the_game_goes_on()
    {
        // A file where the folder should be: nothing can be created under it.
        File.WriteAllText(dir, "not a folder");
        var sink = new JsonLinesAnalyticsService(Path.Combine(dir, "analytics"));
        // Three sends must share one warning, so a file that stays unwritable does not fill the
        // log.
        for (var i = 0; i < 3; i++) sink.SendEvent("rating", [new("stars", i)]);

        Assert.Single(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Analytics: cannot write", StringComparison.Ordinal));
        Assert.Equal(0, log.Sink.CountLevel(LogLevel.Error));
    }

    [Fact]
    public void Events_from_the_manager_are_appended_across_runs()
    {
        var prefs = new MemoryPreferences();
        var sink = new JsonLinesAnalyticsService(dir);
        // The run with two games accounts for a scene_end and then a game_end with a count of 2;
        // the run with none accounts for a scene_end alone.
        foreach (var games in new[] { 2, 0 })
        {
            using var w = new ServiceWorld(prefs, analytics: sink);
            for (var i = 0; i < games; i++) w.Ad.HandleGameComplete();
            w.Analytic.HandleSceneEnd();
        }
        // A third run that does nothing must add no line, not even a late game_end for the run
        // without games.
        using (new ServiceWorld(prefs, analytics: sink)) { }

        var lines = File.ReadAllLines(sink.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["scene_end", "game_end", "scene_end"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(2, lines[1].GetProperty("params").GetProperty("total_play_count").GetInt32());
    }
}
