namespace SafeCrossing.Game.Level;

/// <summary>What a click says while a track object is the one to use: "First look at the triangle".</summary>
public sealed class StepHint
{
    /// <summary>The track object's name; a name the level no longer has falls back to the general hint.</summary>
    public string objectName = "";

    public Ui.LocalizationString? text;
}
