using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Quillora.Engine;

/// <summary>
/// Loads content files by resource path ("Letters/FARSI/Beginning/LetterBeBeginning", "sounds/sfx/pop"),
/// relative to the content folder, with forward slashes. A path without an extension tries the kind's extensions
/// in order. The override folder, when given, is searched first, so a file dropped there at the same relative
/// path replaces the shipped one. A path that would leave its folder (<c>..</c>, absolute, a symbolic link that
/// points outside) is refused with an error line; a missing resource returns null with one error line.
/// </summary>
public sealed class ContentResources
{
    /// <summary>Extensions tried, in order, for a path given without one.</summary>
    public static readonly string[] TextExtensions = [".json", ".txt"];
    public static readonly string[] ClipExtensions = [".ogg", ".wav"];
    public static readonly string[] AnyExtensions = [".json", ".txt", ".ogg", ".wav", ".png", ".svg", ".bytes"];

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> pinned = new(StringComparer.Ordinal);

    /// <param name="contentRoot">The content folder; <see cref="LocateContentRoot"/> finds the shipped one.</param>
    /// <param name="overridesDir">Searched first; may be null or absent.</param>
    public ContentResources(string contentRoot, string? overridesDir = null)
    {
        ContentRoot = RealPath(Path.GetFullPath(contentRoot));
        OverridesDir = string.IsNullOrEmpty(overridesDir) ? null : RealPath(Path.GetFullPath(overridesDir));
    }

    public string ContentRoot { get; }

    public string? OverridesDir { get; }

    /// <summary>Clips held by the cache (for memory reports).</summary>
    public IReadOnlyCollection<AudioClip> CachedClips => clips.Values;

