namespace SafeCrossing.Engine.Audio;

/// <summary>A bus of the mixer: a volume in decibels applied to everything routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    private float _volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        BaseVolumeDb = Decibels.Clamp(volumeDb);
        VolumeDb = BaseVolumeDb;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>The group this one feeds; null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The level the mixer file gives; a snapshot that does not name this group returns it here.</summary>
    public float BaseVolumeDb { get; }

    /// <summary>
    /// The current level, -80 (silent) to +20 dB. A running snapshot transition writes it on
    /// every mixed block, so a value set by hand lasts until the transition ends.
    /// </summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            _volumeDb = Decibels.Clamp(value);
            Gain = Decibels.ToLinear(_volumeDb);
        }
    }

    /// <summary>This group's own amplitude factor.</summary>
    public float Gain { get; private set; }

    /// <summary>The amplitude factor down the whole chain to the master group.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = Gain;
            for (var g = Parent; g is not null; g = g.Parent) gain *= g.Gain;
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}#{Name}";
}
