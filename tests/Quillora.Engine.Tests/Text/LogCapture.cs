using Quillora.Engine;

namespace Quillora.Engine.Tests;

/// <summary>Routes the log into memory for one test and back to the console afterwards.</summary>
public sealed class LogCapture : IDisposable
{
    public CaptureLogSink Sink { get; } = new();

    public LogCapture() => Log.SetSinks(Sink);

    public int ErrorsNaming(string file) => Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(file, StringComparison.Ordinal));

    public void Dispose() => Log.SetSinks(new ConsoleLogSink { Quiet = true });
}
