/*
 * Turns JSON lines into progress sums held in memory, and those sums back into lines. Apply
 * collects one line into a Fields value, checks its version, kind and ranges, and then adds it to
 * the letter's LetterRecord or to the day's seconds. Summarise goes the other way through
 * FormatLine. Applying a line adds to what is there and never replaces it, so summary lines give
 * back the same sums when the record starts empty or was cleared. Lines go in oldest first, since
 * the history of recent rounds depends on their order. There is no file access or locking here;
 * both are up to the caller.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillora.Core;

namespace Quillora.Progress;

/// <summary>
/// The progress of one edition: a sum per letter and the seconds played per day. Built by applying the lines of
/// the record file one by one; written back as the same kind of lines, so a compacted file reads to the same sums.
/// </summary>
public sealed class ProgressRecord
{
    /// <summary>The version this build writes on every line; a line of a later version is skipped when read.</summary>
    public const int Version = 1;

    /// <summary>
    /// The largest count a line may hold (a summary line included): far beyond what a child plays in years, far
    /// below what would wrap a sum. A line with a count past it, or below zero, is damaged and skipped.
    /// </summary>
    public const int MaxCount = 1_000_000;

    // Line kinds.
    public const string TraceKind = "trace", RoundKind = "round", DotsKind = "dots", WordKind = "word", TimeKind = "time", LetterKind = "letter";

    private readonly Dictionary<Letter, LetterRecord> letters = [];
    /// <summary>
    /// Sorted by day number, so whoever enumerates it, Summarise and the CSV export among them,
    /// gets the days in date order.
    /// </summary>
    private readonly SortedDictionary<int, float> secondsByDay = [];

    public IReadOnlyDictionary<Letter, LetterRecord> Letters => letters;

    /// <summary>Seconds played, by <see cref="DateOnly.DayNumber"/>.</summary>
    public IReadOnlyDictionary<int, float> SecondsByDay => secondsByDay;

    /// <summary>Lines written by a later version, skipped.</summary>
    public int NewerLines { get; private set; }

    /// <summary>Lines that could not be read (apart from a torn last line), skipped.</summary>
    public int BadLines { get; private set; }

    /// <summary>
    /// Null when nothing was recorded for the letter; unlike Get it adds no entry, so it suits code
    /// that only looks.
    /// </summary>
    public LetterRecord? Find(Letter letter) => letters.GetValueOrDefault(letter);

    /// <summary>
    /// Gives the live record, adding an empty one on first use. Changes made to it count at once in
    /// this object's sums, and Summarise leaves out a letter that stays empty.
    /// </summary>
    public LetterRecord Get(Letter letter)
    {
        if (!letters.TryGetValue(letter, out var r)) letters[letter] = r = new LetterRecord(letter);
        return r;
    }

    public float SecondsOn(int day) => secondsByDay.GetValueOrDefault(day);

    public void AddSeconds(int day, float seconds)
    {
        // NaN needs its own test because every comparison with it is false; once added, it would
        // turn the day's sum into NaN for good.
        if (seconds <= 0f || float.IsNaN(seconds)) return;
        secondsByDay[day] = secondsByDay.GetValueOrDefault(day) + seconds;
    }

    /// <summary>
    /// Empties the memory only. A LetterRecord fetched earlier is no longer part of this object
    /// afterwards, so callers must fetch it again.
    /// </summary>
    public void Clear()
    {
        letters.Clear();
        secondsByDay.Clear();
        NewerLines = 0;
        BadLines = 0;
    }

    /// <summary>
    /// The ten-character form that Fields.Day reads back. The invariant culture keeps the Gregorian
    /// year and plain digits whatever the user's locale; day 1, for instance, gives 0001-01-02.
    /// </summary>
    public static string DayText(int day) => DateOnly.FromDayNumber(day).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One line (without its line end) in the record's format.</summary>
    public static string FormatLine(string kind, int day, Action<Utf8JsonWriter>? fields = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // The writer holds its output back until it is flushed; leaving this block disposes it, so
        // the buffer may be read only after the closing brace.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("v", Version);
            w.WriteString("k", kind);
            // Day 0 means "never", so the date is left out; Apply then sees day 0 again, and
            // Touch(0) moves nothing.
            if (day > 0) w.WriteString("d", DayText(day));
            fields?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The whole record as lines, one per letter and one per day played.</summary>
    public List<string> Summarise()
    {
        var lines = new List<string>(letters.Count + secondsByDay.Count);
        foreach (var r in letters.Values)
        {
            if (r.IsEmpty) continue;
            // The field names must match those in Fields.Take: an unknown name is skipped without
            // a word, and its sum would be lost at the next reading.
            lines.Add(FormatLine(LetterKind, r.lastDay, w =>
            {
                w.WriteString("l", r.Letter.ToString());
                Array4(w, "traced", r.traced);
                Array4(w, "clean", r.clean);
                w.WriteNumber("stalls", r.stalls);
                w.WriteNumber("restarts", r.restarts);
                w.WriteNumber("right", r.rightPicks);
                w.WriteNumber("wrong", r.wrongPicks);
                w.WriteNumber("rounds", r.rounds);
                w.WriteNumber("rightRounds", r.rightRounds);
                // Written as a plain number along with its length. Right, wrong, right is binary
                // 101, so 5 with a recentCount of 3; without the length, an old wrong round (a 0
                // bit) would look the same as no round.
                w.WriteNumber("recent", r.recent);
                w.WriteNumber("recentCount", r.recentCount);
                w.WriteNumber("dots", r.dots);
                w.WriteNumber("words", r.words);
            }));
        }
        // Seconds are rounded to a tenth, so a day's sum can shift slightly when it is written and
        // read again.
        foreach (var (day, seconds) in secondsByDay)
            lines.Add(FormatLine(TimeKind, day, w => w.WriteNumber("s", MathF.Round(seconds, 1))));
        return lines;
    }

    private static void Array4(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>The result of reading one line.</summary>
    public enum LineResult { APPLIED, EMPTY, NEWER, BAD }

    /// <summary>Applies one line of the file; a line this build cannot read changes nothing.</summary>
    public LineResult Apply(ReadOnlySpan<byte> line)
    {
        var f = default(Fields);
        f.Reset();
        // A file with Windows line ends leaves a carriage return on each line; it goes here, so
        // that a blank line counts as empty and not as bad.
        var trimmed = line.Trim((byte)' ').TrimEnd((byte)'\r');
        if (trimmed.IsEmpty) return LineResult.EMPTY;
        try
        {
            var reader = new Utf8JsonReader(trimmed);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Bad();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // This span points into the line itself, not into the reader, so it still holds
                // the name after the reader moves on to the value.
                var name = reader.ValueSpan;
                if (!reader.Read()) return Bad();
                // Steps over the value of an unknown name, nested objects and arrays included, so
                // that the next read lands on a name or on the end of the object.
                if (!f.Take(name, ref reader)) reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject) return Bad();
        }
        catch (JsonException)
        {
            // A line cut off in the middle, such as one ending inside a string, arrives here. The
            // record is untouched, because values have so far gone only into the Fields.
            return Bad();
        }
        // Tested before everything else: a later version may have other kinds or ranges, and its
        // lines must count as newer, not as damaged.
        if (f.version > Version)
        {
            NewerLines++;
            return LineResult.NEWER;
        }
        // Version 0 stands for a missing or unusable one. A single count out of range rejects the
        // whole line, so no half of it is ever added.
        if (f.version < 1 || f.kind == null || f.outOfRange) return Bad();
        if (f.kind == TimeKind)
        {
            // Seconds are kept by day, so a time line without a valid date has nowhere to go. The
            // other kinds do without one: their counts are added and the last day stays as it was.
            if (f.day <= 0) return Bad();
            AddSeconds(f.day, f.seconds);
            return LineResult.APPLIED;
        }
        if (f.letter is not Letter letter) return Bad();
        var r = Get(letter);
        switch (f.kind)
        {
            case TraceKind: r.AddTrace(f.form, f.stalls, f.restarts, f.day); break;
            case RoundKind: r.AddRound(f.right, f.wrong, f.day); break;
            // A line without a count stands for one, as 0 would leave no trace of the activity.
            case DotsKind: r.AddDots(Math.Max(1, f.count), f.day); break;
            case WordKind: r.AddWords(Math.Max(1, f.count), f.day); break;
            case LetterKind: f.Into(r); break;
            // A kind this version does not know yet: kept in the file, ignored here.
            default: return LineResult.EMPTY;
        }
        return LineResult.APPLIED;

        LineResult Bad()
        {
            BadLines++;
            return LineResult.BAD;
        }
    }

    /// <summary>Undoes the count of a line that turned out to be a torn last line, which is no fault of the file.</summary>
    internal void ForgiveBadLine() => BadLines = Math.Max(0, BadLines - 1);

    /// <summary>
    /// The values of a single line, gathered before any of them is applied. Names may come in any
    /// order, and when one is repeated the last value wins.
    /// </summary>
    private struct Fields
    {
        public int version, day, stalls, restarts, right, wrong, count, rounds, rightRounds, recent, recentCount, dots, words;
        public float seconds;
        public string? kind;
        public Letter? letter;
        public LetterMode form;
        public int[]? traced, clean;
        public bool outOfRange;

        public void Reset()
        {
            this = default;
            form = LetterMode.ISOLATED;
        }

        // Names and values compared as bytes, so reading a long file makes no strings.
        public bool Take(ReadOnlySpan<byte> name, ref Utf8JsonReader r)
        {
            // Anything but a whole number from 0 up becomes version 0, which Apply counts as bad.
            // Likewise, seconds outside the range above 0 and below 86400 (24 × 60 × 60) become 0,
            // which AddSeconds ignores.
            if (name.SequenceEqual("v"u8)) version = r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var v) && v >= 0 ? v : 0;
            else if (name.SequenceEqual("k"u8)) kind = Kind(ref r);
            else if (name.SequenceEqual("d"u8)) day = Day(ref r);
            else if (name.SequenceEqual("l"u8)) letter = Name<Letter>(ref r, out var l) ? l : null;
            else if (name.SequenceEqual("f"u8)) form = Name<LetterMode>(ref r, out var m) ? m : LetterMode.ISOLATED;
            else if (name.SequenceEqual("stalls"u8)) stalls = Int(ref r);
            else if (name.SequenceEqual("restarts"u8)) restarts = Int(ref r);
            else if (name.SequenceEqual("right"u8)) right = Int(ref r);
            else if (name.SequenceEqual("wrong"u8)) wrong = Int(ref r);
            else if (name.SequenceEqual("n"u8)) count = Int(ref r);
            else if (name.SequenceEqual("s"u8)) seconds = r.TokenType == JsonTokenType.Number && r.TryGetSingle(out var sec) && sec > 0f && sec < 86400f ? sec : 0f;
            else if (name.SequenceEqual("rounds"u8)) rounds = Int(ref r);
            else if (name.SequenceEqual("rightRounds"u8)) rightRounds = Int(ref r);
            else if (name.SequenceEqual("recent"u8)) recent = Int(ref r);
            else if (name.SequenceEqual("recentCount"u8)) recentCount = Int(ref r);
            else if (name.SequenceEqual("dots"u8)) dots = Int(ref r);
            else if (name.SequenceEqual("words"u8)) words = Int(ref r);
            else if (name.SequenceEqual("traced"u8)) traced = Ints(ref r);
            else if (name.SequenceEqual("clean"u8)) clean = Ints(ref r);
            else return false;
            return true;
        }

        private static string? Kind(ref Utf8JsonReader r)
        {
            // An escaped value has to be decoded into a new string first; it still matches the
            // constants, since strings compare by content. A value that is no string gives null,
            // which makes the line bad.
            if (r.TokenType != JsonTokenType.String || r.ValueIsEscaped) return r.TokenType == JsonTokenType.String ? r.GetString() : null;
            var v = r.ValueSpan;
            if (v.SequenceEqual("trace"u8)) return TraceKind;
            if (v.SequenceEqual("round"u8)) return RoundKind;
            if (v.SequenceEqual("time"u8)) return TimeKind;
            if (v.SequenceEqual("dots"u8)) return DotsKind;
            if (v.SequenceEqual("word"u8)) return WordKind;
            if (v.SequenceEqual("letter"u8)) return LetterKind;
            return r.GetString();
        }

        private static bool Name<T>(ref Utf8JsonReader r, out T value) where T : struct, Enum
        {
            value = default;
            // UTF-8 never decodes to more chars than it has bytes, so the limit of 32 bytes
            // guarantees that the text fits the buffer below.
            if (r.TokenType != JsonTokenType.String || r.ValueIsEscaped || r.ValueSpan.Length > 32) return false;
            Span<char> chars = stackalloc char[32];
            var n = Encoding.UTF8.GetChars(r.ValueSpan, chars);
            // TryParse also accepts digits, so "999" would pass as a value without a name;
            // IsDefined turns it down. Upper and lower case must match.
            return Enum.TryParse(chars[..n], false, out value) && Enum.IsDefined(value);
        }

        public readonly void Into(LetterRecord rec)
        {
            for (var i = 0; i < 4; i++)
            {
                rec.traced[i] = LetterRecord.Sum(rec.traced[i], traced != null && i < traced.Length ? traced[i] : 0);
                rec.clean[i] = LetterRecord.Sum(rec.clean[i], clean != null && i < clean.Length ? clean[i] : 0);
            }
            rec.stalls = LetterRecord.Sum(rec.stalls, stalls);
            rec.restarts = LetterRecord.Sum(rec.restarts, restarts);
            rec.rightPicks = LetterRecord.Sum(rec.rightPicks, right);
            rec.wrongPicks = LetterRecord.Sum(rec.wrongPicks, wrong);
            rec.rounds = LetterRecord.Sum(rec.rounds, rounds);
            rec.rightRounds = LetterRecord.Sum(rec.rightRounds, rightRounds);
            // The summary's rounds come before any round line that follows it.
            var kept = Math.Clamp(recentCount, 0, LetterRecord.RecentKept);
            // Rounds already in the record are newer and keep the low bits; the summary's bits
            // move above them. With 5 (101) of three rounds joining 1 of one round, (5 << 1) | 1
            // gives 11 (1011), four rounds in all. When eight are held already, the mask drops the
            // summary's bits.
            rec.recent = ((recent & ((1 << kept) - 1)) << rec.recentCount | rec.recent) & ((1 << LetterRecord.RecentKept) - 1);
            rec.recentCount = Math.Min(LetterRecord.RecentKept, rec.recentCount + kept);
            rec.dots = LetterRecord.Sum(rec.dots, dots);
            rec.words = LetterRecord.Sum(rec.words, words);
            rec.Touch(day);
        }

        /// <summary>
        /// A value that is no number reads as 0 and leaves the line valid, but a number that is
        /// negative, fractional or above MaxCount sets outOfRange: 1000000 passes, 1000001 spoils
        /// the line.
        /// </summary>
        private int Int(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.Number) return 0;
            if (r.TryGetInt64(out var v) && v is >= 0 and <= MaxCount) return (int)v;
            outOfRange = true;
            return 0;
        }

        private static int Day(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.String) return 0;
            var v = r.ValueSpan;
            if (r.ValueIsEscaped || v.Length != 10 || v[4] != (byte)'-' || v[7] != (byte)'-') return 0;
            var y = Digits(v[..4]);
            var m = Digits(v.Slice(5, 2));
            var d = Digits(v.Slice(8, 2));
            // The order matters: DaysInMonth throws for a year or month out of range, so both are
            // checked first. 2023-02-29 fails on its day and gives 0, the same as no date.
            if (y < 1 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return 0;
            return new DateOnly(y, m, d).DayNumber;
        }

        private static int Digits(ReadOnlySpan<byte> v)
        {
            var n = 0;
            foreach (var b in v)
            {
                // The -1 falls under the caller's "less than 1" tests, so a stray character makes
                // the whole date invalid.
                if (b is < (byte)'0' or > (byte)'9') return -1;
                n = n * 10 + (b - '0');
            }
            return n;
        }

        private int[]? Ints(ref Utf8JsonReader r)
        {
            if (r.TokenType != JsonTokenType.StartArray) return null;
            var values = new int[4];
            var i = 0;
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                // Entries past the fourth are read but dropped, which brings the reader to the
                // closing bracket where Apply goes on. A short array is filled with zeros: [3,1]
                // becomes 3, 1, 0, 0.
                if (i < 4) values[i] = Int(ref r);
                i++;
            }
            return values;
        }
    }
}
