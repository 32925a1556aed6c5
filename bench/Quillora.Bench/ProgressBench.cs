using System.Diagnostics;
using System.Globalization;
using System.Text;
using Quillora.Core;
using Quillora.Progress;

namespace Quillora.Bench;

/// <summary>
/// Reads a year of daily play: a generated record file of 365 days, each with 20 traced letters, 20 recognition
/// rounds, 10 joined dots, 2 built words and a time line after each activity, never compacted. Prints the file's
/// size and the median, best and worst time of loading it (file read, every line parsed, the sums built) over
/// repeated runs, and the mastery of the alphabet as a check that the sums are real; then the same after compaction.
/// </summary>
public static class ProgressBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 21;
        var folder = Path.Combine(Path.GetTempPath(), "quillora-progress-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var store = new ProgressStore(folder, "farsi");
            var lines = Generate();
            File.WriteAllText(store.FilePath, string.Join("\n", lines) + "\n", new UTF8Encoding(false));
            store.Load(); // warm-up: JIT and file cache
            var times = new List<double>();
            ProgressRecord? record = null;
            for (var i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                record = store.Load();
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            var known = 0;
            foreach (var l in record!.Letters.Values) if (MasteryRule.Of(l) == Mastery.KNOWN) known++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"progress: a year of daily play, {lines.Count} lines, {store.Length / 1024.0:0} KiB; load median {times[times.Count / 2]:0.00} ms, best {times[0]:0.00} ms, worst {times[^1]:0.00} ms over {runs} runs; {record.SecondsByDay.Count} days, {known} letters known"));

            // What the game reads in practice: the same year once the file has passed 1 MB and been compacted.
            store.CompactIfLarge(record);
            times.Clear();
            for (var i = 0; i < runs; i++)
            {
                var sw = Stopwatch.StartNew();
                store.Load();
                sw.Stop();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"progress: the same year compacted, {store.Length / 1024.0:0} KiB; load median {times[times.Count / 2]:0.00} ms, worst {times[^1]:0.00} ms"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static List<string> Generate()
    {
        var lines = new List<string>();
        var first = new DateOnly(2026, 1, 1).DayNumber;
        var letters = Enum.GetValues<Letter>()[..32];
        var rnd = new Random(7);
        for (var d = 0; d < 365; d++)
        {
            var day = first + d;
            for (var a = 0; a < 20; a++)
            {
                var l = letters[rnd.Next(letters.Length)].ToString();
                var form = a % 2 == 0 ? "ISOLATED" : "BEGINNING";
                var stalls = rnd.Next(3) == 0 ? 1 : 0;
                lines.Add(ProgressRecord.FormatLine(ProgressRecord.TraceKind, day, w => { w.WriteString("l", l); w.WriteString("f", form); w.WriteNumber("stalls", stalls); w.WriteNumber("restarts", 0); }));
                var wrong = rnd.Next(4) == 0 ? 1 : 0;
                lines.Add(ProgressRecord.FormatLine(ProgressRecord.RoundKind, day, w => { w.WriteString("l", l); w.WriteNumber("right", 5); w.WriteNumber("wrong", wrong); }));
                lines.Add(ProgressRecord.FormatLine(ProgressRecord.TimeKind, day, w => w.WriteNumber("s", 35.5)));
                if (a % 2 == 0) lines.Add(ProgressRecord.FormatLine(ProgressRecord.DotsKind, day, w => { w.WriteString("l", l); w.WriteNumber("n", 1); }));
                if (a % 10 == 0) lines.Add(ProgressRecord.FormatLine(ProgressRecord.WordKind, day, w => { w.WriteString("l", l); w.WriteNumber("n", 1); }));
            }
        }
        return lines;
    }
}
