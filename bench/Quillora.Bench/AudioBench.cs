using System.Diagnostics;
using Quillora.Engine;

namespace Quillora.Bench;

/// <summary>
/// Decode time and memory of the synthesised effects and music, and the allocations of one-shot plays on the
/// silent device (the desktop device's are measured by the audio end-to-end tests, which have MonoGame).
/// </summary>
public static class AudioBench
{
    public static void Run()
    {
        var root = ContentResources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content folder not found");
        var files = new[] { "sfx", "music" }.SelectMany(d => Directory.GetFiles(Path.Combine(root, "sounds", d), "*.ogg")).Order().ToArray();
        var runs = new List<double>();
        long bytes = 0;
        double seconds = 0;
        for (var r = 0; r < 5; r++)
        {
            var sw = Stopwatch.StartNew();
            var clips = files.Select(AudioClip.LoadOgg).ToList();
            sw.Stop();
            runs.Add(sw.Elapsed.TotalMilliseconds);
            bytes = clips.Sum(c => c.MemoryBytes);
            seconds = clips.Sum(c => c.length);
        }
        runs.Sort();
        Console.WriteLine($"audio: decode {files.Length} clips ({seconds:0.0} s of sound): median {runs[2]:0} ms (min {runs[0]:0}, max {runs[^1]:0}); PCM held {bytes / 1048576.0:0.0} MiB");

        // Effects alone, as the game loads them: deferred (header only) and then each decoded on its first play.
        var sfx = Directory.GetFiles(Path.Combine(root, "sounds", "sfx"), "*.ogg").Order().ToArray();
        var header = new List<double>();
        var decode = new List<double>();
        var whole = new List<double>();
        double slowest = 0;
        for (var r = 0; r < 5; r++)
        {
            var sw = Stopwatch.StartNew();
            foreach (var f in sfx) AudioClip.LoadOgg(f);
            whole.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            var deferred = sfx.Select(AudioClip.LoadDeferred).ToList();
            header.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            foreach (var c in deferred)
            {
                var one = Stopwatch.StartNew();
                c.EnsureLoaded();
                slowest = Math.Max(slowest, one.Elapsed.TotalMilliseconds);
            }
            decode.Add(sw.Elapsed.TotalMilliseconds);
        }
        whole.Sort(); header.Sort(); decode.Sort();
        Console.WriteLine($"audio: {sfx.Length} effects decoded whole {whole[2]:0.0} ms; deferred load {header[2]:0.0} ms, then first plays {decode[2]:0.0} ms in all, the slowest {slowest:0.00} ms (medians of 5)");

        // Music as the game plays it: opened for streaming (headers read and checked), then decoded a quarter second at a time.
        var music = Directory.GetFiles(Path.Combine(root, "sounds", "music"), "*.ogg").Order().ToArray();
        var open = Stopwatch.StartNew();
        var streamed = music.Select(AudioClip.LoadStreamed).ToList();
        var openMs = open.Elapsed.TotalMilliseconds;
        var chunk = new short[(int)(44100 * 0.25f) * 2];
        var decodeMs = 0.0;
        var chunks = 0;
        foreach (var c in streamed)
        {
            using var r = c.OpenStream()!;
            var sw = Stopwatch.StartNew();
            while (r.Read(chunk) > 0) chunks++;
            decodeMs += sw.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine($"audio: {music.Length} music tracks opened for streaming in {openMs:0.0} ms, PCM held {streamed.Sum(c => c.MemoryBytes)} bytes; " +
            $"decoding them a quarter second at a time: {decodeMs / chunks:0.00} ms a piece ({chunks} pieces), buffers {chunk.Length * 8 / 1024} KiB (the samples as floats, shorts and bytes)");

        foreach (var edition in new[] { "farsi", "arabic", "english" })
        {
            var voice = Directory.GetFiles(Path.Combine(root, "sounds", edition), "*.ogg", SearchOption.AllDirectories);
            var sw = Stopwatch.StartNew();
            var clips = voice.Select(AudioClip.LoadOgg).ToList();
            sw.Stop();
            Console.WriteLine($"audio: {edition} voice clips: {voice.Length} decoded in {sw.Elapsed.TotalMilliseconds:0} ms, {clips.Sum(c => c.length):0} s of speech, PCM {clips.Sum(c => c.MemoryBytes) / 1048576.0:0.0} MiB");
        }

        var host = new HeadlessHost();
        var device = new SilentAudioDevice(host.Runtime.Time);
        host.Runtime.Services.Set<IAudioDevice>(device);
        var src = new GameObject(host.Runtime, "effects").AddComponent<AudioSource>();
        var pop = AudioClip.LoadOgg(Path.Combine(root, "sounds", "sfx", "balloon_pop.ogg"));
        host.Step();
        const int plays = 10_000;
        PlayMany(host, src, pop, plays); // the first pass grows the voice lists to their working size
        host.StepSeconds(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayMany(host, src, pop, plays);
        var after = GC.GetAllocatedBytesForCurrentThread();
        var frameCost = MeasureFrames(host, plays / 32);
        Console.WriteLine($"audio: {plays} one-shots on the silent device allocated {Math.Max(0, after - before - frameCost)} bytes beyond the frames' own ({after - before} in all)");
    }

    private static void PlayMany(HeadlessHost host, AudioSource src, AudioClip clip, int plays)
    {
        for (var i = 0; i < plays; i++)
        {
            src.PlayOneShot(clip);
            if (i % 32 == 31) host.Step(); // frames pass; finished shots are pruned
        }
    }

    // What the stepped frames allocate by themselves, so it is not charged to the plays.
    private static long MeasureFrames(HeadlessHost host, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
