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

    protected override void OnDestroy()
    {
        if (runtime.Services.Get<Singleton>() == this) runtime.Services.Remove<Singleton>();
    }
}
