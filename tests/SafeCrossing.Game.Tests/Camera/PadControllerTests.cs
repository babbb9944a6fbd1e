using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Tests.Camera;

public class PadControllerTests
{
    private static GameWorld PadWorld()
    {
        var world = new GameWorld();
        world.Engine.Input.Settings = InputSettings.Load(InputSettings.ContentPath, Path.Combine(Support.ContentFolder.Root, InputSettings.ContentPath));
        return world;
    }

    [Theory]
    [InlineData(GamepadAxis.LeftX, 0.5f, "horizontal", 0f)]
    [InlineData(GamepadAxis.LeftX, -0.51f, "horizontal", -1f)]
    [InlineData(GamepadAxis.LeftX, 0.9f, "horizontal", 1f)]
    [InlineData(GamepadAxis.LeftY, -0.7f, "vertical", 1f)] // the pad reports up as negative
    [InlineData(GamepadAxis.LeftY, 0.5f, "vertical", 0f)]
    [InlineData(GamepadAxis.RightX, 0.6f, "turning", 0f)]
    [InlineData(GamepadAxis.RightX, 0.61f, "turning", 1f)]
    [InlineData(GamepadAxis.RightX, -0.61f, "turning", -1f)]
    public void Stick_deflections_become_whole_steps_beyond_their_dead_zones(GamepadAxis axis, float deflection, string query, float expected)
    {
        using var world = PadWorld();
        using var log = LogCapture.Start();
        var pad = new SceneObject(world.Engine, "Pad").AddComponent<PadController>();
        world.Engine.Input.Feed.SetGamepadAxis(axis, deflection);
        world.Step();
        var step = query switch
        {
            "horizontal" => pad.GetHorizontalAxis(),
            "vertical" => pad.GetVerticalAxis(),
            _ => pad.GetAxisForTurning(XboxInput.RightStickHorizontal),
        };
        Assert.Equal(expected, step);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Every_member_reads_its_own_control_by_its_input_name()
    {
        using var world = PadWorld();
        using var log = LogCapture.Start();
        var feed = world.Engine.Input.Feed;
        feed.SetGamepadButton(GamepadButton.DPadLeft, true);
        feed.SetGamepadButton(GamepadButton.RightBumper, true);
        feed.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f);
        world.Step();
        Assert.True(PadController.GetButton(XboxInput.DpadLeft));
        Assert.True(PadController.GetButtonDown(XboxInput.ButtonRB));
        Assert.False(PadController.GetButton(XboxInput.ButtonLB));
        Assert.Equal(-1f, PadController.GetAxis(XboxInput.DpadHorizontal));
        Assert.Equal(0f, PadController.GetAxis(XboxInput.DpadVertical));
        Assert.True(PadController.GetAxis(XboxInput.TriggerRight) > 0.7f);
        feed.SetGamepadButton(GamepadButton.RightBumper, false);
        world.Step();
        Assert.True(PadController.GetButtonUp(XboxInput.ButtonRB));
        foreach (var member in Enum.GetValues<XboxInput>()) _ = PadController.GetAxis(member);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_first_controller_stays_the_instance_and_the_panel_shows_the_pad_only_in_debug()
    {
        using var world = PadWorld();
        var first = new SceneObject(world.Engine, "Pad").AddComponent<PadController>();
        var second = new SceneObject(world.Engine, "Pad2").AddComponent<PadController>();
        var indicator = new SceneObject(world.Engine, "A").AddComponent<Image>();
        var label = new SceneObject(world.Engine, "LX").AddComponent<Text>();
        first.buttonA = indicator;
        first.leftStickHorizontal = label;
        label.Value = "idle";
        world.Engine.Input.Feed.SetGamepadButton(GamepadButton.A, true);
        world.Engine.Input.Feed.SetGamepadAxis(GamepadAxis.LeftX, 0.25f);
        world.Step();
        Assert.Same(first, PadController.instance);
        Assert.Equal(Color.White, indicator.Color);
        Assert.Equal("idle", label.Value);

        first.debug = true;
        world.Step();
        Assert.Equal(Color.Red, indicator.Color);
        Assert.Equal("0.25", label.Value);
        world.Engine.Input.Feed.SetGamepadButton(GamepadButton.A, false);
        world.Step();
        Assert.Equal(Color.White, indicator.Color);
        Assert.NotSame(second, PadController.instance);
    }
}
