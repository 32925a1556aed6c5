/*
 * Drives presses, moves and lifts through a test world's host and checks which world areas and UI
 * elements hear of them, and in what order. The recorders append "name.Callback" strings to the
 * one static Touch.Calls list; World() empties it when a test begins and Of() reads back one
 * object's share. Pointer calls on the host only supply samples, and Step runs the frames that
 * deliver them, while the Tap helpers need no Step after them. Tests that judge a single phase
 * clear the list just before it.
 */
namespace Quillora.Engine.Tests.Input;

public class InputRoutingTests
{
    /// <summary>Records every touch callback as "name.Callback".</summary>
    private sealed class Touch : Component
    {
        /// <summary>
        /// Static so that recorders on different objects share one list and their relative order
        /// can be compared. It outlives the world that filled it, so it has to be emptied before a
        /// new test reads it.
        /// </summary>
        public static readonly List<string> Calls = [];

        private void Add(string what) => Calls.Add($"{name}.{what}");
        protected internal override void OnMouseDown() => Add("Down");
        protected internal override void OnMouseUp() => Add("Up");
        protected internal override void OnMouseUpAsButton() => Add("Click");
        protected internal override void OnMouseDrag() => Add("Drag");
        protected internal override void OnMouseEnter() => Add("Enter");
        protected internal override void OnMouseExit() => Add("Exit");
        protected internal override void OnMouseOver() => Add("Over");
    }

    /// <summary>A UI element that catches the pointer inside its rectangle; drawn with an order like an image.</summary>
    private class UIHit : Renderer, IUIHitTarget, IPointerDownHandler, IPointerUpHandler
    {
        public bool RaycastTarget => true;
        /// <summary>
        /// Needs the object to carry a RectTransform; with a plain transform the cast would throw.
        /// </summary>
        public bool HitTest(Vector2 canvasPoint) => ((RectTransform)transform).ContainsCanvasPoint(canvasPoint);
        /// <summary>
        /// Draws nothing: only the hit test and the inherited sorting order matter to these tests.
        /// </summary>
        public override void Collect(DrawContext ctx) { }
        public void OnPointerDown(PointerEventData e) => Touch.Calls.Add($"{name}.UIDown");
        public void OnPointerUp(PointerEventData e) => Touch.Calls.Add($"{name}.UIUp");
    }

