using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// In the headset view a level's objects and its Back/Screen signs share one ring. The gaze that
/// moves straight from one onto the other tells the new target first and the old one after.
/// </summary>
public sealed class SharedRingTests
{
    private const float Fill = 2f;

    [Theory]
    [InlineData("object", "sign")]
    [InlineData("sign", "object")]
    [InlineData("object", "free object")]
    public void The_ring_goes_on_filling_for_the_target_the_gaze_moved_straight_onto(string from, string to)
    {
        VRButton? sign = null;
        using var level = new LevelFixture();
        level.Also(e =>
        {
            // Touching the first track object (a 1 m box at 0, 1, 5), so no frame falls between them.
            var o = new SceneObject(e, "ScreenSign");
            o.Transform.Position = new Vector3(1, 1, 5);
            o.AddComponent<BoxCollider>();
            o.AddComponent<VRInteractiveItem>();
            sign = o.AddComponent<VRButton>();
            sign.type = VRButton.VRButtonType.ChangeMode;
            level.AddObject("Free", new(-1, 1, 5), progress: false, soundSeconds: 1f);
        });
        level.Open(VRMode.Cardboard);
        level.World.Step(10);
        var app = ApplicationController.Instance!;
        var track = level.TrackObjects[0];
        var free = level.Objects["Free"];
        Vector3 Where(string name) => name switch
        {
            "object" => track.Transform.Position,
            "sign" => sign!.Transform.Position,
            _ => free.Transform.Position,
        };

        level.Camera.LookAt(Where(from));
        level.World.StepSeconds(Fill * 0.5f);
        Assert.True(level.RadialVr.IsShown, $"the ring shows on the {from}");
        level.Camera.LookAt(Where(to));
        level.World.StepSeconds(Fill * 0.5f);
        Assert.True(level.RadialVr.IsShown, $"the ring still shows on the {to}");
        Assert.InRange(level.RadialVr.m_Selection!.FillAmount, 0.3f, 0.7f);

        level.World.StepSeconds(Fill * 0.6f);
        switch (to)
        {
            case "sign":
                Assert.Equal(VRMode.None, app.CurrentVRMode);
                break;
            case "object":
                Assert.True(track.EverActivated, "the track object was selected");
                break;
            default:
                Assert.True(free.EverActivated, "the free object was selected");
                Assert.False(track.EverActivated);
                break;
        }
    }
}
