using Quillora.Engine;

namespace Quillora.Core;

/// <summary>
/// Every scene change goes through here: a closing overlay covers the screen, an interstitial may show, the
/// next scene loads, the overlay opens and the transition-done event tells the new scene it may start.
/// </summary>
/// <remarks>Interim form without the overlay animation: the screen "opens" a moment after each load.</remarks>
public sealed class SceneTransitionManager : Component
{
    private const float OpenDelay = 0.1f;
    private bool busy;

    /// <summary>Fired once per transition when the overlay is fully open; its listeners are removed afterwards.</summary>
    public event Action? transitionDoneEvent;

    /// <summary>Number of closing animation variants.</summary>
    public int transitionCount = 3;

    public string nextSceneName = "";
    public bool shouldShowAd;

    public void RegisterTransitionDoneCallback(Action callback) => transitionDoneEvent += callback;

    protected override void Start()
    {
        busy = true;
        Invoke(OnTransitionAnimationDone, OpenDelay);
    }

    /// <summary>Starts a transition; refused while one runs.</summary>
    public void TransitionTo(string sceneName, bool showAd)
    {
        if (busy)
        {
            Log.Error("Trying to transition to another scene while not ready");
            return;
        }
        busy = true;
        nextSceneName = sceneName;
        shouldShowAd = showAd;
        if (showAd && Singleton.Instance?.adManager is { } ads) ads.ShowInterstitial(ShowAdDone);
        else ShowAdDone();
    }

    private void ShowAdDone()
    {
        runtime.Scenes.LoadScene(nextSceneName);
        Invoke(OnTransitionAnimationDone, OpenDelay);
    }

    /// <summary>Called when the overlay has opened.</summary>
    public void OnTransitionAnimationDone()
    {
        busy = false;
        Log.Info("Scene transition done");
        var e = transitionDoneEvent;
        transitionDoneEvent = null;
        e?.Invoke();
    }
}
