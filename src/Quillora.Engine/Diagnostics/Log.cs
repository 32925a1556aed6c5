namespace Quillora.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The process-wide log: plain text lines at three levels. Game code logs failures and returns;
/// it does not throw to callers.
/// </summary>
public static class Log
{
    private static ILogSink[] sinks = [new ConsoleLogSink()];
    private static readonly object Gate = new();

    /// <summary>Counts error lines since start (autoplay reports it).</summary>
    public static int ErrorCount { get; private set; }

    public static int WarningCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            foreach (var sink in sinks) sink.Write(level, message);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks.Where(s => s != sink)];
    }

    /// <summary>Replaces every sink (tests silence the console this way).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate) sinks = newSinks;
    }

    public static void ResetCounts()
    {
        lock (Gate) { ErrorCount = 0; WarningCount = 0; }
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
