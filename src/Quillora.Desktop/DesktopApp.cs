using Microsoft.Xna.Framework.Graphics;
using Quillora.App;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>The executable's work: read the command line, set up logging, then run headless or in a window.</summary>
public static class DesktopApp
{
    /// <summary>Game time one autoplay cycle may take before the run counts as stuck.</summary>
    public const float AutoplaySecondsPerCycle = 120f;

    public static int Run(string[] args)
    {
        var options = GameOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"quillora: {error}");
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }

        var paths = new DataPaths(options.DataDir);
        using var fileLog = OpenLog(paths);
        try
        {
            return RunWith(options);
        }
        catch (Exception e)
        {
            Log.Error($"Quillora stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return 1;
        }
        finally
        {
            if (fileLog != null) Log.RemoveSink(fileLog);
        }
    }

    private static int RunWith(GameOptions options)
    {
        if (options.ValidateContent)
        {
            // The content checks are wired in by the catalog code; until then say so plainly.
            Console.WriteLine("validate-content: not available yet");
            return 1;
        }

        // A screenshot must come out the same every time, so it gets a fixed seed unless one was given.
        if (options.ScreenshotPath != null && options.Seed == null) GameRandom.Reseed(1);
        var runtime = new Runtime();
        var first = GameApp.Configure(runtime, options);
        Services.DesktopServices.Install(runtime);
        if (!runtime.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"quillora: unknown scene '{first}'; known scenes: {string.Join(", ", runtime.Scenes.RegisteredNames.Order())}");
            return 2;
        }
        var edition = options.Edition ?? "farsi";
        Log.Info($"Quillora starting: edition {edition}, scene {first}{(options.RunsHeadless ? ", headless" : "")}");
        try
        {
            return options.RunsHeadless ? RunHeadless(options, runtime, first, edition) : RunWindow(options, runtime, first);
        }
        finally
        {
            Services.DesktopServices.Shutdown(runtime);
        }
    }

    private static int RunHeadless(GameOptions options, Runtime runtime, string first, string edition)
    {
        var host = new HeadlessHost(1920, 1080, runtime);
        if (options.Autoplay != null)
            return AutoplayRunner.Run(host, options.Autoplay, edition, options.Cycles, AutoplaySecondsPerCycle, Console.Out);
        Log.ResetCounts();
        runtime.Scenes.LoadSceneNow(first);
        var collector = new DrawCollector(runtime);
        var items = 0;
        for (var i = 0; i < options.Frames && !runtime.QuitRequested; i++)
        {
            host.Step();
            items = collector.Collect().Count;
        }
        var errors = Math.Max(Log.ErrorCount, runtime.ExceptionCount);
        Console.WriteLine($"headless: {first} ran {options.Frames} frames, {items} draw items, errors {errors}");
        return errors == 0 ? 0 : 1;
    }

    private static int RunWindow(GameOptions options, Runtime runtime, string first)
    {
        using var audio = Audio.MonoGameAudioDevice.CreateOrSilent(runtime.Time, options.Mute);
        runtime.Services.Set<IAudioDevice>(audio);
        try
        {
            using var game = new DesktopGame(options, runtime, first);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or DllNotFoundException or PlatformNotSupportedException || e.GetType().Name.Contains("NoAudioHardware", StringComparison.Ordinal))
        {
            Log.Error($"Could not open the game window: {e.Message}. Is a display available? (--headless runs without one)");
            return 1;
        }
    }

    private static FileLogSink? OpenLog(DataPaths paths)
    {
        try
        {
            var sink = new FileLogSink(paths.LogFile);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e)
        {
            Log.Warning($"No log file at {paths.LogFile}: {e.Message}");
            return null;
        }
    }
}
