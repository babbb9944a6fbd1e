using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Platform;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Scenes;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Engine.State;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Engine.Xr;

namespace SafeCrossing.Engine;

/// <summary>
/// The host engine: owns the scenes and every service, and runs the frame in its fixed order.
/// Headless and deterministic: the host (a window, a test) calls <see cref="Step"/>.
/// </summary>
public sealed class GameEngine
{
    private static GameEngine? _current;

    private readonly List<SceneObject> _pendingObjectDestroys = [];
    private readonly List<Component> _pendingComponentDestroys = [];
    private readonly List<Component> _collected = [];
    private Component[] _ordered = [];
    private Component[] _updaters = [];
    private Component[] _lateUpdaters = [];
    private Component[] _updateWalk = [];
    private readonly FramePhase[] _phases;
    private bool _structureChanged = true;
    private bool _startPending = true;
    private float _physicsAccumulator;
    private Action? _render;
    private long _renderStart;
    private long _renderEnd;

    static GameEngine() => ClassWideState.Register(typeof(GameEngine), () => _current = null);

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new EngineTime();
        Random = new EngineRandom(options.Seed);
        Sequencer = new Sequencer(this);
        Content = new ContentLibrary(options.ContentRoot);
        Scenes = new SceneManager(this);
        Store = options.Store ?? new KeyValueStore();
        Vr = new VrRuntime(options.VrDevices, options.StereoVrDevices);
        Display = new Display();
        Input = new InputState(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Interface = new InterfaceSystem(this);
        Rendering = new RenderWorld(this);
        // World-space interfaces are pointed at through the main camera.
        Interface.PointerRay = screen => Rendering.MainCamera is { } camera
            ? camera.ScreenPointToRay(screen) is var ray ? (ray.Origin, ray.Direction) : null
            : null;
        _phases =
        [
            new("Input", ReadInput),
            new("Fades", AdvanceFades),
            new("Pointers", HandlePointers),
            new("Physics", StepPhysics),
            new("Start", StartComponents),
            new("Update", UpdateComponents),
            new("Sequences", ResumeSequences),
            new("Animation", Animate),
            new("LateUpdate", LateUpdateComponents),
            new("Audio", AdvanceAudio),
            new("Layout", LayOutInterface),
            new("Drawing", Draw),
            new("EndOfFrame", ResumeEndOfFrame),
            new("Destruction", ApplyDestroys),
            new("SceneLoad", LoadDueScene),
        ];
    }

