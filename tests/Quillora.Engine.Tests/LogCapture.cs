namespace Quillora.Engine.Tests;

/// <summary>Captures the lines this test writes, for its life, and keeps them off the console.</summary>
public sealed class LogCapture : IDisposable
{
    public CaptureLogSink Sink { get; } = new();

    private readonly IDisposable scope;

    public LogCapture() => scope = Log.Capture(Sink, exclusive: true);

    public IEnumerable<string> Errors => Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public int ErrorsNaming(string file) => Sink.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(file, StringComparison.Ordinal));

    public void Dispose() => scope.Dispose();
}
