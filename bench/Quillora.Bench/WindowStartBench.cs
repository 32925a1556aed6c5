using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Bench;

/// <summary>
/// Start-up of real windows under a display of its own (Xvfb 1920×1080, software GL): the game, a bare MonoGame
/// window drawing one sprite, and GCompris when it is installed, launched in interleaved rounds. For each launch:
/// time to the window being mapped, time to its first fully drawn frame (read back from the screen: a grid of
/// points over the whole window no longer black), time to the first frame showing more than one flat colour (a
/// window that opens under a flat cover shows its picture there: for the game, its menu through the opening), time
/// to the iris leaving the corners (no corner of the window still in the cover's colour), time to the end of the
/// opening, CPU seconds spent before the window showed, and the peak and present RSS after <c>--settle</c> seconds.
/// Prints medians and the ratios the game is held to.
/// The end of the opening is the game's own word for it: the time stamp of its first "Scene transition done" line
/// in the data folder's log (written by the frame whose picture is the open scene, from which on it takes touches),
/// read after the launch, so the game runs as it always does. The corners are no measure of it: the iris's darker ring reaches them about 0.1 s
/// before the iris has left the window. A window without a cover (or a log) ends its opening with its first frame.
/// </summary>
/// <remarks>
/// Usage: <c>window [--rounds N] [--settle S] [--game DIR] [--compare DIR] [--fresh]</c>. <c>--compare</c> adds
/// another build of the game (an earlier one, say) to the interleaved rounds, with a data folder of its own. A
/// <c>--game</c> or <c>--compare</c> folder holding a self-contained publish (a package unpacked) is started from
/// its own launcher with its own content, as a family starts it.
/// Without <c>--fresh</c> each game keeps one data folder over the rounds and is started once, unmeasured, before
/// them (every measured start is warm); with it every start gets an empty data folder (every one is a first
/// start). GCompris is looked for on PATH and in /usr/games. Needs Xvfb, xdotool and libX11; builds the bare window
/// once if it is missing.
/// </remarks>
internal static class WindowStartBench
{
    /// <summary>
    /// A program to start; <paramref name="Data"/> is the game's data folder, null for other programs.
    /// <paramref name="OwnContent"/>: a package, started from its own launcher with the content it carries.
    /// </summary>
    private sealed record Target(string Name, string File, string Arguments, string? Data = null, bool OwnContent = false);

    private sealed record Launch(double VisibleMs, double DrawnMs, double ShownMs, double CornersMs, double OpenedMs, double CpuBeforeWindow, double PeakMb, double SettledMb);

    private static bool fresh;

