namespace SafeCrossing.Engine.Physics;

/// <summary>One call to make at a fixed step: the pair and which call.</summary>
internal readonly record struct ContactEvent(ContactPhase Phase, ContactPair Pair);
