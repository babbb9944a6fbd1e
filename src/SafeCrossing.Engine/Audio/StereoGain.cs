/*
 * Pairs a left and a right level, with operators that work on each ear separately so both can be
 * scaled or stepped together.
 */
namespace SafeCrossing.Engine.Audio;

/// <summary>The level of a sound in each ear.</summary>
internal readonly record struct StereoGain(float Left, float Right)
{
    public static readonly StereoGain Unity = new(1f, 1f);

    public bool IsSilent => Left == 0f && Right == 0f;

    public static StereoGain operator *(StereoGain g, float k) => new(g.Left * k, g.Right * k);

    public static StereoGain operator /(StereoGain g, float k) => new(g.Left / k, g.Right / k);

    public static StereoGain operator +(StereoGain a, StereoGain b) => new(a.Left + b.Left, a.Right + b.Right);

    public static StereoGain operator -(StereoGain a, StereoGain b) => new(a.Left - b.Left, a.Right - b.Right);

    /// <summary>
    /// Moves in a straight line and does not clamp t: from 0 to 1, t = 1.5 gives 1.5.
    /// </summary>
    public static StereoGain Lerp(StereoGain from, StereoGain to, float t) =>
        new(from.Left + (to.Left - from.Left) * t, from.Right + (to.Right - from.Right) * t);
}
