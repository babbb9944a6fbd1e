namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>A component of a planned object: its type, its enabled flag and the values the file gives.</summary>
internal sealed class ComponentPlan(ObjectPlan owner, Type type)
{
    public ObjectPlan Owner { get; } = owner;

    public Type Type { get; } = type;

    public bool Enabled { get; set; } = true;

    /// <summary>In file order; an override replaces the value of the same member in place.</summary>
    public List<MemberValue> Values { get; } = [];

    public void Set(MemberValue value)
    {
        var index = Values.FindIndex(v => v.Member.Name == value.Member.Name);
        if (index < 0) Values.Add(value);
        else Values[index] = value;
    }
}
