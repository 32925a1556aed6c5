using Quillora.Core;

namespace Quillora.ContentBaker;

/// <summary>One clip whose spoken form is wrong, and why.</summary>
internal sealed record VoiceFinding(string Clip, string Spoken, string Phonemes, string Problem)
{
    public override string ToString() => Clip + "\t" + Spoken + "\t" + Phonemes + "\t" + Problem;
}

/// <summary>
/// Reads espeak's phonemes (-x) for a clip against what a teacher expects. Stress, for single words: Farsi nouns
/// (and number words and letter names) stress the last syllable; Arabic words are stressed by syllable weight
/// (a superheavy last syllable, else a heavy second-to-last, else the one before); English words need one primary
/// stress, which espeak's dictionary places. Vowels, for Arabic and Farsi: every vowel mark of the text is heard in
/// order, a doubled consonant is followed by its vowel (espeak 1.51 drops the vowel after a shadda), and Farsi
/// doubles no consonant the text does not.
/// </summary>
internal static class VoiceCheck
{
    private const char Fatha = '\u064E', Damma = '\u064F', Kasra = '\u0650', Fathatan = '\u064B', Dammatan = '\u064C', Kasratan = '\u064D';
    private const char Shadda = '\u0651', SuperscriptAlef = '\u0670';

    /// <summary>A vowel or consonant of espeak's phoneme string.</summary>
    internal readonly record struct Phone(string Symbol, bool IsVowel, bool Long, bool Doubled, bool Stressed);

    /// <summary>Everything wrong with one clip; empty when it reads right.</summary>
    public static List<string> Problems(Language language, string clip, string text, string phonemes)
    {
        var problems = new List<string>();
        if (phonemes.Length == 0)
        {
            problems.Add("espeak says nothing");
            return problems;
        }
        var words = phonemes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var singleWord = !clip.Contains("/instructions/", StringComparison.Ordinal) && words.Length == 1;
        if (singleWord && Stress(language, words[0]) is { } stress) problems.Add(stress);
        if (language == Language.ENGLISH) return problems;

        var phones = words.Select(w => Tokenize(language, w)).ToList();
        foreach (var word in phones)
        {
            for (var i = 0; i + 1 < word.Count; i++)
            {
                var geminate = !word[i].IsVowel && (word[i].Doubled || (!word[i + 1].IsVowel && word[i + 1].Symbol == word[i].Symbol));
                if (!geminate) continue;
                var next = word[i].Doubled ? i + 1 : i + 2;
                if (next < word.Count && !word[next].IsVowel)
                {
                    problems.Add("the doubled " + word[i].Symbol + " loses its vowel");
                    break;
                }
            }
        }
        var textWords = TextWords(text);
        if (language == Language.FARSI && !text.Contains(Shadda) && !textWords.Any(HasDoubledLetter) && phones.Any(HasGeminate))
            problems.Add("espeak doubles a consonant the text does not");
        if (MissingVowels(language, textWords, phones) is { } missing) problems.Add(missing);
        return problems;
    }

    /// <summary>Null when the word's primary stress is where the language puts it, else what is wrong.</summary>
    internal static string? Stress(Language language, string word)
    {
        if (language == Language.ENGLISH)
            return word.Contains('\'') || !word.Any(char.IsLetter) ? null : "no primary stress";
        var phones = Tokenize(language, word);
        var nuclei = phones.Where(p => p.IsVowel).ToList();
        if (nuclei.Count < 2) return null;
        var actual = nuclei.FindIndex(p => p.Stressed);
        if (actual < 0) return "no primary stress";
        var expected = language == Language.FARSI ? nuclei.Count - 1 : ArabicStress(phones);
        return actual == expected ? null
            : "stress on syllable " + (actual + 1) + " of " + nuclei.Count + ", expected " + (expected + 1) + " (as [[" + Restressed(language, word, expected) + "]])";
    }

    /// <summary>The word with its stress marks removed and a primary stress before the given vowel: a starting point for an override.</summary>
    internal static string Restressed(Language language, string word, int nucleus)
    {
        var bare = word.Replace("'", "", StringComparison.Ordinal).Replace(",", "", StringComparison.Ordinal);
        var vowels = language == Language.FARSI ? "aAeiou" : "aeiou";
        var seen = -1;
        for (var i = 0; i < bare.Length; i++)
        {
            if (!vowels.Contains(bare[i])) continue;
            if (++seen == nucleus) return bare[..i] + "'" + bare[i..];
        }
        return bare;
    }

