using System.Text.Json.Nodes;
using System.Text.Json;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Tracing;

namespace Quillora.Services;

/// <summary>The parents' own settings: music and sound volumes (stored with the preferences) and the alphabet to start with.</summary>
public static class ParentPreferences
{
    public const string MusicVolumePref = "Settings::MusicVolume";
    public const string EffectsVolumePref = "Settings::EffectsVolume";
    public const string TracingTolerancePref = "Settings::TracingTolerance";
    public const string LeftHandedPref = "Settings::LeftHanded";

    /// <summary>Volumes are steps from 0 (silent) to this (full).</summary>
    public const int MaxVolume = 5;

    private const float NormalMusic = 0.6f;
    private const float ReducedMusic = 0.25f;

    public static int Get(IPreferences prefs, string key) => Math.Clamp(prefs.GetInt(key, MaxVolume), 0, MaxVolume);

    /// <summary>The sound manager follows the parents' volumes from now on: the music's normal and reduced levels and the effects'.</summary>
    public static void Bind(SoundManager sound, ParentSettings settings)
    {
        settings.MusicVolume.Bind(step =>
        {
            var music = step / (float)MaxVolume;
            sound.normalVolume = NormalMusic * music;
            sound.reducedVolume = ReducedMusic * music;
            // Whichever level is in use now takes the new volume.
            if (sound.MusicSource != null) sound.MusicSource.volume = sound.MusicReduced ? sound.reducedVolume : sound.normalVolume;
        });
        settings.EffectsVolume.Bind(step =>
        {
            var effects = step / (float)MaxVolume;
            // Spoken letters and instructions keep their volume: the child needs them.
            if (sound.EffectSource != null) sound.EffectSource.volume = effects;
            if (sound.LoopingSource != null) sound.LoopingSource.volume = effects;
        });
    }

    /// <summary>The stored tracing tolerance; gentle when none is stored (or a stored value is not a step).</summary>
    public static TracingTolerance GetTolerance(IPreferences prefs)
    {
        var v = prefs.GetInt(TracingTolerancePref, (int)TracingTolerance.GENTLE);
        return Enum.IsDefined((TracingTolerance)v) ? (TracingTolerance)v : TracingTolerance.GENTLE;
    }

    public static void SetTolerance(IPreferences prefs, TracingTolerance tolerance)
    {
        prefs.SetInt(TracingTolerancePref, (int)tolerance);
        prefs.Save();
    }

    public static bool GetLeftHanded(IPreferences prefs) => prefs.GetInt(LeftHandedPref, 0) != 0;

    public static void SetLeftHanded(IPreferences prefs, bool left)
    {
        prefs.SetInt(LeftHandedPref, left ? 1 : 0);
        prefs.Save();
    }

    /// <summary>This run's tracing tolerance: the command line's, else the parents' choice, else gentle.</summary>
    public static TracingTolerance Tolerance(Runtime runtime) => runtime.Services.Require<ParentSettings>().ToleranceThisRun;

    /// <summary>Whether this run's helping hand shows a left hand: the command line, else the parents' choice.</summary>
    public static bool LeftHanded(Runtime runtime) => runtime.Services.Require<ParentSettings>().LeftHandedThisRun;

    /// <summary>The alphabet the game starts with: the settings file's choice, else this run's.</summary>
    public static string StartEdition(AppEnvironment env) => env.Child?.Edition ?? GameApp.EditionFromSettingsFile(env.Paths.ConfigDir) ?? env.Edition;

    /// <summary>Writes the alphabet to start with into the settings file, keeping what else it holds. False when that failed (logged).</summary>
    public static bool SetStartEdition(AppEnvironment env, string edition)
    {
        if (Array.IndexOf(GameOptions.Editions, edition) < 0) return false;
        if (env.KeepsNothing) return false;
        // This child starts with it; the settings file gives it to children added later.
        if (env.Child != null && !Profiles.ProfileChoice.StoreEdition(env.Child, edition)) return false;
        var file = Path.Combine(env.Paths.ConfigDir, GameApp.SettingsFileName);
        try
        {
            JsonObject root;
            try { root = File.Exists(file) && OwnFile.CanRead(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? [] : []; }
            catch (JsonException) { root = []; }
            root["edition"] = edition;
            Directory.CreateDirectory(env.Paths.ConfigDir);
            var tmp = file + "." + Environment.ProcessId + ".tmp";
            OwnFile.Claim(tmp);
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, file, overwrite: true);
            Log.Info("Start edition set to " + edition);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(GameApp.SettingsFileName + " not written: " + e.Message);
            return false;
        }
    }
}
