namespace Quillora.Engine.Tests;

/// <summary>Routes the log into memory for one test and back to a quiet console afterwards.</summary>
public sealed class LogCapture : IDisposable
{
    public CaptureLogSink Sink { get; } = new();

    public LogCapture() => Log.SetSinks(Sink);

    public IEnumerable<string> Errors => Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public int ErrorsNaming(string file) => Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(file, StringComparison.Ordinal));

    public void Dispose() => Log.SetSinks(new ConsoleLogSink { Quiet = true });
}
