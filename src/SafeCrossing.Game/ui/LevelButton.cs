using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Ui;

/// <summary>A level button of the menu: the level it starts and its two star marks.</summary>
public sealed class LevelButton : Component
{
    public int LevelIndex;
    public SceneObject? StarCompleted;
    public SceneObject? StarNotComleted;
}
