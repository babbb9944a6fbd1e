using SafeCrossing.Tools.VoiceMaker;

// Speaks every narrator line of content/localization/*.lines.json into content/audio/lector/.
// A first argument that is not an option names another content folder.
var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
var contentDir = folder ?? Path.Combine(FindRepositoryRoot(), "content");
return new VoiceLineMaker(contentDir, force: args.Contains("--force")).Run();

static string FindRepositoryRoot()
{
    // Climbs from the current directory, so any subfolder works; Parent is null at the root,
    // ending the loop.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return dir.FullName;
    }
    throw new DirectoryNotFoundException("Run this inside the SafeCrossing repository, or pass the content folder.");
}
