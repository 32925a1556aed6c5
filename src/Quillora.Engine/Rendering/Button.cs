namespace Quillora.Engine;

/// <summary>
/// A UI button: a press and a lift on it raise <see cref="onClick"/>. While held it shrinks to
/// <see cref="pressedScale"/> and darkens its picture; it returns to normal when lifted or when the pointer
/// leaves it. A non-interactable button (or one under a non-interactable canvas group) ignores the pointer but
/// still catches it, so nothing behind it gets the touch.
/// </summary>
public sealed class Button : Component, IUIHitTarget, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool held;
    private bool lookPressed;
    private Vector2 restScale;
    private Renderer? graphic;

    public event Action? onClick;

    public bool interactable { get; set; } = true;

    /// <summary>The picture that darkens while held; the first renderer on the object when not set.</summary>
    public Renderer? targetGraphic
    {
        get => graphic ??= GetComponent<Renderer>();
        set => graphic = value;
    }

    public float pressedScale { get; set; } = 0.92f;

    /// <summary>Brightness of the picture while held (1 = unchanged).</summary>
    public float pressedBrightness { get; set; } = 0.8f;

    /// <summary>True while the look is pressed (held and over the button).</summary>
    public bool IsPressed => lookPressed;

    public bool IsInteractable() => interactable && isActiveAndEnabled && !Resting && CanvasGroup.AllowsInteraction(transform);

    private float restUntil = float.NegativeInfinity;

    /// <summary>True while the button still ignores touches after <see cref="RestFor"/>.</summary>
    public bool Resting => runtime.Time.time < restUntil;

    /// <summary>
    /// The button ignores touches for <paramref name="seconds"/> from now (still catching them): a button that has
    /// just appeared under a busy finger is not pressed by a swipe that was meant for the game.
    /// </summary>
    public void RestFor(float seconds) => restUntil = runtime.Time.time + seconds;

    public bool RaycastTarget => isActiveAndEnabled && CanvasGroup.AllowsRaycasts(transform);

    public bool HitTest(Vector2 canvasPoint) => transform is RectTransform rt && rt.ContainsCanvasPoint(canvasPoint);

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        held = true;
        SetLook(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        held = false;
        SetLook(false);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (held && IsInteractable()) SetLook(true);
    }

    public void OnPointerExit(PointerEventData e) => SetLook(false);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Click();
    }

    /// <summary>Raises <see cref="onClick"/> as a press and lift would; a failing listener is logged and the others still run.</summary>
    public void Click()
    {
        var handlers = onClick;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Error($"Button '{name}' click listener failed: {ex.GetType().Name}: {ex.Message}"); }
        }
    }

    protected internal override void OnDisable()
    {
        held = false;
        SetLook(false);
    }

    private void SetLook(bool pressed)
    {
        if (lookPressed == pressed) return;
        lookPressed = pressed;
        if (pressed)
        {
            restScale = transform.localScale;
            transform.localScale = restScale * pressedScale;
        }
        else
        {
            transform.localScale = restScale;
        }
        var g = targetGraphic;
        if (g != null) g.tint = pressed ? new Color(pressedBrightness, pressedBrightness, pressedBrightness) : Color.White;
    }
}
