using Quillora.Core;
using Quillora.Progress;

namespace Quillora.Tests.Progress;

public sealed class MasteryRuleTests
{
    /// <summary>
    /// One letter's history in a few letters: "I" a clean trace alone, "i" one with a stall, "B" a clean trace in
    /// the initial form, "b" one with a restart, "+" a right round, "-" a round with a wrong pick, "." a dot joined,
    /// "w" a word built. Read left to right, oldest first.
    /// </summary>
    [Theory]
    [InlineData("", Mastery.NEW)]
    [InlineData(".", Mastery.PRACTISING)]
    [InlineData("w", Mastery.PRACTISING)]
    [InlineData("I", Mastery.PRACTISING)]
    [InlineData("IB", Mastery.PRACTISING)]
    [InlineData("+++", Mastery.PRACTISING)]
    [InlineData("IB++", Mastery.PRACTISING)]
    [InlineData("IB+++", Mastery.KNOWN)]
    [InlineData("IB-+++", Mastery.KNOWN)]
    [InlineData("IB+-++", Mastery.KNOWN)]
    [InlineData("IB++--", Mastery.PRACTISING)]
    [InlineData("IB++++--", Mastery.PRACTISING)]
    [InlineData("IB----+++", Mastery.KNOWN)]
    [InlineData("ib+++", Mastery.PRACTISING)]
    [InlineData("Ib+++", Mastery.PRACTISING)]
    [InlineData("iIbB+++", Mastery.KNOWN)]
    [InlineData("II+++", Mastery.PRACTISING)]
    [InlineData("BB+++.w", Mastery.PRACTISING)]
    public void Mastery_follows_clean_traces_in_both_forms_and_three_of_the_last_four_rounds(string history, Mastery expected)
    {
        Assert.Equal(expected, MasteryRule.Of(Play(Letter.BE, history)));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(3, 1, false)]
    [InlineData(4, 1, true)]
    [InlineData(29, 6, true)]
    [InlineData(29, 8, false)]
    [InlineData(0, 0, false)]
    [InlineData(0, 3, false)]
    public void A_round_is_right_with_at_least_four_right_picks_for_each_wrong_one(int right, int wrong, bool isRight)
    {
        var r = new LetterRecord(Letter.SIN);
        r.AddRound(right, wrong, 1);
        Assert.Equal((isRight ? 1 : 0, isRight ? 1 : 0), (r.rightRounds, r.RightOfLast(1)));
    }

    [Fact]
    public void Practise_next_lists_practising_letters_weakest_first_then_new_letters_and_never_known_ones()
    {
        var record = new ProgressRecord();
        var alphabet = new[] { Letter.ALEF, Letter.BE, Letter.PE, Letter.TE, Letter.SE, Letter.JIM, Letter.CHE };
        Play(Letter.ALEF, "IB++++", record);          // known
        Play(Letter.BE, "I++", record, day: 10);      // practising, two right of the last four
        Play(Letter.PE, "I--", record, day: 12);      // practising, none right
        Play(Letter.TE, "I++", record, day: 5);       // practising, two right, played longer ago than BE
        Assert.Equal([Letter.PE, Letter.TE, Letter.BE, Letter.SE, Letter.JIM], MasteryRule.PractiseNext(record, alphabet));
        Assert.Equal([Letter.PE, Letter.TE, Letter.BE], MasteryRule.PreferredInDeck(record, alphabet));
    }

    internal static LetterRecord Play(Letter letter, string history, ProgressRecord? into = null, int day = 1)
    {
        var r = (into ?? new ProgressRecord()).Get(letter);
        foreach (var c in history)
        {
            switch (c)
            {
                case 'I': r.AddTrace(LetterMode.ISOLATED, 0, 0, day); break;
                case 'i': r.AddTrace(LetterMode.ISOLATED, 1, 0, day); break;
                case 'B': r.AddTrace(LetterMode.BEGINNING, 0, 0, day); break;
                case 'b': r.AddTrace(LetterMode.BEGINNING, 0, 1, day); break;
                case '+': r.AddRound(1, 0, day); break;
                case '-': r.AddRound(1, 2, day); break;
                case '.': r.AddDots(1, day); break;
                case 'w': r.AddWords(1, day); break;
            }
        }
        return r;
    }
}
