using System.Diagnostics;
using System.Numerics;
using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.Bench;

/// <summary>
/// A long afternoon and a hostile toddler, headless and through the real input path:
/// <c>soak</c> plays the whole journey (menu, every activity of the chain, home) again and again for
/// <c>--minutes</c> of game time (default 60) and prints the resident memory every ten game minutes;
/// <c>monkey</c> sends <c>--events</c> (default 2000) random taps, long presses, drags, double taps and back
/// keys to every scene a child can reach. Both report error lines and exceptions; both take --edition E
/// (default: all three) and --seed N.
/// </summary>
internal static class EnduranceBench
{
    public static int Soak(string[] args)
    {
        var minutes = Option(args, "--minutes", 60);
        var failed = false;
        foreach (var edition in Editions(args))
        {
            using var run = new Run(edition, Option(args, "--seed", 1), "Journey");
            var player = AutoplayRegistry.Of(run.Runtime).Create("Journey")!;
            run.Runtime.Scenes.LoadSceneNow(MainScene());
            var context = new AutoplayContext(run.Host, int.MaxValue);
            player.Begin(context);
            var wall = Stopwatch.StartNew();
            var nextReport = 0f;
            while (run.Runtime.Time.time < minutes * 60f)
            {
                if (run.Runtime.Time.time >= nextReport)
                {
                    Console.WriteLine($"soak {edition}: {run.Runtime.Time.time / 60f,5:0} min, {player.Completed} journeys, RSS {Rss()} MB, errors {run.Errors}, {wall.Elapsed.TotalSeconds:0} s");
                    nextReport += 600f;
                }
                player.Tick(context);
                run.Host.Step();
            }
            Console.WriteLine($"soak {edition}: done, {player.Completed} journeys in {minutes} min, RSS {Rss()} MB, errors {run.Errors}");
            failed |= run.Errors > 0 || player.Completed == 0;
        }
        return failed ? 1 : 0;
    }

    public static int Monkey(string[] args)
    {
        var events = Option(args, "--events", 2000);
        var failed = false;
        foreach (var edition in Editions(args))
        {
            using var run = new Run(edition, Option(args, "--seed", 1), null);
            var random = new SeededRandom(Option(args, "--seed", 1));
            var scenes = ChildScenes(run.Runtime);
            foreach (var scene in scenes)
            {
                var before = run.Errors;
                run.Runtime.Scenes.LoadSceneNow(scene);
                run.Host.Step(30);
                for (var i = 0; i < events; i++)
                {
                    Poke(run.Host, random);
                    // A scene left by the monkey (home, next activity) is brought back: every scene gets its share.
                    if (run.Runtime.Scenes.Active.name != scene && run.Runtime.Scenes.Active.name != ContentErrorScene.Name)
                    {
                        run.Host.Step(90);
                        run.Runtime.Scenes.LoadSceneNow(scene);
                        run.Host.Step(10);
                    }
                }
                Console.WriteLine($"monkey {edition} {scene}: {events} events, errors {run.Errors - before}");
            }
            Console.WriteLine($"monkey {edition}: {scenes.Count} scenes, errors {run.Errors}, RSS {Rss()} MB");
            failed |= run.Errors > 0;
        }
        return failed ? 1 : 0;
    }

    private static void Poke(HeadlessHost host, SeededRandom random)
    {
        var at = new Vector2(random.Range(0f, 1920f), random.Range(0f, 1080f));
        switch (random.Next(6))
        {
            case 0:
                host.PressScreen(at);
                host.Step();
                host.LiftScreen(at);
                host.Step();
                break;
            case 1:
                host.PressScreen(at);
                host.Step(random.Range(20, 90));
                host.LiftScreen(at);
                host.Step();
                break;
            case 2:
                var to = new Vector2(random.Range(0f, 1920f), random.Range(0f, 1080f));
                host.PressScreen(at);
                for (var k = 1; k <= 12; k++)
                {
                    host.MoveScreen(Vector2.Lerp(at, to, k / 12f));
                    host.Step();
                }
                host.LiftScreen(to);
                host.Step();
                break;
            case 3:
                for (var k = 0; k < 2; k++)
                {
                    host.PressScreen(at);
                    host.Step();
                    host.LiftScreen(at);
                    host.Step();
                }
                break;
            case 4:
                host.Runtime.Input.QueueBack();
                host.Step(2);
                break;
            default:
                host.Step(random.Range(1, 30));
                break;
        }
    }

    private static List<string> ChildScenes(Runtime runtime) =>
        [.. runtime.Scenes.RegisteredNames.Where(n => n != ContentErrorScene.Name).Order(StringComparer.Ordinal)];

    private static string MainScene() => SceneNames.MainScene;

    private static IEnumerable<string> Editions(string[] args)
    {
        var i = Array.IndexOf(args, "--edition");
        return i >= 0 && i + 1 < args.Length ? [args[i + 1]] : GameOptions.Editions;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    // Resident memory after a full collection, with the managed heap's share: growth that a collection does not
    // take back is kept on purpose (caches) or leaked.
    private static string Rss()
    {
        var managed = GC.GetTotalMemory(forceFullCollection: true) / (1024 * 1024);
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        return $"{p.WorkingSet64 / (1024 * 1024)} (managed {managed})";
    }

    /// <summary>One headless game with its own data folder and an error count of its own.</summary>
    private sealed class Run : IDisposable
    {
        private readonly string dataDir = Directory.CreateTempSubdirectory("quillora-endurance-").FullName;
        private readonly LogCounter counter = new();
        private readonly IDisposable counting;

        public Run(string edition, int seed, string? autoplay)
        {
            Log.SetSinks(new ConsoleLogSink { Quiet = true });
            counting = Log.Capture(counter);
            Runtime = new Runtime();
            Host = new HeadlessHost(1920, 1080, Runtime);
            GameApp.Configure(Runtime, new GameOptions { Edition = edition, DataDir = dataDir, Seed = seed, Autoplay = autoplay });
        }

        public Runtime Runtime { get; }

        public HeadlessHost Host { get; }

        public int Errors => Math.Max(counter.Errors, Runtime.ExceptionCount);

        public void Dispose()
        {
            counting.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
