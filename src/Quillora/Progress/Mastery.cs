using Quillora.Core;

namespace Quillora.Progress;

/// <summary>How far a child has come with a letter. The rule is written out in docs/progress.md.</summary>
public enum Mastery
{
    NEW = 0,
    PRACTISING = 1,
    KNOWN = 2,
}

/// <summary>The mastery rule and the choice of letters to practise next.</summary>
public static class MasteryRule
{
    /// <summary>Of the last <see cref="RoundsLooked"/> recognition rounds, this many must be right.</summary>
    public const int RightRoundsNeeded = 3;

    public const int RoundsLooked = 4;

    /// <summary>How many letters the "practise next" list holds.</summary>
    public const int NextCount = 5;

    /// <summary>
    /// New: nothing recorded. Known: traced cleanly at least once alone and at least once in its initial form, and
    /// at least three of its last four recognition rounds right. Practising: everything between.
    /// </summary>
    public static Mastery Of(LetterRecord? r)
    {
        if (r == null || r.IsEmpty) return Mastery.NEW;
        var tracedBoth = r.clean[(int)LetterMode.ISOLATED] > 0 && r.clean[(int)LetterMode.BEGINNING] > 0;
        return tracedBoth && r.RightOfLast(RoundsLooked) >= RightRoundsNeeded ? Mastery.KNOWN : Mastery.PRACTISING;
    }

    /// <summary>
    /// The letters to practise next, in the alphabet's letters: practising letters first, those with the fewest right
    /// rounds of their last four, then those played longest ago, then in alphabet order; new letters in alphabet order
    /// fill the list when fewer are practising. Known letters are never listed.
    /// </summary>
    public static List<Letter> PractiseNext(ProgressRecord record, IReadOnlyList<Letter> alphabet, int count = NextCount)
    {
        var practising = new List<(Letter Letter, int Right, int Day, int Order)>();
        var fresh = new List<Letter>();
        for (var i = 0; i < alphabet.Count; i++)
        {
            var r = record.Find(alphabet[i]);
            switch (Of(r))
            {
                case Mastery.PRACTISING: practising.Add((alphabet[i], r!.RightOfLast(RoundsLooked), r.lastDay, i)); break;
                case Mastery.NEW: fresh.Add(alphabet[i]); break;
            }
        }
        practising.Sort(static (a, b) => a.Right != b.Right ? a.Right.CompareTo(b.Right) : a.Day != b.Day ? a.Day.CompareTo(b.Day) : a.Order.CompareTo(b.Order));
        var list = new List<Letter>(count);
        for (var i = 0; i < practising.Count && list.Count < count; i++) list.Add(practising[i].Letter);
        for (var i = 0; i < fresh.Count && list.Count < count; i++) list.Add(fresh[i]);
        return list;
    }

    /// <summary>The practising letters of <see cref="PractiseNext"/>: the ones the letter deck offers twice a pass.</summary>
    public static List<Letter> PreferredInDeck(ProgressRecord record, IReadOnlyList<Letter> alphabet)
    {
        var list = PractiseNext(record, alphabet);
        list.RemoveAll(l => Of(record.Find(l)) != Mastery.PRACTISING);
        return list;
    }
}
