using System.Numerics;

namespace SafeCrossing.Engine.Input;

/// <summary>
/// The input of this frame: keys and buttons with went-down / held / came-up, the pointer,
/// the gamepad, and touches. Built at the start of every frame from <see cref="Feed"/>.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keys = [], _keysDown = [], _keysUp = [];
    private readonly HashSet<MouseButton> _mouse = [], _mouseDown = [], _mouseUp = [];
    private readonly HashSet<GamepadButton> _pad = [], _padDown = [], _padUp = [];
    private readonly float[] _padAxes = new float[6];
    private readonly List<Touch> _touches = [];

    internal InputState(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>Where the host and tests put what the devices did.</summary>
    public InputFeed Feed { get; } = new();

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool GamepadConnected { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Asked for by the game while the headset view wants relative mouse motion.</summary>
    public bool WantsPointerCaptured { get; set; }

    public bool GetKey(Key key) => _keys.Contains(key);

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    public bool GetKeyUp(Key key) => _keysUp.Contains(key);

    public bool GetMouseButton(MouseButton button) => _mouse.Contains(button);

    public bool GetMouseButtonDown(MouseButton button) => _mouseDown.Contains(button);

    public bool GetMouseButtonUp(MouseButton button) => _mouseUp.Contains(button);

    public bool GetGamepadButton(GamepadButton button) => _pad.Contains(button);

    public bool GetGamepadButtonDown(GamepadButton button) => _padDown.Contains(button);

    public bool GetGamepadButtonUp(GamepadButton button) => _padUp.Contains(button);

    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    /// <summary>Frame step 1: turns what was fed since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        Edges(_keys, _keysDown, _keysUp, Feed.KeysHeld, Feed.KeysPressed);
        Edges(_mouse, _mouseDown, _mouseUp, Feed.MouseHeld, Feed.MousePressed);
        Edges(_pad, _padDown, _padUp, Feed.PadHeld, Feed.PadPressed);
        Array.Copy(Feed.PadAxes, _padAxes, _padAxes.Length);
        GamepadConnected = Feed.PadConnected;
        MouseDelta = Feed.MouseMotion;
        Feed.MouseMotion = Vector2.Zero;
        ScrollDelta = Feed.Scroll;
        Feed.Scroll = 0;
        MousePosition = Feed.MousePosition;
        _touches.Clear();
    }

    private static void Edges<T>(HashSet<T> held, HashSet<T> down, HashSet<T> up, HashSet<T> feedHeld, HashSet<T> feedPressed)
    {
        down.Clear();
        up.Clear();
        foreach (var k in feedPressed)
        {
            if (!held.Contains(k)) down.Add(k);
        }
        foreach (var k in held)
        {
            if (!feedHeld.Contains(k)) up.Add(k);
        }
        // A press released within the frame: down this frame, up the next.
        held.Clear();
        foreach (var k in feedHeld) held.Add(k);
        foreach (var k in down) held.Add(k);
        feedPressed.Clear();
    }
}
