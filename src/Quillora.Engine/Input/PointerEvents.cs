namespace Quillora.Engine;

/// <summary>The pointer as a UI element sees it.</summary>
public sealed class PointerEventData
{
    /// <summary>Canvas point (origin at the centre, y up).</summary>
    public Vector2 CanvasPosition { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Where the press began, canvas space.</summary>
    public Vector2 PressCanvasPosition { get; internal set; }

    /// <summary>Movement since the previous event, canvas units.</summary>
    public Vector2 Delta { get; internal set; }
}

/// <summary>
/// A UI element that can catch the pointer (an image with a hit area, a button). The topmost one under the
/// pointer receives the UI callbacks, and while the pointer is over any of them world touch areas get nothing.
/// </summary>
public interface IUIHitTarget
{
    /// <summary>False makes the element transparent to the pointer.</summary>
    bool RaycastTarget { get; }

    /// <summary>Whether the canvas point lies on the element.</summary>
    bool HitTest(Vector2 canvasPoint);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Press and lift on the same element.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Every frame while the pressed pointer moves, after a press on this element.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>
/// Sees the pressed pointer's path step by step, in world units, before each step is hit-tested: the swept steps
/// between the frame's samples and then the frame's own position. <paramref name="pressed"/> marks a touch's first step.
/// </summary>
public interface IPointerPathListener { void OnPointerPath(Vector2 world, bool pressed); }
