namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// Turns a level's view to a direction with the presentation's own real input, remembering where it
/// points: drags in the standard view (a drag pulls the world), mouse motion turning the head in
/// the headset view. Directions are degrees right of north and degrees up, as the scenes' head
/// comments give them.
/// </summary>
internal sealed class ViewTurner(bool headset, int width = 1280, int height = 720)
{
    private const float MouseSpeedX = 0.875f, MouseSpeedY = 0.5f, HeadDegreesPerPixel = 0.15f;

    private float _yaw, _pitch;

    public void To(float yaw, float pitch = 0f)
    {
        var (right, up) = (yaw - _yaw, pitch - _pitch);
        (_yaw, _pitch) = (yaw, pitch);
        if (headset)
        {
            X11Input.MoveBy((int)MathF.Round(right / HeadDegreesPerPixel), (int)MathF.Round(-up / HeadDegreesPerPixel));
            return;
        }
        var dx = (int)MathF.Round(right * width / (MouseSpeedX * 180f));
        var dy = (int)MathF.Round(-up * height / (MouseSpeedY * 90f));
        var most = width * 2 / 5;
        while (dx != 0 || dy != 0)
        {
            var partX = Math.Clamp(dx, -most, most);
            var partY = Math.Clamp(dy, -height / 3, height / 3);
            X11Input.Drag(width / 2 - partX / 2, height / 2 - partY / 2, width / 2 - partX / 2 + partX, height / 2 - partY / 2 + partY);
            dx -= partX;
            dy -= partY;
        }
    }
}
