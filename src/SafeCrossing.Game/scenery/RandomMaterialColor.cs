using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Scenery;

/// <summary>Tints one material of the object with a colour on the line between two limits.</summary>
public sealed class RandomMaterialColor : Component
{
    public int materialNumber = 1;
    public Color colorMin;
    public Color colorMax;
    [NotSceneField] public Material? material;

    protected override void Start()
    {
        var renderer = SceneObject.GetComponent<MeshRenderer>();
        if (renderer is null || materialNumber < 0 || materialNumber >= renderer.SlotCount) return;
        material = renderer.GetMaterial(materialNumber);
        // One draw for all four channels: the colour lies on the line between the limits.
        material.Color = Color.LerpUnclamped(colorMin, colorMax, Engine.Random.Value);
    }
}
