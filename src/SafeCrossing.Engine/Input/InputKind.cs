namespace SafeCrossing.Engine.Input;

/// <summary>Whether a named input is read as a button (held / went down / came up) or as an axis (-1 to 1).</summary>
public enum InputKind
{
    Button = 0,
    Axis = 1,
}
