using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Camera;

/// <summary>
/// Gives the headset view's head the player's way of turning: with snap turn on, the keys and
/// the stick turn it in steps, and each step darkens the view at once and clears it again over a
/// moment, so the eyes never see the world swing or jump.
/// </summary>
public sealed class SnapTurnFade : Component
{
    public HeadTracker? tracker;

    /// <summary>A full-view image of its own, so a step never disturbs the fade of a scene change.</summary>
    public Image? fadeImage;

    public float clearSeconds = 0.2f;

    private float _dark;

    /// <summary>How dark the view is now from the last step, 1 at the step to 0.</summary>
    public float Darkness => _dark;

    protected override void Awake()
    {
        if (!tracker.IsPresent()) tracker = SceneObject.GetComponent<HeadTracker>();
        Show(0f);
    }

    protected override void OnEnable()
    {
        if (!tracker.IsPresent()) return;
        ApplySetting();
        tracker.SnapTurned += HandleSnapTurned;
    }

    protected override void OnDisable()
    {
        if (tracker.IsPresent()) tracker.SnapTurned -= HandleSnapTurned;
        Show(0f);
    }

    // Read at the end of every frame, so a change of the setting holds from the next frame's keys
    // whichever of the two components runs first.
    protected override void LateUpdate() => ApplySetting();

    protected override void Update()
    {
        if (_dark <= 0f) return;
        _dark = clearSeconds > 0f ? Math.Max(0f, _dark - Engine.Time.UnscaledDeltaTime / clearSeconds) : 0f;
        Show(_dark);
    }

    private void ApplySetting()
    {
        if (tracker.IsPresent()) tracker.SnapTurnDegrees = GameSettings.SnapTurn ? GameSettings.SnapTurnDegrees : 0f;
    }

    private void HandleSnapTurned(float degrees) => Show(_dark = 1f);

    private void Show(float alpha)
    {
        if (!fadeImage.IsPresent()) return;
        fadeImage.Color = Color.Black.WithAlpha(alpha);
        if (fadeImage.SceneObject.ActiveSelf != alpha > 0f) fadeImage.SceneObject.SetActive(alpha > 0f);
    }
}
