using System.Diagnostics;
using System.Globalization;
using Quillora.Engine;

namespace Quillora.Audio.Tests;

/// <summary>
/// Plays a script through MonoGame and OpenAL Soft with its wave-file output driver, then reads the mixed WAV:
/// each sound must be there, in order, with silence between, and the queued clips back to back.
/// </summary>
public class EndToEndAudioTests
{
    [Fact]
    public void SoundsAreReallyMixedInOrderAndTheQueueWaitsForEachClip()
    {
        var content = ContentResources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        using var owned = new OwnedFolder("quillora-e2e-");
        var dir = owned.Path;
        var wav = Path.Combine(dir, "mix.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = 44100\nchannels = mono\n[wave]\nfile = {wav}\n");
        var (code, output) = RunChild(content, conf);
        Assert.True(code == 0, $"scenario exited {code}:\n{output}");

        var mix = ReadMix(wav);
        var segments = Segments(mix.Samples, mix.Rate);
        var starts = output.Split('\n').Where(l => l.StartsWith("started ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).ToDictionary(p => p[1], p => double.Parse(p[2], CultureInfo.InvariantCulture));
        var report = $"segments {string.Join(", ", segments.Select(s => $"{s.Start:0.000}-{s.End:0.000}"))}; child:\n{output}";

        // Three sounding stretches: the button, the pop, and the two queued clips without a gap between them.
        Assert.True(segments.Count == 3, report);
        var clipLength = (string p) => AudioClip.LoadOgg(Path.Combine(content, p + ".ogg")).length;
        var (button, pop, queued) = (segments[0], segments[1], segments[2]);

        // The time between onsets in the file matches the time between the plays in the script.
        Assert.InRange(pop.Start - button.Start, starts["pop"] - starts["button"] - 0.05, starts["pop"] - starts["button"] + 0.05);
        Assert.InRange(queued.Start - pop.Start, starts["drop_right"] - starts["pop"] - 0.05, starts["drop_right"] - starts["pop"] + 0.05);
        Assert.InRange(button.Length, 0.05, clipLength(Scenario.First) + 0.05);
        Assert.InRange(pop.Length, 0.05, clipLength(Scenario.Second) + 0.05);

        // Played one after the other, the queue sounds for the sum of the two lengths, not the longer one.
        var a = clipLength(Scenario.QueuedA);
        var b = clipLength(Scenario.QueuedB);
        // OpenAL calls a source stopped once its last samples are mixed, up to one mixing period (~20 ms) before
        // they leave the device, so the wall clock may see the next start a little early.
        Assert.InRange(starts["pair_found"] - starts["drop_right"], a - 0.04, a + 0.1);
        Assert.InRange(queued.Length, a + b - 0.35, a + b + 0.1);
        Console.WriteLine(report);
    }

    [Fact]
    public void MusicIsStreamedWholeThroughASlowFrameRateAndStopsWhenStopped()
    {
        var content = ContentResources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        using var owned = new OwnedFolder("quillora-stream-");
        var dir = owned.Path;
        var wav = Path.Combine(dir, "mix.wav");
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers = wave\nfrequency = 44100\nchannels = mono\n[wave]\nfile = {wav}\n");
        var (code, output) = RunChild(content, conf, "stream");
        Assert.True(code == 0, $"child exited {code}:\n{output}");
        Assert.DoesNotContain("ended early", output);
        var mix = ReadMix(wav);
        // The track as decoded whole, folded to mono as the wave driver folds it.
        var track = AudioClip.LoadOgg(Path.Combine(content, Scenario.StreamedTrack));
        var pcm = track.Samples;
        var expected = new float[track.SampleFrames];
        for (var f = 0; f < expected.Length; f++)
        {
            var sum = 0f;
            for (var c = 0; c < track.channels; c++) sum += pcm[f * track.channels + c] / 32768f;
            expected[f] = sum / track.channels;
        }
        var heard = Segments(mix.Samples, mix.Rate);
        var played = Segments(expected, track.frequency);
        Assert.True(heard.Count > 0 && played.Count > 0, output);
        // Onsets aligned, every 50 ms where the track sounds the mix sounds too: no gap where the stream ran dry.
        var offset = heard[0].Start - played[0].Start;
        static double Rms(float[] s, int rate, double from, double seconds)
        {
            var a = Math.Max(0, (int)(from * rate));
            var b = Math.Min(s.Length, (int)((from + seconds) * rate));
            double acc = 0;
            for (var i = a; i < b; i++) acc += s[i] * s[i];
            return b > a ? Math.Sqrt(acc / (b - a)) : 0;
        }
        var gaps = new List<string>();
        for (var t = played[0].Start; t < Scenario.StreamFor - 0.15; t += 0.05)
        {
            var want = Rms(expected, track.frequency, t, 0.05);
            var got = Rms(mix.Samples, mix.Rate, t + offset, 0.05);
            if (want > 0.02 && got < want * 0.3) gaps.Add($"{t:0.00} s: {got:0.000} for {want:0.000}");
        }
        Assert.True(gaps.Count == 0, "quiet where the track sounds: " + string.Join("; ", gaps));
        // Stopped means silent (after OpenAL's mixing period).
        var stop = heard[0].Start - played[0].Start + Scenario.StreamFor;
        Assert.True(Rms(mix.Samples, mix.Rate, stop + 0.15, 0.3) < 0.003, $"still sounding after the stop at {stop:0.00} s");
    }

    [Fact]
    public void OneShotsOnTheDesktopDeviceAllocateNothingOnceWarm()
    {
        var content = ContentResources.LocateContentRoot() ?? throw new DirectoryNotFoundException("content folder");
        using var owned = new OwnedFolder("quillora-alloc-");
        var dir = owned.Path;
        var conf = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(conf, "[general]\ndrivers = null\n");
        var (code, output) = RunChild(content, conf, "alloc");
        Assert.True(code == 0, $"child exited {code}:\n{output}");
        Assert.Contains("allocated 0 bytes over 2000 one-shots", output);
    }

    private static (int Code, string Output) RunChild(string content, string conf, string mode = "scenario")
    {
        var self = typeof(Scenario).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", self, mode, content }) psi.ArgumentList.Add(a);
        // OpenAL reads its configuration when it loads, so it is set before the child starts.
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment.Remove("ALSOFT_DRIVERS");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(60_000)) { p.Kill(true); return (-1, output + "timed out"); }
        return (p.ExitCode, output + err.Result);
    }

    internal sealed record Mix(float[] Samples, int Rate);

    /// <summary>Reads the wave driver's file (16-bit or float, any channel count), folded to mono.</summary>
    internal static Mix ReadMix(string path)
    {
        var d = File.ReadAllBytes(path);
        int channels = 0, rate = 0, bits = 0, format = 0, pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, pos, 4);
            var size = BitConverter.ToInt32(d, pos + 4);
            pos += 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(d, pos);
                channels = BitConverter.ToUInt16(d, pos + 2);
                rate = BitConverter.ToInt32(d, pos + 4);
                bits = BitConverter.ToUInt16(d, pos + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(d, pos + 24);
            }
            else if (id == "data")
            {
                // The driver fixes the size on close; read to the end of the file either way.
                var end = size <= 0 || pos + size > d.Length ? d.Length : pos + size;
                var frameBytes = channels * bits / 8;
                var frames = (end - pos) / frameBytes;
                var mono = new float[frames];
                for (var f = 0; f < frames; f++)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++)
                    {
                        var at = pos + f * frameBytes + c * bits / 8;
                        sum += format == 3 ? BitConverter.ToSingle(d, at) : bits == 16 ? BitConverter.ToInt16(d, at) / 32768f : (d[at] - 128) / 128f;
                    }
                    mono[f] = sum / channels;
                }
                return new Mix(mono, rate);
            }
            pos += size + (size & 1);
        }
        throw new InvalidDataException($"no data in {path}");
    }

    internal sealed record Segment(double Start, double End)
    {
        public double Length => End - Start;
    }

    /// <summary>Stretches whose 10 ms RMS is above -50 dBFS, joined across gaps shorter than 60 ms.</summary>
    internal static List<Segment> Segments(float[] s, int rate)
    {
        var win = rate / 100;
        var on = new List<Segment>();
        double? start = null, lastOn = null;
        for (var w = 0; w + win <= s.Length; w += win)
        {
            double acc = 0;
            for (var i = w; i < w + win; i++) acc += s[i] * s[i];
            var loud = Math.Sqrt(acc / win) > 0.00316;
            var t = w / (double)rate;
            if (loud)
            {
                if (start != null && lastOn != null && t - lastOn > 0.06) { on.Add(new Segment(start.Value, lastOn.Value)); start = null; }
                start ??= t;
                lastOn = t + win / (double)rate;
            }
        }
        if (start != null && lastOn != null) on.Add(new Segment(start.Value, lastOn.Value));
        return on;
    }
}
