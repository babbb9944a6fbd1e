using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Tests.Support;

/// <summary>The ten levels' scene names, for tests that every level passes; a level with no scene yet is skipped.</summary>
public static class LevelScenes
{
    public static IEnumerable<string> Names => Enumerable.Range(0, TagManager.LevelCount).Select(TagManager.GetLevelName);

    public static void SkipUnwritten(string level) =>
        Skip.IfNot(File.Exists(Path.Combine(ContentFolder.Root, "scenes", $"{level}.scene.json")), $"'{level}' has no scene yet");
}
