using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Quillora.App;
using Quillora.Engine;
using GameTime = Microsoft.Xna.Framework.GameTime;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillora.Desktop;

/// <summary>
/// The MonoGame window around a runtime: feeds it the pointer and keys, steps it once per frame, and draws its
/// draw list, at the pace set in its other half. With a screenshot path it runs a fixed number of fixed-length frames, saves the back buffer
/// and quits.
/// </summary>
public sealed partial class DesktopGame : Game
{
    private static readonly TimeSpan ActiveFrame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
    private static readonly TimeSpan IdleFrame = TimeSpan.FromMilliseconds(250);

    private readonly GraphicsDeviceManager graphics;
    private readonly GameOptions options;
    private readonly Runtime runtime;
    private readonly DrawCollector collector;
    private readonly Task<string> setUp;
    private readonly Action? whenSetUp;
    private string firstScene = "";
    private bool runtimeOurs;
    private bool primed;
    private bool coverShown;
    private readonly Services.DesktopScreenCapture capture = new();
    private GpuRenderer? renderer;
    private SdlEventWatch? windowEvents;
    private bool lastDown;
    private XVector2 lastPointer = new(float.NaN, float.NaN);
    private bool escapeHeld;
    private bool f11Held;
    private bool toggleAsked;
    private int framesDrawn;
    private ulong lastFingerprint;
    private bool needsDraw = true;
    private (int W, int H) windowedSize;
    private Point windowedPosition;
    private readonly string configDir;
    private readonly bool rememberPlacement;
    private readonly WindowPlacement? placement;
    private AppEnvironment? titledFor;
    private bool titled;
    private readonly List<PosixSignalRegistration> signals = [];
    private volatile bool quitSignalled;

    // Before the window exists: its title goes through the X libraries' text conversion.
    static DesktopGame() => X11Text.UseUtf8();

