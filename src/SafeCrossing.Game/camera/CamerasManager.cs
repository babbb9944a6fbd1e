/*
 * Holds the one live manager and picks the ring that matches the presentation mode. Awake claims
 * the shared slot or destroys a second manager, Start applies the application's current mode, and
 * later changes come through ChangeCameraTargets, which also tells listeners such as LookAtCamera.
 */
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Camera;

/// <summary>The scene's camera singleton: hands out the radial of the current mode and announces mode changes.</summary>
public sealed class CamerasManager : Component
{
    private static CamerasManager? _instance;

    public SelectionRadial? selectionRadialVR;
    public SelectionRadial? selectionRadialNonVR;

    public static CamerasManager? Instance => _instance.IsPresent() ? _instance : null;

    public SelectionRadial? selectionRadial { get; private set; }

    public event Action<VRMode>? OnCameraChanged;

    internal static void ResetClassWideState() => _instance = null;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy();
            return;
        }
        _instance = this;
    }

    protected override void Start()
    {
        if (ApplicationController.Instance is { } app) ChangeCameraTargets(app.CurrentVRMode);
    }

    public void ChangeCameraTargets(VRMode type)
    {
        // Chosen before the event, so a handler that reads selectionRadial already gets the new
        // mode's ring.
        selectionRadial = type == VRMode.Cardboard ? selectionRadialVR : selectionRadialNonVR;
        OnCameraChanged?.Invoke(type);
    }
}
