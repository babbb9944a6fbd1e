namespace SafeCrossing.Engine.Audio;

/// <summary>The last few milliseconds of a sound that was cut off, faded to silence so the cut does not click.</summary>
internal struct VoiceTail
{
    public AudioClip? Clip;
    public int Position;
    public bool Loop;
    public StereoGain Gain;
    public StereoGain Step;
    public int FramesLeft;
}
