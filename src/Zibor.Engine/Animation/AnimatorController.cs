namespace Zibor.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,

    /// <summary>A bool that a transition using it clears when it is taken.</summary>
    Trigger,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>
/// The states of a character and the ways between them: plain data, shared by every animator that
/// plays it (an animator keeps its own parameter values and current state). Build it once, in code:
/// <code>
/// var run = controller.AddState("Run", runClip);
/// run.AddTransition(jump).WhenFalse("Ground").WithBlend(0.1f);
/// controller.AddAnyStateTransition(death).WhenTrigger("Die");
/// </code>
/// Parameters named by a condition are declared by it (bool for true/false, float for greater/less,
/// int for equals, trigger for triggers) unless declared before with a type that fits.
/// </summary>
public sealed class AnimatorController(string name = "Animator")
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _anyState = [];
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Where an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get;
        set
        {
            if (value is not null && value.Controller != this)
            {
                throw new ArgumentException($"state '{value.Name}' belongs to another controller", nameof(value));
            }

            field = value;
        }
    }

    /// <summary>Checked before the current state's own transitions, every frame.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    internal List<AnimatorTransition> AnyStateList => _anyState;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public AnimatorState AddState(string stateName, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(stateName) is not null)
        {
            throw new ArgumentException($"controller '{Name}' already has a state '{stateName}'", nameof(stateName));
        }

        var state = new AnimatorState(this, stateName, clip);
        _states.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var state in _states)
        {
            if (state.Name == stateName)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>A transition taken from whatever state the animator is in.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        CheckOwn(to);
        var transition = new AnimatorTransition(this, null, to);
        _anyState.Add(transition);
        return transition;
    }

    public AnimatorController AddBool(string parameter, bool defaultValue = false) =>
        Declare(parameter, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddFloat(string parameter, float defaultValue = 0f) =>
        Declare(parameter, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInteger(string parameter, int defaultValue = 0) =>
        Declare(parameter, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddTrigger(string parameter) =>
        Declare(parameter, AnimatorParameterType.Trigger, 0f);

    public AnimatorParameter? FindParameter(string parameter) =>
        _parameterIndex.TryGetValue(parameter, out var i) ? _parameters[i] : null;

    internal int IndexOf(string parameter) => _parameterIndex.TryGetValue(parameter, out var i) ? i : -1;

    internal int DeclareFor(string parameter, ConditionMode mode)
    {
        var index = IndexOf(parameter);
        if (index < 0)
        {
            var type = mode switch
            {
                ConditionMode.True or ConditionMode.False => AnimatorParameterType.Bool,
                ConditionMode.Greater or ConditionMode.Less => AnimatorParameterType.Float,
                ConditionMode.Equals or ConditionMode.NotEquals => AnimatorParameterType.Int,
                _ => AnimatorParameterType.Trigger,
            };
            Declare(parameter, type, 0f);
            return IndexOf(parameter);
        }

        var declared = _parameters[index].Type;
        var fits = mode switch
        {
            ConditionMode.True or ConditionMode.False => declared is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            ConditionMode.Trigger => declared is AnimatorParameterType.Trigger,
            _ => declared is AnimatorParameterType.Float or AnimatorParameterType.Int,
        };
        if (!fits)
        {
            throw new ArgumentException($"parameter '{parameter}' of controller '{Name}' is a {declared}; a {mode} condition cannot test it", nameof(parameter));
        }

        return index;
    }

    internal void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Controller != this)
        {
            throw new ArgumentException($"state '{state.Name}' belongs to another controller", nameof(state));
        }
    }

    private AnimatorController Declare(string parameter, AnimatorParameterType type, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (_parameterIndex.TryGetValue(parameter, out var i))
        {
            if (_parameters[i].Type != type)
            {
                throw new ArgumentException($"parameter '{parameter}' of controller '{Name}' is already a {_parameters[i].Type}", nameof(parameter));
            }

            _parameters[i] = _parameters[i] with { DefaultValue = defaultValue };
            return this;
        }

        _parameterIndex[parameter] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(parameter, type, defaultValue));
        return this;
    }
}

