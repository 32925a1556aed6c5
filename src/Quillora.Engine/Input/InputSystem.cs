namespace Quillora.Engine;

/// <summary>
/// The primary pointer (mouse or first touch). Hosts queue raw events; the runtime applies them at the start
/// of each frame and routes them, after the fixed steps and before Update, to UI elements and world touch areas.
/// </summary>
/// <remarks>
/// UI first: the topmost <see cref="IUIHitTarget"/> under the pointer (the one drawn last: higher sorting order,
/// then later in hierarchy order) gets press, lift, click, enter, exit and drag through the handler interfaces,
/// each bubbling to the nearest object up the parents that implements it. While the pointer is over a UI element,
/// world touch areas get no press, enter or over, and a drag in progress pauses; its lift still arrives.
/// World: every enabled <see cref="Collider2D"/> under the pointer is a touch area; the components of its object
/// (and of its rigidbody's object) receive the <c>OnMouse…</c> callbacks of <see cref="Component"/>. Unlike the
/// usual single-hit rule, every touch area under the finger gets them, and enter/over/leave keep working during a
/// drag that began elsewhere. By default world touch areas feel the pointer only while it is down (see
/// <see cref="HoverWhileUp"/>); a lift sends leave first, then lift and click.
/// Sweep: a pressed pointer's path through every queued sample of the frame is walked in short steps, so a touch
/// area the finger crossed between two samples is entered (enter, over, leave) in the order it was crossed, even
/// when the frame was slow or the stroke fast. Path listeners see each of those steps before it is hit-tested.
/// </remarks>
public sealed partial class InputSystem
{
    private readonly Runtime runtime;
    private readonly Queue<(Vector2 Screen, bool Down)> events = new();
    private readonly PointerEventData eventData = new();
    private readonly List<GameObject> worldHits = [];
    private readonly List<GameObject> hovered = [];
    private readonly List<GameObject> pressed = [];
    private readonly List<GameObject> scratch = [];
    private readonly List<Vector2> path = [];
    private readonly List<IPointerPathListener> pathListeners = [];
    private bool pathStartsWithPress;
    private bool pressSwept;
    // Touch areas that got their over during this frame's sweep: the frame's own pass does not repeat it.
    private readonly List<GameObject> sweptOver = [];
    private bool pointerKnown;
    private bool downAtFrameStart;
    private Vector2 lastCanvas;
    private Vector2 pressCanvas;
    private GameObject? uiHover;
    private Component? uiDown;
    private Component? uiClick;
    private Component? uiDrag;
    private Component? uiBest;
    private int uiBestOrder;
    private int uiSequence;

    internal InputSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerScreen { get; private set; }

    public bool PointerDown { get; private set; }

    /// <summary>Pointer went down during this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>Pointer went up during this frame.</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    public Vector2 PointerCanvas => runtime.Canvas.ScreenToCanvas(PointerScreen);

    public Vector2 PointerWorld => runtime.Camera.ScreenToWorld(PointerScreen);

    /// <summary>Whether the pointer is over a UI element that catches it (as of this frame's routing).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>
    /// When false (the default, as with a finger on a touch screen), world touch areas see the pointer only while it
    /// is down: enter/over/leave need a press, and lifting leaves. Set true to let a mouse hover over them.
    /// UI elements always get enter and exit.
    /// </summary>
    public bool HoverWhileUp { get; set; }

    /// <summary>The UI element under the pointer, if any.</summary>
    public Component? UIUnderPointer => uiBest;

    /// <summary>Queues a pointer state in window pixels (hosts call this from their event loop).</summary>
    public void QueuePointer(Vector2 screen, bool down) => events.Enqueue((screen, down));

    /// <summary>Back key (Escape) pressed this frame.</summary>
    public bool BackPressed { get; private set; }

    private bool backQueued;

    public void QueueBack() => backQueued = true;

    /// <summary>Screen pixels between two swept steps of the pointer's path.</summary>
    public const float SweepStepPixels = 4f;

    /// <summary>Adds a listener that sees every swept step of a pressed pointer (removed with <see cref="RemovePathListener"/>).</summary>
    public void AddPathListener(IPointerPathListener listener)
    {
        if (!pathListeners.Contains(listener)) pathListeners.Add(listener);
    }

