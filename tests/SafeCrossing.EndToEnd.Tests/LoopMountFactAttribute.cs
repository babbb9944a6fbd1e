/*
 * Sets Skip in the constructor to the first requirement that is not met, so the test is reported
 * as skipped and not as failed.
 */
namespace SafeCrossing.EndToEnd.Tests;

/// <summary>A test that mounts a file system image: skipped, saying why, without root, loop devices or e2fsprogs.</summary>
public sealed class LoopMountFactAttribute : FactAttribute
{
    public LoopMountFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "Mounting a file system image needs root on Linux.";
        else if (!File.Exists("/dev/loop-control")) Skip = "This machine has no loop devices.";
        else if (Missing("mkfs.ext4", "e2fsck", "debugfs", "mount", "umount") is { } tool) Skip = $"{tool} is not installed (e2fsprogs, mount).";
    }

    /// <summary>
    /// Returns the first tool found in no PATH folder, or null when all are there. Both sbin
    /// folders are searched too, since PATH may leave them out.
    /// </summary>
    private static string? Missing(params string[] tools) =>
        tools.FirstOrDefault(tool => !(Environment.GetEnvironmentVariable("PATH") ?? "/usr/sbin:/usr/bin:/sbin:/bin")
            .Split(':')
            .Append("/usr/sbin").Append("/sbin")
            .Any(dir => File.Exists(Path.Combine(dir, tool))));
}
