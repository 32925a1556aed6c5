/*
 * Renders effects and music tracks into mono float buffers, scales them to a set peak, writes them
 * as WAV in a temporary directory and has sox compress them to Ogg in the content tree. Run drives
 * this and collects the Ogg paths; StatTable then measures those files, so the printed figures
 * describe the encoded result and not the buffers. Encode and StatTable both start sox through
 * RunSox. The exit code is 0 for success, 1 for a failed render or encode and 2 for a bad
 * argument.
 */
using System.Diagnostics;
using Quillora.Engine;

namespace Quillora.ContentBaker.Sounds;

/// <summary>
/// <c>sounds [--content DIR] [--only NAME] [--seed N]</c>: synthesises the effects and music loops, writes each
/// as WAV and encodes it to Ogg Vorbis with sox under content/sounds/sfx and content/sounds/music, then prints
/// sox's statistics of every file. The same seed gives the same files, byte for byte.
/// </summary>
public static class SoundsCommand
{
    public static int Run(string[] args)
    {
        string? content = null, only = null;
        uint seed = 7;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--content" when i + 1 < args.Length: content = args[++i]; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                // A value that does not parse as an unsigned number fails the guard and ends in
                // the usage error below.
                case "--seed" when i + 1 < args.Length && uint.TryParse(args[i + 1], out var s): seed = s; i++; break;
                default:
                    Console.Error.WriteLine($"sounds: unknown argument '{args[i]}'");
                    Console.Error.WriteLine("usage: sounds [--content DIR] [--only NAME] [--seed N]");
                    return 2;
            }
        }
        content ??= ContentResources.LocateContentRoot(Environment.CurrentDirectory) ?? Path.Combine(Environment.CurrentDirectory, "content");
        var sfxDir = Path.Combine(content, "sounds", "sfx");
        var musicDir = Path.Combine(content, "sounds", "music");
        Directory.CreateDirectory(sfxDir);
        Directory.CreateDirectory(musicDir);
        var work = Directory.CreateTempSubdirectory("quillora-sounds-").FullName;
        var written = new List<string>();
        try
        {
            foreach (var (name, build, peakDb) in Effects.All)
            {
                if (only != null && only != name) continue;
                // The offset (0 to 999) comes from the name alone, so --only gives an effect the
                // same seed as a full run, and reordering the list changes no sound.
                var buf = build(seed + StableHash(name) % 1000);
                // Edges takes both ends to zero, which would be heard as a dip where a repeating
                // sound joins itself. It comes before Normalize so that the peak is taken from the
                // faded buffer.
                if (name != "rocket_loop") Synth.Edges(buf, Effects.Rate);
                Synth.Normalize(buf, Synth.Db(peakDb));
                written.Add(Encode(buf, Effects.Rate, Path.Combine(work, name + ".wav"), Path.Combine(sfxDir, name + ".ogg"), quality: 4));
            }
            foreach (var track in Music.All)
            {
                if (only != null && only != track.Name) continue;
                // The copy leaves the shared track as it is. With the default seed, sunny_meadow
                // renders with 11 + 7 = 18.
                var buf = Music.Render(track with { Seed = track.Seed + seed });
                Synth.Normalize(buf, Synth.Db(-1.5f));
                written.Add(Encode(buf, Music.Rate, Path.Combine(work, track.Name + ".wav"), Path.Combine(musicDir, track.Name + ".ogg"), quality: 3));
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Win32Exception is what Process.Start throws when sox cannot be started. Ogg files
            // finished before the failure stay in place, and no table is printed.
            Console.Error.WriteLine($"sounds: {e.Message}");
            return 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
        Console.WriteLine(StatTable(written));
        return 0;
    }

    // string.GetHashCode changes from run to run; the files must not.
    private static uint StableHash(string s)
    {
        // FNV-1a over the UTF-16 units, wrapping at 32 bits. Changing it changes the seeds of the
        // effects.
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return h;
    }

    private static string Encode(float[] buf, int rate, string wav, string ogg, int quality)
    {
        WavFile.Write(wav, Synth.ToPcm(buf), 1, rate);
        // -R: sox's fixed random seed, so the Ogg stream serial (and so the file) is the same on every run.
        var (code, _, err) = RunSox(["-R", wav, "-C", quality.ToString(System.Globalization.CultureInfo.InvariantCulture), ogg]);
        if (code != 0) throw new InvalidOperationException($"sox failed on {Path.GetFileName(wav)}: {err.Trim()}");
        return ogg;
    }

    /// <summary>A markdown table of sox's length, RMS and peak for each file.</summary>
    public static string StatTable(IEnumerable<string> files)
    {
        var lines = new List<string> { "| file | length s | RMS | peak | peak dBFS |", "|---|---:|---:|---:|---:|" };
        foreach (var f in files)
        {
            // With -n sox writes no audio, and its stat effect reports on stderr, hence the third
            // value.
            var (_, _, err) = RunSox([f, "-n", "stat"]);
            // The label is matched as a prefix, so its inner spaces must equal sox's own padding;
            // a missing line gives "?", which the parses below turn into 0.
            string Field(string label) => err.Split('\n').FirstOrDefault(l => l.StartsWith(label, StringComparison.Ordinal))?.Split(':')[1].Trim() ?? "?";
            var max = double.TryParse(Field("Maximum amplitude"), System.Globalization.CultureInfo.InvariantCulture, out var mx) ? mx : 0;
            var min = double.TryParse(Field("Minimum amplitude"), System.Globalization.CultureInfo.InvariantCulture, out var mn) ? mn : 0;
            var peak = Math.Max(Math.Abs(max), Math.Abs(min));
            // The floor of 1e-9 makes silence print as -180.0 instead of minus infinity; a peak of
            // 0.8 prints as -1.9.
            lines.Add($"| {Path.GetFileName(Path.GetDirectoryName(f))}/{Path.GetFileName(f)} | {Field("Length (seconds)")} | {Field("RMS     amplitude")} | {peak:0.000} | {20 * Math.Log10(Math.Max(peak, 1e-9)):0.0} |");
        }
        return string.Join('\n', lines);
    }

    private static (int Code, string Out, string Err) RunSox(string[] args)
    {
        var psi = new ProcessStartInfo("sox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start sox");
        // Both pipes must be drained at once: if stdout were left until stderr ended, sox could
        // block on a full pipe and neither side would go on.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr);
    }
}
