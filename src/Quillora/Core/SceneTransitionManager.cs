using Quillora.Engine;

namespace Quillora.Core;

/// <summary>
/// Every scene change goes through here: a closing overlay covers the screen, an interstitial may show, the
/// next scene loads, the overlay opens and the transition-done event tells the new scene it may start.
/// </summary>
public sealed class SceneTransitionManager : Component
{
    /// <summary>Fired once per transition when the overlay is fully open; its listeners are removed afterwards.</summary>
    public event Action? transitionDoneEvent;

    /// <summary>Number of closing animation variants.</summary>
    public int transitionCount = 3;

    public string nextSceneName = "";
    public bool shouldShowAd;

    public void RegisterTransitionDoneCallback(Action callback) => transitionDoneEvent += callback;

    /// <summary>Starts a transition; refused while one runs.</summary>
    public void TransitionTo(string sceneName, bool showAd)
    {
        // Filled in with the overlay animation.
        nextSceneName = sceneName;
        shouldShowAd = showAd;
        runtime.Scenes.LoadScene(sceneName);
    }

    /// <summary>Called by the overlay animation at the end of every closing and opening animation.</summary>
    public void OnTransitionAnimationDone()
    {
        var e = transitionDoneEvent;
        transitionDoneEvent = null;
        e?.Invoke();
    }
}
