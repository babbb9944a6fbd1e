using Xunit.Abstractions;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The path view for content authors, in a real window: a street scene with a round road and
/// straight rails, photographed with and without --show-paths. The paths are drawn in yellow over
/// the world only when asked for.
/// </summary>
public sealed class PathViewTests(ITestOutputHelper output)
{
    private const string Scene = "StreetFixture";
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    [Fact]
    public void Paths_are_drawn_over_the_world_only_with_the_option()
    {
        if (!GameProcess.HasDisplay)
        {
            output.WriteLine("No display: skipped (run under xvfb-run).");
            return;
        }
        var content = ContentWithFixture();
        try
        {
            var plain = Shoot(content, showPaths: false);
            var paths = Shoot(content, showPaths: true);
            var plainYellow = plain.Fraction(IsYellow, 0.3f, 0.25f, 0.4f, 0.55f);
            var pathYellow = paths.Fraction(IsYellow, 0.3f, 0.25f, 0.4f, 0.55f);
            output.WriteLine($"yellow share: {plainYellow:0.0000} without, {pathYellow:0.0000} with the path view");
            Assert.True(plainYellow < 0.0005, $"yellow without the path view: {plainYellow}");
            Assert.True(pathYellow > 0.003, $"too little yellow with the path view: {pathYellow}");
            // The rails run straight up the middle of the picture.
            Assert.True(paths.Fraction(IsYellow, 0.495f, 0.6f, 0.01f, 0.35f) > 0.05, "no rail line down the middle");
            Assert.True(paths.Fraction(IsGreen, 0.3f, 0.25f, 0.4f, 0.55f) > 0.0001, "no arrows of travel");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private Screenshot Shoot(string content, bool showPaths)
    {
        var dataDir = GameProcess.NewDataDir();
        var file = Path.Combine(dataDir, "shot.png");
        string[] arguments = ["--content", content, "--scene", Scene, "--screenshot", file, "--frames", "120"];
        using var game = GameProcess.Run(dataDir, Timeout, showPaths ? [.. arguments, "--show-paths"] : arguments);
        Assert.Empty(game.Errors);
        Assert.Equal(0, game.ExitCode);
        return Screenshot.Load(file);
    }

    /// <summary>A copy of the game's content with the street scene of the game tests added.</summary>
    private static string ContentWithFixture()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "SafeCrossing.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var target = Directory.CreateTempSubdirectory("sc-paths-").FullName;
        var source = Path.Combine(root.FullName, "content");
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(source, target));
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(source, target));
        File.Copy(Path.Combine(root.FullName, "tests", "SafeCrossing.Game.Tests", "Scenes", Scene + ".scene.json"), Path.Combine(target, "scenes", Scene + ".scene.json"));
        return target;
    }

    private static bool IsYellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 120;

    private static bool IsGreen((byte R, byte G, byte B) p) => p.G > 180 && p.R < 120 && p.B < 140;
}
