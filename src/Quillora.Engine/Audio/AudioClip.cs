namespace Quillora.Engine;

/// <summary>
/// Decoded sound: interleaved 16-bit PCM with its channel count and sample rate. A file that cannot be decoded
/// gives a silent clip of length 0 and one error line, never an exception.
/// </summary>
public sealed class AudioClip
{
    private short[] samples;
    private Func<AudioClip?>? reloader;
    private Task<AudioClip?>? pending;

    /// <summary>Makes a clip over interleaved samples (the array is kept, not copied).</summary>
    public AudioClip(string name, short[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': {channels} channels (1 or 2 supported)");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}': sample rate {frequency}");
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        SampleFrames = samples.Length / channels;
    }

    public string name { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Samples per channel.</summary>
    public int SampleFrames { get; private set; }

    /// <summary>Length in seconds; 0 for a silent (failed) clip.</summary>
    public float length => SampleFrames / (float)frequency;

    /// <summary>Interleaved PCM; empty once released.</summary>
    public ReadOnlySpan<short> Samples => samples;

    /// <summary>True after <see cref="Release"/> freed the samples.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Bytes of PCM this clip holds in managed memory.</summary>
    public long MemoryBytes => samples.LongLength * sizeof(short);

    /// <summary>Slot for an audio device's copy (a MonoGame sound effect).</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>Raised when the samples are freed, so a device drops its copy.</summary>
    public event Action<AudioClip>? Released;

    /// <summary>A clip of no samples (what a failed load returns).</summary>
    public static AudioClip Silent(string name) => new(name, [], 1, 44100);

    /// <summary>Frees the samples; a later play reloads them when the clip knows where it came from.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        samples = [];
        Released?.Invoke(this);
        DeviceHandle = null;
    }

    internal void SetReloader(Func<AudioClip?> load) => reloader = load;

    /// <summary>
    /// Brings released or not yet decoded samples back (from the file they were loaded from); false when that is
    /// not possible. Waits for a decoding that <see cref="Prefetch"/> started.
    /// </summary>
    public bool EnsureLoaded()
    {
        if (!IsReleased || IsStreamed) return true;
        AudioClip? fresh;
        if (pending != null)
        {
            fresh = pending.IsCompletedSuccessfully || pending.Wait(Timeout.Infinite) ? pending.Result : null;
            pending = null;
        }
        else fresh = reloader?.Invoke();
        if (fresh == null || fresh.channels != channels || fresh.frequency != frequency || fresh.SampleFrames == 0)
        {
            // The error was said by the decoder; a file that does not decode is not tried again on every play.
            if (fresh != null) reloader = null;
            return false;
        }
        samples = fresh.samples;
        SampleFrames = fresh.SampleFrames;
        IsReleased = false;
        return true;
    }

    /// <summary>Starts decoding released or deferred samples on a worker, so the first play does not wait for it. Main loop only.</summary>
    public void Prefetch()
    {
        if (!IsReleased || pending != null || reloader == null) return;
        var load = reloader;
        pending = Task.Run(load);
    }

    /// <summary>True for a clip played from its file as it goes (<see cref="OpenStream"/>): its samples are never held.</summary>
    public bool IsStreamed => streamFile != null;

    private string? streamFile;

    /// <summary>A reader over a streamed clip's file, from its first sample; null when the clip is not streamed or the file fails (logged).</summary>
    public AudioStreamReader? OpenStream() => streamFile == null ? null : AudioStreamReader.Open(streamFile);

    /// <summary>
    /// A clip a device plays straight from its Ogg Vorbis file, decoding as it plays (music): its headers are read
    /// and checked now, its samples never held. A damaged file is a silent clip and one error line; a WAV file is
    /// read whole.
    /// </summary>
    public static AudioClip LoadStreamed(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var data = ReadFile(path, name);
        if (data == null) return Silent(name);
        if (data is [(byte)'R', (byte)'I', (byte)'F', (byte)'F', ..]) return AudioDecoders.DecodeWav(data, name, path);
        if (!AudioDecoders.ReadOggHeader(data, path, out var ch, out var rate, out var frames)) return Silent(name);
        return new AudioClip(name, [], ch, rate) { SampleFrames = frames, streamFile = path };
    }

    /// <summary>
    /// Reads an Ogg Vorbis file's headers only: length, channels and rate are known at once, the samples are
    /// decoded on the first play (or by <see cref="Prefetch"/>). A missing or damaged file is a silent clip and one
    /// error line, as with <see cref="Load"/>; WAV files are read whole (there is nothing to decode).
    /// </summary>
    /// <param name="maxSeconds">longest clip kept (0: no limit); a longer one is one error line and a silent clip</param>
    public static AudioClip LoadDeferred(string path, int maxSeconds = 0)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var data = ReadFile(path, name);
        if (data == null) return Silent(name);
        if (data is [(byte)'R', (byte)'I', (byte)'F', (byte)'F', ..])
        {
            var wav = AudioDecoders.DecodeWav(data, name, path, maxSeconds);
            if (wav.SampleFrames > 0) wav.SetReloader(() => AudioDecoders.DecodeWav(File.ReadAllBytes(path), name, path, maxSeconds));
            return wav;
        }
        if (!AudioDecoders.ReadOggHeader(data, path, out var ch, out var rate, out var frames, maxSeconds)) return Silent(name);
        var clip = new AudioClip(name, [], ch, rate) { SampleFrames = frames, IsReleased = true };
        clip.SetReloader(() => AudioDecoders.DecodeOgg(File.ReadAllBytes(path), name, path, maxSeconds));
        return clip;
    }