    public static int Run(string[] args)
    {
        var rounds = 5;
        var settle = 10.0;
        string? gameDir = null, compareDir = null;
        fresh = Array.IndexOf(args, "--fresh") >= 0;
        if (Array.IndexOf(args, "--help") >= 0)
        {
            Console.WriteLine("usage: window [--rounds N] [--settle S] [--game DIR] [--compare DIR] [--fresh]");
            return 0;
        }
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--settle") settle = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--game") gameDir = args[++i];
            else if (args[i] == "--compare") compareDir = args[++i];
        }
        var repo = FindRepo();
        gameDir ??= Path.Combine(repo, "src/Quillora.Desktop/bin/Release/net10.0");
        var bare = Path.Combine(repo, "bench/BareWindow/bin/Release/net10.0/bare-window.dll");
        if (!File.Exists(bare) && Exec("dotnet", $"build \"{Path.Combine(repo, "bench/BareWindow")}\" -c Release -v q") != 0)
        {
            Console.Error.WriteLine("window: could not build the bare window");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "quillora-window-bench-" + Environment.ProcessId);
        var targets = new List<Target> { Game("game", gameDir, Path.Combine(data, "game")) };
        if (compareDir != null) targets.Add(Game("game (compared)", compareDir, Path.Combine(data, "compared")));
        targets.Add(new("bare MonoGame", "dotnet", $"\"{bare}\""));
        var gcompris = FindProgram("gcompris-qt") ?? FindProgram("gcompris");
        if (gcompris != null) targets.Add(new("GCompris", gcompris, ""));

        // A display nobody holds (its lock file is absent), so another session's server is never borrowed.
        var n = 40 + Environment.ProcessId % 50;
        while (File.Exists($"/tmp/.X{n}-lock")) n = 40 + (n - 39) % 50;
        var display = ":" + n;
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1920x1080x24 -nolisten tcp") { RedirectStandardError = true })!;
        try
        {
            Thread.Sleep(1000);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("QUILLORA_CONTENT", Path.Combine(repo, "content"));
            var x = XOpenDisplay(display);
            XSetErrorHandler(ignoreErrors);
            if (x == IntPtr.Zero)
            {
                Console.Error.WriteLine("window: no display " + display);
                return 1;
            }
            var results = targets.ToDictionary(t => t.Name, _ => new List<Launch>());
            // Warm starts: the game's data folder (its pictures, start-up profile) is made by a start of its own.
            if (!fresh)
                foreach (var t in targets)
                    if (t.Data != null) Measure(t, x, settle);
            for (var r = 0; r < rounds; r++)
                foreach (var t in targets)
                {
                    var l = Measure(t, x, settle);
                    if (l != null) results[t.Name].Add(l);
                    Console.Error.WriteLine($"  round {r + 1} {t.Name}: " + (l == null ? "no window" : $"visible {l.VisibleMs:0} ms, drawn {l.DrawnMs:0} ms, shown {l.ShownMs:0} ms, corners {l.CornersMs:0} ms, opened {l.OpenedMs:0} ms, cpu {l.CpuBeforeWindow:0.00} s, peak {l.PeakMb:0} MB, settled {l.SettledMb:0} MB"));
                }
            Print(results, rounds);
            return 0;
        }
        finally
        {
            xvfb.Kill();
            try { Directory.Delete(data, true); } catch (DirectoryNotFoundException) { } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static Target Game(string name, string dir, string data)
    {
        const string options = "--mute --edition farsi --data-dir ";
        // A self-contained publish (a package unpacked) carries its runtime and content: measured as it ships.
        if (File.Exists(Path.Combine(dir, "libcoreclr.so")))
            return new(name, Path.Combine(dir, "quillora"), $"{options}\"{data}\"", data, OwnContent: true);
        return new(name, "dotnet", $"\"{Path.Combine(dir, "quillora.dll")}\" {options}\"{data}\"", data);
    }

    private static void Print(Dictionary<string, List<Launch>> results, int rounds)
    {
        Console.WriteLine($"window start ({(fresh ? "fresh data folder every start" : "warm: data folder kept, made by an unmeasured start")}), medians of {rounds} interleaved rounds (Xvfb 1920x1080, software GL)");
        Console.WriteLine($"{"",-38}" + string.Concat(results.Keys.Select(k => $"{k,16}")));
        Row("launch -> window visible (ms)", results, l => l.VisibleMs, "0");
        Row("launch -> first full frame (ms)", results, l => l.DrawnMs, "0");
        Row("launch -> picture shown (ms)", results, l => l.ShownMs, "0");
        Row("launch -> iris past the corners (ms)", results, l => l.CornersMs, "0");
        Row("launch -> opening ended, log (ms)", results, l => l.OpenedMs, "0");
        Row("CPU seconds before the window", results, l => l.CpuBeforeWindow, "0.00");
        Row("peak RSS (MB)", results, l => l.PeakMb, "0");
        Row("RSS after settling (MB)", results, l => l.SettledMb, "0");
        var bare = results["bare MonoGame"];
        results.TryGetValue("GCompris", out var g);
        foreach (var name in results.Keys.Where(k => k.StartsWith("game", StringComparison.Ordinal)))
        {
            var game = results[name];
            Console.WriteLine($"{name}: first full frame / bare MonoGame = {Median(game, l => l.DrawnMs) / Median(bare, l => l.DrawnMs):0.00}, picture shown / bare MonoGame = {Median(game, l => l.ShownMs) / Median(bare, l => l.DrawnMs):0.00}, opening ended / bare MonoGame = {Median(game, l => l.OpenedMs) / Median(bare, l => l.OpenedMs):0.00}");
            if (g is { Count: > 0 })
                Console.WriteLine($"{name}: first full frame / GCompris = {Median(game, l => l.DrawnMs) / Median(g, l => l.DrawnMs):0.00}, opening ended / GCompris = {Median(game, l => l.OpenedMs) / Median(g, l => l.OpenedMs):0.00}, peak RSS / GCompris = {Median(game, l => l.PeakMb) / Median(g, l => l.PeakMb):0.00}");
        }
        if (g is not { Count: > 0 }) Console.WriteLine("GCompris is not installed: no ratios against it");
    }

    private static void Row(string label, Dictionary<string, List<Launch>> results, Func<Launch, double> pick, string format) =>
        Console.WriteLine($"{label,-38}" + string.Concat(results.Values.Select(v => $"{(v.Count == 0 ? "-" : Median(v, pick).ToString(format, System.Globalization.CultureInfo.InvariantCulture)),16}")));

    private static double Median(List<Launch> v, Func<Launch, double> pick)
    {
        var s = v.Select(pick).Where(d => !double.IsNaN(d)).Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static Launch? Measure(Target t, IntPtr x, double settle)
    {
        if (t.Data != null && fresh)
            try { Directory.Delete(t.Data, true); }
            catch (DirectoryNotFoundException) { }
        // The log's stamps are the wall clock's; the launch is taken on it too.
        var launchedAt = DateTime.Now;
        var watch = Stopwatch.StartNew();
        var psi = new ProcessStartInfo(t.File, t.Arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (t.OwnContent) psi.Environment.Remove("QUILLORA_CONTENT");
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var window = 0UL;
            double visible = 0, cpu = 0;
            while (watch.Elapsed.TotalSeconds < 30 && !p.HasExited)
            {
                window = VisibleWindow(p.Id);
                if (window != 0)
                {
                    visible = watch.Elapsed.TotalMilliseconds;
                    cpu = CpuSeconds(p.Id);
                    break;
                }
                Thread.Sleep(5);
            }
            if (window == 0) return null;
            double drawn = double.NaN, shown = double.NaN, corners = double.NaN;
            uint? cover = null;
            Span<uint> grid = stackalloc uint[GridSide * GridSide];
            while (watch.Elapsed.TotalSeconds < 30 && !p.HasExited)
            {
                var ok = Grid(x, window, grid);
                var now = watch.Elapsed.TotalMilliseconds;
                if (ok && double.IsNaN(drawn) && !grid.Contains(0u))
                {
                    drawn = now;
                    // One flat colour over the whole window is a cover; anything else is the picture itself.
                    if (!grid.ContainsAnyExcept(grid[0])) cover = grid[0];
                    else shown = corners = now;
                }
                if (ok && cover is { } c)
                {
                    if (double.IsNaN(shown) && grid.ContainsAnyExcept(c)) shown = now;
                    var last = GridSide - 1;
                    if (grid[0] != c && grid[last] != c && grid[last * GridSide] != c && grid[last * GridSide + last] != c)
                    {
                        corners = now;
                        break;
                    }
                }
                if (!double.IsNaN(corners) || now - drawn > 10000) break;
                Thread.Sleep(5);
            }
            while (watch.Elapsed.TotalSeconds < settle && !p.HasExited) Thread.Sleep(50);
            var opened = t.Data == null ? corners : OpeningEndedMs(LogOf(t), p.Id, launchedAt);
            if (t.Data != null && double.IsNaN(opened))
                Console.Error.WriteLine($"  {t.Name}: no \"{OpeningDone}\" in the log of process {p.Id}; opening ended not measured");
            return new Launch(visible, drawn, shown, corners, opened, cpu, RssMb(p.Id, "VmHWM:"), RssMb(p.Id, "VmRSS:"));
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
            p.WaitForExit();
        }
    }

    private const string OpeningDone = "Scene transition done";

    /// <summary>The log a game target writes: under its data folder, or a package's own (it is given the same folder).</summary>
    private static string LogOf(Target t) => Path.Combine(t.Data!, "quillora.log");

    /// <summary>
    /// Milliseconds from <paramref name="launchedAt"/> to the first opening's end that process <paramref name="pid"/>
    /// logged; NaN when it logged none. The log is kept over runs: only lines after the last start line of this
    /// process count (an earlier run may have had the same process id).
    /// </summary>
    internal static double OpeningEndedMs(string log, int pid, DateTime launchedAt)
    {
        if (!File.Exists(log)) return double.NaN;
        var start = $"---- Quillora started, process {pid} ----";
        var mine = false;
        var ended = double.NaN;
        foreach (var line in File.ReadLines(log))
        {
            if (line.EndsWith(start, StringComparison.Ordinal))
            {
                mine = true;
                ended = double.NaN;
            }
            else if (line.Contains("---- Quillora started, process ", StringComparison.Ordinal)) mine = false;
            else if (mine && double.IsNaN(ended) && line.EndsWith(" " + OpeningDone, StringComparison.Ordinal)
                && DateTime.TryParseExact(line.AsSpan(0, Math.Min(StampLength, line.Length)), "yyyy-MM-dd HH:mm:ss.fff",
                    System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var at))
                ended = (at - launchedAt).TotalMilliseconds;
        }
        return ended;
    }

    private const int StampLength = 23;

    /// <summary>The process's mapped window, 0 while there is none.</summary>
    private static ulong VisibleWindow(int pid)
    {
        var psi = new ProcessStartInfo("xdotool", $"search --onlyvisible --pid {pid}") { RedirectStandardOutput = true, RedirectStandardError = true };
        using var q = Process.Start(psi)!;
        // Only the first window listed counts; no output gives null, which fails to parse and
        // becomes 0.
        var first = q.StandardOutput.ReadLine();
        q.WaitForExit();
        return ulong.TryParse(first, out var id) ? id : 0;
    }

    private const int GridSide = 5;

    /// <summary>Reads a grid of points over the whole window, corners included (row by row); false when the window cannot be read.</summary>
    private static bool Grid(IntPtr x, ulong window, Span<uint> grid)
    {
        if (XGetGeometry(x, window, out _, out _, out _, out var w, out var h, out _, out _) == 0 || w < 8 || h < 8) return false;
        for (var row = 0; row < GridSide; row++)
            for (var col = 0; col < GridSide; col++)
            {
                var fx = 0.02f + 0.96f * col / (GridSide - 1);
                var fy = 0.02f + 0.96f * row / (GridSide - 1);
                grid[row * GridSide + col] = Pixel(x, window, (int)(fx * w), (int)(fy * h));
            }
        return true;
    }

    private static uint Pixel(IntPtr x, ulong window, int px, int py)
    {
        // Reads a 1×1 image with all planes, in ZPixmap format (2). A failed read returns 0, which
        // the caller takes for black.
        var image = XGetImage(x, window, px, py, 1, 1, ulong.MaxValue, 2);
        if (image == IntPtr.Zero) return 0;
        // XImage starts with width, height, xoffset, format (ints), then the data pointer.
        var data = Marshal.ReadIntPtr(image, 16);
        // Keeps the 24 colour bits; a filled padding byte, as in 0xFF000000, would otherwise make
        // black look drawn.
        var v = (uint)Marshal.ReadInt32(data) & 0xFFFFFF;
        // Pixels and header are separate allocations, and both are freed on each call because
        // polling repeats this many times.
        XFree(data);
        XFree(image);
        return v;
    }

    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The process name is in parentheses and may itself hold spaces or brackets, so splitting
        // starts after the last one. Field 3 is then f[0]. The times are in ticks of 1/100 s: 150
        // + 30 gives 1.8 s.
        var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15, the 12th and 13th after the name.
        return (double.Parse(f[11], System.Globalization.CultureInfo.InvariantCulture) + double.Parse(f[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>A memory line of the process's status in MB: "VmHWM:" the peak resident set, "VmRSS:" the resident set now.</summary>
    private static double RssMb(int pid, string field)
    {
        // The kernel gives kB, so "VmRSS: 204800 kB" becomes 200 MB.
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return double.Parse(line[field.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    private static int Exec(string file, string arguments)
    {
        using var p = Process.Start(new ProcessStartInfo(file, arguments))!;
        p.WaitForExit();
        return p.ExitCode;
    }

    // Debian installs games in /usr/games, which a shell of a non-login session may not have on its PATH.
    private static string? FindProgram(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/games"))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>
    /// Climbs from the bench's own binary folder to the one holding Quillora.sln, so the bench can
    /// be started from anywhere; the current directory is the fallback.
    /// </summary>
    private static string FindRepo()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillora.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    // A window that closes while it is read would otherwise end this process through Xlib's default handler.
    private static readonly XErrorHandler ignoreErrors = (_, _) => 0;

    /// <summary>
    /// The calling convention must match C's, since Xlib calls this directly.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XErrorHandler(IntPtr display, IntPtr error);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(XErrorHandler handler);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    /// <summary>
    /// The ulong parameters stand for C's unsigned long, which is 64 bits wide on 64-bit Linux.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
