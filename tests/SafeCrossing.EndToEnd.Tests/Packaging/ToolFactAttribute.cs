namespace SafeCrossing.EndToEnd.Tests.Packaging;

/// <summary>A Linux test that needs a program of the desktop (a validator, a launcher): skipped, naming it, where it is not installed.</summary>
public sealed class ToolFactAttribute : FactAttribute
{
    public ToolFactAttribute(string program)
    {
        if (!OperatingSystem.IsLinux()) Skip = "The Linux release's scripts run on Linux only.";
        else if (!OnPath(program)) Skip = $"{program} is not installed (./test.sh installs it).";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
