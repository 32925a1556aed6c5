using System.Diagnostics;
using Quillora.Engine;

namespace Quillora.Desktop;

/// <summary>
/// How often the window steps and draws. A frame is drawn only when its picture changed (or the window was
/// resized, refocused or shown again, or a capture waits); a still picture is presented again every few seconds
/// so a window uncovered without a compositor heals. Untouched for a while, animation runs at the calm rate;
/// unfocused the game steps a few times a second; minimised or hidden it draws nothing. A frame stalled by a scene
/// being built is not made up for afterwards, so an opening transition plays its whole length.
/// </summary>
public sealed partial class DesktopGame
{
    private static readonly TimeSpan CalmFrame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 30);

    /// <summary>Behind another window the menu's wheel still turns, at two frames a second.</summary>
    private const long UnfocusedDrawMs = 480;

    /// <summary>Nothing touched for this long: the calm rate.</summary>
    private const long CalmAfterMs = 3_000;

    private const long RefreshEveryMs = 3_000;

    /// <summary>Frames after a scene load whose stalls (building, first uploads) the clock skips.</summary>
    private const int SettleFrames = 3;

    private static readonly TimeSpan StallFrame = TimeSpan.FromMilliseconds(100);

    private static readonly TimeSpan SwapSlack = TimeSpan.FromMilliseconds(2);

    private readonly WindowVisibility visibility = new();
    private readonly Stopwatch stepWatch = new();
    private TimeSpan frameInterval = ActiveFrame;
    private long lastStepTicks;
    private bool skipStall;
    private bool presented;
    private long lastInputMs = Environment.TickCount64;
    private long lastDrawnMs;
    private long collectBytes;
    private bool drawPending = true;
    private bool wasActive;
    private bool wasShown = true;
    private bool pacingHooked;
    private bool sceneLoaded;
    private int framesSinceLoad;
    private System.Numerics.Vector2 seenPointer;

    private string? firstScenePending;

    private void OnSceneLoaded(Scene _) => sceneLoaded = true;

    /// <summary>
    /// The first scene is usually built already, on the worker that loaded the edition while the window opened, so
    /// the first picture is the scene under its opening. Otherwise the window shows first, covered in the opening
    /// transition's colour, and the scene is built on the next frame under that cover. Screenshots build at once,
    /// so their frame counts keep their meaning.
    /// </summary>
    private void StartFirstScene()
    {
        if (runtime.Scenes.Active.name == firstScene) return;
        if (options.ScreenshotPath != null) runtime.Scenes.LoadSceneNow(firstScene);
        else firstScenePending = firstScene;
    }

    private Quillora.Engine.Color FrameBackground() =>
        firstScenePending != null ? Quillora.Core.TransitionArt.IrisColor : runtime.Camera.BackgroundColor;

    /// <summary>
    /// Sleeps until the next frame is due, the whole wait in one go, never a spin. After a drawn frame a little is
    /// left to the swap, which waits for the display's refresh where there is one.
    /// </summary>
    private void WaitForFrame()
    {
        // Until the first picture is up the window is not yet focused; its slow rate must not hold that picture back.
        if (lastStepTicks == 0 || framesDrawn == 0) return;
        var rest = frameInterval - Stopwatch.GetElapsedTime(lastStepTicks) - (presented ? SwapSlack : TimeSpan.Zero);
        presented = false;
        if (rest > TimeSpan.FromMilliseconds(0.5)) Thread.Sleep(rest);
    }

    /// <summary>Real seconds since the last step, except after a stall that is not to be made up for.</summary>
    private float FrameDelta()
    {
        var now = Stopwatch.GetTimestamp();
        var dt = lastStepTicks == 0 || skipStall ? (float)ActiveFrame.TotalSeconds : (float)Stopwatch.GetElapsedTime(lastStepTicks, now).TotalSeconds;
        lastStepTicks = now;
        skipStall = false;
        return dt;
    }

    /// <summary>Steps the runtime; a step that built a scene or stalled right after one is left out of the clock.</summary>
    private void StepRuntime(float dt)
    {
        if (!pacingHooked)
        {
            pacingHooked = true;
            runtime.Scenes.SceneLoaded += OnSceneLoaded;
        }
        stepWatch.Restart();
        if (firstScenePending != null && framesDrawn > 0)
        {
            var name = firstScenePending;
            firstScenePending = null;
            runtime.Scenes.LoadSceneNow(name);
        }
        runtime.Step(dt);
        if (sceneLoaded)
        {
            sceneLoaded = false;
            framesSinceLoad = 0;
            skipStall = true;
        }
        else if (framesSinceLoad < SettleFrames && stepWatch.Elapsed >= StallFrame) skipStall = true;
    }

    /// <summary>After a step: picks the next frame's rate, collects the draw list and says whether it must be drawn.</summary>
    private void PaceFrame(bool screenshot)
    {
        var now = Environment.TickCount64;
        var input = runtime.Input;
        if (input.PointerDown || input.BackPressed || input.PointerScreen != seenPointer)
        {
            lastInputMs = now;
            seenPointer = input.PointerScreen;
        }
        var active = IsActive;
        var shown = visibility.IsShown(Window.Handle);
        if (active != wasActive || shown != wasShown)
        {
            wasActive = active;
            wasShown = shown;
            needsDraw = true;
        }
        frameInterval = screenshot ? ActiveFrame
            : !active || !shown ? IdleFrame
            : now - lastInputMs >= CalmAfterMs ? CalmFrame
            : ActiveFrame;
        if (!shown && !screenshot && !capture.IsWaiting)
        {
            SuppressDraw();
            return;
        }
        var measure = framesDrawn >= 10;
        var before = measure ? GC.GetAllocatedBytesForCurrentThread() : 0;
        var fp = Fingerprint(collector.Collect(), runtime.Camera.BackgroundColor);
        if (measure) collectBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        // Unfocused, the game still steps four times a second (a touch is answered soon) but draws half as often.
        var changed = fp != lastFingerprint && (active || now - lastDrawnMs >= UnfocusedDrawMs);
        if (changed || needsDraw || screenshot || capture.IsWaiting || now - lastDrawnMs >= RefreshEveryMs)
            drawPending = true;
        // Remembered only once drawn, so a change held back while unfocused is drawn later even if it then stops.
        if (drawPending) lastFingerprint = fp;
        if (!drawPending) SuppressDraw();
    }

    /// <summary>
    /// Before the very first picture: software GL learns the window's real size only at a buffer swap, so without
    /// one the first frame would fill just the window's initial corner. One black frame (as the new window already
    /// is) is swapped first.
    /// </summary>
    private void PrimeFirstFrame()
    {
        if (primed || renderer == null) return;
        primed = true;
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
        GraphicsDevice.Present();
    }

    /// <summary>
    /// Bookkeeping of a drawn frame. A scene's first draw (its pictures' uploads) is always left out of the clock:
    /// nothing of it was on screen before it, so an opening that starts under way must not jump ahead by it. A
    /// slow draw right after is left out too.
    /// </summary>
    private void FrameDrawn(long drawStartTicks)
    {
        drawPending = false;
        needsDraw = false;
        presented = true;
        lastDrawnMs = Environment.TickCount64;
        if (framesSinceLoad < SettleFrames)
        {
            framesSinceLoad++;
            if (framesSinceLoad == 1)
            {
                CollectAfterLoad();
                skipStall = true;
            }
            if (Stopwatch.GetElapsedTime(drawStartTicks) >= StallFrame) skipStall = true;
        }
    }

    /// <summary>
    /// After a new scene's first frame its pictures are on the GPU and their CPU pixels are garbage, which would stay
    /// resident until the heap next fills (a still menu allocates nothing, so never). One compacting collection,
    /// under the opening transition, gives them back at once: about 7 MB on the main menu, for some 4 ms.
    /// </summary>
    private static void CollectAfterLoad()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>A cheap hash of everything that shapes a drawn pixel, so an unchanged frame need not be redrawn.</summary>
    private static ulong Fingerprint(DrawList list, Quillora.Engine.Color background)
    {
        var h = 14695981039346656037UL;
        h = Mix(h, (ulong)background.ToRgba32());
        foreach (ref readonly var it in list.Items)
        {
            h = Mix(h, (ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(it.Texture) | (ulong)(uint)(it.Texture?.Version ?? 0) << 32);
            h = Mix(h, Bits(it.Position.X, it.Position.Y));
            h = Mix(h, Bits(it.Scale.X, it.Scale.Y));
            h = Mix(h, Bits(it.Origin.X, it.Origin.Y));
            h = Mix(h, Bits(it.Rotation, it.AlphaThreshold));
            h = Mix(h, Bits(it.Color.R, it.Color.G));
            h = Mix(h, Bits(it.Color.B, it.Color.A));
            h = Mix(h, (ulong)(uint)it.Source.X | (ulong)(uint)it.Source.Y << 32);
            h = Mix(h, (ulong)(uint)it.Source.Width | (ulong)(uint)it.Source.Height << 32);
            h = Mix(h, (ulong)(uint)it.Layer | (ulong)(uint)it.Order << 32);
        }
        return Mix(h, (ulong)list.Count);
    }

    private static ulong Bits(float a, float b) =>
        BitConverter.SingleToUInt32Bits(a) | (ulong)BitConverter.SingleToUInt32Bits(b) << 32;

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL;
}
