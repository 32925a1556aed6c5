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
/// draw list. An unfocused or minimised window whose picture did not change is not redrawn and drops to a few
/// frames a second. With a screenshot path it runs a fixed number of fixed-length frames, saves the back buffer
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
    private readonly string firstScene;
    private readonly Services.DesktopScreenCapture capture = new();
    private GpuRenderer? renderer;
    private bool lastDown;
    private XVector2 lastPointer = new(float.NaN, float.NaN);
    private bool escapeHeld;
    private bool f11Held;
    private int framesDrawn;
    private ulong lastFingerprint;
    private bool needsDraw = true;
    private (int W, int H) windowedSize;

    public DesktopGame(GameOptions options, Runtime runtime, string firstScene)
    {
        this.options = options;
        this.runtime = runtime;
        this.firstScene = firstScene;
        collector = new DrawCollector(runtime);
        runtime.Services.Set<Quillora.Services.IScreenCapture>(capture);
        graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = options.ScreenshotPath == null,
            HardwareModeSwitch = false,
            PreferMultiSampling = false,
        };
        windowedSize = options.WindowSize ?? (options.ScreenshotPath != null ? (1920, 1080) : (1280, 720));
        graphics.PreferredBackBufferWidth = windowedSize.W;
        graphics.PreferredBackBufferHeight = windowedSize.H;
        if (options.Fullscreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        IsMouseVisible = true;
        // The pace is kept by the game itself (see its pacing half), so a still frame sleeps instead of spinning.
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = "Quillora";
        Window.ClientSizeChanged += (_, _) => OnResize();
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
        ScreenSaver.Inhibit();
        SyncCanvas();
        StartFirstScene();
    }

    protected override void LoadContent() => renderer = new GpuRenderer(GraphicsDevice);

    protected override void UnloadContent()
    {
        renderer?.Dispose();
        renderer = null;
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
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedSize.W;
            graphics.PreferredBackBufferHeight = windowedSize.H;
        }
        graphics.IsFullScreen = !graphics.IsFullScreen;
        graphics.ApplyChanges();
        SyncCanvas();
    }

    protected override void Update(GameTime gameTime)
    {
        var screenshot = options.ScreenshotPath != null;
        if (!screenshot) WaitForFrame();
        if (!screenshot) ReadInput();
        // Screenshots step a fixed frame so the picture repeats from run to run.
        var dt = screenshot ? 1f / 60f : FrameDelta();
        StepRuntime(dt);
        if (runtime.QuitRequested) Exit();
        PaceFrame(screenshot);
        base.Update(gameTime);
    }

    private void ReadInput()
    {
        if (!IsActive) return;
        var keys = Keyboard.GetState();
        var esc = keys.IsKeyDown(Keys.Escape);
        if (esc && !escapeHeld) runtime.Input.QueueBack();
        escapeHeld = esc;
        var f11 = keys.IsKeyDown(Keys.F11);
        if (f11 && !f11Held) ToggleFullScreen();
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
        SyncCanvas();
        PrimeFirstFrame();
        var measure = framesDrawn >= 10;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var before = measure ? GC.GetAllocatedBytesForCurrentThread() : 0;
        // Collected after the step, where the frame was judged worth drawing.
        var list = collector.List;
        renderer.Draw(list, runtime.Canvas, FrameBackground());
        capture.AfterDraw(GraphicsDevice);
        if (measure)
        {
            var end = GC.GetAllocatedBytesForCurrentThread();
            CollectAllocatedBytes += collectBytes;
            SteadyAllocatedBytes += end - before + collectBytes;
            collectBytes = 0;
            SteadyFrames++;
        }
        FrameDrawn(started);
        framesDrawn++;
        if (options.ScreenshotPath != null && framesDrawn >= options.Frames) SaveScreenshot(options.ScreenshotPath);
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
        SteadyFrames == 0 ? "no steady frames" : $"{SteadyAllocatedBytes / (double)SteadyFrames:0} bytes allocated per frame over {SteadyFrames} frames ({CollectAllocatedBytes / (double)SteadyFrames:0} collecting)";
}
