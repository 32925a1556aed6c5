using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Tracing;

namespace Quillora.ContentBaker.Tracing;

/// <summary>One template to make: where it goes, the text drawn, and the box it is drawn in.</summary>
internal sealed record TemplateTarget(string Language, string Name, string Form, string Path, string Text, string Box);

/// <summary>
/// The templates the editions need of their own: every Farsi and English letter in both forms (one Isolated
/// template for letters whose two forms look alike), and the Arabic letters whose glyph differs from the Farsi one.
/// </summary>
internal static class TemplateTargets
{
    public static List<TemplateTarget> All(string contentRoot)
    {
        var catalogs = new Dictionary<Language, GameSettings>();
        foreach (var language in Enum.GetValues<Language>())
        {
            if (!GameSettings.TryLoadFile(contentRoot, ContentPaths.CatalogPath(language), out var c, out var problems))
                throw new InvalidOperationException(string.Join("\n", problems));
            catalogs[language] = c!;
        }
        var targets = new List<TemplateTarget>();
        foreach (var (language, catalog) in catalogs)
        {
            var box = ContentPaths.EditionName(language);
            foreach (var s in catalog.LetterSettings)
            {
                var modes = s.equalIsolatedAndBeginning ? new[] { LetterMode.ISOLATED } : new[] { LetterMode.ISOLATED, LetterMode.BEGINNING };
                foreach (var mode in modes)
                {
                    var image = mode == LetterMode.ISOLATED ? s.isolatedImage : s.beginningImage;
                    var text = ContentPaths.GlyphText(image);
                    if (language == Language.ARABIC && SameAsFarsi(catalogs[Language.FARSI], s.letter, mode, text)) continue;
                    var path = TracingTemplatePaths.Path(language, s.letter, mode, catalog.languageLetterPrefix, s.equalIsolatedAndBeginning);
                    targets.Add(new(language.ToString(), TracingTemplatePaths.LetterName(s.letter, catalog.languageLetterPrefix),
                        TracingTemplatePaths.FormName(mode), path, text, box));
                }
            }
        }
        // A small TEXTURE template for tests of the tracing components.
        targets.Add(new("TEST", "Test", "Isolated", "Letters/TEST/Isolated/LetterTestIsolated", "ب", "farsi"));
        return targets;
    }

    public const string TestLanguage = "TEST";

    private static bool SameAsFarsi(GameSettings farsi, Letter letter, LetterMode mode, string text)
    {
        if (!farsi.TryGetSetting(letter, out var f)) return false;
        var farsiText = ContentPaths.GlyphText(mode == LetterMode.ISOLATED || f.equalIsolatedAndBeginning ? f.isolatedImage : f.beginningImage);
        if (farsiText == text) return true;
        var a = LetterPictures.GetTracingMask("arabic", text, 200);
        var b = LetterPictures.GetTracingMask("farsi", farsiText, 200);
        if (a == null || b == null) return false;
        var differ = 0;
        for (var i = 0; i < a.Coverage.Length; i++)
            if (a.Coverage[i] >= 128 != b.Coverage[i] >= 128) differ++;
        return differ <= a.Coverage.Length / 2000;
    }
}
