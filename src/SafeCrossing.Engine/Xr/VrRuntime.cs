namespace SafeCrossing.Engine.Xr;

/// <summary>
/// The VR runtime: a device is loaded by name and becomes active on the next frame if the
/// runtime is enabled and supports it. "None" is the standard presentation.
/// </summary>
public sealed class VrRuntime
{
    public const string NoDevice = "None";

    private readonly HashSet<string> _supported = new(StringComparer.Ordinal) { NoDevice };
    private string? _pending;

    public VrRuntime(params string[] supportedDevices)
    {
        foreach (var d in supportedDevices) _supported.Add(d);
    }

    /// <summary>The name of the loaded device; "None" when none is.</summary>
    public string LoadedDeviceName { get; private set; } = NoDevice;

    public bool Enabled { get; set; }

    /// <summary>A real device (not "None") is loaded and the runtime is enabled.</summary>
    public bool IsDeviceActive => Enabled && LoadedDeviceName != NoDevice;

    public IReadOnlyCollection<string> SupportedDevices => _supported;

    public event Action<string>? DeviceChanged;

    /// <summary>Asks for a device; it loads at the start of the next frame. An unknown name loads nothing.</summary>
    public void LoadDeviceByName(string name) => _pending = name;

    internal void BeginFrame()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        var next = _supported.Contains(name) ? name : NoDevice;
        if (next == LoadedDeviceName) return;
        LoadedDeviceName = next;
        DeviceChanged?.Invoke(next);
    }
}
