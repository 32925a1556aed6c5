namespace Quillora.Engine;

/// <summary>
/// A device without sound whose voices last as long as their clips on a given clock, so that code waiting for
/// a clip to end behaves as it would with real audio. Base of the silent and recording devices.
/// </summary>
public abstract class ClockedAudioDevice : IAudioDevice
{
    private readonly Func<double> now;
    private Voice[] voices = new Voice[16];
    private int count;
    private int nextId = 1;

    /// <param name="clock">Seconds; the runtime's clock (scene time), so headless runs stay repeatable.</param>
    protected ClockedAudioDevice(Func<double> clock) => now = clock;

    protected ClockedAudioDevice(GameTime clock) : this(() => clock.time) { }

    public abstract string Name { get; }

    /// <summary>Whether a play decodes a clip's deferred samples; a device that only times its voices needs their lengths alone.</summary>
    protected virtual bool NeedsSamples => true;

    public bool Muted { get; set; }

    /// <summary>Time on the device's clock.</summary>
    public double Now => now();

    public int Play(AudioClip clip, AudioSource? source, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (NeedsSamples) clip.EnsureLoaded();
        var t = now();
        Sweep(t);
        if (count == voices.Length) Array.Resize(ref voices, voices.Length * 2);
        var id = nextId++;
        var speed = pitch > 0.01f ? pitch : 1f;
        voices[count++] = new Voice { Id = id, Clip = clip, Start = t, End = loop && clip.length > 0 ? double.PositiveInfinity : t + clip.length / speed, Speed = speed };
        OnStarted(id, clip, source, volume, pitch, loop, t);
        return id;
    }

    public void Stop(int voice)
    {
        var i = Find(voice);
        if (i < 0) return;
        var t = now();
        if (t < voices[i].End) OnStopped(voice, t);
        RemoveAt(i);
    }

    public bool IsPlaying(int voice)
    {
        var i = Find(voice);
        return i >= 0 && now() < voices[i].End;
    }

    public float GetTime(int voice)
    {
        var i = Find(voice);
        if (i < 0) return 0f;
        var v = voices[i];
        var t = now();
        if (t >= v.End) return 0f;
        var played = (t - v.Start) * v.Speed;
        return v.Clip.length > 0 ? (float)(played % v.Clip.length) : 0f;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) >= 0) OnVolume(voice, volume, now());
    }

    public void Update() => Sweep(now());

    /// <summary>Voices whose clip has not yet ended.</summary>
    public int PlayingCount
    {
        get
        {
            var t = now();
            var n = 0;
            for (var i = 0; i < count; i++) if (t < voices[i].End) n++;
            return n;
        }
    }

    protected virtual void OnStarted(int voice, AudioClip clip, AudioSource? source, float volume, float pitch, bool loop, double time) { }

    protected virtual void OnStopped(int voice, double time) { }

    protected virtual void OnVolume(int voice, float volume, double time) { }

    public virtual void Dispose() => count = 0;

    private void Sweep(double t)
    {
        for (var i = count - 1; i >= 0; i--)
            if (t >= voices[i].End) RemoveAt(i);
    }

    private int Find(int id)
    {
        for (var i = 0; i < count; i++) if (voices[i].Id == id) return i;
        return -1;
    }

    private void RemoveAt(int i)
    {
        voices[i] = voices[--count];
        voices[count] = default;
    }

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public double Start;
        public double End;
        public float Speed;
    }
}
