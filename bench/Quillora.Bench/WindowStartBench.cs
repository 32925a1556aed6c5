/*
 * Launches each target program in turn on a private X server and times it from outside, without
 * help from the program. Run finds or builds what it needs, starts Xvfb, and passes one Xlib
 * connection to each Measure call. Measure polls xdotool for a window, then reads pixels through
 * Xlib until the window is painted, and takes CPU and memory figures from /proc. The child
 * processes find the display through the DISPLAY variable set here, so it must be set before the
 * first launch. Print reduces the collected launches to medians.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillora.Bench;

/// <summary>
/// Start-up of real windows under a display of its own (Xvfb 1920×1080, software GL): the game, a bare MonoGame
/// window drawing one sprite, and GCompris when it is installed, launched in interleaved rounds. For each launch:
/// time to the window being mapped, time to its first fully drawn frame (read back from the screen: sample points
/// over the whole window no longer black), CPU seconds spent before the window showed, and the peak and present RSS
/// after <c>--settle</c> seconds. Prints medians and the ratios the game is held to.
/// </summary>
/// <remarks>
/// Usage: <c>window [--rounds N] [--settle S] [--game DIR]</c>. Needs Xvfb, xdotool and libX11; builds the bare
/// window once if it is missing.
/// </remarks>
internal static class WindowStartBench
{
    /// <summary>
    /// Name is the key into the results, and Print looks up "game" and "bare MonoGame" literally,
    /// so a renamed target must be renamed there too.
    /// </summary>
    private sealed record Target(string Name, string File, string Arguments);

    /// <summary>
    /// Both times run from just before the process is started. DrawnMs is NaN when no full frame
    /// was seen, and the memory figures are NaN when the status line is missing.
    /// </summary>
    private sealed record Launch(double VisibleMs, double DrawnMs, double CpuBeforeWindow, double PeakMb, double SettledMb);

    public static int Run(string[] args)
    {
        var rounds = 5;
        var settle = 10.0;
        string? gameDir = null;
        // Stopping one short of the end keeps args[++i] in range; an option given last without a
        // value is ignored.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--settle") settle = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--game") gameDir = args[++i];
        }
        var repo = FindRepo();
        gameDir ??= Path.Combine(repo, "src/Quillora.Desktop/bin/Release/net10.0");
        var bare = Path.Combine(repo, "bench/BareWindow/bin/Release/net10.0/bare-window.dll");
        // The build runs only when the dll is absent, because && stops at the first false; an
        // existing dll is used as it stands.
        if (!File.Exists(bare) && Exec("dotnet", $"build \"{Path.Combine(repo, "bench/BareWindow")}\" -c Release -v q") != 0)
        {
            Console.Error.WriteLine("window: could not build the bare window");
            return 1;
        }
        // One folder serves all rounds and is removed at the end, so whatever the game leaves
        // there in round one is present in round two.
        var data = Path.Combine(Path.GetTempPath(), "quillora-window-bench-" + Environment.ProcessId);
        var targets = new List<Target>
        {
            new("game", "dotnet", $"\"{Path.Combine(gameDir, "quillora.dll")}\" --mute --edition farsi --data-dir \"{data}\""),
            new("bare MonoGame", "dotnet", $"\"{bare}\""),
        };
        var gcompris = FindOnPath("gcompris-qt") ?? FindOnPath("gcompris");
        if (gcompris != null) targets.Add(new("GCompris", gcompris, ""));

        // A display nobody holds (its lock file is absent), so another session's server is never borrowed.
        var n = 40 + Environment.ProcessId % 50;
        while (File.Exists($"/tmp/.X{n}-lock")) n = 40 + (n - 39) % 50;
        // The number stays within 40 to 89: from 89 the loop goes back to 40, since (89 - 39) % 50
        // is 0.
        var display = ":" + n;
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1920x1080x24 -nolisten tcp") { RedirectStandardError = true })!;
        try
        {
            // Gives the server a second to start listening, as the connection below is tried only
            // once.
            Thread.Sleep(1000);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("QUILLORA_CONTENT", Path.Combine(repo, "content"));
            var x = XOpenDisplay(display);
            // Xlib keeps the bare function pointer, so the delegate must stay reachable; the
            // static field holds it against garbage collection.
            XSetErrorHandler(ignoreErrors);
            if (x == IntPtr.Zero)
            {
                Console.Error.WriteLine("window: no display " + display);
                return 1;
            }
            // Each target gets a list up front, so one that never showed a window still has an
            // entry for Print to index.
            var results = targets.ToDictionary(t => t.Name, _ => new List<Launch>());
            for (var r = 0; r < rounds; r++)
                foreach (var t in targets)
                {
                    var l = Measure(t, x, settle);
                    if (l != null) results[t.Name].Add(l);
                    // Progress goes to standard error, which leaves only the table on standard
                    // output.
                    Console.Error.WriteLine($"  round {r + 1} {t.Name}: " + (l == null ? "no window" : $"visible {l.VisibleMs:0} ms, drawn {l.DrawnMs:0} ms, cpu {l.CpuBeforeWindow:0.00} s, peak {l.PeakMb:0} MB, settled {l.SettledMb:0} MB"));
                }
            Print(results, rounds);
            return 0;
        }
        finally
        {
            xvfb.Kill();
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is ignored too.
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Print(Dictionary<string, List<Launch>> results, int rounds)
    {
        Console.WriteLine($"window start, medians of {rounds} interleaved rounds (Xvfb 1920x1080, software GL)");
        Console.WriteLine($"{"",-34}" + string.Concat(results.Keys.Select(k => $"{k,16}")));
        Row("launch -> window visible (ms)", results, l => l.VisibleMs, "0");
        Row("launch -> first full frame (ms)", results, l => l.DrawnMs, "0");
        Row("CPU seconds before the window", results, l => l.CpuBeforeWindow, "0.00");
        Row("peak RSS (MB)", results, l => l.PeakMb, "0");
        Row("RSS after settling (MB)", results, l => l.SettledMb, "0");
        var game = Median(results["game"], l => l.DrawnMs);
        var bare = Median(results["bare MonoGame"], l => l.DrawnMs);
        // The target is only printed; a ratio above it does not change the exit code.
        Console.WriteLine($"first full frame: game / bare MonoGame = {game / bare:0.00} (target <= 1.6)");
        if (results.TryGetValue("GCompris", out var g) && g.Count > 0)
        {
            Console.WriteLine($"first full frame: game / GCompris = {game / Median(g, l => l.DrawnMs):0.00} (target <= 0.5)");
            Console.WriteLine($"peak RSS: game / GCompris = {Median(results["game"], l => l.PeakMb) / Median(g, l => l.PeakMb):0.00} (target <= 0.75)");
        }
        else Console.WriteLine("GCompris is not installed: no ratios against it");
    }

    /// <summary>
    /// Columns line up with the header because both walk the same dictionary, 16 characters per
    /// target after a 34-character label.
    /// </summary>
    private static void Row(string label, Dictionary<string, List<Launch>> results, Func<Launch, double> pick, string format) =>
        Console.WriteLine($"{label,-34}" + string.Concat(results.Values.Select(v => $"{(v.Count == 0 ? "-" : Median(v, pick).ToString(format, System.Globalization.CultureInfo.InvariantCulture)),16}")));

    /// <summary>
    /// With 390, 410 and 500 the result is 410; with 390, 410, 430 and 500 it is (410 + 430) / 2 =
    /// 420. An empty list gives NaN.
    /// </summary>
    private static double Median(List<Launch> v, Func<Launch, double> pick)
    {
        var s = v.Select(pick).Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Returns null when the process exits or 30 seconds pass before a window shows. One watch
    /// serves all the waits: a window seen at 12 s leaves 18 s for the first full frame, and settle
    /// also counts from the launch, not from that frame.
    /// </summary>
    private static Launch? Measure(Target t, IntPtr x, double settle)
    {
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(new ProcessStartInfo(t.File, t.Arguments) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        // The output is thrown away but must be read, or a talkative child would block on a full
        // pipe.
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
                // Each poll runs xdotool to completion, so the real step is longer than the 5 ms
                // sleep and the time found is slightly late.
                window = VisibleWindow(p.Id);
                if (window != 0)
                {
                    visible = watch.Elapsed.TotalMilliseconds;
                    // Taken at once, because the process's CPU count keeps growing after the
                    // window appears.
                    cpu = CpuSeconds(p.Id);
                    break;
                }
                Thread.Sleep(5);
            }
            if (window == 0) return null;
            double drawn = double.NaN;
            while (watch.Elapsed.TotalSeconds < 30 && !p.HasExited)
            {
                if (FullyDrawn(x, window))
                {
                    drawn = watch.Elapsed.TotalMilliseconds;
                    break;
                }
                Thread.Sleep(5);
            }
            while (watch.Elapsed.TotalSeconds < settle && !p.HasExited) Thread.Sleep(50);
            // The kernel records the peak itself, so one read at the end is enough, but the
            // process must still be there to be read.
            return new Launch(visible, drawn, cpu, RssMb(p.Id, "VmHWM:"), RssMb(p.Id, "VmRSS:"));
        }
        finally
        {
            // Ends child processes as well, and the wait that follows keeps this launch from
            // overlapping the next.
            if (!p.HasExited) p.Kill(true);
            p.WaitForExit();
        }
    }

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

    /// <summary>True when points spread over the whole window (corners, edges, centre) are all drawn (not black).</summary>
    private static bool FullyDrawn(IntPtr x, ulong window)
    {
        // Xlib returns 0 here on failure, for instance when the window has gone; that counts as
        // not drawn yet.
        if (XGetGeometry(x, window, out _, out _, out _, out var w, out var h, out _, out _) == 0 || w < 8 || h < 8) return false;
        // In a 1920×1080 window the fractions 0.02 and 0.98 give x = 38 and 1881, y = 21 and 1058,
        // all inside the edges. The first black point ends the check.
        foreach (var (fx, fy) in (ReadOnlySpan<(float, float)>)[(0.02f, 0.02f), (0.98f, 0.02f), (0.02f, 0.98f), (0.98f, 0.98f), (0.5f, 0.5f), (0.5f, 0.98f), (0.98f, 0.5f)])
            if (Pixel(x, window, (int)(fx * w), (int)(fy * h)) == 0) return false;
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

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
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
