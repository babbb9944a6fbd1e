using System.Diagnostics;

namespace SafeCrossing.Tools.VoiceMaker;

/// <summary>
/// A copy of the installed espeak-ng data with the narrator's variant added, in a temporary
/// folder removed on dispose, so the variant needs no change to the system's espeak-ng.
/// </summary>
public sealed class EspeakData : IDisposable
{
    private EspeakData(string root) => Root = root;

    /// <summary>The folder to give espeak-ng as --path.</summary>
    public string Root { get; }

    public static EspeakData WithNarrator()
    {
        var installed = InstalledDataFolder();
        var root = Path.Combine(Path.GetTempPath(), "voicemaker-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(root, "espeak-ng-data");
        CopyFolder(installed, data);
        File.WriteAllText(Path.Combine(data, "voices", "!v", NarratorVoice.Name), NarratorVoice.Variant + "\n");
        return new EspeakData(root);
    }

    // espeak-ng --version ends with "Data at: <folder>".
    private static string InstalledDataFolder()
    {
        var start = new ProcessStartInfo("espeak-ng", "--version") { RedirectStandardOutput = true, UseShellExecute = false };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("espeak-ng did not start");
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var at = text.IndexOf("Data at:", StringComparison.Ordinal);
        var folder = at < 0 ? "" : text[(at + "Data at:".Length)..].Trim();
        return Directory.Exists(Path.Combine(folder, "voices", "!v")) ? folder
            : throw new InvalidOperationException($"espeak-ng's data folder was not found (it said: {text.Trim()})");
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
