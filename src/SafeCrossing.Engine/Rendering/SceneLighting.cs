using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// A scene's light and air: the sky behind everything, the soft light from all around (from the
/// sky above, from the ground below), and a fog that fades distant things into a colour.
/// </summary>
public sealed class SceneLighting : Component
{
    public static readonly Color DefaultSky = new(0.62f, 0.78f, 0.92f);

    public Color SkyColor { get; set; } = DefaultSky;

    /// <summary>The ambient light on surfaces facing up.</summary>
    public Color AmbientColor { get; set; } = new(0.56f, 0.60f, 0.68f);

    /// <summary>The ambient light on surfaces facing down.</summary>
    public Color AmbientGroundColor { get; set; } = new(0.38f, 0.36f, 0.33f);

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = DefaultSky;

    /// <summary>The distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>The distance where fog hides everything.</summary>
    public float FogEnd { get; set; } = 250f;

    protected internal override void OnEnable() => Engine.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
