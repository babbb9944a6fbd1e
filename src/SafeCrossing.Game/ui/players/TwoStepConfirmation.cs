using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Ui.Players;

/// <summary>
/// A button that has to be pressed twice within a few seconds (and two rings' fill time, for the
/// gaze): the first press shows a hint, the second one confirms. Not a lock, only a step a child
/// does not take by chance.
/// </summary>
public sealed class TwoStepConfirmation : Component
{
    public const float WindowSeconds = 4f;

    public SceneObject? hint;

    [NotSceneField] public float armedFor;

    /// <summary>True when this press confirms.</summary>
    public bool Press()
    {
        if (armedFor > 0)
        {
            Reset();
            return true;
        }
        // By gaze the second press needs a look away and a whole ring again.
        armedFor = WindowSeconds + 2f * GameSettings.SelectionSeconds;
        Log.Info("Press again to confirm");
        if (hint.IsPresent()) hint.SetActive(true);
        return false;
    }

    public void Reset()
    {
        armedFor = 0;
        if (hint.IsPresent()) hint.SetActive(false);
    }

    protected override void Update()
    {
        if (armedFor <= 0) return;
        armedFor -= Engine.Time.UnscaledDeltaTime;
        if (armedFor <= 0) Reset();
    }
}
