namespace Quillora.Engine;

/// <summary>
/// Plays clips through the runtime's <see cref="IAudioDevice"/> (the service registered on
/// <see cref="Runtime.Services"/>; a silent device with one warning when none is). <see cref="Play"/> plays
/// <see cref="clip"/> on the source's main voice, replacing what played there; <see cref="PlayOneShot"/> layers
/// extra voices over it.
/// </summary>
/// <remarks>
/// <see cref="isPlaying"/> stays true until the clip has really ended: on the silent and recording devices by the
/// scene clock, on the desktop device by the audio hardware. Pitch applies when a voice starts.
/// </remarks>
public sealed class AudioSource : Component
{
    private const int NoVoice = 0;
    private int mainVoice;
    private int[] shots = new int[4];
    private float[] shotScales = new float[4];
    private int shotCount;
    private float sourceVolume = 1f;
    private bool isMuted;
    private IAudioDevice? device;

    /// <summary>The clip <see cref="Play"/> starts.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>Whether <see cref="Play"/> loops the clip until stopped.</summary>
    public bool loop { get; set; }

    /// <summary>Playback speed factor, 1 = as recorded (applies to voices started afterwards).</summary>
    public float pitch { get; set; } = 1f;

    /// <summary>0..1; applies to playing voices at once.</summary>
    public float volume
    {
        get => sourceVolume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == sourceVolume) return;
            sourceVolume = v;
            ApplyVolumes();
        }
    }

    /// <summary>Silences the source's voices without stopping them (they keep advancing).</summary>
    public bool mute
    {
        get => isMuted;
        set
        {
            if (value == isMuted) return;
            isMuted = value;
            ApplyVolumes();
        }
    }

    /// <summary>True while the main clip or any one-shot is still sounding.</summary>
    public bool isPlaying
    {
        get
        {
            var d = Device;
            if (mainVoice != NoVoice && d.IsPlaying(mainVoice)) return true;
            PruneShots(d);
            return shotCount > 0;
        }
    }

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float time => mainVoice == NoVoice ? 0f : Device.GetTime(mainVoice);

    /// <summary>Starts <see cref="clip"/> from its beginning on the main voice (stopping what played there).</summary>
    public void Play()
    {
        var d = Device;
        if (mainVoice != NoVoice) d.Stop(mainVoice);
        mainVoice = NoVoice;
        if (clip == null)
        {
            Log.Warning($"AudioSource '{gameObject.name}': Play without a clip");
            return;
        }
        mainVoice = d.Play(clip, this, EffectiveVolume(1f), pitch, loop);
    }

    /// <summary>Plays <paramref name="shot"/> once over whatever this source is playing, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1f)
    {
        if (shot == null)
        {
            Log.Warning($"AudioSource '{gameObject.name}': PlayOneShot without a clip");
            return;
        }
        var d = Device;
        PruneShots(d);
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale);
        var voice = d.Play(shot, this, EffectiveVolume(scale), pitch, false);
        if (voice == NoVoice) return;
        if (shotCount == shots.Length)
        {
            Array.Resize(ref shots, shots.Length * 2);
            Array.Resize(ref shotScales, shots.Length);
        }
        shots[shotCount] = voice;
        shotScales[shotCount] = scale;
        shotCount++;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var d = device;
        if (d == null) return;
        if (mainVoice != NoVoice) d.Stop(mainVoice);
        mainVoice = NoVoice;
        for (var i = 0; i < shotCount; i++) d.Stop(shots[i]);
        shotCount = 0;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private IAudioDevice Device => device ??= ResolveDevice(runtime);

    internal static IAudioDevice ResolveDevice(Runtime rt)
    {
        var d = rt.Services.Get<IAudioDevice>();
        if (d != null) return d;
        var silent = SilentAudioDevice.ForMissingHardware(rt.Time, "none registered");
        rt.Services.Set<IAudioDevice>(silent);
        return silent;
    }

    private float EffectiveVolume(float scale) => isMuted ? 0f : Math.Min(1f, sourceVolume * scale);

    private void ApplyVolumes()
    {
        var d = device;
        if (d == null) return;
        if (mainVoice != NoVoice) d.SetVolume(mainVoice, EffectiveVolume(1f));
        for (var i = 0; i < shotCount; i++) d.SetVolume(shots[i], EffectiveVolume(shotScales[i]));
    }

    private void PruneShots(IAudioDevice d)
    {
        for (var i = shotCount - 1; i >= 0; i--)
        {
            if (d.IsPlaying(shots[i])) continue;
            shotCount--;
            shots[i] = shots[shotCount];
            shotScales[i] = shotScales[shotCount];
        }
    }
}
