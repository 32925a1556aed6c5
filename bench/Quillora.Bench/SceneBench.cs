using System.Diagnostics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Bench;

/// <summary>
/// Frame cost of the real scenes, started the way the app starts them, with the draw list collected every frame
/// as the window does. Per scene: load time, first frame, µs per frame (mean and the slowest frame, by the clock and
/// by the main thread's own CPU time, which a busy shared machine does not inflate) and bytes allocated per frame over a steady
/// stretch after a warm-up; "alloc frames" counts the frames that allocated at all (events such as a new letter
/// or a log line allocate; a steady frame should not).
/// Options: --edition E (default farsi), --warmup S (seconds of game time, default 8), --seconds S (default 30),
/// --scene NAME (run only the cases whose label starts so), --frames-log N (print the first N allocating frames),
/// --types (sample what the measured frames allocate, by type), --fill W (what each frame fills at a window W pixels
/// wide, item by item, and which items changed), --data-dir DIR (one data folder kept for every case and run, so a
/// second run starts with the pictures rendered by the first: run the bench twice to see a warm start), --paced (each
/// frame takes at least a 60th of a second of the clock, as in the window, so work handed to a worker has the time it
/// has there; without it the frames run back to back and a worker looks slow next to them).
/// </summary>
internal static class SceneBench
{
    private static string? keptDataDir;
    private static int fillWidth;
    private static bool paced;

    private sealed record Case(string Label, string Scene, bool Autoplay, Action<Runtime>? Setup = null);

    private static readonly Case[] Cases =
    [
        new("MainScene", SceneNames.MainScene, false),
        new("LetterSelectionScene", SceneNames.LetterSelectionScene, false),
        new("LetterTracingScene (autoplay)", SceneNames.LetterTracingScene, true),
        new("LetterTracingScene (idle)", SceneNames.LetterTracingScene, false),
        new("FrameworkDemoScene (autoplay)", DevScenes.Demo.FrameworkDemoScene.Name, true),
        new("BalloonScene (autoplay)", SceneNames.BalloonScene, true),
        new("BalloonScene (idle)", SceneNames.BalloonScene, false),
        new("LineupScene (autoplay)", SceneNames.LineupScene, true),
        new("LineupScene (idle)", SceneNames.LineupScene, false),
        new("MatchingScene (autoplay)", SceneNames.MatchingScene, true),
        new("MatchingScene (idle)", SceneNames.MatchingScene, false),
        new("MemoryScene (autoplay)", SceneNames.MemoryScene, true),
        new("MemoryScene (idle)", SceneNames.MemoryScene, false),
        new("DuckBallScene (autoplay)", SceneNames.DuckBallScene, true),
        new("DuckBallScene (idle)", SceneNames.DuckBallScene, false),
        new("DrawingScene (autoplay)", SceneNames.DrawingScene, true),
        new("DrawingScene (idle)", SceneNames.DrawingScene, false),
        new("SpellingScene (autoplay)", SceneNames.SpellingScene, true),
        new("SpellingScene (idle)", SceneNames.SpellingScene, false),
        new("ParentArea (autoplay)", Services.ParentArea.AutoplayName, true),
        new("MainScene (settings and lock open)", SceneNames.MainScene, false, OpenSettingsAndLock),
        new("WordToPicScene (autoplay)", SceneNames.WordToPicScene, true),
        new("WordToPicScene (idle)", SceneNames.WordToPicScene, false),
        new("OrderingScene (autoplay)", SceneNames.OrderingScene, true),
        new("OrderingScene (idle)", SceneNames.OrderingScene, false),
        new("NinjaScene (autoplay)", SceneNames.NinjaScene, true),
        new("NinjaScene (20 cards)", SceneNames.NinjaScene, false, Busy),
        new("PoppingScene (autoplay)", SceneNames.PoppingScene, true),
        new("PoppingScene (20 balloons)", SceneNames.PoppingScene, false, Busy),
        new("WhackScene (autoplay)", SceneNames.WhackScene, true),
        new("EditionPickerScene (idle)", Menus.Editions.EditionPickerScene.Name, false),
    ];

