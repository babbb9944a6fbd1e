namespace SafeCrossing.Game.Platform;

/// <summary>The device's system language, as the host reports it ("pl", "pl_PL.UTF-8", "en-GB", ...).</summary>
public static class SystemLanguage
{
    public static bool IsPolish(string? systemLanguage) =>
        systemLanguage is not null && systemLanguage.StartsWith("pl", StringComparison.OrdinalIgnoreCase)
        && (systemLanguage.Length == 2 || !char.IsAsciiLetter(systemLanguage[2]));
}
