/*
 * Appends a labelled line to Journal when the engine calls a lifecycle method, so that a test can
 * compare the order of calls as a list of strings.
 */
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Core;

/// <summary>A component that writes each lifecycle call into a shared journal.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a list of its own; recorders share one order only after a test assigns them the
    /// same list.
    /// </summary>
    public List<string> Journal = [];
    public string Label = "";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Label}.Start");
    protected internal override void Update() => Journal.Add($"{Label}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
