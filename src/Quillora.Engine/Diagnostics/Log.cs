namespace Quillora.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The log: plain text lines at three levels. Game code logs failures and returns; it does not throw to callers.
/// </summary>
/// <remarks>
/// Process sinks (the console, the log file) hear every line. A <see cref="Capture"/> scope adds sinks for the
/// code that runs inside it — including threads and tasks it starts — so a test or an autoplay run hears its own
/// lines and counts its own errors while other runs in the same process log beside it.
/// </remarks>
public static class Log
{
    private static ILogSink[] sinks = [new ConsoleLogSink()];
    private static readonly object Gate = new();
    private static readonly AsyncLocal<Scope?> scope = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var inner = scope.Value;
        lock (Gate)
        {
            var exclusive = false;
            for (var s = inner; s != null && !exclusive; s = s.Outer)
            {
                Deliver(s.Sink, level, message);
                exclusive = s.Exclusive;
            }
            if (!exclusive)
                foreach (var sink in sinks) Deliver(sink, level, message);
        }
    }

    // Logging never throws into the game: a sink that fails (a full disk, a closed console) is told once on
    // standard error and left out from then on.
    private static void Deliver(ILogSink sink, LogLevel level, string message)
    {
        try
        {
            sink.Write(level, message);
        }
        catch (Exception e)
        {
            Drop(sink, e);
        }
    }

    // Apart from Deliver, whose every call would otherwise pay for this closure.
    private static void Drop(ILogSink sink, Exception e)
    {
        if (Array.IndexOf(sinks, sink) >= 0) sinks = [.. sinks.Where(s => s != sink)];
        try { Console.Error.WriteLine($"warning: the log stopped writing to {sink.GetType().Name}: {e.Message}"); }
        catch (Exception) { /* nowhere left to say it */ }
    }

    /// <summary>Adds a process sink.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks.Where(s => s != sink)];
    }

    /// <summary>Replaces every process sink (a command that prints only its own report silences the console this way).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate) sinks = newSinks;
    }

    /// <summary>
    /// Sends the lines written inside the returned scope (until it is disposed) to <paramref name="sink"/> as well;
    /// <paramref name="exclusive"/> keeps them from the process sinks and from enclosing scopes.
    /// </summary>
    public static IDisposable Capture(ILogSink sink, bool exclusive = false)
    {
        var s = new Scope(sink, exclusive, scope.Value);
        scope.Value = s;
        return s;
    }

    private sealed class Scope(ILogSink sink, bool exclusive, Scope? outer) : IDisposable
    {
        public ILogSink Sink { get; } = sink;

        public bool Exclusive { get; } = exclusive;

        public Scope? Outer { get; } = outer;

        public void Dispose()
        {
            if (scope.Value == this) scope.Value = Outer;
        }
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning: ",
        LogLevel.Error => "error: ",
        _ => "",
    };
}

public sealed class ConsoleLogSink : ILogSink
{
    public bool Quiet { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (Quiet && level == LogLevel.Info) return;
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(Log.Prefix(level) + message);
    }
}

/// <summary>
/// The log file: appended across runs (so the last run's crash is still there after a relaunch), one timestamp
/// per line, flushed per line, rotated at <see cref="RotateBytes"/> keeping the last <see cref="Keep"/> files.
/// A link at the log's place is removed, never followed, and a folder or a FIFO there moved aside. A write that fails (a full disk) stops the file
/// quietly; the game plays on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateBytes = 1024 * 1024;
    public const int Keep = 3;

    private readonly string path;
    private readonly long rotateBytes;
    private StreamWriter? writer;
    private long length;

    public FileLogSink(string path, long rotateBytes = RotateBytes)
    {
        this.path = Path.GetFullPath(path);
        this.rotateBytes = rotateBytes;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        Open();
        Append("");
        Append($"{Stamp()} ---- Quillora started, process {Environment.ProcessId} ----");
    }

    /// <summary>True once a write has failed; nothing more is written.</summary>
    public bool Stopped => writer == null;

    private void Open()
    {
        // A link, a folder or a FIFO at the log's place is cleared first: never followed, never waited on.
        OwnFile.Claim(path);
        var info = new FileInfo(path);
        if (info.Exists && info.Length >= rotateBytes) Rotate();
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        length = stream.Length;
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    private void Rotate()
    {
        for (var i = Keep - 1; i >= 1; i--)
        {
            var from = path + "." + i;
            if (File.Exists(from)) File.Move(from, path + "." + (i + 1), overwrite: true);
        }
        File.Move(path, path + ".1", overwrite: true);
    }

    private static string Stamp() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);

    public void Write(LogLevel level, string message)
    {
        if (writer != null) Append(Stamp() + " " + Log.Prefix(level) + message);
    }

    private void Append(string line)
    {
        if (writer == null) return;
        try
        {
            if (length + line.Length > rotateBytes)
            {
                writer.Dispose();
                writer = null;
                Rotate();
                Open();
            }
            writer!.WriteLine(line);
            length += line.Length + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try { writer?.Dispose(); } catch (Exception) { /* the disk is already failing */ }
            writer = null;
            try { Console.Error.WriteLine($"warning: the log file {path} cannot be written ({e.Message}); the game plays on without it"); }
            catch (Exception) { /* nowhere left to say it */ }
        }
    }

    public void Dispose()
    {
        try { writer?.Dispose(); } catch (Exception) { /* a full disk cannot flush either */ }
        writer = null;
    }
}

/// <summary>Keeps lines in memory for tests.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> Messages => lines.Select(l => l.Message);

    public void Write(LogLevel level, string message) => lines.Add((level, message));

    public bool Contains(string message) => lines.Any(l => l.Message == message);

    public int Count(string message) => lines.Count(l => l.Message == message);

    public int CountLevel(LogLevel level) => lines.Count(l => l.Level == level);

    public void Clear() => lines.Clear();
}

/// <summary>Counts the error and warning lines it hears (an autoplay run reports its errors this way).</summary>
public sealed class LogCounter : ILogSink
{
    public int Errors { get; private set; }

    public int Warnings { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors++;
        else if (level == LogLevel.Warning) Warnings++;
    }
}
