using System.Numerics;

namespace SafeCrossing.Engine.Platform;

/// <summary>What the host reports of the display, and what the application asks of it.</summary>
public sealed class Display
{
    /// <summary>The monitor's refresh rate in whole hertz; 0 when it reports none.</summary>
    public int RefreshRate { get; set; }

    /// <summary>Frames per second the application asks for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The display never dims or sleeps while the game runs.</summary>
    public bool NeverSleep { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>
    /// The size of each eye's picture while the headset view is on, given by a host that draws one
    /// before each frame; the screen layer is laid out for it then. Null: no host draws eyes.
    /// </summary>
    public Vector2? EyeViewSize { get; set; }

    /// <summary>Raised when the application asks to be sent to the background.</summary>
    public event Action? SendToBackRequested;

    public void SendToBack() => SendToBackRequested?.Invoke();

    /// <summary>Raised when the application asks to end: the host closes after the frame.</summary>
    public event Action? QuitRequested;

    /// <summary>Whether the host would end on <see cref="Quit"/>; a menu offers no Quit it cannot do.</summary>
    public bool CanQuit => QuitRequested is not null;

    public void Quit() => QuitRequested?.Invoke();

    /// <summary>The device's system language as an ISO code, "pl", "en", ...</summary>
    public string SystemLanguage { get; set; } = "en";
}
