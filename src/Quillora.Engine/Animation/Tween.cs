namespace Quillora.Engine;

/// <summary>
/// A handle to a pooled tween: a value driven from one number to another over a time on the scene clock, with an
/// ease curve on [0, 1]. Chain with <see cref="Then(float, float, float, Action{float}, AnimationCurve?)"/> (the
/// next tween starts when this one ends) and <see cref="OnComplete"/>; <see cref="Cancel"/> stops it and everything
/// chained after it. A handle whose tween ended is inert, so keeping one around is safe.
/// </summary>
public readonly struct Tween
{
    private readonly TweenState? state;
    private readonly int generation;

    private Tween(TweenState s)
    {
        state = s;
        generation = s.generation;
    }

    private bool Live => state != null && state.generation == generation && !state.cancelled && !state.done;

    /// <summary>Running or waiting in its chain.</summary>
    public bool IsActive => Live;

    /// <summary>Drives <paramref name="setter"/> from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween To(Action<float> setter, float from, float to, float duration, AnimationCurve? ease = null, Component? owner = null)
    {
        var s = Make(owner, duration, ease);
        s.plainSetter = setter;
        s.from = from;
        s.to = to;
        s.Begin();
        return new Tween(s);
    }

    /// <summary>
    /// Drives a value of <paramref name="target"/> from what <paramref name="getter"/> reads when the tween starts to
    /// <paramref name="to"/>. Static lambdas keep this allocation-free.
    /// </summary>
    public static Tween To<T>(T target, Func<T, float> getter, Action<T, float> setter, float to, float duration, AnimationCurve? ease = null, Component? owner = null) where T : class
    {
        var s = Make(owner, duration, ease);
        s.Bind(target, getter, setter);
        s.to = to;
        s.Begin();
        return new Tween(s);
    }

    /// <summary>Fades a renderer's alpha to <paramref name="alpha"/>.</summary>
    public static Tween Fade(Renderer renderer, float alpha, float duration, AnimationCurve? ease = null) =>
        To(renderer, static r => r.color.A, static (r, a) => r.color = r.color.WithAlpha(a), alpha, duration, ease, renderer);

    /// <summary>Does nothing for <paramref name="seconds"/>; chain after it.</summary>
    public static Tween Wait(float seconds, Component? owner = null) => To(static _ => { }, 0, 0, seconds, null, owner);

    /// <summary>Starts another tween when this one ends (at once when it has already ended).</summary>
    public Tween Then(Action<float> setter, float from, float to, float duration, AnimationCurve? ease = null)
    {
        var s = MakeNext(duration, ease);
        s.plainSetter = setter;
        s.from = from;
        s.to = to;
        return Link(s);
    }

    public Tween Then<T>(T target, Func<T, float> getter, Action<T, float> setter, float to, float duration, AnimationCurve? ease = null) where T : class
    {
        var s = MakeNext(duration, ease);
        s.Bind(target, getter, setter);
        s.to = to;
        return Link(s);
    }

    public Tween ThenFade(Renderer renderer, float alpha, float duration, AnimationCurve? ease = null) =>
        Then(renderer, static r => r.color.A, static (r, a) => r.color = r.color.WithAlpha(a), alpha, duration, ease);

    public Tween ThenWait(float seconds) => Then(static _ => { }, 0, 0, seconds);

    /// <summary>Calls <paramref name="action"/> when this tween ends (not when cancelled).</summary>
    public Tween OnComplete(Action action)
    {
        if (Live) state!.onComplete += action;
        return this;
    }

    /// <summary>Stops this tween and the ones chained after it; the value stays where it is.</summary>
    public void Cancel()
    {
        if (Live) state!.Cancel();
        else if (state != null && state.generation == generation) state.next?.Cancel();
    }

    private TweenState MakeNext(float duration, AnimationCurve? ease) => Make(Live ? state!.owner : null, duration, ease);

    private Tween Link(TweenState s)
    {
        if (Live)
        {
            var tail = state!;
            while (tail.next != null && !tail.next.cancelled) tail = tail.next;
            s.waiting = true;
            tail.next = s;
        }
        else
        {
            s.Begin();
        }
        return new Tween(s);
    }

    private static TweenState Make(Component? owner, float duration, AnimationCurve? ease)
    {
        var rt = owner?.gameObject.runtime ?? Runtime.Current ?? throw new InvalidOperationException("No runtime is running");
        var s = rt.Animation.Rent();
        s.runtime = rt;
        s.owner = owner;
        s.duration = MathF.Max(0, duration);
        s.ease = ease;
        s.start = rt.Time.time;
        return s;
    }
}

/// <summary>The pooled state behind a <see cref="Tween"/> handle.</summary>
internal sealed class TweenState
{
    internal int generation;
    internal Runtime runtime = null!;
    internal Component? owner;
    internal float from;
    internal float to;
    internal float start;
    internal float duration;
    internal AnimationCurve? ease;
    internal Action<float>? plainSetter;
    internal object? target;
    internal Func<object, float>? getter;
    internal Action<object, float>? setter;
    internal Delegate? typedGetter;
    internal Delegate? typedSetter;
    internal Action? onComplete;
    internal TweenState? next;
    internal bool waiting;
    internal bool cancelled;
    internal bool done;

    internal void Bind<T>(T t, Func<T, float> get, Action<T, float> set) where T : class
    {
        target = t;
        typedGetter = get;
        typedSetter = set;
        getter = BoundGetter<T>.Call;
        setter = BoundSetter<T>.Call;
    }

    /// <summary>Reads the start value of a target-bound tween.</summary>
    internal void Begin()
    {
        if (target != null && getter != null) from = getter(this);
    }

    internal void Apply(float p)
    {
        var k = ease?.Evaluate(p) ?? p;
        var v = from + (to - from) * k;
        if (plainSetter != null) plainSetter(v);
        else setter?.Invoke(this, v);
    }

    internal void Cancel()
    {
        cancelled = true;
        next?.Cancel();
    }

    internal void Reset()
    {
        owner = null;
        ease = null;
        plainSetter = null;
        target = null;
        getter = null;
        setter = null;
        typedGetter = null;
        typedSetter = null;
        onComplete = null;
        next = null;
        waiting = cancelled = done = false;
        generation++;
    }

    // Cached open delegates so binding a typed target allocates nothing per tween.
    private static class BoundGetter<T> where T : class
    {
        public static readonly Func<object, float> Call = static o =>
        {
            var s = (TweenState)o;
            return ((Func<T, float>)s.typedGetter!)((T)s.target!);
        };
    }

    private static class BoundSetter<T> where T : class
    {
        public static readonly Action<object, float> Call = static (o, v) =>
        {
            var s = (TweenState)o;
            ((Action<T, float>)s.typedSetter!)((T)s.target!, v);
        };
    }
}
