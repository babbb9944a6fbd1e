using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Tests.Support;
using StbImageSharp;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The play that finishes the last of the ten levels writes the player's certificate, as the
/// teacher's view prints it, and the end sign says so and where it is; a play that does not
/// finish the game writes none. The first level stands in for the tenth: the other nine are done.
/// </summary>
public class GameEndCertificateTests
{
    [Theory]
    [InlineData("0.1.1.1.1.1.1.1.1.1.", true)]
    [InlineData("0.1.1.1.1.1.1.1.1.0.", false)]
    [InlineData("1.1.1.1.1.1.1.1.1.1.", false)] // all done already: a replay prints nothing new
    public void Finishing_the_last_level_writes_the_certificate_and_the_end_sign_says_where(string stored, bool printed)
    {
        using var folder = new ScratchFolder();
        using var world = GameWorld.WithGameContent();
        var first = new KeyValueStore(folder.File(PlayerRoster.FirstPlayerFileName));
        first.SetString(SaveData.levelsCompletedKey, stored);
        Assert.True(first.Save());
        var roster = PlayerSession.Start(folder.Path, null, out _);
        world.Engine.UseStore(roster.StoreOf(roster.Current));
        world.StartThroughLoader(TagManager.SCENE_NAME_LEVEL1);
        world.StepUntil(() => world.SceneName == TagManager.SCENE_NAME_LEVEL1 && LevelController.Instance?.levelProgress is not null, 600);
        var player = AutoPlayer.Attach(world.Engine);
        var track = LevelController.Instance!.levelProgress!;
        world.StepUntil(() => track.EndLevelSign?.SceneObject.ActiveSelf == true || player.IsFinished, 60 * 600);
        world.Step();

        var certificate = Path.Combine(folder.Path, "certificates", "01-Gracz-1.png");
        Assert.Equal(printed, File.Exists(certificate));
        var debrief = world.Engine.FindObjectOfType<EndSignDebrief>()!;
        var words = "Dyplom: " + Path.Combine("certificates", "01-Gracz-1.png");
        Assert.Equal(printed, debrief.Lines.Count > 0 && debrief.Lines[0].EndsWith(words, StringComparison.Ordinal));
        if (!printed) return;
        var page = ImageResult.FromMemory(File.ReadAllBytes(certificate), ColorComponents.RedGreenBlue);
        Assert.Equal((1240, 1754), (page.Width, page.Height));
        Assert.True(ClassResults.LevelsDone(roster.StoreOf(roster.Current)).All(done => done));
    }
}
