using Quillora.Core;

namespace Quillora.Progress;

/// <summary>
/// The letter the menu leads a child to next, from their own record (written out in docs/progress.md): a letter
/// being practised comes back until it is known, a known letter not played for a while comes back for review, and
/// otherwise the first new letter in the alphabet's order. Only a suggestion: every letter stays open.
/// </summary>
public static class NextLetter
{
    /// <summary>A known letter not played for this many days comes back for review.</summary>
    public const int ReviewAfterDays = 7;

    /// <summary>The letter and the form to practise; null for an empty alphabet.</summary>
    public static (Letter Letter, LetterMode Form)? Choose(ProgressRecord record, IReadOnlyList<Letter> alphabet, int today)
    {
        if (alphabet.Count == 0) return null;
        // Practising letters first, the weakest and then the longest unplayed; new letters follow in order.
        var practise = MasteryRule.PractiseNext(record, alphabet, 1);
        if (practise.Count > 0 && MasteryRule.Of(record.Find(practise[0])) == Mastery.PRACTISING) return With(record, practise[0]);

        Letter? review = null;
        var oldest = int.MaxValue;
        foreach (var l in alphabet)
        {
            var r = record.Find(l);
            if (MasteryRule.Of(r) != Mastery.KNOWN || r!.lastDay >= oldest) continue;
            oldest = r.lastDay;
            review = l;
        }
        if (review is { } due && today - oldest >= ReviewAfterDays) return With(record, due);
        if (practise.Count > 0) return With(record, practise[0]);
        // Everything known and nothing due: the letter played longest ago.
        return With(record, review ?? alphabet[0]);
    }

    // The form alone until it is traced cleanly, then the initial form.
    private static (Letter, LetterMode) With(ProgressRecord record, Letter letter)
    {
        var r = record.Find(letter);
        var alone = r != null && r.clean[(int)LetterMode.ISOLATED] > 0;
        var initial = r != null && r.clean[(int)LetterMode.BEGINNING] > 0;
        return (letter, alone && !initial ? LetterMode.BEGINNING : LetterMode.ISOLATED);
    }
}
