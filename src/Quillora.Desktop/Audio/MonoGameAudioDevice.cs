using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using Quillora.Engine;

namespace Quillora.Desktop.Audio;

/// <summary>
/// Real sound through MonoGame (OpenAL). Each clip becomes one <see cref="SoundEffect"/> the first time it plays;
/// its instances are pooled per clip and reused, so playing a clip again allocates nothing. A voice is playing
/// for as long as OpenAL says its source is. Works without a <see cref="Game"/> or a window. A streamed clip
/// (music) is decoded a quarter second at a time into a <see cref="DynamicSoundEffectInstance"/>, about a second
/// ahead, from <see cref="Update"/>.
/// </summary>
/// <remarks>Construct with <see cref="CreateOrSilent"/>: with no audio hardware it returns a silent device and logs one warning.</remarks>
public sealed class MonoGameAudioDevice : IAudioDevice
{
    private const int MaxVoices = 48;
    private readonly Slot[] slots = new Slot[MaxVoices];
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<ClipEntry> entries = [];
    private int nextId = 1;
    private bool muted;
    private bool disposed;

    // Streamed voices: a quarter second a buffer, four queued (a second ahead, so a frame rate of a few a second
    // behind another window still keeps the music whole).
    private const float ChunkSeconds = 0.25f;
    private const int QueuedChunks = 4;
    private readonly List<StreamVoice> streams = new(2);
    private short[] chunk = [];
    private byte[] chunkBytes = [];

    private MonoGameAudioDevice() { }

    /// <summary>What the console says when there is no sound output.</summary>
    public const string NoDeviceLine = "Audio: no sound device; playing silently";