/// <summary>A state: a clip played at a speed, hooks told when it is entered, updated and left, and its ways out.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly List<StateHook> _hooks = [];

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Loop = clip?.Loop ?? false;
    }

    public AnimatorController Controller { get; }

    public string Name { get; }

    /// <summary>Null for a state that holds the rest pose.</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Starts as the clip's own flag.</summary>
    public bool Loop { get; set; }

    /// <summary>Multiplies the animator's speed for this state; negative counts as 0 (clips do not play backwards).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float (or int) parameter that also multiplies the speed (a run cycle following the hero's speed), or null; declared as a float when new.</summary>
    public string? SpeedParameter
    {
        get;
        set
        {
            if (value is not null)
            {
                Controller.DeclareFor(value, ConditionMode.Greater);
            }

            field = value;
        }
    }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal List<AnimatorTransition> TransitionList => _transitions;

    internal List<StateHook> HookList => _hooks;

    public IReadOnlyList<StateHook> Hooks => _hooks;

    /// <summary>Checked in the order added, after the any-state transitions.</summary>
    public AnimatorTransition AddTransition(AnimatorState to)
    {
        Controller.CheckOwn(to);
        var transition = new AnimatorTransition(Controller, this, to);
        _transitions.Add(transition);
        return transition;
    }

    /// <summary>One hook instance serves every animator playing this controller, so it keeps no per-animator data itself.</summary>
    public AnimatorState AddHook(StateHook hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        _hooks.Add(hook);
        return this;
    }

    public AnimatorState WithSpeed(float speed, string? parameter = null)
    {
        Speed = speed;
        SpeedParameter = parameter;
        return this;
    }

    public override string ToString() => Name;
}

public enum ConditionMode
{
    True,
    False,
    Greater,
    Less,
    Equals,
    NotEquals,

    /// <summary>The trigger is set; taking the transition clears it.</summary>
    Trigger,
}

public sealed class AnimatorCondition
{
    internal AnimatorCondition(string parameter, ConditionMode mode, float threshold, int index)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
        Index = index;
    }

    public string Parameter { get; }

    public ConditionMode Mode { get; }

    public float Threshold { get; }

    internal int Index { get; }

    internal bool Holds(float value) => Mode switch
    {
        ConditionMode.True or ConditionMode.Trigger => value != 0f,
        ConditionMode.False => value == 0f,
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        ConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };

    public override string ToString() => $"{Parameter} {Mode} {Threshold}";
}

/// <summary>
/// A way from one state (or any state) to another. It is taken on a frame when every condition holds
/// and, with an exit time, when the clip reaches that fraction: once for a clip that does not loop,
/// at that point of each pass for one that does (1 = at the end of each pass).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];
    private readonly AnimatorController _controller;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to)
    {
        _controller = controller;
        From = from;
        To = to;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>Fraction of the clip, or null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Seconds of cross-fade from the pose at the moment of leaving to the new state; 0 cuts.</summary>
    public float BlendTime { get; private set; }

    /// <summary>Lets an any-state transition restart the state it leads to; off, so it does not restart it every frame.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition WhenTrue(string parameter) => Add(parameter, ConditionMode.True, 0f);

    public AnimatorTransition WhenFalse(string parameter) => Add(parameter, ConditionMode.False, 0f);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => Add(parameter, ConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) => Add(parameter, ConditionMode.Less, threshold);

    public AnimatorTransition WhenEquals(string parameter, int value) => Add(parameter, ConditionMode.Equals, value);

    public AnimatorTransition WhenNotEquals(string parameter, int value) => Add(parameter, ConditionMode.NotEquals, value);

    public AnimatorTransition WhenTrigger(string parameter) => Add(parameter, ConditionMode.Trigger, 0f);

    public AnimatorTransition AfterExitTime(float fraction)
    {
        if (!float.IsFinite(fraction) || fraction < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(fraction), fraction, "an exit time is a fraction of the clip, 0 or more");
        }

        ExitTime = fraction;
        return this;
    }

    public AnimatorTransition WithBlend(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a blend time is 0 or more seconds");
        }

        BlendTime = seconds;
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "Any State"} -> {To.Name}";

    private AnimatorTransition Add(string parameter, ConditionMode mode, float threshold)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        var index = _controller.DeclareFor(parameter, mode);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold, index));
        return this;
    }
}
