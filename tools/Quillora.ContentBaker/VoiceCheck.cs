using Quillora.Core;

namespace Quillora.ContentBaker;

/// <summary>One clip whose spoken form is wrong, and why.</summary>
internal sealed record VoiceFinding(string Clip, string Spoken, string Phonemes, string Problem)
{
    public override string ToString() => Clip + "\t" + Spoken + "\t" + Phonemes + "\t" + Problem;
}

/// <summary>
/// Reads espeak's phonemes (-x) for a clip against what a teacher expects, word by word, in single words and in
/// sentences alike. Stress: a Farsi word stresses its last syllable, except a clause-final verb with the prefix
/// بـ or می (stressed on the prefix), a syllable of ezafe or of an enclitic pronoun (never stressed) and a few
/// words a teacher knows to stress earlier (<see cref="FarsiEarlyStress"/>); an Arabic word is stressed by syllable
/// weight (a superheavy last syllable, else a heavy second-to-last, else the one before); an English word needs one
/// primary stress, which espeak's dictionary places. Sounds, for Arabic and Farsi: every vowel mark of the text is
/// heard in order, a doubled consonant is followed by its vowel (espeak 1.51 drops the vowel after a shadda), and
/// Farsi doubles no consonant the text does not; Arabic has no three consonants in a row, reads no glottal stop
/// at a connecting alef inside a sentence (التي، الكرات) and ends on ة as a vowel, not t.
/// </summary>
internal static class VoiceCheck
{
    private const char Fatha = '\u064E', Damma = '\u064F', Kasra = '\u0650', Fathatan = '\u064B', Dammatan = '\u064C', Kasratan = '\u064D';
    private const char Shadda = '\u0651', SuperscriptAlef = '\u0670';

    /// <summary>A vowel or consonant of espeak's phoneme string.</summary>
    internal readonly record struct Phone(string Symbol, bool IsVowel, bool Long, bool Doubled, bool Stressed, bool Secondary = false);

