/*
 * Drives the add-player screen through the engine's input feed, as a keyboard would, and follows
 * one name from typing to a new current player. Text and key changes are queued on the feed and
 * take effect when the world steps, so each input is followed by a step before anything is
 * checked. The roster's store must be given to the engine before the world starts.
 */
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App.Players;
using SafeCrossing.Game.Tests.Support;
using SafeCrossing.Game.Ui.Players;

namespace SafeCrossing.Game.Tests.App.Players;

public class AddPlayerTypingTests
{
    [Fact]
    public void Typed_letters_backspace_and_enter_add_the_player_and_play_as_them()
    {
        using var folder = new ScratchFolder();
        using var world = new GameWorld();
        var roster = PlayerSession.Start(folder.Path, "Ania", out _);
        world.Engine.UseStore(roster.StoreOf(roster.Current));
        world.Start();
        var screenObject = new SceneObject(world.Engine, "Add");
        var panel = new SceneObject(world.Engine, "Panel");
        var field = new SceneObject(world.Engine, "Field").AddComponent<Text>();
        var adder = screenObject.AddComponent<AddPlayerScreen>();
        adder.panel = panel;
        adder.field = field;
        adder.Open(screenObject.AddComponent<PlayersScreen>());
        var feed = world.Engine.Input.Feed;

        feed.AddTypedText("Łukaszz");
        world.Step();
        // The underscore at the end is a cursor that the screen adds to the shown text; it is not
        // part of the name.
        Assert.Equal("Łukaszz_", field.Value);
        Press(world, Key.Backspace);
        Assert.Equal("Łukasz_", field.Value);
        // Past the longest name nothing more is taken; a flood in one frame is cut by the engine.
        feed.AddTypedText(new string('x', 10_000));
        world.Step();
        // A full name plus the cursor.
        Assert.Equal(PlayerName.MaxLength + 1, field.Value.Length);
        // "Łukasz" has 6 letters, so removing MaxLength - 6 characters takes away exactly the x's
        // that fitted.
        for (var i = 0; i < PlayerName.MaxLength - 6; i++) Press(world, Key.Backspace);
        Assert.Equal("Łukasz_", field.Value);
        Press(world, Key.Enter);

        Assert.Equal(["Ania", "Łukasz"], roster.Players.Select(p => p.Name));
        Assert.Equal("Łukasz", roster.Current.Name);
        Assert.Same(roster.StoreOf(roster.Current), world.Engine.Store);
        Assert.False(adder.IsShown);
        Assert.Equal("", world.Engine.Input.TypedText);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so that repeated calls count as
    /// separate presses.
    /// </summary>
    private static void Press(GameWorld world, Key key)
    {
        world.Engine.Input.Feed.SetKey(key, true);
        world.Step();
        world.Engine.Input.Feed.SetKey(key, false);
        world.Step();
    }
}
