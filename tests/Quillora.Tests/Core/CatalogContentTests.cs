using Quillora.Core;
using Quillora.Engine;
using Quillora.Games.Words;

namespace Quillora.Tests.Core;

public sealed class CatalogContentTests
{
    public static TheoryData<Language> Editions => [Language.FARSI, Language.ARABIC, Language.ENGLISH];

    [Theory]
    [MemberData(nameof(Editions))]
    public void Real_catalog_passes_the_validator(Language language)
    {
        using var quiet = new LogCapture();
        var result = ContentValidator.Validate(TestContent.Root, language);
        Assert.True(result.Ok, result.Summary + "\n" + string.Join("\n", result.Problems));
        Assert.EndsWith(": ok", result.Summary);
    }

    /// <summary>Every spelled word of every edition matches its text letter by letter and form by form.</summary>
    [Theory]
    [MemberData(nameof(Editions))]
    public void Every_sample_spelling_follows_the_text_and_the_joining_rule(Language language)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(language);
        foreach (var setting in catalog.LetterSettings)
        {
            // Two where the language has no third word a young child knows and a picture shows exactly (ظ).
            Assert.True(setting.samples.Length >= 2, setting.letter + " has fewer than two samples");
            Assert.True(setting.samples.Any(s => s.spelling.Length <= SpellingScene.WagonCount), setting.letter + " has no word the spelling train carries");
            foreach (var sample in setting.samples)
            {
                var expected = LetterJoining.Spell(catalog, sample.text, out var stray);
                Assert.True(expected is not null, sample.text + " has stray " + stray);
                Assert.Equal(expected!.Select(l => (l.letter, l.mode)), sample.spelling.Select(l => (l.letter, l.mode)));
                Assert.Contains(setting.letter, sample.spelling.Select(l => l.letter));
                Assert.NotEmpty(sample.spelling);
            }
        }
    }

    /// <summary>A child meets each letter first at the start of a word; English X has no such word a child knows.</summary>
    [Theory]
    [MemberData(nameof(Editions))]
    public void Every_letter_but_x_starts_one_of_its_words(Language language)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(language);
        var without = catalog.LetterSettings.Where(l => !l.samples.Any(s => s.spelling.Length > 0 && s.spelling[0].letter == l.letter))
            .Select(l => l.letter);
        Assert.Equal(language == Language.ENGLISH ? [Letter.ENG_X] : [], without);
    }

    /// <summary>Hand-checked words pin the joining rule itself, independent of the catalogs.</summary>
    [Theory]
    [InlineData(Language.FARSI, "بادکنک", "BE:BEGINNING ALEF:END DAL:ISOLATED KAF:BEGINNING NOON:MIDDLE KAF:END")]
    [InlineData(Language.FARSI, "ابر", "ALEF:ISOLATED BE:BEGINNING RE:END")]
    [InlineData(Language.FARSI, "پروانه", "PE:BEGINNING RE:END VAV:ISOLATED ALEF:ISOLATED NOON:BEGINNING HE:END")]
    [InlineData(Language.FARSI, "آژیر", "ALEF:ISOLATED ZHE:ISOLATED YE:BEGINNING RE:END")]
    [InlineData(Language.FARSI, "گل", "GAF:BEGINNING LAM:END")]
    [InlineData(Language.ARABIC, "ورد", "VAV:ISOLATED RE:ISOLATED DAL:ISOLATED")]
    [InlineData(Language.ARABIC, "كرسي", "KAF:BEGINNING RE:END SIN:BEGINNING YE:END")]
    [InlineData(Language.ARABIC, "أذن", "ALEF:ISOLATED ZAL:ISOLATED NOON:ISOLATED")]
    [InlineData(Language.FARSI, "اژدها", "ALEF:ISOLATED ZHE:ISOLATED DAL:ISOLATED HE:BEGINNING ALEF:END")]
    [InlineData(Language.FARSI, "منظره", "MIM:BEGINNING NOON:MIDDLE ZA:MIDDLE RE:END HE:ISOLATED")]
    [InlineData(Language.FARSI, "ثانیه\u200Cشمار", "SE:BEGINNING ALEF:END NOON:BEGINNING YE:MIDDLE HE:END SHIN:BEGINNING MIM:MIDDLE ALEF:END RE:ISOLATED")]
    [InlineData(Language.FARSI, "ماهی سیب", "MIM:BEGINNING ALEF:END HE:BEGINNING YE:END SIN:BEGINNING YE:MIDDLE BE:END")]
    [InlineData(Language.FARSI, "واگن", "VAV:ISOLATED ALEF:ISOLATED GAF:BEGINNING NOON:END")]
    [InlineData(Language.FARSI, "فضا", "FE:BEGINNING ZAD:MIDDLE ALEF:END")]
    [InlineData(Language.ARABIC, "مصباح", "MIM:BEGINNING SAD:MIDDLE BE:MIDDLE ALEF:END HA:ISOLATED")]
    [InlineData(Language.ARABIC, "يويو", "YE:BEGINNING VAV:END YE:BEGINNING VAV:END")]
    [InlineData(Language.ARABIC, "غيتار", "GHEYN:BEGINNING YE:MIDDLE TE:MIDDLE ALEF:END RE:ISOLATED")]
    [InlineData(Language.ENGLISH, "yoyo", "ENG_Y:BEGINNING ENG_O:BEGINNING ENG_Y:BEGINNING ENG_O:BEGINNING")]
    [InlineData(Language.ENGLISH, "fox", "ENG_F:BEGINNING ENG_O:BEGINNING ENG_X:BEGINNING")]
    [InlineData(Language.ENGLISH, "Ox", "ENG_O:ISOLATED ENG_X:BEGINNING")]
    public void Joining_rule_gives_the_forms_a_reader_sees(Language language, string word, string expected)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(language);
        var spelling = LetterJoining.Spell(catalog, word, out _);
        Assert.NotNull(spelling);
        Assert.Equal(expected, string.Join(" ", spelling!.Select(l => l.letter + ":" + l.mode)));
    }

    /// <summary>
    /// Arabic words end in ة, ء, ئ or ؤ only outside the alphabet: a piece of the spelling game shows its letter's own
    /// forms, and no letter's form looks like these, so a word with one is refused rather than spelled wrong.
    /// </summary>
    [Theory]
    [InlineData(Language.ARABIC, "غيمة", "U+0629")]
    [InlineData(Language.ARABIC, "سماء", "U+0621")]
    [InlineData(Language.ARABIC, "ذئب", "U+0626")]
    [InlineData(Language.ARABIC, "فؤاد", "U+0624")]
    [InlineData(Language.ENGLISH, "yo-yo", "U+002D")]
    public void Characters_outside_the_alphabet_are_refused(Language language, string word, string stray)
    {
        using var quiet = new LogCapture();
        Assert.Null(LetterJoining.Spell(TestContent.Load(language), word, out var found));
        Assert.Equal(stray, found);
    }

    /// <summary>Farsi writes ی and ک, Arabic ي and ك: both map to the same letter, so only this catches a word typed with the other.</summary>
    [Theory]
    [InlineData(Language.FARSI, "\u064A\u0643\u0649")]
    [InlineData(Language.ARABIC, "\u06CC\u06A9")]
    public void Words_use_their_own_editions_ye_and_kaf(Language language, string foreign)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(language);
        var texts = catalog.LetterSettings.SelectMany(l => l.samples.Select(s => s.text).Append(l.letterText));
        Assert.DoesNotContain(texts, t => t.IndexOfAny(foreign.ToCharArray()) >= 0);
    }

    /// <summary>Each edition's sample pictures are all different, and each loads as the game draws it.</summary>
    [Theory]
    [MemberData(nameof(Editions))]
    public void Every_sample_picture_is_its_own_and_loads(Language language)
    {
        using var log = new LogCapture();
        var catalog = TestContent.Load(language);
        var images = catalog.LetterSettings.SelectMany(l => l.samples).Select(s => s.image).ToList();
        Assert.Empty(images.GroupBy(i => i).Where(g => g.Count() > 1).Select(g => g.Key));
        // A runtime of its own, so the pictures come from the shipped content and not a fixture another test left current.
        var runtime = new Runtime();
        runtime.Services.Set(new ContentResources(TestContent.Root));
        foreach (var image in images) PictureCache.Load(image, 64);
        Assert.Empty(log.Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
    }

    [Theory]
    [InlineData(Language.FARSI, 32, "ا ب پ ت ث ج چ ح خ د ذ ر ز ژ س ش ص ض ط ظ ع غ ف ق ک گ ل م ن و ه ی")]
    [InlineData(Language.ARABIC, 28, "ا ب ت ث ج ح خ د ذ ر ز س ش ص ض ط ظ ع غ ف ق ك ل م ن ه و ي")]
    [InlineData(Language.ENGLISH, 26, "A B C D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    public void Alphabet_is_complete_and_in_order(Language language, int count, string alphabet)
    {
        using var quiet = new LogCapture();
        var catalog = TestContent.Load(language);
        Assert.Equal(count, catalog.LetterSettings.Length);
        Assert.Equal(alphabet, string.Join(" ", catalog.LetterSettings.Select(l => l.isolated)));
        foreach (var setting in catalog.LetterSettings)
        {
            Assert.Equal(setting.letter, catalog.GetLetterFromChar(setting.isolated[0]));
        }
    }

    [Theory]
    [InlineData(Language.FARSI, 'ي', Letter.YE)]
    [InlineData(Language.FARSI, 'ك', Letter.KAF)]
    [InlineData(Language.FARSI, 'آ', Letter.ALEF)]
    [InlineData(Language.ARABIC, 'ی', Letter.YE)]
    [InlineData(Language.ARABIC, 'إ', Letter.ALEF)]
    [InlineData(Language.ENGLISH, 'q', Letter.ENG_Q)]
    public void Character_variants_map_to_their_letter(Language language, char ch, Letter letter)
    {
        using var quiet = new LogCapture();
        Assert.Equal(letter, TestContent.Load(language).GetLetterFromChar(ch));
    }
}
