using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Engine;

public sealed class EngineOptions
{
    /// <summary>The content folder; null for an engine with in-memory content only.</summary>
    public string? ContentRoot { get; init; }

    public int? Seed { get; init; }

    public KeyValueStore? Store { get; init; }

    /// <summary>VR devices the host can show, besides "None".</summary>
    public string[] VrDevices { get; init; } = [];

    /// <summary>VR devices whose view is a stereo pair (the headset view); supported as well.</summary>
    public string[] StereoVrDevices { get; init; } = [];
}
