namespace SafeCrossing.EndToEnd.Tests.Release;

/// <summary>One system's release as publish.sh made it: its name, its folder and its archive.</summary>
public sealed record PublishedRelease(string Name, string Folder, string Archive);