    /// <summary>A button-like parent: it only handles, its child image is what gets hit.</summary>
    private sealed class ClickHandler : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public void OnPointerClick(PointerEventData e) => Touch.Calls.Add($"{name}.UIClick");
        public void OnPointerEnter(PointerEventData e) => Touch.Calls.Add($"{name}.UIEnter");
        public void OnPointerExit(PointerEventData e) => Touch.Calls.Add($"{name}.UIExit");
    }

    /// <summary>
    /// Start a test here rather than with new TestWorld(), or entries recorded by an earlier test
    /// would still be in the list.
    /// </summary>
    private static TestWorld World()
    {
        Touch.Calls.Clear();
        return new TestWorld();
    }

    /// <summary>
    /// The recorder sits on the same object as the collider, so its entries carry the area's name.
    /// With the default radius an area at (5, 0) covers x from 4 to 6 and stays clear of one at the
    /// origin.
    /// </summary>
    private static GameObject Area(TestWorld w, string name, Vector2 pos, float radius = 1f)
    {
        var o = w.Make(name, pos);
        o.AddComponent<CircleCollider2D>().radius = radius;
        o.AddComponent<Touch>();
        return o;
    }

    /// <summary>
    /// A root element is built with rect: true so that it has a RectTransform; both Place here and
    /// the cast in HitTest depend on it. Give a parent to test how events travel up, or an order to
    /// change which element is on top.
    /// </summary>
    private static GameObject UI(TestWorld w, string name, Vector2 canvasPos, Vector2 size, Transform? parent = null, int order = 0)
    {
        var o = parent == null ? new GameObject(w.Runtime, name, null, rect: true) : GameObject.CreateUI(name, parent);
        o.rectTransform!.Place(new(0.5f, 0.5f), canvasPos, size);
        o.AddComponent<UIHit>().sortingOrder = order;
        return o;
    }

    /// <summary>
    /// The dot is part of the match, so "a" does not pick up "aside.Enter". The range then cuts off
    /// name and dot, turning "ball.Down" into "Down", and the order of the calls is kept.
    /// </summary>
    private static List<string> Of(string prefix) => Touch.Calls.Where(c => c.StartsWith(prefix + ".")).Select(c => c[(prefix.Length + 1)..]).ToList();

    [Fact]
    public void UIElementBlocksWorldTouchAreasBeneathIt()
    {
        var w = World();
        Area(w, "ball", Vector2.Zero);
        Area(w, "free", new(5, 0));
        UI(w, "panel", Vector2.Zero, new(300, 300));
        w.Host.TapWorld(Vector2.Zero);
        Assert.True(w.Runtime.Input.IsPointerOverUI);
        Assert.Empty(Of("ball"));
        Assert.Equal(["UIDown", "UIUp"], Of("panel"));

        // World x = 5 is canvas x = 500, far outside a panel 300 wide at the centre, so this tap
        // reaches the world again.
        w.Host.TapWorld(new(5, 0));
        Assert.False(w.Runtime.Input.IsPointerOverUI);
        // Exit comes before Up and Click here, unlike a press and lift inside one frame, where it
        // follows a frame later.
        Assert.Equal(["Enter", "Over", "Down", "Exit", "Up", "Click"], Of("free"));
    }

    [Fact]
    public void EveryTouchAreaUnderTheFingerGetsThePress()
    {
        var w = World();
        Area(w, "under", Vector2.Zero, 2f);
        Area(w, "over", new(0.5f, 0), 1f);
        Area(w, "apart", new(4, 0), 1f);
        // The press is 0.2 from the centre of "under" (radius 2) and 0.3 from that of "over"
        // (radius 1), but 3.8 from "apart". Overlapping areas do not hide one another the way UI
        // hides them.
        w.Host.PressWorld(new(0.2f, 0));
        w.Host.Step();
        Assert.Contains("Down", Of("under"));
        Assert.Contains("Down", Of("over"));
        Assert.Empty(Of("apart"));
    }

    /// <summary>
    /// The press picks the object that gets Drag and Up until the lift, wherever the finger goes.
    /// Enter, Over and Exit follow the area that is under the finger now.
    /// </summary>
    [Fact]
    public void DragReachesThePressedObjectEveryFrameAndEnterLeaveWorkWhileDraggingFromElsewhere()
    {
        var w = World();
        Area(w, "start", new(-3, 0));
        Area(w, "target", new(3, 0));
        w.Host.PressWorld(new(-3, 0));
        w.Host.Step();
        w.Host.Step(2); // held still: drag goes on
        // The press frame gives Enter, Over, Down and no Drag; each of the two held frames then
        // adds Over and Drag.
        Assert.Equal(["Enter", "Over", "Down", "Over", "Drag", "Over", "Drag"], Of("start"));

        Touch.Calls.Clear();
        w.Host.MoveWorld(new(3, 0));
        w.Host.Step();
        // Drag still arrives although the finger is now 6 units away, while Over has stopped
        // because the area was left.
        Assert.Equal(["Exit", "Drag"], Of("start"));
        Assert.Equal(["Enter", "Over"], Of("target"));

        Touch.Calls.Clear();
        w.Host.MoveWorld(new(0, 0));
        w.Host.Step();
        Assert.Equal(["Exit"], Of("target"));

        Touch.Calls.Clear();
        w.Host.MoveWorld(new(3, 0));
        w.Host.Step();
        // The second clear drops the Enter and Over of coming back to the target, so the checks
        // below see the lift frame alone.
        Touch.Calls.Clear();
        w.Host.LiftWorld(new(3, 0));
        w.Host.Step();
        // Lifting over another object: the pressed one hears the lift but no click; the other only feels the finger leave.
        Assert.Equal(["Up"], Of("start"));
        Assert.Equal(["Exit"], Of("target"));
    }

    [Fact]
    public void DragPausesOverUIButItsLiftStillArrives()
    {
        var w = World();
        Area(w, "piece", new(-3, 0));
        UI(w, "bar", new(300, 0), new(200, 1000));
        w.Host.PressWorld(new(-3, 0));
        w.Host.Step();
        w.Host.MoveWorld(new(3, 0)); // canvas x = 300: over the bar
        // The first frames over the bar include the change itself, such as leaving the piece. They
        // are run before the clear so that the next frame shows the steady state, in which no Drag
        // is sent.
        w.Host.Step(2);
        Touch.Calls.Clear();
        w.Host.Step();
        Assert.Empty(Of("piece"));
        w.Host.LiftWorld(new(3, 0));
        w.Host.Step();
        // The piece owns the press and so hears the lift, but gets no Click. The bar hears nothing
        // because it never took the press, even though the lift happens over it.
        Assert.Equal(["Up"], Of("piece"));
        Assert.Empty(Of("bar"));
    }

    /// <summary>
    /// Keeps each path step with its pressed flag, so a test can check both how finely a stroke is
    /// cut up and where it began.
    /// </summary>
    private sealed class PathLog : Component, IPointerPathListener
    {
        public readonly List<(Vector2 World, bool Pressed)> Steps = [];

        public void OnPointerPath(Vector2 world, bool pressed) => Steps.Add((world, pressed));
    }

    /// <summary>
    /// The stroke runs from (-5, 0) by (0, 0.2) to (5, 0). It passes the centres of "a", "b" and
    /// "c" at about 0.1 or less, well within their radius of 0.5, and stays nearly 3 units below
    /// "aside".
    /// </summary>
    [Fact]
    public void AFastStrokeEntersEveryAreaItCrossedInOrderWithinOneFrame()
    {
        var w = World();
        Area(w, "a", new(-3, 0), 0.5f);
        Area(w, "b", new(0, 0.3f), 0.5f);
        Area(w, "c", new(3, 0), 0.5f);
        Area(w, "aside", new(0, 3), 0.5f);
        var log = w.Make("log", Vector2.Zero).AddComponent<PathLog>();
        w.Runtime.Input.AddPathListener(log);
        w.Host.PressWorld(new(-5, 0));
        w.Host.Step();
        // One frame: the finger went through two samples to the far side, past all three areas.
        w.Host.MoveWorld(new(0, 0.2f));
        w.Host.MoveWorld(new(5, 0));
        w.Host.Step();
        // The whole list is compared, not one object's share, so the order between areas counts
        // too. Each area gets a single Over in the frame, even if several path steps land inside
        // it.
        Assert.Equal(["a.Enter", "a.Over", "a.Exit", "b.Enter", "b.Over", "b.Exit", "c.Enter", "c.Over", "c.Exit"], Touch.Calls);
        Assert.Empty(Of("aside"));
        // The listener saw the press first, then steps short enough that no area is jumped, ending where the frame ended.
        Assert.True(log.Steps[0].Pressed);
        Assert.Equal(new Vector2(-5, 0), log.Steps[0].World);
        Assert.All(log.Steps.Skip(1), s => Assert.False(s.Pressed));
        Assert.Equal(new Vector2(5, 0), log.Steps[^1].World);
        for (var i = 2; i < log.Steps.Count; i++)
            Assert.True(Vector2.Distance(log.Steps[i - 1].World, log.Steps[i].World) < 0.5f, $"step {i} jumps");
        // The middle sample has to be visited itself: a straight line from the frame's start to
        // its end would stay at y = 0 and never reach 0.2.
        Assert.Contains(log.Steps, s => Vector2.Distance(s.World, new(0, 0.2f)) < 1e-4f);

        // Held still the next frame: the area under the finger gets its over once, nothing is swept again.
        Touch.Calls.Clear();
        log.Steps.Clear();
        w.Host.MoveWorld(new(3, 0));
        w.Host.Step();
        w.Host.Step();
        Assert.Equal(["Enter", "Over", "Over"], Of("c"));
        // Of the three frames with the finger at (3, 0), the first ends its sweep there and the
        // second reports it once while held. The third runs after the removal and adds nothing,
        // hence a count of 2.
        w.Runtime.Input.RemovePathListener(log);
        w.Host.Step();
        Assert.Equal(2, log.Steps.Count(s => s.World == new Vector2(3, 0)));
    }

    /// <summary>
    /// The collider of "second" is off when the frame begins, and the Over of "first" turns it on
    /// partway through the sweep. Areas must therefore be looked up as the path advances; a list
    /// gathered at the start of the frame would miss it.
    /// </summary>
    [Fact]
    public void AnAreaArmedDuringTheSweepIsFoundLaterInTheSameFrame()
    {
        var w = World();
        var first = Area(w, "first", new(-2, 0), 0.5f);
        var second = Area(w, "second", new(2, 0), 0.5f);
        var col = second.GetComponent<CircleCollider2D>()!;
        col.enabled = false;
        first.AddComponent<ArmOnOver>().target = col;
        w.Host.PressWorld(new(-4, 0));
        w.Host.Step();
        w.Host.MoveWorld(new(4, 0));
        w.Host.Step();
        Assert.Equal(["Enter", "Over", "Exit"], Of("second"));
    }

    private sealed class ArmOnOver : Component
    {
        public Collider2D? target;

        protected internal override void OnMouseOver() { if (target != null) target.enabled = true; }
    }

    /// <summary>
    /// Both samples fall into one frame, yet neither may be lost: the full press sequence runs at
    /// once, and the area is left only in the frame after.
    /// </summary>
    [Fact]
    public void PressAndLiftInOneFrameIsAClick()
    {
        var w = World();
        Area(w, "a", Vector2.Zero);
        w.Host.PressWorld(Vector2.Zero);
        w.Host.LiftWorld(Vector2.Zero);
        w.Host.Step();
        Assert.Equal(["Enter", "Over", "Down", "Up", "Click"], Of("a"));
        w.Host.Step();
        Assert.Equal("Exit", Of("a")[^1]);
    }

    /// <summary>
    /// With hovering on, two frames at rest give Enter, Over, Over, and moving away gives Exit.
    /// With it off, a finger that is not pressed reaches no area.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0])]
    [InlineData(true, new[] { "Enter", "Over", "Over", "Exit" })]
    public void WorldHoverWithoutAPressOnlyWhenAsked(bool hoverWhileUp, string[] expected)
    {
        var w = World();
        w.Runtime.Input.HoverWhileUp = hoverWhileUp;
        Area(w, "a", Vector2.Zero);
        w.Host.MoveWorld(Vector2.Zero);
        w.Host.Step(2);
        w.Host.MoveWorld(new(5, 0));
        w.Host.Step();
        Assert.Equal(expected, Of("a"));
    }

    /// <summary>
    /// All four areas share one spot and differ only in what is switched off: the object, the
    /// receiving component or the collider. Assert.All also passes on an empty list, so the Click
    /// check is what proves that the tap arrived.
    /// </summary>
    [Fact]
    public void InactiveObjectsDisabledComponentsAndDisabledCollidersGetNothing()
    {
        var w = World();
        var inactive = Area(w, "inactive", Vector2.Zero);
        inactive.SetActive(false);
        var muted = Area(w, "muted", Vector2.Zero);
        muted.GetComponent<Touch>()!.enabled = false;
        var noArea = Area(w, "noArea", Vector2.Zero);
        noArea.GetComponent<CircleCollider2D>()!.enabled = false;
        Area(w, "live", Vector2.Zero);
        w.Host.TapWorld(Vector2.Zero);
        Assert.All(Touch.Calls, c => Assert.StartsWith("live.", c));
        Assert.Contains("live.Click", Touch.Calls);
    }

    [Fact]
    public void ColliderOnAChildReportsToTheRigidbodysObjectAsWell()
    {
        var w = World();
        var body = w.Make("body", new(1, 1));
        body.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        body.AddComponent<Touch>();
        var part = w.Make("part", Vector2.Zero, body.transform);
        // Set after parenting, so the offset counts from the body at (1, 1). The part's box is
        // centred on (1.5, 1), where the press lands; the body has no collider and can hear it
        // only through its rigidbody.
        part.transform.localPosition = new(0.5f, 0);
        part.AddComponent<BoxCollider2D>();
        part.AddComponent<Touch>();
        w.Host.PressWorld(new(1.5f, 1));
        w.Host.Step();
        Assert.Contains("body.Down", Touch.Calls);
        Assert.Contains("part.Down", Touch.Calls);
    }

    /// <summary>Hides its own object when pressed, like a balloon that pops.</summary>
    private sealed class Popper : Component
    {
        protected internal override void OnMouseDown()
        {
            Touch.Calls.Add($"{name}.Pop");
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Popper is added before Touch and takes the press first. Once it has hidden the object, the
    /// Touch beside it gets no Down, and the rest of the tap brings no Up, Click or Exit. The Enter
    /// and Over in the list came before the press.
    /// </summary>
    [Fact]
    public void AnObjectHiddenByItsPressHandlerGivesThatPressToNoneOfItsOtherComponents()
    {
        var w = World();
        var balloon = w.Make("balloon", Vector2.Zero);
        balloon.AddComponent<CircleCollider2D>().radius = 1f;
        balloon.AddComponent<Popper>();
        balloon.AddComponent<Touch>();
        w.Host.TapWorld(Vector2.Zero);
        w.Host.Step(2);
        Assert.Equal(["Enter", "Over", "Pop"], Of("balloon"));
        Assert.False(balloon.activeSelf);
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }

    [Fact]
    public void DestroyingThePressedObjectMidDragStopsItsCallbacks()
    {
        var w = World();
        var a = Area(w, "a", Vector2.Zero);
        w.Host.PressWorld(Vector2.Zero);
        w.Host.Step();
        a.Destroy();
        // This frame runs before the clear, so whatever it records is not judged; later frames and
        // the lift must stay silent.
        w.Host.Step();
        Touch.Calls.Clear();
        w.Host.Step();
        w.Host.LiftWorld(Vector2.Zero);
        w.Host.Step();
        Assert.Empty(Touch.Calls);
        Assert.Equal(0, w.Runtime.ExceptionCount);
    }

    [Fact]
    public void UIClickBubblesToTheHandlerParentAndNeedsTheLiftOverTheSameElement()
    {
        var w = World();
        var button = new GameObject(w.Runtime, "button", null, rect: true);
        button.rectTransform!.Place(new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        // The button has no hit target of its own, so the pointer finds the child image and the
        // event has to climb to this handler.
        button.AddComponent<ClickHandler>();
        UI(w, "image", Vector2.Zero, new(200, 100), button.transform);

        w.Host.TapCanvas(new(10, 10));
        Assert.Equal(["UIEnter", "UIClick"], Of("button"));

        Touch.Calls.Clear();
        w.Host.PressCanvas(new(10, 10));
        w.Host.Step();
        w.Host.LiftCanvas(new(600, 300));
        w.Host.Step();
        // No second UIEnter appears, because the pointer still counts as over the button after the
        // tap at the same point. The lift at (600, 300) is outside the element, so there is an
        // exit but no click.
        Assert.Equal(["UIExit"], Of("button"));
        // Down and Up go to the element that took the press, so the image hears the lift even when
        // it happens elsewhere.
        Assert.Equal(["UIDown", "UIUp"], Of("image"));
    }

    [Theory]
    [InlineData(0, 0, "second")] // same order: the later one in hierarchy is drawn on top
    [InlineData(5, 0, "first")]  // higher sorting order wins over hierarchy order
    [InlineData(0, 5, "second")]
    public void TopmostUIElementGetsThePress(int firstOrder, int secondOrder, string expected)
    {
        var w = World();
        UI(w, "first", Vector2.Zero, new(200, 200), order: firstOrder);
        UI(w, "second", new(50, 0), new(200, 200), order: secondOrder);
        // At x = 20 the tap is inside both rectangles, so only their order decides. Comparing the
        // whole list below also shows that the lower one got nothing.
        w.Host.TapCanvas(new(20, 0));
        Assert.Equal([$"{expected}.UIDown", $"{expected}.UIUp"], Touch.Calls);
    }
}