    /// <summary>Throws and sends far more than a game does, so about 20 cards or balloons are in the air at once.</summary>
    private static void Busy(Runtime runtime)
    {
        var scene = runtime.Scenes.Active;
        if (scene.FindFirst<Games.Rounds.NinjaSceneView>() is { } ninja)
        {
            ninja.playingTime = 1000f;
            foreach (var r in ninja.gameRounds)
            {
                r.emitCountPerTick = 5;
                r.emitPeriodMin = r.emitPeriodMax = 0.95f;
            }
        }
        if (scene.FindFirst<Games.Rounds.PoppingSceneView>() is { } popping)
        {
            popping.playingTime = 1000f;
            foreach (var r in popping.gameRounds)
            {
                r.emitCountPerTick = 2;
                r.emitPeriodMin = r.emitPeriodMax = 0.8f;
            }
        }
    }

    /// <summary>Cards or balloons in the air at the end of the run, for the round games.</summary>
    private static string InFlight(Runtime runtime)
    {
        var scene = runtime.Scenes.Active;
        if (scene.FindFirst<Games.Rounds.NinjaSceneView>() is { } ninja) return $"  ({ninja.CardsInFlight} cards in flight, {ninja.AllCards.Count} thrown)";
        if (scene.FindFirst<Games.Rounds.PoppingSceneView>() is { } popping) return $"  ({popping.Balloons.Count(b => b.IsAlive)} balloons in flight, {popping.Balloons.Count} made)";
        return "";
    }

    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--help") >= 0 || Array.IndexOf(args, "-h") >= 0)
        {
            Console.WriteLine("usage: scenes [--edition E] [--warmup S] [--seconds S] [--scene NAME] [--frames-log N] [--types] [--fill W] [--data-dir DIR] [--paced]");
            Console.WriteLine("Frame cost of the real scenes, headless: load time, first frame, time and bytes per frame (see the class comment of SceneBench for each column).");
            return 0;
        }
        var edition = StringOption(args, "--edition") ?? "farsi";
        var warmup = FloatOption(args, "--warmup", 8f);
        var seconds = FloatOption(args, "--seconds", 30f);
        var only = StringOption(args, "--scene");
        var framesLog = (int)FloatOption(args, "--frames-log", 0);
        keptDataDir = StringOption(args, "--data-dir");
        fillWidth = (int)FloatOption(args, "--fill", 0);
        paced = Array.IndexOf(args, "--paced") >= 0;
        using var sampler = Array.IndexOf(args, "--types") >= 0 ? new AllocationSampler() : null;
        Log.SetSinks(new ConsoleLogSink { Quiet = true });

