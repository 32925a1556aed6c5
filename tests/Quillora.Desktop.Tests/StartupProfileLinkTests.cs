/*
 * Starts the game as a separate process three times on one data folder, with a link or a FIFO
 * planted at its compile profile before the last start. The first two starts produce the profile
 * and so reveal its file name. The third must leave a plain file there and the precious text
 * unchanged. Run performs one start and fails on a non-zero exit code or when two minutes pass.
 */
using System.Diagnostics;

namespace Quillora.Desktop.Tests;

/// <summary>The compile profile the runtime writes at every start, with a link or a FIFO put where it goes.</summary>
public class StartupProfileLinkTests
{
    public static TheoryData<string> Plants => ["link", "fifo"];

    [DisplayTheory]
    [MemberData(nameof(Plants))]
    public async Task The_compile_profile_is_never_written_through_a_link_nor_waits_on_a_fifo(string plant)
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillora-jit-" + Guid.NewGuid().ToString("N"));
        var precious = Path.Combine(dir, "precious.txt");
        try
        {
            var data = Path.Combine(dir, "data");
            var cache = Path.Combine(data, "cache");
            // The first start renders pictures and drops its profile; the second keeps one, under this build's name.
            await Run(data);
            await Run(data);
            // Single also checks that two starts left exactly one profile.
            var profile = Assert.Single(Directory.GetFiles(cache, "startup-*.jit"));
            File.Delete(profile);
            File.WriteAllText(precious, "precious\n");
            // The profile was deleted first because neither a link nor a FIFO can be created over
            // an existing file. The wait for mkfifo makes sure the FIFO stands before the next
            // start.
            if (plant == "link") File.CreateSymbolicLink(profile, precious);
            else Process.Start("mkfifo", [profile])!.WaitForExit();

            await Run(data);
            Assert.Equal("precious\n", File.ReadAllText(precious));
            Assert.Equal(Engine.OwnFile.Kind.Plain, Engine.OwnFile.KindOf(profile));
            Assert.True(new FileInfo(profile).Length > 100, "no profile was recorded in the link's place");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static async Task Run(string data)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "quillora.dll"), "--screenshot", Path.Combine(data, "shot.png"), "--frames", "40", "--windowed", "640x360", "--mute", "--edition", "english", "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; otherwise it could block on a full one
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A start stuck on the FIFO would never end; the limit turns that into a failed test.
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stdout} {await stderr}");
    }
}

/// <summary>A table of cases that need an X display; skipped without one.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display (run under xvfb-run)";
    }
}
