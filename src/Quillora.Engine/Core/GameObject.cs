namespace Quillora.Engine;

/// <summary>A named node of the scene graph: a transform, components, children.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool isActiveSelf = true;
    private bool destroyRequested;

    public string name { get; set; }

    public Transform transform { get; private set; }

    public Runtime runtime { get; }

    public Scene? scene { get; internal set; }

    /// <summary>Free-form tag for lookups.</summary>
    public string tag { get; set; } = "";

    /// <summary>Objects that survive scene loads.</summary>
    public bool DontDestroyOnLoad { get; private set; }

    /// <summary>True once the end-of-frame destroy has run. Calls on a destroyed object are ignored with an error line.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for and will run at the end of this frame.</summary>
    public bool IsDestroying => destroyRequested || IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an object in the runtime's active scene, under <paramref name="parent"/> if given.</summary>
    public GameObject(string name, Transform? parent = null, bool rect = false)
        : this(Runtime.Current ?? throw new InvalidOperationException("No runtime is running"), name, parent, rect)
    {
    }

    public GameObject(Runtime runtime, string name, Transform? parent = null, bool rect = false)
    {
        this.runtime = runtime;
        this.name = name;
        rect |= parent is RectTransform;
        transform = rect ? new RectTransform(this) : new Transform(this);
        if (parent != null && !parent.gameObject.IsDestroying)
            transform.SetParent(parent, false);
        else
            runtime.Scenes.AddRoot(this);
    }

    /// <summary>Same as the constructor: an object with a UI rectangle under <paramref name="parent"/>.</summary>
    public static GameObject CreateUI(string name, Transform parent) => new(parent.gameObject.runtime, name, parent, true);

    public bool activeSelf => isActiveSelf;

    public bool activeInHierarchy => isActiveSelf && !IsDestroyed && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);

    public RectTransform? rectTransform => transform as RectTransform;

    public void SetActive(bool value)
    {
        if (!CheckAlive(nameof(SetActive))) return;
        if (isActiveSelf == value) return;
        var wasActive = activeInHierarchy;
        isActiveSelf = value;
        var nowActive = activeInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    internal void PropagateActive(bool nowActive)
    {
        if (nowActive)
        {
            // Awake every component first so OnEnable can rely on siblings being awake.
            AwakeAll();
            EnableAll();
        }
        else
        {
            DisableAll();
        }
    }

    private void AwakeAll()
    {
        for (var i = 0; i < components.Count; i++) runtime.AwakeComponent(components[i]);
        var ch = transform.children;
        for (var i = 0; i < ch.Count; i++) if (ch[i].gameObject.activeSelf) ch[i].gameObject.AwakeAll();
    }

    private void EnableAll()
    {
        for (var i = 0; i < components.Count; i++) runtime.EnableComponent(components[i]);
        var ch = transform.children;
        for (var i = 0; i < ch.Count; i++) if (ch[i].gameObject.activeSelf) ch[i].gameObject.EnableAll();
    }

    private void DisableAll()
    {
        for (var i = 0; i < components.Count; i++) runtime.DisableComponent(components[i]);
        var ch = transform.children;
        for (var i = 0; i < ch.Count; i++) if (ch[i].gameObject.activeSelf) ch[i].gameObject.DisableAll();
        runtime.Coroutines.StopAllOn(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T c) where T : Component
    {
        if (!CheckAlive(nameof(AddComponent))) return c;
        if (c.gameObject != null) throw new InvalidOperationException($"{c} already belongs to an object");
        c.gameObject = this;
        c.ticks = Component.TicksOf(c.GetType());
        components.Add(c);
        if (activeInHierarchy)
        {
            runtime.AwakeComponent(c);
            runtime.EnableComponent(c);
        }
        return c;
    }

    internal void ComponentEnabledChanged(Component c)
    {
        if (!activeInHierarchy || c.destroyed) return;
        if (c.enabled) runtime.EnableComponent(c);
        else runtime.DisableComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first, self first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Index loops: a foreach over the read-only list would box its enumerator at every object visited.
        var ch = transform.children;
        for (var i = 0; i < ch.Count; i++)
        {
            var found = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        var ch = transform.children;
        for (var i = 0; i < ch.Count; i++) ch[i].gameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>Self first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public GameObject? Find(string path) => transform.Find(path)?.gameObject;

    /// <summary>Keeps this root object across scene loads.</summary>
    public void KeepAcrossScenes()
    {
        if (!CheckAlive(nameof(KeepAcrossScenes))) return;
        if (transform.parent != null) transform.SetParent(null, true);
        DontDestroyOnLoad = true;
        runtime.Scenes.MoveToPersistent(this);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroying) return;
        destroyRequested = true;
        runtime.RequestDestroy(this);
    }

    /// <summary>Destroys the object and its children at once, inside the call (a duplicate root does this at creation).</summary>
    public void DestroyImmediate() => DestroyNow();

    /// <summary>Destroys now, without waiting for the end of the frame (scene unloads use this).</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        destroyRequested = true;
        // Children first, so a parent's OnDestroy can still count on nothing of its children running.
        for (var i = transform.children.Count - 1; i >= 0; i--) transform.children[i].gameObject.DestroyNow();
        if (activeInHierarchy)
            for (var i = 0; i < components.Count; i++) runtime.DisableComponent(components[i]);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            if (c.awoken) runtime.Safe(c, "OnDestroy", static x => x.OnDestroy());
            runtime.ForgetComponent(c);
        }
        runtime.Coroutines.StopAllOn(this);
        IsDestroyed = true;
        if (transform.parent != null) transform.parent.RemoveChild(transform);
        else runtime.Scenes.RemoveRoot(this);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        runtime.RequestDestroy(c);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (activeInHierarchy) runtime.DisableComponent(c);
        c.destroyed = true;
        if (c.awoken) runtime.Safe(c, "OnDestroy", static x => x.OnDestroy());
        runtime.ForgetComponent(c);
        components.Remove(c);
    }

    internal bool CheckAlive(string what)
    {
        if (!IsDestroyed) return true;
        Log.Error($"{what} called on destroyed object '{name}'");
        return false;
    }

    /// <summary>True when <paramref name="o"/> is non-null and not destroyed.</summary>
    public static bool IsAlive(GameObject? o) => o != null && !o.IsDestroying;

    public override string ToString() => name;
}
