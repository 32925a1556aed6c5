using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

/// <summary>Clicks through the runtime's real pointer routing.</summary>
public class ButtonRoutingTests
{
    // The pointer routing lives on the engine branch; drop this skip once both are merged.

    [Fact]
    public void A_click_needs_the_press_and_the_lift_on_the_button()
    {
        var f = new Fixture();
        var img = f.UI<Image>("Play", new(0.5f, 0.5f), new(300, 0), new(200, 100));
        var button = img.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick += () => clicks++;
        f.Host.Step();

        f.Host.PressCanvas(new(300, 0));
        f.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(0, clicks);
        f.Host.LiftCanvas(new(300, 0));
        f.Host.Step();
        Assert.Equal((1, false), (clicks, button.IsPressed));

        // Pressed on the button, lifted beside it: no click, and the look comes back.
        f.Host.PressCanvas(new(300, 0));
        f.Host.Step();
        f.Host.MoveCanvas(new(600, 0));
        f.Host.Step();
        f.Host.LiftCanvas(new(600, 0));
        f.Host.Step();
        Assert.Equal((1, false, Vector2.One), (clicks, button.IsPressed, button.transform.localScale));

        // Pressed beside it, lifted on it: no click either.
        f.Host.PressCanvas(new(0, 0));
        f.Host.Step();
        f.Host.MoveCanvas(new(300, 0));
        f.Host.Step();
        f.Host.LiftCanvas(new(300, 0));
        f.Host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_picture_in_front_takes_the_touch_unless_it_lets_the_pointer_through()
    {
        var f = new Fixture();
        var button = f.UI<Image>("Play", new(0.5f, 0.5f), Vector2.Zero, new(200, 100)).gameObject.AddComponent<Button>();
        var cover = f.UI<Image>("Cover", new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        var clicks = 0;
        button.onClick += () => clicks++;
        f.Host.Step();
        f.Host.TapCanvas(Vector2.Zero);
        Assert.Equal(0, clicks);
        cover.raycastTarget = false;
        f.Host.TapCanvas(Vector2.Zero);
        Assert.Equal(1, clicks);
    }
}
