using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// A power cut, approximated: the data folder lives on an ext4 image mounted through a loop device,
/// and right after a save has returned success the image file is copied as its "disk" holds it
/// then, and its journal is replayed as the next mount would. Whatever is still only in the
/// mounted file system's memory is missing from the copy, as it would be after a cut. A save that returned success must be in the copy, every time.
/// More tries by hand: <c>SAFECROSSING_POWER_CUT_TRIES=200 dotnet test tests/SafeCrossing.EndToEnd.Tests -c Release --filter PowerCutTests</c>.
/// </summary>
public sealed class PowerCutTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly string _dir = Directory.CreateTempSubdirectory("sc-powercut-").FullName;

    private string Image => Path.Combine(_dir, "disk.img");

    private string Copy => Path.Combine(_dir, "after-the-cut.img");

    private string Mount => Path.Combine(_dir, "mnt");

    public void Dispose()
    {
        Command("umount", Mount);
        Directory.Delete(_dir, recursive: true);
    }

    [LoopMountFact]
    public void A_save_that_returned_success_survives_a_power_cut_right_after_it()
    {
        var tries = int.TryParse(Environment.GetEnvironmentVariable("SAFECROSSING_POWER_CUT_TRIES"), out var asked) ? asked : 20;
        using (var image = File.Create(Image)) image.SetLength(32 * 1024 * 1024);
        Directory.CreateDirectory(Mount);
        Assert.Equal(0, Command("mkfs.ext4", "-q", "-F", Image).Code);
        var mounted = Command("mount", "-o", "loop", Image, Mount);
        Assert.True(mounted.Code == 0, $"the image could not be mounted: {mounted.Error}");
        var data = Path.Combine(Mount, "data");

        var lost = new List<string>();
        for (var i = 0; i < tries; i++)
        {
            var saved = SaveOnce(data);
            File.Copy(Image, Copy, overwrite: true);
            var onDisk = CountOnDisk();
            if (onDisk != saved) lost.Add($"save {saved} returned success, the disk holds {onDisk?.ToString(CultureInfo.InvariantCulture) ?? "no readable file"}");
        }
        output.WriteLine($"{tries} power cuts right after a save: {lost.Count} saves lost");
        Assert.Empty(lost);
    }

    /// <summary>Runs the store-driving program for one save; returns the count it saved.</summary>
    private static int SaveOnce(string data)
    {
        var probe = Command("dotnet", Path.Combine(AppContext.BaseDirectory, "SafeCrossing.SaveProbe.dll"), data, "1");
        Assert.True(probe.Code == 0, $"the save failed: {probe.Output}{probe.Error}");
        var line = probe.Output.Split('\n').Single(l => l.StartsWith("saved ", StringComparison.Ordinal));
        return int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>The count in the progress file of the copied image, read without mounting it.</summary>
    private int? CountOnDisk()
    {
        // Mounting after a cut replays the file system's journal first; so does this.
        var replay = Command("e2fsck", "-fy", "-E", "journal_only", Copy);
        Assert.True(replay.Code is 0 or 1, $"the journal of the copy could not be replayed: {replay.Output}{replay.Error}");
        var read = Command("debugfs", "-R", "cat /data/progress.json", Copy);
        try
        {
            using var json = JsonDocument.Parse(read.Output);
            return json.RootElement.GetProperty("integers").GetProperty("COUNT").GetInt32();
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private static (int Code, string Output, string Error) Command(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(Patience)) process.Kill();
        process.WaitForExit();
        return (process.ExitCode, text, error.GetAwaiter().GetResult());
    }
}
