namespace SafeCrossing.Game.Ui;

/// <summary>The texts of a reaction pop-up, and the vocabulary of situations and gestures.</summary>
public sealed class ReactionPopupData
{
    public enum ReactionDescription
    {
        None = -1,
        Default = 0,
        UserRespawn = 1,
        OutOfRoad = 2,
        TryCrossingWithoutLookAround = 3,
        LookAroundAgree = 4,
        Pedestrian = 5,
        Car = 6,
    }

    public enum PilvoAnimation
    {
        None = -1,
        Talk = 0,
        ThumbUp = 1,
        Wave = 2,
        Clap = 3,
        Disagree = 4,
        Scared = 5,
        END = 6,
    }

    public string[] descriptions = [];
}
