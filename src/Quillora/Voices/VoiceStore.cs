using Quillora.Engine;

namespace Quillora.Voices;

/// <summary>Why a recording could not be kept or deleted.</summary>
public enum VoiceStoreProblem { NONE, DISK_FULL, NOT_WRITABLE, LINK }

/// <summary>
/// Keeps a parent's recordings in the override folder, each under the path of the clip it replaces (as WAV, which
/// the game reads wherever it reads a clip), so everything that plays that clip plays the parent's voice. The
/// shipped content is never written. A file is written whole beside its place and renamed over it, so a full disk
/// or a crash leaves the clip as it was; no folder on the way may be a link, and a link at the file's place is
/// replaced, never written through.
/// </summary>
public sealed class VoiceStore
{
    public const string Extension = ".wav";

    /// <summary>What a replacement of another format is renamed to when a recording takes its place.</summary>
    public const string SetAsideSuffix = ".before-recording";

    // ENOSPC and EDQUOT on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.
    private static readonly int[] FullCodes = [28, 122, 0x70, 0x27];

    private readonly ContentResources resources;
    private readonly string overrides;

    public VoiceStore(ContentResources resources, string overridesDir)
    {
        this.resources = resources;
        overrides = resources.OverridesDir ?? Path.GetFullPath(overridesDir);
    }

    /// <summary>Opens the temporary file a recording is written to; tests put a failing stream here.</summary>
    internal Func<string, Stream> openTemp = static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>The override file now replacing <paramref name="clip"/>, or null when the shipped clip plays.</summary>
    public string? OverrideOf(string clip)
    {
        var file = resources.TryResolve(clip, ContentResources.ClipExtensions);
        return file != null && resources.IsOverride(file) ? file : null;
    }

    /// <summary>True when the override replacing <paramref name="clip"/> does not decode (the shipped clip plays instead).</summary>
    public bool IsDamaged(string clip) => OverrideOf(clip) is { } file && AudioClip.Problem(file) != null;

    /// <summary>Where a recording of <paramref name="clip"/> is kept.</summary>
    public string PlaceOf(string clip) => Path.Combine(overrides, Path.ChangeExtension(clip, Extension).Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Keeps <paramref name="take"/> for every clip of <paramref name="entry"/>; all or, on a failure, none of them change.</summary>
    public VoiceStoreProblem Keep(VoiceEntry entry, CleanedRecording take)
    {
        var written = new List<(string Temp, string Place)>();
        try
        {
            foreach (var clip in entry.clips)
            {
                var place = PlaceOf(clip);
                var problem = MakeFolders(Path.GetDirectoryName(place)!);
                if (problem != VoiceStoreProblem.NONE)
                {
                    Discard(written);
                    return problem;
                }
                var temp = Path.Combine(Path.GetDirectoryName(place)!, "." + Path.GetFileName(place) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
                written.Add((temp, place));
                using var stream = openTemp(temp);
                WavFile.Write(stream, take.Samples, 1, take.SampleRate);
                stream.Flush();
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
            }
            foreach (var (temp, place) in written)
            {
                File.Move(temp, place, overwrite: true);
                SetAsideOthers(place);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Discard(written);
            var full = e is IOException && Array.IndexOf(FullCodes, e.HResult & 0xFFFF) >= 0;
            Log.Warning("Voices: could not keep the recording of " + entry + ": " + e.Message);
            return full ? VoiceStoreProblem.DISK_FULL : VoiceStoreProblem.NOT_WRITABLE;
        }
        foreach (var clip in entry.clips) resources.Forget(clip);
        Log.Info("Voices: kept a parent's recording of " + entry + " (" + take.Seconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s)");
        return VoiceStoreProblem.NONE;
    }

    /// <summary>Deletes the replacements of every clip of <paramref name="entry"/>, so the shipped clips play again.</summary>
    public VoiceStoreProblem Delete(VoiceEntry entry)
    {
        try
        {
            foreach (var clip in entry.clips)
            {
                for (var hops = 0; hops < 4 && OverrideOf(clip) is { } file; hops++) File.Delete(file);
                resources.Forget(clip);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Voices: could not delete the recording of " + entry + ": " + e.Message);
            return VoiceStoreProblem.NOT_WRITABLE;
        }
        Log.Info("Voices: deleted the parent's recording of " + entry);
        return VoiceStoreProblem.NONE;
    }

    /// <summary>Creates the folders down to <paramref name="folder"/>, refusing any that is a link.</summary>
    private VoiceStoreProblem MakeFolders(string folder)
    {
        var root = overrides;
        var rel = Path.GetRelativePath(root, folder);
        var current = root;
        IEnumerable<string> parts = rel == "." ? [] : rel.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts.Prepend(""))
        {
            current = part.Length == 0 ? current : Path.Combine(current, part);
            var info = new DirectoryInfo(current);
            if (info.Exists && info.LinkTarget != null || !info.Exists && File.Exists(current))
            {
                Log.Warning("Voices: " + current + " is a link or a file, not a folder; nothing was written");
                return VoiceStoreProblem.LINK;
            }
            if (!info.Exists) Directory.CreateDirectory(current);
        }
        return VoiceStoreProblem.NONE;
    }

    // A replacement of the other format would be found before the recording: it is renamed, not lost.
    private static void SetAsideOthers(string place)
    {
        foreach (var ext in ContentResources.ClipExtensions)
        {
            var other = Path.ChangeExtension(place, ext);
            if (other == place || !File.Exists(other) && new FileInfo(other).LinkTarget == null) continue;
            File.Move(other, other + SetAsideSuffix, overwrite: true);
        }
    }

    private static void Discard(List<(string Temp, string Place)> written)
    {
        foreach (var (temp, _) in written)
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the folder is already failing */ }
        }
    }
}
