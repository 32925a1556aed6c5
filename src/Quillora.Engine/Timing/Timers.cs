namespace Quillora.Engine;

/// <summary>A scheduled call; cancel it to drop the call.</summary>
public sealed class TimerHandle
{
    internal Component? owner;
    internal Action? action;
    internal float due;
    internal float interval;
    internal bool persistent;

    public bool IsActive => action != null;

    public void Cancel() => action = null;
}

/// <summary>
/// Timed calls on the scene clock. A call owned by a component is dropped when that component is destroyed;
/// calls made without an owner die with the scene unless marked persistent.
/// </summary>
public sealed class TimerQueue
{
    private readonly Runtime runtime;
    private readonly List<TimerHandle> timers = [];
    private readonly List<TimerHandle> added = [];

    internal TimerQueue(Runtime runtime) => this.runtime = runtime;

    public int Count => timers.Count + added.Count;

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (every <paramref name="interval"/> seconds after that when positive).</summary>
    public TimerHandle Schedule(Component? owner, Action action, float delay, float interval = 0f, bool persistent = false)
    {
        var t = new TimerHandle { owner = owner, action = action, due = runtime.Time.time + MathF.Max(0, delay), interval = interval, persistent = persistent || owner?.gameObject.DontDestroyOnLoad == true };
        added.Add(t);
        return t;
    }

    internal void CancelAll(Component owner)
    {
        foreach (var t in timers) if (t.owner == owner) t.action = null;
        foreach (var t in added) if (t.owner == owner) t.action = null;
    }

    internal bool HasAny(Component owner) => timers.Exists(t => t.owner == owner && t.IsActive) || added.Exists(t => t.owner == owner && t.IsActive);

    internal void CancelSceneTimers()
    {
        foreach (var t in timers) if (!t.persistent) t.action = null;
        foreach (var t in added) if (!t.persistent) t.action = null;
    }

    internal void Tick()
    {
        if (added.Count > 0)
        {
            timers.AddRange(added);
            added.Clear();
        }
        var now = runtime.Time.time;
        for (var i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            var a = t.action;
            if (a == null || now + 1e-6f < t.due) continue;
            if (t.owner?.IsDestroyed == true) { t.action = null; continue; }
            if (t.interval > 0) t.due += t.interval;
            else t.action = null;
            try { a(); }
            catch (Exception e) { Log.Error($"Exception in timed call of {t.owner?.gameObject.name ?? "(runtime)"}: {e}"); }
        }
        timers.RemoveAll(static t => t.action == null);
    }
}
