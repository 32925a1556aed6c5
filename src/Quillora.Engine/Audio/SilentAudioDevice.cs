namespace Quillora.Engine;

/// <summary>No sound; clips "play" for their length on the runtime clock. Used when there is no audio hardware.</summary>
public sealed class SilentAudioDevice : ClockedAudioDevice
{
    public SilentAudioDevice(GameTime clock) : base(clock) { }

    public SilentAudioDevice(Func<double> clock) : base(clock) { }

    public override string Name => "silent";

    protected override bool NeedsSamples => false;

    /// <summary>The device a host falls back to, with the one warning that says so.</summary>
    public static SilentAudioDevice ForMissingHardware(GameTime clock, string? reason = null)
    {
        Log.Warning(reason == null ? "Audio: no device, running silent" : $"Audio: no device, running silent ({reason})");
        return new SilentAudioDevice(clock);
    }
}
