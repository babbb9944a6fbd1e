using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Scenery;

/// <summary>Hands out a random outfit colour; the first one in the scene is the one used.</summary>
public sealed class MaterialChooser : Component
{
    private static MaterialChooser? _instance;

    public Material?[] outfitColors = [];

    /// <summary>The first chooser; one whose scene is gone counts as none.</summary>
    public static MaterialChooser? instance => _instance.IsPresent() ? _instance : null;

    internal static void ResetClassWideState() => _instance = null;

    protected override void Awake()
    {
        if (instance is null) _instance = this;
    }

    /// <summary>One of <see cref="outfitColors"/>, uniformly; null when there are none.</summary>
    public Material? GetRandomMaterial() =>
        outfitColors is { Length: > 0 } colors ? colors[Engine.Random.Range(0, colors.Length)] : null;
}
