using System.Diagnostics;
using SkiaSharp;

namespace Quillora.Desktop.Tests;

/// <summary>Runs the real executable in a window; needs a display (CI runs the tests under Xvfb).</summary>
public class ScreenshotSmokeTests
{
    [DisplayFact]
    public async Task The_demo_draws_a_letterboxed_picture_in_a_small_window()
    {
        using var owned = new OwnedFolder("quillora-shot-");
        var dir = owned.Combine("data");
        var shot = Path.Combine(dir, "nested", "shot.png");
        await Screenshot(shot, "5", "1024x600", dir);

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

    [DisplayFact]
    public async Task The_very_first_frame_covers_the_whole_window()
    {
        using var owned = new OwnedFolder("quillora-shot-");
        var dir = owned.Combine("data");
        // A window bigger than the one a new window starts as: the first frame once filled only that corner.
        var shot = Path.Combine(dir, "first.png");
        await Screenshot(shot, "1", "1600x900", dir);

        using var bmp = SKBitmap.Decode(shot);
        Assert.Equal((1600, 900), (bmp.Width, bmp.Height));
        // Whatever the first scene is, no part of the window is left as the new window's black.
        foreach (var (x, y) in new[] { (40, 40), (1559, 40), (40, 859), (1559, 859), (800, 880), (1590, 450), (800, 450) })
        {
            var c = bmp.GetPixel(x, y);
            Assert.True(c.Red + c.Green + c.Blue > 0, $"pixel {x},{y} is black");
        }
    }

    [DisplayFact]
    public async Task A_start_keeps_its_compiled_methods_for_the_next_unless_it_had_pictures_to_render()
    {
        using var owned = new OwnedFolder("quillora-shot-");
        var dir = owned.Combine("data");
        bool Profiled() => Directory.Exists(Path.Combine(dir, "cache")) && Directory.GetFiles(Path.Combine(dir, "cache"), "startup-*.jit").Length == 1;
        var shot = Path.Combine(dir, "menu.png");
        // Content without pictures rendered ahead, whatever the checkout has.
        var content = CopyContent(Path.Combine(dir, "content"));
        // The first start renders the menu's pictures: its profile would bring the vector renderer to every start.
        await Screenshot(shot, "40", "640x360", dir, content);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dir, "cache", "pictures")));
        Assert.False(Profiled(), "a start that rendered pictures kept its profile");
        // The second reads them back and keeps what it compiled (another build's profile goes); the third starts
        // from that and draws the same.
        var stale = Path.Combine(dir, "cache", "startup-00000000000000000000000000000000.jit");
        File.WriteAllText(stale, "another build");
        await Screenshot(shot, "40", "640x360", dir, content);
        Assert.False(File.Exists(stale), "another build's profile was kept");
        Assert.True(Profiled(), "a start from cached pictures kept no profile");
        var second = File.ReadAllBytes(shot);
        await Screenshot(shot, "40", "640x360", dir, content);
        Assert.True(Profiled());
        Assert.Equal(second, File.ReadAllBytes(shot));

        // The same pictures shipped with the content: a first start, in a new data folder, renders none, keeps
        // its profile and draws the very same menu.
        var shipped = Directory.CreateDirectory(Path.Combine(content, "rendered")).FullName;
        foreach (var f in Directory.GetFiles(Path.Combine(dir, "cache", "pictures"), "*.qras")) File.Copy(f, Path.Combine(shipped, Path.GetFileName(f)));
        var fresh = Path.Combine(dir, "fresh");
        await Screenshot(shot, "40", "640x360", fresh, content);
        Assert.False(Directory.Exists(Path.Combine(fresh, "cache", "pictures")) && Directory.GetFiles(Path.Combine(fresh, "cache", "pictures")).Length > 0, "a first start with shipped pictures rendered some");
        Assert.Single(Directory.GetFiles(Path.Combine(fresh, "cache"), "startup-*.jit"));
        Assert.Equal(second, File.ReadAllBytes(shot));
    }

    /// <summary>Runs the game for a screenshot after <paramref name="frames"/> frames in a window of <paramref name="size"/>.</summary>
    // Pieces rolling in from off screen and more items than the renderer first holds (spelling), a counter's
    // digits changing and a radial timer starting (whack), a hint hand switched on after a wait (word to picture),
    // a pool of cards and the round's letters drawn at set-up (ninja), baskets under the opening cover (popping),
    // the tracing hand that has no picture until it first shows.
    [DisplayTheory]
    [InlineData("LetterTracingScene")]
    [InlineData("SpellingScene")]
    [InlineData("WhackScene")]
    [InlineData("WordToPicScene")]
    [InlineData("NinjaScene")]
    [InlineData("PoppingScene")]
    public async Task Hundreds_of_frames_of_a_game_in_the_window_allocate_nothing_on_the_main_thread(string scene)
    {
        using var owned = new OwnedFolder("quillora-steady-");
        var dir = owned.Combine("data");
        var log = await Screenshot(Path.Combine(dir, "shot.png"), "330", "1280x720", dir, null,
            "--scene", scene, "--edition", "farsi", "--seed", "1", "--mute", "--verbose");
        var m = System.Text.RegularExpressions.Regex.Match(log, @"over (\d+) frames \(\d+ collecting, (\d+) bytes in all\)");
        Assert.True(m.Success, log);
        Assert.Equal(320, int.Parse(m.Groups[1].Value));
        Assert.True(m.Groups[2].Value == "0", $"{scene}: {m.Value}");
    }

    private static async Task<string> Screenshot(string shot, string frames, string size, string dataDir, string? content = null, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (content != null) psi.Environment["QUILLORA_CONTENT"] = content;
        foreach (var a in new[] { Executable(), "--screenshot", shot, "--frames", frames, "--windowed", size, "--data-dir", dataDir }.Concat(more)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await stdout} {await stderr}");
        return await stdout + await stderr;
    }

    // The bar is the picture's edge row shaded to 240/255; rounding and filtering may move a channel a little.
    private static bool Near(byte bar, byte edge) => Math.Abs(bar - edge * 240 / 255) <= 6;

    /// <summary>A copy of the checkout's content in <paramref name="to"/>, without the pictures rendered ahead.</summary>
    private static string CopyContent(string to)
    {
        var from = Quillora.Engine.ContentRoot.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content");
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, f);
            if (rel.StartsWith("rendered" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, rel))!);
            File.Copy(f, Path.Combine(to, rel));
        }
        return to;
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

/// <summary>A test that needs an X display: it gets one of its own when there is none, and is skipped, saying why, only when that fails.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (TestDisplay.WhyNone is { } why) Skip = why;
    }
}
