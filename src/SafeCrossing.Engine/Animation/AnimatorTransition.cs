namespace SafeCrossing.Engine.Animation;

/// <summary>
/// A way from one state (or from any state, when <see cref="From"/> is null) to another: it fires
/// when every condition holds and, if it has an exit time, once the state's normalised time has
/// reached it. Its triggers are used up when it fires. <see cref="Duration"/> seconds cross-fade
/// into the new state, which starts at <see cref="Offset"/> (normalised).
/// </summary>
public sealed record AnimatorTransition(
    string? From,
    string To,
    IReadOnlyList<AnimatorCondition> Conditions,
    float? ExitTime = null,
    float Duration = 0f,
    float Offset = 0f,
    bool CanTransitionToSelf = false)
{
    public const string AnyState = "*";

}
