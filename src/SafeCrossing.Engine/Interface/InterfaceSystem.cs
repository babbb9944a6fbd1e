namespace SafeCrossing.Engine.Interface;

/// <summary>The flat interface: canvases, and the clicks and taps on their buttons.</summary>
public sealed class InterfaceSystem
{
    internal InterfaceSystem(Engine engine) => Engine = engine;

    internal Engine Engine { get; }

    /// <summary>Runs right after input is read: presses on buttons become clicks.</summary>
    internal void ProcessInput()
    {
    }
}
