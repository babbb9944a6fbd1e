using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Launch;

/// <summary>Where progress, the log and screenshots live: the user's data folder, or --data-dir.</summary>
public static class DataFolder
{
    public const string AppFolderName = "SafeCrossing";

    /// <summary>The folder to use; an empty override is refused by the command line before it gets here.</summary>
    public static string Resolve(string? overrideDir)
    {
        if (overrideDir is not null) return Path.GetFullPath(overrideDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrWhiteSpace(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, AppFolderName);
    }

    /// <summary>
    /// Creates the folder and makes this game its owner for the run; null, with the reason, when
    /// it cannot be used or another game already owns it.
    /// </summary>
    public static DataFolderLock? Claim(string dataDir, out string problem)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"Cannot use the data folder {dataDir}: {ex.Message}";
            return null;
        }
        var owner = DataFolderLock.TryTake(dataDir, out var reason);
        problem = owner is null ? $"Cannot start: {reason}." : "";
        return owner;
    }
}
