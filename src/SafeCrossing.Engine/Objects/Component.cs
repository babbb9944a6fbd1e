/*
 * Ties a behaviour to its scene object and keeps its lifecycle callbacks in step with the object's
 * activity. Attach must come first, since the shortcuts to transform, engine and name go through
 * the owner. RefreshLifecycle compares the wanted state with the IsAwake and IsLive flags and
 * calls only what has changed; DestroyNow winds the same flags down. Callbacks run through guarded
 * wrappers that log exceptions. The component also lists its waiting sequences, so they can be
 * stopped with it.
 */
using System.Collections;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Sequences;

namespace SafeCrossing.Engine.Objects;

/// <summary>
/// A behaviour attached to a scene object. The engine calls its lifecycle methods at the moments
/// of the frame; an exception in one of them is logged with the object and the frame goes on.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private List<Sequence>? _sequences;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("The component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public GameEngine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again is ignored, so it triggers no callbacks.
            if (_enabled == value) return;
            _enabled = value;
            RefreshLifecycle();
        }
    }

    /// <summary>
    /// An enabled component that is not attached throws here, because the last test needs the
    /// owner; a disabled one returns false before reaching it.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed { get; private set; }

    internal bool IsAwake { get; private set; }

    /// <summary>OnEnable has run and OnDisable has not since.</summary>
    internal bool IsLive { get; private set; }

    internal bool IsStarted { get; set; }

    internal bool IsDestroyPending { get; set; }

    /// <summary>
    /// Null until Attach fills it from the runtime type, so it must not be read earlier.
    /// </summary>
    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }

    protected internal virtual void OnCollisionStay(Collision collision) { }

    protected internal virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Asks for this component alone to be removed at the end of the frame.</summary>
    public void Destroy() => Engine.Destroy(this);

    /// <summary>Starts a waiting sequence owned by this component; its first step runs now.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var sequence = new Sequence(this, routine);
        // Only the object's activity counts, not Enabled: a disabled component on an active object
        // can still start sequences. On refusal the caller gets a sequence already marked stopped,
        // never null.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Error($"A waiting sequence of {GetType().Name} cannot start: '{SceneObject.Name}' is inactive.", SceneObject);
            sequence.MarkStopped();
            return sequence;
        }
        (_sequences ??= []).Add(sequence);
        // The sequence is listed before its first step runs, so a step that stops it at once finds
        // it in the list to remove.
        Engine.Sequencer.Begin(sequence);
        return sequence;
    }

    public void StopSequence(Sequence? sequence)
    {
        // Null and sequences owned by another component are ignored, so a caller can pass a stale
        // or empty handle.
        if (sequence is null || sequence.Owner != this) return;
        sequence.MarkStopped();
        _sequences?.Remove(sequence);
    }

    public void StopAllSequences()
    {
        if (_sequences is null) return;
        foreach (var s in _sequences) s.MarkStopped();
        _sequences.Clear();
    }

    internal void ForgetSequence(Sequence sequence) => _sequences?.Remove(sequence);

    internal int RunningSequenceCount => _sequences?.Count ?? 0;

    /// <summary>Brings Awake/OnEnable/OnDisable in line with the enabled flag and the object's activity.</summary>
    internal void RefreshLifecycle()
    {
        // Destroyed, unattached and dormant components get no callbacks; a later refresh is needed
        // once the object is no longer dormant.
        if (IsDestroyed || _sceneObject is null || _sceneObject.Dormant) return;
        var active = _sceneObject.ActiveInHierarchy;
        // Awake depends on the object's activity alone, so a disabled component on an active
        // object still wakes, but gets no OnEnable.
        if (active && !IsAwake)
        {
            IsAwake = true;
            Call(Awake, nameof(Awake));
            if (IsDestroyed) return;
            // Awake may have deactivated the object, so activity is read again. In that case
            // OnEnable is skipped now, and a later activation runs OnEnable without a second
            // Awake.
            active = _sceneObject.ActiveInHierarchy;
        }
        var shouldBeLive = active && _enabled && !IsDestroyPending;
        if (shouldBeLive && !IsLive)
        {
            // The flag changes before the callback because OnEnable may re-enter this method. If
            // it sets Enabled to false, the nested refresh sees IsLive true and runs OnDisable,
            // instead of running OnEnable again.
            IsLive = true;
            // Start is only requested here, and only until IsStarted is set, so enabling again
            // later does not ask for another one.
            if (!IsStarted) _sceneObject.Engine.MarkStartPending();
            Call(OnEnable, nameof(OnEnable));
        }
        else if (!shouldBeLive && IsLive)
        {
            IsLive = false;
            Call(OnDisable, nameof(OnDisable));
        }
    }

    /// <summary>
    /// Tears down in the order sequences, OnDisable, OnDestroy. Pass false to leave the owner's
    /// component list untouched.
    /// </summary>
    internal void DestroyNow(bool removeFromObject)
    {
        if (IsDestroyed) return;
        StopAllSequences();
        if (IsLive)
        {
            IsLive = false;
            Call(OnDisable, nameof(OnDisable));
        }
        // A component that never woke gets no OnDestroy. IsDestroyed is still false during both
        // callbacks and turns true only afterwards.
        if (IsAwake) Call(OnDestroy, nameof(OnDestroy));
        IsDestroyed = true;
        if (removeFromObject) _sceneObject?.RemoveComponent(this);
    }

    /// <summary>
    /// A failed callback counts as done: callers set their flags beforehand, so an Awake that
    /// throws is not retried and OnEnable can still follow.
    /// </summary>
    internal void Call(Action action, string phase)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportFailure(phase, ex);
        }
    }

    // The frame's own calls go straight to the method: a delegate per component per frame is garbage.
    internal void RunStart()
    {
        try
        {
            Start();
        }
        catch (Exception ex)
        {
            ReportFailure(nameof(Start), ex);
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception ex)
        {
            ReportFailure(nameof(Update), ex);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception ex)
        {
            ReportFailure(nameof(LateUpdate), ex);
        }
    }

    /// <summary>
    /// Uses the field with null checks, not the SceneObject property, so reporting cannot itself
    /// throw for lack of an owner.
    /// </summary>
    private void ReportFailure(string phase, Exception ex) =>
        Log.Error($"{GetType().Name} on '{_sceneObject?.Path}' failed in {phase}: {ex.GetType().Name}: {ex.Message}", _sceneObject);

    public override string ToString() => $"{_sceneObject?.Path} ({GetType().Name})";
}
