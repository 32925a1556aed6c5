using System.Text.Json.Serialization;
using Quillora.Engine;

namespace Quillora.Core;

public sealed partial class GameSettings
{
    /// <summary>The persistent store behind the current-letter preferences; the app sets it when it loads the catalog.</summary>
    [JsonIgnore]
    public IPreferences Preferences { get; set; } = new MemoryPreferences();

    /// <summary>The run this catalog belongs to: navigation goes through its root, links through its device.</summary>
    [JsonIgnore]
    public Runtime? Runtime { get; set; }

    public void SetCurrentLetterPref(Letter letter) => Preferences.SetInt(CurrentLetterPref, (int)letter);

    public Letter GetCurrentLetterPref() => (Letter)Preferences.GetInt(CurrentLetterPref, 0);

    public void SetCurrentLetterModePref(LetterMode mode) => Preferences.SetInt(CurrentLetterModePref, (int)mode);

    public LetterMode GetCurrentLetterModePref() => (LetterMode)Preferences.GetInt(CurrentLetterModePref, 0);

    /// <summary>Starts the transition to a scene.</summary>
    public void GoToScene(string sceneName, bool showAd)
    {
        Log.Info("Navigating to : " + sceneName);
        var transitions = Runtime is { } rt ? rt.Services.Require<SceneTransitionManager>() : null;
        if (transitions == null)
        {
            Log.Error("GoToScene: no scene transition manager");
            return;
        }
        // A child's double tap asks twice; the second ask is not a fault while the first transition runs.
        if (transitions.State != 0)
        {
            Log.Info("GoToScene: a scene change is already under way; " + sceneName + " waits for none");
            return;
        }
        // A row naming a scene this build lacks must not cover the screen and "finish" a transition to nowhere.
        if (transitions.gameObject.runtime.Scenes.IsRegistered(sceneName) == false)
        {
            Log.Error("Scene '" + sceneName + "' is not registered");
            return;
        }
        transitions.TransitionTo(sceneName, showAd);
    }

    public void GoToMainScene(bool showAd) => GoToScene(mainSceneName, showAd);

    /// <summary>Follows the navigation table from <paramref name="scene"/> by exit <paramref name="index"/>; gives up when no row matches.</summary>
    public void GoToNextScene(string scene, int index)
    {
        var next = GetNextSceneName(scene, index);
        if (next != null) GoToScene(next, false);
    }

    /// <summary>The same from the scene being shown.</summary>
    public void GoToNextScene(int index) => GoToNextScene(Runtime?.Scenes.Active.name ?? "", index);
}
