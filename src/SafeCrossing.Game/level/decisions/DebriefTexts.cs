namespace SafeCrossing.Game.Level.Decisions;

/// <summary>The debrief's general lines in the current language; <see cref="SafeCount"/> takes the safe count and the number of questions.</summary>
public sealed record DebriefTexts(string AllSafe, string SafeCount, string Looked, string PractiseLook, string PractiseGeneric);
