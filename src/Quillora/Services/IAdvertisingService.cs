namespace Quillora.Services;

/// <summary>
/// Shows full-screen interstitials and rewarded videos. Completion callbacks arrive on the main loop and must
/// come in every case (closed, skipped, failed), because the scene transition and the continue dialog wait for them.
/// </summary>
public interface IAdvertisingService
{
    /// <summary>The user's consent to personalised advertising; null when it was never recorded.</summary>
    bool? GetConsent();

    void SetConsent(bool given);

    void Initialize();

    bool IsInterstitialAvailable { get; }

    /// <summary>Shows an interstitial; <paramref name="onClosed"/> comes when it is closed or could not show.</summary>
    void ShowInterstitial(Action onClosed);

    bool IsRewardedVideoAvailable { get; }

    /// <summary>Shows a rewarded video; <paramref name="onFinished"/> says whether it was watched to its reward.</summary>
    void ShowRewardedVideo(Action<bool> onFinished);
}
