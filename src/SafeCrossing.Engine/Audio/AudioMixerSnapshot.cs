namespace SafeCrossing.Engine.Audio;

/// <summary>A named set of group volumes the mixer can move to over time.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly float[] _volumes;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, float[] volumesByGroupIndex)
    {
        Mixer = mixer;
        Name = name;
        _volumes = volumesByGroupIndex;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The level this snapshot gives a group of its mixer.</summary>
    public float VolumeOf(AudioMixerGroup group) => _volumes[Mixer.IndexOf(group)];

    internal float VolumeAt(int groupIndex) => _volumes[groupIndex];

    /// <summary>Moves every group of the mixer to this snapshot's levels over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => $"{Mixer.Name}#{Name}";
}
