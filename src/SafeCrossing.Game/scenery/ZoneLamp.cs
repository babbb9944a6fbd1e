using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// A trigger zone (a box collider marked as a trigger on the same object) that lights a lamp
/// while anything is inside it. Counts what is inside, so two things passing through keep it lit.
/// </summary>
public sealed class ZoneLamp : Component
{
    public MeshRenderer? lamp;
    public Color litEmission = new(1f, 0.8f, 0.2f);

    private int _inside;

    protected override void Start() => Light(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_inside++ == 0) Light(true);
        Log.Info($"'{other.SceneObject.Name}' entered the zone '{SceneObject.Name}'");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_inside > 0 && --_inside == 0) Light(false);
    }

    private void Light(bool on)
    {
        // Material, not SharedMaterial: the lamp gets a copy, so other users of its material stay dark.
        if (lamp.IsPresent()) lamp.Material.Emission = on ? litEmission : Color.Black;
    }
}
