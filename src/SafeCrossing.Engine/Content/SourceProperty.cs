namespace SafeCrossing.Engine.Content;

/// <summary>One "name": value pair of a JSON object; the position is the name's.</summary>
internal sealed record SourceProperty(string Name, int Line, int Column, SourceNode Value)
{
    public string Location => $"{Value.File}:{Line}:{Column}";
}
