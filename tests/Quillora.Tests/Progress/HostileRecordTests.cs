/*
 * Feeds broken, oversized and later-version record lines to the progress store, and puts foreign
 * file system entries where small files get written, then checks both the totals in memory and
 * what is left on disk. The count tests go from raw JSON line through Load or Apply to a letter's
 * totals, and from there on to the CSV and the rewritten file. The planting test makes the entry
 * first, writes second, and only then looks at the file, the entry's target and whatever was moved
 * aside. All disk work happens in one temporary folder per test case.
 */
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;
using Quillora.Progress;
using Quillora.Services;
using Quillora.Testing;
using Quillora.Tests.Core;

namespace Quillora.Tests.Progress;

/// <summary>Record and events files that someone else has tampered with: counts out of range, links, FIFOs, a huge future file.</summary>
public sealed class HostileRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no case sees another's files, and Dispose
    /// removes the folder with whatever was planted in it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quillora-hostile-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// A valid line worth two right picks and one round, so the expected totals below are simple
    /// multiples of it.
    /// </summary>
    private const string Be = """{"v":1,"k":"round","d":"2026-12-21","l":"BE","right":2,"wrong":0}""";

    /// <summary>
    /// Covers the int maximum, a negative count, a number too big for 32 bits and large values
    /// inside an array. Each line is well-formed JSON, so only the range of its counts can get it
    /// rejected.
    /// </summary>
    public static TheoryData<string> OutOfRange =>
    [
        """{"v":1,"k":"round","d":"2026-12-21","l":"BE","right":2147483647,"wrong":2147483647}""",
        """{"v":1,"k":"round","d":"2026-12-21","l":"BE","right":-5,"wrong":0}""",
        """{"v":1,"k":"trace","d":"2026-12-21","l":"BE","f":"ISOLATED","stalls":99999999999,"restarts":0}""",
        """{"v":1,"k":"letter","d":"2026-12-21","l":"BE","traced":[2147483647,2147483647,0,0],"right":2000000000,"rounds":2000000000}""",
        """{"v":1,"k":"dots","d":"2026-12-21","l":"BE","n":2147483647}""",
    ];

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_line_with_a_count_out_of_range_is_skipped_and_no_total_goes_negative(string line)
    {
        using var log = new LogCapture();
        var store = new ProgressStore(folder, "farsi");
        // The bad lines stand between two good ones, which shows that loading goes on after a
        // rejected line: 2 + 2 right picks and 1 + 1 rounds, with two bad lines counted.
        File.WriteAllText(store.FilePath, Be + "\n" + line + "\n" + line + "\n" + Be + "\n");
        var record = store.Load();
        Assert.Equal(2, record.BadLines);
        var be = record.Find(Letter.BE)!;
        Assert.Equal((4, 0, 2, 0, 0), (be.rightPicks, be.wrongPicks, be.rounds, be.TracedTotal, be.dots));

        // Nor in what the teacher is given, nor in what compaction writes back for good.
        var csv = ProgressExport.Csv(record, TestContent.Load(Language.FARSI));
        // A negative number in any column after the first would appear as a comma followed by a
        // minus sign.
        Assert.DoesNotContain(",-", csv, StringComparison.Ordinal);
        Assert.True(store.Rewrite(record.Summarise()));
        // A new store reads the rewritten file from disk, so these totals can't come from the
        // record still in memory.
        var again = new ProgressStore(folder, "farsi").Load();
        Assert.Equal(0, again.BadLines);
        Assert.Equal((4, 2), (again.Find(Letter.BE)!.rightPicks, again.Find(Letter.BE)!.rounds));
    }

    [Fact]
    public void Many_lines_at_the_largest_count_stop_at_the_largest_total_instead_of_wrapping()
    {
        var record = new ProgressRecord();
        // MaxCount itself must still be accepted, so this tests the upper edge of the range. The
        // doubled dollar sign lets the JSON keep its single braces while double braces insert
        // values.
        var line = System.Text.Encoding.UTF8.GetBytes($$"""{"v":1,"k":"letter","d":"2026-12-21","l":"BE","traced":[{{ProgressRecord.MaxCount}},{{ProgressRecord.MaxCount}},0,0],"right":{{ProgressRecord.MaxCount}},"rounds":{{ProgressRecord.MaxCount}}}""");
        // The loop has to push the sum past int.MaxValue: 2200 lines do that only while MaxCount
        // is at least 976,129. If that limit is lowered, raise the number of lines.
        for (var i = 0; i < 2200; i++) Assert.Equal(ProgressRecord.LineResult.APPLIED, record.Apply(line));
        var be = record.Find(Letter.BE)!;
        Assert.Equal(int.MaxValue, be.rightPicks);
        Assert.Equal(int.MaxValue, be.rounds);
        // The total adds up several forms, so it needs its own cap: two forms at int.MaxValue,
        // added as plain ints, would wrap to -2.
        Assert.Equal(int.MaxValue, be.TracedTotal);
    }

    [Fact]
    public void A_large_record_of_a_later_version_says_once_that_it_is_not_compacted()
    {
        using var log = new LogCapture();
        var store = new ProgressStore(folder, "farsi");
        var future = """{"v":9,"k":"trace","d":"2026-12-22","l":"BE","f":"ISOLATED","stars":3}""" + "\n";
        // The division gives the number of whole lines that fit in CompactAt, and the ten extra
        // lines carry the file past it.
        File.WriteAllText(store.FilePath, string.Concat(Enumerable.Repeat(future, (int)(ProgressStore.CompactAt / future.Length) + 10)));
        var record = store.Load();
        for (var i = 0; i < 30; i++)
        {
            store.Append(Be);
            Assert.False(store.CompactIfLarge(record));
        }
        // Thirty refused attempts leave one message, so a warning on each append would fail here.
        Assert.Single(log.Sink.Messages, m => m.Contains("not compacted", StringComparison.Ordinal));
    }

    private string? PlantAt(string path, Plant plant) => HostilePlants.PlantAt(path, plant, folder);

    public static TheoryData<string, Plant> Places()
    {
        // Crosses the four places with the whole Plant enum, so a new enum value is tested
        // everywhere without a change here.
        var cases = new TheoryData<string, Plant>();
        foreach (var place in new[] { "progress", "analytics", "settings temp", "window temp" })
            foreach (var plant in Enum.GetValues<Plant>()) cases.Add(place, plant);
        return cases;
    }

    /// <summary>Each place the game appends or writes a small file: the line lands in a file of the game's own.</summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void Nothing_is_written_through_or_waits_on_what_stands_where_the_game_writes(string place, Plant plant)
    {
        using var log = new LogCapture();
        string path;
        string? elsewhere;
        Func<string> write;
        // Each branch plants its entry before the write and returns the file that should hold the
        // data afterwards. The store and the service are built before planting because they supply
        // the path.
        switch (place)
        {
            case "progress":
                var store = new ProgressStore(folder, "farsi");
                path = store.FilePath;
                elsewhere = PlantAt(path, plant);
                write = () =>
                {
                    // Loading comes first so that reading, too, meets the planted entry before the
                    // append does.
                    var record = store.Load();
                    Assert.True(store.Append(Be));
                    return path;
                };
                break;
            case "analytics":
                var events = new JsonLinesAnalyticsService(folder);
                path = events.FilePath;
                elsewhere = PlantAt(path, plant);
                write = () =>
                {
                    events.SendEvent("scene_end", [new("scene", "MainScene")]);
                    return path;
                };
                break;
            // Serves both temp places. The entry stands at the .tmp name while the final file is
            // returned: for "window temp" that is window.json.tmp against window.json.
            default:
                var file = Path.Combine(folder, place == "settings temp" ? GameApp.SettingsFileName : "window.json");
                path = file + ".tmp";
                elsewhere = PlantAt(path, plant);
                write = () =>
                {
                    Assert.True(AtomicFile.WriteText(file, "{\"edition\": \"english\"}\n"));
                    return file;
                };
                break;
        }
        var written = write();
        if (elsewhere != null) Assert.Equal("precious\n", File.ReadAllText(elsewhere));
        Assert.Equal(OwnFile.Kind.Plain, OwnFile.KindOf(written));
        Assert.Contains(place is "progress" ? "\"BE\"" : place is "analytics" ? "scene_end" : "english", File.ReadAllText(written));
        // The pattern covers both kinds before the && applies. In the temp places written differs
        // from path, so the check for one entry set aside runs only for progress and analytics.
        if (plant is Plant.Folder or Plant.Fifo && written == path)
            Assert.Single(Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(path) + ".aside-*"));
    }
}
