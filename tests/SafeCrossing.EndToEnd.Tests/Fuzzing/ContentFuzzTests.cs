using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests.Fuzzing;

/// <summary>
/// Damaged content never takes the game down: every run on a damaged file is a clean run or a
/// clear error that names the file and the place in it, with exit code 1.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly ContentFuzzer _fuzzer = new();

    public void Dispose() => _fuzzer.Dispose();

    [Fact]
    public void Hundreds_of_damaged_files_run_in_process_end_cleanly_or_with_a_placed_error()
    {
        Check(cases: 300, seed: 20240611, realProcess: false);
    }

    [Fact]
    public void Damaged_files_run_as_the_real_program_end_cleanly_or_with_a_placed_error()
    {
        Check(cases: 24, seed: 777, realProcess: true);
    }

    private void Check(int cases, int seed, bool realProcess)
    {
        var random = new Random(seed);
        var files = _fuzzer.Files;
        Assert.True(files.Count > 40, $"only {files.Count} content files were found to be loaded");
        var counts = new Dictionary<FuzzOutcome, int>();
        var others = new List<string>();
        for (var i = 0; i < cases; i++)
        {
            var (file, scene) = files[i % files.Count];
            var (outcome, mutation, detail) = _fuzzer.Run(file, scene, random, realProcess);
            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            if (outcome == FuzzOutcome.Other) others.Add($"{file} ({mutation}, scene {scene}):\n{detail}");
        }
        output.WriteLine($"{cases} cases over {files.Count} files: {counts.GetValueOrDefault(FuzzOutcome.Clean)} clean, " +
            $"{counts.GetValueOrDefault(FuzzOutcome.ClearError)} clear errors, {counts.GetValueOrDefault(FuzzOutcome.Other)} other");
        Assert.True(others.Count == 0, string.Join("\n\n", others));
    }
}
