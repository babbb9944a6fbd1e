using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Ui;

/// <summary>A level button of the menu: the level it starts, its two star marks and its "coming soon" mark.</summary>
public sealed class LevelButton : Component
{
    public int LevelIndex;
    public SceneObject? StarCompleted;
    public SceneObject? StarNotComleted;

    /// <summary>Shown while the level's scene does not exist yet.</summary>
    public SceneObject? ComingMark;

    /// <summary>The level's scene exists, so the button can start it.</summary>
    public bool IsAvailable
    {
        get
        {
            var name = TagManager.GetLevelName(LevelIndex);
            return name.Length > 0 && Engine.Scenes.Exists(name);
        }
    }

    public void RefreshAvailability()
    {
        if (ComingMark.IsPresent()) ComingMark.SetActive(!IsAvailable);
    }

    protected override void OnEnable() => RefreshAvailability();
}
