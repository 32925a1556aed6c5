using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>Builds the usage events and hands them to the analytics service. Lives on the application root.</summary>
/// <remarks>
/// Completed games are reported at the next start of the app: a game marks the stored count as not reported,
/// and the next start sends it once.
/// </remarks>
public sealed class AnalyticsManager : Component
{
    public enum Platform { ANDROID = 1, IOS = 2, EDITOR = 3, UNKNOWN = 4, LINUX = 5, WINDOWS = 6, MACOS = 7 }

    public const string GlobalPlayCountPref = "GlobalPlayCount";
    public const string GlobalPlayCountLoggedPref = "GlobalPlayCountLogged";

    public Platform platform = Platform.UNKNOWN;
    public int scenePlayCount;
    public int globalPlayCount;

    /// <summary>Where events go; nothing is kept until a service is set.</summary>
    public IAnalyticsService service = NullAnalyticsService.Instance;

    /// <summary>Where the play counters are kept; the app environment's store when not set.</summary>
    public IPreferences? preferences;

    /// <summary>The catalog whose language every event carries; the root's when not set.</summary>
    public GameSettings? catalog;

    private IPreferences Preferences => preferences ??= Require<AppEnvironment>().Preferences;

    private Language Language => (catalog ??= Require<GameSettings>()).language;

    protected override void Start()
    {
        platform = PlatformOf(runtime.Services.Get<IDevice>()?.Platform);
        if (Preferences.GetInt(GlobalPlayCountLoggedPref, 1) == 0) SendGameCount();
    }

    /// <summary>
    /// The analytics platform of a runtime platform (the operating system's when no device is registered); any
    /// other than Android, iOS, the three desktop systems and headless runs is unknown, with a warning.
    /// </summary>
    public static Platform PlatformOf(RuntimePlatform? runtimePlatform)
    {
        var p = runtimePlatform ?? HostPlatform();
        switch (p)
        {
            case RuntimePlatform.Android: return Platform.ANDROID;
            case RuntimePlatform.IPhonePlayer: return Platform.IOS;
            case RuntimePlatform.LinuxPlayer: return Platform.LINUX;
            case RuntimePlatform.WindowsPlayer: return Platform.WINDOWS;
            case RuntimePlatform.OSXPlayer: return Platform.MACOS;
            // Tests, autoplay and benchmarks: a development run, as a run in the editor was.
            case RuntimePlatform.Headless: return Platform.EDITOR;
            default:
                Log.Warning("Unknown platform: " + p);
                return Platform.UNKNOWN;
        }
    }

    private static RuntimePlatform HostPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    private void SendGameCount()
    {
        var p = Common();
        p.Add(new("total_play_count", Preferences.GetInt(GlobalPlayCountPref, 0)));
        Send("game_end", p);
        Preferences.SetInt(GlobalPlayCountLoggedPref, 1);
    }

    public void HandleSceneStart() => scenePlayCount = 0;

    public void HandleGameComplete()
    {
        scenePlayCount++;
        globalPlayCount++;
        Preferences.SetInt(GlobalPlayCountPref, globalPlayCount);
        Preferences.SetInt(GlobalPlayCountLoggedPref, 0);
    }

    public void HandleSceneEnd()
    {
        var p = Common();
        p.Add(new("scene", SceneIndex(runtime.Scenes.Active.name)));
        p.Add(new("play_count", scenePlayCount));
        Send("scene_end", p);
    }

    /// <summary>The scene's position in the app's list of scenes; -1 for a scene outside it (developer scenes).</summary>
    public static int SceneIndex(string sceneName)
    {
        var all = SceneNames.All;
        for (var i = 0; i < all.Count; i++) if (all[i] == sceneName) return i;
        return -1;
    }

    public void HandleRating(int rating)
    {
        var p = Common();
        p.Add(new("stars", rating));
        Send("rating", p);
    }

    public void HandleExternalRating() =>
        Send("external_rating_" + platform, [new("language", Language)]);

    public void HandleRatingError(string error)
    {
        var p = Common();
        p.Add(new("error", error ?? ""));
        Send("rating_error", p);
    }

    public void HandleSettingsAction(SettingAction action)
    {
        var p = Common();
        p.Add(new("action", action));
        Send("settings_action", p);
    }

    private List<KeyValuePair<string, object>> Common() => [new("platform", platform), new("language", Language)];

    private void Send(string name, List<KeyValuePair<string, object>> parameters)
    {
        try { service.SendEvent(name, parameters); }
        catch (Exception e) { Log.Warning($"Analytics: the service refused '{name}': {e.Message}"); }
    }

    /// <summary>
    /// Points the manager at the run's stores and its analytics service: the one registered on the runtime
    /// (the desktop's file sink, a test's recorder), none with --no-analytics.
    /// </summary>
    public static void Configure(AnalyticsManager m, AppEnvironment env)
    {
        m.preferences = env.Preferences;
        m.catalog = env.Catalog;
        if (env.Options.NoAnalytics)
        {
            m.service = NullAnalyticsService.Instance;
            Log.Info("Analytics off for this run");
            return;
        }
        m.service = m.gameObject.runtime.Services.Get<IAnalyticsService>() ?? NullAnalyticsService.Instance;
    }
}
