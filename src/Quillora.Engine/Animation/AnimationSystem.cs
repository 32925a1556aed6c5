/*
 * Advances the registered animators and then the tweens once per Tick call. Animators join and
 * leave through Add and Remove, which keep registryIndex equal to the animator's slot; removal
 * only blanks the slot, and Compact closes the gaps after the animator loop. Tween states come
 * from a pool through Rent and return to it at the end of TickTweens.
 */
namespace Quillora.Engine;

/// <summary>Ticks animators and tweens once per frame, after Update and the timed calls, on the scene clock.</summary>
public sealed partial class AnimationSystem
{
    private readonly Runtime runtime;
    private readonly List<Animator?> animators = [];
    private readonly List<TweenState> tweens = [];
    private readonly Stack<TweenState> pool = new();
    private bool animatorsDirty;

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Animators registered (enabled on active objects).</summary>
    public int AnimatorCount => animators.Count;

    /// <summary>Tweens running or waiting in a chain.</summary>
    public int TweenCount => tweens.Count;

    internal void Add(Animator a)
    {
        if (a.registryIndex >= 0) return;
        a.registryIndex = animators.Count;
        animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (a.registryIndex < 0) return;
        // Blanked rather than removed, so the indexes of the others stay valid when a callback
        // inside Tick disables an animator.
        animators[a.registryIndex] = null;
        a.registryIndex = -1;
        animatorsDirty = true;
    }

    internal void Tick(float dt)
    {
        // Animators added by callbacks during the loop wait for the next frame.
        var n = animators.Count;
        for (var i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || !a.started || a.destroyed) continue;
            try { a.Tick(dt); }
            catch (Exception e) { runtime.ReportException(a, "Animator", e); }
        }
        if (animatorsDirty) Compact();
        TickTweens();
    }

    private void Compact()
    {
        animatorsDirty = false;
        // Slides live entries down and renumbers them: [A, null, C] becomes [A, C] with C at index
        // 1.
        var w = 0;
        for (var r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null) continue;
            a.registryIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
    }

    internal void Forget(Component c)
    {
        if (c is Animator a) Remove(a);
        for (var i = 0; i < tweens.Count; i++)
            if (tweens[i].owner == c) tweens[i].cancelled = true;
    }

    internal TweenState Rent()
    {
        var t = pool.Count > 0 ? pool.Pop() : new TweenState();
        // A new generation makes handles to the state's earlier use inert.
        t.generation++;
        tweens.Add(t);
        return t;
    }

    private void TickTweens()
    {
        var now = runtime.Time.time;
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.cancelled || t.waiting) continue;
            if (t.owner != null && t.owner.IsDestroyed) { t.Cancel(); continue; }
            // A zero duration goes straight to the end, which also avoids dividing by zero. Start
            // 2, duration 4 and now 3 give 0.25.
            var p = t.duration <= 0 ? 1f : Math.Clamp((now - t.start) / t.duration, 0f, 1f);
            try { t.Apply(p); }
            catch (Exception e) { Log.Error($"Exception in tween: {e}"); t.Cancel(); continue; }
            if (p < 1f) continue;
            t.done = true;
            try { t.onComplete?.Invoke(); }
            catch (Exception e) { Log.Error($"Exception in tween completion: {e}"); }
            var next = t.next;
            if (next != null && !next.cancelled)
            {
                next.waiting = false;
                // Starts at the planned end, not at now, so time overshot by a long frame counts
                // towards the next tween.
                next.start = t.start + MathF.Max(0, t.duration);
                next.Begin();
            }
        }
        // Drop finished tweens, keeping order so chains stay in creation order.
        var w = 0;
        for (var r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.done || t.cancelled) { t.Reset(); pool.Push(t); continue; }
            tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }
}