    /// <summary>Decodes an Ogg Vorbis file; a missing, truncated or corrupt file is a silent clip and one error line.</summary>
    public static AudioClip LoadOgg(string path) => LoadFile(path, static (d, n, l) => AudioDecoders.DecodeOgg(d, n, l));

    /// <summary>Null when the file decodes into sound (WAV or Ogg Vorbis, by its bytes), else why not; logs nothing (the content check asks).</summary>
    public static string? Problem(string path)
    {
        var quiet = new LogCounter();
        using (Log.Capture(quiet, exclusive: true))
        {
            var clip = Load(path);
            return clip.SampleFrames > 0 && quiet.Errors == 0 ? null : "does not decode";
        }
    }

    /// <summary>Decodes a WAV or an Ogg Vorbis file, told apart by its first bytes rather than its name.</summary>
    /// <param name="maxSeconds">longest clip kept (0: no limit); a longer one is one error line and a silent clip</param>
    public static AudioClip Load(string path, int maxSeconds = 0) => LoadFile(path, (data, name, label) =>
        data is [(byte)'R', (byte)'I', (byte)'F', (byte)'F', ..] ? AudioDecoders.DecodeWav(data, name, label, maxSeconds) : AudioDecoders.DecodeOgg(data, name, label, maxSeconds));

    // Both formats keep a way back to their file, so a clip freed between scenes can be played again.
    private static AudioClip LoadFile(string path, Func<byte[], string, string, AudioClip> decode)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var data = ReadFile(path, name);
        if (data == null) return Silent(name);
        var clip = decode(data, name, path);
        if (clip.SampleFrames > 0) clip.SetReloader(() => decode(File.ReadAllBytes(path), name, path));
        return clip;
    }

    private static byte[]? ReadFile(string path, string name)
    {
        try
        {
            // A pipe or a device reads as empty and would wait for a writer.
            if (new FileInfo(path).Length == 0)
            {
                Log.Error($"Audio: '{path}' is empty, or not a regular file");
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            Log.Error($"Audio: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes an Ogg Vorbis stream; <paramref name="name"/> names the clip and the error line.</summary>
    public static AudioClip LoadOgg(Stream stream, string name)
    {
        try { return AudioDecoders.DecodeOgg(ReadAll(stream), name, name); }
        catch (Exception e)
        {
            Log.Error($"Audio: cannot read '{name}': {e.Message}");
            return Silent(name);
        }
    }

    /// <summary>Reads a RIFF WAVE file (8, 16, 24 or 32-bit PCM, or 32-bit float); a bad file is a silent clip and one error line.</summary>
    public static AudioClip LoadWav(string path) => LoadFile(path, static (d, n, l) => AudioDecoders.DecodeWav(d, n, l));

    public static AudioClip LoadWav(Stream stream, string name)
    {
        try { return AudioDecoders.DecodeWav(ReadAll(stream), name, name); }
        catch (Exception e)
        {
            Log.Error($"Audio: cannot read '{name}': {e.Message}");
            return Silent(name);
        }
    }

    private static byte[] ReadAll(Stream s)
    {
        if (s is MemoryStream ms && ms.TryGetBuffer(out var seg) && seg.Offset == 0 && ms.Position == 0) return seg.ToArray();
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
