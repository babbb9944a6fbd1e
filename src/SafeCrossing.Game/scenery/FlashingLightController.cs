using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>Two lamps taking turns once a second while switched on from the scene; no sound.</summary>
public sealed class FlashingLightController : Component
{
    public SceneObject? leftLight;
    public SceneObject? rightLight;
    [NotSceneField] public bool lightsFlashing;
    [NotSceneField] public float timer;

    protected override void Start()
    {
        lightsFlashing = false;
        timer = 0f;
        HideBoth();
    }

    protected override void Update()
    {
        if (lightsFlashing) LightsRoutine();
    }

    public void SetLightsFlashing(bool flashing)
    {
        lightsFlashing = flashing;
        if (flashing) return;
        HideBoth();
        timer = 0f;
    }

    /// <summary>The left lamp during even seconds since flashing began, the right one during odd seconds.</summary>
    public void LightsRoutine()
    {
        timer += Engine.Time.DeltaTime;
        SetActiveLight((long)timer % 2 == 0);
    }

    public void SetActiveLight(bool leftActive)
    {
        if (leftLight.IsPresent()) leftLight.SetActive(leftActive);
        if (rightLight.IsPresent()) rightLight.SetActive(!leftActive);
    }

    private void HideBoth()
    {
        if (leftLight.IsPresent()) leftLight.SetActive(false);
        if (rightLight.IsPresent()) rightLight.SetActive(false);
    }
}
