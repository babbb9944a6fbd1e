/*
 * Checks the input names in the game's own content/input/input.json, and how malformed settings
 * are refused. Tests on the real file build an engine over the found content folder, put device
 * states into Input.Feed, then step so that the readings can be asked for as named buttons and
 * axes. The malformed cases go through InputSettings.Parse directly, or through a temporary
 * content folder to see what the engine does with the error.
 */
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Input;

public class InputSettingsFileTests
{
    private const float Frame = 1f / 60;

    /// <summary>The game's own content folder, found from the test's output folder.</summary>
    private static string ContentRoot()
    {
        // Walks up from the test's output folder to the root, where Parent is null and the loop
        // ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Tests for the settings file and not just the folder, so another folder named content
            // on the way up is passed over.
            if (File.Exists(Path.Combine(candidate, "input", "input.json"))) return candidate;
        }
        throw new InvalidOperationException("The content folder was not found above " + AppContext.BaseDirectory);
    }

    private static GameEngine GameEngine() => new(new EngineOptions { ContentRoot = ContentRoot() });

    [Theory]
    [InlineData("XboxButtonA", GamepadButton.A)]
    [InlineData("XboxButtonB", GamepadButton.B)]
    [InlineData("XboxButtonX", GamepadButton.X)]
    [InlineData("XboxButtonY", GamepadButton.Y)]
    [InlineData("XboxButtonBack", GamepadButton.Back)]
    [InlineData("XboxButtonStart", GamepadButton.Start)]
    [InlineData("XboxButtonLB", GamepadButton.LeftBumper)]
    [InlineData("XboxButtonRB", GamepadButton.RightBumper)]
    [InlineData("XboxButtonLeftStick", GamepadButton.LeftStick)]
    [InlineData("XboxButtonRightStick", GamepadButton.RightStick)]
    [InlineData("XboxDpadLeft", GamepadButton.DPadLeft)]
    [InlineData("XboxDpadRight", GamepadButton.DPadRight)]
    [InlineData("XboxDpadUp", GamepadButton.DPadUp)]
    [InlineData("XboxDpadDown", GamepadButton.DPadDown)]
    public void Each_gamepad_name_is_held_by_its_own_button_alone(string name, GamepadButton button)
    {
        using var log = LogCapture.Start();
        var engine = GameEngine();
        // The D-pad buttons are listed by name because a prefix test would also take in axes such
        // as XboxDpadVertical.
        var buttonNames = engine.Input.Settings.Inputs.Where(i => i.Name.StartsWith("XboxButton") || i.Name is "XboxDpadLeft" or "XboxDpadRight" or "XboxDpadUp" or "XboxDpadDown").Select(i => i.Name).ToList();
        // Ten XboxButton names and four D-pad ones, the same 14 as the rows above, so a button
        // name added to the file without a row here fails.
        Assert.Equal(14, buttonNames.Count);

        engine.Input.Feed.SetGamepadButton(button, true);
        engine.Step(Frame);

        // Comparing the whole filtered list proves both that the name is held and that no other of
        // the 14 is.
        Assert.Equal([name], buttonNames.Where(engine.Input.GetButton));
        Assert.True(engine.Input.GetButtonDown(name));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// A row gives the raw reading and the value expected by name: a left stick's vertical reading
    /// of -1 becomes 1, while a trigger at 0.02 comes out as 0. One step is enough, so a stick
    /// value is not eased in over frames.
    /// </summary>
    [Theory]
    [InlineData("XboxLeftStickHorizontal", GamepadAxis.LeftX, 1f, 1f)]
    [InlineData("XboxLeftStickVertical", GamepadAxis.LeftY, -1f, 1f)] // the pad reports up as negative
    [InlineData("XboxRightStickHorizontal", GamepadAxis.RightX, -1f, -1f)]
    [InlineData("XboxRightStickVertical", GamepadAxis.RightY, 1f, -1f)]
    [InlineData("XboxTriggerLeft", GamepadAxis.LeftTrigger, 1f, 1f)]
    [InlineData("XboxTriggerRight", GamepadAxis.RightTrigger, 0.02f, 0f)]
    [InlineData("Horizontal", GamepadAxis.LeftX, -1f, -1f)]
    [InlineData("Vertical", GamepadAxis.LeftY, -1f, 1f)]
    public void The_gamepad_axes_are_named_with_right_and_up_positive(string name, GamepadAxis axis, float reading, float expected)
    {
        var engine = GameEngine();
        engine.Input.Feed.SetGamepadAxis(axis, reading);
        engine.Step(Frame);
        Assert.Equal(expected, engine.Input.GetAxis(name), 4);
    }

    [Fact]
    public void The_game_settings_drive_the_look_axes_and_fire_from_the_keyboard_but_fire_not_from_the_mouse()
    {
        var engine = GameEngine();
        var input = engine.Input;
        input.Feed.SetKey(Key.W, true);
        input.Feed.SetKey(Key.Left, true);
        input.Feed.SetGamepadButton(GamepadButton.DPadUp, true);
        input.Feed.SetMouseButton(MouseButton.Left, true);
        // One second of steps gives the key-driven axes time to reach their full value, since they
        // are compared with exactly 1 and -1.
        for (var i = 0; i < 60; i++) engine.Step(Frame);

        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxis("XboxDpadVertical"));
        // The left mouse button is still held here, so this proves it is not bound to Fire1.
        Assert.False(input.GetButton("Fire1"));

        input.Feed.SetKey(Key.LeftControl, true);
        engine.Step(Frame);
        Assert.True(input.GetButtonDown("Fire1"));
    }

    [Fact]
    public void Reading_a_frame_of_input_allocates_nothing()
    {
        var engine = GameEngine();
        var input = engine.Input;
        input.Feed.SetKey(Key.Right, true);
        input.Feed.SetGamepadAxis(GamepadAxis.LeftY, 0.7f);
        input.Feed.SetMouseButton(MouseButton.Left, true);
        engine.Step(Frame); // loads the settings
        input.Feed.SetTouchPoints([(1, new System.Numerics.Vector2(3, 4))]);
        // Takes in the touch point before measuring, so that its cost is not counted.
        input.BeginFrame();

        var allocated = Allocations.Least(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                input.Feed.SetMousePosition(new System.Numerics.Vector2(i, i));
                input.BeginFrame();
                _ = input.GetAxis("Horizontal") + input.GetAxisRaw("Vertical");
                _ = input.GetButtonDown("Fire1");
            }
        });
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData("""{ "inputs": [ { "name": "Fire1", "keys": ["Ctrl"] } ] }""", "Ctrl")]
    [InlineData("""{ "inputs": [ { "name": "Fire1" }, { "name": "Fire1" } ] }""", "'Fire1' is defined twice")]
    [InlineData("""{ "inputs": [ { "name": "Turn", "kind": "axis", "gamepadAxis": ["LeftX"] } ] }""", "gamepadAxis")]
    [InlineData("""{ "inputs": [ { "name": "Turn", "kind": "axis", "gamepadAxes": ["LeftZ"] } ] }""", "'LeftZ' is not a gamepad axis")]
    [InlineData("""{ "inputs": [ { "name": "Turn", "kind": "axis", "deadZone": 1 } ] }""", "'Turn': deadZone")]
    [InlineData("""{ "inputs": [ { "name": "Turn", "kind": "wheel" } ] }""", "kind")]
    [InlineData("""{ "inputs": [ { "kind": "axis" } ] }""", "name")]
    [InlineData("""{ }""", "no \"inputs\" list")]
    public void A_malformed_settings_file_is_refused_with_the_reason(string json, string reason)
    {
        // Throws accepts this exact exception type only, and the reason names the culprit: the key
        // gamepadAxis is refused, while the row with gamepadAxes gets as far as its value, LeftZ.
        var ex = Assert.Throws<FormatException>(() => InputSettings.Parse(json));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void A_broken_settings_file_in_the_content_folder_is_logged_and_leaves_no_names()
    {
        var root = Directory.CreateTempSubdirectory("input-settings-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "input"));
            File.WriteAllText(Path.Combine(root.FullName, "input", "input.json"), """{ "inputs": [ { "name": "Fire1", "keys": ["LeftCtrl"] } ] }""");
            using var log = LogCapture.Start();
            var engine = new GameEngine(new EngineOptions { ContentRoot = root.FullName });
            // Stepping must not throw: the refusal ends up in the log and the engine runs on with
            // an empty list.
            engine.Step(Frame);

            Assert.Empty(engine.Input.Settings.Inputs);
            Assert.Contains(log.Errors, e => e.Message.StartsWith("Content: 'input/input.json' could not be read:") && e.Message.Contains("LeftCtrl"));
        }
        finally
        {
            // Runs even when an assertion fails; recursive because the folder holds
            // input/input.json.
            root.Delete(recursive: true);
        }
    }
}
