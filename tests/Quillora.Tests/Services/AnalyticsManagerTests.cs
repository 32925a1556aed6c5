/*
 * Tests which analytics events AnalyticsManager sends, with which parameters, and how it keeps the
 * play count across runs. Each ServiceWorld stands for one run of the game, and worlds that share
 * a MemoryPreferences stand for successive runs. The total for a run is stored as games complete
 * and reported as game_end when the next world is built, with GlobalPlayCountLogged marking
 * whether that has happened. Other events are sent directly by the manager's Handle methods.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Services;

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// Games are completed through the ad manager, whose HandleGameComplete also moves the
    /// analytics count.
    /// </summary>
    private static void CompleteGames(ServiceWorld w, int games)
    {
        for (var i = 0; i < games; i++) w.Ad.HandleGameComplete();
    }

    /// <summary>
    /// The four worlds trace the cycle. The first stores 3 and marks it unlogged, the second sends
    /// 3 and marks it logged, and the third has nothing to send. Its own two games are stored as 2,
    /// not 5, and the fourth reports them.
    /// </summary>
    [Fact]
    public void The_play_count_is_reported_once_at_the_next_start_and_counts_only_the_last_run()
    {
        var prefs = new MemoryPreferences();
        using (var first = new ServiceWorld(prefs))
        {
            Assert.Empty(first.Analytics.Events);
            CompleteGames(first, 3);
            Assert.Empty(first.Analytics.Named("game_end"));
            // The count must already be in the preferences while the run is going on, because the
            // report is made from there at the next start.
            Assert.Equal(3, prefs.GetInt("GlobalPlayCount"));
            Assert.Equal(0, prefs.GetInt("GlobalPlayCountLogged"));
        }
        using (var second = new ServiceWorld(prefs))
        {
            var sent = Assert.Single(second.Analytics.Events);
            Assert.Equal("game_end", sent.Name);
            Assert.Equal(3, sent["total_play_count"]);
            Assert.Equal(1, prefs.GetInt("GlobalPlayCountLogged"));
        }
        using (var third = new ServiceWorld(prefs))
        {
            Assert.Empty(third.Analytics.Events);
            CompleteGames(third, 2);
            Assert.Equal(2, prefs.GetInt("GlobalPlayCount"));
        }
        using var fourth = new ServiceWorld(prefs);
        Assert.Equal(2, Assert.Single(fourth.Analytics.Named("game_end"))["total_play_count"]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Leaving_a_scene_reports_the_games_completed_since_it_started(int games)
    {
        using var w = new ServiceWorld();
        CompleteGames(w, 3);
        // Scene start sets the baseline: the three games before it are left out of play_count but
        // stay in the global count, so two more games give 2 and 5.
        w.Analytic.HandleSceneStart();
        CompleteGames(w, games);
        w.Analytic.HandleSceneEnd();

        var e = Assert.Single(w.Analytics.Named("scene_end"));
        Assert.Equal(games, e["play_count"]);
        // The scene is sent as its index in SceneNames.All, not as its name.
        Assert.Equal(SceneNames.All.ToList().IndexOf(ServiceWorld.SceneName), e["scene"]);
        Assert.Equal(3 + games, w.Analytic.globalPlayCount);
    }

    /// <summary>
    /// Each row holds the trigger, the event name, the expected keys and the expected values, with
    /// keys and values in matching order. The external rating differs from the rest: the platform
    /// is part of its name and language is its only parameter.
    /// </summary>
    public static TheoryData<string, string, string[], object[]> Events => new()
    {
        { "scene_end", "scene_end", ["platform", "language", "scene", "play_count"], [AnalyticsManager.Platform.ANDROID, Language.FARSI, 3, 0] },
        { "game_end", "game_end", ["platform", "language", "total_play_count"], [AnalyticsManager.Platform.ANDROID, Language.FARSI, 7] },
        { "rating", "rating", ["platform", "language", "stars"], [AnalyticsManager.Platform.ANDROID, Language.FARSI, 4] },
        { "external", "external_rating_ANDROID", ["language"], [Language.FARSI] },
        { "rating_error", "rating_error", ["platform", "language", "error"], [AnalyticsManager.Platform.ANDROID, Language.FARSI, "NetworkError"] },
        { "settings", "settings_action", ["platform", "language", "action"], [AnalyticsManager.Platform.ANDROID, Language.FARSI, SettingAction.SHARE] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_carries_its_parameters_in_order(string trigger, string name, string[] keys, object[] values)
    {
        var prefs = new MemoryPreferences();
        // No Handle call triggers game_end; it is sent while the world is being built. The
        // unlogged count must therefore be in the preferences beforehand, and the switch below has
        // no case for it.
        if (trigger == "game_end")
        {
            prefs.SetInt("GlobalPlayCount", 7);
            prefs.SetInt("GlobalPlayCountLogged", 0);
        }
        using var w = new ServiceWorld(prefs, platform: RuntimePlatform.Android);
        switch (trigger)
        {
            case "scene_end": w.Analytic.HandleSceneEnd(); break;
            case "rating": w.Analytic.HandleRating(4); break;
            case "external": w.Analytic.HandleExternalRating(); break;
            case "rating_error": w.Analytic.HandleRatingError("NetworkError"); break;
            case "settings": w.Analytic.HandleSettingsAction(SettingAction.SHARE); break;
        }

        // Requiring a single event also shows that, for the other triggers, starting with empty
        // preferences sends nothing.
        var e = Assert.Single(w.Analytics.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(keys, e.Keys);
        Assert.Equal(values, e.Parameters.Select(p => p.Value));
    }

    /// <summary>
    /// 99 is no named platform, so it falls back to UNKNOWN and is the one row that expects a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, AnalyticsManager.Platform.ANDROID, null)]
    [InlineData(RuntimePlatform.IPhonePlayer, AnalyticsManager.Platform.IOS, null)]
    [InlineData(RuntimePlatform.LinuxPlayer, AnalyticsManager.Platform.LINUX, null)]
    [InlineData(RuntimePlatform.WindowsPlayer, AnalyticsManager.Platform.WINDOWS, null)]
    [InlineData(RuntimePlatform.OSXPlayer, AnalyticsManager.Platform.MACOS, null)]
    [InlineData(RuntimePlatform.Headless, AnalyticsManager.Platform.EDITOR, null)]
    [InlineData((RuntimePlatform)99, AnalyticsManager.Platform.UNKNOWN, "Unknown platform: 99")]
    public void The_platform_is_mapped_at_start(RuntimePlatform runtimePlatform, AnalyticsManager.Platform expected, string? warning)
    {
        using var w = new ServiceWorld(platform: runtimePlatform);
        Assert.Equal(expected, w.Analytic.platform);
        var warnings = w.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Unknown platform", StringComparison.Ordinal)).Select(l => l.Message);
        Assert.Equal(warning == null ? [] : [warning], warnings);
    }

    [Fact]
    public void Without_a_device_the_operating_system_names_the_platform_quietly()
    {
        using var log = new LogCapture();
        var expected = OperatingSystem.IsWindows() ? AnalyticsManager.Platform.WINDOWS : OperatingSystem.IsMacOS() ? AnalyticsManager.Platform.MACOS : AnalyticsManager.Platform.LINUX;
        // With null for the device, the platform is taken from the operating system the tests run
        // on, and no log message is allowed.
        Assert.Equal(expected, AnalyticsManager.PlatformOf(null));
        Assert.Empty(log.Sink.Messages);
    }

    [Fact]
    public void No_analytics_sends_nothing_but_still_counts_the_games()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("GlobalPlayCountLogged", 0);
        using var w = new ServiceWorld(prefs, options: new GameOptions { NoAnalytics = true });
        // Switching analytics off silences the events only; the stored play count still rises.
        CompleteGames(w, 1);
        w.Analytic.HandleSceneEnd();
        Assert.Empty(w.Analytics.Events);
        Assert.Equal(1, prefs.GetInt("GlobalPlayCount"));
    }

    [Fact]
    public void A_failing_service_is_a_warning_and_the_counters_go_on()
    {
        var prefs = new MemoryPreferences();
        using var w = new ServiceWorld(prefs);
        // The failing service is put in after the world is built, so the start itself is
        // unaffected. The exception from scene_end must be turned into a warning naming the event,
        // and the game completed afterwards must still be counted.
        w.Analytic.service = new ThrowingService();
        w.Analytic.HandleSceneEnd();
        CompleteGames(w, 1);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("scene_end"));
        Assert.Equal(1, prefs.GetInt("GlobalPlayCount"));
    }

    private sealed class ThrowingService : IAnalyticsService
    {
        public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => throw new InvalidOperationException("offline");
    }
}
