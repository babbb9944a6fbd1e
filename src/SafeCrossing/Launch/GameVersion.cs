using System.Reflection;

namespace SafeCrossing.Launch;

/// <summary>
/// The game's version as the build stamped it: the number from the project file and the git
/// revision it was built from ("0.1.0+468448c"). --version, the log and the release's name all read it.
/// </summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString(3)
        ?? "unknown";
}
