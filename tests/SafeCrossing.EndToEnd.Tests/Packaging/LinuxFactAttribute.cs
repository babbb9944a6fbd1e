namespace SafeCrossing.EndToEnd.Tests.Packaging;

/// <summary>A test of the Linux release's scripts: skipped, saying why, on another system.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The Linux release's scripts run on Linux only.";
    }
}
