using SafeCrossing.Engine.Events;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// Runs a crossing by itself for a living street: every <see cref="period"/> seconds the signals
/// come on, after <see cref="warningTime"/> the barriers swing down and stay down for
/// <see cref="closedTime"/> (the train is sent on its way from <see cref="onClosed"/>), then they
/// rise and the signals go dark. While the crossing is closing or closed its signals stay lit: one
/// switched off by hand then lights again at once. The stop lines stand for drivers who see the
/// red lights: they are there while any signal is lit or any barrier is not fully up, whoever
/// switched the signal on. With <see cref="byTimer"/> off it closes only when asked
/// (<see cref="Close"/>, from a step of a level's track), once each time. Where it has track
/// <see cref="sections"/>, it stays closed while any of its <see cref="trains"/> is on any of them, however
/// long past <see cref="closedTime"/>: a second train on the other track keeps the signals lit.
/// </summary>
public sealed class CrossingCycle : Component
{
    public bool byTimer = true;
    public float firstClosingAt = 5f;
    public float period = 60f;
    public float warningTime = 5f;
    public float closedTime = 20f;
    public RailwayLightController?[] lights = [];
    public BarrierController?[] barriers = [];
    public SceneObject?[] stopLines = [];
    /// <summary>The stretches of each track the crossing watches, from where a train is detected to just past the road.</summary>
    public Collider?[] sections = [];
    /// <summary>The trains' boxes, looked for on the sections.</summary>
    public Collider?[] trains = [];
    public CallList onWarning = new();
    public CallList onClosed = new();
    public CallList onOpened = new();

    private float _clock;
    private float _nextClosing;
    private float _phaseTime;
    private bool _stopLinesShown;
    private bool _stopLinesSet;

    public CrossingPhase Phase { get; private set; }

    /// <summary>The stop lines are standing now.</summary>
    public bool Stopping => _stopLinesShown;

    protected override void Awake()
    {
        lights ??= [];
        barriers ??= [];
        stopLines ??= [];
        sections ??= [];
        trains ??= [];
        _nextClosing = byTimer ? firstClosingAt : float.PositiveInfinity;
        ShowStopLines(false);
    }

    /// <summary>Starts a closing now; asked while the crossing is already closing, it does nothing.</summary>
    public void Close()
    {
        if (Phase == CrossingPhase.Open) _nextClosing = Math.Min(_nextClosing, _clock);
    }

    protected override void Update()
    {
        var dt = Engine.Time.DeltaTime;
        _clock += dt;
        _phaseTime += dt;
        switch (Phase)
        {
            case CrossingPhase.Open when _clock >= _nextClosing:
                _nextClosing = byTimer && period > 0f ? _nextClosing + period : float.PositiveInfinity;
                SetSignals(true);
                Enter(CrossingPhase.Warning);
                onWarning.Invoke();
                break;
            case CrossingPhase.Warning when _phaseTime >= warningTime:
                foreach (var b in barriers) if (b.IsPresent()) b.SetBarrierState(true, true, b.Level);
                Enter(CrossingPhase.Lowering);
                break;
            case CrossingPhase.Lowering when AllBarriersDown():
                // Held down: the barrier's own cycle would raise it again after its short wait.
                foreach (var b in barriers) if (b.IsPresent()) b.SetBarrierState(false, false, BarrierController.DownAngle);
                Enter(CrossingPhase.Closed);
                onClosed.Invoke();
                break;
            case CrossingPhase.Closed when _phaseTime >= closedTime && !Occupied:
                foreach (var b in barriers) if (b.IsPresent()) b.SetBarrierState(true, false, b.Level);
                Enter(CrossingPhase.Raising);
                break;
            case CrossingPhase.Raising when AllBarriersUp():
                foreach (var b in barriers) if (b.IsPresent()) b.SetBarrierState(false, true, 0f);
                SetSignals(false);
                Enter(CrossingPhase.Open);
                // A cycle longer than the period starts the next one at once rather than piling them up.
                if (_nextClosing < _clock) _nextClosing = _clock;
                onOpened.Invoke();
                break;
        }
        if (Phase != CrossingPhase.Open) SetSignals(true);
        ShowStopLines(AnySignalLit() || !AllBarriersUp());
    }

    /// <summary>A train is on one of the watched track sections now.</summary>
    public bool Occupied
    {
        get
        {
            foreach (var section in sections)
            {
                if (!section.IsPresent()) continue;
                foreach (var train in trains)
                {
                    if (train.IsPresent() && section.Intersects(train)) return true;
                }
            }
            return false;
        }
    }

    private void Enter(CrossingPhase phase)
    {
        Phase = phase;
        _phaseTime = 0f;
    }

    private void SetSignals(bool on)
    {
        foreach (var signal in lights)
        {
            if (signal.IsPresent() && signal.lightsActivated != on) signal.OnActivation();
        }
    }

    private bool AnySignalLit()
    {
        foreach (var signal in lights)
        {
            if (signal.IsPresent() && signal.lightsActivated) return true;
        }
        return false;
    }

    private bool AllBarriersDown()
    {
        foreach (var b in barriers)
        {
            if (b.IsPresent() && b.Level < BarrierController.DownAngle) return false;
        }
        return true;
    }

    private bool AllBarriersUp()
    {
        foreach (var b in barriers)
        {
            if (b.IsPresent() && b.Level > 0f) return false;
        }
        return true;
    }

    private void ShowStopLines(bool shown)
    {
        if (shown == _stopLinesShown && _stopLinesSet) return;
        _stopLinesShown = shown;
        _stopLinesSet = true;
        foreach (var line in stopLines)
        {
            if (line.IsPresent()) line.SetActive(shown);
        }
    }
}
