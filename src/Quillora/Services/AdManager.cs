using Quillora.Engine;

namespace Quillora.Services;

/// <summary>Decides when advertisements show and hands requests to the advertising service. Lives on the application root.</summary>
public sealed class AdManager : Component
{
    public int remainingGamesCount;

    public bool ShouldPlayAd => false;

    public bool IsInterstitialAvailable => false;

    public bool IsRewardVideoAvailable => false;

    public void HandleGameComplete() { }

    /// <summary>Shows an interstitial; <paramref name="completeCallback"/> always comes, also when none could show.</summary>
    public void ShowInterstitial(Action completeCallback) => completeCallback();

    /// <summary>Shows a rewarded video; the callback says whether it was watched to its reward.</summary>
    public void ShowRewardedVideo(Action<bool> completeCallback) => completeCallback(false);
}
