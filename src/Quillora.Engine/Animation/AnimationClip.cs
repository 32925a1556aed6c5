namespace Quillora.Engine;

/// <summary>
/// A timeline of tracks (values written to the animated object or a child found by path, "" for the object
/// itself) and events. Built in code: <c>new AnimationClip("pop", 0.5f).Scale("", curve).Event(0.5f, "PopDone")</c>.
/// </summary>
public sealed class AnimationClip(string name, float duration, bool loop = false)
{
    internal readonly List<AnimationTrack> tracks = [];
    internal readonly List<AnimationEvent> events = [];

    public string name { get; } = name;

    /// <summary>Seconds; 0 for a clip that only sets values and fires its events on entry.</summary>
    public float length { get; } = MathF.Max(0, duration);

    public bool loop { get; set; } = loop;

    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Position(string path, AnimationCurve x, AnimationCurve y) => Add(new PositionTrack(path, x, y));

    public AnimationClip Scale(string path, AnimationCurve x, AnimationCurve y) => Add(new ScaleTrack(path, x, y));

    public AnimationClip Scale(string path, AnimationCurve uniform) => Add(new ScaleTrack(path, uniform, uniform));

    /// <summary>Local rotation in degrees.</summary>
    public AnimationClip Rotation(string path, AnimationCurve degrees) => Add(new RotationTrack(path, degrees));

    /// <summary>Alpha of the target's renderer colour, keeping its red, green and blue.</summary>
    public AnimationClip Alpha(string path, AnimationCurve alpha) => Add(new ColorTrack(path, null, null, null, alpha));

    /// <summary>Colour of the target's renderer; a null channel is left as it is.</summary>
    public AnimationClip Color(string path, AnimationCurve? r, AnimationCurve? g, AnimationCurve? b, AnimationCurve? a) => Add(new ColorTrack(path, r, g, b, a));

    /// <summary>Sprite frames of the target's SpriteRenderer, each shown from its time on.</summary>
    public AnimationClip Sprites(string path, params (float time, Sprite sprite)[] frames) => Add(new SpriteTrack(path, frames));

    /// <summary>Active flag of the target object, each value from its time on.</summary>
    public AnimationClip Active(string path, params (float time, bool active)[] keys) => Add(new ActiveTrack(path, keys));

    /// <summary>Any float: <paramref name="setter"/> receives the target object and the value (make it static to stay allocation-free).</summary>
    public AnimationClip Float(string path, Action<GameObject, float> setter, AnimationCurve curve) => Add(new FloatTrack(path, setter, curve));

    /// <summary>Calls the named operation on the components of the animator's object when the clip passes <paramref name="time"/>.</summary>
    public AnimationClip Event(float time, string function) => AddEvent(new AnimationEvent(time, function, null, EventArg.None, 0, null));

    public AnimationClip Event(float time, string function, int arg) => AddEvent(new AnimationEvent(time, function, null, EventArg.Int, arg, null));

    public AnimationClip Event(float time, string function, float arg) => AddEvent(new AnimationEvent(time, function, null, EventArg.Float, arg, null));

    public AnimationClip Event(float time, string function, string arg) => AddEvent(new AnimationEvent(time, function, null, EventArg.String, 0, arg));

    public AnimationClip Event(float time, Action<Animator> action) => AddEvent(new AnimationEvent(time, null, action, EventArg.None, 0, null));

    /// <summary>An event at the clip's end (each loop's end for a looping clip).</summary>
    public AnimationClip EndEvent(string function) => Event(length, function);

    public AnimationClip EndEvent(Action<Animator> action) => Event(length, action);

    public AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    private AnimationClip AddEvent(AnimationEvent e)
    {
        if (e.time < 0 || e.time > length) Log.Warning($"Animation event at {e.time} s lies outside clip '{name}' ({length} s) and is clamped");
        var ev = e with { time = Math.Clamp(e.time, 0, length) };
        var i = events.Count;
        while (i > 0 && events[i - 1].time > ev.time) i--;
        events.Insert(i, ev);
        return this;
    }

    public override string ToString() => name;
}

public enum EventArg { None, Int, Float, String }

/// <summary>An event at a clip time: a named operation (resolved on the animator's object) or an action.</summary>
public sealed record AnimationEvent(float time, string? function, Action<Animator>? action, EventArg argKind, float number, string? text);

/// <summary>One animated value. Tracks find their target object through the animator, by path.</summary>
public abstract class AnimationTrack(string path)
{
    /// <summary>Child path from the animator's object ("" for the object itself).</summary>
    public string Path { get; } = path;

    /// <summary>Writes the value at <paramref name="time"/> seconds into the clip.</summary>
    public abstract void Apply(GameObject target, float time);
}

internal sealed class PositionTrack(string path, AnimationCurve x, AnimationCurve y) : AnimationTrack(path)
{
    public override void Apply(GameObject target, float time) => target.transform.localPosition = new(x.Evaluate(time), y.Evaluate(time));
}

internal sealed class ScaleTrack(string path, AnimationCurve x, AnimationCurve y) : AnimationTrack(path)
{
    public override void Apply(GameObject target, float time) => target.transform.localScale = new(x.Evaluate(time), y.Evaluate(time));
}

internal sealed class RotationTrack(string path, AnimationCurve degrees) : AnimationTrack(path)
{
    public override void Apply(GameObject target, float time) => target.transform.localRotation = degrees.Evaluate(time);
}

internal sealed class ColorTrack(string path, AnimationCurve? r, AnimationCurve? g, AnimationCurve? b, AnimationCurve? a) : AnimationTrack(path)
{
    public override void Apply(GameObject target, float time)
    {
        var rend = target.GetComponent<Renderer>();
        if (rend == null) return;
        var c = rend.color;
        rend.color = new Color(r?.Evaluate(time) ?? c.R, g?.Evaluate(time) ?? c.G, b?.Evaluate(time) ?? c.B, a?.Evaluate(time) ?? c.A);
    }
}

internal sealed class SpriteTrack : AnimationTrack
{
    private readonly (float time, Sprite sprite)[] frames;

    public SpriteTrack(string path, (float time, Sprite sprite)[] frames) : base(path)
    {
        this.frames = [.. frames];
        Array.Sort(this.frames, static (p, q) => p.time.CompareTo(q.time));
    }

    public override void Apply(GameObject target, float time)
    {
        var sr = target.GetComponent<SpriteRenderer>();
        if (sr == null || frames.Length == 0) return;
        var s = frames[0].sprite;
        for (var i = 1; i < frames.Length && frames[i].time <= time; i++) s = frames[i].sprite;
        sr.sprite = s;
    }
}

internal sealed class ActiveTrack : AnimationTrack
{
    private readonly (float time, bool active)[] keys;

    public ActiveTrack(string path, (float time, bool active)[] keys) : base(path)
    {
        this.keys = [.. keys];
        Array.Sort(this.keys, static (p, q) => p.time.CompareTo(q.time));
    }

    public override void Apply(GameObject target, float time)
    {
        if (keys.Length == 0) return;
        var v = keys[0].active;
        for (var i = 1; i < keys.Length && keys[i].time <= time; i++) v = keys[i].active;
        if (target.activeSelf != v) target.SetActive(v);
    }
}

internal sealed class FloatTrack(string path, Action<GameObject, float> setter, AnimationCurve curve) : AnimationTrack(path)
{
    public override void Apply(GameObject target, float time) => setter(target, curve.Evaluate(time));
}
