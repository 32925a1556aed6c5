namespace Quillora.Services;

/// <summary>Has nothing to show: every request completes at once, a rewarded video as not watched.</summary>
public sealed class NoAdvertisingService : IAdvertisingService
{
    public static readonly NoAdvertisingService Instance = new();

    private bool? consent;

    public bool? GetConsent() => consent;

    public void SetConsent(bool given) => consent = given;

    public void Initialize() { }

    public bool IsInterstitialAvailable => false;

    public void ShowInterstitial(Action onClosed) => onClosed();

    public bool IsRewardedVideoAvailable => false;

    public void ShowRewardedVideo(Action<bool> onFinished) => onFinished(false);
}
