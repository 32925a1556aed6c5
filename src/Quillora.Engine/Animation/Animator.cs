using System.Reflection;

namespace Quillora.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Setting a parameter takes the resulting transition at
/// once, inside the call: the new state is entered, its entry actions run and its zero-time events fire before
/// the call returns (a chain of transitions is followed to its end). Clips advance once per frame after Update
/// and the timed calls, on the scene clock.
/// </summary>
/// <remarks>
/// Named operations (events and entry operations) are methods of the components on the animator's object, public
/// or not, taking nothing or one int, float or string. A name nothing answers is one error line. A non-looping
/// clip stops writing its tracks once it has been sampled at its end, so code may take over the values.
/// The default state is entered at Start, or earlier at the first parameter call. While the animator is inactive or
/// disabled, parameters are stored and the transitions they call for are taken when it is enabled again.
/// </remarks>
public sealed class Animator : Component
{
    private AnimatorController? ctrl;
    /// <summary>
    /// One slot per controller parameter, at the same index; a trigger holds 1 when set and 0 when
    /// not.
    /// </summary>
    private int[] values = [];
    private AnimatorState? current;
    private float stateTime;
    private bool finished;
    /// <summary>
    /// Goes up on each Enter. Code that runs callbacks compares it with a saved copy, which also
    /// detects re-entry into the same state, where comparing current would not.
    /// </summary>
    private int stateVersion;
    /// <summary>
    /// True while Evaluate's loop runs. A nested call only sets pending and returns, and the outer
    /// loop searches again with the new values.
    /// </summary>
    private bool evaluating;
    private bool pending;
    /// <summary>
    /// Lookups by track path. A missing child is stored as null, so its warning is logged once
    /// rather than on each sample.
    /// </summary>
    private readonly Dictionary<string, GameObject?> targets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Receiver[]> receivers = new(StringComparer.Ordinal);
    /// <summary>
    /// Component count for which the receivers cache was filled; -1 matches no count, so the first
    /// lookup sets it.
    /// </summary>
    private int receiverComponents = -1;
    private AnimatorState? pendingPlay;

    internal int registryIndex = -1;

    public AnimatorController? controller
    {
        get => ctrl;
        set
        {
            if (ctrl == value) return;
            ctrl = value;
            current = null;
            // Sized from the parameters present now, so they have to be added to the controller
            // before it is assigned.
            values = new int[value?.parameters.Count ?? 0];
            if (value != null) for (var i = 0; i < values.Length; i++) values[i] = value.parameters[i].Default;
            targets.Clear();
            if (started) EnsureState();
        }
    }

    /// <summary>Playback speed of every clip.</summary>
    public float speed { get; set; } = 1f;

    public AnimatorState? CurrentState
    {
        // Reading this can enter the default state, and so run its entry callbacks, when no state
        // is current yet.
        get { EnsureState(); return current; }
    }

    public string? CurrentStateName => CurrentState?.name;

    /// <summary>Seconds since the current state was entered (scaled by speed).</summary>
    public float StateTime => stateTime;

    /// <summary>Clip time over clip length (beyond 1 for a looping clip that went round).</summary>
    public float normalizedTime
    {
        get
        {
            // With no clip, or one of zero length, the result is 1, as if it had played out. A
            // state time of 3 on a clip of length 2 gives 1.5.
            var len = current?.clip?.length ?? 0;
            return len > 0 ? stateTime / len : 1f;
        }
    }

    public bool IsInState(string stateName) => CurrentState?.name == stateName;

    public bool HasParameter(string parameter) => ctrl != null && ctrl.IndexOf(parameter) >= 0;

    public int GetInteger(string parameter)
    {
        var i = Param(parameter, AnimatorParameterType.Int);
        return i < 0 ? 0 : values[i];
    }

    /// <summary>Sets the parameter and takes any transition it enables before returning.</summary>
    public void SetInteger(string parameter, int value)
    {
        var i = Param(parameter, AnimatorParameterType.Int);
        if (i < 0) return;
        values[i] = value;
        if (!isActiveAndEnabled) return; // taken when the object is active again
        EnsureState();
        Evaluate();
    }