    public string Name => "OpenAL";

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            SoundEffect.MasterVolume = value ? 0f : 1f;
        }
    }

    /// <summary>Opens the audio hardware, or falls back to a silent device on <paramref name="clock"/> with one warning.</summary>
    public static IAudioDevice CreateOrSilent(Quillora.Engine.GameTime clock, bool mute = false)
    {
        // A run with no sound at all (nothing turns a muted run's sound back on) opens no sound output: no sound
        // libraries loaded, no clip decoded ahead.
        if (mute) return new SilentAudioDevice(clock) { Muted = true };
        var device = TryCreate(out var reason);
        IAudioDevice result;
        if (device != null) result = device;
        else
        {
            // One clear line for the console; what OpenAL said is kept in the log file.
            Log.Info("Audio: OpenAL found no output: " + (reason ?? "no reason given"));
            Log.Warning(NoDeviceLine);
            result = new SilentAudioDevice(clock);
        }
        result.Muted = mute;
        return result;
    }

    /// <summary>The device, or null with the reason when OpenAL finds no output.</summary>
    public static MonoGameAudioDevice? TryCreate(out string? reason)
    {
        try
        {
            // Creating a sound effect opens OpenAL; this is where a machine without sound fails.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            reason = null;
            return new MonoGameAudioDevice();
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException or EntryPointNotFoundException)
        {
            reason = e is TypeInitializationException { InnerException: { } inner } ? inner.Message : e.Message;
            return null;
        }
    }

    public int Play(AudioClip clip, AudioSource? source, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed || !clip.EnsureLoaded() || clip.SampleFrames == 0) return 0;
        if (clip.IsStreamed) return PlayStream(clip, volume, pitch, loop);
        var entry = EntryOf(clip);
        if (entry == null) return 0;
        var slot = FreeSlot();
        if (slot < 0)
        {
            Log.Warning($"Audio: all {MaxVoices} voices busy; '{clip.name}' not played");
            return 0;
        }
        var inst = entry.Free.Count > 0 ? entry.Free.Pop() : entry.Effect.CreateInstance();
        inst.IsLooped = loop;
        inst.Volume = Math.Clamp(volume, 0f, 1f);
        inst.Pitch = Math.Clamp(MathF.Log2(pitch > 0.01f ? pitch : 1f), -1f, 1f);
        try
        {
            inst.Play();
        }
        catch (InstancePlayLimitException)
        {
            entry.Free.Push(inst);
            Log.Warning($"Audio: no free OpenAL source; '{clip.name}' not played");
            return 0;
        }
        var id = nextId++;
        slots[slot] = new Slot { Id = id, Instance = inst, Entry = entry, Started = clock.Elapsed.TotalSeconds, Speed = MathF.Pow(2f, inst.Pitch), Length = clip.length };
        return id;
    }

    private int PlayStream(AudioClip clip, float volume, float pitch, bool loop)
    {
        var reader = clip.OpenStream();
        if (reader == null) return 0;
        DynamicSoundEffectInstance inst;
        try
        {
            inst = new DynamicSoundEffectInstance(reader.Rate, reader.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NoAudioHardwareException)
        {
            reader.Dispose();
            Log.Error($"Audio: cannot stream '{clip.name}': {e.Message}");
            return 0;
        }
        inst.Volume = Math.Clamp(volume, 0f, 1f);
        inst.Pitch = Math.Clamp(MathF.Log2(pitch > 0.01f ? pitch : 1f), -1f, 1f);
        var v = new StreamVoice
        {
            Id = nextId++, Instance = inst, Reader = reader, Loop = loop, Started = clock.Elapsed.TotalSeconds,
            Speed = MathF.Pow(2f, inst.Pitch), Length = clip.length,
        };
        Feed(v);
        try
        {
            inst.Play();
        }
        catch (InstancePlayLimitException)
        {
            Log.Warning($"Audio: no free OpenAL source; '{clip.name}' not played");
            v.Dispose();
            return 0;
        }
        streams.Add(v);
        return v.Id;
    }

    // Tops the voice's queue up to its length ahead; at the end of the file it starts again or ends.
    private void Feed(StreamVoice v)
    {
        var frames = (int)(v.Reader.Rate * ChunkSeconds);
        var need = frames * v.Reader.Channels;
        if (chunk.Length < need)
        {
            chunk = new short[need];
            chunkBytes = new byte[need * sizeof(short)];
        }
        while (!v.Ended && v.Instance.PendingBufferCount < QueuedChunks)
        {
            var got = v.Reader.Read(chunk.AsSpan(0, need));
            if (got == 0)
            {
                if (v.Loop && !v.Rewound)
                {
                    v.Reader.Rewind();
                    v.Rewound = true;
                    continue;
                }
                v.Ended = true;
                break;
            }
            v.Rewound = false;
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(chunk.AsSpan(0, got)).CopyTo(chunkBytes);
            v.Instance.SubmitBuffer(chunkBytes, 0, got * sizeof(short));
        }
    }

    private int FindStream(int id)
    {
        if (id == 0) return -1;
        for (var i = 0; i < streams.Count; i++) if (streams[i].Id == id) return i;
        return -1;
    }

    private void DropStream(int i)
    {
        streams[i].Dispose();
        streams.RemoveAt(i);
    }

    public void Stop(int voice)
    {
        var s = FindStream(voice);
        if (s >= 0)
        {
            DropStream(s);
            return;
        }
        var i = Find(voice);
        if (i < 0) return;
        slots[i].Instance!.Stop(immediate: true);
        Recycle(i);
    }

    public bool IsPlaying(int voice)
    {
        var s = FindStream(voice);
        if (s >= 0) return streams[s].Playing;
        var i = Find(voice);
        return i >= 0 && slots[i].Instance!.State == SoundState.Playing;
    }

    public float GetTime(int voice)
    {
        var st = FindStream(voice);
        if (st >= 0)
        {
            var v = streams[st];
            if (!v.Playing || v.Length <= 0) return 0f;
            return (float)((clock.Elapsed.TotalSeconds - v.Started) * v.Speed % v.Length);
        }
        var i = Find(voice);
        if (i < 0 || slots[i].Instance!.State != SoundState.Playing) return 0f;
        var s = slots[i];
        var played = (clock.Elapsed.TotalSeconds - s.Started) * s.Speed;
        return s.Length > 0 ? (float)(played % s.Length) : 0f;
    }

    public void SetVolume(int voice, float volume)
    {
        var s = FindStream(voice);
        if (s >= 0) streams[s].Instance.Volume = Math.Clamp(volume, 0f, 1f);
        var i = Find(voice);
        if (i >= 0) slots[i].Instance!.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void Update()
    {
        if (disposed) return;
        FrameworkDispatcher.Update();
        for (var i = 0; i < slots.Length; i++)
            if (slots[i].Id != 0 && slots[i].Instance!.State == SoundState.Stopped) Recycle(i);
        for (var i = streams.Count - 1; i >= 0; i--)
        {
            if (streams[i].Playing) Feed(streams[i]);
            else DropStream(i);
        }
    }

    /// <summary>Voices whose sound is still playing.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var s in slots) if (s.Id != 0 && s.Instance!.State == SoundState.Playing) n++;
            foreach (var v in streams) if (v.Playing) n++;
            return n;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (var i = 0; i < slots.Length; i++)
            if (slots[i].Id != 0)
            {
                if (!slots[i].Instance!.IsDisposed) slots[i].Instance!.Stop(true);
                Recycle(i);
            }
        for (var i = streams.Count - 1; i >= 0; i--) DropStream(i);
        foreach (var e in entries.ToArray()) DropEntry(e);
    }

    private ClipEntry? EntryOf(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipEntry known && !known.Effect.IsDisposed) return known;
        try
        {
            var pcm = clip.Samples;
            var bytes = new byte[pcm.Length * 2];
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm).CopyTo(bytes);
            var entry = new ClipEntry(clip, new SoundEffect(bytes, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));
            clip.DeviceHandle = entry;
            clip.Released += OnClipReleased;
            entries.Add(entry);
            return entry;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NoAudioHardwareException)
        {
            Log.Error($"Audio: cannot prepare '{clip.name}': {e.Message}");
            return null;
        }
    }

    private void OnClipReleased(AudioClip clip)
    {
        if (clip.DeviceHandle is ClipEntry e) DropEntry(e);
        clip.Released -= OnClipReleased;
    }

    private void DropEntry(ClipEntry e)
    {
        for (var i = 0; i < slots.Length; i++)
            if (slots[i].Entry == e)
            {
                if (!slots[i].Instance!.IsDisposed) slots[i].Instance!.Stop(true);
                Recycle(i);
            }
        while (e.Free.Count > 0) e.Free.Pop().Dispose();
        e.Effect.Dispose();
        entries.Remove(e);
        if (e.Clip.DeviceHandle == e) e.Clip.DeviceHandle = null;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < slots.Length; i++) if (slots[i].Id == 0) return i;
        for (var i = 0; i < slots.Length; i++)
            if (slots[i].Instance!.State == SoundState.Stopped) { Recycle(i); return i; }
        return -1;
    }

    private int Find(int id)
    {
        if (id == 0) return -1;
        for (var i = 0; i < slots.Length; i++) if (slots[i].Id == id) return i;
        return -1;
    }

    private void Recycle(int i)
    {
        var s = slots[i];
        if (s.Entry != null && !s.Entry.Effect.IsDisposed) s.Entry.Free.Push(s.Instance!);
        slots[i] = default;
    }

    private sealed class ClipEntry(AudioClip clip, SoundEffect effect)
    {
        public AudioClip Clip { get; } = clip;
        public SoundEffect Effect { get; } = effect;
        public Stack<SoundEffectInstance> Free { get; } = new(4);
    }

    private sealed class StreamVoice : IDisposable
    {
        public int Id;
        public DynamicSoundEffectInstance Instance = null!;
        public AudioStreamReader Reader = null!;
        public bool Loop;
        public bool Ended;
        public bool Rewound;
        public double Started;
        public float Speed;
        public float Length;

        /// <summary>Until its last queued buffer has played (or it was stopped).</summary>
        public bool Playing => Instance.State == SoundState.Playing && !(Ended && Instance.PendingBufferCount == 0);

        public void Dispose()
        {
            // The game's own shutdown may have disposed the instance already (a window closed while music played).
            if (!Instance.IsDisposed)
            {
                Instance.Stop();
                Instance.Dispose();
            }
            Reader.Dispose();
        }
    }

    private struct Slot
    {
        public int Id;
        public SoundEffectInstance? Instance;
        public ClipEntry? Entry;
        public double Started;
        public float Speed;
        public float Length;
    }
}
