/*
 * Drives the pointer input with synthetic SDL events inside a live game window. InWindow opens a
 * one-frame game and, from its Draw, hands the test a running event watch, a native push function
 * and the client size. Mouse and Finger write raw event records and push them; Frame then drains
 * the watch's queue into the runtime's input and steps the host. Events pushed between two Frame
 * calls therefore arrive together, and assertions are only meaningful after a Frame. A Path
 * listener records the swept steps that the pointer state alone would not show.
 */
using System.Runtime.InteropServices;
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

/// <summary>
/// A real window: events pushed into SDL's queue (as the window system would put them there) reach the runtime's
/// pointer through the game's SDL event watch, the mouse's and the fingers' alike.
/// </summary>
[Collection(ProcessWide.Name)]
public class SdlPointerTests
{
    /// <summary>
    /// Event type values as SDL2 numbers them; they go into the first four bytes of each record.
    /// </summary>
    private const uint MouseMotion = 0x400, MouseDown = 0x401, MouseUp = 0x402, FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;

    /// <summary>
    /// SDL exports C functions, so the calling convention has to be Cdecl. The pointer refers to an
    /// event record in unmanaged memory, and the result is 1 when the event was queued.
    /// </summary>
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEvent(IntPtr e);

    /// <summary>Records each swept step of a pressed pointer.</summary>
    private sealed class Path : IPointerPathListener
    {
        public readonly List<(Vector2 At, bool Press)> Steps = [];

        public void OnPointerPath(Vector2 world, bool pressed) => Steps.Add((world, pressed));
    }

