namespace SafeCrossing.Game.Audio;

/// <summary>Where a sound lies from the way the player looks: a caption names it unless it is ahead.</summary>
public enum CaptionDirection
{
    Ahead = 0,
    Right = 1,
    Behind = 2,
    Left = 3,
}
