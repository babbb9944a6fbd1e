using System.Numerics;
using SafeCrossing.Engine.Interface;

namespace SafeCrossing.Game.App.Autoplay;

/// <summary>
/// Turns hand motion into a one-finger drag on the screen: the finger goes down away from the
/// on-screen controls, on the side that leaves room for the motion, and is lifted and put down
/// again before it would leave the screen, as a hand does on a long turn.
/// </summary>
internal sealed class DragHand(AutoInput input)
{
    /// <summary>Share of the screen kept free at its edges.</summary>
    public const float EdgeMargin = 0.08f;

    /// <summary>How far from the centre a drag starts, as a share of the screen, against its direction.</summary>
    public const float StartOffset = 0.3f;

    /// <summary>Moves the finger; returns the pixels it really moved (none while it goes down or is lifted).</summary>
    public Vector2 Drag(Vector2 pixels, Vector2 screen, InterfaceSystem ui)
    {
        var step = new Vector2(MathF.Round(pixels.X), MathF.Round(pixels.Y));
        if (step == Vector2.Zero) return Vector2.Zero;
        if (!input.FingerDown)
        {
            input.PutFingerDown(StartPoint(step, screen, ui));
            return Vector2.Zero;
        }
        var next = input.FingerPosition + step;
        var margin = EdgeMargin * MathF.Min(screen.X, screen.Y);
        if (next.X < margin || next.Y < margin || next.X > screen.X - margin || next.Y > screen.Y - margin)
        {
            input.LiftFinger();
            return Vector2.Zero;
        }
        input.MoveFingerTo(next);
        return step;
    }

    public void Lift() => input.LiftFinger();

    private static Vector2 StartPoint(Vector2 step, Vector2 screen, InterfaceSystem ui)
    {
        var centre = new Vector2(MathF.Round(screen.X / 2f), MathF.Round(screen.Y / 2f));
        var start = new Vector2(
            MathF.Round(screen.X * (0.5f - StartOffset * MathF.Sign(step.X))),
            MathF.Round(screen.Y * (0.5f - StartOffset * MathF.Sign(step.Y))));
        // A finger put down on a button would press it.
        return ui.IsPointerOverInterface(start) ? centre : start;
    }
}
