using System.Collections;
using System.Reflection;

namespace Quillora.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in the order it runs:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is added to an object that is active in the hierarchy,
/// or when its object first becomes active.</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled while its object is active.</item>
/// <item><see cref="Start"/> once, before the component's first <see cref="FixedUpdate"/> or <see cref="Update"/>;
/// a component created during a frame starts at the next start point of the loop (before the next fixed step or
/// update pass), never in the middle of a loop over other components.</item>
/// <item><see cref="FixedUpdate"/> every physics step (0.02 s), then <see cref="Update"/> every frame, then
/// <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when disabled or its object is deactivated; <see cref="OnDestroy"/> at the end of
/// the frame in which it (or its object) was destroyed, children before parents.</item>
/// </list>
/// Only components whose class overrides Update, FixedUpdate or LateUpdate are ticked; the rest cost nothing
/// per frame. An exception thrown from any step is logged with the object's name and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool isEnabled = true;

    internal bool awoken;
    internal bool started;
    internal bool queuedForStart;
    internal bool enabledCalled;
    internal bool destroyed;
    internal TickFlags ticks;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    /// <summary>Disabled components are not ticked and get no input callbacks.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            gameObject?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isEnabled && !destroyed && gameObject.activeInHierarchy;

    public bool IsDestroyed => destroyed || gameObject.IsDestroyed;

    protected Runtime runtime => gameObject.runtime;

    /// <summary>
    /// This run's service of type <typeparamref name="T"/>. Resolve what a component needs once, in
    /// <see cref="Awake"/>: a run that lacks it throws there, so the component's object is named in the error line at
    /// once instead of the work being skipped later without a word.
    /// </summary>
    protected T Require<T>() where T : class => runtime.Services.Get<T>() ?? throw new MissingServiceException(typeof(T), this);

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The pointer went down over a touch area (collider) of this object or of its rigidbody's colliders.</summary>
    protected internal virtual void OnMouseDown() { }

    /// <summary>The pointer that went down on this object lifted, wherever it is now.</summary>
    protected internal virtual void OnMouseUp() { }

    /// <summary>The pointer that went down on this object lifted over it again (a click).</summary>
    protected internal virtual void OnMouseUpAsButton() { }

    /// <summary>Every frame after the press while the pointer that went down on this object is held, moving or not.</summary>
    protected internal virtual void OnMouseDrag() { }

    /// <summary>The pointer came over a touch area of this object (also while a drag from elsewhere is under way).</summary>
    protected internal virtual void OnMouseEnter() { }

    /// <summary>Every frame while the pointer is over a touch area of this object.</summary>
    protected internal virtual void OnMouseOver() { }

    /// <summary>The pointer left a touch area of this object.</summary>
    protected internal virtual void OnMouseExit() { }

    /// <summary>Another collider began to overlap a trigger collider (one of the two is a trigger); delivered after the physics step.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>A trigger overlap ended; delivered after the physics step.</summary>
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>Two solid colliders began to touch. The <see cref="Collision2D"/> is reused: read it during the call only.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>Two solid colliders stopped touching. The <see cref="Collision2D"/> is reused: read it during the call only.</summary>
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Called when the transform (or a parent's) changed parent; rarely needed.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine that runs on the main loop, stopped when this component's object is destroyed or deactivated.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? c) => runtime.Coroutines.Stop(c);

    public void StopAllCoroutines() => runtime.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scene time, unless cancelled or this component is destroyed.</summary>
    public TimerHandle Invoke(Action action, float delay) => runtime.Timers.Schedule(this, action, delay, 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds and then every <paramref name="interval"/> seconds.</summary>
    public TimerHandle InvokeRepeating(Action action, float delay, float interval) => runtime.Timers.Schedule(this, action, delay, interval);

    /// <summary>Cancels every timed call this component scheduled.</summary>
    public void CancelInvoke() => runtime.Timers.CancelAll(this);

    public bool IsInvoking() => runtime.Timers.HasAny(this);

    public static void Destroy(GameObject? obj) => obj?.Destroy();

    public static void Destroy(Component? c) => c?.gameObject.DestroyComponent(c);

    public override string ToString() => $"{gameObject?.name}({GetType().Name})";

    [Flags]
    internal enum TickFlags { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static readonly Dictionary<Type, TickFlags> TickCache = [];

    internal static TickFlags TicksOf(Type t)
    {
        lock (TickCache)
        {
            if (TickCache.TryGetValue(t, out var f)) return f;
            f = TickFlags.None;
            if (Overrides(t, nameof(Update))) f |= TickFlags.Update;
            if (Overrides(t, nameof(FixedUpdate))) f |= TickFlags.FixedUpdate;
            if (Overrides(t, nameof(LateUpdate))) f |= TickFlags.LateUpdate;
            TickCache[t] = f;
            return f;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
