using Quillora.Core;
using Quillora.Engine;

namespace Quillora.App;

/// <summary>What the app runs on: the edition's catalog, its content, the stores and the command line. One per run.</summary>
public sealed class AppEnvironment
{
    public required GameSettings Catalog { get; init; }

    public required ContentResources Resources { get; init; }

    /// <summary>Assets of the scene being shown; what the next scene does not use again is freed after it loads.</summary>
    public SceneAssetCache? SceneAssets { get; init; }

    public required IPreferences Preferences { get; init; }

    public required GameOptions Options { get; init; }

    public required DataPaths Paths { get; init; }

    /// <summary>True when the data folder cannot be written: this run reads what is there and keeps nothing.</summary>
    public bool KeepsNothing => Options.UnwritableData != null;

    /// <summary>The children of this install; null in a bare test environment.</summary>
    public Profiles.ProfileStore? Profiles { get; init; }

    /// <summary>The child playing in this run; their folder holds the preferences and progress records.</summary>
    public Profiles.ChildProfile? Child { get; init; }

    /// <summary>Where this child's progress records are kept.</summary>
    public string ProgressDir => Child?.ProgressDir ?? Paths.ProgressDir;

    /// <summary>True when the command line, the child's profile or the settings file named the edition (false on a first run).</summary>
    public bool EditionChosen { get; init; }

    /// <summary>The edition name ("farsi", "arabic", "english").</summary>
    public string Edition => ContentPaths.EditionName(Catalog.language);

    public static AppEnvironment? Of(Runtime runtime) => runtime.Services.Get<AppEnvironment>();

    /// <summary>
    /// Makes this the environment of <paramref name="runtime"/>: the catalog navigates, opens links and keeps the
    /// current letter through this run, and pictures and fonts load from this run's content and overrides.
    /// </summary>
    public AppEnvironment Install(Runtime runtime)
    {
        Catalog.Preferences = Preferences;
        Catalog.Runtime = runtime;
        runtime.Services.Set(Resources);
        runtime.Services.Set(Catalog);
        runtime.Services.Set(this);
        return this;
    }

    /// <summary>A clip that belongs to the current scene (spoken help, letter and word sounds); app-wide effects load through <see cref="Resources"/>.</summary>
    public AudioClip? LoadSceneClip(string path) => SceneAssets != null ? SceneAssets.LoadClip(path) : Resources.LoadClip(path);
}
