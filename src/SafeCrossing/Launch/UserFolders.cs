namespace SafeCrossing.Launch;

/// <summary>
/// What the data folder's rules read from the system: which system it is, its environment, its
/// known folders (the home as HOME gives it), and the home its account database records.
/// </summary>
internal sealed record UserFolders(HostSystem System, Func<string, string?> Variable, Func<Environment.SpecialFolder, string> Folder, Func<string?>? AccountHome = null)
{
    /// <summary>This process's system.</summary>
    public static UserFolders Current { get; } = new(
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsLinux() ? HostSystem.Linux : HostSystem.Other,
        Environment.GetEnvironmentVariable,
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify),
        Launch.AccountHome.Read);
}