    /// <param name="setUp">
    /// the runtime being set up on a worker (the edition loaded, maybe the first scene built) while the window
    /// opens; its result is the first scene. Until it is done the window shows the opening's cover and nothing
    /// here touches the runtime.
    /// </param>
    /// <param name="whenSetUp">called on the main thread once <paramref name="setUp"/> is done, before the runtime is first used</param>
    public DesktopGame(GameOptions options, Runtime runtime, Task<string> setUp, Action? whenSetUp = null)
    {
        this.options = options;
        this.runtime = runtime;
        this.setUp = setUp;
        this.whenSetUp = whenSetUp;
        collector = new DrawCollector(runtime) { CollectsAhead = true };
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = options.ScreenshotPath == null,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        configDir = new DataPaths(options.DataDir).ConfigDir;
        // A screenshot is the same every time; a window asked for on the command line is what was asked for.
        rememberPlacement = options.ScreenshotPath == null;
        if (rememberPlacement && options.WindowSize == null && !options.Fullscreen && WindowPlacement.Load(configDir) is { } stored)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            placement = stored.FitTo(mode.Width, mode.Height);
        }
        windowedSize = placement != null ? (placement.Width, placement.Height)
            : options.WindowSize ?? (options.ScreenshotPath != null ? (1920, 1080) : (1280, 720));
        graphics.PreferredBackBufferWidth = windowedSize.W;
        graphics.PreferredBackBufferHeight = windowedSize.H;
        IsMouseVisible = true;
        // The pace is kept by the game itself (see its pacing half), so a still frame sleeps instead of spinning.
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = TitleOf(null);
        Window.ClientSizeChanged += (_, _) => OnResize();
        // A quick tap can fall between two polls of the keyboard; the window's key event does not miss it.
        Window.KeyDown += (_, e) =>
        {
            if (e.Key != Keys.F11 || f11Held) return;
            f11Held = true;
            toggleAsked = true;
        };
    }

    /// <summary>Process exit code once the game has stopped.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Bytes allocated on the main thread by collect and draw, summed over the frames after warm-up.</summary>
    public long SteadyAllocatedBytes { get; private set; }

    public int SteadyFrames { get; private set; }

    /// <summary>The part of <see cref="SteadyAllocatedBytes"/> spent collecting the draw list.</summary>
    public long CollectAllocatedBytes { get; private set; }

    public long LastDrawCalls => renderer?.LastDrawCalls ?? 0;

    protected override void Initialize()
    {
        base.Initialize();
        // A log-out or Ctrl+C closes the game as its window's close button does, so what it keeps is saved.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            signals.Add(PosixSignalRegistration.Create(signal, c => { c.Cancel = true; quitSignalled = true; }));
        if (placement != null) Window.Position = new Point(placement.X, placement.Y);
        if (options.Fullscreen || placement?.Fullscreen == true) ToggleFullScreen();
        ScreenSaver.Inhibit();
        StartWindowEvents();
        // A screenshot counts its frames from the scene's first; a window shows its cover meanwhile.
        if (options.ScreenshotPath != null) TryStart(Timeout.Infinite);
    }

    /// <summary>
    /// Takes the runtime over from the worker once it is set up (waiting at most <paramref name="waitMs"/>), and
    /// starts the first scene; false while the worker still has it.
    /// </summary>
    private bool TryStart(int waitMs)
    {
        if (runtimeOurs) return true;
        if (!((IAsyncResult)setUp).AsyncWaitHandle.WaitOne(waitMs)) return false;
        // From here on the runtime is the main loop's; a failed set-up ends the run as it failed.
        firstScene = setUp.GetAwaiter().GetResult();
        runtimeOurs = true;
        whenSetUp?.Invoke();
        runtime.Services.Set<Quillora.Services.IScreenCapture>(capture);
        SyncCanvas();
        StartFirstScene();
        UpdateTitle();
        return true;
    }

    /// <summary>The edition's game name (the edition picker runs before there is one).</summary>
    public static string TitleOf(AppEnvironment? env) =>
        env is { EditionChosen: true } && env.Catalog.gameLogoText is { Length: > 0 } name ? name : "Quillora";

    private void UpdateTitle()
    {
        var env = runtime.Services.Get<AppEnvironment>();
        if (titled && ReferenceEquals(env, titledFor)) return;
        titled = true;
        titledFor = env;
        Window.Title = TitleOf(env);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (rememberPlacement && options.UnwritableData == null)
        {
            var full = graphics.IsFullScreen;
            (int W, int H) size = full ? windowedSize : (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            var at = full ? windowedPosition : FramePosition();
            new WindowPlacement(size.W, size.H, at.X, at.Y, full).Save(configDir);
        }
        foreach (var s in signals) s.Dispose();
        signals.Clear();
        base.OnExiting(sender, args);
    }

    /// <summary>Where the window's frame stands: the place it is asked to open at again.</summary>
    private Point FramePosition()
    {
        var inside = Window.Position;
        var (left, top) = WindowFrame.Thickness(Window.Handle);
        var (x, y) = WindowPlacement.FrameCorner(inside.X, inside.Y, left, top);
        return new Point(x, y);
    }

    protected override void LoadContent() => renderer = new GpuRenderer(GraphicsDevice);

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        renderer = null;
        StopWindowEvents();
    }

    private void OnResize()
    {
        if (graphics.IsFullScreen) { SyncCanvas(); return; }
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width != graphics.PreferredBackBufferWidth || b.Height != graphics.PreferredBackBufferHeight)
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }
        SyncCanvas();
    }

    private void SyncCanvas()
    {
        // Before the worker hands the runtime over its canvas is left alone; the start syncs it.
        if (!runtimeOurs) return;
        var pp = GraphicsDevice.PresentationParameters;
        var s = runtime.Canvas.ScreenSize;
        if ((int)s.X == pp.BackBufferWidth && (int)s.Y == pp.BackBufferHeight) return;
        runtime.Canvas.SetScreenSize(pp.BackBufferWidth, pp.BackBufferHeight);
        needsDraw = true;
    }

    private void ToggleFullScreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedSize = (graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            windowedPosition = FramePosition();
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            // The window grows to the screen first: without a window manager to resize it, a full-screen switch
            // keeps the old window and shows only its corner of the picture.
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.ApplyChanges();
            Window.Position = Point.Zero;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedSize.W;
            graphics.PreferredBackBufferHeight = windowedSize.H;
            graphics.IsFullScreen = false;
            graphics.ApplyChanges();
            Window.Position = windowedPosition;
        }
        graphics.ApplyChanges();
        SyncCanvas();
    }

    protected override void Update(GameTime gameTime)
    {
        // The cover is drawn once; after it the loop only waits for the worker, a few milliseconds at a time.
        if (!TryStart(coverShown ? 4 : 0))
        {
            if (coverShown) SuppressDraw();
            base.Update(gameTime);
            return;
        }
        var screenshot = options.ScreenshotPath != null;
        if (!screenshot) WaitForFrame();
        updateStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!screenshot) ReadInput();
        // Screenshots step a fixed frame so the picture repeats from run to run.
        var dt = screenshot ? 1f / 60f : FrameDelta();
        StepRuntime(dt);
        UpdateTitle();
        if (runtime.QuitRequested || quitSignalled) Exit();
        PaceFrame(screenshot);
        updateTicks = System.Diagnostics.Stopwatch.GetTimestamp() - updateStarted;
        base.Update(gameTime);
    }

    private long updateStarted;
    private long updateTicks;

    /// <summary>Main-thread time of the measured frames: input, step, draw list and submission to the GPU (not the wait for the swap).</summary>
    public TimeSpan SteadyMainThread { get; private set; }

    /// <summary>The slowest of those frames.</summary>
    public TimeSpan SlowestMainThread { get; private set; }

    private void StartWindowEvents()
    {
        if (options.ScreenshotPath == null) windowEvents = SdlEventWatch.TryStart();
    }

    private void StopWindowEvents()
    {
        windowEvents?.Dispose();
        windowEvents = null;
    }

    private void ReadInput()
    {
        if (windowEvents != null)
        {
            var b = Window.ClientBounds;
            windowEvents.Queue.Drain(runtime.Input, b.Width, b.Height, ToggleFullScreen);
            return;
        }
        if (!IsActive) return;
        var keys = Keyboard.GetState();
        var esc = keys.IsKeyDown(Keys.Escape);
        if (esc && !escapeHeld) runtime.Input.QueueBack();
        escapeHeld = esc;
        var f11 = keys.IsKeyDown(Keys.F11);
        if ((f11 && !f11Held) || toggleAsked) ToggleFullScreen();
        toggleAsked = false;
        f11Held = f11;

        XVector2 pos;
        bool down;
        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            // The primary pointer is the first finger.
            var t = touches[0];
            pos = t.Position;
            down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
        }
        else
        {
            var m = Mouse.GetState();
            pos = new XVector2(m.X, m.Y);
            down = m.LeftButton == ButtonState.Pressed;
        }
        if (down == lastDown && pos == lastPointer) return;
        lastDown = down;
        lastPointer = pos;
        runtime.Input.QueuePointer(new System.Numerics.Vector2(pos.X, pos.Y), down);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer == null) return;
        PrimeFirstFrame();
        if (!runtimeOurs)
        {
            // The worker still sets the runtime up: the window shows the opening's cover meanwhile.
            var c = Quillora.Core.TransitionArt.IrisColor;
            GraphicsDevice.Clear(new Microsoft.Xna.Framework.Color(c.R, c.G, c.B));
            coverShown = true;
            base.Draw(gameTime);
            return;
        }
        SyncCanvas();
        var measure = framesDrawn >= 10;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var before = measure ? GC.GetAllocatedBytesForCurrentThread() : 0;
        // Collected after the step, where the frame was judged worth drawing.
        var list = collector.List;
        renderer.Draw(list, runtime.Canvas, FrameBackground());
        // Items under an opaque cover (the opening iris) and those about to show get their GPU copies now, not on
        // the frame they first appear.
        renderer.Prepare(list.Items);
        renderer.Prepare(collector.Ahead.Items);
        var drawTicks = System.Diagnostics.Stopwatch.GetTimestamp() - started;
        capture.AfterDraw(GraphicsDevice);
        if (measure)
        {
            var work = System.Diagnostics.Stopwatch.GetElapsedTime(0, updateTicks + drawTicks);
            SteadyMainThread += work;
            if (work > SlowestMainThread) SlowestMainThread = work;
            var end = GC.GetAllocatedBytesForCurrentThread();
            CollectAllocatedBytes += collectBytes;
            SteadyAllocatedBytes += end - before + collectBytes;
            collectBytes = 0;
            SteadyFrames++;
        }
        FrameDrawn(started);
        if (framesDrawn == StartupJit.RecordFrames) StartupJit.End(runtime, new DataPaths(options.DataDir));
        framesDrawn++;
        if (options.ScreenshotPath != null && framesDrawn >= options.Frames) SaveScreenshot(options.ScreenshotPath);
        renderer.AfterFrame();
        base.Draw(gameTime);
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            var pixels = new uint[pp.BackBufferWidth * pp.BackBufferHeight];
            GraphicsDevice.GetBackBufferData(pixels);
            var full = Path.GetFullPath(path);
            PngWriter.Save(full, pp.BackBufferWidth, pp.BackBufferHeight, pixels);
            Log.Info($"Screenshot saved: {full} ({pp.BackBufferWidth}x{pp.BackBufferHeight}, window {Window.ClientBounds.Width}x{Window.ClientBounds.Height}, {framesDrawn} frames, {LastDrawCalls} draw calls, {AllocationReport()})");
            ExitCode = 0;
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot failed: {e.GetType().Name}: {e.Message}");
            ExitCode = 1;
        }
        Exit();
    }

    /// <summary>Allocation per drawn frame after warm-up, for the log.</summary>
    public string AllocationReport() =>
        SteadyFrames == 0 ? "no steady frames" : $"{SteadyAllocatedBytes / (double)SteadyFrames:0} bytes allocated per frame over {SteadyFrames} frames ({CollectAllocatedBytes / (double)SteadyFrames:0} collecting, {SteadyAllocatedBytes} bytes in all), " +
            $"main thread {SteadyMainThread.TotalMilliseconds / SteadyFrames:0.00} ms a frame (slowest {SlowestMainThread.TotalMilliseconds:0.00} ms)";
}
