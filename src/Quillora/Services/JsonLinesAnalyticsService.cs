using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillora.Engine;

namespace Quillora.Services;

/// <summary>
/// Appends each event as one JSON line to <c>analytics.jsonl</c> in a local folder:
/// <c>{"event":name,"params":{...},"time":"2025-01-31T10:00:00.0000000+01:00"}</c>, parameters in the order
/// they were added, enumeration values by name. Nothing leaves the machine; a parent can read or delete the file.
/// A file that cannot be written is one warning and the game goes on.
/// </summary>
public sealed class JsonLinesAnalyticsService : IAnalyticsService
{
    // A plain UTF-8 file a parent can read: no byte-order mark, and '+' or accents left as they are.
    private static readonly UTF8Encoding NoBom = new(false);
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public const string FileName = "analytics.jsonl";

    private readonly Func<DateTimeOffset> clock;
    private bool warned;

    /// <param name="folder">Where the file goes (the data folder's analytics folder); created on the first event.</param>
    /// <param name="clock">The time stamped on each line; the local wall clock unless a test gives one.</param>
    public JsonLinesAnalyticsService(string folder, Func<DateTimeOffset>? clock = null)
    {
        Folder = folder;
        this.clock = clock ?? (static () => DateTimeOffset.Now);
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        string line;
        try { line = Format(name, parameters, clock()); }
        catch (Exception e)
        {
            Log.Warning($"Analytics: event '{name}' could not be written: {e.Message}");
            return;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            // The events file is the game's own: a link there is removed, never appended through.
            if (OwnFile.Claim(FilePath, keepHardLinked: true) is { } done) Log.Warning("Analytics: " + done);
            File.AppendAllText(FilePath, line + "\n", NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // One warning per run; later events keep trying quietly, so a folder that comes back is used again.
            if (warned) return;
            warned = true;
            Log.Warning($"Analytics: cannot write '{FilePath}': {e.Message}; events are not kept");
        }
    }

    /// <summary>The JSON line for one event (without the line break).</summary>
    public static string Format(string name, IReadOnlyList<KeyValuePair<string, object>> parameters, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteString("time", time.ToString("o", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            default: w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}
