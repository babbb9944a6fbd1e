using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Ui;

/// <summary>The level's own interface: shows the controls of the current presentation.</summary>
public sealed class IngameUIController : Component
{
    private static IngameUIController? _instance;

    public SceneObject?[] vrObjects = [];
    public SceneObject?[] nonVrObjects = [];

    public static IngameUIController? Instance => _instance.IsPresent() ? _instance : null;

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

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void ChangeUIMode(VRMode type)
    {
        switch (type)
        {
            case VRMode.Cardboard:
                SetAll(vrObjects, true);
                SetAll(nonVrObjects, false);
                break;
            case VRMode.None:
                SetAll(vrObjects, false);
                SetAll(nonVrObjects, true);
                break;
        }
    }

    private static void SetAll(SceneObject?[] objects, bool active)
    {
        foreach (var o in objects)
        {
            if (o.IsPresent()) o.SetActive(active);
        }
    }
}
