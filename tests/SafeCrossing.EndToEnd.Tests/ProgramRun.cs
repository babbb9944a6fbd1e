using System.Diagnostics;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>Runs a program to its end and collects what it printed; one that overstays is stopped and fails the test.</summary>
public static class ProgramRun
{
    public static (int ExitCode, string Output) ToEnd(ProcessStartInfo start, TimeSpan patience)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish within {patience}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }
}