    /// <summary>The engine the running application uses; for class-wide code that has no object at hand.</summary>
    public static GameEngine Current
    {
        get => _current ?? throw new InvalidOperationException("No engine is running.");
        set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    public EngineTime Time { get; }

    public EngineRandom Random { get; }

    public Sequencer Sequencer { get; }

    public SceneManager Scenes { get; }

    public ContentLibrary Content { get; }

    /// <summary>The progress store; the game puts another in its place when the player changes.</summary>
    public KeyValueStore Store { get; private set; }

    /// <summary>Uses another store from now on (the old one is left as it was last saved).</summary>
    public void UseStore(KeyValueStore store) => Store = store ?? throw new ArgumentNullException(nameof(store));

    public VrRuntime Vr { get; }

    public Display Display { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public AnimationSystem Animation { get; }

    public AudioSystem Audio { get; }

    public InterfaceSystem Interface { get; }

    public RenderWorld Rendering { get; }

    internal bool IsBuildingScene { get; set; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>The frame now running, or the next one when called between frames.</summary>
    internal long CurrentOrNextFrame => IsInFrame ? Time.FrameCount : Time.FrameCount + 1;

    /// <summary>Bumped by every transform change; drawing caches compare it.</summary>
    public long TransformsVersion { get; internal set; }

    /// <summary>Bumped whenever a transform changes its parent, so what was found up a line of parents is looked up again.</summary>
    internal int HierarchyVersion { get; set; }

    /// <summary>Seconds spent in the last frame's steps, drawing excluded.</summary>
    public double LastEngineSeconds { get; private set; }

    /// <summary>Seconds spent drawing in the last frame.</summary>
    public double LastRenderSeconds { get; private set; }

    internal void MarkStructureChanged() => _structureChanged = true;

    /// <summary>A component became live before it started: the next frame's Start walk has work.</summary>
    internal void MarkStartPending() => _startPending = true;

    /// <summary>The frame's phases in the order every frame runs them; see docs/engine.md.</summary>
    public IReadOnlyList<FramePhase> FramePhases => _phases;

    /// <summary>Runs one frame of <paramref name="realSeconds"/>; <paramref name="render"/> draws it (null when headless).</summary>
    public void Step(float realSeconds, Action? render = null)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Time.Advance(realSeconds);
        IsInFrame = true;
        _render = render;
        _renderStart = _renderEnd = 0;
        foreach (var phase in _phases) phase.Run();
        _render = null;
        IsInFrame = false;

        var end = System.Diagnostics.Stopwatch.GetTimestamp();
        LastRenderSeconds = (_renderEnd - _renderStart) / (double)System.Diagnostics.Stopwatch.Frequency;
        LastEngineSeconds = (end - start) / (double)System.Diagnostics.Stopwatch.Frequency - LastRenderSeconds;
    }

    /// <summary>Input: the VR device asked for loads, and what the host fed becomes this frame's input state.</summary>
    private void ReadInput()
    {
        Vr.BeginFrame();
        Input.BeginFrame();
    }

    /// <summary>Fades: the interface's graphics fade on.</summary>
    private void AdvanceFades() => Interface.AdvanceFades();

    /// <summary>Pointers: presses and releases become clicks and scroll-view drags.</summary>
    private void HandlePointers() => Interface.ProcessPointers();

    /// <summary>Physics: fixed steps of game time, each followed by its trigger and contact calls.</summary>
    private void StepPhysics()
    {
        _physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= EngineTime.FixedDeltaTime && steps < EngineTime.MaximumFixedStepsPerFrame)
        {
            _physicsAccumulator -= EngineTime.FixedDeltaTime;
            Physics.Simulate(EngineTime.FixedDeltaTime);
            steps++;
        }
        if (steps == EngineTime.MaximumFixedStepsPerFrame) _physicsAccumulator = 0;
    }

    /// <summary>Start: components that have not started yet, walked only when one became live unstarted.</summary>
    private void StartComponents()
    {
        RefreshOrder();
        _updateWalk = _updaters;
        if (_startPending)
        {
            // Whatever becomes live during this walk asks again and is started next frame.
            _startPending = false;
            foreach (var c in _ordered)
            {
                if (!c.IsStarted && c.IsLive && c.TypeInfo.HasStart)
                {
                    c.IsStarted = true;
                    c.RunStart();
                }
                else if (c.IsLive) c.IsStarted = true;
            }
        }
    }

    /// <summary>Update: the components with an Update, in tree order as they were when Start began.</summary>
    private void UpdateComponents()
    {
        foreach (var c in _updateWalk)
        {
            if (c.IsLive && c.IsStarted) c.RunUpdate();
        }
    }

    private void ResumeSequences() => Sequencer.ResumeWaits();

    private void Animate() => Animation.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    private void LateUpdateComponents()
    {
        RefreshOrder();
        foreach (var c in _lateUpdaters)
        {
            if (c.IsLive && c.IsStarted) c.RunLateUpdate();
        }
    }

    /// <summary>Audio: the audio model catches up with the frame.</summary>
    private void AdvanceAudio() => Audio.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>Layout: the interface is laid out for the view and its draw list made, so drawing only reads.</summary>
    private void LayOutInterface() => Interface.LayOut();

    /// <summary>Drawing: the host's drawing, skipped headless; a failure is logged and the frame goes on.</summary>
    private void Draw()
    {
        if (_render is null) return;
        _renderStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            _render();
        }
        catch (Exception ex)
        {
            Log.Error($"Drawing failed: {ex.GetType().Name}: {ex.Message}");
        }
        _renderEnd = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    private void ResumeEndOfFrame() => Sequencer.ResumeEndOfFrame();

    private void LoadDueScene() => Scenes.ApplyPendingLoads();

    /// <summary>
    /// Rebuilds the tree-order walks after the object tree changed: all components (for Start),
    /// and apart the few with an Update or a LateUpdate, so the frame walks only those.
    /// </summary>
    private void RefreshOrder()
    {
        if (!_structureChanged) return;
        _collected.Clear();
        var loaded = Scenes.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++) CollectScene(loaded[i], _collected);
        CollectScene(Scenes.PersistentScene, _collected);
        _ordered = [.. _collected];
        var updaters = 0;
        var lateUpdaters = 0;
        foreach (var c in _ordered)
        {
            if (c.TypeInfo.HasUpdate) updaters++;
            if (c.TypeInfo.HasLateUpdate) lateUpdaters++;
        }
        _updaters = new Component[updaters];
        _lateUpdaters = new Component[lateUpdaters];
        updaters = lateUpdaters = 0;
        foreach (var c in _ordered)
        {
            if (c.TypeInfo.HasUpdate) _updaters[updaters++] = c;
            if (c.TypeInfo.HasLateUpdate) _lateUpdaters[lateUpdaters++] = c;
        }
        _collected.Clear();
        _structureChanged = false;
        // A rebuilt tree may hold components that have not started yet.
        _startPending = true;
    }

    private static void CollectScene(Scene scene, List<Component> into)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], into);
    }

    private static void Collect(SceneObject o, List<Component> into)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++) into.Add(components[i]);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, into);
    }

    public void Destroy(SceneObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        _pendingObjectDestroys.Add(target);
    }

    public void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        _pendingComponentDestroys.Add(target);
    }

    private void ApplyDestroys()
    {
        while (_pendingComponentDestroys.Count > 0 || _pendingObjectDestroys.Count > 0)
        {
            var components = _pendingComponentDestroys.ToArray();
            _pendingComponentDestroys.Clear();
            foreach (var c in components) c.DestroyNow(removeFromObject: true);
            var objects = _pendingObjectDestroys.ToArray();
            _pendingObjectDestroys.Clear();
            foreach (var o in objects) o.DestroyNow();
        }
    }

    /// <summary>The first component of a type in the loaded scenes, in tree order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.AllScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in Scenes.AllScenes)
        {
            foreach (var root in scene.Roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }
        return list;
    }

    /// <summary>Copies an object with its children and components; the copy wakes at once.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = true)
    {
        var copy = ObjectCloner.Clone(this, original, parent, worldPositionStays);
        copy.Awaken();
        return copy;
    }

    /// <summary>Destroys every scene; the end of a run.</summary>
    public void Shutdown() => Scenes.UnloadAllForShutdown();
}
