namespace Quillora.Services;

/// <summary>
/// An advertising service whose availability and outcomes a test decides: it says what is ready, records what
/// was shown, and holds each completion until the test calls <see cref="CloseInterstitial"/> or
/// <see cref="FinishRewarded"/> (or answers at once with <see cref="AutoComplete"/>).
/// </summary>
public sealed class ScriptedAdvertisingService : IAdvertisingService
{
    private readonly Queue<Action> interstitials = new();
    private readonly Queue<Action<bool>> rewarded = new();

    public bool? Consent { get; set; }

    public int InitializeCount { get; private set; }

    public bool InterstitialReady { get; set; } = true;

    public bool RewardedReady { get; set; } = true;

    /// <summary>When set, a request is answered inside the show call: interstitials closed, rewarded videos with <see cref="AutoRewardResult"/>.</summary>
    public bool AutoComplete { get; set; }

    public bool AutoRewardResult { get; set; } = true;

    /// <summary>"interstitial" or "rewarded" for each show asked for, in order.</summary>
    public List<string> Shown { get; } = [];

    public int PendingInterstitials => interstitials.Count;

    public int PendingRewarded => rewarded.Count;

    public bool? GetConsent() => Consent;

    public void SetConsent(bool given) => Consent = given;

    public void Initialize() => InitializeCount++;

    public bool IsInterstitialAvailable => InterstitialReady;

    public bool IsRewardedVideoAvailable => RewardedReady;

    public void ShowInterstitial(Action onClosed)
    {
        Shown.Add("interstitial");
        if (AutoComplete || !InterstitialReady) onClosed();
        else interstitials.Enqueue(onClosed);
    }

    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        Shown.Add("rewarded");
        if (!RewardedReady) onFinished(false);
        else if (AutoComplete) onFinished(AutoRewardResult);
        else rewarded.Enqueue(onFinished);
    }

    /// <summary>Closes the oldest interstitial still showing; false when none is.</summary>
    public bool CloseInterstitial()
    {
        if (interstitials.Count == 0) return false;
        interstitials.Dequeue()();
        return true;
    }

    /// <summary>Ends the oldest rewarded video still showing, watched or not; false when none is.</summary>
    public bool FinishRewarded(bool watched)
    {
        if (rewarded.Count == 0) return false;
        rewarded.Dequeue()(watched);
        return true;
    }
}
