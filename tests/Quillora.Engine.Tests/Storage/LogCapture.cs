/*
 * Supplies the two disposable helpers that the tests wrap around their work: one redirects the log
 * into memory, the other owns a temp folder. Both take effect on construction, so they belong in a
 * using or a Dispose method.
 */
namespace Quillora.Engine.Tests;

/// <summary>Captures log lines for the length of a test, keeping the console quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    public CaptureLogSink Sink { get; } = new();

    public LogCapture() => Log.SetSinks(Sink);

    /// <summary>
    /// The query runs anew at each enumeration, so it includes lines logged after the property was
    /// read and is empty once the sink is cleared.
    /// </summary>
    public IEnumerable<string> Errors => Sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>
    /// Installs a quiet console sink; the sinks that were set before the capture are not put back.
    /// </summary>
    public void Dispose() => Log.SetSinks(new ConsoleLogSink { Quiet = true });
}

/// <summary>A fresh folder under the system temp folder, deleted afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("quillora-test-").FullName;

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public string Write(string relative, string text)
    {
        var full = Combine(relative.Split('/'));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
