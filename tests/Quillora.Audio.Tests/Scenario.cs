/*
 * Runs one of three real-time audio scripts and answers its parent process only through the exit
 * code and printed lines. Main checks the arguments, opens the device and hands it to Stream or
 * MeasureAllocations, or plays the button, pop and queue script itself. The timed scripts poll a
 * Stopwatch, fire each cue once its time has passed and keep calling the device's Update between
 * cues. The tests read the constants here and match the printed text, so a change to either has to
 * be made on both sides.
 */
using System.Diagnostics;
using Quillora.Desktop.Audio;
using Quillora.Engine;

namespace Quillora.Audio.Tests;

/// <summary>
/// The child process of the end-to-end test: plays a short script through the real MonoGame device in real time
/// (OpenAL's output goes wherever ALSOFT_CONF says) and prints when each clip started.
/// </summary>
public static class Scenario
{
    /// <summary>
    /// Seconds on the script's stopwatch. The test joins sounds less than 60 ms apart, so each cue
    /// must leave real silence after the clip before it. End leaves 4.6 - 2.0 = 2.6 s for both
    /// queued clips to finish.
    /// </summary>
    public const double ButtonAt = 0.4, PopAt = 1.1, QueueAt = 2.0, End = 4.6;
    public const string First = "sounds/sfx/button", Second = "sounds/sfx/balloon_pop", QueuedA = "sounds/sfx/drop_right", QueuedB = "sounds/sfx/pair_found";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] is not ("scenario" or "alloc" or "stream"))
        {
            Console.Error.WriteLine("usage: Quillora.Audio.Tests scenario|alloc|stream CONTENT_DIR");
            return 2;
        }
        var device = MonoGameAudioDevice.TryCreate(out var reason);
        if (device == null)
        {
            Console.Error.WriteLine($"no audio device: {reason}");
            return 3;
        }
        if (args[0] == "alloc") return MeasureAllocations(device, args[1]);
        if (args[0] == "stream") return Stream(device, args[1]);
        var opened = Stopwatch.StartNew();
        var host = new HeadlessHost();
        host.Runtime.Services.Set<IAudioDevice>(device);
        var res = new ContentResources(args[1]);
        // ToArray runs the lazy query now, so the clips are looked up before the first cue, and a
        // missing one ends the child with an exception naming its path.
        var clips = new[] { First, Second, QueuedA, QueuedB }.Select(p => res.LoadClip(p) ?? throw new FileNotFoundException(p)).ToArray();
        var effects = new GameObject(host.Runtime, "effects").AddComponent<AudioSource>();
        var sequential = new GameObject(host.Runtime, "sequential").AddComponent<AudioSource>();
        var queue = new Queue<AudioClip>();
        var step = 0;
        var last = 0.0;
        while (opened.Elapsed.TotalSeconds < End)
        {
            var now = opened.Elapsed.TotalSeconds;
            host.Runtime.Step((float)(now - last));
            last = now;
            device.Update();
            // The step counter makes each cue fire once and in order. A late pass catches up: at
            // now = 1.2 with step still 0, the button and the pop both play in the same pass.
            if (step == 0 && now >= ButtonAt) { effects.PlayOneShot(clips[0]); Report("button", now); step++; }
            if (step == 1 && now >= PopAt) { effects.PlayOneShot(clips[1]); Report("pop", now); step++; }
            if (step == 2 && now >= QueueAt) { queue.Enqueue(clips[2]); queue.Enqueue(clips[3]); step++; }
            // The sound manager's queue rule: the next clip starts once the sequential source has stopped playing.
            if (queue.Count > 0 && !sequential.isPlaying)
            {
                // One clip leaves the queue per pass, and the next waits until isPlaying turns
                // false. The test looks the printed name up as "drop_right" and "pair_found".
                sequential.clip = queue.Dequeue();
                sequential.Play();
                Report(sequential.clip.name, now);
            }
            Thread.Sleep(4);
        }
        device.Dispose();
        return 0;
    }

    /// <summary>
    /// Carries its extension because it is opened by file path; the one-shot names above go through
    /// LoadClip without one.
    /// </summary>
    public const string StreamedTrack = "sounds/music/little_parade.ogg";
    public const double StreamAt = 0.3, StreamFor = 1.5;

    /// <summary>Streams a music track for a while, the device updated only ten times a second (a slow frame rate), then stops it.</summary>
    private static int Stream(MonoGameAudioDevice device, string content)
    {
        var clip = AudioClip.LoadStreamed(Path.Combine(content, StreamedTrack));
        // A clip that is not streamed would leave the refill path untested, so it ends the run
        // with its own exit code.
        if (!clip.IsStreamed) return 4;
        var opened = Stopwatch.StartNew();
        var voice = 0;
        var stopped = false;
        // Runs until 0.3 + 1.5 + 0.5 = 2.3 s, because the test measures silence from 0.15 to 0.45
        // s after the stop and needs that tail in the recording.
        while (opened.Elapsed.TotalSeconds < StreamAt + StreamFor + 0.5)
        {
            var now = opened.Elapsed.TotalSeconds;
            if (voice == 0 && now >= StreamAt)
            {
                voice = device.Play(clip, null, 1f, 1f, false);
                Report("stream", now);
            }
            if (voice != 0 && !stopped && now >= StreamAt + StreamFor)
            {
                // Asked before Stop, while a false answer can still only mean that the stream
                // ended by itself; the test fails on this line.
                if (!device.IsPlaying(voice)) Console.WriteLine("stream ended early");
                device.Stop(voice);
                stopped = true;
                Report("stopped", now);
            }
            device.Update();
            Thread.Sleep(100);
        }
        device.Dispose();
        return 0;
    }

    /// <summary>Prints the bytes that many one-shot plays allocate once each clip's pool is warm.</summary>
    private static int MeasureAllocations(IAudioDevice device, string content)
    {
        var host = new HeadlessHost();
        host.Runtime.Services.Set(device);
        var res = new ContentResources(content);
        var pop = res.LoadClip(Second)!;
        var button = res.LoadClip(First)!;
        var src = new GameObject(host.Runtime, "effects").AddComponent<AudioSource>();
        host.Step();
        const int plays = 2000;
        void Burst()
        {
            for (var i = 0; i < plays; i++)
            {
                src.PlayOneShot(i % 2 == 0 ? pop : button);
                // Stops after every sixteenth play, at i = 15, 31 and so on, so the voices in use
                // do not pile up over the burst.
                if (i % 16 == 15) { src.Stop(); device.Update(); }
            }
            src.Stop();
            device.Update();
        }
        // The first burst pays for the one-time costs, such as compiling methods and filling
        // pools; only the second is measured.
        Burst();
        // Counts this thread's allocations only. The difference is taken before the message is
        // built, so the printed string does not count itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"allocated {allocated} bytes over {plays} one-shots");
        device.Dispose();
        return 0;
    }

    /// <summary>
    /// The test splits the line at spaces and uses the second word as a dictionary key, so a name
    /// must hold no space and appear once per scenario run.
    /// </summary>
    private static void Report(string what, double at) => Console.WriteLine($"started {what} {at:0.000}");
}
