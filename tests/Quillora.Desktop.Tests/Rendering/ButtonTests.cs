/*
 * Calls the pointer handlers of Button and Image directly, with no pointer routing in between, so
 * each rule about look, clicks and hit testing is checked alone. Make builds the common scene, and
 * its list records the clicks that get through to the listeners.
 */
using Quillora.Engine;

namespace Quillora.Desktop.Tests.Rendering;

public class ButtonTests
{
    /// <summary>
    /// The recording listener is added first, so listeners a test adds later come after it. One
    /// step is run before the parts are handed out.
    /// </summary>
    private static (Fixture, Button, Image, List<string>) Make()
    {
        var f = new Fixture();
        var img = f.UI<Image>("Play", new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        var button = img.gameObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.onClick += () => clicks.Add("click");
        f.Host.Step();
        return (f, button, img, clicks);
    }

    private static readonly PointerEventData E = new();

    [Fact]
    public void Shrinks_and_darkens_while_held_and_comes_back_exactly()
    {
        var (f, button, img, _) = Make();
        button.transform.localScale = new(1.5f, 1.5f);
        button.OnPointerDown(E);
        // The press multiplies the scale the button had, 1.5 to 1.38, so a button that is not at
        // scale 1 keeps its proportions.
        Assert.Equal(new Vector2(1.5f * 0.92f, 1.5f * 0.92f), button.transform.localScale);
        Assert.Equal(0.8f, Assert.Single(f.Collect()).Color.R, 4);
        button.OnPointerExit(E);
        Assert.Equal(new Vector2(1.5f, 1.5f), button.transform.localScale);
        // Coming back without a lift presses the button again; only OnPointerUp ends the hold.
        button.OnPointerEnter(E);
        Assert.True(button.IsPressed);
        button.OnPointerUp(E);
        Assert.Equal((new Vector2(1.5f, 1.5f), Color.White), (button.transform.localScale, img.tint));
    }

    [Fact]
    public void Groups_and_the_interactable_switch_turn_clicks_off_but_still_catch_the_pointer()
    {
        var (f, button, _, clicks) = Make();
        // A 200 by 100 rectangle centred on zero reaches 100 sideways and 50 up, so (90, 40) is
        // inside and (110, 0) is outside.
        Assert.True(button.HitTest(new(90, 40)));
        Assert.False(button.HitTest(new(110, 0)));
        // The one click that counts; the two below are swallowed, first by the button's own
        // switch, then by the group's.
        button.OnPointerClick(E);
        button.interactable = false;
        button.OnPointerDown(E);
        button.OnPointerClick(E);
        Assert.False(button.IsPressed);
        button.interactable = true;
        var group = f.Ui.AddComponent<CanvasGroup>();
        group.interactable = false;
        button.OnPointerClick(E);
        Assert.True(button.RaycastTarget);
        group.blocksRaycasts = false;
        Assert.False(button.RaycastTarget);
        Assert.Equal(["click"], clicks);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var (f, button, _, clicks) = Make();
        // The throwing listener sits between two recording ones, so the list shows that the call
        // goes on past it.
        button.onClick += () => throw new InvalidOperationException("boom");
        button.onClick += () => clicks.Add("after");
        button.Click();
        Assert.Equal(["click", "after"], clicks);
        Assert.Contains(f.Capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void Images_catch_the_pointer_only_over_their_rectangle_and_when_asked_to()
    {
        var (f, _, img, _) = Make();
        img.transform.localRotation = 90; // 100 wide, 200 high now
        // After the quarter turn the half extents are 50 and 100: 90 is inside upwards but outside
        // sideways.
        Assert.True(img.HitTest(new(0, 90)));
        Assert.False(img.HitTest(new(90, 0)));
        Assert.True(img.RaycastTarget);
        img.raycastTarget = false;
        Assert.False(img.RaycastTarget);
        _ = f;
    }
}
