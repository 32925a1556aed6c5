using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// The desktop's advertising service: local house cards instead of network advertisements. Nothing is
/// fetched and nothing is personalised; the consent is kept for the run only. A card is ready whenever none
/// is showing, once the service has been initialised.
/// </summary>
public sealed class HouseAdService(Runtime runtime) : IAdvertisingService
{
    private bool? consent;

    public bool Initialized { get; private set; }

    /// <summary>The card on screen, or null.</summary>
    public HouseAdView? Showing { get; private set; }

    public bool? GetConsent() => consent;

    public void SetConsent(bool given) => consent = given;

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        Log.Info("House advertising ready");
    }

    private bool Ready => Initialized && (Showing == null || Showing.IsFinished);

    public bool IsInterstitialAvailable => Ready;

    public bool IsRewardedVideoAvailable => Ready;

    public void ShowInterstitial(Action onClosed)
    {
        if (!Ready)
        {
            Log.Warning("House advertising: no card ready");
            onClosed();
            return;
        }
        Showing = HouseAdView.Show(runtime, HouseAdKind.Interstitial, _ => { Showing = null; onClosed(); });
    }

    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        if (!Ready)
        {
            Log.Warning("House advertising: no card ready");
            onFinished(false);
            return;
        }
        Showing = HouseAdView.Show(runtime, HouseAdKind.Rewarded, completed => { Showing = null; onFinished(completed); });
    }

    /// <summary>Ends a card that is still showing (the window is closing), so its waiter hears back.</summary>
    public void FinishShowing() => Showing?.Finish(false);
}
