/*
 * Runs the progress store against real files in a temporary folder and checks what survives
 * damage, compaction and a reset. A test puts raw lines on disk through StoreWith or Append, reads
 * them into a ProgressRecord, and compares the counts or the file's exact text. Results are often
 * read back by a second load, so that what is on disk is checked and not just what the store
 * answered. Each LogCapture is opened before its store is used, because warnings are part of what
 * some tests expect. The tests share the folder property, which lies inside the owned folder that
 * Dispose releases.
 */
using Quillora.Core;
using Quillora.Engine;
using Quillora.Progress;
using Quillora.Tests.Core;

namespace Quillora.Tests.Progress;

public sealed class ProgressStoreTests : IDisposable
{
    private readonly OwnedFolder owned = new("quillora-progress-");

    public void Dispose()
    {
        owned.Dispose();
    }

    // Not made yet: the store makes what it needs.
    private string folder => owned.Combine("data");

    /// <summary>
    /// These lines carry no newline of their own: each case adds its separators, since a missing
    /// newline or a CRLF is part of what is tested.
    /// </summary>
    private const string Alef = """{"v":1,"k":"trace","d":"2026-12-20","l":"ALEF","f":"ISOLATED","stalls":0,"restarts":0}""";
    private const string Be = """{"v":1,"k":"round","d":"2026-12-21","l":"BE","right":2,"wrong":0}""";
    private const string Time = """{"v":1,"k":"time","d":"2026-12-21","s":90}""";

    /// <summary>
    /// The store is built before the file exists because the path comes from its FilePath. Tests
    /// therefore rely on the content being read by Load or Read, not by the constructor.
    /// </summary>
    private ProgressStore StoreWith(string content)
    {
        Directory.CreateDirectory(folder);
        var store = new ProgressStore(folder, "farsi");
        File.WriteAllText(store.FilePath, content);
        return store;
    }

    public static TheoryData<string, string, int, int, bool, string?> CrashCases => new()
    {
        // name, file content, letters read, seconds read, torn, the warning expected
        { "whole file", Alef + "\n" + Be + "\n" + Time + "\n", 2, 90, false, null },
        { "torn last line", Alef + "\n" + Be + "\n" + Time + "\n" + """{"v":1,"k":"trace","d":"2026-12-2""", 2, 90, true, "torn last line" },
        { "empty file", "", 0, 0, false, null },
        { "only a torn line", """{"v":1,"k":"ro""", 0, 0, true, "torn last line" },
        { "a later version", Alef + "\n" + """{"v":2,"k":"trace","d":"2026-12-22","l":"BE","f":"ISOLATED","stars":3}""" + "\n" + Time + "\n", 1, 90, false, "later version" },
        { "a broken line inside", Alef + "\n" + "not json at all\n" + Be + "\n", 2, 0, false, "unreadable" },
        { "a letter this build does not know", """{"v":1,"k":"trace","d":"2026-12-20","l":"OMEGA","f":"ISOLATED"}""" + "\n" + Be + "\n", 1, 0, false, "unreadable" },
        { "a byte-order mark and CRLF", "\uFEFF" + Alef + "\r\n" + Time + "\r\n", 1, 90, false, null },
    };

    [Theory]
    [MemberData(nameof(CrashCases))]
    public void A_damaged_or_unusual_file_loses_only_what_cannot_be_read(string name, string content, int letters, int seconds, bool torn, string? warning)
    {
        using var log = new LogCapture();
        var store = StoreWith(content);
        var record = store.Load();
        // Passing the name as the message tells which case failed, which a plain comparison of two
        // numbers would not.
        Assert.True(letters == record.Letters.Count, name);
        Assert.Equal(seconds, (int)record.SecondsByDay.Values.Sum());
        Assert.Equal(torn, store.FoundTornLine);
        if (warning == null) Assert.DoesNotContain(log.Sink.Lines, l => l.Level == LogLevel.Warning);
        else Assert.Contains(log.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));

