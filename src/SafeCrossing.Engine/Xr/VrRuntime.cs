namespace SafeCrossing.Engine.Xr;

/// <summary>
/// The VR runtime: a device is loaded by name and becomes active on the next frame if the
/// runtime is enabled and supports it. "None" is the standard presentation. Which devices show a
/// stereo view is the host's to say; the runtime answers whether one is on.
/// </summary>
public sealed class VrRuntime
{
    public const string NoDevice = "None";

    private readonly HashSet<string> _supported = new(StringComparer.Ordinal) { NoDevice };
    private readonly HashSet<string> _stereo = new(StringComparer.Ordinal);
    private string? _pending;

    /// <param name="supportedDevices">Devices the host can show, besides "None".</param>
    /// <param name="stereoDevices">Devices whose view is a stereo pair; supported too.</param>
    public VrRuntime(IEnumerable<string> supportedDevices, IEnumerable<string>? stereoDevices = null)
    {
        foreach (var d in supportedDevices) _supported.Add(d);
        foreach (var d in stereoDevices ?? [])
        {
            if (d == NoDevice) continue;
            _supported.Add(d);
            _stereo.Add(d);
        }
    }

    /// <summary>The name of the loaded device; "None" when none is.</summary>
    public string LoadedDeviceName { get; private set; } = NoDevice;

    public bool Enabled { get; set; }

    /// <summary>A real device (not "None") is loaded and the runtime is enabled.</summary>
    public bool IsDeviceActive => Enabled && LoadedDeviceName != NoDevice;

    /// <summary>A stereo device is loaded and active: the view is drawn once per eye.</summary>
    public bool IsStereoActive => IsDeviceActive && _stereo.Contains(LoadedDeviceName);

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
