namespace Quillora.Engine;

/// <summary>
/// Finds the game's <c>content/</c> folder and turns resource paths into file paths that stay inside it.
/// Resource paths are relative to <c>content/</c>; a leading "content/" is accepted too.
/// </summary>
public static class ContentRoot
{
    private static string? root;

    /// <summary>The content folder: set by the host, else found by walking up from the program's folder.</summary>
    public static string Path
    {
        get => root ??= Find(AppContext.BaseDirectory) ?? System.IO.Path.GetFullPath("content");
        set => root = System.IO.Path.GetFullPath(value);
    }

    private static ContentResources? withOverrides;

    /// <summary>The user's override folder, searched before the content folder (null: none).</summary>
    public static string? OverridesDir
    {
        get => withOverrides?.OverridesDir;
        set => withOverrides = value == null ? null : new ContentResources(Path, value);
    }

    /// <summary>The nearest <c>content/</c> folder at or above <paramref name="start"/>, or null.</summary>
    public static string? Find(string start) => ContentResources.LocateContentRoot(start);

    /// <summary>
    /// The full path of a resource, or null (with the reason in <paramref name="error"/>) when the path is empty
    /// or would leave the content folder.
    /// </summary>
    public static string? Resolve(string? resource, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(resource))
        {
            error = "empty resource path";
            return null;
        }
        var rel = resource.Replace('\\', '/');
        if (rel.StartsWith("content/", StringComparison.Ordinal)) rel = rel["content/".Length..];
        var baseDir = Path;
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(System.IO.Path.IsPathRooted(rel) ? rel : System.IO.Path.Combine(baseDir, rel));
        }
        catch (Exception e)
        {
            error = $"bad resource path '{resource}': {e.Message}";
            return null;
        }
        var prefix = baseDir.EndsWith(System.IO.Path.DirectorySeparatorChar) ? baseDir : baseDir + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
        {
            error = $"resource path '{resource}' leaves the content folder";
            return null;
        }
        // A parent's replacement file of the same relative path wins; the override folder applies its own checks.
        if (withOverrides is { } r && r.TryResolve(full[prefix.Length..].Replace('\\', '/'), []) is { } chosen)
            return chosen;
        return full;
    }
}
