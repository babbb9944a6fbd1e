using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Logging;
using RL = Raylib_cs.Raylib;
using RaylibMouse = Raylib_cs.MouseButton;

namespace SafeCrossing.Engine.Raylib.Input;

/// <summary>
/// Reads the window's keyboard, mouse, touch screen and first gamepad into the engine's input
/// feed. The main loop calls <see cref="Poll"/> once before each engine step. It also holds the
/// pointer captured (hidden, relative motion) while the game asks for it and the window has focus.
/// </summary>
public sealed class RaylibInputReader : IDisposable
{
    private const int MaxGamepads = 4;

    private static readonly (MouseButton Button, RaylibMouse Source)[] MouseButtons =
    [
        (MouseButton.Left, RaylibMouse.Left),
        (MouseButton.Right, RaylibMouse.Right),
        (MouseButton.Middle, RaylibMouse.Middle),
    ];

    private readonly HashSet<Key> _pressed = [];
    private readonly List<(int, Vector2)> _touchPoints = [];
    private bool _captured;
    // The pointer's first position arrives a poll late, so the start skips two polls of motion.
    private int _skipMotionPolls = 2;
    private int _gamepad = -1;
    private bool _reportedNoGamepad;

    /// <summary>Whether the pointer is captured by the window now.</summary>
    public bool PointerCaptured => _captured;

    public void Poll(InputFeed feed)
    {
        var focused = RL.IsWindowFocused();
        // Let go of the pointer when the window loses focus; take it back on return.
        SetCapture(feed.PointerCaptureWanted && focused);
        ReadKeys(feed);
        ReadMouse(feed, focused);
        ReadTouches(feed);
        ReadGamepad(feed);
    }

    private void ReadKeys(InputFeed feed)
    {
        // Keys pressed and let go between two polls show only in the queue.
        _pressed.Clear();
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (RaylibKeyMap.ByCode.TryGetValue(code, out var key)) _pressed.Add(key);
        }
        for (var ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed())
        {
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) feed.AddTypedText(char.ConvertFromUtf32(ch));
        }
        foreach (var (key, sources) in RaylibKeyMap.Keys)
        {
            var down = false;
            foreach (var s in sources) down |= RL.IsKeyDown(s);
            if (down || _pressed.Contains(key)) feed.SetKey(key, true);
            if (!down) feed.SetKey(key, false);
        }
    }

    private void ReadMouse(InputFeed feed, bool focused)
    {
        foreach (var (button, source) in MouseButtons)
        {
            var down = RL.IsMouseButtonDown(source);
            if (down || RL.IsMouseButtonPressed(source)) feed.SetMouseButton(button, true);
            if (!down) feed.SetMouseButton(button, false);
        }
        feed.SetMousePosition(RL.GetMousePosition());
        var delta = RL.GetMouseDelta();
        // The jump of the pointer when capture starts or ends is not motion.
        if (_skipMotionPolls > 0)
        {
            _skipMotionPolls--;
        }
        else if (focused && float.IsFinite(delta.X) && float.IsFinite(delta.Y))
        {
            feed.AddMouseMotion(delta);
        }
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0 && float.IsFinite(wheel)) feed.AddScroll(wheel);
    }

    private void ReadTouches(InputFeed feed)
    {
        _touchPoints.Clear();
        var count = RL.GetTouchPointCount();
        for (var i = 0; i < count; i++) _touchPoints.Add((RL.GetTouchPointId(i), RL.GetTouchPosition(i)));
        feed.SetTouchPoints(_touchPoints);
    }

    private void ReadGamepad(InputFeed feed)
    {
        var pad = FirstGamepad();
        if (pad >= 0 && pad != _gamepad) Log.Info($"Gamepad: using '{RL.GetGamepadName_(pad)}'.");
        else if (pad < 0 && _gamepad >= 0) Log.Info("Gamepad: disconnected.");
        else if (pad < 0 && !_reportedNoGamepad) Log.Info("Gamepad: none connected.");
        if (pad < 0) _reportedNoGamepad = true;
        _gamepad = pad;
        feed.SetGamepadConnected(pad >= 0);
        foreach (var (button, source) in RaylibGamepadMap.Buttons)
        {
            var down = pad >= 0 && RL.IsGamepadButtonDown(pad, source);
            if (down || (pad >= 0 && RL.IsGamepadButtonPressed(pad, source))) feed.SetGamepadButton(button, true);
            if (!down) feed.SetGamepadButton(button, false);
        }
        foreach (var (axis, source) in RaylibGamepadMap.Axes)
        {
            var reading = pad >= 0 ? RaylibGamepadMap.Reading(axis, RL.GetGamepadAxisMovement(pad, source)) : 0f;
            feed.SetGamepadAxis(axis, float.IsFinite(reading) ? reading : 0f);
        }
    }

    private static int FirstGamepad()
    {
        for (var i = 0; i < MaxGamepads; i++)
        {
            if (RL.IsGamepadAvailable(i)) return i;
        }
        return -1;
    }

    private void SetCapture(bool capture)
    {
        if (capture == _captured) return;
        if (capture) RL.DisableCursor();
        else RL.EnableCursor();
        _captured = capture;
        _skipMotionPolls = 2;
    }

    /// <summary>Gives the pointer back to the desktop.</summary>
    public void Dispose()
    {
        if (_captured && RL.IsWindowReady()) RL.EnableCursor();
        _captured = false;
    }
}
