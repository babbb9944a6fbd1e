using SafeCrossing.Engine.Content;

namespace SafeCrossing.Engine.Audio;

/// <summary>The text form of a mixer (content/audio/*.mixer.json), before it is checked and built.</summary>
internal sealed class MixerFile
{
    public List<GroupEntry> Groups { get; } = [];

    public List<SnapshotEntry> Snapshots { get; } = [];

    /// <summary>Where the file's top stands, for faults of the mixer as a whole.</summary>
    public string Location { get; private init; } = "";

    /// <exception cref="InvalidDataException">The text is not a mixer; the message says where and why.</exception>
    public static MixerFile Parse(ContentValue top)
    {
        var root = top.Object("groups", "snapshots");
        var mixer = new MixerFile { Location = root.Location };
        foreach (var g in root.Get("groups")?.Items() ?? [])
        {
            g.Object("name", "parent", "volume");
            mixer.Groups.Add(new GroupEntry
            {
                Name = g.Get("name")?.String() ?? "",
                Parent = g.Get("parent")?.String(),
                Volume = g.Get("volume")?.Float() ?? 0f,
                Location = g.Location,
            });
        }
        foreach (var s in root.Get("snapshots")?.Items() ?? [])
        {
            s.Object("name", "volumes");
            var entry = new SnapshotEntry { Name = s.Get("name")?.String() ?? "", Location = s.Location };
            foreach (var (group, db) in s.Get("volumes")?.Entries() ?? []) entry.Volumes.Add((group, db.Float(), db.Location));
            mixer.Snapshots.Add(entry);
        }
        return mixer;
    }

    internal sealed class GroupEntry
    {
        public string Name { get; init; } = "";

        /// <summary>Absent for the master group only.</summary>
        public string? Parent { get; init; }

        /// <summary>Decibels.</summary>
        public float Volume { get; init; }

        public string Location { get; init; } = "";
    }

    internal sealed class SnapshotEntry
    {
        public string Name { get; init; } = "";

        /// <summary>Decibels by group name, with where each is written; a group left out keeps its own level.</summary>
        public List<(string Group, float Db, string Location)> Volumes { get; } = [];

        public string Location { get; init; } = "";
    }
}
