namespace Quillora.Engine;

/// <summary>
/// Turns resource paths into file paths that stay inside a content folder. Resource paths are relative to
/// <c>content/</c>; a leading "content/" is accepted too. Each run names its content (and the parent's override
/// folder) by registering a <see cref="ContentResources"/> service on its runtime; without one, the content
/// folder shipped next to the program is used.
/// </summary>
public static class ContentRoot
{
    // Where the program was installed does not change during a process, so the search runs once.
    private static readonly Lazy<string> Located = new(() => Find(AppContext.BaseDirectory) ?? System.IO.Path.GetFullPath("content"));

    /// <summary>The content folder shipped next to the program (or above it in a checkout).</summary>
    public static string Default => Located.Value;

    /// <summary>The content of the calling thread's runtime, or null when it registered none.</summary>
    public static ContentResources? Current => Runtime.Current?.Services.Get<ContentResources>();

    /// <summary>The content folder of <paramref name="runtime"/> (else of the current runtime, else the shipped one).</summary>
    public static string PathOf(Runtime? runtime) =>
        (runtime?.Services.Get<ContentResources>() ?? Current)?.ContentRoot ?? Default;

    /// <summary>The nearest <c>content/</c> folder at or above <paramref name="start"/>, or null.</summary>
    public static string? Find(string start) => ContentResources.LocateContentRoot(start);

    /// <summary>Resolves against the current runtime's content (see <see cref="Resolve(ContentResources?, string?, out string?)"/>).</summary>
    public static string? Resolve(string? resource, out string? error) => Resolve(Current, resource, out error);

    /// <summary>
    /// The full path of a resource, or null (with the reason in <paramref name="error"/>) when the path is empty
    /// or would leave the content folder. A parent's replacement file of the same relative path wins.
    /// </summary>
    /// <remarks>Answers are remembered per content, so asking every frame costs a lookup and allocates nothing.</remarks>
    public static string? Resolve(ContentResources? resources, string? resource, out string? error)
    {
        var memo = resources == null ? DefaultMemo : Memos.GetValue(resources, static _ => new(StringComparer.Ordinal));
        var key = resource ?? "";
        lock (memo)
        {
            if (memo.TryGetValue(key, out var known))
            {
                error = known.Error;
                return known.File;
            }
            var file = ResolveNow(resources, resource, out error);
            memo[key] = (file, error);
            return file;
        }
    }

    private static readonly Dictionary<string, (string? File, string? Error)> DefaultMemo = new(StringComparer.Ordinal);
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ContentResources, Dictionary<string, (string? File, string? Error)>> Memos = [];

    private static string? ResolveNow(ContentResources? resources, string? resource, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(resource))
        {
            error = "empty resource path";
            return null;
        }
        var rel = resource.Replace('\\', '/');
        if (rel.StartsWith("content/", StringComparison.Ordinal)) rel = rel["content/".Length..];
        var baseDir = resources?.ContentRoot ?? Default;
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
        // The override folder applies its own checks.
        if (resources?.OverridesDir != null && resources.Locate(full[prefix.Length..].Replace('\\', '/'), []) is { } chosen)
            return chosen;
        return full;
    }
}