    public void RemovePathListener(IPointerPathListener listener) => pathListeners.Remove(listener);

    internal void ProcessEvents()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        downAtFrameStart = PointerDown;
        BackPressed = backQueued;
        backQueued = false;
        path.Clear();
        pathStartsWithPress = false;
        if (PointerDown && pointerKnown) path.Add(PointerScreen);
        while (events.Count > 0)
        {
            var (pos, down) = events.Dequeue();
            pointerKnown = true;
            // The finger's path: every sample while it is down, and the one it lifted at.
            if (down || PointerDown)
            {
                if (down && !PointerDown) { path.Clear(); pathStartsWithPress = true; }
                path.Add(pos);
            }
            PointerScreen = pos;
            if (down && !PointerDown) PointerPressedThisFrame = true;
            if (!down && PointerDown) PointerReleasedThisFrame = true;
            PointerDown = down;
            // A press and lift in one frame must both be seen: route the press now.
            if (PointerPressedThisFrame && PointerReleasedThisFrame) break;
        }
    }

    /// <summary>Walks the frame's path up to (not including) its last sample, entering and leaving what it crosses.</summary>
    private void Sweep()
    {
        var n = path.Count;
        // The last sample is routed as the frame's pointer; only the way to it is swept.
        var endsHere = n > 0 && path[^1] == PointerScreen;
        if (n == 0 || (n == 1 && endsHere)) return;
        var camera = runtime.Camera;
        if (pathStartsWithPress && path[0] != PointerScreen)
        {
            SweepAt(camera.ScreenToWorld(path[0]), true);
            pressSwept = true;
        }
        for (var i = 1; i < n; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / SweepStepPixels));
            var last = i == n - 1 && endsHere ? steps - 1 : steps;
            for (var k = 1; k <= last; k++) SweepAt(camera.ScreenToWorld(Vector2.Lerp(a, b, k / (float)steps)), false);
        }
    }

    private void SweepAt(Vector2 world, bool pressed)
    {
        NotifyPath(world, pressed);
        worldHits.Clear();
        CollectWorldHits(world);
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var o = hovered[i];
            if (worldHits.Contains(o)) continue;
            hovered.RemoveAt(i);
            Send(o, TouchCall.Exit);
        }
        for (var i = 0; i < worldHits.Count; i++)
        {
            var o = worldHits[i];
            if (hovered.Contains(o)) continue;
            hovered.Add(o);
            Send(o, TouchCall.Enter);
            Send(o, TouchCall.Over);
            if (!sweptOver.Contains(o)) sweptOver.Add(o);
        }
    }

    private void NotifyPath(Vector2 world, bool pressed)
    {
        for (var i = 0; i < pathListeners.Count; i++)
        {
            var l = pathListeners[i];
            try { l.OnPointerPath(world, pressed); }
            catch (Exception e) when (l is Component c) { runtime.ReportException(c, "OnPointerPath", e); }
        }
    }

    /// <summary>Sends this frame's pointer callbacks to UI elements and touch areas.</summary>
    internal void Dispatch()
    {
        if (!pointerKnown) return;
        var canvas = PointerCanvas;
        var world = PointerWorld;
        var moved = canvas != lastCanvas;
        eventData.Delta = canvas - lastCanvas;
        lastCanvas = canvas;
        eventData.CanvasPosition = canvas;
        eventData.ScreenPosition = PointerScreen;
        eventData.PressCanvasPosition = pressCanvas;

        FindUI(canvas);
        var uiObject = uiBest?.gameObject;
        IsPointerOverUI = uiObject != null;
        UpdateUIHover(uiObject);

        sweptOver.Clear();
        pressSwept = false;
        if (!IsPointerOverUI && (PointerDown || PointerReleasedThisFrame))
        {
            Sweep();
            if (PointerDown || (path.Count > 0 && path[^1] == PointerScreen)) NotifyPath(world, pathStartsWithPress && !pressSwept);
        }
        worldHits.Clear();
        if (!IsPointerOverUI) CollectWorldHits(world);
        // A finger is over nothing once lifted; a mouse may hover when asked for.
        UpdateWorldHover(HoverWhileUp || PointerDown || PointerPressedThisFrame);

        var press = PointerPressedThisFrame;
        var lift = PointerReleasedThisFrame;
        // Both in one frame: if the pointer was down before, it lifted first and pressed again.
        var liftFirst = press && lift && downAtFrameStart;
        if (liftFirst) Lift(uiObject);
        if (press) Press(uiObject, canvas);
        if (lift && !liftFirst) Lift(uiObject);

        if (PointerDown && !press)
        {
            if (uiDrag != null && moved && Alive(uiDrag)) Call(uiDrag, UICall.Drag);
            if (!IsPointerOverUI)
                for (var i = 0; i < pressed.Count; i++) Send(pressed[i], TouchCall.Drag);
        }
    }

    private void Press(GameObject? uiObject, Vector2 canvas)
    {
        pressCanvas = canvas;
        eventData.PressCanvasPosition = canvas;
        pressed.Clear();
        uiDown = uiClick = uiDrag = null;
        if (uiObject != null)
        {
            uiDown = FindHandler<IPointerDownHandler>(uiObject);
            uiClick = FindHandler<IPointerClickHandler>(uiObject);
            uiDrag = FindHandler<IDragHandler>(uiObject);
            if (uiDown != null) Call(uiDown, UICall.Down);
            return;
        }
        pressed.AddRange(worldHits);
        for (var i = 0; i < pressed.Count; i++) Send(pressed[i], TouchCall.Down);
    }

    private void Lift(GameObject? uiObject)
    {
        if (uiDown != null && Alive(uiDown)) Call(uiDown, UICall.Up);
        if (uiClick != null && uiObject != null && FindHandler<IPointerClickHandler>(uiObject) == uiClick && Alive(uiClick)) Call(uiClick, UICall.Click);
        uiDown = uiClick = uiDrag = null;
        if (pressed.Count == 0) return;
        // Callbacks may press again (tests, autoplay); work from a copy.
        scratch.Clear();
        scratch.AddRange(pressed);
        pressed.Clear();
        for (var i = 0; i < scratch.Count; i++)
        {
            var o = scratch[i];
            Send(o, TouchCall.Up);
            if (worldHits.Contains(o)) Send(o, TouchCall.UpAsButton);
        }
        scratch.Clear();
    }

    private void CollectWorldHits(Vector2 world)
    {
        var cols = runtime.Physics.Colliders;
        for (var i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.gameObject.activeInHierarchy || !c.OverlapPoint(world)) continue;
            if (!worldHits.Contains(c.gameObject)) worldHits.Add(c.gameObject);
            var rb = c.attachedRigidbody;
            if (rb != null && !worldHits.Contains(rb.gameObject)) worldHits.Add(rb.gameObject);
        }
    }

    private void UpdateWorldHover(bool touching)
    {
        for (var i = hovered.Count - 1; i >= 0; i--)
        {
            var o = hovered[i];
            if (touching && worldHits.Contains(o)) continue;
            hovered.RemoveAt(i);
            Send(o, TouchCall.Exit);
        }
        for (var i = 0; touching && i < worldHits.Count; i++)
        {
            var o = worldHits[i];
            if (hovered.Contains(o)) continue;
            hovered.Add(o);
            Send(o, TouchCall.Enter);
        }
        for (var i = 0; i < hovered.Count; i++)
            if (!sweptOver.Contains(hovered[i])) Send(hovered[i], TouchCall.Over);
    }

    private void UpdateUIHover(GameObject? now)
    {
        var old = uiHover;
        if (old == now) return;
        uiHover = now;
        // Exit every object of the old chain that is not shared with the new one, then enter the new ones.
        for (var t = old?.transform; t != null; t = t.parent)
        {
            if (now != null && now.transform.IsChildOf(t)) break;
            CallAll(t.gameObject, UICall.Exit);
        }
        for (var t = now?.transform; t != null; t = t.parent)
        {
            if (old != null && old.transform.IsChildOf(t)) break;
            CallAll(t.gameObject, UICall.Enter);
        }
    }

    private void FindUI(Vector2 canvas)
    {
        uiBest = null;
        uiBestOrder = int.MinValue;
        uiSequence = 0;
        var scenes = runtime.Scenes;
        // Same walk as drawing: active scene, then kept objects, so the later one wins a tie.
        VisitUI(scenes.Active.roots, canvas);
        VisitUI(scenes.Persistent.roots, canvas);
    }

    private void VisitUI(List<GameObject> list, Vector2 canvas)
    {
        for (var i = 0; i < list.Count; i++) VisitUI(list[i], canvas);
    }

    private void VisitUI(GameObject o, Vector2 canvas)
    {
        if (!o.activeSelf || o.IsDestroyed) return;
        if (o.transform is RectTransform)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IUIHitTarget h) continue;
                var c = comps[i];
                if (!c.enabled || c.destroyed || !h.RaycastTarget) continue;
                var order = c is Renderer r ? r.sortingOrder : 0;
                uiSequence++;
                if (order < uiBestOrder) continue;
                bool hit;
                try { hit = h.HitTest(canvas); }
                catch (Exception e) { runtime.ReportException(c, "HitTest", e); continue; }
                if (!hit) continue;
                uiBest = c;
                uiBestOrder = order;
            }
        }
        var ch = o.transform.children;
        for (var i = 0; i < ch.Count; i++) VisitUI(ch[i].gameObject, canvas);
    }

    /// <summary>The nearest enabled component implementing <typeparamref name="T"/> on the object or up its parents.</summary>
    private static Component? FindHandler<T>(GameObject from) where T : class
    {
        for (var t = from.transform; t != null; t = t.parent)
        {
            var o = t.gameObject;
            if (!o.activeInHierarchy) return null;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].enabled && !comps[i].destroyed) return comps[i];
        }
        return null;
    }

    private static bool Alive(Component c) => c.isActiveAndEnabled;

    private enum UICall { Down, Up, Click, Enter, Exit, Drag }

    private void CallAll(GameObject o, UICall call)
    {
        if (o.IsDestroyed || !o.activeInHierarchy) return;
        var comps = o.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
            if (comps[i].enabled && !comps[i].destroyed) Call(comps[i], call);
    }

    private void Call(Component c, UICall call)
    {
        try
        {
            switch (call)
            {
                case UICall.Down: (c as IPointerDownHandler)?.OnPointerDown(eventData); break;
                case UICall.Up: (c as IPointerUpHandler)?.OnPointerUp(eventData); break;
                case UICall.Click: (c as IPointerClickHandler)?.OnPointerClick(eventData); break;
                case UICall.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(eventData); break;
                case UICall.Exit: (c as IPointerExitHandler)?.OnPointerExit(eventData); break;
                case UICall.Drag: (c as IDragHandler)?.OnDrag(eventData); break;
            }
        }
        catch (Exception e)
        {
            runtime.ReportException(c, "OnPointer" + call, e);
        }
    }

    private enum TouchCall { Down, Up, UpAsButton, Drag, Enter, Over, Exit }

    private void Send(GameObject o, TouchCall call)
    {
        if (o.IsDestroyed || !o.activeInHierarchy) return;
        var comps = o.Components;
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.destroyed) continue;
            try
            {
                switch (call)
                {
                    case TouchCall.Down: c.OnMouseDown(); break;
                    case TouchCall.Up: c.OnMouseUp(); break;
                    case TouchCall.UpAsButton: c.OnMouseUpAsButton(); break;
                    case TouchCall.Drag: c.OnMouseDrag(); break;
                    case TouchCall.Enter: c.OnMouseEnter(); break;
                    case TouchCall.Over: c.OnMouseOver(); break;
                    case TouchCall.Exit: c.OnMouseExit(); break;
                }
            }
            catch (Exception e)
            {
                runtime.ReportException(c, "OnMouse" + call, e);
            }
            if (o.IsDestroyed || !o.activeInHierarchy) return;
        }
    }

    internal void Forget(Component c)
    {
        if (uiDown == c) uiDown = null;
        if (uiClick == c) uiClick = null;
        if (uiDrag == c) uiDrag = null;
        if (uiBest == c) uiBest = null;
        var o = c.gameObject;
        if (!o.IsDestroying) return;
        pressed.Remove(o);
        hovered.Remove(o);
        sweptOver.Remove(o);
        worldHits.Remove(o);
        if (uiHover == o) uiHover = null;
    }
}
