namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>Where a value sits, for messages: "'Rig/Camera' component RenderCamera: field 'Stops[2].Name'".</summary>
internal readonly record struct ValueSite(string Owner, string Member)
{
    public ValueSite Index(int i) => this with { Member = $"{Member}[{i}]" };

    public ValueSite Dot(string name) => this with { Member = $"{Member}.{name}" };

    public override string ToString() => $"{Owner}: field '{Member}'";
}
