namespace Quillora.Engine;

/// <summary>
/// Which links may leave the game: web (http, https), mail and store (market) links only, whole and printable.
/// Every device — the desktop opener and the headless one — asks here, so a headless run refuses what a window would.
/// </summary>
public static class UrlPolicy
{
    /// <summary>Longer links are refused: no link the game makes comes near it.</summary>
    public const int MaxLength = 4096;

    private static readonly string[] Allowed = ["http", "https", "mailto", "market"];

    /// <summary>True for an allowed link; anything else is refused with an error line.</summary>
    public static bool IsAllowed(string? url)
    {
        if (Check(url)) return true;
        var shown = url == null ? "" : url.Length > 200 ? url[..200] + "…" : url;
        Log.Error($"Refusing to open link '{shown}'");
        return false;
    }

    /// <summary>The rule itself, without logging.</summary>
    public static bool Check(string? url)
    {
        if (url == null || url.Length > MaxLength) return false;
        var scheme = SchemeOf(url);
        if (scheme == null) return false;
        foreach (var a in Allowed)
            if (string.Equals(scheme, a, StringComparison.OrdinalIgnoreCase)) return HasBody(url, scheme, a);
        return false;
    }

    /// <summary>The scheme before the first colon, or null when the text has none or it is malformed.</summary>
    public static string? SchemeOf(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        var colon = url.IndexOf(':');
        if (colon <= 0) return null;
        var scheme = url[..colon];
        if (!char.IsAsciiLetter(scheme[0])) return null;
        foreach (var ch in scheme)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '+' && ch != '-' && ch != '.') return null;
        return scheme;
    }

    private static bool HasBody(string url, string scheme, string allowed)
    {
        var rest = url[(scheme.Length + 1)..];
        foreach (var ch in rest)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return false;
        // Web links need a host that parses; mail and store links need something after the colon.
        if (allowed is "http" or "https")
            return rest.StartsWith("//", StringComparison.Ordinal) && rest.Length > 2 && rest[2] != '/'
                && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0;
        return rest.Length > 0;
    }
}