    /// <summary>Sets the trigger; it stays set until a transition uses it (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string trigger)
    {
        var i = Param(trigger, AnimatorParameterType.Trigger);
        if (i < 0) return;
        // A flag, not a count: setting it twice before a transition uses it has the effect of one.
        values[i] = 1;
        if (!isActiveAndEnabled) return;
        EnsureState();
        Evaluate();
    }

    public void ResetTrigger(string trigger)
    {
        var i = Param(trigger, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 0;
    }

    /// <summary>Jumps to a state at once (entry actions and zero-time events run), then follows its transitions.</summary>
    public void Play(string stateName)
    {
        var s = ctrl?.FindState(stateName);
        if (s == null)
        {
            Log.Error($"Animator on '{name}': state '{stateName}' does not exist");
            return;
        }
        if (!isActiveAndEnabled)
        {
            // Kept until Start or the next OnEnable after it; a later Play while inactive replaces
            // it.
            pendingPlay = s;
            return;
        }
        Enter(s);
        Evaluate();
    }

    /// <summary>
    /// Gives the parameter's index in values, or -1 after logging an error. A parameter of the
    /// wrong type is reported like a missing one, and callers then leave the values alone.
    /// </summary>
    private int Param(string parameter, AnimatorParameterType type)
    {
        if (ctrl == null)
        {
            Log.Error($"Animator on '{name}' has no controller (parameter '{parameter}')");
            return -1;
        }
        var i = ctrl.IndexOf(parameter);
        if (i < 0 || ctrl.parameters[i].Type != type)
        {
            Log.Error($"Animator on '{name}': parameter '{parameter}' does not exist");
            return -1;
        }
        return i;
    }

    protected internal override void OnEnable()
    {
        runtime.Animation.Add(this);
        // The first enable comes before Start, which does the same state entry itself. Later
        // enables resume the current state at its old time, since disabling does not clear it.
        if (!started) return;
        if (pendingPlay != null)
        {
            var s = pendingPlay;
            pendingPlay = null;
            Enter(s);
        }
        EnsureState();
        Evaluate();
    }

    protected internal override void Start()
    {
        // The requested state goes first; otherwise EnsureState would enter the default state and
        // run its callbacks before it.
        if (pendingPlay != null)
        {
            var s = pendingPlay;
            pendingPlay = null;
            Enter(s);
        }
        EnsureState();
        Evaluate();
    }

    protected internal override void OnDisable() => runtime.Animation.Remove(this);

    private void EnsureState()
    {
        // Does nothing during Evaluate, so a callback that swaps the controller cannot have a
        // default state entered in the middle of the loop.
        if (current != null || ctrl?.defaultState == null || evaluating) return;
        Enter(ctrl.defaultState);
        Evaluate();
    }

    internal void Tick(float dt)
    {
        EnsureState();
        var s = current;
        if (s == null) return;
        var version = stateVersion;
        var clip = s.clip;
        // The events due this frame lie between the old and the new state time, so the old one is
        // saved before advancing.
        var prev = stateTime;
        stateTime += dt * speed * s.speed;
        if (clip != null && clip.length > 0)
        {
            var len = clip.length;
            if (clip.loop)
            {
                Sample(clip, stateTime % len);
                var loopsBefore = MathF.Floor(prev / len);
                var loopsNow = MathF.Floor(stateTime / len);
                var from = prev - loopsBefore * len;
                // A long frame may cover several loops; events of at most two are fired.
                for (var k = 0; loopsBefore + k <= loopsNow && k < 2; k++)
                {
                    // The first pass runs to the clip's end if a loop was completed, the second
                    // from 0 inclusive. With length 1, going from 0.9 to 1.2 fires events in (0.9,
                    // 1] and then in [0, 0.2].
                    var to = loopsBefore + k < loopsNow ? len : stateTime - loopsNow * len;
                    if (!Fire(clip, from, to, k > 0, version)) return;
                    from = 0;
                }
            }
            else if (!finished)
            {
                // Clamped so the last frame samples the exact end and still fires events placed
                // there: length 1, going from 0.95 to 1.05, covers (0.95, 1].
                var t = MathF.Min(stateTime, len);
                Sample(clip, t);
                if (!Fire(clip, prev, t, false, version)) return;
                if (stateTime >= len) finished = true;
            }
        }
        // Needed even when no parameter changed, because time alone can satisfy an exit time.
        if (stateVersion == version) Evaluate();
    }

    private void Enter(AnimatorState s)
    {
        // Set before the callbacks run, so they see the new state as current and their own
        // parameter changes are judged from it.
        current = s;
        stateTime = 0;
        finished = false;
        var version = ++stateVersion;
        foreach (var a in s.entryActions)
        {
            try { a(this); }
            catch (Exception e) { runtime.ReportException(this, $"entry of state '{s.name}'", e); }
            // The callback entered another state, so the rest of this entry is dropped; going on
            // would sample the old clip over the new one.
            if (stateVersion != version) return;
        }
        foreach (var op in s.entryOperations)
        {
            CallNamed(op, EventArg.None, 0, null);
            if (stateVersion != version) return;
        }
        var clip = s.clip;
        if (clip == null) return;
        Sample(clip, 0);
        // Fires the events at time 0 only. The first Tick then starts from 0 exclusive, so they
        // are not fired twice.
        if (!Fire(clip, 0, 0, true, version)) return;
        if (clip.length <= 0) finished = true;
    }

    /// <summary>Fires events with from &lt; time ≤ to (or from ≤ time when inclusive). False when a callback changed state.</summary>
    private bool Fire(AnimationClip clip, float from, float to, bool inclusive, int version)
    {
        var evs = clip.events;
        for (var i = 0; i < evs.Count; i++)
        {
            var e = evs[i];
            // Relies on the events being sorted by time; a later entry with an earlier time would
            // be missed.
            if (e.time > to) break;
            if (e.time < from || (!inclusive && e.time == from)) continue;
            if (e.action != null)
            {
                try { e.action(this); }
                catch (Exception ex) { runtime.ReportException(this, $"event of clip '{clip.name}'", ex); }
            }
            else if (e.function != null) CallNamed(e.function, e.argKind, e.number, e.text);
            // The current state is null when the callback replaced the controller.
            if (stateVersion != version || current == null) return false;
        }
        return true;
    }

    private void Sample(AnimationClip clip, float t)
    {
        var tracks = clip.tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var tr = tracks[i];
            var target = Target(tr.Path);
            if (target == null) continue;
            try { tr.Apply(target, t); }
            catch (Exception e) { runtime.ReportException(this, $"track '{tr.Path}' of clip '{clip.name}'", e); }
        }
    }