    /// <summary>
    /// Runs the test body while the window exists and the watch is active. An exception is held
    /// until the frame has finished and then rethrown through ExceptionDispatchInfo, which keeps
    /// the stack trace of the failed assertion.
    /// </summary>
    private static void InWindow(Action<SdlEventWatch, PushEvent, (int W, int H)> test)
    {
        Exception? failure = null;
        using var game = new OneWindow(g =>
        {
            try
            {
                using var watch = SdlEventWatch.TryStart() ?? throw new InvalidOperationException("no SDL event watch");
                var sdl = ScreenSaver.Load();
                var push = Marshal.GetDelegateForFunctionPointer<PushEvent>(NativeLibrary.GetExport(sdl, "SDL_PushEvent"));
                // The size is read back from the window instead of assuming the requested 640×360,
                // because finger positions are scaled by it.
                var b = g.Window.ClientBounds;
                test(watch, push, (b.Width, b.Height));
            }
            catch (Exception e) { failure = e; }
        });
        game.RunOneFrame();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private sealed class OneWindow : Microsoft.Xna.Framework.Game
    {
        private readonly Action<Microsoft.Xna.Framework.Game> test;

        public OneWindow(Action<Microsoft.Xna.Framework.Game> test)
        {
            this.test = test;
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 640, PreferredBackBufferHeight = 360 };
        }

        /// <summary>
        /// The test body runs here, once the game has set up its window and graphics device.
        /// </summary>
        protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime) => test(this);
    }

    /// <summary>
    /// Builds one event in a 64-byte unmanaged block, enough for SDL2's 56-byte event union. SDL
    /// copies the record while pushing, so the block can be freed straight afterwards.
    /// </summary>
    private static void Push(PushEvent push, Action<IntPtr> fill)
    {
        var e = Marshal.AllocHGlobal(64);
        try
        {
            // AllocHGlobal does not clear memory, so fields that the caller leaves out would
            // otherwise hold garbage.
            for (var i = 0; i < 64; i += 4) Marshal.WriteInt32(e, i, 0);
            fill(e);
            Assert.Equal(1, push(e));
        }
        finally { Marshal.FreeHGlobal(e); }
    }

    /// <summary>
    /// Motion and button records differ at offset 16: motion has a 32-bit mask of held buttons
    /// there, while a button event has three bytes for button, state and click count. So held
    /// matters only for motion. Both kinds keep x and y at offsets 20 and 24.
    /// </summary>
    private static void Mouse(PushEvent push, uint type, int x, int y, bool held) => Push(push, e =>
    {
        Marshal.WriteInt32(e, 0, (int)type);
        if (type == MouseMotion)
        {
            Marshal.WriteInt32(e, 16, held ? 1 : 0);
        }
        else
        {
            Marshal.WriteByte(e, 16, 1);
            Marshal.WriteByte(e, 17, (byte)(type == MouseDown ? 1 : 0));
            Marshal.WriteByte(e, 18, 1);
        }
        Marshal.WriteInt32(e, 20, x);
        Marshal.WriteInt32(e, 24, y);
    });

    /// <summary>
    /// Finger coordinates are fractions of the window, not pixels, and are stored as the bits of
    /// 32-bit floats. Offset 8 is the touch device, 16 the finger's id, 40 the pressure.
    /// </summary>
    private static void Finger(PushEvent push, uint type, long id, float x, float y) => Push(push, e =>
    {
        Marshal.WriteInt32(e, 0, (int)type);
        Marshal.WriteInt64(e, 8, 1);
        Marshal.WriteInt64(e, 16, id);
        Marshal.WriteInt32(e, 24, BitConverter.SingleToInt32Bits(x));
        Marshal.WriteInt32(e, 28, BitConverter.SingleToInt32Bits(y));
        Marshal.WriteInt32(e, 40, BitConverter.SingleToInt32Bits(1f));
    });

    private static (Fixture F, Path Path) Runtime((int W, int H) size)
    {
        var f = new Fixture();
        // The canvas takes the window's size, so that pushed pixel positions and the runtime's
        // screen positions agree.
        f.Runtime.Canvas.SetScreenSize(size.W, size.H);
        var path = new Path();
        f.Runtime.Input.AddPathListener(path);
        f.Host.Step();
        return (f, path);
    }

    private static void Frame(Fixture f, SdlEventWatch watch, (int W, int H) size)
    {
        // Draining comes before the step, so that the step sees the events pushed since the last
        // frame.
        watch.Queue.Drain(f.Runtime.Input, size.W, size.H, null);
        f.Host.Step();
    }

    [DisplayFact]
    public void A_mouse_stroke_that_leaves_the_window_and_comes_back_with_the_button_held_goes_on()
    {
        InWindow((watch, push, size) =>
        {
            var (f, path) = Runtime(size);
            var input = f.Runtime.Input;
            Mouse(push, MouseDown, 100, 180, true);
            Mouse(push, MouseMotion, 20, 180, true);
            Frame(f, watch, size);
            Assert.True(input.PointerDown);
            // Out of the window: the window system lets go of the button, though the finger still holds it.
            Mouse(push, MouseMotion, -30, 180, true);
            // Only the release event ends the press here; the next motion's button mask is what
            // brings it back.
            Mouse(push, MouseUp, -30, 180, false);
            Frame(f, watch, size);
            Assert.False(input.PointerDown);
            var before = path.Steps.Count;
            // Back in, the button still held: the stroke is painted on without a new press.
            Mouse(push, MouseMotion, 40, 200, true);
            Mouse(push, MouseMotion, 200, 220, true);
            Frame(f, watch, size);
            Assert.True(input.PointerDown);
            Assert.True(path.Steps.Count > before, "the stroke was not painted on");
            // The last step must land on the last motion, so the stroke reaches 200,220 and does
            // not stop at the re-entry point.
            Assert.Equal(f.Runtime.Camera.ScreenToWorld(new Vector2(200, 220)), path.Steps[^1].At);
            // Let go outside and come back with the button up: the stroke ends where the pointer comes back.
            Mouse(push, MouseMotion, 700, 220, true);
            // x = 700 lies beyond the requested width of 640. No release event is pushed this
            // time, so the empty button mask of the next motion is the sole sign that the button
            // is up.
            Frame(f, watch, size);
            Mouse(push, MouseMotion, 600, 220, false);
            Frame(f, watch, size);
            Assert.False(input.PointerDown);
        });
    }

    [DisplayFact]
    public void Finger_taps_and_drags_reach_the_pointer_as_the_mouse_does_and_a_second_finger_changes_nothing()
    {
        InWindow((watch, push, size) =>
        {
            var (f, path) = Runtime(size);
            var input = f.Runtime.Input;
            // A button in the middle of the canvas, tapped with a finger.
            var button = f.UI<Image>("Button", new(0.5f, 0.5f), Vector2.Zero, new(300, 300)).gameObject.AddComponent<Button>();
            var clicks = 0;
            button.onClick += () => clicks++;
            f.Host.Step();
            // Press and release are queued before a single drain, so a tap that fits within one
            // frame must still count as a click.
            Finger(push, FingerDown, 3, 0.5f, 0.5f);
            Finger(push, FingerUp, 3, 0.5f, 0.5f);
            Frame(f, watch, size);
            f.Host.Step();
            Assert.Equal(1, clicks);

            // A drag away from the button, with a second finger coming down and up in the middle of it.
            Finger(push, FingerDown, 4, 0.1f, 0.2f);
            Frame(f, watch, size);
            var start = path.Steps.Count;
            Finger(push, FingerMotion, 4, 0.2f, 0.25f);
            Finger(push, FingerDown, 5, 0.9f, 0.9f);
            Finger(push, FingerMotion, 5, 0.8f, 0.8f);
            Finger(push, FingerMotion, 4, 0.3f, 0.3f);
            Finger(push, FingerUp, 5, 0.8f, 0.8f);
            Frame(f, watch, size);
            Assert.True(input.PointerDown);
            Assert.Equal(new Vector2(0.3f * size.W, 0.3f * size.H), input.PointerScreen);
            // At a width of 640 the first finger ends at x = 192 and the limit is 225, while the
            // second finger moves between 576 and 512. One step taken from it would exceed the
            // limit.
            Assert.All(path.Steps.Skip(start), s => Assert.True(f.Runtime.Camera.WorldToScreen(s.At).X < 0.35f * size.W + 1f, "the second finger moved the stroke"));
            Finger(push, FingerUp, 4, 0.3f, 0.3f);
            Frame(f, watch, size);
            Assert.False(input.PointerDown);
            Assert.Equal(1, clicks);
        });
    }
}
