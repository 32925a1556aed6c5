using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Scenes;

/// <summary>
/// Offered when the last slot of a round game is over: watch an advertisement for 15 more seconds, or close.
/// The round game's callback hears the answer exactly once per opening.
/// </summary>
public sealed class RoundBasedContinueDialogView : Component
{
    public Button? watchAdButton;
    public Button? closeButton;
    public Action<bool>? onCloseCallback;

    private bool subscribed;

    public bool IsShown => gameObject.activeSelf;

    private SoundManager soundManager = null!;
    private AdManager adManager = null!;

    protected override void Awake()
    {
        soundManager = Require<SoundManager>();
        adManager = Require<AdManager>();
    }

    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        if (watchAdButton != null) watchAdButton.onClick += OnWatchAdButtonPressed;
        if (closeButton != null) closeButton.onClick += OnCloseButtonPressed;
    }

    /// <summary>Shows the dialog and keeps the callback for the answer.</summary>
    public void Setup(Action<bool> callback)
    {
        Log.Info("Showing RoundBasedContinueDialogView");
        onCloseCallback = callback;
        gameObject.SetActive(true);
        Subscribe();
        // It opens while the child is still swiping at the game: a swipe must not answer it.
        watchAdButton?.RestFor(CelebrationScreen.TouchRestSeconds);
        closeButton?.RestFor(CelebrationScreen.TouchRestSeconds);
    }

    public void Hide() => gameObject.SetActive(false);

    public void OnWatchAdButtonPressed()
    {
        if (!IsShown) return;
        soundManager.HandleButtonPress();
        Hide();
        var ads = adManager;
        if (ads != null && ads.IsRewardVideoAvailable)
        {
            Log.Info("Continue: showing a rewarded video");
            ads.ShowRewardedVideo(Answer);
        }
        else if (ads != null && ads.IsInterstitialAvailable)
        {
            Log.Info("Continue: showing an interstitial");
            ads.ShowInterstitial(AnswerYes);
        }
        else
        {
            Log.Info("Continue: no advertisement available");
            Answer(false);
        }
    }

    public void OnCloseButtonPressed()
    {
        if (!IsShown) return;
        soundManager.HandleButtonPress();
        Hide();
        Answer(false);
    }

    private void AnswerYes() => Answer(true);

    private void Answer(bool playOn)
    {
        var callback = onCloseCallback;
        onCloseCallback = null;
        callback?.Invoke(playOn);
    }
}