        // The next line written after any of these starts on a line of its own, is read back whole, and what was readable stays.
        var word = ProgressRecord.FormatLine(ProgressRecord.WordKind, new DateOnly(2026, 12, 24).DayNumber, w => { w.WriteString("l", "ZE"); w.WriteNumber("n", 1); });
        Assert.True(store.Append(word));
        var text = File.ReadAllText(store.FilePath);
        // The first half covers the empty file, where the word is the whole text. Elsewhere a
        // newline must stand before it: a word glued to a torn fragment would match neither half.
        Assert.True(text == word + "\n" || text.EndsWith("\n" + word + "\n", StringComparison.Ordinal), text);
        // A new store has nothing remembered from the first load. ZE occurs in none of the cases,
        // so it adds exactly one letter to the expected count.
        var again = new ProgressStore(folder, "farsi").Load();
        Assert.Equal(1, again.Find(Letter.ZE)?.words);
        Assert.Equal(letters + 1, again.Letters.Count);
    }

    [Fact]
    public void A_missing_file_or_folder_is_an_empty_record_and_the_first_line_makes_them()
    {
        using var log = new LogCapture();
        // Two folder levels are missing here, and Load must answer with an empty record instead of
        // failing.
        var store = new ProgressStore(Path.Combine(folder, "deeper"), "english");
        Assert.Empty(store.Load().Letters);
        Assert.True(store.Append(Alef));
        Assert.Equal(Alef + "\n", File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void A_file_past_a_megabyte_is_compacted_to_its_sums_and_reads_the_same()
    {
        using var log = new LogCapture();
        var lines = new List<string>();
        var day = new DateOnly(2025, 12, 1).DayNumber;
        var letters = Enum.GetValues<Letter>().Take(32).ToArray();
        // The counts vary by index so that the sums differ between letters. At i = 100 the letter
        // is number 4, the day is the third and pass is 3: no restart, one stall, no dots line,
        // but a words line.
        for (var i = 0; lines.Sum(l => l.Length + 1) <= ProgressStore.CompactAt; i++)
        {
            var l = letters[i % letters.Length].ToString();
            var d = day + i / 40;
            // Counted per pass over the letters, so every letter gets some of each.
            var pass = i / letters.Length;
            lines.Add(ProgressRecord.FormatLine(ProgressRecord.TraceKind, d, w => { w.WriteString("l", l); w.WriteString("f", i % 3 == 0 ? "BEGINNING" : "ISOLATED"); w.WriteNumber("stalls", i % 5 == 0 ? 1 : 0); w.WriteNumber("restarts", pass % 4 == 0 ? 1 : 0); }));
            // Now and then a round with more wrong picks than right: not a round got right.
            lines.Add(ProgressRecord.FormatLine(ProgressRecord.RoundKind, d, w => { w.WriteString("l", l); w.WriteNumber("right", 1); w.WriteNumber("wrong", pass % 7 == 0 ? 3 : 0); }));
            if (pass % 2 == 0) lines.Add(ProgressRecord.FormatLine(ProgressRecord.DotsKind, d, w => { w.WriteString("l", l); w.WriteNumber("n", 2); }));
            if (pass % 3 == 0) lines.Add(ProgressRecord.FormatLine(ProgressRecord.WordKind, d, w => { w.WriteString("l", l); w.WriteNumber("n", 1); }));
            lines.Add(ProgressRecord.FormatLine(ProgressRecord.TimeKind, d, w => w.WriteNumber("s", 20)));
        }
        var store = StoreWith(string.Join("\n", lines) + "\n");
        var before = new ProgressRecord();
        // Read fills a separate record straight from the uncompacted bytes, giving the sums that
        // the compacted file is compared with below.
        store.Read(File.ReadAllBytes(store.FilePath), before);

        Assert.True(store.CompactIfLarge(before));
        Assert.True(store.Length < 64 * 1024, "compacted to " + store.Length + " bytes");
        var after = store.Load();
        Assert.Equal(before.SecondsByDay, after.SecondsByDay);
        // Every count the parents' page shows is there to be kept.
        Assert.All(before.Letters.Values, r => Assert.True(r.restarts > 0 && r.dots > 0 && r.words > 0 && r.rightRounds > 0 && r.rightRounds < r.rounds, Shape(r)));
        foreach (var (letter, r) in before.Letters)
        {
            // Shape turns both records into text, so a count added to LetterRecord is compared
            // here only once Shape prints it too.
            Assert.Equal(Shape(r), Shape(after.Find(letter)!));
            Assert.Equal(MasteryRule.Of(r), MasteryRule.Of(after.Find(letter)!));
        }
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Fact]
    public void A_large_file_with_lines_of_a_later_version_is_left_as_it_is()
    {
        using var log = new LogCapture();
        var newer = """{"v":2,"k":"sticker","d":"2026-12-22","l":"BE","shape":"moon"}""";
        // Integer division rounds down, but ten extra lines and the uncounted newlines carry the
        // body past CompactAt. Below that size the refusal would prove nothing about the newer
        // line.
        var body = string.Concat(Enumerable.Repeat(Alef + "\n", (int)(ProgressStore.CompactAt / Alef.Length) + 10)) + newer + "\n";
        var store = StoreWith(body);
        var record = store.Load();
        Assert.False(store.CompactIfLarge(record));
        Assert.Equal(body, File.ReadAllText(store.FilePath));
    }

    [Fact]
    public void Reset_progress_clears_every_edition_record_and_keeps_other_files()
    {
        using var log = new LogCapture();
        var paths = new DataPaths(folder);
        Directory.CreateDirectory(paths.ProgressDir);
        foreach (var e in new[] { "farsi", "arabic", "english" }) new ProgressStore(paths.ProgressDir, e).Append(Alef);
        File.WriteAllText(Path.Combine(paths.ProgressDir, "notes.txt"), "mine");
        Assert.True(paths.ResetProgress());
        // The whole list is compared, so a record left behind for any of the three editions fails
        // the test as surely as a lost notes.txt.
        Assert.Equal(["notes.txt"], Directory.GetFiles(paths.ProgressDir).Select(Path.GetFileName));
    }

    /// <summary>Every count a letter's record keeps, as one comparable line.</summary>
    private static string Shape(LetterRecord r) =>
        $"traced {string.Join(',', r.traced)} clean {string.Join(',', r.clean)} stalls {r.stalls} restarts {r.restarts} right {r.rightPicks} wrong {r.wrongPicks} " +
        $"rounds {r.rounds} rightRounds {r.rightRounds} recent {r.recent}/{r.recentCount} dots {r.dots} words {r.words} last {r.lastDay}";
}
