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
            var exe = Executable();
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { exe, "--screenshot", shot, "--frames", "5", "--windowed", "1024x600", "--data-dir", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await p.WaitForExitAsync(limit.Token);
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stdout} {await stderr}");

            using var bmp = SKBitmap.Decode(shot);
            Assert.Equal((1024, 600), (bmp.Width, bmp.Height));
            // 1024×600 is narrower than 16:9, so 12-pixel bars sit above and below; each carries on the picture's
            // row beside it (slightly shaded), not a flat colour.
            foreach (var (barY, pictureY) in new[] { (2, 13), (597, 586) })
            {
                var bar = bmp.GetPixel(512, barY);
                var edge = bmp.GetPixel(512, pictureY);
                Assert.True(Near(bar.Red, edge.Red) && Near(bar.Green, edge.Green) && Near(bar.Blue, edge.Blue),
                    $"bar at y {barY} is {bar}, the picture beside it {edge}");
            }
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

    // The bar is the picture's edge row shaded to 240/255; rounding and filtering may move a channel a little.
    private static bool Near(byte bar, byte edge) => Math.Abs(bar - edge * 240 / 255) <= 6;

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
