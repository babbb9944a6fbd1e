namespace SafeCrossing.Launch;

/// <summary>What the data folder's rules read from the system: which system it is, its environment and its known folders.</summary>
internal sealed record UserFolders(HostSystem System, Func<string, string?> Variable, Func<Environment.SpecialFolder, string> Folder)
{
    /// <summary>This process's system.</summary>
    public static UserFolders Current { get; } = new(
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsLinux() ? HostSystem.Linux : HostSystem.Other,
        Environment.GetEnvironmentVariable,
        folder => Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify));
}
