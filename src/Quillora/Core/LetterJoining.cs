namespace Quillora.Core;

/// <summary>
/// Which form each letter of a word takes. Arabic script: a letter that does not join the next one
/// (ا د ذ ر ز ژ و) ends its joined group; in a group of one the letter is isolated, otherwise the first is
/// the beginning form, the last the end form and the rest middle forms. Latin has no positional forms, so the
/// English edition uses the letter case instead: a capital is the isolated form, a small letter the
/// beginning form (that is how the edition draws its two forms). A space or a zero-width non-joiner
/// (U+200C, as in Farsi ثانیه‌شمار) also ends a group: the letters on either side are written apart.
/// </summary>
public static class LetterJoining
{
    public const char NonJoiner = '\u200C';

    public static bool IsNonJoining(Letter letter) => letter is Letter.ALEF or Letter.DAL or Letter.ZAL
        or Letter.RE or Letter.ZE or Letter.ZHE or Letter.VAV;

    /// <summary>The expected form of each letter of a word, given its letters and characters in reading order.</summary>
    public static LetterMode[] ExpectedModes(Language language, IReadOnlyList<Letter> letters, IReadOnlyList<char> characters) =>
        ExpectedModes(language, letters, characters, null);

    /// <param name="apart">where set, letter i is written apart from letter i − 1 (a space or non-joiner between them)</param>
    public static LetterMode[] ExpectedModes(Language language, IReadOnlyList<Letter> letters, IReadOnlyList<char> characters, IReadOnlyList<bool>? apart)
    {
        var modes = new LetterMode[letters.Count];
        for (var i = 0; i < letters.Count; i++)
        {
            if (language == Language.ENGLISH)
            {
                modes[i] = char.IsUpper(characters[i]) ? LetterMode.ISOLATED : LetterMode.BEGINNING;
                continue;
            }
            var joinsPrevious = i > 0 && !IsNonJoining(letters[i - 1]) && !(apart?[i] ?? false);
            var joinsNext = i < letters.Count - 1 && !IsNonJoining(letters[i]) && !(apart?[i + 1] ?? false);
            modes[i] = (joinsPrevious, joinsNext) switch
            {
                (true, true) => LetterMode.MIDDLE,
                (true, false) => LetterMode.END,
                (false, true) => LetterMode.BEGINNING,
                _ => LetterMode.ISOLATED,
            };
        }
        return modes;
    }

    /// <summary>
    /// Spells a word through the catalog's character map, skipping spaces and non-joiners. Returns null and names the first
    /// character that stands for no letter.
    /// </summary>
    public static SampleLetter[]? Spell(GameSettings catalog, string text, out string? strayCharacter)
    {
        strayCharacter = null;
        var letters = new List<Letter>();
        var characters = new List<char>();
        var apart = new List<bool>();
        var gap = false;
        foreach (var ch in text)
        {
            if (catalog.IsSpaceChar(ch) || ch == NonJoiner)
            {
                gap = true;
                continue;
            }
            if (!catalog.TryGetLetterFromCode(ch, out var letter))
            {
                strayCharacter = "U+" + ((int)ch).ToString("X4");
                return null;
            }
            letters.Add(letter);
            characters.Add(ch);
            apart.Add(gap);
            gap = false;
        }
        var modes = ExpectedModes(catalog.language, letters, characters, apart);
        var spelling = new SampleLetter[letters.Count];
        for (var i = 0; i < spelling.Length; i++) spelling[i] = new SampleLetter { letter = letters[i], mode = modes[i] };
        return spelling;
    }
}
