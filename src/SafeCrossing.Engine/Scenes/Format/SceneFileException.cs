namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>A prefab file with faults, loaded through the content library; the message lists them all.</summary>
internal sealed class SceneFileException(IReadOnlyList<string> errors) : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}
