namespace Quillora.Engine;

/// <summary>
/// Scenes are builders registered by name. Loading replaces the current scene at the end of the frame: every
/// object of the old scene is destroyed, objects kept across scenes stay, and the builder lays out the new one.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Scene persistent;
    private string? pendingLoad;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        persistent = new Scene("(kept across scenes)", 0);
        Active = new Scene("(empty)", 0);
    }

    public Scene Active { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene Persistent => persistent;

    /// <summary>Raised after a scene was built (its objects are awake, not yet started).</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    /// <summary>
    /// The scene a load that fails goes back to (the app's home); null to stay where the failure left it. A scene
    /// fails to load when its builder throws, or one of its objects throws while waking or starting in its first
    /// frame (a picture that could not be made for want of memory, say).
    /// </summary>
    public string? FallbackScene { get; set; }

    // From a load until the end of the frame after it: the objects of the new scene wake and start in that time.
    private bool settingUp;
    private bool failed;
    private bool leaving;

    /// <summary>True while a load has been asked for and not yet carried out.</summary>
    public bool IsLoading => pendingLoad != null;

    /// <summary>Asks for the scene to replace the current one at the end of this frame. An unknown name is an error line and no change.</summary>
    public bool LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return false;
        }
        pendingLoad = name;
        return true;
    }

    /// <summary>Loads at once (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (LoadScene(name)) ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        var old = Active;
        for (var i = old.roots.Count - 1; i >= 0; i--)
            if (i < old.roots.Count) old.roots[i].DestroyNow();
        old.roots.Clear();
        runtime.Timers.CancelSceneTimers();
        Active = new Scene(name, runtime.Time.time);
        runtime.Time.sceneLoadTime = runtime.Time.time;
        settingUp = true;
        failed = leaving = false;
        try
        {
            builders[name](Active);
        }
        catch (Exception e)
        {
            Fail($"its builder threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
        // A scene given up is not announced: the home it goes back to is, at the end of the next frame.
        if (failed && leaving) return;
        Log.Info($"Scene loaded: {name}");
        SceneLoaded?.Invoke(Active);
    }

    /// <summary>Called once a frame has run (before the loads it asked for): the scene loaded before it is set up.</summary>
    internal void FrameDone()
    {
        if (pendingLoad == null) settingUp = false;
    }

    /// <summary>
    /// True when <paramref name="o"/>'s scene is still being set up, in which case the failure is that scene's:
    /// one error line, and the fallback scene is asked for. False leaves the failure to the caller.
    /// </summary>
    internal bool FailedSettingUp(GameObject o, string what)
    {
        if (!settingUp || o.scene != Active) return false;
        // Once the scene is given up, what else fails in it as it goes is part of the same failure; a scene that
        // has nowhere to go back to (the home itself) reports each failure as usual.
        if (failed) return leaving;
        Fail(what);
        return true;
    }

    private void Fail(string what)
    {
        failed = true;
        var back = FallbackScene != null && FallbackScene != Active.name && builders.ContainsKey(FallbackScene) ? FallbackScene : null;
        Log.Error($"Scene '{Active.name}' could not be loaded: {what}" + (back != null ? $"\nGoing back to '{back}'." : ""));
        leaving = back != null;
        if (back != null) pendingLoad = back;
    }

    internal void AddRoot(GameObject o)
    {
        var s = o.DontDestroyOnLoad ? persistent : Active;
        o.scene = s;
        if (!s.roots.Contains(o)) s.roots.Add(o);
    }

    internal void RemoveRoot(GameObject o)
    {
        Active.roots.Remove(o);
        persistent.roots.Remove(o);
    }

    internal void MoveToPersistent(GameObject o)
    {
        Active.roots.Remove(o);
        if (!persistent.roots.Contains(o)) persistent.roots.Add(o);
        o.scene = persistent;
    }

    /// <summary>Roots of the active scene and of the kept objects, kept first.</summary>
    public IEnumerable<GameObject> AllRoots => persistent.roots.Concat(Active.roots);
}
