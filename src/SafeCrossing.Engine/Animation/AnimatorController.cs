/*
 * Checks the description of a state machine once, in the constructor, and turns its names into
 * index tables. Parameters and states are indexed by name first, because the default state, the
 * speed parameters, the transitions' ends and their conditions are then looked up in those
 * indexes. A duplicate or unknown name, or a value out of range, ends construction with an
 * InvalidDataException that says where the entry lies. The internal tables hold positions in the
 * parameter, state and transition arrays, so code that runs the machine can follow them without
 * looking up names.
 */
namespace SafeCrossing.Engine.Animation;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states with their clips, the
/// default state and the transitions. Immutable and shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly AnimatorParameter[] _parameters;
    private readonly AnimatorState[] _states;
    private readonly AnimatorTransition[] _transitions;
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    /// <param name="defaultState">The state an animator starts in; the first state when null.</param>
    public AnimatorController(
        string name,
        IEnumerable<AnimatorParameter> parameters,
        IEnumerable<AnimatorState> states,
        IEnumerable<AnimatorTransition> transitions,
        string? defaultState = null)
    {
        Name = name;
        // The sequences are copied into arrays, so the positions stored below stay valid if the
        // caller later changes its own lists.
        _parameters = [.. parameters];
        _states = [.. states];
        _transitions = [.. transitions];

        // TryAdd returns false for a name already present, which makes duplicates an error. Names
        // compare ordinally, so "Speed" and "speed" are two parameters.
        for (var i = 0; i < _parameters.Length; i++)
        {
            if (!_parameterIndex.TryAdd(_parameters[i].Name, i)) throw Fault($"parameters[{i}]", $"a second parameter is named '{_parameters[i].Name}'");
        }
        // Must come before the default state is chosen, since a null default means index 0.
        if (_states.Length == 0) throw Fault("states", "a controller needs at least one state");
        for (var i = 0; i < _states.Length; i++)
        {
            var s = _states[i];
            if (!_stateIndex.TryAdd(s.Name, i)) throw Fault($"states[{i}]", $"a second state is named '{s.Name}'");
            // Rejects NaN and infinities only; zero and negative speeds pass.
            if (!float.IsFinite(s.Speed)) throw Fault($"states[{i}]", "the speed must be a number");
        }

        DefaultStateIndex = defaultState is null ? 0 : IndexOfState(defaultState);
        if (DefaultStateIndex < 0) throw Fault("defaultState", $"there is no state '{defaultState}'");

        StateSpeedParameter = new int[_states.Length];
        for (var i = 0; i < _states.Length; i++)
        {
            // Set first, because zero is a valid parameter index and could not mean "none".
            StateSpeedParameter[i] = -1;
            if (_states[i].SpeedParameter is not { } p) continue;
            var index = IndexOfParameter(p);
            if (index < 0 || _parameters[index].Kind != AnimatorParameterKind.Float)
            {
                throw Fault($"states[{i}].speedParameter", $"'{p}' is not a float parameter");
            }
            StateSpeedParameter[i] = index;
        }

        TransitionTo = new int[_transitions.Length];
        ConditionParameters = new int[_transitions.Length][];
        // Transitions are added by rising index, so each list keeps the given order. With 0: any
        // to A, 1: A to B, 2: any to B, this list becomes [0, 2] and A's own list [1].
        var any = new List<int>();
        var fromState = new List<int>[_states.Length];
        for (var i = 0; i < _states.Length; i++) fromState[i] = [];
        for (var i = 0; i < _transitions.Length; i++)
        {
            var t = _transitions[i];
            var where = $"transitions[{i}]";
            TransitionTo[i] = IndexOfState(t.To);
            if (TransitionTo[i] < 0) throw Fault(where + ".to", $"there is no state '{t.To}'");
            // Only a null From means any state; other text is looked up as a state name.
            if (t.From is null) any.Add(i);
            else
            {
                var from = IndexOfState(t.From);
                if (from < 0) throw Fault(where + ".from", $"there is no state '{t.From}'");
                fromState[from].Add(i);
            }
            if (t.Conditions.Count == 0 && t.ExitTime is null)
            {
                throw Fault(where, "a transition needs a condition or an exit time, or it would fire at once every time");
            }
            // The finite test is needed because NaN < 0 is false and would pass. Values above 1
            // are allowed.
            if (t.ExitTime is { } exit && (!float.IsFinite(exit) || exit < 0f)) throw Fault(where + ".exitTime", "must be zero or more");
            if (!float.IsFinite(t.Duration) || t.Duration < 0f) throw Fault(where + ".duration", "must be zero or more seconds");
            ConditionParameters[i] = new int[t.Conditions.Count];
            for (var c = 0; c < t.Conditions.Count; c++)
            {
                ConditionParameters[i][c] = CheckCondition(t.Conditions[c], $"{where}.conditions[{c}]");
            }
        }
        AnyStateTransitions = [.. any];
        StateTransitions = [.. fromState.Select(l => l.ToArray())];

        var clips = new List<AnimationClip>();
        foreach (var s in _states)
        {
            if (s.Clip is not null && !clips.Contains(s.Clip)) clips.Add(s.Clip);
        }
        AnimationClips = clips;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState DefaultState => _states[DefaultStateIndex];

    /// <summary>The clips of the states, in state order, each once.</summary>
    public IReadOnlyList<AnimationClip> AnimationClips { get; }

    internal int DefaultStateIndex { get; }

    /// <summary>Per state, the float parameter that scales its playback, or -1.</summary>
    internal int[] StateSpeedParameter { get; }

    internal int[] AnyStateTransitions { get; }

    /// <summary>
    /// Indexed by state, excluding the any-state transitions; a state with no way out has an empty
    /// array.
    /// </summary>
    internal int[][] StateTransitions { get; }

    internal int[] TransitionTo { get; }

    /// <summary>
    /// Entry [t][c] is the parameter index for condition c of transition t.
    /// </summary>
    internal int[][] ConditionParameters { get; }

    public int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Returns -1 for an unknown name, which the constructor turns into a fault.
    /// </summary>
    public int IndexOfState(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    private int CheckCondition(AnimatorCondition condition, string where)
    {
        var index = IndexOfParameter(condition.Parameter);
        if (index < 0) throw Fault(where, $"there is no parameter '{condition.Parameter}'");
        var kind = _parameters[index].Kind;
        // Triggers accept only the plain form, so "!Wave" fails if Wave is a trigger. The four
        // comparisons need a float or int.
        var fits = condition.Mode switch
        {
            AnimatorConditionMode.If => kind is AnimatorParameterKind.Trigger or AnimatorParameterKind.Bool,
            AnimatorConditionMode.IfNot => kind is AnimatorParameterKind.Bool,
            _ => kind is AnimatorParameterKind.Float or AnimatorParameterKind.Int,
        };
        if (!fits) throw Fault(where, $"'{condition}' does not fit the {kind.ToString().ToLowerInvariant()} parameter '{condition.Parameter}'");
        return index;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler sees
    /// that the path ends. A message reads like "transitions[2].to: there is no state 'Run'".
    /// </summary>
    private static InvalidDataException Fault(string where, string message) => new($"{where}: {message}");

    public override string ToString() => Name;
}
