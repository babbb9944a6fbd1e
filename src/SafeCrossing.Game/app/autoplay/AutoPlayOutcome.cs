namespace SafeCrossing.Game.App.Autoplay;

/// <summary>How an autoplay run stands.</summary>
public enum AutoPlayOutcome
{
    Playing,
    /// <summary>The end sign came up and the level was left.</summary>
    Succeeded,
    Failed,
}