        Console.WriteLine($"scenes: edition {edition}, warm-up {warmup:0.#} s, measured {seconds:0.#} s of game time at 60 frames a second");
        Console.WriteLine($"{"scene",-32} {"load ms",8} {"1st frame ms",12} {"us/frame",9} {"max ms",7} {"cpu ms",7} {"bytes/frame",12} {"alloc frames",13} {"max bytes",10} {"draw items",10}");
        var failed = false;
        foreach (var c in Cases)
        {
            if (only != null && !c.Label.StartsWith(only, StringComparison.Ordinal)) continue;
            failed |= !RunCase(c, edition, warmup, seconds, framesLog, sampler);
        }
        return failed ? 1 : 0;
    }

    private static bool RunCase(Case c, string edition, float warmup, float seconds, int framesLog, AllocationSampler? sampler)
    {
        var dataDir = keptDataDir ?? Path.Combine(Path.GetTempPath(), "quillora-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = new Runtime();
            var host = new HeadlessHost(1920, 1080, runtime);
            var first = GameApp.Configure(runtime, new GameOptions { Edition = edition, DataDir = dataDir, Scene = c.Scene }, moreScenes: DevScenes.DevScenes.Register);
            if (first != c.Scene)
            {
                Console.WriteLine($"{c.Label}: the app started in {first} instead");
                return false;
            }

            var sw = Stopwatch.StartNew();
            runtime.Scenes.LoadSceneNow(first);
            var loadMs = sw.Elapsed.TotalMilliseconds;

            var draw = new DrawCollector(runtime);
            var player = c.Autoplay ? AutoplayRegistry.Of(runtime).Create(c.Scene) : null;
            var ctx = new AutoplayContext(host, int.MaxValue);
            player?.Begin(ctx);

            sw.Restart();
            Frame(host, draw, player, ctx);
            var firstFrameMs = sw.Elapsed.TotalMilliseconds;
            c.Setup?.Invoke(runtime);

            var warmupFrames = (int)(warmup * 60f);
            for (var i = 0; i < warmupFrames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Frame(host, draw, player, ctx);
                if (paced) Pace(t0);
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var frames = Math.Max(1, (int)(seconds * 60f));
            var allocFrames = 0;
            long maxBytes = 0;
            var logged = 0;
            var errorsBefore = runtime.ExceptionCount;
            sampler?.Start();
            var total = GC.GetAllocatedBytesForCurrentThread();
            long elapsedTicks = 0;
            long maxTicks = 0;
            var maxCpu = 0.0;
            var fill = fillWidth > 0 ? new FillReport(fillWidth) : null;
            long fillBytes = 0;
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                var cpu = ThreadCpuMs();
                Frame(host, draw, player, ctx);
                var took = Stopwatch.GetTimestamp() - t;
                maxCpu = Math.Max(maxCpu, ThreadCpuMs() - cpu);
                elapsedTicks += took;
                maxTicks = Math.Max(maxTicks, took);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (paced) Pace(t);
                if (fill != null)
                {
                    // The report's own strings are not the frame's.
                    var f0 = GC.GetAllocatedBytesForCurrentThread();
                    fill.Frame(draw.List);
                    fillBytes += GC.GetAllocatedBytesForCurrentThread() - f0;
                }
                if (bytes <= 0) continue;
                allocFrames++;
                maxBytes = Math.Max(maxBytes, bytes);
                if (logged++ < framesLog) Console.WriteLine($"  frame {i}: {bytes} bytes, {Stopwatch.GetElapsedTime(0, took).TotalMilliseconds:0.00} ms, t={runtime.Time.time:0.00}");
            }
            total = GC.GetAllocatedBytesForCurrentThread() - total - fillBytes;
            sampler?.Stop();

            var us = Stopwatch.GetElapsedTime(0, elapsedTicks).TotalMicroseconds / frames;
            var maxMs = Stopwatch.GetElapsedTime(0, maxTicks).TotalMilliseconds;
            var perFrame = (double)total / frames;
            var extra = (player != null ? $"  ({player.Completed} completed)" : "") + InFlight(runtime);
            Console.WriteLine($"{c.Label,-32} {loadMs,8:0.0} {firstFrameMs,12:0.0} {us,9:0.0} {maxMs,7:0.0} {maxCpu,7:0.0} {perFrame,12:0.0} {allocFrames,6}/{frames,-6} {maxBytes,10} {draw.List.Count,10}{extra}");
            fill?.Print(60);
            var errors = runtime.ExceptionCount - errorsBefore;
            if (errors > 0) Console.WriteLine($"  {errors} exceptions");
            if (sampler != null)
                foreach (var (type, bytes) in sampler.Top(8)) Console.WriteLine($"  sampled {bytes,12} bytes  {type}");
            return errors == 0;
        }
        finally
        {
            try { if (keptDataDir == null) Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The settings dialog with the child lock over it, as a parent sees them while reading the digits.</summary>
    private static void OpenSettingsAndLock(Runtime runtime)
    {
        var gear = runtime.Scenes.Active.FindFirst<Services.SettingsButtonView>();
        gear?.OnButtonPress();
        gear?.settingsDialog?.childLockDialog?.Show(null);
    }

    private static void Frame(HeadlessHost host, DrawCollector draw, IAutoplayer? player, AutoplayContext ctx)
    {
        player?.Tick(ctx);
        host.Step();
        draw.Collect();
    }

    /// <summary>Sleeps out the rest of a 60th of a second from <paramref name="start"/>.</summary>
    private static void Pace(long start)
    {
        var left = TimeSpan.FromSeconds(1 / 60.0) - Stopwatch.GetElapsedTime(start);
        if (left > TimeSpan.Zero) Thread.Sleep(left);
    }

    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>CPU time of the calling thread in ms (Linux; 0 elsewhere, and the column then reads 0).</summary>
    private static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    private static string? StringOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static float FloatOption(string[] args, string name, float fallback) =>
        float.TryParse(StringOption(args, name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
