using System.Numerics;

namespace SafeCrossing.Game.App.Autoplay;

/// <summary>
/// Closed-loop steering of the view: each frame the hand moves by a share of the angle still to
/// turn, converted to pixels at the rate the view was seen to turn, and no faster than a hand.
/// </summary>
internal sealed class GazeSteering
{
    /// <summary>The share of the remaining angle turned per frame: a smooth turn that eases out.</summary>
    public const float Share = 0.3f;

    /// <summary>Close enough that the gaze sits well inside any box worth aiming at.</summary>
    public const float MinTolerance = 0.75f;

    private readonly AxisRate _yaw = new(), _pitch = new();
    private ViewAngles? _last;
    private Vector2 _sent;

    public bool IsOnTarget(ViewAngles error) =>
        MathF.Abs(error.Yaw) <= Tolerance(_yaw) && MathF.Abs(error.Pitch) <= Tolerance(_pitch);

    /// <summary>The hand motion (pixels, x right, y down) for this frame, given where the view looks and the turn still to make.</summary>
    public Vector2 Next(ViewAngles view, ViewAngles error, float maxPixels)
    {
        if (_last is { } last && _sent != Vector2.Zero)
        {
            _yaw.Observe(_sent.X, ViewAngles.Signed(view.Yaw - last.Yaw));
            _pitch.Observe(_sent.Y, view.Pitch - last.Pitch);
        }
        _last = view;
        _sent = Vector2.Zero;
        var move = new Vector2(Pixels(error.Yaw, _yaw), Pixels(error.Pitch, _pitch));
        var length = move.Length();
        if (length > maxPixels && length > 0) move *= maxPixels / length;
        return move;
    }

    /// <summary>What the hand really moved after <see cref="Next"/>: nothing on the frame a finger goes down.</summary>
    public void Sent(Vector2 pixels) => _sent = pixels;

    /// <summary>The view was not steered this frame: its next change is not the hand's doing.</summary>
    public void Idle()
    {
        _last = null;
        _sent = Vector2.Zero;
    }

    private static float Pixels(float degrees, AxisRate rate)
    {
        if (MathF.Abs(degrees) <= Tolerance(rate)) return 0f;
        var pixels = Share * degrees / rate.DegreesPerPixel;
        // Always at least a pixel, so a fast rate never leaves the view stuck just short.
        return MathF.Sign(pixels) * MathF.Max(1f, MathF.Round(MathF.Abs(pixels)));
    }

    private static float Tolerance(AxisRate rate) => MathF.Max(MinTolerance, 0.6f * MathF.Abs(rate.DegreesPerPixel));
}
