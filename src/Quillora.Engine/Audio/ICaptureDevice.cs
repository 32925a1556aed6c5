namespace Quillora.Engine;

/// <summary>
/// A microphone: 16-bit mono samples at <see cref="SampleRate"/>, pulled by the main loop while capturing.
/// Nothing captured leaves the process; the app decides what is kept.
/// </summary>
public interface ICaptureDevice : IDisposable
{
    /// <summary>Short description for the log ("OpenAL capture", "scripted").</summary>
    string Name { get; }

    /// <summary>Samples per second of what <see cref="Read"/> returns.</summary>
    int SampleRate { get; }

    /// <summary>Null when a microphone can be opened now, else why not (said to the parent as it is).</summary>
    string? Probe();

    /// <summary>Starts capturing; false with <paramref name="problem"/> when no microphone opens.</summary>
    bool Start(out string? problem);

    /// <summary>True between a successful <see cref="Start"/> and <see cref="Stop"/>.</summary>
    bool IsCapturing { get; }

    /// <summary>
    /// Moves what was captured since the last call into <paramref name="buffer"/> (at most its length); returns the
    /// samples written, or -1 when the device failed while capturing (it is then stopped).
    /// </summary>
    int Read(Span<short> buffer);

    /// <summary>Stops capturing and lets the microphone go; what was not read is dropped.</summary>
    void Stop();
}