    /// <summary>Everything wrong with one clip; empty when it reads right.</summary>
    public static List<string> Problems(Language language, string clip, string text, string phonemes)
    {
        var problems = new List<string>();
        if (phonemes.Length == 0)
        {
            problems.Add("espeak says nothing");
            return problems;
        }
        // A pause (_:) between clauses is no word.
        var words = phonemes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => w.Any(char.IsLetter) || w.Contains('?')).ToArray();
        var sentence = clip.Contains("/instructions/", StringComparison.Ordinal);
        var textWords = TextWords(text);
        if (language == Language.ENGLISH)
        {
            if (!sentence && words.Length == 1 && Stress(language, words[0]) is { } english) problems.Add(english);
            return problems;
        }
        if (language == Language.FARSI && words.Length != SpokenWords(text).Count)
            problems.Add("espeak's " + words.Length + " words do not line up with the text's " + SpokenWords(text).Count);
        else
        {
            var spoken = SpokenWords(text);
            for (var k = 0; k < words.Length; k++)
            {
                var at = k < spoken.Count ? spoken[k] : default;
                if (WordStress(language, words[k], at.Word, sentence && at.ClauseFinal) is { } wrong)
                    problems.Add((words.Length > 1 ? "'" + (at.Word ?? words[k]) + "': " : "") + wrong);
            }
        }
        if (language == Language.ARABIC) problems.AddRange(ArabicSounds(text, words));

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
        if (language == Language.FARSI && !text.Contains(Shadda) && !textWords.Any(HasDoubledLetter) && phones.Any(HasGeminate))
            problems.Add("espeak doubles a consonant the text does not");
        if (MissingVowels(language, textWords, phones) is { } missing) problems.Add(missing);
        return problems;
    }

    /// <summary>Null when a single word's primary stress is where the language puts it, else what is wrong.</summary>
    internal static string? Stress(Language language, string word) => WordStress(language, word, null, false);

    /// <summary>
    /// Farsi words a teacher stresses before their last syllable: an enclitic pronoun (ـش، ـت) or the indefinite
    /// ـی is never stressed, and some adverbs and conjunctions stress their first syllable. The number is the
    /// stressed syllable, counted from the first (0).
    /// </summary>
    internal static readonly Dictionary<string, int> FarsiEarlyStress = new(StringComparer.Ordinal)
    {
        ["رویش"] = 0, ["انگشتت"] = 1, ["دیگرش"] = 0, ["عکسش"] = 0, ["عَکسش"] = 0, ["وقتی"] = 0, ["دیگر"] = 0,
        ["اینجا"] = 0, ["آنجا"] = 0, ["حالا"] = 0, ["بله"] = 0, ["ولی"] = 0, ["امّا"] = 0, ["اما"] = 0,
    };

    /// <summary>
    /// Null when one word of a clip is stressed where the language puts it, else what is wrong. The text word (bare
    /// of punctuation) tells a Farsi verb, ezafe and clitics apart; a clause-final word of a sentence is its verb.
    /// </summary>
    internal static string? WordStress(Language language, string word, string? text, bool clauseFinal)
    {
        if (language == Language.ENGLISH)
            return word.Contains('\'') || !word.Any(char.IsLetter) ? null : "no primary stress";
        var phones = Tokenize(language, word);
        var nuclei = phones.Where(p => p.IsVowel).ToList();
        if (nuclei.Count < 2) return null;
        var stressed = nuclei.Select((p, i) => (p, i)).Where(x => x.p.Stressed).Select(x => x.i).ToList();
        // Inside a sentence espeak may give a word only a secondary stress: heard, so it counts where no primary is.
        if (stressed.Count == 0) stressed = [.. nuclei.Select((p, i) => (p, i)).Where(x => x.p.Secondary).Select(x => x.i)];
        if (stressed.Count == 0) return "no primary stress";
        var expected = language == Language.FARSI ? FarsiStress(text, nuclei.Count, clauseFinal) : ArabicStress(phones);
        if (stressed.Count > 1)
            return "more than one primary stress, expected syllable " + (expected + 1) + " of " + nuclei.Count + " (as [[" + Restressed(language, word, expected) + "]])";
        var actual = stressed[0];
        return actual == expected ? null
            : "stress on syllable " + (actual + 1) + " of " + nuclei.Count + ", expected " + (expected + 1) + " (as [[" + Restressed(language, word, expected) + "]])";
    }

    /// <summary>Which syllable (from 0) of a Farsi word of <paramref name="syllables"/> syllables takes the stress.</summary>
    internal static int FarsiStress(string? text, int syllables, bool clauseFinal)
    {
        var last = syllables - 1;
        if (text is null) return last;
        var bare = text.Replace("\u200C", "", StringComparison.Ordinal);
        if (FarsiEarlyStress.TryGetValue(StripMarks(bare), out var known) || FarsiEarlyStress.TryGetValue(bare, out known))
            return Math.Min(known, last);
        // A verb: the imperative or subjunctive بـ and the continuous می take the stress.
        if (clauseFinal && (bare.StartsWith('ب') || bare.StartsWith("می", StringComparison.Ordinal) || bare.StartsWith("نمی", StringComparison.Ordinal)))
            return 0;
        // Ezafe, written as a kasra or as the ی after a long vowel (ـهای، بالای، روی), is an unstressed syllable of its own.
        if (text.EndsWith(Kasra) || text.EndsWith("ای", StringComparison.Ordinal) || text.EndsWith("وی", StringComparison.Ordinal)) return Math.Max(0, last - 1);
        return last;
    }

    private static string StripMarks(string word) => new([.. word.Where(c => c is < '\u064B' or > '\u0652')]);

    /// <summary>A text word as spoken, bare of punctuation, and whether it ends its clause (a pause or و / تا follow).</summary>
    internal readonly record struct SpokenWord(string Word, bool ClauseFinal);

    /// <summary>The words espeak speaks, in order: the text split at spaces (a non-joiner stays inside its word).</summary>
    internal static List<SpokenWord> SpokenWords(string text)
    {
        var raw = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var list = new List<SpokenWord>();
        for (var i = 0; i < raw.Length; i++)
        {
            var word = raw[i].Trim('.', '،', ',', '؟', '?', '!', '؛', ';', ':', '«', '»');
            if (word.Length == 0) continue;
            var pause = raw[i].Length > 0 && ".،,؟?!؛;:".Contains(raw[i][^1]);
            var next = i + 1 < raw.Length ? raw[i + 1].Trim('.', '،', ',') : null;
            list.Add(new SpokenWord(word, pause || next is null || next is "و" or "تا"));
        }
        return list;
    }

    /// <summary>
    /// Arabic sounds espeak gets wrong whatever the stress: a cluster of three consonants (a vowel dropped, as in
    /// ʔalʕrbiːt), a glottal stop at a connecting alef inside a sentence, and ة read as t where the clip ends.
    /// </summary>
    internal static IEnumerable<string> ArabicSounds(string text, string[] words)
    {
        foreach (var word in words)
        {
            var phones = Tokenize(Language.ARABIC, word);
            var run = 0;
            foreach (var p in phones)
            {
                run = p.IsVowel ? 0 : run + (p.Doubled ? 2 : 1);
                if (run >= 3)
                {
                    yield return "three consonants in a row in " + word + " (a vowel is missing)";
                    break;
                }
            }
        }
        var spoken = SpokenWords(text);
        if (spoken.Count == words.Length)
        {
            for (var k = 1; k < spoken.Count; k++)
            {
                var w = StripMarks(spoken[k].Word);
                var afterPause = spoken[k - 1].ClauseFinal && ".،,؟?!".Contains(text.Split(' ', StringSplitOptions.RemoveEmptyEntries)[k - 1][^1]);
                if (w.StartsWith('\u0627') && !afterPause && words[k].StartsWith('?'))
                    yield return "'" + spoken[k].Word + "' starts with a glottal stop its connecting alef does not have";
            }
        }
        var lastText = spoken.Count > 0 ? StripMarks(spoken[^1].Word) : "";
        if (lastText.EndsWith('\u0629') && words.Length > 0 && words[^1].TrimEnd(',', '\'').EndsWith('t'))
            yield return "the closing ة is read as t";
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
        var secondary = false;
        for (var i = 0; i < word.Length;)
        {
            var c = word[i];
            if (c == '\'')
            {
                stressed = true;
                i++;
                continue;
            }
            if (c == ',')
            {
                secondary = true;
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
            phones.Add(new Phone(symbol, isVowel, isVowel && isLong, !isVowel && isLong, isVowel && stressed, isVowel && secondary));
            if (isVowel) stressed = secondary = false;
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
