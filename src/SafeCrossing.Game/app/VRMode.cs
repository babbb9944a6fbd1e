namespace SafeCrossing.Game.App;

/// <summary>The presentation: standard (hand-held, drag to look) or the headset's stereo view.</summary>
public enum VRMode
{
    None = 0,
    Cardboard = 1,
}
