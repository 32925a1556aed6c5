using System.Diagnostics;
using SkiaSharp;

namespace Quillora.Desktop.Tests;

/// <summary>Runs the real executable in a window; needs a display (CI runs the tests under Xvfb).</summary>
public class ScreenshotSmokeTests
{
    [DisplayFact]
    public async Task The_demo_draws_a_letterboxed_picture_in_a_small_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillora-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shot = Path.Combine(dir, "nested", "shot.png");
            await Screenshot(shot, "5", "1024x600", dir);

            using var bmp = SKBitmap.Decode(shot);
            Assert.Equal((1024, 600), (bmp.Width, bmp.Height));
            // 1024×600 is wider than 16:9 would allow at this height, so bars sit above and below.
            var bar = bmp.GetPixel(512, 2);
            var below = bmp.GetPixel(512, 597);
            Assert.Equal((236, 229, 218), (bar.Red, bar.Green, bar.Blue));
            Assert.Equal(bar, below);
            var colours = new HashSet<SKColor>();
            for (var y = 20; y < 580; y += 10)
            for (var x = 0; x < 1024; x += 10)
                colours.Add(bmp.GetPixel(x, y));
            Assert.True(colours.Count > 50, $"only {colours.Count} colours: the picture looks blank");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [DisplayFact]
    public async Task The_very_first_frame_covers_the_whole_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quillora-shot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A window bigger than the one a new window starts as: the first frame once filled only that corner.
            var shot = Path.Combine(dir, "first.png");
            await Screenshot(shot, "1", "1600x900", dir);

            using var bmp = SKBitmap.Decode(shot);
            Assert.Equal((1600, 900), (bmp.Width, bmp.Height));
            // The app opens covered by the transition: one colour from corner to corner, nothing left black.
            var cover = bmp.GetPixel(40, 40);
            Assert.NotEqual((byte)0, (byte)(cover.Red | cover.Green | cover.Blue));
            foreach (var (x, y) in new[] { (1559, 40), (40, 859), (1559, 859), (800, 880), (1590, 450) })
                Assert.True(bmp.GetPixel(x, y) == cover, $"pixel {x},{y} is {bmp.GetPixel(x, y)}, the cover is {cover}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>Runs the game for a screenshot after <paramref name="frames"/> frames in a window of <paramref name="size"/>.</summary>
    private static async Task Screenshot(string shot, string frames, string size, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Executable(), "--screenshot", shot, "--frames", frames, "--windowed", size, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stdout} {await stderr}");
    }

    /// <summary>The game as built next to the tests, else in its own project's output.</summary>
    private static string Executable()
    {
        var here = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(here, "quillora.runtimeconfig.json"))) return Path.Combine(here, "quillora.dll");
        var config = here.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        for (var d = new DirectoryInfo(here); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillora.sln")))
                return Path.Combine(d.FullName, "src", "Quillora.Desktop", "bin", config, "net10.0", "quillora.dll");
        throw new FileNotFoundException("quillora.dll not found");
    }
}

/// <summary>A test that needs an X display; skipped without one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display (run under xvfb-run)";
    }
}
