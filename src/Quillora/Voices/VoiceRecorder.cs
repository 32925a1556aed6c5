using Quillora.Engine;

namespace Quillora.Voices;

/// <summary>
/// One take at a time from a microphone: collects what it hears up to <see cref="MaxSeconds"/> (then stops by
/// itself), keeps a level for the meter, and cleans the take when it stops. Pumped from the main loop.
/// </summary>
public sealed class VoiceRecorder
{
    public const float MaxSeconds = 6f;

    // The meter shows the last 50 ms heard.
    private const float MeterSeconds = 0.05f;

    private readonly ICaptureDevice device;
    private readonly short[] heard;
    private readonly short[] chunk;
    private int count;

    public VoiceRecorder(ICaptureDevice device)
    {
        this.device = device;
        heard = new short[(int)(device.SampleRate * MaxSeconds)];
        chunk = new short[Math.Max(1024, device.SampleRate / 10)];
    }

    public ICaptureDevice Device => device;

    public bool IsRecording { get; private set; }

    /// <summary>0..1 on a decibel scale; 0 when not recording.</summary>
    public float Level { get; private set; }

    /// <summary>Seconds heard in this take.</summary>
    public float Seconds => count / (float)device.SampleRate;

    /// <summary>True when the take filled <see cref="MaxSeconds"/> and stopped itself.</summary>
    public bool ReachedLongest { get; private set; }

    /// <summary>True when the microphone failed during the take (nothing of it is kept).</summary>
    public bool Failed { get; private set; }

    public bool Start(out string? problem)
    {
        count = 0;
        Level = 0f;
        ReachedLongest = Failed = false;
        if (!device.Start(out problem)) return false;
        IsRecording = true;
        return true;
    }

    /// <summary>Takes what the microphone heard since the last call; false once the take has ended (full or failed).</summary>
    public bool Pump()
    {
        if (!IsRecording) return false;
        // However much the device hands over at once, no more than the longest take is kept.
        while (true)
        {
            var got = device.Read(chunk);
            if (got < 0)
            {
                Failed = true;
                End();
                return false;
            }
            if (got == 0) break;
            var room = heard.Length - count;
            var keep = Math.Min(got, room);
            chunk.AsSpan(0, keep).CopyTo(heard.AsSpan(count));
            count += keep;
            if (count >= heard.Length)
            {
                ReachedLongest = true;
                End();
                return false;
            }
        }
        var meter = Math.Min(count, (int)(device.SampleRate * MeterSeconds));
        Level = RecordingCleaner.Level(heard.AsSpan(count - meter, meter));
        return true;
    }

    /// <summary>Ends the take (if still going) and cleans what was heard; a failed take is empty.</summary>
    public CleanedRecording Finish()
    {
        if (IsRecording)
        {
            Pump();
            End();
        }
        return Failed ? new CleanedRecording { Verdict = RecordingVerdict.Empty, SampleRate = device.SampleRate }
            : RecordingCleaner.Clean(heard.AsSpan(0, count), device.SampleRate);
    }

    /// <summary>What was heard in this take, as it came (for checks and reports).</summary>
    public ReadOnlySpan<short> Heard => heard.AsSpan(0, count);

    public void Cancel() => End();

    private void End()
    {
        if (IsRecording) device.Stop();
        IsRecording = false;
        Level = 0f;
    }
}
