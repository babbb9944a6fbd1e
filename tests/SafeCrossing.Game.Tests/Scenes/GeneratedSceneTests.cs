/*
 * Runs the Python scene scripts into a temporary folder and compares the text they write with the
 * committed scenes. Each test prepares an output folder, calls Python to run the script and then
 * AssertSame to compare, so the committed files are only read. The menu script is run from a copy
 * because its output path follows its own location, while the street script is told its path
 * through the environment.
 */
using System.Diagnostics;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Scenes;

/// <summary>
/// The scenes that scripts under tools/ write are committed; each must be exactly what its script
/// writes today, so a hand edit of the file (lost at the next run) or a script changed without its
/// scene fails here.
/// </summary>
public sealed class GeneratedSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and cannot
    /// pick up output from another.
    /// </summary>
    private readonly string _scratch = Directory.CreateTempSubdirectory("sc-generated-").FullName;

    /// <summary>
    /// The parent of the content folder. This relies on Root having no trailing separator, since
    /// GetDirectoryName would then only strip the separator.
    /// </summary>
    private static string Repository => Path.GetDirectoryName(ContentFolder.Root)!;

    [Fact]
    public void The_two_menus_are_what_the_menu_script_writes()
    {
        // The script writes beside its own folder, into ../../content/scenes: run a copy of it.
        var tools = Path.Combine(_scratch, "tools", "MenuScenes");
        Directory.CreateDirectory(tools);
        foreach (var file in Directory.GetFiles(Path.Combine(Repository, "tools", "MenuScenes"), "*.py")) File.Copy(file, Path.Combine(tools, Path.GetFileName(file)));
        // The output folder is made before the script runs, at the place two levels above the
        // copied script's folder.
        var scenes = Directory.CreateDirectory(Path.Combine(_scratch, "content", "scenes")).FullName;
        Python(Path.Combine(tools, "make.py"));
        AssertSame("MainMenu.scene.json", scenes, "tools/MenuScenes/make.py");
        AssertSame("VRMenu.scene.json", scenes, "tools/MenuScenes/make.py");
    }

    [Theory]
    [InlineData("Street", "1")]
    [InlineData("StreetStress", "3")]
    public void The_streets_are_what_the_street_layout_script_writes(string scene, string stress)
    {
        // This script can run where it lies because STREET_OUT sends its output to the scratch
        // folder. STREET_STRESS selects which of the two committed streets it produces.
        var scenes = Directory.CreateDirectory(Path.Combine(_scratch, "content", "scenes")).FullName;
        Python(Path.Combine(Repository, "tools", "StreetLayout", "street_layout.py"), ("STREET_OUT", Path.Combine(scenes, $"{scene}.scene.json")), ("STREET_STRESS", stress));
        AssertSame($"{scene}.scene.json", scenes, $"tools/StreetLayout/street_layout.py with STREET_STRESS={stress}");
    }

    private static void AssertSame(string scene, string written, string script)
    {
        var committed = File.ReadAllText(Path.Combine(ContentFolder.Root, "scenes", scene));
        var fresh = File.ReadAllText(Path.Combine(written, scene));
        if (committed == fresh) return;
        var lines = (Committed: committed.Split('\n'), Fresh: fresh.Split('\n'));
        var at = Enumerable.Range(0, Math.Min(lines.Committed.Length, lines.Fresh.Length)).FirstOrDefault(i => lines.Committed[i] != lines.Fresh[i], Math.Min(lines.Committed.Length, lines.Fresh.Length));
        Assert.Fail($"content/scenes/{scene} is not what {script} writes (run it from the repository's root); first difference on line {at + 1}:\n" +
                    $"  committed: {lines.Committed.ElementAtOrDefault(at)}\n  written:   {lines.Fresh.ElementAtOrDefault(at)}");
    }

    private void Python(string script, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _scratch };
        start.ArgumentList.Add(script);
        // These values are added to the environment inherited from the test process, so python3 is
        // still found through the usual path.
        foreach (var (name, value) in environment) start.Environment[name] = value;
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new Xunit.Sdk.XunitException($"python3 runs the scene scripts under tools/ and could not be started: {e.Message}");
        }
        using (process)
        {
            // Standard error is read in the background while standard output is drained. Reading
            // them one after the other could hang, with the script blocked on a full error pipe
            // and the test waiting for output to end.
            var errors = process.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(60_000), $"{script} did not finish in a minute");
            Assert.True(process.ExitCode == 0, $"{script} failed:\n{errors.Result}");
        }
    }

    /// <summary>
    /// xUnit calls this after each test case, including a failed one, so the scratch folder goes in
    /// both cases.
    /// </summary>
    public void Dispose() => Directory.Delete(_scratch, recursive: true);
}
