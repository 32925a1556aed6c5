/*
 * Checks the house advertising cards as a player meets them: a test has a card shown through w.Ad,
 * steps the headless host's clock, and then taps, queues the back key or takes the card down from
 * outside. The outcome is read from two places, the callback given with the request and the card
 * object in the active scene. The order matters: a card can be looked up only between being shown
 * and being closed.
 */
using System.Numerics;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;
using Quillora.Tests.Core;

namespace Quillora.Tests.Services;

public sealed class HouseAdServiceTests
{
    /// <summary>Advertising on with the real house cards (what --ads house gives the desktop).</summary>
    private static (ServiceWorld World, HouseAdService Ads) HouseWorld()
    {
        var w = new ServiceWorld(catalog: c => c.monetizationMode = MonetizationMode.ADS, houseAds: true);
        // The type check stops a test here if the world installed some other service, before its
        // cards are looked for in vain.
        return (w, Assert.IsType<HouseAdService>(w.Ads));
    }

    private static Vector2 CanvasPointOf(Component c) => c.transform.position;

    /// <summary>
    /// Looks the card up by object name in the active scene and throws when there is none, so call
    /// it after a show request.
    /// </summary>
    private static HouseAdView Card(ServiceWorld w) =>
        w.Runtime.Scenes.Active.Find(HouseAdView.ObjectName)?.GetComponent<HouseAdView>() ?? throw new InvalidOperationException("no house card");

    [Fact]
    public void The_interstitial_closes_only_after_its_delay_and_then_calls_back_once()
    {
        var (w, house) = HouseWorld();
        using var _ = w;
        Assert.True(w.Ad.IsInterstitialAvailable);
        var closed = 0;
        w.Ad.ShowInterstitial(() => closed++);
        var card = Card(w);
        // The point is read once and tapped twice, before and after the delay, so the two taps
        // differ in time alone.
        var close = CanvasPointOf(card.closeButton);
        Assert.False(w.Ad.IsInterstitialAvailable);

        w.Host.StepSeconds(1f);
        w.Host.TapCanvas(close);
        Assert.Equal(0, closed);

        // A full delay on top of the second already spent puts the clock past it, whatever its
        // length.
        w.Host.StepSeconds(HouseAdView.CloseDelay);
        Assert.True(card.closeButton.gameObject.activeInHierarchy);
        // Dropping the earlier plays ties the button sound expected below to the closing tap.
        w.Audio.Clear();
        w.Host.TapCanvas(close);
        w.Host.Step(3);

        Assert.Equal(1, closed);
        Assert.Null(w.Runtime.Scenes.Active.Find(HouseAdView.ObjectName));
        Assert.Contains(w.Audio.Plays, p => p.Clip.name == "button");
        Assert.True(w.Ad.IsInterstitialAvailable);
        Assert.Null(house.Showing);
    }

    [Fact]
    public void The_back_key_closes_the_interstitial_as_its_button_does_and_not_before_the_button_is_there()
    {
        var (w, _) = HouseWorld();
        using var _w = w;
        var closed = 0;
        w.Ad.ShowInterstitial(() => closed++);
        w.Host.StepSeconds(1f);
        w.Runtime.Input.QueueBack();
        w.Host.Step();
        Assert.Equal(0, closed);
        Assert.NotNull(w.Runtime.Scenes.Active.Find(HouseAdView.ObjectName));

        w.Host.StepSeconds(HouseAdView.CloseDelay);
        w.Runtime.Input.QueueBack();
        w.Host.Step(3);
        Assert.Equal(1, closed);
        Assert.Null(w.Runtime.Scenes.Active.Find(HouseAdView.ObjectName));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_skipped_rewarded_card_reports_not_watched_and_one_seen_to_the_end_reports_watched(bool skip, bool expected)
    {
        var (w, _) = HouseWorld();
        using var __ = w;
        var results = new List<bool>();
        w.Ad.ShowRewardedVideo(results.Add);
        var card = Card(w);
        w.Host.StepSeconds(1f);
        // Without a skip the card runs for its second plus the whole reward time and must end by
        // itself, answering true.
        if (skip) w.Host.TapCanvas(CanvasPointOf(card.skipButton!));
        else w.Host.StepSeconds(HouseAdView.RewardDuration);
        w.Host.Step(2);

        Assert.Equal([expected], results);
        Assert.Null(w.Runtime.Scenes.Active.Find(HouseAdView.ObjectName));
    }

    public enum Interruption { SceneChange, HostShutdown }

    [Theory]
    [InlineData(Interruption.SceneChange)]
    [InlineData(Interruption.HostShutdown)]
    public void A_card_taken_down_from_outside_still_calls_back(Interruption how)
    {
        var (w, house) = HouseWorld();
        using var _ = w;
        var closed = 0;
        var results = new List<bool>();
        w.Ad.ShowInterstitial(() => closed++);
        w.Host.Step();
        if (how == Interruption.SceneChange) w.Runtime.Scenes.LoadSceneNow("OtherScene");
        else house.FinishShowing();
        w.Host.Step();
        Assert.Equal(1, closed);

        w.Ad.ShowRewardedVideo(results.Add);
        // The first half left OtherScene active, so this change goes back to the world's own
        // scene.
        if (how == Interruption.SceneChange) w.Runtime.Scenes.LoadSceneNow(ServiceWorld.SceneName);
        else house.FinishShowing();
        w.Host.Step();
        Assert.Equal([false], results);
    }

    [Fact]
    public void The_card_catches_touches_meant_for_the_scene_below()
    {
        var (w, _) = HouseWorld();
        using var __ = w;
        var canvas = new GameObject(w.Runtime, "SceneUI", null, rect: true);
        // The button is anchored to the middle without offset and the tap goes to the canvas
        // origin, so a touch that got through would switch the music.
        var below = MusicButtonView.Build(canvas.transform, new(0.5f, 0.5f), Vector2.Zero);
        w.Ad.ShowInterstitial(() => { });
        w.Host.Step();
        w.Host.TapCanvas(Vector2.Zero);
        Assert.True(w.Sound.MusicEnabled);
        Assert.Same(below.enabledImage, below.image!.sprite);
    }
}
