namespace SafeCrossing.Engine.Stereo;

/// <summary>The eyes of the headset view, in drawing order (the left half of the screen first).</summary>
public enum StereoEye
{
    Left = 0,
    Right = 1,
}
