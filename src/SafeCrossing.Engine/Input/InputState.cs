using System.Numerics;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Input;

/// <summary>
/// The input of this frame: keys and buttons with went-down / held / came-up, the pointer,
/// the gamepad, touches, and the named buttons and axes of the input settings. Built at the
/// start of every frame from <see cref="Feed"/>.
/// </summary>
public sealed class InputState
{
    /// <summary>The finger id of the touch that the left mouse button stands in for.</summary>
    public const int MouseFingerId = 0;

    private readonly HashSet<Key> _keys = [], _keysDown = [], _keysUp = [];
    private readonly HashSet<MouseButton> _mouse = [], _mouseDown = [], _mouseUp = [];
    private readonly HashSet<GamepadButton> _pad = [], _padDown = [], _padUp = [];
    private readonly float[] _padAxes = new float[6];
    private readonly List<Touch> _touches = [];
    private readonly TouchTracker _realTouches = new(TouchSource.TouchScreen), _mouseTouch = new(TouchSource.Mouse);
    private readonly Dictionary<int, Vector2> _mouseFinger = [];
    private readonly HashSet<string> _reportedUnknownNames = new(StringComparer.Ordinal);
    private InputSettings? _settings;
    private Dictionary<string, NamedInputState> _named = new(StringComparer.Ordinal);
    private bool _mouseTouchBlocked;

    internal InputState(GameEngine engine)
    {
        Engine = engine;
        engine.Content.RegisterLoader(".json", (_, contentPath, fullPath) => InputSettings.Load(contentPath, fullPath));
    }

    internal GameEngine Engine { get; }

    /// <summary>Where the host and tests put what the devices did.</summary>
    public InputFeed Feed { get; } = new();

    /// <summary>
    /// The named buttons and axes. Unless set, the content folder's input settings file
    /// (<see cref="InputSettings.ContentPath"/>) is loaded the first time they are needed;
    /// without one there are no names.
    /// </summary>
    public InputSettings Settings
    {
        get => _settings ?? LoadSettings();
        set
        {
            _settings = value;
            _named = new Dictionary<string, NamedInputState>(StringComparer.Ordinal);
            foreach (var input in value.Inputs) _named[input.Name] = new NamedInputState(input);
            _reportedUnknownNames.Clear();
        }
    }

    public Vector2 MousePosition { get; private set; }

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    public string TypedText { get; private set; } = "";

    public Vector2 MouseDelta { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool GamepadConnected { get; private set; }

    /// <summary>Fingers on the screen this frame (from a touch screen, else the left mouse button).</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Whether the left mouse button acts as a finger when no touch screen is touched.</summary>
    public bool MouseSimulatesTouch { get; set; } = true;

    /// <summary>
    /// Asked for by the game while the headset view wants relative mouse motion. While it holds,
    /// the mouse turns the head and is not a finger.
    /// </summary>
    public bool WantsPointerCaptured
    {
        get => Feed.PointerCaptureWanted;
        set => Feed.PointerCaptureWanted = value;
    }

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

    /// <summary>The named button (or any button of a named axis) is held this frame.</summary>
    public bool GetButton(string name) => Named(name)?.Held ?? false;

    /// <summary>The named button went down this frame.</summary>
    public bool GetButtonDown(string name) => Named(name)?.Down ?? false;

    /// <summary>The named button came up this frame.</summary>
    public bool GetButtonUp(string name) => Named(name)?.Up ?? false;

    /// <summary>The named axis from -1 to 1, keyboard ramps included; a named button reads 1 while held.</summary>
    public float GetAxis(string name) => Named(name)?.Value ?? 0f;

    /// <summary>The named axis without keyboard ramping: -1, 0 or 1 from keys, the dead-zoned reading from a gamepad.</summary>
    public float GetAxisRaw(string name) => Named(name)?.RawValue ?? 0f;

    /// <summary>The Input phase: turns what was fed since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        Feed.RaiseFeeding();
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
        TypedText = Feed.Typed.Length == 0 ? "" : Feed.Typed.ToString();
        Feed.Typed.Clear();
        UpdateTouches();
        UpdateNamedInputs();
    }

    private void UpdateNamedInputs()
    {
        if (_settings is null) LoadSettings();
        var dt = Engine.Time.UnscaledDeltaTime;
        foreach (var state in _named.Values) state.Advance(this, dt);
    }

    private InputSettings LoadSettings()
    {
        var settings = Engine.Content.Exists(InputSettings.ContentPath)
            ? Engine.Content.Load<InputSettings>(InputSettings.ContentPath) ?? InputSettings.Empty
            : InputSettings.Empty;
        Settings = settings;
        return settings;
    }

    private NamedInputState? Named(string name)
    {
        if (_settings is null) LoadSettings();
        if (_named.TryGetValue(name, out var state)) return state;
        if (_reportedUnknownNames.Add(name)) Log.Error($"Input: there is no button or axis named '{name}'.");
        return null;
    }

    private void UpdateTouches()
    {
        _touches.Clear();
        var mouseFingerDown = MouseSimulatesTouch && !WantsPointerCaptured && _mouse.Contains(MouseButton.Left);
        if (Feed.TouchPoints.Count > 0 || !_realTouches.IsEmpty)
        {
            // A real touch screen wins; a mouse drag under way is dropped until its button is let go.
            _realTouches.Advance(Feed.TouchPoints, _touches);
            if (!_mouseTouch.IsEmpty) _mouseTouch.Clear();
            _mouseTouchBlocked |= mouseFingerDown;
            return;
        }
        if (_mouseTouchBlocked)
        {
            if (!mouseFingerDown) _mouseTouchBlocked = false;
            return;
        }
        _mouseFinger.Clear();
        if (mouseFingerDown) _mouseFinger[MouseFingerId] = MousePosition;
        _mouseTouch.Advance(_mouseFinger, _touches);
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
