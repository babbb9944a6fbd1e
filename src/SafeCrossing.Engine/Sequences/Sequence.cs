using System.Collections;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Sequences;

/// <summary>A running waiting sequence, owned by a component; the handle to stop it.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }

    internal IEnumerator Routine { get; }

    /// <summary>Neither finished nor stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal object? Waiting { get; set; }

    internal long WaitFrame { get; set; }

    internal int WaitPhase { get; set; }

    internal double WaitUntilTime { get; set; }

    internal void MarkStopped() => IsRunning = false;

    internal void MarkFinished()
    {
        IsRunning = false;
        Owner.ForgetSequence(this);
    }
}
