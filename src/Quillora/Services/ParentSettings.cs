using Quillora.App;
using Quillora.Engine;
using Quillora.Games.Tracing;

namespace Quillora.Services;

/// <summary>
/// The parents' choices for this child as values that say when they change: the page's marks, the sound manager's
/// volumes and the games bind to them. Each change is stored with the preferences at once. One per run, made with
/// the application root.
/// </summary>
public sealed class ParentSettings
{
    private readonly IPreferences prefs;
    private readonly AppEnvironment? env;

    public ParentSettings(IPreferences prefs, AppEnvironment? env = null)
    {
        this.prefs = prefs;
        this.env = env;
        MusicVolume = Stored(ParentPreferences.MusicVolumePref, ParentPreferences.Get(prefs, ParentPreferences.MusicVolumePref), v => v);
        EffectsVolume = Stored(ParentPreferences.EffectsVolumePref, ParentPreferences.Get(prefs, ParentPreferences.EffectsVolumePref), v => v);
        Tolerance = Stored(ParentPreferences.TracingTolerancePref, ParentPreferences.GetTolerance(prefs), v => (int)v);
        LeftHanded = Stored(ParentPreferences.LeftHandedPref, ParentPreferences.GetLeftHanded(prefs), v => v ? 1 : 0);
        Calm = Stored(Scenes.RoundGameCalm.PreferenceKey, prefs.GetInt(Scenes.RoundGameCalm.PreferenceKey, 0) == 1, v => v ? 1 : 0);
        StartEdition = new Observable<string>(env != null ? ParentPreferences.StartEdition(env) : "");
    }

    /// <summary>Music volume step, 0 (silent) to <see cref="ParentPreferences.MaxVolume"/>.</summary>
    public Observable<int> MusicVolume { get; }

    /// <summary>Sound effects volume step, 0 (silent) to <see cref="ParentPreferences.MaxVolume"/>.</summary>
    public Observable<int> EffectsVolume { get; }

    /// <summary>How close to the letter's points tracing must pass.</summary>
    public Observable<TracingTolerance> Tolerance { get; }

    /// <summary>The tracing hand demonstrates from the left.</summary>
    public Observable<bool> LeftHanded { get; }

    /// <summary>Calm play in the timed games.</summary>
    public Observable<bool> Calm { get; }

    /// <summary>The alphabet the game starts with next time (kept in the settings file, not the preferences).</summary>
    public Observable<string> StartEdition { get; }

    /// <summary>Moves a volume by <paramref name="delta"/> steps, kept within its range.</summary>
    public static void Step(Observable<int> volume, int delta) => volume.Value = Math.Clamp(volume.Value + delta, 0, ParentPreferences.MaxVolume);

    /// <summary>Writes <paramref name="edition"/> as the one to start with; false (and no change) when it could not be stored.</summary>
    public bool ChooseStartEdition(string edition)
    {
        if (env == null || !ParentPreferences.SetStartEdition(env, edition)) return false;
        StartEdition.Value = edition;
        return true;
    }

    /// <summary>This run's tolerance: the command line's for this run, else the parents' choice.</summary>
    public TracingTolerance ToleranceThisRun => TracingTolerances.Parse(env?.Options.TracingTolerance) ?? Tolerance.Value;

    /// <summary>This run's hand: the command line's --left-handed, else the parents' choice.</summary>
    public bool LeftHandedThisRun => env?.Options.LeftHanded == true || LeftHanded.Value;

    private Observable<T> Stored<T>(string key, T initial, Func<T, int> toInt)
    {
        var o = new Observable<T>(initial);
        o.Changed += v =>
        {
            prefs.SetInt(key, toInt(v));
            prefs.Save();
        };
        return o;
    }
}
