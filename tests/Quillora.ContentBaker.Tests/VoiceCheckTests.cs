using Quillora.Core;

namespace Quillora.ContentBaker.Tests;

/// <summary>The check against hand-read espeak output, so its rules hold without espeak on the machine.</summary>
public sealed class VoiceCheckTests
{
    public static TheoryData<Language, string, string, string, string?> Readings => new()
    {
        // Farsi nouns stress the last syllable.
        { Language.FARSI, "words/book.ogg", "کتاب", "k'etAb", "stress on syllable 1 of 2, expected 2 (as [[ket'Ab]])" },
        { Language.FARSI, "words/book.ogg", "کتاب", "ket'Ab", null },
        { Language.FARSI, "words/balloon.ogg", "بادکنک", "b'Adkon,ak", "stress on syllable 1 of 3, expected 3" },
        { Language.FARSI, "words/tiger.ogg", "ببر", "b'abR", null },
        // A doubled consonant the text does not double.
        { Language.FARSI, "words/hammer.ogg", "چکش", "tSak'koS", "espeak doubles a consonant the text does not" },
        { Language.FARSI, "words/triangle.ogg", "مُثَلَّث", "mosall'as", null },
        // Every word of a sentence is held to its own rule: پیدا stresses its last syllable, ...
        { Language.FARSI, "instructions/lineup.ogg", "این حرف را پیدا کن.", "i:n h'aRf RA p'ejdA k'on", "'پیدا': stress on syllable 1 of 2, expected 2 (as [[pejd'A]])" },
        { Language.FARSI, "instructions/lineup.ogg", "این حرف را پیدا کن.", "i:n h'aRf RA pejd'A k'on", null },
        // ... a clause-final verb stresses its prefix بـ, and a past verb its last syllable ...
        { Language.FARSI, "instructions/tracing.ogg", "حرف را با انگشتت بنویس.", "h'aRf RA bA ang'oStat ben'evis", "'بنویس': stress on syllable 2 of 3, expected 1" },
        { Language.FARSI, "instructions/tracing.ogg", "حرف را با انگشتت بنویس.", "h'aRf RA bA ang'oStat b'enevis", null },
        { Language.FARSI, "instructions/whack.ogg", "وقتی حرف بیرون آمد، رویش بزن.", "v'aq1ti h'aRf biR'u:n 'Amad R'ujeS b'ezan", "'آمد': stress on syllable 1 of 2, expected 2" },
        { Language.FARSI, "instructions/whack.ogg", "وقتی حرف بیرون آمد، رویش بزن.", "v'aq1ti h'aRf biR'u:n Am'ad _: R'ujeS b'ezan", null },
        // ... a plural stresses ها, and the ezafe after it takes none; a noun beginning with ب is no verb.
        { Language.FARSI, "instructions/balloon.ogg", "بادکنک‌های این حرف را بِتَرکان.", "b'Adkon,akh'Aje i:n h'aRf RA b,etaRk'An", "'بادکنک‌های': more than one primary stress, expected syllable 4 of 5" },
        { Language.FARSI, "instructions/balloon.ogg", "بادکنک‌های این حرف را بِتَرکان.", "bAdkonakh'Aje i:n h'aRf RA b'etaRkAn", null },
        { Language.FARSI, "instructions/ordering.ogg", "حرف‌ها را به ترتیب بچین.", "h'aRfhA RA be: t'aRtib b'etSin", "'حرف‌ها': stress on syllable 1 of 2, expected 2" },
        { Language.FARSI, "words/ice-cream.ogg", "بستنی", "bastan'i", null },
        { Language.FARSI, "instructions/lineup.ogg", "این حرف را پیدا کن.", "i:nh'aRf RA pejd'A k'on", "espeak's 4 words do not line up with the text's 5" },
        // Arabic stress by weight: a superheavy last syllable, a heavy second-to-last, else the one before.
        { Language.ARABIC, "words/balloon.ogg", "بالون", "b'a:lu:n", "stress on syllable 1 of 2, expected 2 (as [[ba:l'u:n]])" },
        { Language.ARABIC, "words/balloon.ogg", "بالون", "ba:l'u:n", null },
        { Language.ARABIC, "words/lion.ogg", "أسد", "?'asad", null },
        { Language.ARABIC, "words/rabbit.ogg", "أرنب", "?'aRnab", null },
        { Language.ARABIC, "words/phone.ogg", "هاتف", "h'a:tif", null },
        { Language.ARABIC, "words/tomato.ogg", "طماطم", "t['ama:t[,im", "stress on syllable 1 of 3, expected 2" },
        { Language.ARABIC, "words/bear.ogg", "دب", "d'ub:", null },
        { Language.ARABIC, "words/window.ogg", "شباك", "Sub:'a:k", null },
        // ض is one consonant (dH), so the first syllable of ضفدع stays closed by one consonant only.
        { Language.ARABIC, "words/frog.ogg", "ضفدع", "dH'afdaA", null },
        // The vowel after a shadda, lost.
        { Language.ARABIC, "instructions/ordering.ogg", "رَتِّبِ الْحُرُوفَ.", "R'at:bi alH'uRu:f,a", "the doubled t loses its vowel" },
        { Language.ARABIC, "instructions/balloon.ogg", "الَّتِي", "allt'i:", "the doubled l loses its vowel" },
        { Language.ARABIC, "instructions/ordering.ogg", "رَتْتِبِ الْحُرُوفَ.", "R'attib,i alHuR'u:fa", null },
        // A long next-to-last syllable takes the stress inside a sentence too; a secondary stress alone is heard.
        { Language.ARABIC, "instructions/ordering.ogg", "رَتْتِبِ الْحُرُوفَ.", "R'attib,i alH'uRu:f,a", "'الْحُرُوفَ': stress on syllable 2 of 4, expected 3" },
        { Language.ARABIC, "instructions/drawing.ogg", "بِتْتَرْتِيبِ", "bittaRt,i:bi", null },
        // A connecting alef inside a sentence has no glottal stop; at the start it has.
        { Language.ARABIC, "instructions/balloon.ogg", "اِفْقَعِ الْبَالُونَاتِ التي", "?'ifqaA,i alba:lu:n'a:ti ?'allat,i:", "'التي' starts with a glottal stop" },
        { Language.ARABIC, "instructions/balloon.ogg", "اِفْقَعِ الْبَالُونَاتِ التي", "?'ifqaA,i alba:lu:n'a:ti 'allat,i:", null },
        // A vowel dropped between consonants, and ة read as t where the clip ends.
        { Language.ARABIC, "edition.ogg", "العربيّة", "?alARb'i:t", "three consonants in a row" },
        { Language.ARABIC, "edition.ogg", "العربيّة", "?alARb'i:t", "the closing ة is read as t" },
        { Language.ARABIC, "edition.ogg", "العربيّة", "?alAarab'ijja", null },
        // A vowel mark read as another vowel.
        { Language.ARABIC, "instructions/spelling.ogg", "لِتُكَوِّنَ", "lit,uka,u:na", "'لِتُكَوِّنَ' is not read with its vowels (iuaia)" },
        { Language.ARABIC, "instructions/spelling.ogg", "لِتَصْنَعَ", "lit'as[naAa", null },
        // English: espeak's dictionary places the stress; a word without any is the fault.
        { Language.ENGLISH, "words/apple.ogg", "apple", "'apl", null },
        { Language.ENGLISH, "words/apple.ogg", "apple", "apl", "no primary stress" },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Reading_is_judged_as_a_teacher_would(Language language, string clip, string text, string phonemes, string? expected)
    {
        var problems = VoiceCheck.Problems(language, "sounds/x/" + clip, text, phonemes);
        if (expected is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Language.ARABIC, "dH'afdaA", "dH a f d a A")]
    [InlineData(Language.ARABIC, "s['a:bu:n", "s[ a: b u: n")]
    [InlineData(Language.ARABIC, "Sub:'a:k", "S u b: a: k")]
    [InlineData(Language.FARSI, "q1'ASoq1", "q1 A S o q1")]
    [InlineData(Language.FARSI, "dZu:dZ'e:", "dZ u: dZ e:")]
    public void Phonemes_split_into_espeaks_own_phones(Language language, string word, string expected)
    {
        var phones = VoiceCheck.Tokenize(language, word);
        Assert.Equal(expected, string.Join(" ", phones.Select(p => p.Symbol + (p.Long || p.Doubled ? ":" : ""))));
    }
}
