using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Launch;

/// <summary>Where progress, the log and screenshots live: the user's data folder, or --data-dir.</summary>
public static class DataFolder
{
    public const string AppFolderName = "SafeCrossing";

    /// <summary>
    /// The folder to use, or null when the system names no absolute one; an empty override is
    /// refused by the command line before it gets here.
    /// </summary>
    public static string? Resolve(string? overrideDir) => Resolve(overrideDir, UserFolders.Current);

    /// <summary>
    /// Windows keeps a user's application data in the roaming folder (%APPDATA%), which follows a
    /// pupil from one school computer to the next; Linux in $XDG_DATA_HOME when it is absolute,
    /// else in ~/.local/share; any other system where .NET puts local application data. A relative
    /// HOME would put progress wherever the game happens to be started: the account's own home is
    /// used instead.
    /// </summary>
    internal static string? Resolve(string? overrideDir, UserFolders system)
    {
        if (overrideDir is not null) return Path.GetFullPath(overrideDir);
        var root = system.System switch
        {
            HostSystem.Windows => Known(system, Environment.SpecialFolder.ApplicationData, "AppData", "Roaming"),
            HostSystem.Linux => system.Variable("XDG_DATA_HOME") is { } xdg && Path.IsPathFullyQualified(xdg)
                ? xdg
                : LinuxHome(system) is { } home ? Path.Combine(home, ".local", "share") : null,
            _ => Known(system, Environment.SpecialFolder.LocalApplicationData, ".local", "share"),
        };
        return root is null ? null : Path.Combine(root, AppFolderName);
    }

    private static string? LinuxHome(UserFolders system) =>
        new[] { system.Folder(Environment.SpecialFolder.UserProfile), system.AccountHome?.Invoke() }
            .FirstOrDefault(home => !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home));

    /// <summary>A known folder, or its usual place under the user's home when the system names none.</summary>
    private static string Known(UserFolders system, Environment.SpecialFolder folder, params string[] underHome)
    {
        var path = system.Folder(folder);
        return !string.IsNullOrWhiteSpace(path) ? path : Path.Combine([system.Folder(Environment.SpecialFolder.UserProfile), .. underHome]);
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
