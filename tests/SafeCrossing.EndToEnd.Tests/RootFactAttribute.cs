namespace SafeCrossing.EndToEnd.Tests;

/// <summary>A test that mounts a folder over itself (read-only, say): skipped, saying why, without root on Linux.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "Mounting a folder needs root on Linux.";
    }
}
