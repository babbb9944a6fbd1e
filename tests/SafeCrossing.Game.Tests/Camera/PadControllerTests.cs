/*
 * Drives PadController through a simulated gamepad and checks both its readings and its debug
 * panel. The tests share one rhythm: write a button or axis state to the engine's input feed, step
 * the world one frame, then read the controller. The first test covers dead zones, the second
 * sends each control in turn and checks all the inputs, and the last covers the shared instance
 * and the debug switch. A feed change shows in the readings only after a step, so the order of
 * feed, step and assertion matters.
 */
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Tests.Camera;

public class PadControllerTests
{
    /// <summary>
    /// GameWorld is built here without a content folder, so the input settings are loaded from the
    /// game's content by hand. The caller owns the world and disposes it.
    /// </summary>
    private static GameWorld PadWorld()
    {
        var world = new GameWorld();
        world.Engine.Input.Settings = InputSettings.Load(InputSettings.ContentPath, Path.Combine(Support.ContentFolder.Root, InputSettings.ContentPath));
        return world;
    }

    /// <summary>
    /// The rows sit on both sides of each dead zone. On the left stick 0.5 still reads 0 while
    /// -0.51 already reads -1; for turning, 0.6 reads 0 and 0.61 reads 1. Beyond the limit the size
    /// no longer counts, so 0.9 gives 1 as well.
    /// </summary>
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

    /// <summary>
    /// Each row pairs a feed control with the inputs it must move, separated by spaces. "DpadLeft
    /// DpadHorizontal=-1" means that DpadLeft reads 1 and DpadHorizontal reads -1. An input left
    /// out of the row must read 0, so the rows also catch a control that leaks into another input.
    /// </summary>
    public static TheoryData<string, string> Controls => new()
    {
        { "A", "ButtonA" }, { "B", "ButtonB" }, { "X", "ButtonX" }, { "Y", "ButtonY" },
        { "Back", "ButtonBack" }, { "Start", "ButtonStart" }, { "LeftBumper", "ButtonLB" }, { "RightBumper", "ButtonRB" },
        { "LeftStick", "ButtonLeftStick" }, { "RightStick", "ButtonRightStick" },
        { "DPadLeft", "DpadLeft DpadHorizontal=-1" }, { "DPadRight", "DpadRight DpadHorizontal" },
        { "DPadUp", "DpadUp DpadVertical" }, { "DPadDown", "DpadDown DpadVertical=-1" },
        { "LeftX", "LeftStickHorizontal" }, { "LeftY", "LeftStickVertical=-1" }, // up is negative on the pad
        { "RightX", "RightStickHorizontal" }, { "RightY", "RightStickVertical=-1" },
        { "LeftTrigger", "TriggerLeft" }, { "RightTrigger", "TriggerRight" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Every_member_reads_its_own_control_by_its_input_name(string control, string readers)
    {
        using var world = PadWorld();
        using var log = LogCapture.Start();
        // The debug panel, one indicator or label per member, named as the member.
        var pad = new SceneObject(world.Engine, "Pad").AddComponent<PadController>();
        // The panel is written to only in debug, so without this the indicator and label checks
        // below would fail.
        pad.debug = true;
        var shown = new Dictionary<XboxInput, Component>();
        foreach (var member in Enum.GetValues<XboxInput>())
        {
            // The panel fields start with a small letter (buttonA) and the enum members with a
            // capital, hence the lookup that ignores case. A member without a field is skipped
            // here, but its reading is still checked below.
            var field = typeof(PadController).GetField(member.ToString(), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.IgnoreCase);
            if (field is null) continue;
            var part = new SceneObject(world.Engine, member.ToString());
            Component view = field.FieldType == typeof(Text) ? part.AddComponent<Text>() : part.AddComponent<Image>();
            field.SetValue(pad, view);
            shown[member] = view;
        }
        // Guards the reflection above: a renamed field would otherwise drop out silently and its
        // view would go unchecked.
        Assert.Equal(20, shown.Count);
        var feed = world.Engine.Input.Feed;
        // The control name decides how it is fed: a name that parses as a button is pressed, and
        // another must be an axis, pushed fully to 1. An unknown name makes Enum.Parse throw.
        var isButton = Enum.TryParse<GamepadButton>(control, out var button);
        if (isButton) feed.SetGamepadButton(button, true);
        else feed.SetGamepadAxis(Enum.Parse<GamepadAxis>(control), 1f);
        world.Step();

        // The controls that should read: "Member" reads 1, "Member=-1" reads -1; every other member reads 0.
        var expected = readers.Split(' ').Select(r => r.Split('=')).ToDictionary(r => Enum.Parse<XboxInput>(r[0]), r => r.Length > 1 ? float.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture) : 1f);
        foreach (var member in Enum.GetValues<XboxInput>())
        {
            // A member missing from the row gets the default 0. The comparison is exact, so a full
            // push must come through as precisely 1 or -1.
            var value = expected.GetValueOrDefault(member);
            Assert.True(value == PadController.GetAxis(member), $"{member} read {PadController.GetAxis(member)} for {control}, not {value}");
            if (shown.GetValueOrDefault(member) is Text label) Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
            if (shown.GetValueOrDefault(member) is Image indicator) Assert.Equal(value != 0f ? Color.Red : Color.White, indicator.Color);
            // Axis members end here, as the button queries are checked just for inputs that name a
            // button. With DPadLeft, DpadLeft must be held while DpadHorizontal is checked by
            // value alone.
            if (!PadName(member)) continue;
            var held = isButton && expected.ContainsKey(member);
            Assert.Equal(held, PadController.GetButton(member));
            // Down is expected together with held because exactly one frame has passed since the
            // press.
            Assert.Equal(held, PadController.GetButtonDown(member));
        }
        if (isButton)
        {
            // The release needs its own frame, after which Up must be true for the pressed
            // button's input and false for the other button inputs.
            feed.SetGamepadButton(button, false);
            world.Step();
            Assert.All(Enum.GetValues<XboxInput>().Where(PadName), m => Assert.Equal(expected.ContainsKey(m), PadController.GetButtonUp(m)));
        }
        Assert.Empty(log.Errors);
    }

    // The members that name a button rather than an axis.
    private static bool PadName(XboxInput member) => member.ToString() is var n && (n.StartsWith("Button", StringComparison.Ordinal) || n is "DpadLeft" or "DpadRight" or "DpadUp" or "DpadDown");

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
        // A marker text: if it is still there after a frame with the stick moved, the panel was
        // left alone.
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
        // The label shows the raw deflection, 0.25, and not a whole step, although it lies inside
        // the stick's dead zone.
        Assert.Equal("0.25", label.Value);
        world.Engine.Input.Feed.SetGamepadButton(GamepadButton.A, false);
        world.Step();
        Assert.Equal(Color.White, indicator.Color);
        // The second controller, not the first, is the one whose scene is gone next.
        first.SceneObject.Destroy();
        world.Step();
        // Destroying the first controller empties the instance. The second one is still present
        // but does not take its place.
        Assert.Null(PadController.instance);
        Assert.True(second.IsPresent());
    }
}
