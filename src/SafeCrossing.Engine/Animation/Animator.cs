using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// Runs a controller's state machine on its object: each frame it advances the current state's
/// time (by the frame time × <see cref="Speed"/> × the state's speed × its speed parameter),
/// fires at most one transition, and writes the clips' curves to the object and its children,
/// cross-fading while a transition with a duration runs. Disabling it pauses it where it is.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private PoseBinding? _binding;
    private float[] _floats = [];
    private int[] _ints = [];
    private bool[] _flags = [];
    private HashSet<string>? _warned;
    private int _state = -1;
    private double _time;
    private int _next = -1;
    private double _nextTime;
    private float _fadeElapsed;
    private float _fadeDuration;

    // Holding a finished pose: nothing is sampled until a parameter, a state or the speed changes.
    private bool _holding;
    private bool _changed;
    private float _holdSpeed;

    /// <summary>The state machine; assigning one starts it afresh in its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            ResetToDefaults();
        }
    }

    /// <summary>Multiplies the playback of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays in real time, unaffected by the game's time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    public bool HasController => _controller is not null;

    public string? CurrentStateName => _controller is null ? null : _controller.States[_state].Name;

    /// <summary>Time in the current state in whole plays of its clip (2.5 is half-way through the third loop).</summary>
    public float NormalizedTime => _controller is null ? 0f : (float)(_time / _controller.States[_state].CycleLength);

    public bool IsInTransition => _next >= 0;

    /// <summary>The pose holds still and is not sampled until something changes.</summary>
    internal bool IsHoldingPose => _holding;

    /// <summary>The state being faded into, while a transition runs.</summary>
    public string? NextStateName => _controller is null || _next < 0 ? null : _controller.States[_next].Name;

    /// <summary>How far the running cross-fade is, 0 to 1 (0 when none runs).</summary>
    public float TransitionProgress => _next < 0 || _fadeDuration <= 0f ? 0f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    public void SetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Trigger, nameof(SetTrigger));
        if (i >= 0) _flags[i] = true;
        _changed = true;
    }

    public void ResetTrigger(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Trigger, nameof(ResetTrigger));
        if (i >= 0) _flags[i] = false;
        _changed = true;
    }

    /// <summary>Whether a trigger is set and waits for a transition to use it.</summary>
    public bool IsTriggerSet(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Trigger, nameof(IsTriggerSet));
        return i >= 0 && _flags[i];
    }

    public void SetBool(string name, bool value)
    {
        var i = Parameter(name, AnimatorParameterKind.Bool, nameof(SetBool));
        if (i >= 0) _flags[i] = value;
        _changed = true;
    }

    public bool GetBool(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Bool, nameof(GetBool));
        return i >= 0 && _flags[i];
    }

    public void SetFloat(string name, float value)
    {
        var i = Parameter(name, AnimatorParameterKind.Float, nameof(SetFloat));
        if (i >= 0) _floats[i] = value;
        _changed = true;
    }

    public float GetFloat(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Float, nameof(GetFloat));
        return i >= 0 ? _floats[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        var i = Parameter(name, AnimatorParameterKind.Int, nameof(SetInteger));
        if (i >= 0) _ints[i] = value;
        _changed = true;
    }

    public int GetInteger(string name)
    {
        var i = Parameter(name, AnimatorParameterKind.Int, nameof(GetInteger));
        return i >= 0 ? _ints[i] : 0;
    }

    /// <summary>Switches to a state at once, at a normalised time, dropping any cross-fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = State(stateName, nameof(Play));
        if (s < 0) return;
        _state = s;
        _time = normalizedTime * _controller!.States[s].CycleLength;
        _next = -1;
        _changed = true;
    }

    /// <summary>Fades into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        var s = State(stateName, nameof(CrossFade));
        if (s < 0) return;
        BeginTransition(s, normalizedTime * _controller!.States[s].CycleLength, duration);
        _changed = true;
    }

    /// <summary>Resolves the clips' targets again, after the object's children have changed.</summary>
    public void Rebind()
    {
        _binding = null;
        _changed = true;
    }

    protected internal override void OnEnable() => Engine.Animation.Register(this);

    protected internal override void OnDisable() => Engine.Animation.Unregister(this);

    internal void Evaluate(float deltaTime, float unscaledDeltaTime)
    {
        var controller = _controller;
        if (controller is null) return;
        _binding ??= PoseBinding.Build(Engine.Animation, Transform, [.. controller.States.Select(s => s.Clip)], $"Animator on '{SceneObject.Path}'");

        var step = (UseUnscaledTime ? unscaledDeltaTime : deltaTime) * Speed;
        if (_holding && !_changed && Speed == _holdSpeed)
        {
            // The clip is held at its end and no transition can fire: only time goes on.
            _time += step * Rate(_state);
            _binding.Reassert();
            return;
        }
        _holding = false;
        _changed = false;
        var before = Normalized(_state, _time);
        _time += step * Rate(_state);
        var after = Normalized(_state, _time);
        if (_next >= 0)
        {
            var nextBefore = Normalized(_next, _nextTime);
            _nextTime += step * Rate(_next);
            _fadeElapsed += MathF.Abs(step);
            before = nextBefore;
            after = Normalized(_next, _nextTime);
            if (_fadeElapsed >= _fadeDuration)
            {
                _state = _next;
                _time = _nextTime;
                _next = -1;
            }
        }

        var fired = FindTransition(_next >= 0 ? _next : _state, before, after);
        if (fired >= 0) Fire(fired);

        _binding.Clear();
        _binding.Sample(_state, SampleTime(_state, _time), incoming: false);
        if (_next >= 0) _binding.Sample(_next, SampleTime(_next, _nextTime), incoming: true);
        _binding.Apply(_next >= 0 ? TransitionProgress : 0f);

        _holding = fired < 0 && !_changed && HoldsStill(step);
        _holdSpeed = Speed;
    }

    /// <summary>
    /// The pose cannot change by time alone: no fade runs, the state's clip does not loop and has
    /// reached its end (and time runs forwards), and every transition that could leave the state
    /// waits on a condition that does not hold, which only a parameter change can alter.
    /// </summary>
    private bool HoldsStill(float step)
    {
        if (_next >= 0) return false;
        var c = _controller!;
        var state = c.States[_state];
        if (state.Clip is { } clip)
        {
            if (state.Loops || step * Rate(_state) < 0f) return false;
            if (clip.Length > 0f && _time < clip.Length) return false;
        }
        foreach (var t in c.AnyStateTransitions)
        {
            if (c.TransitionTo[t] == _state && !c.Transitions[t].CanTransitionToSelf) continue;
            if (ConditionsHold(t)) return false;
        }
        foreach (var t in c.StateTransitions[_state])
        {
            if (ConditionsHold(t)) return false;
        }
        return true;
    }

    // A transition without conditions waits on time alone, so it counts as holding.
    private bool ConditionsHold(int transition)
    {
        var c = _controller!;
        var t = c.Transitions[transition];
        var parameters = c.ConditionParameters[transition];
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!Holds(t.Conditions[i], parameters[i])) return false;
        }
        return true;
    }

    private void ResetToDefaults()
    {
        _binding = null;
        _changed = true;
        _next = -1;
        _time = 0;
        _warned = null;
        var c = _controller;
        if (c is null)
        {
            _state = -1;
            _floats = [];
            _ints = [];
            _flags = [];
            return;
        }
        _state = c.DefaultStateIndex;
        var n = c.Parameters.Count;
        _floats = new float[n];
        _ints = new int[n];
        _flags = new bool[n];
        for (var i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            _floats[i] = p.Default;
            _ints[i] = (int)p.Default;
            _flags[i] = p.Kind == AnimatorParameterKind.Bool && p.Default != 0f;
        }
    }

    private float Rate(int state)
    {
        var speedParameter = _controller!.StateSpeedParameter[state];
        return _controller.States[state].Speed * (speedParameter >= 0 ? _floats[speedParameter] : 1f);
    }

    private double Normalized(int state, double time) => time / _controller!.States[state].CycleLength;

    private float SampleTime(int state, double time)
    {
        var s = _controller!.States[state];
        return s.Clip?.SampleTime(time, s.Loops) ?? 0f;
    }

    /// <summary>Any-state transitions first, then those of the leading state, in file order; the first that passes wins.</summary>
    private int FindTransition(int leading, double before, double after)
    {
        var c = _controller!;
        foreach (var t in c.AnyStateTransitions)
        {
            if (c.TransitionTo[t] == leading && !c.Transitions[t].CanTransitionToSelf) continue;
            if (Passes(t, leading, before, after)) return t;
        }
        foreach (var t in c.StateTransitions[leading])
        {
            if (Passes(t, leading, before, after)) return t;
        }
        return -1;
    }

    private bool Passes(int transition, int state, double before, double after)
    {
        var c = _controller!;
        var t = c.Transitions[transition];
        if (t.ExitTime is { } exit)
        {
            // A looping state offers an exit below one once per loop, as it passes that point.
            if (c.States[state].Loops && exit < 1f)
            {
                if (Math.Floor(after - exit) <= Math.Floor(before - exit)) return false;
            }
            else if (after < exit)
            {
                return false;
            }
        }
        var parameters = c.ConditionParameters[transition];
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!Holds(t.Conditions[i], parameters[i])) return false;
        }
        return true;
    }

    private bool Holds(AnimatorCondition condition, int parameter)
    {
        var kind = _controller!.Parameters[parameter].Kind;
        var value = kind == AnimatorParameterKind.Int ? _ints[parameter] : _floats[parameter];
        return condition.Mode switch
        {
            AnimatorConditionMode.If => _flags[parameter],
            AnimatorConditionMode.IfNot => !_flags[parameter],
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equals => value == condition.Threshold,
            _ => value != condition.Threshold,
        };
    }

    private void Fire(int transition)
    {
        var c = _controller!;
        foreach (var p in c.ConditionParameters[transition])
        {
            if (c.Parameters[p].Kind == AnimatorParameterKind.Trigger) _flags[p] = false;
        }
        var to = c.TransitionTo[transition];
        var t = c.Transitions[transition];
        BeginTransition(to, t.Offset * c.States[to].CycleLength, t.Duration);
    }

    private void BeginTransition(int to, double startTime, float duration)
    {
        if (duration <= 0f)
        {
            _state = to;
            _time = startTime;
            _next = -1;
            return;
        }
        // Interrupting a fade: the state fading in becomes the one fading out.
        if (_next >= 0)
        {
            _state = _next;
            _time = _nextTime;
        }
        _next = to;
        _nextTime = startTime;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
    }

    private int Parameter(string name, AnimatorParameterKind kind, string operation)
    {
        var c = _controller;
        if (c is null)
        {
            WarnOnce("", $"{operation}(\"{name}\") on '{SceneObject.Path}' does nothing: its animator has no controller.");
            return -1;
        }
        var i = c.IndexOfParameter(name);
        if (i < 0)
        {
            WarnOnce(name, $"{operation}(\"{name}\") on '{SceneObject.Path}' does nothing: the controller '{c.Name}' has no such parameter.");
            return -1;
        }
        if (c.Parameters[i].Kind != kind)
        {
            WarnOnce(name, $"{operation}(\"{name}\") on '{SceneObject.Path}' does nothing: '{name}' is a {c.Parameters[i].Kind.ToString().ToLowerInvariant()} parameter.");
            return -1;
        }
        return i;
    }

    private int State(string name, string operation)
    {
        var s = _controller?.IndexOfState(name) ?? -1;
        if (s < 0) WarnOnce("state " + name, $"{operation}(\"{name}\") on '{SceneObject.Path}' does nothing: there is no such state.");
        return s;
    }

    private void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warning(message, SceneObject);
    }
}
