using System.Numerics;

namespace SafeCrossing.Engine.Audio;

/// <summary>
/// How loud a placed sound is in each ear: inverse-distance rolloff (full level inside the
/// source's shortest distance, then shortest / distance, held from its longest distance on),
/// and an equal-power pan from where the sound lies along the listener's right. The pan stops
/// short of one ear so that a sound beside or behind is still heard in both ears of headphones;
/// a sound straight ahead is as loud in each ear as a flat one.
/// </summary>
internal static class SpatialGains
{
    /// <summary>The smallest distance setting, in metres: a file may give no less, code that sets less gets this.</summary>
    public const double ShortestDistance = 0.01;

    /// <summary>How far the pan goes, of the whole way to one ear: the far ear keeps about a third of the near one's level.</summary>
    public const float PanReach = 0.6f;

    private const float QuarterPi = MathF.PI / 4f;
    private const float Sqrt2 = 1.41421356f;

    /// <summary>Both ears' levels for a source; a blend of 0 is the flat sound, untouched.</summary>
    public static StereoGain For(float blend, float minDistance, float maxDistance, Vector3 source, Vector3 listener, Vector3 listenerRight)
    {
        if (blend <= 0f) return StereoGain.Unity;
        var offset = source - listener;
        var distance = offset.Length();
        var min = Math.Max(minDistance, (float)ShortestDistance);
        var max = Math.Max(maxDistance, min);
        var level = distance <= min ? 1f : min / Math.Min(distance, max);
        // A sound at the listener's own place has no side.
        var side = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset, listenerRight) / distance, -1f, 1f) : 0f;
        var angle = (1f + side * PanReach) * QuarterPi;
        var placed = new StereoGain(MathF.Cos(angle) * Sqrt2 * level, MathF.Sin(angle) * Sqrt2 * level);
        return StereoGain.Lerp(StereoGain.Unity, placed, blend);
    }
}
