using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.App;

/// <summary>
/// Lays out the application root object that every scene carries. The first one becomes the root and survives
/// scene changes; a later copy destroys itself at creation, so its managers are never added.
/// </summary>
public static class AppRoot
{
    public const string ObjectName = "Singleton";

    /// <summary>The child object that carries the transition manager and its overlay.</summary>
    public const string TransitionObjectName = "SceneTransition";

    /// <summary>
    /// Builds the root in the active scene; returns the live root (the existing one when this copy is a duplicate),
    /// or null with an error line when the app environment is not set up. Call it first in every scene builder.
    /// </summary>
    public static Singleton? Build(Runtime runtime)
    {
        var env = AppEnvironment.Of(runtime);
        if (env == null)
        {
            Log.Error("AppRoot: the app environment is not set up");
            return null;
        }
        var go = new GameObject(runtime, ObjectName);
        var root = go.AddComponent(new Singleton { gameSettings = env.Catalog });
        if (root.IsDuplicate) return Singleton.Of(runtime);

        root.settingsManager = go.AddComponent(new SettingsManager { preferences = env.Preferences, catalog = env.Catalog });

        // The overlay draws on the UI canvas, so it hangs below the root on a rectangle of its own.
        var overlay = new GameObject(runtime, TransitionObjectName, go.transform, rect: true);
        root.sceneTransitionManager = overlay.AddComponent<SceneTransitionManager>();

        root.soundManager = go.AddComponent(new SoundManager
        {
            effects = go.AddComponent<AudioSource>(),
            music = go.AddComponent<AudioSource>(),
            looping = go.AddComponent(new AudioSource { loop = true }),
            sequential = go.AddComponent<AudioSource>(),
        });
        SoundManager.Configure(root.soundManager, env);
        root.adManager = go.AddComponent<AdManager>();
        root.analyticsManager = go.AddComponent<AnalyticsManager>();
        AdManager.Configure(root.adManager, env);
        AnalyticsManager.Configure(root.analyticsManager, env);
        ParentArea.InstallOnRoot(go, root, env);
        root.progressRecorder = Progress.ProgressRecorder.Install(go, env);
        go.AddComponent<Scenes.BackKey>();
        root.RegisterServices();
        return root;
    }
}
