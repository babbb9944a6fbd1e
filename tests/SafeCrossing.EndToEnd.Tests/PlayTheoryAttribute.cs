namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// A theory played with real X input, skipped as a whole as <see cref="PlayFactAttribute"/> is; a
/// case may still skip itself (<c>Skip.If</c>), such as a level whose scene is not written yet.
/// </summary>
public sealed class PlayTheoryAttribute : SkippableTheoryAttribute
{
    public PlayTheoryAttribute() => Skip = PlayFactAttribute.WhyNotPlayable();
}
