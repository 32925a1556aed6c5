using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Services;

namespace Quillora.Games.Recognition;

/// <summary>Sounds the stand-alone matching and memory controllers share with the scene views' protocol.</summary>
internal static class RecognitionSounds
{
    /// <summary>Queues the spoken instruction of catalog scene setting <paramref name="sceneIndex"/>.</summary>
    public static void EnqueueHelp(Runtime runtime, int sceneIndex, string who)
    {
        var catalog = runtime.Services.Require<GameSettings>();
        if (catalog == null || sceneIndex < 0 || sceneIndex >= catalog.sceneSettings.Length)
        {
            Log.Error(who + ": no scene setting at index " + sceneIndex + "; no help sound");
            return;
        }
        var path = catalog.sceneSettings[sceneIndex].helpSound;
        if (string.IsNullOrEmpty(path))
        {
            Log.Error(who + ": scene setting " + sceneIndex + " has no help sound");
            return;
        }
        Log.Info("Help sound: " + path);
        runtime.Services.Require<SoundManager>().EnqueSequentialClip(runtime.Services.Require<AppEnvironment>().LoadSceneClip(path));
    }

    /// <summary>The letter's own sound, loaded through the scene's assets.</summary>
    public static AudioClip? LetterSound(Runtime runtime, LetterSetting setting) =>
        string.IsNullOrEmpty(setting.sound) ? null : runtime.Services.Require<AppEnvironment>().LoadSceneClip(setting.sound);
}
