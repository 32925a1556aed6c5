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
                s.Sink.Write(level, message);
                exclusive = s.Exclusive;
            }
            if (!exclusive)
                foreach (var sink in sinks) sink.Write(level, message);
        }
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

/// <summary>Appends lines to a file, flushed per line so a crash keeps what came before.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) => writer.WriteLine(Log.Prefix(level) + message);

    public void Dispose() => writer.Dispose();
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