    private GameObject? Target(string path)
    {
        if (path.Length == 0) return gameObject;
        if (targets.TryGetValue(path, out var o) && (o == null || !o.IsDestroying)) return o;
        o = gameObject.Find(path);
        // A clip authored against a path the scene does not have animates nothing: a wiring fault, said loudly once.
        if (o == null) Log.Error($"Animator on '{name}': no child at '{path}'");
        targets[path] = o;
        return o;
    }

    private void Evaluate()
    {
        if (ctrl == null || current == null) return;
        if (evaluating) { pending = true; return; }
        evaluating = true;
        try
        {
            // Each pass takes one transition and then searches again from the new state. The limit
            // of 32 ends cycles whose conditions keep holding.
            for (var guard = 0; guard < 32; guard++)
            {
                pending = false;
                var t = FindTransition();
                if (t == null)
                {
                    if (!pending) return;
                    continue;
                }
                // Cleared before Enter, so a trigger set again by an entry callback survives. Only
                // triggers named by the transition taken are used up.
                foreach (var c in t.conditions) if (c.Mode == ConditionMode.Trigger) values[c.Parameter] = 0;
                Enter(t.destination);
            }
            Log.Error($"Animator on '{name}': transitions keep firing; stopped in state '{current?.name}'");
        }
        finally
        {
            evaluating = false;
        }
    }

