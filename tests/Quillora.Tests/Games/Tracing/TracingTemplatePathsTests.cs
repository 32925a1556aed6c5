/*
 * Checks how a letter, its form and the edition's language become a template path, and which path
 * is chosen when an edition lacks its own template. The first test calls the pure naming rule with
 * literal arguments. The second loads the real catalog of an edition and resolves against the
 * content folder, so it also depends on the template files present there.
 */
using Quillora.Core;
using Quillora.Games.Tracing;
using Quillora.Tests.Core;

namespace Quillora.Tests.Games.Tracing;

public class TracingTemplatePathsTests
{
    /// <summary>
    /// A matching prefix is cut from the letter's name, so ENG_A with "ENG_" gives LetterA. In the
    /// last row the prefix is a space, which does not match, so ENG_B stays whole and is cased as
    /// Eng_b. The DAL row passes true for equal, which turns the BEGINNING form into Isolated.
    /// </summary>
    [Theory]
    [InlineData(Language.FARSI, Letter.BE, LetterMode.BEGINNING, "", false, "Letters/FARSI/Beginning/LetterBeBeginning")]
    [InlineData(Language.ENGLISH, Letter.ENG_A, LetterMode.ISOLATED, "ENG_", false, "Letters/ENGLISH/Isolated/LetterAIsolated")]
    [InlineData(Language.ENGLISH, Letter.ENG_Z, LetterMode.BEGINNING, "ENG_", false, "Letters/ENGLISH/Beginning/LetterZBeginning")]
    [InlineData(Language.FARSI, Letter.DAL, LetterMode.BEGINNING, "", true, "Letters/FARSI/Isolated/LetterDalIsolated")]
    [InlineData(Language.ARABIC, Letter.GHEYN, LetterMode.MIDDLE, "", false, "Letters/ARABIC/Middle/LetterGheynMiddle")]
    [InlineData(Language.FARSI, Letter.ENG_B, LetterMode.END, " ", false, "Letters/FARSI/End/LetterEng_bEnd")]
    public void PathRule(Language language, Letter letter, LetterMode mode, string prefix, bool equal, string expected) =>
        Assert.Equal(expected, TracingTemplatePaths.Path(language, letter, mode, prefix, equal));

    /// <summary>
    /// Arabic KAF shows the choice is made per form: its isolated template is Arabic, its beginning
    /// one Farsi.
    /// </summary>
    [Theory]
    [InlineData(Language.ARABIC, Letter.BE, LetterMode.BEGINNING, "Letters/FARSI/Beginning/LetterBeBeginning")]
    [InlineData(Language.ARABIC, Letter.KAF, LetterMode.ISOLATED, "Letters/ARABIC/Isolated/LetterKafIsolated")]
    [InlineData(Language.ARABIC, Letter.KAF, LetterMode.BEGINNING, "Letters/FARSI/Beginning/LetterKafBeginning")]
    [InlineData(Language.ARABIC, Letter.RE, LetterMode.BEGINNING, "Letters/FARSI/Isolated/LetterReIsolated")]
    [InlineData(Language.FARSI, Letter.ALEF, LetterMode.BEGINNING, "Letters/FARSI/Isolated/LetterAlefIsolated")]
    [InlineData(Language.ENGLISH, Letter.ENG_G, LetterMode.BEGINNING, "Letters/ENGLISH/Beginning/LetterGBeginning")]
    public void TheShippedTemplateIsFoundWithTheFarsiFallBack(Language language, Letter letter, LetterMode mode, string expected)
    {
        var catalog = TestContent.Load(language);
        Assert.Equal(expected, TracingTemplatePaths.Resolve(TestContent.Root, catalog, letter, mode));
        var candidates = TracingTemplatePaths.Candidates(catalog, letter, mode);
        // For Farsi the edition's own path and the fallback are the same, so only one candidate is
        // left.
        Assert.Equal(language == Language.FARSI ? 1 : 2, candidates.Count);
        // The edition's own path must come first, or the fallback would hide an Arabic template
        // that exists.
        Assert.StartsWith("Letters/" + language + "/", candidates[0]);
    }
}
