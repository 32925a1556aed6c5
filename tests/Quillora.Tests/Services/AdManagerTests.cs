/*
 * Tests when AdManager lets an advertisement play and how it passes the result back to its caller.
 * Each test builds a ServiceWorld, usually through AdsOn, completes games with HandleGameComplete
 * and reads the countdown and ShouldPlayAd. The scripted service lets a test decide whether an ad
 * is ready and when it closes, while DoubleReportingService answers every request twice.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Services;

public sealed class AdManagerTests
{
    /// <summary>
    /// The monetization mode and the interval are set in the catalog callback, so the manager has
    /// them from the moment the world is built.
    /// </summary>
    private static ServiceWorld AdsOn(int between = 3, IAdvertisingService? ads = null, MemoryPreferences? prefs = null) =>
        new(prefs, catalog: c =>
        {
            c.monetizationMode = MonetizationMode.ADS;
            c.gameCountBetweenAdsCount = between;
        }, ads: ads);

    [Fact]
    public void An_interstitial_comes_every_third_game_and_the_count_restarts()
    {
        using var w = AdsOn();
        Assert.Equal(3, w.Ad.remainingGamesCount);
        w.Ad.HandleGameComplete();
        Assert.False(w.Ad.ShouldPlayAd);
        w.Ad.HandleGameComplete();
        Assert.False(w.Ad.ShouldPlayAd);
        w.Ad.HandleGameComplete();
        Assert.True(w.Ad.ShouldPlayAd);
        Assert.Equal(
            ["[AdManager::HandleGameComplete] remaining games till next ad: 2", "[AdManager::HandleGameComplete] remaining games till next ad: 1", "[AdManager::HandleGameComplete] remaining games till next ad: 0"],
            w.Log.Messages.Where(m => m.StartsWith("[AdManager::", StringComparison.Ordinal)));

        var closed = 0;
        // Showing the ad restarts the countdown at once, but the caller's callback waits until the
        // service reports the ad closed.
        w.Ad.ShowInterstitial(() => closed++);
        Assert.Equal(3, w.Ad.remainingGamesCount);
        Assert.False(w.Ad.ShouldPlayAd);
        Assert.Equal(0, closed);
        w.Scripted.CloseInterstitial();
        Assert.Equal(1, closed);
        // Analytics counted every game before the advertising count moved.
        Assert.Equal(3, w.Analytic.globalPlayCount);
    }

    [Fact]
    public void With_none_ready_the_count_runs_below_zero_and_the_ad_waits_for_one()
    {
        using var w = AdsOn();
        w.Scripted.InterstitialReady = false;
        // Four games against an interval of three leave 3 - 4 = -1. The count isn't reset while no
        // ad is ready, so an ad is due as soon as one is.
        for (var i = 0; i < 4; i++) w.Ad.HandleGameComplete();
        Assert.Equal(-1, w.Ad.remainingGamesCount);
        Assert.False(w.Ad.ShouldPlayAd);
        w.Scripted.InterstitialReady = true;
        Assert.True(w.Ad.ShouldPlayAd);
    }

    /// <summary>
    /// The house option switches advertising on even when the catalog's mode is NONE.
    /// </summary>
    [Theory]
    [InlineData(MonetizationMode.NONE, null, false)]
    [InlineData(MonetizationMode.ADS, null, true)]
    [InlineData(MonetizationMode.NONE, "house", true)]
    public void Advertising_runs_only_in_ads_mode(MonetizationMode mode, string? adsOption, bool active)
    {
        using var w = new ServiceWorld(options: new GameOptions { Ads = adsOption }, catalog: c =>
        {
            c.monetizationMode = mode;
            c.gameCountBetweenAdsCount = 1;
        });
        // With an interval of 1, three games are more than enough for an ad to be due, so a false
        // ShouldPlayAd can only come from the mode.
        for (var i = 0; i < 3; i++) w.Ad.HandleGameComplete();
        Assert.Equal(active, w.Ad.ShouldPlayAd);
        Assert.Equal(active, w.Ad.IsInterstitialAvailable);
        Assert.Equal(active, w.Ad.IsRewardVideoAvailable);
        Assert.Equal(active ? 1 : 0, w.Scripted.InitializeCount);

        w.Scripted.AutoComplete = true;
        var closed = 0;
        // Starts as null so that a callback reporting false can be told apart from no callback: an
        // inactive manager must still answer, with false.
        bool? rewarded = null;
        w.Ad.ShowInterstitial(() => closed++);
        w.Ad.ShowRewardedVideo(r => rewarded = r);
        // The callbacks come either way; only an active manager asks the service.
        Assert.Equal(1, closed);
        Assert.Equal(active, rewarded);
        Assert.Equal(active ? ["interstitial", "rewarded"] : [], w.Scripted.Shown);
    }

    /// <summary>
    /// A missing answer is stored as a refusal when the world starts, while an answer already
    /// given, yes or no, is kept.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Consent_never_given_is_recorded_as_not_given(bool? before, bool after)
    {
        var ads = new ScriptedAdvertisingService { Consent = before };
        using var w = AdsOn(ads: ads);
        Assert.Equal(after, ads.Consent);
    }

    [Fact]
    public void A_service_that_reports_twice_resumes_the_waiter_once()
    {
        using var w = AdsOn(ads: new DoubleReportingService());
        var closed = 0;
        var results = new List<bool>();
        w.Ad.ShowInterstitial(() => closed++);
        w.Ad.ShowRewardedVideo(results.Add);
        Assert.Equal(1, closed);
        // The service reports true and then false; the first report counts and the second is
        // dropped.
        Assert.Equal([true], results);
    }

    private sealed class DoubleReportingService : IAdvertisingService
    {
        public bool? GetConsent() => false;
        public void SetConsent(bool given) { }
        public void Initialize() { }
        public bool IsInterstitialAvailable => true;
        public bool IsRewardedVideoAvailable => true;

        public void ShowInterstitial(Action onClosed)
        {
            onClosed();
            onClosed();
        }

        public void ShowRewardedVideo(Action<bool> onFinished)
        {
            onFinished(true);
            onFinished(false);
        }
    }
}
