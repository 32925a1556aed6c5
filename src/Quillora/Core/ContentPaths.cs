using Quillora.Engine;
namespace Quillora.Core;

/// <summary>
/// Content references: a catalog names files relative to the content folder ("pictures/red-apple.svg"),
/// or a text drawn with the edition font ("glyph:ب"). Nothing may point outside the content folder.
/// </summary>
public static class ContentPaths
{
    public const string GlyphPrefix = "glyph:";

    /// <summary>Joins a letter to its neighbours so the shaping engine picks the positional form.</summary>
    public const char ZeroWidthJoiner = '\u200D';

    /// <summary>The content's folder of pictures rendered ahead by the baker (see <c>PictureRasterStore.Shipped</c>).</summary>
    public const string RenderedPictures = "rendered";

    public static bool IsGlyph(string reference) => reference.StartsWith(GlyphPrefix, StringComparison.Ordinal);

    public static string GlyphText(string reference) => reference[GlyphPrefix.Length..];

    public static string EditionName(Language language) => language.ToString().ToLowerInvariant();

    /// <summary>The edition's spoken "coming soon", said by a picture of something not playable yet.</summary>
    public static string ComingSoonClip(Language language) => "sounds/" + EditionName(language) + "/coming-soon.ogg";

    public static string CatalogPath(Language language) => "editions/" + EditionName(language) + ".json";

    /// <summary>
    /// Resolves a content-relative path. Refuses absolute paths, backslashes, empty segments and anything
    /// that would leave <paramref name="contentRoot"/> once resolved.
    /// </summary>
    public static bool TryResolve(string contentRoot, string relativePath, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relativePath) || relativePath.Contains('\\') || relativePath.Contains('\0')
            || relativePath.Contains(':') || Path.IsPathRooted(relativePath))
        {
            return false;
        }
        foreach (var segment in relativePath.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..") return false;
        }
        var root = Path.GetFullPath(contentRoot);
        var candidate = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootWithSeparator = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(rootWithSeparator, StringComparison.Ordinal)) return false;
        fullPath = candidate;
        return true;
    }

    /// <summary>Walks up from <paramref name="start"/> to the first content folder; null if none.</summary>
    public static string? FindContentRoot(string start) => ContentResources.LocateContentRoot(start);
}