    private AnimatorTransition? FindTransition()
    {
        var any = ctrl!.anyState;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, an integer condition that still holds after the transition would
            // re-enter the same state on each evaluation.
            if (t.destination == current && !t.canTransitionToSelf) continue;
            if (Holds(t)) return t;
        }
        // Within each list the first transition that holds wins, so the order of adding is the
        // priority.
        var own = current!.transitions;
        for (var i = 0; i < own.Count; i++)
            if (Holds(own[i])) return own[i];
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.hasExitTime)
        {
            var len = current!.clip?.length ?? 0;
            // The small tolerance absorbs float rounding. With length 2 and exit time 0.5 the
            // transition may go at about 1 second; without a clip, or with one of zero length,
            // there is no wait. State time is not wrapped, so looping clips pass the mark for
            // good.
            if (len > 0 && stateTime < t.exitTime * len - 1e-6f) return false;
        }
        foreach (var c in t.conditions)
        {
            var v = values[c.Parameter];
            var ok = c.Mode switch
            {
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => v != 0,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Calls each matching component, not just the first, and an exception in one does not stop the
    /// others.
    /// </summary>
    private void CallNamed(string function, EventArg kind, float number, string? text)
    {
        var list = Receivers(function);
        if (list.Length == 0) return;
        for (var i = 0; i < list.Length; i++)
        {
            var r = list[i];
            // Checked on each call because the cached list can outlast a component being disabled
            // or destroyed.
            if (r.Owner.destroyed || !r.Owner.enabled) continue;
            try
            {
                switch (kind)
                {
                    case EventArg.Int when r.WithInt != null: r.WithInt((int)number); break;
                    case EventArg.Float when r.WithFloat != null: r.WithFloat(number); break;
                    case EventArg.String when r.WithString != null: r.WithString(text ?? ""); break;
                    default:
                        // Reached when there is no overload for the argument's kind: an int event
                        // of 3 calls a method taking a float with 3 if that is all there is. The
                        // cast to int drops the fraction.
                        if (r.Plain != null) r.Plain();
                        else if (r.WithInt != null) r.WithInt((int)number);
                        else if (r.WithFloat != null) r.WithFloat(number);
                        else r.WithString?.Invoke(text ?? "");
                        break;
                }
            }
            catch (Exception e)
            {
                runtime.ReportException(r.Owner, function, e);
            }
        }
    }

    private Receiver[] Receivers(string function)
    {
        var comps = gameObject.Components;
        if (receiverComponents != comps.Count)
        {
            receivers.Clear();
            receiverComponents = comps.Count;
        }
        if (receivers.TryGetValue(function, out var found)) return found;
        var list = new List<Receiver>();
        foreach (var c in comps)
        {
            if (c.destroyed) continue;
            var r = Bind(c, function);
            if (r.Plain != null || r.WithInt != null || r.WithFloat != null || r.WithString != null) list.Add(r);
        }
        found = [.. list];
        // Empty results are cached too, so an unanswered name is logged once until the component
        // count changes.
        receivers[function] = found;
        if (found.Length == 0) Log.Error($"'{name}' animation event '{function}' has no receiver");
        return found;
    }

    private static Receiver Bind(Component c, string function)
    {
        var m = MethodsOf(c.GetType(), function);
        return new Receiver
        {
            Owner = c,
            Plain = m.Plain != null ? (Action)Delegate.CreateDelegate(typeof(Action), c, m.Plain) : null,
            WithInt = m.WithInt != null ? (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), c, m.WithInt) : null,
            WithFloat = m.WithFloat != null ? (Action<float>)Delegate.CreateDelegate(typeof(Action<float>), c, m.WithFloat) : null,
            WithString = m.WithString != null ? (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, m.WithString) : null,
        };
    }

    // Looking the methods up walks every method of the type and its bases; animators made with every round (a new
    // picture, a new card) would pay for it in the frame their first event fires.
    private static readonly Dictionary<(Type, string), EventMethods> MethodCache = [];

    private static EventMethods MethodsOf(Type type, string function)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, function), out var known)) return known;
            var found = new EventMethods();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) found.Plain ??= m;
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) found.WithInt ??= m;
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(float)) found.WithFloat ??= m;
                    else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) found.WithString ??= m;
                }
            }
            MethodCache[(type, function)] = found;
            return found;
        }
    }

    private sealed class EventMethods
    {
        public MethodInfo? Plain, WithInt, WithFloat, WithString;
    }

    /// <summary>
    /// One component's methods of a given name, bound as delegates so that reflection is needed
    /// only when the cache is filled.
    /// </summary>
    private struct Receiver
    {
        public Component Owner;
        public Action? Plain;
        public Action<int>? WithInt;
        public Action<float>? WithFloat;
        public Action<string>? WithString;
    }
}
