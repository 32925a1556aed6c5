using System.Runtime;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>
/// The methods compiled while a window opens, kept in the data folder's cache so the next start compiles them
/// ahead on other cores (the .NET runtime's multicore JIT) instead of one by one as the main thread meets them:
/// the menu's first frame comes about a third sooner from the second start on. Recording ends once the first
/// scene has been up for a moment, so the profile holds the start alone and is written even if the game is killed
/// later. A missing profile only means a slower start; one from another build of the game is not replayed (it
/// would compile and load what this build no longer uses) but deleted. A package carries the profile of a start
/// of its own build beside the executable (recorded by tools/startup-profile.sh), so even the very first start in
/// an empty data folder replays one.
/// </summary>
internal static class StartupJit
{
    private const string Prefix = "startup-";
    private const string Extension = ".jit";

    /// <summary>The profile's file: named for this very build of the game's own assemblies.</summary>
    public static readonly string FileName = Prefix + BuildId() + Extension;

    private static string BuildId()
    {
        var id = new byte[16];
        foreach (var t in (ReadOnlySpan<Type>)[typeof(StartupJit), typeof(Quillora.App.GameApp), typeof(Runtime)])
        {
            var mvid = t.Assembly.ManifestModule.ModuleVersionId.ToByteArray();
            for (var i = 0; i < id.Length; i++) id[i] ^= mvid[i];
        }
        return Convert.ToHexStringLower(id);
    }

    /// <summary>Drawn frames after which recording ends (the first is the cover, the scene is built on the next).</summary>
    public const int RecordFrames = 30;

    /// <summary>Replays the last start's profile, if there is one, and records this one.</summary>
    public static void Begin(DataPaths paths)
    {
        try
        {
            Directory.CreateDirectory(paths.CacheDir);
            foreach (var old in Directory.EnumerateFiles(paths.CacheDir, Prefix + "*" + Extension))
                if (Path.GetFileName(old) != FileName) File.Delete(old);
            // The runtime reads the profile here and writes it at the end, following whatever stands at its name:
            // a link or a FIFO there is cleared first.
            if (OwnFile.Claim(Path.Combine(paths.CacheDir, FileName)) is { } done) Log.Warning("Start-up profile: " + done);
            SeedFromShipped(paths.CacheDir, AppContext.BaseDirectory);
            ProfileOptimization.SetProfileRoot(paths.CacheDir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"No start-up profile in '{paths.CacheDir}': {e.Message}");
        }
    }

    /// <summary>
    /// Copies the profile shipped in <paramref name="gameDir"/> for this build into <paramref name="cacheDir"/> when
    /// the cache has none of its own; true when one was copied. A start's own profile is never replaced: it holds
    /// what this machine's starts compile.
    /// </summary>
    public static bool SeedFromShipped(string cacheDir, string gameDir)
    {
        var own = Path.Combine(cacheDir, FileName);
        var shipped = Path.Combine(gameDir, FileName);
        // The game's folder is trusted as its code is; only a FIFO there could hold the start up.
        if (OwnFile.KindOf(own) != OwnFile.Kind.Missing || !OwnFile.CanRead(shipped)) return false;
        try
        {
            File.Copy(shipped, own);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The shipped start-up profile was not copied: {e.Message}");
            return false;
        }
    }

    /// <summary>Writes the profile and stops recording (nothing happens when none is being recorded).</summary>
    public static void End(Runtime runtime, DataPaths paths)
    {
        try
        {
            // Whatever was put at the profile's name since the start is not written through either.
            OwnFile.Claim(Path.Combine(paths.CacheDir, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The start-up profile is not kept: {e.Message}");
        }
        ProfileOptimization.StartProfile(null);
        // A start that rendered pictures (the first, or the first after an update) compiled the vector renderer,
        // which later starts do not need: replaying it would load those libraries for nothing, and each profile
        // would carry them on. It is dropped, and the next start records a clean one.
        if (runtime.Services.Get<PictureRasterStore>() is not { Writes: > 0 }) return;
        try
        {
            File.Delete(Path.Combine(paths.CacheDir, FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The start-up profile could not be dropped: {e.Message}");
        }
    }
}
