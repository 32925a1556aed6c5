namespace Quillora.Engine;

/// <summary>Which links may leave the game: http, https, mailto and store (market) links only.</summary>
public static class UrlPolicy
{
    private static readonly string[] Allowed = ["http", "https", "mailto", "market"];

    /// <summary>True for an allowed scheme; anything else is refused with an error line.</summary>
    public static bool IsAllowed(string? url)
    {
        var scheme = SchemeOf(url);
        if (scheme != null)
            foreach (var a in Allowed)
                if (string.Equals(scheme, a, StringComparison.OrdinalIgnoreCase) && HasBody(url!, scheme, a)) return true;
        Log.Error($"Refusing to open link '{url}'");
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
        if (rest.Any(char.IsControl) || rest.Contains(' ')) return false;
        // Web links need a host; mail and store links need something after the colon.
        if (allowed is "http" or "https")
            return rest.StartsWith("//", StringComparison.Ordinal) && rest.Length > 2 && rest[2] != '/';
        return rest.Length > 0;
    }
}
