/*
 * Turns an XboxInput value into a named input and reads it from the current engine's input state.
 * The static readers go through Input and GetInputName, so they work without a controller in the
 * scene and report "not pressed" or 0 when either yields null. The step methods reduce an axis
 * reading to a whole step by way of Step. While debug is set, Update polls the same readers each
 * frame and paints the results on the optional images and texts.
 */
using SafeCrossing.Engine;
using System.Globalization;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// The gamepad by its Xbox-layout controls, read through the named inputs of the input settings:
/// buttons and axes by <see cref="XboxInput"/>, stick deflections as whole steps, and a debug
/// panel of the live state. No game action is bound to it.
/// </summary>
public sealed class PadController : Component
{
    public const float TurningDeadZone = 0.6f;
    public const float MovingDeadZone = 0.5f;

    private static PadController? _instance;

    public bool debug;
    public Image? buttonA, buttonB, buttonX, buttonY, buttonBack, buttonStart, buttonLB, buttonRB, buttonLeftStick, buttonRightStick;
    public Image? dpadLeft, dpadRight, dpadUp, dpadDown;
    public Text? leftStickHorizontal, leftStickVertical, rightStickHorizontal, RightStickVertical, triggerLeft, TriggerRight;

    // The input settings' names of the controls, by the enumeration's value.
    private static readonly string[] Names =
    [
        "XboxButtonA", "XboxButtonB", "XboxButtonX", "XboxButtonY", "XboxButtonBack", "XboxButtonStart",
        "XboxButtonLB", "XboxButtonRB", "XboxButtonLeftStick", "XboxButtonRightStick",
        "XboxLeftStickHorizontal", "XboxLeftStickVertical", "XboxRightStickHorizontal", "XboxRightStickVertical",
        "XboxDpadLeft", "XboxDpadRight", "XboxDpadUp", "XboxDpadDown",
        "XboxTriggerLeft", "XboxTriggerRight", "XboxDpadVertical", "XboxDpadHorizontal",
    ];

    /// <summary>
    /// Last value written per axis slot; Update gives each axis text its own fixed slot from 0 to
    /// 5.
    /// </summary>
    private readonly float[] _shownAxes = new float[6];
    /// <summary>
    /// Starts as null, so the first reading is written even when it is 0 and equals the untouched
    /// entry in _shownAxes.
    /// </summary>
    private readonly Text?[] _shownText = new Text?[6];

    /// <summary>The first controller that started; one whose scene is gone counts as none.</summary>
    public static PadController? instance => _instance.IsPresent() ? _instance : null;

    internal static void ResetClassWideState() => _instance = null;

    public static bool GetButton(XboxInput button) => Input is { } input && GetInputName(button) is { } name && input.GetButton(name);

    public static bool GetButtonDown(XboxInput button) => Input is { } input && GetInputName(button) is { } name && input.GetButtonDown(name);

    public static bool GetButtonUp(XboxInput button) => Input is { } input && GetInputName(button) is { } name && input.GetButtonUp(name);

    /// <summary>
    /// A missing engine or an unlisted value reads as 0, the same as a centred stick, so callers
    /// cannot tell the two apart.
    /// </summary>
    public static float GetAxis(XboxInput axis) => Input is { } input && GetInputName(axis) is { } name ? input.GetAxis(name) : 0f;

    /// <summary>−1, 0 or +1: a deflection beyond 0.6 either way counts as a whole step.</summary>
    public float GetAxisForTurning(XboxInput axis) => Step(axis, TurningDeadZone);

    public float GetHorizontalAxis() => Step(XboxInput.LeftStickHorizontal, MovingDeadZone);

    public float GetVerticalAxis() => Step(XboxInput.LeftStickVertical, MovingDeadZone);

    protected override void Start()
    {
        // A later controller does not replace a live one, yet it stays in the scene and still runs
        // its own debug panel. Once the holder is gone, instance reads null and the next
        // controller to start takes the slot.
        if (instance is null) _instance = this;
    }

    protected override void Update()
    {
        // Switching debug off leaves the panel showing the last state drawn, as nothing here
        // resets it.
        if (!debug) return;
        SetButton(buttonA, GetButton(XboxInput.ButtonA));
        SetButton(buttonB, GetButton(XboxInput.ButtonB));
        SetButton(buttonX, GetButton(XboxInput.ButtonX));
        SetButton(buttonY, GetButton(XboxInput.ButtonY));
        SetButton(buttonBack, GetButton(XboxInput.ButtonBack));
        SetButton(buttonStart, GetButton(XboxInput.ButtonStart));
        SetButton(buttonLB, GetButton(XboxInput.ButtonLB));
        SetButton(buttonRB, GetButton(XboxInput.ButtonRB));
        SetButton(buttonLeftStick, GetButton(XboxInput.ButtonLeftStick));
        SetButton(buttonRightStick, GetButton(XboxInput.ButtonRightStick));
        SetButton(dpadLeft, GetButton(XboxInput.DpadLeft));
        SetButton(dpadRight, GetButton(XboxInput.DpadRight));
        SetButton(dpadUp, GetButton(XboxInput.DpadUp));
        SetButton(dpadDown, GetButton(XboxInput.DpadDown));
        SetAxis(0, leftStickHorizontal, GetAxis(XboxInput.LeftStickHorizontal));
        SetAxis(1, leftStickVertical, GetAxis(XboxInput.LeftStickVertical));
        SetAxis(2, rightStickHorizontal, GetAxis(XboxInput.RightStickHorizontal));
        SetAxis(3, RightStickVertical, GetAxis(XboxInput.RightStickVertical));
        SetAxis(4, triggerLeft, GetAxis(XboxInput.TriggerLeft));
        SetAxis(5, TriggerRight, GetAxis(XboxInput.TriggerRight));
    }

    /// <summary>
    /// HasCurrent is asked first, so Current is read only when an engine exists.
    /// </summary>
    private static SafeCrossing.Engine.Input.InputState? Input =>
        SafeCrossing.Engine.GameEngine.HasCurrent ? SafeCrossing.Engine.GameEngine.Current.Input : null;

    /// <summary>
    /// The cast lets one comparison reject both ends: -1 wraps to 4294967295, which is not below
    /// the 22 names. The order of Names must therefore follow the enumeration's values, or a
    /// control would read another's input.
    /// </summary>
    private static string? GetInputName(XboxInput button) => (uint)button < (uint)Names.Length ? Names[(int)button] : null;

    /// <summary>
    /// The dead zone's edge still counts as rest: with 0.5, a reading of 0.5 gives 0, 0.51 gives 1
    /// and -0.7 gives -1.
    /// </summary>
    private static float Step(XboxInput axis, float deadZone)
    {
        if (MathF.Abs(GetAxis(axis)) <= deadZone) return 0f;
        return GetAxis(axis) > 0f ? 1f : -1f;
    }

    private static void SetButton(Image? img, bool triggered)
    {
        if (img.IsPresent()) img.Color = triggered ? Color.Red : Color.White;
    }

    /// <summary>
    /// Compares both the text object and the number, so a text swapped in later is filled at once
    /// even if the axis has not moved. Equals treats NaN as equal to NaN, where == would rewrite
    /// the text every frame.
    /// </summary>
    private void SetAxis(int slot, Text? text, float offset)
    {
        if (!text.IsPresent()) return;
        // Written only when it changes: the panel makes no garbage while the pad rests.
        if (_shownText[slot] == text && _shownAxes[slot].Equals(offset)) return;
        _shownText[slot] = text;
        _shownAxes[slot] = offset;
        text.Value = offset.ToString(CultureInfo.InvariantCulture);
    }
}
