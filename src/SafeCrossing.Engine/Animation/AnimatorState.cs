namespace SafeCrossing.Engine.Animation;

/// <summary>
/// A state of a controller: the clip it plays (none for a state that only waits), how fast,
/// optionally scaled by a float parameter, and whether it loops (by default as its clip says).
/// </summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f, string? SpeedParameter = null, bool? Loop = null)
{
    /// <summary>Seconds that make one whole of normalised time: the clip's length, or one second for a state without one.</summary>
    public float CycleLength => Clip is { Length: > 0f } clip ? clip.Length : 1f;

    public bool Loops => Loop ?? Clip?.Loop ?? false;
}
