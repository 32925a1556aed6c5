using System.Collections;

namespace Quillora.Engine;

/// <summary>Yield inside a routine to resume after this many seconds of scene time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield inside a routine to resume after the frame's updates and animators, before destroys and drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield inside a routine to resume at the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Yield inside a routine to resume at the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal float waitUntil;
    internal Func<bool>? condition;
    internal Coroutine? waitingFor;
    internal int phase; // 0 frame, 1 end of frame, 2 fixed step

    public bool IsDone { get; internal set; }
}

/// <summary>Runs routines on the main loop. Routines die with their component's object or when it is deactivated.</summary>
public sealed class CoroutineRunner
{
    private readonly Runtime runtime;
    private readonly List<Coroutine> running = [];
    private readonly List<Coroutine> added = [];

    internal CoroutineRunner(Runtime runtime) => this.runtime = runtime;

    public int Count => running.Count + added.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine { owner = owner };
        c.stack.Push(routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because '{owner.gameObject.name}' is inactive");
            c.IsDone = true;
            return c;
        }
        // Like a direct call: runs to its first yield at once.
        Advance(c);
        if (!c.IsDone) added.Add(c);
        return c;
    }

    internal void Stop(Coroutine? c)
    {
        if (c != null) c.IsDone = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in running) if (c.owner == owner) c.IsDone = true;
        foreach (var c in added) if (c.owner == owner) c.IsDone = true;
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var c in running) if (c.owner.gameObject == obj) c.IsDone = true;
        foreach (var c in added) if (c.owner.gameObject == obj) c.IsDone = true;
    }

    /// <summary>Resumes every routine waiting for the given phase.</summary>
    internal void Tick(int phase)
    {
        if (added.Count > 0 && phase == 0)
        {
            running.AddRange(added);
            added.Clear();
        }
        for (var i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (c.IsDone || c.phase != phase) continue;
            if (c.waitingFor != null && !c.waitingFor.IsDone) continue;
            if (c.condition != null)
            {
                bool ok;
                try { ok = c.condition(); }
                catch (Exception e) { Log.Error($"Exception in routine of {c.owner.gameObject.name}: {e}"); c.IsDone = true; continue; }
                if (!ok) continue;
            }
            if (runtime.Time.time < c.waitUntil) continue;
            Advance(c);
        }
        if (phase == 0) running.RemoveAll(static c => c.IsDone);
    }

    private void Advance(Coroutine c)
    {
        c.condition = null;
        c.waitingFor = null;
        c.waitUntil = 0;
        c.phase = 0;
        while (c.stack.Count > 0)
        {
            if (c.owner.IsDestroyed) { c.IsDone = true; return; }
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Exception in routine of {c.owner.gameObject.name}.{c.owner.GetType().Name}: {e}");
                c.IsDone = true;
                return;
            }
            if (!moved) { c.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: c.waitUntil = runtime.Time.time + w.Seconds; return;
                case WaitForEndOfFrame: c.phase = 1; return;
                case WaitForFixedUpdate: c.phase = 2; return;
                case WaitUntil u: c.condition = u.Condition; return;
                case Coroutine other: c.waitingFor = other; return;
                case IEnumerator nested: c.stack.Push(nested); continue;
                default: return;
            }
        }
        c.IsDone = true;
    }
}
