using System.Text.Json;
using System.Text.Json.Serialization;

namespace SafeCrossing.Engine.Audio;

/// <summary>The text form of a mixer (content/audio/*.mixer.json), before it is checked and built.</summary>
internal sealed class MixerFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public List<GroupEntry> Groups { get; set; } = [];

    public List<SnapshotEntry> Snapshots { get; set; } = [];

    public static MixerFile Parse(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<MixerFile>(json, Options) ?? throw new InvalidDataException("The mixer file is empty.");
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" (line {line + 1})" : "";
            throw new InvalidDataException($"The mixer file is not valid{where}: {FirstSentence(ex.Message)}", ex);
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    internal sealed class GroupEntry
    {
        public string Name { get; set; } = "";

        /// <summary>Absent for the master group only.</summary>
        public string? Parent { get; set; }

        /// <summary>Decibels.</summary>
        public float Volume { get; set; }
    }

    internal sealed class SnapshotEntry
    {
        public string Name { get; set; } = "";

        /// <summary>Decibels by group name; a group left out keeps its own level.</summary>
        public Dictionary<string, float> Volumes { get; set; } = [];
    }
}
