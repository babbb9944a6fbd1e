/*
 * Turns a RenderWorld's lighting settings and lights into the plain values that LitShader.SetFrame
 * sends to the GPU. Gather overwrites the fields in place, so one instance can serve view after
 * view, and its results hold until the next call. Directional lights are merged into a single sun,
 * while ranged lights compete for a fixed number of slots by how close their reach comes to the
 * viewer.
 */
using System.Numerics;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>The lighting of one view, gathered from the scene for the shader.</summary>
internal sealed class FrameLighting
{
    /// <summary>
    /// Keeps its last value when a gather finds no directional light; SunColor is then zero, so the
    /// direction adds nothing to the picture.
    /// </summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
    public Vector3 SunColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector4 Fog;
    public float FogStart;
    public float FogEnd;
    public int PointCount;
    /// <summary>
    /// Only the first PointCount entries of this array and PointColor are current; later ones may
    /// be left over from an earlier gather.
    /// </summary>
    public readonly Vector4[] PointPositionRange = new Vector4[LitShader.MaxPointLights];
    public readonly Vector3[] PointColor = new Vector3[LitShader.MaxPointLights];
    public Maths.Color Sky = SceneLighting.DefaultSky;

    private readonly List<(float Score, Light Light)> _candidates = [];

    public void Gather(RenderWorld world, Vector3 viewer)
    {
        var lighting = world.Lighting;
        if (lighting is not null)
        {
            Sky = lighting.SkyColor;
            AmbientSky = Rgb(lighting.AmbientColor);
            AmbientGround = Rgb(lighting.AmbientGroundColor);
            // The fourth component is the fog's on/off factor: the shader multiplies the fog
            // amount by it.
            Fog = lighting.FogEnabled ? new Vector4(Rgb(lighting.FogColor), 1) : Vector4.Zero;
            FogStart = lighting.FogStart;
            FogEnd = lighting.FogEnd;
        }
        else
        {
            // No settings in the scene: an even, slightly cool daylight without fog.
            Sky = SceneLighting.DefaultSky;
            AmbientSky = new Vector3(0.56f, 0.60f, 0.68f);
            AmbientGround = new Vector3(0.38f, 0.36f, 0.33f);
            Fog = Vector4.Zero;
            FogStart = 0;
            FogEnd = 1;
        }

        SunColor = Vector3.Zero;
        var sunFound = false;
        _candidates.Clear();
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Intensity <= 0) continue;
            if (light.Type == LightType.Directional)
            {
                // The first sun sets the direction; more suns add their light along it.
                if (!sunFound)
                {
                    var d = light.Direction;
                    // A zero direction cannot be normalized without giving NaN, so it falls back
                    // to straight down.
                    SunDirection = d.LengthSquared() > 0 ? Vector3.Normalize(d) : -Vector3.UnitY;
                    sunFound = true;
                }
                SunColor += Rgb(light.Color) * light.Intensity;
            }
            else if (light.Range > 0)
            {
                // Nearest reach first: the lamps that can light what is around the viewer.
                var score = Vector3.Distance(light.Transform.Position, viewer) - light.Range;
                _candidates.Add((score, light));
            }
        }
        _candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
        PointCount = Math.Min(_candidates.Count, LitShader.MaxPointLights);
        for (var i = 0; i < PointCount; i++)
        {
            var l = _candidates[i].Light;
            PointPositionRange[i] = new Vector4(l.Transform.Position, l.Range);
            PointColor[i] = Rgb(l.Color) * l.Intensity;
        }
    }

    private static Vector3 Rgb(Maths.Color c) => new(c.R, c.G, c.B);
}
