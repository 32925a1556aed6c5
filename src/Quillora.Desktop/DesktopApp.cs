using Microsoft.Xna.Framework.Graphics;
using Quillora.App;
using Quillora.Core;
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
            Console.WriteLine(GameApp.SceneList(DevScenes.DevScenes.Register));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine("quillora " + GameVersion.Text);
            return 0;
        }
        if (options.DataDir != null && File.Exists(options.DataDir))
        {
            Console.Error.WriteLine($"quillora: --data-dir {options.DataDir} is a file, not a folder");
            return 2;
        }

        // The console shows warnings and errors; info lines go to the log file (and with --verbose to the console).
        // The checker's report is the output: its one line per edition stays unbroken even then.
        Log.SetSinks(new ConsoleLogSink { Quiet = !options.Verbose || options.ValidateContent });
        if (!options.Verbose) Audio.AlsaMessages.Silence();
        var paths = new DataPaths(options.DataDir);
        using var folderLock = options.ValidateContent ? null : DataFolderLock.TryAcquire(paths.StateDir);
        if (!options.ValidateContent && folderLock == null) return AlreadyRunning(options, paths);
        if (folderLock?.Unwritable is { } why)
        {
            // Said once here; from now on every store of the run keeps its changes in memory and writes nothing.
            options = options with { UnwritableData = why };
            Log.Warning(NothingKeptLine(paths.StateDir, why));
        }
        using var fileLog = options.UnwritableData == null ? OpenLog(paths) : null;
        // Under the lock, so no other start is reading the old place while it moves.
        if (!options.ValidateContent && options.UnwritableData == null) paths.MoveOldCache();
        if (!options.ValidateContent && !options.RunsHeadless && options.UnwritableData == null) StartupJit.Begin(paths);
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
        if (options.ValidateContent) return ValidateContent(options.Edition, ContentResources.LocateContentRoot(), Console.Out);

        // A screenshot must come out the same every time, so it gets a fixed seed unless one was given.
        var runtime = new Runtime();
        if (options.ScreenshotPath != null && options.Seed == null) runtime.Reseed(1);
        // Errors from start-up on count too: a headless run over a broken catalog must not pass.
        var counter = new LogCounter();
        using var counting = Log.Capture(counter);
        // Galleries, demos and previews only when someone asks for a scene by name; a child's run never has them.
        var developer = options.Scene != null || options.Autoplay != null;
        if (GameApp.RegisterScenes(runtime, options, developer ? DevScenes.DevScenes.Register : null) is { } unknown)
        {
            Console.Error.WriteLine($"quillora: unknown scene '{unknown}'; known scenes: {string.Join(", ", runtime.Scenes.RegisteredNames.Order())}");
            return 2;
        }
        // A window is made while a worker loads the edition and builds the first scene: the runtime is the worker's
        // alone until the window's start waits for it (see RunWindow). A headless run loads it here.
        var windowSide = new TaskCompletionSource<(IAudioDevice, IDevice)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var setUp = options.RunsHeadless ? Task.FromResult(SetUp(options, runtime)) : Task.Run(() => SetUpAndBuild(options, runtime, windowSide.Task));
        try
        {
            if (!options.RunsHeadless) return RunWindow(options, runtime, setUp, windowSide);
            var first = setUp.Result;
            if (first == ContentErrorScene.Name)
            {
                Console.Error.WriteLine("quillora: the edition's content cannot be used (see the lines above); nothing was played");
                return 1;
            }
            return RunHeadless(options, runtime, first, runtime.Services.Get<AppEnvironment>()?.Edition ?? options.Edition ?? "farsi", counter);
        }
        finally
        {
            // A window that failed to open may leave the worker still loading.
            if (!setUp.IsCompleted) ((IAsyncResult)setUp).AsyncWaitHandle.WaitOne();
            // Pictures still being drawn ahead are let finish, so none is cut off half-kept in the data folder.
            runtime.Background.WaitIdle(TimeSpan.FromSeconds(2));
            Services.DesktopServices.Shutdown(runtime);
        }
    }

    /// <summary>Loads the edition and installs the desktop services; returns the scene to load first.</summary>
    private static string SetUp(GameOptions options, Runtime runtime)
    {
        runtime.MakeCurrent();
        var first = GameApp.ChooseFirstScene(runtime, options);
        Services.DesktopServices.Install(runtime);
        var edition = runtime.Services.Get<AppEnvironment>()?.Edition ?? options.Edition ?? "farsi";
        Log.Info($"Quillora starting: edition {edition}, scene {first}{(options.RunsHeadless ? ", headless" : "")}");
        return first;
    }

    /// <summary>
    /// A window's set-up, on a worker while the window opens: loads the edition, then, once the window's side has
    /// made the sound and device services, builds the first scene, so the window's first picture can be the scene
    /// itself. Nothing it does touches the window or the GPU: pictures are uploaded when first drawn.
    /// </summary>
    private static string SetUpAndBuild(GameOptions options, Runtime runtime, Task<(IAudioDevice Audio, IDevice Device)> windowSide)
    {
        var first = SetUp(options, runtime);
        var (audio, device) = windowSide.GetAwaiter().GetResult();
        runtime.Services.Set(audio);
        runtime.Services.Set(device);
        runtime.Scenes.LoadSceneNow(first);
        return first;
    }

    /// <summary>
    /// Checks the editions' content (one edition when <paramref name="edition"/> is given): a summary line per
    /// edition, then each problem with its JSON path. Returns 1 when anything is wrong, else 0.
    /// </summary>
    public static int ValidateContent(string? edition, string? contentRoot, TextWriter output)
    {
        if (contentRoot == null)
        {
            output.WriteLine("validate-content: no content folder found next to the game");
            return 1;
        }
        var editions = edition != null ? [edition] : GameOptions.Editions;
        var failed = false;
        foreach (var name in editions)
        {
            try
            {
                var result = ContentValidator.Validate(contentRoot, GameApp.LanguageOf(name));
                output.WriteLine(result.Summary);
                foreach (var p in result.Problems) output.WriteLine("  " + p);
                failed |= !result.Ok;
            }
            catch (Exception e)
            {
                output.WriteLine(name + ": the check stopped: " + e.GetType().Name + ": " + e.Message);
                failed = true;
            }
        }
        return failed ? 1 : 0;
    }

    private static int RunHeadless(GameOptions options, Runtime runtime, string first, string edition, LogCounter counter)
    {
        var host = new HeadlessHost(1920, 1080, runtime);
        // Silent on purpose: no warning that a sound device is missing.
        if (runtime.Services.Get<IAudioDevice>() == null) runtime.Services.Set<IAudioDevice>(new SilentAudioDevice(runtime.Time));
        if (options.Autoplay != null)
            return AutoplayRunner.Run(host, options.Autoplay, edition, options.Cycles, AutoplaySecondsPerCycle, Console.Out, priorErrors: counter.Errors);
        runtime.Scenes.LoadSceneNow(first);
        var collector = new DrawCollector(runtime);
        var items = 0;
        for (var i = 0; i < options.Frames && !runtime.QuitRequested; i++)
        {
            host.Step();
            items = collector.Collect().Count;
        }
        var errors = Math.Max(counter.Errors, runtime.ExceptionCount);
        Console.WriteLine($"headless: {first} ran {options.Frames} frames, {items} draw items, errors {errors}");
        return errors == 0 ? 0 : 1;
    }

    /// <param name="setUp">the edition being loaded on a worker; its result is the first scene</param>
    /// <param name="windowSide">
    /// handed the sound and device services for the worker to install and build the first scene with; null when
    /// <paramref name="setUp"/> builds nothing and they are installed here once it is done
    /// </param>
    private static int RunWindow(GameOptions options, Runtime runtime, Task<string> setUp, TaskCompletionSource<(IAudioDevice, IDevice)>? windowSide = null)
    {
        var device = new DesktopDevice { Runtime = runtime };
        IAudioDevice audio;
        try
        {
            audio = Audio.MonoGameAudioDevice.CreateOrSilent(runtime.Time, options.Mute);
            windowSide?.SetResult((audio, device));
        }
        finally
        {
            // A worker waiting for the services is never left waiting.
            windowSide?.TrySetCanceled();
        }
        using var ownedAudio = audio;
        // Called by the window once the worker is done: from then on the runtime is the main loop's.
        void Ready()
        {
            if (windowSide == null)
            {
                runtime.Services.Set(audio);
                runtime.Services.Set<IDevice>(device);
            }
            device.WindowOpened();
        }
        try
        {
            using var game = new DesktopGame(options, runtime, setUp, Ready);
            game.Run();
            return game.ExitCode;
        }
        catch (Exception e) when (e is NoSuitableGraphicsDeviceException or DllNotFoundException or PlatformNotSupportedException || e.GetType().Name.Contains("NoAudioHardware", StringComparison.Ordinal))
        {
            Log.Error($"Could not open the game window: {e.Message}. Is a display available? (--headless runs without one)");
            return 1;
        }
    }

    // A second game on the same folder would garble the first one's preferences and log: say so, in a window
    // when one was asked for, and leave the folder alone.
    private static int AlreadyRunning(GameOptions options, DataPaths paths)
    {
        var message = $"Quillora is already running with the data folder {paths.StateDir}.\n\nClose the other game first, or start this one with --data-dir and a folder of its own.";
        Console.Error.WriteLine("quillora: " + message.Replace("\n\n", " ", StringComparison.Ordinal));
        if (options.RunsHeadless || options.ScreenshotPath != null) return 1;
        var runtime = new Runtime();
        ContentErrorScene.RegisterMessage(runtime, message);
        Services.DesktopServices.Install(runtime);
        try
        {
            return RunWindow(options, runtime, Task.FromResult(ContentErrorScene.Name));
        }
        finally
        {
            // Pictures still being drawn ahead are let finish, so none is cut off half-kept in the data folder.
            runtime.Background.WaitIdle(TimeSpan.FromSeconds(2));
            Services.DesktopServices.Shutdown(runtime);
        }
    }

    /// <summary>The one log line of a run that keeps nothing.</summary>
    public static string NothingKeptLine(string folder, string reason) =>
        $"The data folder {folder} cannot be written ({reason}); the game plays, but nothing will be kept this time";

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
