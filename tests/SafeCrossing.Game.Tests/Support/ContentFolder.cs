/*
 * Walks up from the test's output folder to the nearest folder that holds SafeCrossing.slnx and
 * returns its content subfolder, searching again on each read and throwing once the root is
 * passed.
 */
namespace SafeCrossing.Game.Tests.Support;

/// <summary>The game's own content folder, found above the test's output folder.</summary>
public static class ContentFolder
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return Path.Combine(dir.FullName, "content");
            }
            throw new InvalidOperationException("The content folder was not found above " + AppContext.BaseDirectory);
        }
    }
}
