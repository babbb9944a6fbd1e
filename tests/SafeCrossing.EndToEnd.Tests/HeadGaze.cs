namespace SafeCrossing.EndToEnd.Tests;

/// <summary>
/// The head of the headset view, turned by real mouse motion (the pointer is captured) to a
/// direction in degrees right and down from straight ahead, and the gaze rested on a sign.
/// </summary>
internal sealed class HeadGaze(GameProcess game, TimeSpan timeout)
{
    public static readonly (float Right, float Down) Ahead = (0f, 0f);

    private int _x, _y;

    public void Turn((float Right, float Down) to)
    {
        int x = (int)MathF.Round(to.Right / MenuTests.HeadDegreesPerPixel), y = (int)MathF.Round(to.Down / MenuTests.HeadDegreesPerPixel);
        X11Input.MoveBy(x - _x, y - _y, steps: 20);
        (_x, _y) = (x, y);
    }

    /// <summary>Rests the gaze on a sign until the game says what it did, then looks straight ahead.</summary>
    public void Rest((float Right, float Down) sign, string then)
    {
        game.After(() => Turn(sign), then, timeout);
        Turn(Ahead);
        Thread.Sleep(300);
    }

    /// <summary>The direction of a point of the headset menu (metres right, up and ahead of the place the player stands on).</summary>
    public static (float Right, float Down) Towards(float x, float y, float z)
    {
        const float Eyes = 1.6f;
        var ahead = MathF.Sqrt(x * x + z * z);
        return (MathF.Atan2(x, z) * 180f / MathF.PI, MathF.Atan2(Eyes - y, ahead) * 180f / MathF.PI);
    }
}
