namespace SafeCrossing.Engine.Content;

/// <summary>A JSON value read from a content file, with where it stands in the file.</summary>
internal sealed class SourceNode
{
    private static readonly IReadOnlyList<SourceNode> NoItems = [];
    private static readonly IReadOnlyList<SourceProperty> NoProperties = [];

    public SourceNode(SourceKind kind, string file, int line, int column)
    {
        Kind = kind;
        File = file;
        Line = line;
        Column = column;
    }

    public SourceKind Kind { get; }

    /// <summary>The content path of the file, as "scenes/Menu.scene.json".</summary>
    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    /// <summary>The text of a string, or the literal text of a number.</summary>
    public string Text { get; init; } = "";

    public bool Bool { get; init; }

    public IReadOnlyList<SourceNode> Items { get; init; } = NoItems;

    public IReadOnlyList<SourceProperty> Properties { get; init; } = NoProperties;

    public string Location => $"{File}:{Line}:{Column}";

    public SourceProperty? Property(string name)
    {
        foreach (var p in Properties)
        {
            if (p.Name == name) return p;
        }
        return null;
    }

    /// <summary>What the value is, for messages: "a string", "an array"...</summary>
    public string Describe() => Kind switch
    {
        SourceKind.Object => "an object",
        SourceKind.Array => "an array",
        SourceKind.String => $"the string \"{Shorten(Text)}\"",
        SourceKind.Number => $"the number {Text}",
        SourceKind.Bool => Bool ? "true" : "false",
        _ => "null",
    };

    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";
}
