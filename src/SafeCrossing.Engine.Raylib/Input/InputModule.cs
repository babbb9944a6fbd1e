namespace SafeCrossing.Engine.Raylib.Input;

/// <summary>Reads the keyboard, mouse, touches and gamepads into the engine's input feed before each frame.</summary>
public sealed class InputModule : HostModule
{
    private readonly RaylibInputReader _reader = new();

    protected internal override void BeforeStep() => _reader.Poll(Engine.Input.Feed);

    protected internal override void Close() => _reader.Dispose();
}
