using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Core;

/// <summary>
/// The application root: one object for the whole run that survives every scene change and gives the app its
/// catalog and managers. A later scene that carries a copy destroys the copy at once.
/// </summary>
public sealed class Singleton : Component
{
    /// <summary>The live root of this run; null before its first root exists or after it is destroyed.</summary>
    public static Singleton? Of(Runtime runtime) => runtime.Services.Get<Singleton>() is { IsDestroyed: false } root ? root : null;

    public GameSettings gameSettings = null!;
    public SettingsManager settingsManager = null!;
    public SceneTransitionManager sceneTransitionManager = null!;
    public SoundManager soundManager = null!;
    public AdManager adManager = null!;
    public AnalyticsManager analyticsManager = null!;
    public ReviewManager reviewManager = null!;
    public SocialManager socialManager = null!;
    public Progress.ProgressRecorder progressRecorder = null!;

    /// <summary>The parents' choices for this child, which views and managers bind to.</summary>
    public ParentSettings parentSettings = null!;

    /// <summary>True when this copy lost to an existing root and was destroyed at creation.</summary>
    public bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        var live = Of(runtime);
        if (live == null)
        {
            Log.Info("Singleton::Awake");
            runtime.Services.Set(this);
            gameObject.KeepAcrossScenes();
            Initialize();
        }
        else if (live != this)
        {
            IsDuplicate = true;
            gameObject.DestroyImmediate();
        }
    }

    private void Initialize()
    {
        var device = runtime.Services.Get<IDevice>();
        if (device != null) device.KeepScreenAwake = true;
        if (gameSettings != null) Log.Info("Language: " + gameSettings.language);
    }

    /// <summary>
    /// Makes each manager a service of the run, so a component resolves the ones it needs by type when it wakes,
    /// and a run built without one fails there by name.
    /// </summary>
    public void RegisterServices()
    {
        var s = runtime.Services;
        s.Set(settingsManager);
        s.Set(sceneTransitionManager);
        s.Set(soundManager);
        s.Set(adManager);
        s.Set(analyticsManager);
        s.Set(reviewManager);
        s.Set(socialManager);
        s.Set(progressRecorder);
        s.Set(parentSettings);
    }

    protected override void OnDestroy()
    {
        if (runtime.Services.Get<Singleton>() != this) return;
        var s = runtime.Services;
        s.Remove<Singleton>();
        // A root rebuilt for another edition registers its own; only this root's managers go.
        s.Remove(settingsManager);
        s.Remove(sceneTransitionManager);
        s.Remove(soundManager);
        s.Remove(adManager);
        s.Remove(analyticsManager);
        s.Remove(reviewManager);
        s.Remove(socialManager);
        s.Remove(progressRecorder);
        s.Remove(parentSettings);
    }
}
