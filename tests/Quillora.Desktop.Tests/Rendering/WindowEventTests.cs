/*
 * Feeds window events into a WindowEventQueue, drains them into the runtime's input and steps the
 * host to see what the game makes of them. The order matters: events are queued first, Drain
 * passes them on with the window size, and the following Step lets buttons and key flags react.
 * Home supplies the button for the pointer tests, while the key test looks at the input state
 * directly.
 */
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

/// <summary>The window's event queue feeding the runtime's pointer: nothing the window system reported is lost.</summary>
public class WindowEventTests
{
    /// <summary>
    /// Clicks is returned as a function because a plain int would be a copy taken before any click.
    /// The Step gives the new button a frame before events are aimed at it.
    /// </summary>
    private static (Fixture F, Button Button, Func<int> Clicks) Home()
    {
        var f = new Fixture();
        var button = f.UI<Image>("Home", new(0.5f, 0.5f), new(300, 0), new(200, 100)).gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick += () => clicks++;
        f.Host.Step();
        return (f, button, () => clicks);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_presses_the_button()
    {
        var (f, button, clicks) = Home();
        var at = f.Host.CanvasToScreen(new(300, 0));
        var queue = new WindowEventQueue();
        // A touchpad tap: press and release both arrive between two frames.
        queue.MouseButton(true, at.X, at.Y);
        queue.MouseButton(false, at.X, at.Y);
        queue.Drain(f.Runtime.Input, 1920, 1080, null);
        f.Host.Step();
        // A second frame leaves room for the release to be handled after the press.
        f.Host.Step();
        Assert.Equal(1, clicks());
        Assert.False(button.IsPressed);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void The_first_finger_is_the_pointer_and_a_second_finger_or_the_mouse_copy_does_not_interfere()
    {
        var (f, _, clicks) = Home();
        var at = f.Host.CanvasToScreen(new(300, 0));
        var queue = new WindowEventQueue();
        // Finger positions are fractions of the window, hence the division by its size; mouse
        // positions are in pixels.
        queue.Finger(7, WindowEventQueue.Kind.Press, at.X / 1920f, at.Y / 1080f);
        queue.Finger(8, WindowEventQueue.Kind.Press, 0.01f, 0.01f);
        queue.MouseButton(true, 5, 5);
        // The second finger lifts first, away from the button: were it taken for the pointer, the
        // press would end there and no click would follow.
        queue.Finger(8, WindowEventQueue.Kind.Release, 0.01f, 0.01f);
        queue.Finger(7, WindowEventQueue.Kind.Release, at.X / 1920f, at.Y / 1080f);
        queue.Drain(f.Runtime.Input, 1920, 1080, null);
        f.Host.Step(3);
        Assert.Equal(1, clicks());
        Assert.False(f.Runtime.Input.PointerDown);
    }

    [Fact]
    public void Escape_and_full_screen_keys_arrive_in_order_once_each()
    {
        var f = new Fixture();
        var queue = new WindowEventQueue();
        var toggles = 0;
        queue.Key(WindowEventQueue.Kind.Back);
        queue.Key(WindowEventQueue.Kind.FullScreen);
        queue.Drain(f.Runtime.Input, 1920, 1080, () => toggles++);
        f.Host.Step();
        Assert.True(f.Runtime.Input.BackPressed);
        Assert.Equal(1, toggles);
        // BackPressed lasts for one frame, so the next step must clear it.
        f.Host.Step();
        Assert.False(f.Runtime.Input.BackPressed);
    }
}
