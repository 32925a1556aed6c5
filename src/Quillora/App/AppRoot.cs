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

    /// <summary>Builds the root in the active scene; returns the live root (the existing one for a duplicate).</summary>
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
        if (root.IsDuplicate) return Singleton.Instance;

        root.settingsManager = go.AddComponent(new SettingsManager { preferences = env.Preferences, catalog = env.Catalog });
        root.sceneTransitionManager = go.AddComponent<SceneTransitionManager>();
        root.soundManager = go.AddComponent<SoundManager>();
        SoundManager.Configure(root.soundManager, env);
        root.adManager = go.AddComponent<AdManager>();
        root.analyticsManager = go.AddComponent<AnalyticsManager>();
        AdManager.Configure(root.adManager, env);
        AnalyticsManager.Configure(root.analyticsManager, env);
        return root;
    }
}