    /// <summary>
    /// The content folder next to the program: starting at <paramref name="start"/> (default
    /// <see cref="AppContext.BaseDirectory"/>) and walking up, the first folder that has a <c>content</c> child
    /// holding <c>editions</c>, <c>sounds</c> or <c>fonts</c>. An install ships <c>content/</c> beside the
    /// executable; a build run from the repository finds the repository's one. Null when none is found.
    /// </summary>
    public static string? LocateContentRoot(string? start = null)
    {
        var env = Environment.GetEnvironmentVariable("QUILLORA_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "editions")) || Directory.Exists(Path.Combine(candidate, "sounds"))
                || Directory.Exists(Path.Combine(candidate, "fonts")))
                return candidate;
        }
        return null;
    }

    /// <summary>True when the resource exists (in the overrides or the content); logs nothing.</summary>
    public bool Exists(string path, string[]? extensions = null) => Resolve(path, extensions ?? AnyExtensions, quiet: true) != null;

    /// <summary>The file a resource path resolves to (overrides first), or null when refused or missing; logs nothing.</summary>
    public string? TryResolve(string path, string[]? extensions = null) => Resolve(path, extensions ?? AnyExtensions, quiet: true);

    /// <summary>
    /// As <see cref="TryResolve"/>, quiet when nothing is there, but with an error line when a file is there and
    /// refused (a link out of its folder): a parent's replacement that is skipped must not vanish unexplained.
    /// </summary>
    public string? Locate(string path, string[]? extensions = null) => Resolve(path, extensions ?? AnyExtensions, quiet: true, sayRefusal: true);

    /// <summary>The file a resource path resolves to, or null (with an error line) when refused or missing.</summary>
    public string? Resolve(string path, string[]? extensions = null) => Resolve(path, extensions ?? AnyExtensions, quiet: false);

    public byte[]? LoadBytes(string path)
    {
        var file = Resolve(path, AnyExtensions, quiet: false);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e)
        {
            Log.Error($"Resources: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    public string? LoadText(string path)
    {
        var file = Resolve(path, TextExtensions, quiet: false);
        if (file == null) return null;
        try { return File.ReadAllText(file, Encoding.UTF8); }
        catch (Exception e)
        {
            Log.Error($"Resources: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Parses a JSON resource; null with an error line when it is missing or does not parse.</summary>
    public T? LoadJson<T>(string path, JsonTypeInfo<T> type) where T : class
    {
        var file = Resolve(path, TextExtensions, quiet: false);
        if (file == null) return null;
        try
        {
            using var s = File.OpenRead(file);
            var value = JsonSerializer.Deserialize(s, type);
            if (value == null) Log.Error($"Resources: '{path}' holds null");
            return value;
        }
        catch (Exception e)
        {
            Log.Error($"Resources: cannot parse '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Longest clip taken from the override folder (the shipped ones last a few seconds).</summary>
    public const int MaxOverrideClipSeconds = 30;

    /// <summary>Loads a clip (OGG, or WAV); cached and kept for the whole run. A file that fails to decode is a silent clip.</summary>
    /// <param name="deferred">Read only the file's headers now and decode on the first play (<see cref="AudioClip.LoadDeferred"/>).</param>
    public AudioClip? LoadClip(string path, bool deferred = false)
    {
        var clip = LoadClipUnpinned(path, deferred);
        if (clip != null) pinned.Add(Key(path));
        return clip;
    }

    /// <summary>Loads a clip through the cache without keeping it for the run (the scene cache frees it).</summary>
    internal AudioClip? LoadClipUnpinned(string path, bool deferred = false)
    {
        var key = Key(path);
        if (clips.TryGetValue(key, out var cached))
        {
            if (!deferred) cached.EnsureLoaded();
            return cached;
        }
        var file = Resolve(path, ClipExtensions, quiet: false);
        if (file == null) return null;
        // A clip a parent dropped in is held whole in memory, like every clip: it may last as long as a spoken
        // instruction could, not an hour.
        var cap = IsOverride(file) ? MaxOverrideClipSeconds : 0;
        var clip = deferred ? AudioClip.LoadDeferred(file, cap) : AudioClip.Load(file, cap);
        if (clip.SampleFrames == 0 && IsOverride(file) && Shipped(path, ClipExtensions) is { } shipped)
        {
            // A replacement that does not decode, or is too long (said above), must not silence the clip it replaces.
            Log.Warning($"Resources: playing the shipped '{path}' instead");
            clip = deferred ? AudioClip.LoadDeferred(shipped) : AudioClip.Load(shipped);
        }
        clips[key] = clip;
        return clip;
    }

    /// <summary>
    /// Forgets a cached clip, even one kept for the run, so the next load reads the folders as they are now (a
    /// replacement just saved or deleted). The clip itself is left alone: it may still be playing.
    /// </summary>
    public void Forget(string path)
    {
        var key = Key(path);
        pinned.Remove(key);
        clips.Remove(key);
    }

    /// <summary>True when <paramref name="file"/> lies in the override folder.</summary>
    public bool IsOverride(string file) => OverridesDir != null && Inside(OverridesDir, Path.GetFullPath(file));

    /// <summary>The shipped file of a resource path, passing over any override; null when refused or missing. Logs nothing.</summary>
    public string? Shipped(string path, string[]? extensions = null)
    {
        var rel = CheckRelative(path, quiet: true);
        return rel == null ? null : Find(ContentRoot, rel, extensions ?? AnyExtensions, path, false, out _);
    }

    internal bool IsPinned(string path) => pinned.Contains(Key(path));

    /// <summary>Drops a cached clip and frees its samples, unless it is kept for the run.</summary>
    internal bool Unload(string path)
    {
        var key = Key(path);
        if (pinned.Contains(key) || !clips.Remove(key, out var clip)) return false;
        clip.Release();
        return true;
    }

    private static string Key(string path) => path.Replace('\\', '/');

    private string? Resolve(string path, string[] extensions, bool quiet, bool sayRefusal = false)
    {
        var rel = CheckRelative(path, quiet);
        if (rel == null) return null;
        foreach (var root in Roots())
        {
            var hit = Find(root, rel, extensions, path, sayRefusal || !quiet, out var refused);
            if (refused) return null;
            if (hit != null) return hit;
        }
        if (!quiet) Log.Error($"Resources: '{path}' not found");
        return null;
    }

    private IEnumerable<string> Roots()
    {
        if (OverridesDir != null && Directory.Exists(OverridesDir)) yield return OverridesDir;
        yield return ContentRoot;
    }

    private static string? CheckRelative(string path, bool quiet)
    {
        string? why = null;
        if (string.IsNullOrWhiteSpace(path)) why = "empty path";
        else if (path.Contains('\0')) why = "NUL in path";
        else if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\') || (path.Length >= 2 && path[1] == ':') || path.StartsWith('~'))
            why = "absolute path";
        else if (path.Replace('\\', '/').Split('/').Any(s => s == ".." || s == "."))
            why = "'..' or '.' in path";
        if (why == null) return path.Replace('\\', '/').Trim('/');
        if (!quiet) Log.Error($"Resources: refused '{path}' ({why})");
        return null;
    }

    private static string? Find(string root, string rel, string[] extensions, string original, bool sayRefusal, out bool refused)
    {
        refused = false;
        var why = "leaves the content folder";
        var baseFull = Path.GetFullPath(Path.Combine(root, rel));
        // "be.ogg" is also found as "be.wav": a parent replaces a clip with whichever format they have.
        var ext = Path.GetExtension(rel);
        IEnumerable<string> candidates = !Path.HasExtension(rel) ? extensions.Select(e => baseFull + e)
            : Array.Exists(extensions, e => string.Equals(e, ext, StringComparison.OrdinalIgnoreCase))
                ? [baseFull, .. extensions.Select(e => Path.ChangeExtension(baseFull, e)), .. extensions.Select(e => baseFull + e)]
                : [baseFull, .. extensions.Select(e => baseFull + e)];
        foreach (var c in candidates)
        {
            if (!Inside(root, c)) { refused = true; break; }
            if (!File.Exists(c)) continue;
            // A symbolic link anywhere on the way may point out of the folder: compare the real location.
            if (!Inside(root, RealPath(c))) { refused = true; break; }
            // A FIFO or a device in a file's place would hold the game on its read.
            if (!OwnFile.CanRead(c)) { refused = true; why = "not a plain file"; break; }
            return c;
        }
        if (refused && sayRefusal) Log.Error($"Resources: refused '{original}' ({why})");
        return null;
    }

    private static bool Inside(string root, string full)
    {
        var r = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        var cmp = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return full.StartsWith(r, cmp);
    }

    /// <summary>The path with every symbolic link along it followed.</summary>
    internal static string RealPath(string full)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            for (var hops = 0; hops < 32; hops++)
            {
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                if (info.LinkTarget == null) break;
                next = Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(next) ?? root);
                next = RealPath(next);
            }
            current = next;
        }
        return current;
    }
}