    /// <summary>
    /// Which syllable (from 0) Arabic stresses, from the weights of espeak's own syllables: a consonant between two
    /// vowels opens the next syllable, any before it close the previous one.
    /// </summary>
    internal static int ArabicStress(List<Phone> phones)
    {
        var nuclei = new List<int>();
        for (var i = 0; i < phones.Count; i++)
            if (phones[i].IsVowel) nuclei.Add(i);
        var n = nuclei.Count;
        int Consonants(int from, int to)
        {
            var c = 0;
            for (var i = from; i < to; i++) c += phones[i].Doubled ? 2 : 1;
            return c;
        }
        int Coda(int k) => k == n - 1
            ? Consonants(nuclei[k] + 1, phones.Count)
            : Math.Max(0, Consonants(nuclei[k] + 1, nuclei[k + 1]) - 1);
        var last = n - 1;
        var lastLong = phones[nuclei[last]].Long;
        if ((lastLong && Coda(last) >= 1) || Coda(last) >= 2) return last;
        var penult = last - 1;
        if (phones[nuclei[penult]].Long || Coda(penult) >= 1) return penult;
        return n >= 3 ? last - 2 : penult;
    }

    /// <summary>Splits one word of espeak's -x output into phones, with its stress marks and length.</summary>
    internal static List<Phone> Tokenize(Language language, string word)
    {
        var vowels = language == Language.FARSI ? "aAeiou" : language == Language.ARABIC ? "aeiou" : "aAeEiIoOuUV03@";
        string[] digraphs = language == Language.ARABIC ? ["dZ", "tS", "dH", "gH"] : ["dZ", "tS"];
        var phones = new List<Phone>();
        var stressed = false;
        for (var i = 0; i < word.Length;)
        {
            var c = word[i];
            if (c == '\'')
            {
                stressed = true;
                i++;
                continue;
            }
            if (!char.IsLetter(c) && c != '?' && c != '@')
            {
                i++;
                continue;
            }
            var length = i + 1 < word.Length && digraphs.Any(d => string.CompareOrdinal(word, i, d, 0, 2) == 0) ? 2 : 1;
            var symbol = word.Substring(i, length);
            i += length;
            var isLong = false;
            while (i < word.Length && (char.IsDigit(word[i]) || word[i] is '[' or '.' or ';' or '#' or ':'))
            {
                if (word[i] == ':') isLong = true;
                else symbol += word[i];
                i++;
            }
            var isVowel = vowels.Contains(symbol[0]);
            phones.Add(new Phone(symbol, isVowel, isVowel && isLong, !isVowel && isLong, isVowel && stressed));
            if (isVowel) stressed = false;
        }
        return phones;
    }

    private static bool HasGeminate(List<Phone> word)
    {
        for (var i = 0; i < word.Count; i++)
        {
            if (word[i].IsVowel) continue;
            if (word[i].Doubled || (i + 1 < word.Count && !word[i + 1].IsVowel && word[i + 1].Symbol == word[i].Symbol)) return true;
        }
        return false;
    }

    private static bool HasDoubledLetter(string word)
    {
        for (var i = 0; i + 1 < word.Length; i++)
            if (word[i] == word[i + 1] && char.IsLetter(word[i])) return true;
        return false;
    }

    private static List<string> TextWords(string text) =>
        [.. text.Split((char[])[' ', '.', '،', ',', '؟', '?', '!', '\u200C'], StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>
    /// The vowels the text's marks ask for (fatha, kasra, damma, tanween) must be heard, in order, among espeak's:
    /// word by word when the word counts agree, else over the whole clip. espeak may add vowels (the article, a
    /// helping vowel), so only a missing or changed one is a fault.
    /// </summary>
    private static string? MissingVowels(Language language, List<string> textWords, List<List<Phone>> phones)
    {
        var expected = textWords.Select(w => MarkedVowels(language, w)).ToList();
        var heard = phones.Select(p => p.Where(v => v.IsVowel).Select(v => Quality(language, v.Symbol[0])).ToList()).ToList();
        if (expected.Count == heard.Count)
        {
            for (var k = 0; k < expected.Count; k++)
                if (!IsSubsequence(expected[k], heard[k])) return "'" + textWords[k] + "' is not read with its vowels (" + string.Concat(expected[k]) + ")";
            return null;
        }
        var all = expected.SelectMany(e => e).ToList();
        return IsSubsequence(all, [.. heard.SelectMany(h => h)]) ? null : "the text is not read with its vowels (" + string.Concat(all) + ")";
    }

    internal static List<char> MarkedVowels(Language language, string word)
    {
        var vowels = new List<char>();
        foreach (var ch in word)
        {
            switch (ch)
            {
                case Fatha or Fathatan or SuperscriptAlef: vowels.Add('a'); break;
                case Kasra or Kasratan: vowels.Add(language == Language.FARSI ? 'e' : 'i'); break;
                case Damma or Dammatan: vowels.Add(language == Language.FARSI ? 'o' : 'u'); break;
            }
        }
        return vowels;
    }

    private static char Quality(Language language, char vowel) => language == Language.ARABIC
        ? vowel switch { 'e' => 'i', 'o' => 'u', _ => vowel }
        : vowel;

    private static bool IsSubsequence(List<char> wanted, List<char> heard)
    {
        var j = 0;
        foreach (var v in heard)
            if (j < wanted.Count && wanted[j] == v) j++;
        return j == wanted.Count;
    }
}
