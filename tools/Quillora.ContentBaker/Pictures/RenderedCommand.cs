using Quillora.App;
using Quillora.Core;
using Quillora.Engine;

namespace Quillora.ContentBaker;

/// <summary>
/// baker rendered [--edition E] [--content PATH] [--out DIR]: renders the vector pictures at the sizes the game
/// draws them, into the content's <c>rendered/</c> folder (or DIR), so a start of the packaged game, the first
/// included, reads pixels and never loads the SVG renderer. The sizes are found by playing every activity (and the
/// menus, the edition picker and the parents' area) of each edition headless, as the autoplay does, with the raster
/// store of the run collecting what was drawn; entries carry the same keys the store uses, so a picture whose file
/// changes (or an override) is simply rendered again at run time.
/// </summary>
internal static class RenderedCommand
{
    public static int Run(string[] args)
    {
        // The games' own lines (a scene loaded, a letter chosen) would bury the summary.
        Log.SetSinks(new ConsoleLogSink { Quiet = true });
        return Make(args);
    }

    /// <summary>The command without its console settings (a test runs it).</summary>
    internal static int Make(string[] args)
    {
        string? outDir = null;
        var cycles = DefaultCycles;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--cycles" && i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0) cycles = n;
            else rest.Add(args[i]);
        }
        var options = BakerArgs.Parse([.. rest]);
        if (options is null) return 2;
        outDir = Path.GetFullPath(outDir ?? Path.Combine(options.ContentRoot!, ContentPaths.RenderedPictures));
        var work = Path.Combine(Path.GetTempPath(), "quillora-rendered-" + Guid.NewGuid().ToString("N"));
        var staging = Path.Combine(work, "entries");
        try
        {
            var failed = false;
            Runtime? last = null;
            foreach (var language in options.Editions)
                failed |= !Bake(options.ContentRoot!, ContentPaths.EditionName(language), work, staging, cycles, out last);
            if (failed || last == null) return 1;
            var added = Complete(last, options.ContentRoot!, staging);
            Console.WriteLine($"rendered: {added} more at the sizes pictures like them were drawn at");
            Replace(staging, outDir, out var count, out var bytes);
            Console.WriteLine($"rendered: {count} pictures, {bytes / 1024} KB, in {outDir}");
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Plays every autoplay of one edition into the staging store; false when one fails.</summary>
    internal static bool Bake(string contentRoot, string edition, string work, string staging, int cycles, out Runtime? last)
    {
        var plays = Plays(contentRoot, edition, work);
        var ok = true;
        last = null;
        foreach (var scene in plays)
        {
            var runtime = last = new Runtime();
            runtime.MakeCurrent();
            var data = Path.Combine(work, "data-" + edition + "-" + scene);
            var options = new GameOptions { Edition = edition, DataDir = data, Mute = true, Autoplay = scene, NoAnalytics = true, Seed = 1 };
            GameApp.Configure(runtime, options, contentRoot);
            // Every picture is drawn here (not read from what an earlier bake left), so each is kept.
            runtime.Services.Set(new PictureRasterStore(staging) { Compression = System.IO.Compression.CompressionLevel.SmallestSize });
            if (runtime.Services.Get<IAudioDevice>() == null) runtime.Services.Set<IAudioDevice>(new SilentAudioDevice(runtime.Time));
            var host = new HeadlessHost(1920, 1080, runtime);
            var played = Play(host, scene, Walks.Contains(scene) ? 1 : cycles);
            runtime.Background.WaitIdle(TimeSpan.FromSeconds(30));
            Console.WriteLine($"  {edition} {scene}: {played}");
            ok &= played.StartsWith("completed", StringComparison.Ordinal);
        }
        return ok;
    }

    /// <summary>Activity rounds played: enough for the autoplay to come to every letter (it moves on a letter a round).</summary>
    public const int DefaultCycles = 40;

    // Autoplays that walk through pages once rather than play rounds.
    private static readonly HashSet<string> Walks = new(StringComparer.Ordinal) { "Journey", "ParentArea", "ParentVoices", "MainScene", "EditionPickerScene" };

    /// <summary>
    /// Plays as the autoplay does, and collects the draw list every frame as the window does: some pictures are only
    /// asked for when first drawn.
    /// </summary>
    internal static string Play(HeadlessHost host, string scene, int cycles)
    {
        var runtime = host.Runtime;
        var counter = new LogCounter();
        using var counting = Log.Capture(counter);
        var player = AutoplayRegistry.Of(runtime).Create(scene);
        if (player == null) return "no autoplayer";
        runtime.Scenes.LoadSceneNow(player is IAutoplayTarget target ? target.StartScene : scene);
        var draw = new DrawCollector(runtime);
        var ctx = new AutoplayContext(host, cycles);
        player.Begin(ctx);
        var cycleStart = runtime.Time.time;
        var completed = 0;
        while (player.Completed < cycles && !runtime.QuitRequested)
        {
            player.Tick(ctx);
            host.Step();
            draw.Collect();
            if (player.Completed != completed)
            {
                completed = player.Completed;
                cycleStart = runtime.Time.time;
            }
            if (runtime.Time.time - cycleStart > 120f) return $"stuck in cycle {completed + 1}";
        }
        var errors = Math.Max(counter.Errors, runtime.ExceptionCount);
        return errors > 0 ? $"{errors} errors" : $"completed {Math.Min(player.Completed, cycles)}/{cycles}";
    }

    // The autoplays a child's run has: each edition registers the same ones.
    private static List<string> Plays(string contentRoot, string edition, string work)
    {
        var runtime = new Runtime();
        GameApp.RegisterScenes(runtime, new GameOptions { Edition = edition, DataDir = Path.Combine(work, "names") }, null);
        return [.. AutoplayRegistry.Of(runtime).Scenes.Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The rounds come to each letter with a few of its words, so a word's picture may be drawn at one game's size
    /// and not yet at another's. The sizes at which a good share of the pictures were drawn are the sizes of
    /// pictures shown in turn (words, letters); every picture drawn at one of them is rendered at all of them.
    /// Returns how many were added.
    /// </summary>
    internal static int Complete(Runtime runtime, string contentRoot, string staging)
    {
        var seen = new Dictionary<string, HashSet<int>>(StringComparer.Ordinal);
        foreach (var f in Directory.Exists(staging) ? Directory.GetFiles(staging, "*" + PictureRasterStore.Extension) : [])
            if (PictureRasterStore.EntryKey(File.ReadAllBytes(f)) is { } key && PictureRasterStore.KeyParts(key) is var (source, size))
            {
                if (!seen.TryGetValue(source, out var sizes)) seen[source] = sizes = [];
                sizes.Add(size);
            }
        var common = seen.Values.SelectMany(s => s).GroupBy(s => s).Where(g => g.Count() * 4 >= seen.Count).Select(g => g.Key).ToHashSet();
        var files = Directory.EnumerateFiles(contentRoot, "*.svg", SearchOption.AllDirectories)
            .Select(f => (Path: Path.GetRelativePath(contentRoot, f).Replace('\\', '/'), Hash: SourceHash(f)))
            .Where(f => seen.TryGetValue(f.Hash, out var s) && s.Overlaps(common))
            .OrderBy(f => f.Path, StringComparer.Ordinal);
        runtime.MakeCurrent();
        var added = 0;
        foreach (var (path, hash) in files)
            foreach (var size in common.Order())
                if (seen[hash].Add(size))
                {
                    PictureCache.Load(path, size);
                    added++;
                }
        return added;
    }

    private static string SourceHash(string file) =>
        PictureRasterStore.KeyParts(PictureRasterStore.Key(File.ReadAllBytes(file), 1))!.Value.Source;

    // The folder then holds exactly this bake: entries of pictures no longer drawn go.
    private static void Replace(string staging, string outDir, out int count, out long bytes)
    {
        Directory.CreateDirectory(outDir);
        var made = Directory.Exists(staging) ? Directory.GetFiles(staging, "*" + PictureRasterStore.Extension) : [];
        var keep = made.Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        foreach (var old in Directory.GetFiles(outDir, "*" + PictureRasterStore.Extension))
            if (!keep.Contains(Path.GetFileName(old))) File.Delete(old);
        bytes = 0;
        foreach (var f in made)
        {
            File.Copy(f, Path.Combine(outDir, Path.GetFileName(f)), overwrite: true);
            bytes += new FileInfo(f).Length;
        }
        count = made.Length;
    }
}
