using System.Numerics;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Input;

/// <summary>
/// What the host has seen of the devices since the last frame. The desktop backend and the
/// tests feed input through this one path; the frame turns it into <see cref="InputState"/>.
/// </summary>
public sealed class InputFeed
{
    internal readonly HashSet<Key> KeysHeld = [];
    internal readonly HashSet<Key> KeysPressed = [];
    internal readonly HashSet<MouseButton> MouseHeld = [];
    internal readonly HashSet<MouseButton> MousePressed = [];
    internal readonly HashSet<GamepadButton> PadHeld = [];
    internal readonly HashSet<GamepadButton> PadPressed = [];
    internal readonly float[] PadAxes = new float[6];
    internal readonly Dictionary<int, Vector2> TouchPoints = [];

    internal readonly System.Text.StringBuilder Typed = new();

    internal Vector2 MousePosition;
    internal Vector2 MouseMotion;
    internal float Scroll;
    internal bool PadConnected;

    /// <summary>The game wants relative mouse motion with the pointer hidden and held (the headset view); the host honours it.</summary>
    public bool PointerCaptureWanted { get; internal set; }

    /// <summary>A key is down now (or not). A press and release within one frame still counts as a press.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            KeysHeld.Add(key);
            KeysPressed.Add(key);
        }
        else
        {
            KeysHeld.Remove(key);
        }
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        if (down)
        {
            MouseHeld.Add(button);
            MousePressed.Add(button);
        }
        else
        {
            MouseHeld.Remove(button);
        }
    }

    /// <summary>The pointer is at a position (pixels from the top left of the window).</summary>
    /// <summary>Characters typed since the last frame, as the keyboard layout made them (Polish letters included).</summary>
    public void AddTypedText(string text)
    {
        // A frame of typing is a few characters; a flood from a stuck feed is cut, not kept.
        if (Typed.Length < MaxTypedPerFrame) Typed.Append(text, 0, Math.Min(text.Length, MaxTypedPerFrame - Typed.Length));
    }

    public const int MaxTypedPerFrame = 64;

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    /// <summary>Relative pointer motion, also while the pointer is captured.</summary>
    public void AddMouseMotion(Vector2 delta) => MouseMotion += delta;

    public void AddScroll(float amount) => Scroll += amount;

    public void SetGamepadConnected(bool connected) => PadConnected = connected;

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (down)
        {
            PadHeld.Add(button);
            PadPressed.Add(button);
        }
        else
        {
            PadHeld.Remove(button);
        }
    }

    public void SetGamepadAxis(GamepadAxis axis, float value) => PadAxes[(int)axis] = value;

    /// <summary>The fingers on a touch screen now; fingers absent from the set have lifted.</summary>
    public void SetTouchPoints(IEnumerable<(int FingerId, Vector2 Position)> points)
    {
        TouchPoints.Clear();
        if (points is List<(int, Vector2)> list)
        {
            // The host calls this every frame; a list is read without an enumerator on the heap.
            foreach (var (id, position) in list) TouchPoints[id] = position;
            return;
        }
        foreach (var (id, position) in points) TouchPoints[id] = position;
    }

    /// <summary>
    /// Raised as each frame's input step begins, after the host has read the devices into this
    /// feed: a scripted player feeds here, so the host's own reading never overwrites it.
    /// </summary>
    public event Action<InputFeed>? Feeding;

    internal void RaiseFeeding()
    {
        if (Feeding is null) return;
        try
        {
            Feeding(this);
        }
        catch (Exception ex)
        {
            Log.Error($"Input: a scripted feed failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
