namespace SafeCrossing.Engine.Tests.Support;

/// <summary>
/// Tests that count the bytes a thread allocates run apart from the others: a collection that
/// another test's garbage sets off mid-count can show up in the count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
