namespace Quillora.Engine;

/// <summary>
/// For tests: no sound, clips last their real length on the runtime clock, and every start, stop and volume
/// change is listed with the scene time it happened at.
/// </summary>
public sealed class RecordingAudioDevice : ClockedAudioDevice
{
    private readonly List<PlayRecord> plays = [];

    public RecordingAudioDevice(GameTime clock) : base(clock) { }

    public RecordingAudioDevice(Func<double> clock) : base(clock) { }

    public override string Name => "recording";

    /// <summary>Every clip started, in order.</summary>
    public IReadOnlyList<PlayRecord> Plays => plays;

    /// <summary>Names of the clips started, in order.</summary>
    public IEnumerable<string> ClipNames => plays.Select(p => p.Clip.name);

    /// <summary>Plays started on the source with this object name.</summary>
    public IEnumerable<PlayRecord> On(string sourceObjectName) => plays.Where(p => p.SourceName == sourceObjectName);

    public void Clear() => plays.Clear();

    protected override void OnStarted(int voice, AudioClip clip, AudioSource? source, float volume, float pitch, bool loop, double time) =>
        plays.Add(new PlayRecord(voice, clip, source, source?.gameObject?.name, time, volume, pitch, loop));

    protected override void OnStopped(int voice, double time)
    {
        foreach (var p in plays) if (p.Voice == voice) p.StoppedAt = time;
    }

    protected override void OnVolume(int voice, float volume, double time)
    {
        foreach (var p in plays) if (p.Voice == voice) p.Volume = volume;
    }
}

/// <summary>One clip started on a recording device.</summary>
public sealed class PlayRecord(int voice, AudioClip clip, AudioSource? source, string? sourceName, double startedAt, float volume, float pitch, bool loop)
{
    public int Voice { get; } = voice;
    public AudioClip Clip { get; } = clip;
    public AudioSource? Source { get; } = source;
    public string? SourceName { get; } = sourceName;
    public double StartedAt { get; } = startedAt;
    public float Pitch { get; } = pitch;
    public bool Loop { get; } = loop;

    /// <summary>Current volume of the voice (changes when the source's volume or mute changes).</summary>
    public float Volume { get; internal set; } = volume;

    /// <summary>When the voice was stopped before its clip ended; null when it ran out by itself or still plays.</summary>
    public double? StoppedAt { get; internal set; }

    public override string ToString() => $"{StartedAt:0.000} {SourceName}: {Clip.name}{(Loop ? " (loop)" : "")}";
}
