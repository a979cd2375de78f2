namespace Slingjet.Engine;

/// <summary>How a transition condition reads its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger that is set (consumed when the transition fires), or a bool that is true.</summary>
    If,
    /// <summary>A bool that is false.</summary>
    IfNot,
}

/// <summary>One condition of a transition.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode)
{
    internal int ParameterIndex { get; init; }
}

/// <summary>Kinds of animator parameters.</summary>
public enum AnimatorParameterType { Trigger, Bool }

/// <summary>A declared parameter with its default value (bools).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool DefaultValue = false);

/// <summary>
/// A change of state: fires when all its conditions hold, and — when <see cref="HasExitTime"/> — only once the
/// source state's clip has played to its end.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; private set; }

    /// <summary>Any-state transitions only: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Requires a trigger (consumed when the transition fires).</summary>
    public AnimatorTransition WhenTrigger(string trigger) => AddCondition(trigger, AnimatorConditionMode.If, AnimatorParameterType.Trigger);

    /// <summary>Requires a bool parameter to hold a value.</summary>
    public AnimatorTransition WhenBool(string parameter, bool value) =>
        AddCondition(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, AnimatorParameterType.Bool);

    /// <summary>Waits for the end of the source clip (for a looping clip, the end of its first play).</summary>
    public AnimatorTransition AtEnd()
    {
        HasExitTime = true;
        Controller.Changed();
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        Controller.Changed();
        return this;
    }

    internal AnimatorController Controller = null!;

    private AnimatorTransition AddCondition(string name, AnimatorConditionMode mode, AnimatorParameterType type)
    {
        int index = Controller.EnsureParameter(name, type);
        conditions.Add(new AnimatorCondition(name, mode) { ParameterIndex = index });
        Controller.Changed();
        return this;
    }
}

/// <summary>A state of an animator: plays a clip (or holds a still state with none).</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public int Index { get; }

    /// <summary>Playback speed of this state's clip (1 normal).</summary>
    public float Speed { get; set; } = 1f;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public override string ToString() => Name;
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs: states that each play a clip, parameters (triggers and
/// bools), transitions between states and from any state. The first state added is the default.
/// Shared between animators; each animator keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Animator") => Name = name;

    /// <summary>Counts changes to the states' transitions and their conditions, so animators know a settled check is stale.</summary>
    internal int Version { get; private set; }

    internal void Changed() => Version++;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    /// <summary>The state entered at start; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"Animator '{Name}' already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip, states.Count);
        states.Add(state);
        stateByName[name] = state;
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => stateByName.TryGetValue(name, out var s) ? s : null;

    public AnimatorState State(string name) =>
        FindState(name) ?? throw new KeyNotFoundException($"Animator '{Name}' has no state '{name}'.");

    /// <summary>A transition from one state to another (configure it with WhenTrigger, WhenBool, AtEnd).</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = State(from);
        var t = new AnimatorTransition(source, State(to)) { Controller = this };
        source.transitions.Add(t);
        Changed();
        return t;
    }

    /// <summary>A transition taken from whatever state is current (checked before the current state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(null, State(to)) { Controller = this };
        anyStateTransitions.Add(t);
        Changed();
        return t;
    }

    public void AddTrigger(string name) => EnsureParameter(name, AnimatorParameterType.Trigger);

    public void AddBool(string name, bool defaultValue = false)
    {
        int i = EnsureParameter(name, AnimatorParameterType.Bool);
        parameters[i] = parameters[i] with { DefaultValue = defaultValue };
    }

    public bool TryGetParameter(string name, out int index) => parameterIndex.TryGetValue(name, out index);

    internal int EnsureParameter(string name, AnimatorParameterType type)
    {
        if (parameterIndex.TryGetValue(name, out int index))
        {
            if (parameters[index].Type != type)
                throw new ArgumentException($"Animator '{Name}' parameter '{name}' is a {parameters[index].Type}, not a {type}.");
            return index;
        }
        index = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type));
        parameterIndex[name] = index;
        return index;
    }

    /// <summary>A controller with one looping state playing a clip (effects that just animate).</summary>
    public static AnimatorController Single(AnimationClip clip)
    {
        var c = new AnimatorController(clip.Name);
        c.AddState(clip.Name, clip);
        return c;
    }
}
