namespace Quillora.Engine;

/// <summary>
/// For tests and headless runs: a microphone that "hears" the samples queued on it, at their real pace on the
/// runtime clock, and silence after them. It can also be absent, fail while capturing, or deliver too much at once.
/// </summary>
public sealed class ScriptedCaptureDevice : ICaptureDevice
{
    private readonly Func<double> clock;
    private readonly Queue<short> queued = new();
    private double startedAt;
    private long delivered;

    public ScriptedCaptureDevice(GameTime clock, int sampleRate = 44100) : this(() => clock.time, sampleRate) { }

    public ScriptedCaptureDevice(Func<double> clock, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.clock = clock;
        SampleRate = sampleRate;
    }

    public string Name => "scripted";

    public int SampleRate { get; }

    /// <summary>When set, there is no microphone and this is why.</summary>
    public string? Missing { get; set; }

    /// <summary>When set, the next <see cref="Read"/> fails as a device unplugged mid-take does.</summary>
    public bool FailNextRead { get; set; }

    private long flooded;

    /// <summary>Hands out <paramref name="samples"/> more at once, beyond the clock's pace (a device that floods after a stall).</summary>
    public void Flood(int samples) => flooded += samples;

    public bool IsCapturing { get; private set; }

    /// <summary>How many times capture was started.</summary>
    public int Starts { get; private set; }

    /// <summary>Queues samples to be heard, after those already queued.</summary>
    public void Queue(ReadOnlySpan<short> samples)
    {
        foreach (var s in samples) queued.Enqueue(s);
    }

    public string? Probe() => Missing;

    public bool Start(out string? problem)
    {
        problem = Missing;
        if (problem != null) return false;
        IsCapturing = true;
        Starts++;
        startedAt = clock();
        delivered = flooded = 0;
        return true;
    }

    public int Read(Span<short> buffer)
    {
        if (!IsCapturing) return 0;
        if (FailNextRead)
        {
            FailNextRead = false;
            Stop();
            return -1;
        }
        var due = (long)((clock() - startedAt) * SampleRate) + flooded - delivered;
        var n = (int)Math.Clamp(due, 0, buffer.Length);
        for (var i = 0; i < n; i++) buffer[i] = queued.Count > 0 ? queued.Dequeue() : (short)0;
        delivered += n;
        return n;
    }

    public void Stop() => IsCapturing = false;

    public void Dispose() => Stop();
}
