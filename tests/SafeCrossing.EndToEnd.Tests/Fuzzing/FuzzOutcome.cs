namespace SafeCrossing.EndToEnd.Tests.Fuzzing;

/// <summary>How a run on damaged content ended.</summary>
public enum FuzzOutcome
{
    /// <summary>Exit code 0 and no error line: the damage did not matter.</summary>
    Clean,

    /// <summary>Exit code 1 and an error line naming the damaged file with a place in it.</summary>
    ClearError,

    /// <summary>Anything else: an escaped exception, a stack trace, a hang, a crash, or an error that does not say where.</summary>
    Other,
}
