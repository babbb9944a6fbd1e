/*
 * Decides whether ApplicationController's mode changes concern the menu or the in-game UI.
 */
namespace SafeCrossing.Game.App;

public enum GameState
{
    Menu = 0,
    InGame = 1,
}
