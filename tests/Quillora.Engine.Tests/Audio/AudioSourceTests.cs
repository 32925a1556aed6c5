/*
 * Tests audio sources against simulated time, with no sound hardware. Setup builds a headless
 * host, registers the wanted device and adds a source; the tests then step frames and look at
 * isPlaying, time and the log. The silent device shows how long playback lasts, while the
 * recording device keeps a list of plays with their volume, start and stop, in the order they
 * began. Clips are generated silence, since length and name are what matter here.
 */
namespace Quillora.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Samples are all zero and their number sets the length: 0.5 s at 8000 Hz gives 4000 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds, int rate = 8000) => new(name, new short[(int)(seconds * rate)], 1, rate);

    private static (HeadlessHost Host, AudioSource Source) Setup(Func<GameTime, IAudioDevice>? device, string name = "speaker")
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        // The device is registered before the source exists. Passing null leaves the runtime
        // without one, which the fallback test relies on.
        if (device != null) host.Runtime.Services.Set(device(host.Runtime.Time));
        var src = new GameObject(host.Runtime, name).AddComponent<AudioSource>();
        host.Step();
        return (host, src);
    }

    [Fact]
    public void OnTheSilentDeviceIsPlayingLastsAsLongAsTheClip()
    {
        using var log = new LogCapture();
        var (host, src) = Setup(clock => new SilentAudioDevice(clock));

        src.clip = Tone("help", 0.5f);
        src.Play();
        var start = host.Runtime.Time.time;
        host.StepUntil(() => !src.isPlaying, 5f);
        // The end is noticed on a frame boundary, so one 0.02 s frame beyond the clip's 0.5 s is
        // allowed, plus rounding.
        Assert.InRange(host.Runtime.Time.time - start, 0.5f - 1e-4f, 0.52f + 1e-4f);
        Assert.Equal(0f, src.time);

        src.pitch = 2f;
        src.Play();
        host.StepSeconds(0.2f);
        Assert.True(src.isPlaying);
        // At double pitch, 0.2 s of game time moves 0.4 s through the clip; the next 0.06 s passes
        // its end at 0.25 s.
        Assert.InRange(src.time, 0.39f, 0.41f);
        host.StepSeconds(0.06f);
        Assert.False(src.isPlaying); // twice as fast: 0.25 s

        src.pitch = 1f;
        src.loop = true;
        src.mute = true; // muted sources keep playing underneath
        src.Play();
        // Three seconds is six times the clip's length, so it has to wrap to be playing still.
        host.StepSeconds(3f);
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void WithoutARegisteredDeviceTheSourceRunsSilentWithOneWarning()
    {
        using var log = new LogCapture();
        var (host, src) = Setup(null);
        var other = new GameObject(host.Runtime, "other").AddComponent<AudioSource>();
        src.clip = other.clip = Tone("a", 0.1f);
        src.Play();
        other.Play();
        Assert.True(src.isPlaying && other.isPlaying);
        // Two sources played, yet one warning is expected: the silent device is registered as the
        // fallback, as the last check shows.
        Assert.Equal("Audio: no device, running silent (none registered)", Assert.Single(log.Warnings));
        Assert.IsType<SilentAudioDevice>(host.Runtime.Services.Get<IAudioDevice>());
    }

    [Fact]
    public void OneShotsLayerOverThePlayingClipAndVolumeAndMuteApplyLive()
    {
        RecordingAudioDevice rec = null!;
        // Setup calls this function before it returns, so rec is assigned by the time it is used.
        var (host, src) = Setup(clock => rec = new RecordingAudioDevice(clock), "effects");
        var other = new GameObject(host.Runtime, "music").AddComponent<AudioSource>();
        host.Step();

        src.clip = Tone("music", 2f);
        src.volume = 0.5f;
        src.Play();
        host.StepSeconds(0.1f);
        var pop = Tone("pop", 0.3f);
        src.PlayOneShot(pop);
        src.PlayOneShot(pop, 0.5f);
        other.PlayOneShot(Tone("elsewhere", 0.1f));

        Assert.Equal(["music", "pop", "pop"], rec.On("effects").Select(p => p.Clip.name));
        // A one-shot's own scale multiplies the source volume: 0.5 × 0.5 = 0.25. At full volume
        // the same shot gives 0.5 below.
        Assert.Equal([0.5f, 0.5f, 0.25f], rec.On("effects").Select(p => p.Volume));
        Assert.Equal(3, rec.PlayingCount - 1); // the two shots and the music at once, plus the other source's shot
        Assert.All(rec.Plays, p => Assert.Null(p.StoppedAt));

        src.mute = true;
        Assert.All(rec.On("effects"), p => Assert.Equal(0f, p.Volume));
        src.mute = false;
        src.volume = 1f;
        Assert.Equal([1f, 1f, 0.5f], rec.On("effects").Select(p => p.Volume));

        // The 0.3 s shots have ended by now, while the 2 s music is at about 0.45 s.
        host.StepSeconds(0.35f);
        Assert.True(src.isPlaying); // the shots are over, the music is not
        Assert.Equal(1, rec.On("effects").Count(p => rec.IsPlaying(p.Voice)));

        // Play replaces the main clip; it does not cut one-shots.
        src.PlayOneShot(pop);
        src.Play();
        // Index 0 is the first music play, 1 and 2 the early shots, 3 the new shot and 4 the
        // restarted music.
        var plays = rec.On("effects").ToList();
        Assert.NotNull(plays[0].StoppedAt);
        Assert.Null(plays[3].StoppedAt);
        Assert.True(rec.IsPlaying(plays[3].Voice));

        // Destroying the source silences everything it started.
        Component.Destroy(src.gameObject);
        // Destruction takes effect during the step, so the voices are checked after it.
        host.Step();
        Assert.Equal(0, rec.On("effects").Count(p => rec.IsPlaying(p.Voice)));
    }

    [Fact]
    public void AQueueDrivenByIsPlayingNeverOverlapsItsClips()
    {
        var host = new HeadlessHost { FrameTime = 1f / 60f };
        var rec = new RecordingAudioDevice(host.Runtime.Time);
        host.Runtime.Services.Set<IAudioDevice>(rec);
        var seq = new GameObject(host.Runtime, "sequential").AddComponent<AudioSource>();
        var queue = new Queue<AudioClip>([Tone("a", 0.4f), Tone("b", 0.25f), Tone("c", 0.1f)]);
        host.StepUntil(() =>
        {
            // The condition doubles as the driver: whenever the source falls silent it starts the
            // next clip, and it reports done once the queue is empty and the last clip has ended.
            if (queue.Count > 0 && !seq.isPlaying) { seq.clip = queue.Dequeue(); seq.Play(); }
            return queue.Count == 0 && !seq.isPlaying;
        });
        var p = rec.Plays;
        Assert.Equal(["a", "b", "c"], rec.ClipNames);
        for (var i = 1; i < p.Count; i++)
        {
            var prevEnd = p[i - 1].StartedAt + p[i - 1].Clip.length;
            // A clip may start up to one frame after the previous one ends, but not before it.
            Assert.InRange(p[i].StartedAt, prevEnd - 1e-4, prevEnd + 1 / 60.0 + 1e-4);
        }
    }
}
