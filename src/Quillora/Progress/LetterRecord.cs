using Quillora.Core;

namespace Quillora.Progress;

/// <summary>What the record holds about one letter, summed over every line read so far.</summary>
public sealed class LetterRecord(Letter letter)
{
    /// <summary>How many recent recognition rounds are kept (the mastery rule looks at the last four).</summary>
    public const int RecentKept = 8;

    public Letter Letter { get; } = letter;

    /// <summary>Letters traced, by form (<see cref="LetterMode"/> as the index).</summary>
    public readonly int[] traced = new int[4];

    /// <summary>Letters traced without a stall or a restart, by form.</summary>
    public readonly int[] clean = new int[4];

    /// <summary>Letters traced with the hand's help, and letters in which the child was sent back and began again.</summary>
    public int stalls, restarts;
    public int rightPicks, wrongPicks;
    public int rounds, rightRounds;

    /// <summary>The last rounds, newest in bit 0: 1 for a right round.</summary>
    public int recent;

    /// <summary>How many of the bits of <see cref="recent"/> hold a round (at most <see cref="RecentKept"/>).</summary>
    public int recentCount;

    public int dots, words;

    /// <summary>The last day this letter was played (<see cref="DateOnly.DayNumber"/>); 0 when never.</summary>
    public int lastDay;

    public bool IsEmpty => TracedTotal == 0 && rounds == 0 && dots == 0 && words == 0;

    public int TracedTotal => Sum(Sum(traced[0], traced[1]), Sum(traced[2], traced[3]));

    /// <summary>A count plus what a line adds: it stops at the largest integer instead of wrapping below zero.</summary>
    public static int Sum(int total, int add) => (int)Math.Clamp((long)total + add, 0, int.MaxValue);

    /// <summary>Right rounds among the last <paramref name="n"/> (or fewer, when fewer were played).</summary>
    public int RightOfLast(int n)
    {
        var k = Math.Min(n, recentCount);
        var right = 0;
        for (var i = 0; i < k; i++) right += (recent >> i) & 1;
        return right;
    }

    public void AddTrace(LetterMode form, int stallCount, int restartCount, int day)
    {
        var f = (int)form is >= 0 and < 4 ? (int)form : 0;
        traced[f] = Sum(traced[f], 1);
        if (stallCount == 0 && restartCount == 0) clean[f] = Sum(clean[f], 1);
        // Counted per letter traced, not per appearance of the hand: "helped" and "without help" add up to the traces.
        if (stallCount > 0) stalls = Sum(stalls, 1);
        if (restartCount > 0) restarts = Sum(restarts, 1);
        Touch(day);
    }

    /// <summary>Right picks a round needs for each wrong one to count as right.</summary>
    public const int RightPerWrong = 4;

    /// <summary>A round is right when the letter was found, with at least four right picks for every wrong one.</summary>
    public static bool IsRightRound(int right, int wrong) => right > 0 && (long)Math.Max(0, wrong) * RightPerWrong <= right;

    /// <summary>A recognition round: the picks of one activity while this letter was the one to find.</summary>
    public void AddRound(int right, int wrong, int day)
    {
        rightPicks = Sum(rightPicks, Math.Max(0, right));
        wrongPicks = Sum(wrongPicks, Math.Max(0, wrong));
        rounds = Sum(rounds, 1);
        var ok = IsRightRound(right, wrong);
        if (ok) rightRounds = Sum(rightRounds, 1);
        recent = ((recent << 1) | (ok ? 1 : 0)) & ((1 << RecentKept) - 1);
        recentCount = Math.Min(RecentKept, recentCount + 1);
        Touch(day);
    }

    public void AddDots(int n, int day)
    {
        dots = Sum(dots, Math.Max(0, n));
        Touch(day);
    }

    public void AddWords(int n, int day)
    {
        words = Sum(words, Math.Max(0, n));
        Touch(day);
    }

    public void Touch(int day)
    {
        if (day > lastDay) lastDay = day;
    }
}
