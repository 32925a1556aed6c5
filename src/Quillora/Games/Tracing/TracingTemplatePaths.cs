using Quillora.Core;

namespace Quillora.Games.Tracing;

/// <summary>
/// Where a letter's tracing template lives: "Letters/" + language + "/" + Form + "/Letter" + Name + Form. A letter
/// whose isolated and beginning forms look alike uses its Isolated template for both; an edition without a template
/// of its own for a letter falls back to the Farsi one.
/// </summary>
public static class TracingTemplatePaths
{
    public const string Root = "Letters";

    /// <summary>"ISOLATED" → "Isolated".</summary>
    public static string FormName(LetterMode mode) => Capitalise(mode.ToString());

    /// <summary>The letter's name in the path: the edition prefix removed ("ENG_A" → "A"), then "Be"-style case.</summary>
    public static string LetterName(Letter letter, string? prefix)
    {
        var name = letter.ToString();
        if (!string.IsNullOrWhiteSpace(prefix)) name = name.Replace(prefix, "", StringComparison.Ordinal);
        return Capitalise(name);
    }

    /// <summary>The form whose template is used: Isolated for letters whose two forms look alike.</summary>
    public static LetterMode TemplateMode(LetterMode mode, bool equalIsolatedAndBeginning) =>
        equalIsolatedAndBeginning ? LetterMode.ISOLATED : mode;

    public static string Path(Language language, Letter letter, LetterMode mode, string? prefix, bool equalIsolatedAndBeginning)
    {
        var form = FormName(TemplateMode(mode, equalIsolatedAndBeginning));
        return Root + "/" + language + "/" + form + "/Letter" + LetterName(letter, prefix) + form;
    }

    /// <summary>The paths to try in order: the edition's own, then (for the other editions) the Farsi one.</summary>
    public static IReadOnlyList<string> Candidates(GameSettings catalog, Letter letter, LetterMode mode)
    {
        var equal = catalog.TryGetSetting(letter, out var setting) && setting.equalIsolatedAndBeginning;
        var own = Path(catalog.language, letter, mode, catalog.languageLetterPrefix, equal);
        if (catalog.language == Language.FARSI) return [own];
        return [own, Path(Language.FARSI, letter, mode, catalog.languageLetterPrefix, equal)];
    }

    /// <summary>The first candidate whose file exists under the content folder, or null.</summary>
    public static string? Resolve(string contentRoot, GameSettings catalog, Letter letter, LetterMode mode) =>
        Candidates(catalog, letter, mode).FirstOrDefault(p => TracingTemplate.Exists(contentRoot, p));

    private static string Capitalise(string s) =>
        s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..].ToLowerInvariant();
}
