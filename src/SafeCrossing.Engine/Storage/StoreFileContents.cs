namespace SafeCrossing.Engine.Storage;

/// <summary>What a store file holds; a file of a newer version carries its version only.</summary>
internal sealed class StoreFileContents(int version)
{
    public int Version { get; } = version;

    public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> Integers { get; } = new(StringComparer.Ordinal);
}
