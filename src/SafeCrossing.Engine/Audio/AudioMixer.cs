/*
 * Builds a tree of volume groups and their snapshots from a parsed mixer file, then moves the
 * group levels towards a snapshot as sound is mixed. The constructor checks entries as it reads
 * them and throws InvalidDataException with the entry's location on a fault. One index serves the
 * group list, each snapshot's levels and the transition's starting levels, so the list must keep
 * its order once built. A snapshot's TransitionTo calls into the mixer, which registers with the
 * audio system; the system then calls AdvanceTransition after each mixed block until it returns
 * false.
 */
namespace SafeCrossing.Engine.Audio;

/// <summary>
/// A tree of groups under one master group, and snapshots of their levels. Snapshot transitions
/// interpolate each group's level linearly in decibels (an even fade to the ear), advanced by
/// the mixed sample frames, so they follow real time and ignore the game's time scale.
/// </summary>
public sealed class AudioMixer
{
    private readonly AudioSystem _system;
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly List<AudioMixerSnapshot> _snapshots = [];
    /// <summary>
    /// Level of each group, in decibels and by group index, when the running transition began.
    /// </summary>
    private readonly float[] _transitionFrom;
    /// <summary>
    /// Non-null exactly while a transition runs; it also tells TransitionTo whether the mixer is
    /// already registered with the audio system.
    /// </summary>
    private AudioMixerSnapshot? _transitionTarget;
    private long _transitionFrames;
    private long _transitionElapsed;

    internal AudioMixer(AudioSystem system, string name, MixerFile file)
    {
        _system = system;
        Name = name;
        if (file.Groups.Count == 0) throw Fault(file.Location, "The mixer has no groups.");
        foreach (var entry in file.Groups)
        {
            if (string.IsNullOrWhiteSpace(entry.Name)) throw Fault(entry.Location, "A mixer group has no name.");
            if (FindGroup(entry.Name) is not null) throw Fault(entry.Location, $"The mixer group '{entry.Name}' is declared twice.");
            AudioMixerGroup? parent = null;
            if (entry.Parent is null)
            {
                if (_groups.Count > 0) throw Fault(entry.Location, $"The mixer group '{entry.Name}' has no parent; only the first group (the master) may have none.");
            }
            else
            {
                if (_groups.Count == 0) throw Fault(entry.Location, $"The first mixer group '{entry.Name}' is the master and cannot have a parent.");
                // Only groups already added can be found, so a parent always precedes its
                // children. That rules out cycles, and the walk up the parents in EffectiveGain
                // must end at the master.
                parent = FindGroup(entry.Parent) ?? throw Fault(entry.Location,
                    $"The mixer group '{entry.Name}' names the parent '{entry.Parent}', which is not declared before it.");
            }
            _groups.Add(new AudioMixerGroup(this, entry.Name, parent, entry.Volume));
        }
        Master = _groups[0];
        foreach (var entry in file.Snapshots)
        {
            if (string.IsNullOrWhiteSpace(entry.Name)) throw Fault(entry.Location, "A mixer snapshot has no name.");
            if (FindSnapshot(entry.Name) is not null) throw Fault(entry.Location, $"The mixer snapshot '{entry.Name}' is declared twice.");
            var volumes = new float[_groups.Count];
            // Groups the snapshot does not name keep their base level, so a snapshot always holds
            // a level for every group.
            for (var i = 0; i < volumes.Length; i++) volumes[i] = _groups[i].BaseVolumeDb;
            foreach (var (groupName, db, at) in entry.Volumes)
            {
                var group = FindGroup(groupName) ?? throw Fault(at,
                    $"The mixer snapshot '{entry.Name}' sets the group '{groupName}', which does not exist.");
                // If a group is listed twice in one snapshot, the later value wins.
                volumes[IndexOf(group)] = Decibels.Clamp(db);
            }
            _snapshots.Add(new AudioMixerSnapshot(this, entry.Name, volumes));
        }
        _transitionFrom = new float[_groups.Count];
    }

    public string Name { get; }

    private static InvalidDataException Fault(string location, string message) => new($"{location}: {message}");

    /// <summary>The root group; sources without a group of their own play through it.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Groups in file order, the master first.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot the mixer moved to last, or null before any transition.</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    public bool IsTransitioning => _transitionTarget is not null;

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
        {
            if (g.Name == name) return g;
        }
        return null;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in _snapshots)
        {
            if (s.Name == name) return s;
        }
        return null;
    }

    internal int IndexOf(AudioMixerGroup group)
    {
        var index = _groups.IndexOf(group);
        return index >= 0 ? index : throw new ArgumentException($"'{group}' is not a group of the mixer '{Name}'.", nameof(group));
    }

    /// <summary>Starts from the levels as they are now; a transition under way is replaced.</summary>
    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot.Mixer != this) throw new ArgumentException($"'{snapshot}' belongs to another mixer.", nameof(snapshot));
        // Set at the start, so during a fade this already names the snapshot being approached.
        CurrentSnapshot = snapshot;
        // Negative, NaN and infinite times give 0 frames, as does anything that rounds below one
        // frame: 0.00001 s is 0.48 frames. All of these jump at once.
        var frames = float.IsFinite(seconds) ? (long)Math.Round(Math.Max(0, seconds) * (double)AudioSystem.SampleRate) : 0;
        if (frames <= 0)
        {
            for (var i = 0; i < _groups.Count; i++) _groups[i].VolumeDb = snapshot.VolumeAt(i);
            EndTransition();
            return;
        }
        // Reading the live levels lets a transition that replaces another go on from wherever the
        // first had got to, without a jump.
        for (var i = 0; i < _groups.Count; i++) _transitionFrom[i] = _groups[i].VolumeDb;
        _transitionFrames = frames;
        _transitionElapsed = 0;
        // A mixer in mid-transition is still on the system's list, so only a fresh start registers
        // it. This must be tested before the target is overwritten.
        if (_transitionTarget is null) _system.AddTransitioning(this);
        _transitionTarget = snapshot;
    }

    /// <summary>Moves the levels on by mixed frames; false once the transition has arrived.</summary>
    internal bool AdvanceTransition(int frames)
    {
        // Not reached while the audio system is paused, so a transition then stands still.
        if (_transitionTarget is not { } target) return false;
        // Capped so that a block reaching past the end cannot overshoot.
        _transitionElapsed = Math.Min(_transitionFrames, _transitionElapsed + frames);
        var t = (float)((double)_transitionElapsed / _transitionFrames);
        for (var i = 0; i < _groups.Count; i++)
        {
            var from = _transitionFrom[i];
            var to = target.VolumeAt(i);
            // With 96000 frames (2 s) from 0 to -20 dB, 48000 elapsed give t = 0.5 and -10 dB. At
            // the end the target is assigned directly, so rounding leaves no residue.
            _groups[i].VolumeDb = t >= 1f ? to : from + (to - from) * t;
        }
        if (_transitionElapsed < _transitionFrames) return true;
        // Returning false makes the caller drop this mixer from the list it is looping over, so
        // RemoveTransitioning is not called here.
        _transitionTarget = null;
        return false;
    }

    /// <summary>
    /// Used for immediate jumps, which happen outside the system's loop and so must unregister the
    /// mixer themselves.
    /// </summary>
    private void EndTransition()
    {
        if (_transitionTarget is null) return;
        _transitionTarget = null;
        _system.RemoveTransitioning(this);
    }

    public override string ToString() => Name;
}
