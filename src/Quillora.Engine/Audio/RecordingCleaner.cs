namespace Quillora.Engine;

/// <summary>What became of a recording handed to <see cref="RecordingCleaner.Clean"/>.</summary>
public enum RecordingVerdict
{
    /// <summary>Trimmed and normalised; ready to keep.</summary>
    Clean,

    /// <summary>Too few samples to hold a word.</summary>
    Empty,

    /// <summary>Nothing above the room's hum.</summary>
    Silent,

    /// <summary>The voice hit the ceiling through most of it: too loud or too close to the microphone.</summary>
    Clipped,
}

/// <summary>A cleaned recording, or why there is none.</summary>
public sealed class CleanedRecording
{
    public required RecordingVerdict Verdict { get; init; }

    /// <summary>Mono samples of the cleaned clip; empty unless <see cref="Verdict"/> is <see cref="RecordingVerdict.Clean"/>.</summary>
    public short[] Samples { get; init; } = [];

    public required int SampleRate { get; init; }

    /// <summary>Loudest sample of what was heard, 0..1.</summary>
    public float PeakBefore { get; init; }

    /// <summary>Where the kept part starts and ends in what was heard, in samples.</summary>
    public int From { get; init; }

    public int To { get; init; }

    public float Seconds => Samples.Length / (float)SampleRate;
}

/// <summary>
/// Turns what a microphone heard into a clip the game can play: the hum before and after the voice is cut
/// (keeping a short breath of it so the word does not start or end abruptly), the level is raised or lowered
/// so the loudest sample sits just under full scale, and the ends are faded over a few milliseconds so they
/// do not click. Refuses a recording that is empty, silent, or clipped through most of the voice.
/// </summary>
public static class RecordingCleaner
{
    /// <summary>Where the loudest sample ends up: 1 dB under full scale.</summary>
    public const float TargetPeak = 0.891f;

    /// <summary>A voice is never raised by more than this (30 dB): beyond it only the hum would grow.</summary>
    public const float MaxGain = 31.6f;

    private const float WindowSeconds = 0.01f;
    private const float LeadSeconds = 0.04f, TailSeconds = 0.08f, FadeSeconds = 0.005f;

    // -45 dBFS: below this in every window nothing was said.
    private const float QuietestVoice = 0.0056f;
    private const short Ceiling = 32600;

    // -26 dBFS: a stretch this loud is sound even without quieter moments around it.
    private const float LoudVoice = 0.05f;

    public static CleanedRecording Clean(ReadOnlySpan<short> heard, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        var window = Math.Max(1, (int)(sampleRate * WindowSeconds));
        if (heard.Length < window * 5) return new CleanedRecording { Verdict = RecordingVerdict.Empty, SampleRate = sampleRate };

        // A microphone's DC offset would look like sound to the gate and to the peak.
        double sum = 0;
        foreach (var s in heard) sum += s;
        var offset = (float)(sum / heard.Length);

        var windows = heard.Length / window;
        var rms = new float[windows];
        var clippedWindows = new bool[windows];
        var peak = 0f;
        for (var w = 0; w < windows; w++)
        {
            double sq = 0;
            var clipped = 0;
            for (var i = w * window; i < (w + 1) * window; i++)
            {
                var raw = heard[i];
                if (raw >= Ceiling || raw <= -Ceiling) clipped++;
                var v = (raw - offset) / 32768f;
                sq += v * v;
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            rms[w] = (float)Math.Sqrt(sq / window);
            clippedWindows[w] = clipped * 20 >= window;
        }

        // The gate sits well above the quietest tenth of the windows (the room), under the loudest stretch (a take
        // that is voice from end to end has no room to measure) and never below a whisper's level.
        var sorted = (float[])rms.Clone();
        Array.Sort(sorted);
        var floor = sorted[windows / 10];
        var loudest = sorted[^1];
        var gate = MathF.Max(QuietestVoice, MathF.Min(floor * 4f, loudest * 0.3f));
        // Hum that never rises above itself is no voice, however loud the room.
        var steady = loudest < floor * 2.5f && loudest < LoudVoice;
        int first = -1, last = -1, voiced = 0, clippedVoiced = 0;
        for (var w = 0; w < windows; w++)
        {
            if (rms[w] < gate) continue;
            if (first < 0) first = w;
            last = w;
            voiced++;
            if (clippedWindows[w]) clippedVoiced++;
        }
        // Less than 60 ms above the gate is a knock or a click, not a word.
        if (steady || first < 0 || voiced < 6)
            return new CleanedRecording { Verdict = RecordingVerdict.Silent, SampleRate = sampleRate, PeakBefore = peak };
        if (clippedVoiced * 2 > voiced)
            return new CleanedRecording { Verdict = RecordingVerdict.Clipped, SampleRate = sampleRate, PeakBefore = peak };

        var from = Math.Max(0, first * window - (int)(LeadSeconds * sampleRate));
        var to = Math.Min(heard.Length, (last + 1) * window + (int)(TailSeconds * sampleRate));
        var gain = MathF.Min(MaxGain, TargetPeak / MathF.Max(peak, 1e-6f));
        var fade = Math.Max(1, (int)(FadeSeconds * sampleRate));
        var n = to - from;
        var clean = new short[n];
        for (var i = 0; i < n; i++)
        {
            var ramp = MathF.Min(1f, MathF.Min(i, n - 1 - i) / (float)fade);
            var v = (heard[from + i] - offset) / 32768f * gain * ramp;
            clean[i] = (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f);
        }
        return new CleanedRecording { Verdict = RecordingVerdict.Clean, Samples = clean, SampleRate = sampleRate, PeakBefore = peak, From = from, To = to };
    }

    /// <summary>Loudness of a stretch of samples for a level meter: 0 (silence) to 1 (full scale), on a decibel scale over 60 dB.</summary>
    public static float Level(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty) return 0f;
        var peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs((int)s));
        if (peak == 0) return 0f;
        var db = 20f * MathF.Log10(peak / 32768f);
        return Math.Clamp((db + 60f) / 60f, 0f, 1f);
    }
}
