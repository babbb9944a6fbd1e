namespace SafeCrossing.Launch;

/// <summary>The systems whose conventions for a user's data differ.</summary>
internal enum HostSystem
{
    Linux,
    Windows,
    Other,
}
