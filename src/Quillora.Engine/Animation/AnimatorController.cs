namespace Quillora.Engine;

public enum AnimatorParameterType { Int, Trigger }

public enum ConditionMode { Equals, NotEqual, Greater, Less, Trigger }

/// <summary>
/// A state machine shared by any number of animators: parameters, states (each with an optional clip and entry
/// actions) and transitions. The first state added is the default one.
/// </summary>
public sealed class AnimatorController(string name = "controller")
{
    internal readonly List<(string Name, AnimatorParameterType Type, int Default)> parameters = [];
    internal readonly List<AnimatorState> states = [];
    internal readonly List<AnimatorTransition> anyState = [];

    public string name { get; } = name;

    public IReadOnlyList<AnimatorState> States => states;

    public AnimatorState? defaultState { get; set; }

    /// <summary>Adds an integer parameter with its starting value.</summary>
    public AnimatorController AddInt(string parameter, int defaultValue = 0)
    {
        if (IndexOf(parameter) >= 0) throw new InvalidOperationException($"Parameter '{parameter}' already exists in '{name}'");
        parameters.Add((parameter, AnimatorParameterType.Int, defaultValue));
        return this;
    }

    public AnimatorController AddTrigger(string parameter)
    {
        if (IndexOf(parameter) >= 0) throw new InvalidOperationException($"Parameter '{parameter}' already exists in '{name}'");
        parameters.Add((parameter, AnimatorParameterType.Trigger, 0));
        return this;
    }

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        if (FindState(stateName) != null) throw new InvalidOperationException($"State '{stateName}' already exists in '{name}'");
        var s = new AnimatorState(this, stateName, clip);
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition taken from whatever state is current (checked before the current state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(this, to);
        anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    internal int IndexOf(string parameter)
    {
        for (var i = 0; i < parameters.Count; i++) if (parameters[i].Name == parameter) return i;
        return -1;
    }
}

/// <summary>A state: its clip, playback speed, entry actions and outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly AnimatorController controller;
    internal readonly List<AnimatorTransition> transitions = [];
    internal readonly List<Action<Animator>> entryActions = [];
    internal readonly List<string> entryOperations = [];

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        this.controller = controller;
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip? clip { get; set; }

    public float speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Runs each time the state is entered, before the clip's zero-time events.</summary>
    public AnimatorState OnEnter(Action<Animator> action)
    {
        entryActions.Add(action);
        return this;
    }

    /// <summary>Calls the named operation on the animator's object each time the state is entered.</summary>
    public AnimatorState OnEnter(string operation)
    {
        entryOperations.Add(operation);
        return this;
    }

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(controller, to);
        transitions.Add(t);
        return t;
    }

    public override string ToString() => name;
}

/// <summary>
/// Leads to <see cref="destination"/> when every condition holds (and, with an exit time, once the clip has played
/// that far). Transitions are instant: the new state is entered inside the call that made the conditions true.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    internal readonly List<(int Parameter, ConditionMode Mode, int Threshold)> conditions = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState to)
    {
        this.controller = controller;
        destination = to;
    }

    public AnimatorState destination { get; }

    public bool hasExitTime { get; private set; }

    /// <summary>Normalised clip time (1 = the clip's end) after which an exit-time transition may go.</summary>
    public float exitTime { get; private set; } = 1f;

    /// <summary>Any-state transitions only: may re-enter the state they lead to when it is already current.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode, int threshold = 0)
    {
        var i = controller.IndexOf(parameter);
        if (i < 0) throw new InvalidOperationException($"Parameter '{parameter}' does not exist in '{controller.name}'");
        var isTrigger = controller.parameters[i].Type == AnimatorParameterType.Trigger;
        if (isTrigger != (mode == ConditionMode.Trigger)) throw new InvalidOperationException($"Condition {mode} does not fit parameter '{parameter}'");
        conditions.Add((i, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);

    public AnimatorTransition WhenGreater(string parameter, int value) => When(parameter, ConditionMode.Greater, value);

    public AnimatorTransition WhenLess(string parameter, int value) => When(parameter, ConditionMode.Less, value);

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, ConditionMode.Trigger);

    /// <summary>Goes on once the clip reaches <paramref name="normalizedTime"/> (1 = end) and the conditions hold.</summary>
    public AnimatorTransition HasExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = MathF.Max(0, normalizedTime);
        return this;
    }
}
