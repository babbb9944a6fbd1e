namespace SafeCrossing.Engine.Content;

/// <summary>One fault of a content file at a 1-based line and column: "file:line:column: message".</summary>
internal sealed record SourceError(string File, int Line, int Column, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Column}: {Message}";
}
