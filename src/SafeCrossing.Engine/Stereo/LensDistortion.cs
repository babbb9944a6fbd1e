using System.Numerics;

namespace SafeCrossing.Engine.Stereo;

/// <summary>
/// The barrel distortion that undoes a headset lens' pincushion, with a slightly different
/// strength per colour channel so the lens' colour fringes cancel out. Points are measured from
/// the lens centre in units of half the eye's width; a point at radius r on the screen shows the
/// eye image at r × (1 + K1 r² + K2 r⁴) / <see cref="FitScale"/>. The drawing shader computes the same.
/// </summary>
public sealed class LensDistortion
{
    public static LensDistortion Standard { get; } = new();

    public float K1 { get; init; } = 0.22f;

    public float K2 { get; init; } = 0.24f;

    /// <summary>How far out each colour channel samples the eye image, relative to green.</summary>
    public Vector3 ChannelScale { get; init; } = new(0.994f, 1f, 1.014f);

    /// <summary>
    /// Where along the horizontal through the lens centre the picture's edge lands, as a fraction
    /// of the eye's half width: 1 fills the eye to its sides, less leaves a black margin.
    /// </summary>
    public float Fill { get; init; } = 0.97f;

    /// <summary>The round edge of the lens, in lens units (half eye widths) from its centre; it rounds the picture's corners.</summary>
    public float LensRadius { get; init; } = 1.1f;

    public float Factor(float radiusSquared) => 1f + K1 * radiusSquared + K2 * radiusSquared * radiusSquared;

    /// <summary>Divides the distortion so that the eye image's side edge lands at <see cref="Fill"/>.</summary>
    public float FitScale => Fill * Factor(Fill * Fill);

    /// <summary>
    /// The point of the eye image (0..1 both ways) shown at a point of the eye's screen area
    /// (0..1 both ways, lens in the middle) for a colour channel (0 red, 1 green, 2 blue).
    /// Outside 0..1 the screen shows black.
    /// </summary>
    public Vector2 SourcePoint(Vector2 screenPoint, float eyeAspect, int channel = 1)
    {
        var q = LensPoint(screenPoint, eyeAspect);
        var s = q * (Factor(q.LengthSquared()) / FitScale * ChannelScale[channel]);
        s.Y *= eyeAspect;
        return s * 0.5f + new Vector2(0.5f);
    }

    /// <summary>Whether a point of the eye's screen area shows the picture (green channel): inside the lens and the eye image.</summary>
    public bool Shows(Vector2 screenPoint, float eyeAspect)
    {
        if (LensPoint(screenPoint, eyeAspect).Length() > LensRadius) return false;
        var p = SourcePoint(screenPoint, eyeAspect);
        return p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f;
    }

    private static Vector2 LensPoint(Vector2 screenPoint, float eyeAspect)
    {
        var q = (screenPoint - new Vector2(0.5f)) * 2f;
        q.Y /= eyeAspect;
        return q;
    }
}
