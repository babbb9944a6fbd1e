using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Rendering;

/// <summary>A light: the sun along the object's forward axis, or a lamp at its position.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier of the colour; may change every frame (a flashing lamp).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Where a point light's reach ends, in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The way a directional light travels.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
