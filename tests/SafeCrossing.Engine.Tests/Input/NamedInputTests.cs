/*
 * Checks how named buttons and axes turn raw key, gamepad button and stick state into readings. A
 * test builds an engine through EngineWith, writes device state into the input feed, steps the
 * engine, and only then reads GetButton, GetAxis or GetAxisRaw. Expected axis values follow from
 * the fixed frame length multiplied by the axis's sensitivity or gravity, so the number of steps
 * matters as much as the input.
 */
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Input;

public class NamedInputTests
{
    private const float Frame = 1f / 60;

    private static GameEngine EngineWith(params NamedInput[] inputs)
    {
        // The settings are in place before the caller's first step, so the named inputs apply from
        // the first frame on.
        var engine = new GameEngine();
        engine.Input.Settings = new InputSettings(inputs);
        return engine;
    }

    private static readonly NamedInput Fire = new() { Name = "Fire1", Keys = [Key.LeftControl], GamepadButtons = [GamepadButton.A] };

    /// <summary>
    /// At 60 frames a second, Sensitivity 3 moves the value 0.05 a frame towards a held key, and
    /// Gravity 6 brings it back 0.1 a frame after release. The arithmetic in the tests below
    /// depends on these numbers.
    /// </summary>
    private static readonly NamedInput Horizontal = new()
    {
        Name = "Horizontal",
        Kind = InputKind.Axis,
        NegativeKeys = [Key.Left, Key.A],
        PositiveKeys = [Key.Right, Key.D],
        GamepadAxes = [new GamepadAxisBinding(GamepadAxis.LeftX)],
        DeadZone = 0.2f,
        Sensitivity = 3,
        Gravity = 6,
        Snap = true,
    };

    [Fact]
    public void A_named_button_goes_down_is_held_and_comes_up_with_any_of_its_keys_or_buttons()
    {
        var engine = EngineWith(Fire);
        var input = engine.Input;
        var seen = new List<string>();
        // Runs one frame and records it as letters: D for down, H for held, U for up. An idle
        // frame gives an empty string, so the list shows missing and surplus events alike.
        void Tick(Action feed)
        {
            feed();
            engine.Step(Frame);
            seen.Add($"{(input.GetButtonDown("Fire1") ? "D" : "")}{(input.GetButton("Fire1") ? "H" : "")}{(input.GetButtonUp("Fire1") ? "U" : "")}");
        }

        Tick(() => input.Feed.SetKey(Key.LeftControl, true));
        Tick(() => { });
        Tick(() => input.Feed.SetGamepadButton(GamepadButton.A, true)); // a second source keeps it held
        Tick(() => input.Feed.SetKey(Key.LeftControl, false));
        // This was the last source still held, so the button comes up now and not when the key was
        // let go a frame earlier.
        Tick(() => input.Feed.SetGamepadButton(GamepadButton.A, false));
        Tick(() => { });
        // A tap within one frame still goes down, then up on the next frame.
        Tick(() => { input.Feed.SetKey(Key.LeftControl, true); input.Feed.SetKey(Key.LeftControl, false); });
        Tick(() => { });

        Assert.Equal(["DH", "H", "H", "H", "U", "", "DH", "U"], seen);
    }

    [Fact]
    public void A_keyboard_axis_ramps_at_its_sensitivity_falls_back_at_its_gravity_and_snaps_through_zero()
    {
        var engine = EngineWith(Horizontal);
        var input = engine.Input;

        input.Feed.SetKey(Key.Right, true);
        engine.Step(Frame);
        Assert.Equal(3 * Frame, input.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // Ten frames in total: 10 * 3 / 60 = 0.5.
        for (var i = 0; i < 9; i++) engine.Step(Frame);
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 4);
        // The ramp needs 20 frames to reach 1 and this makes 40, so the value must also stop at
        // exactly 1.
        for (var i = 0; i < 30; i++) engine.Step(Frame);
        Assert.Equal(1f, input.GetAxis("Horizontal"));

        input.Feed.SetKey(Key.Right, false);
        // Five frames at gravity 6 take off 5 * 6 / 60 = 0.5, while the raw value drops to 0 at
        // once.
        for (var i = 0; i < 5; i++) engine.Step(Frame);
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));

        // The opposite direction starts from zero, not from +0.5.
        input.Feed.SetKey(Key.A, true);
        engine.Step(Frame);
        Assert.Equal(-3 * Frame, input.GetAxis("Horizontal"), 4);
        // An axis name also answers as a button while one of its keys is held.
        Assert.True(input.GetButton("Horizontal"));

        // Both directions held cancel out.
        input.Feed.SetKey(Key.D, true);
        for (var i = 0; i < 30; i++) engine.Step(Frame);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
    }

    /// <summary>
    /// Past the dead zone the stick is rescaled to the full range: (0.6 - 0.2) / (1 - 0.2) = 0.5. A
    /// stick exactly on the edge still reads 0, and so does NaN.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void A_gamepad_axis_is_read_directly_past_its_dead_zone(float stick, float expected)
    {
        var engine = EngineWith(Horizontal);
        engine.Input.Feed.SetGamepadAxis(GamepadAxis.LeftX, stick);
        engine.Step(Frame);
        // The smoothed and raw readings agree after a single frame because the stick does not go
        // through the key ramp.
        Assert.Equal(expected, engine.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(expected, engine.Input.GetAxisRaw("Horizontal"), 4);
    }

    [Fact]
    public void An_axis_takes_the_larger_of_its_keyboard_and_gamepad_parts_and_invert_turns_it_round()
    {
        // Sensitivity 1000 gives more than 16 per frame, so the "Flipped" key reaches its limit in
        // one step and only the sign is left to check.
        var engine = EngineWith(
            Horizontal,
            new NamedInput { Name = "Up", Kind = InputKind.Axis, GamepadAxes = [GamepadAxisBinding.Parse("-LeftY")], DeadZone = 0 },
            new NamedInput { Name = "Flipped", Kind = InputKind.Axis, PositiveKeys = [Key.Right], Invert = true, Sensitivity = 1000 });
        var input = engine.Input;

        input.Feed.SetGamepadAxis(GamepadAxis.LeftX, -0.6f);
        input.Feed.SetGamepadAxis(GamepadAxis.LeftY, 0.25f);
        input.Feed.SetKey(Key.Right, true);
        engine.Step(Frame);

        Assert.Equal(-0.5f, input.GetAxis("Horizontal"), 4); // the stick outweighs the first frame of the key ramp
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"), 4); // but not the raw key
        Assert.Equal(-0.25f, input.GetAxis("Up"), 4);
        Assert.Equal(-1f, input.GetAxis("Flipped"), 4);
    }

    [Fact]
    public void An_unknown_name_reads_as_nothing_and_is_logged_once()
    {
        using var log = LogCapture.Start();
        var engine = EngineWith(Fire);
        // Several frames and different reading methods share the name "Jump", so the log counts
        // below show one message per name, not per call or per frame.
        for (var i = 0; i < 3; i++)
        {
            engine.Step(Frame);
            Assert.False(engine.Input.GetButton("Jump"));
            Assert.False(engine.Input.GetButtonDown("Jump"));
            Assert.Equal(0f, engine.Input.GetAxis("Jump"));
            Assert.Equal(0f, engine.Input.GetAxis("fire1")); // names are exact
        }
        Assert.Equal(1, log.Count("Input: there is no button or axis named 'Jump'."));
        Assert.Equal(1, log.Count("Input: there is no button or axis named 'fire1'."));
        Assert.Equal(2, log.Errors.Count());
    }
}
