using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Interface;

/// <summary>
/// A control that is clicked by pressing and releasing the pointer (mouse or finger) over it.
/// It tints its target graphic by state: normal, highlighted under the mouse, pressed, disabled.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Accepts clicks; a button that does not still catches the pointer and shows its disabled colour.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; defaults to the graphic on the button's own object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The state shown in this frame.</summary>
    public ButtonState State { get; private set; }

    /// <summary>Raised on every click, after the scene's bound calls.</summary>
    public event Action? Clicked;

    /// <summary>The calls bound in the scene file, run first on every click.</summary>
    public Events.CallList OnClick { get; set; } = new();

    /// <summary>Clicks the button: runs the bound calls, then the <see cref="Clicked"/> listeners; a failing listener is logged and the rest still run.</summary>
    public void Click()
    {
        InvokeBoundCalls();
        if (Clicked is null) return;
        foreach (var listener in Clicked.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception ex)
            {
                Log.Error($"A click handler of '{SceneObject.Path}' failed: {ex.GetType().Name}: {ex.Message}", SceneObject);
            }
        }
    }

    private void InvokeBoundCalls() => OnClick?.Invoke();

    internal bool AcceptsClicks => Interactable && IsActiveAndEnabled;

    protected internal override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => Engine.Interface.Register(this);

    protected internal override void OnDisable()
    {
        Engine.Interface.Unregister(this);
        State = Interactable ? ButtonState.Normal : ButtonState.Disabled;
        ApplyTint();
    }

    internal void ShowState(bool hovered, bool pressed)
    {
        State = !Interactable ? ButtonState.Disabled
            : pressed ? ButtonState.Pressed
            : hovered ? ButtonState.Highlighted
            : ButtonState.Normal;
        ApplyTint();
    }

    private void ApplyTint()
    {
        var target = TargetGraphic ?? SceneObject.GetComponent<Graphic>();
        if (target is null || target.IsDestroyed) return;
        target.Tint = State switch
        {
            ButtonState.Highlighted => HighlightedColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Disabled => DisabledColor,
            _ => NormalColor,
        };
    }
}
