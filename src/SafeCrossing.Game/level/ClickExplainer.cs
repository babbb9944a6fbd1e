using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Level;

/// <summary>
/// Things are used by looking, not by clicking; a child clicks anyway. In the standard
/// presentation a click in the world (not a drag, not on a button) is answered in the message
/// line with why nothing happened: what to look at first, to keep looking at it, to listen a
/// moment while a step plays, to look at an answer while a question waits, or to look at the end sign.
/// </summary>
public sealed class ClickExplainer : Component
{
    /// <summary>Pixels a press may move and still be a click rather than a look around.</summary>
    public const float ClickSlop = 10f;

    public LevelProgress? levelProgress;

    /// <summary>One per track object that has a name worth saying.</summary>
    public StepHint[] hints = [];

    /// <summary>For an object without its own hint: "First look at what the yellow marker shows".</summary>
    public LocalizationString? generalHint;

    /// <summary>A click on the object to use: "Keep looking at it until the ring fills".</summary>
    public LocalizationString? keepLooking;

    /// <summary>While a step plays: "Listen: something is about to happen".</summary>
    public LocalizationString? listen;

    /// <summary>While a question waits for its answer: "Look at the answer you choose".</summary>
    public LocalizationString? chooseAnswer;

    /// <summary>Once the track is done: "Look at the sign to go back to the menu".</summary>
    public LocalizationString? finished;

    private Vector2 _pressedAt;
    private bool _pressed;

    public string LastExplanation { get; set; } = "";

    protected override void Update()
    {
        if (ApplicationController.Instance?.CurrentVRMode == VRMode.Cardboard || Engine.Input.TouchCount == 0)
        {
            if (Engine.Input.TouchCount == 0) _pressed = false;
            return;
        }
        var touch = Engine.Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A press on a button is the button's.
                _pressed = !Engine.Interface.IsPointerOverInterface(touch.Position);
                _pressedAt = touch.Position;
                break;
            case TouchPhase.Moved when Vector2.Distance(touch.Position, _pressedAt) > ClickSlop:
                _pressed = false;
                break;
            case TouchPhase.Ended when _pressed:
                _pressed = false;
                Explain(touch.Position);
                break;
            case TouchPhase.Canceled:
                _pressed = false;
                break;
        }
    }

    /// <summary>Says why a click at this screen position (pixels from the top left) did nothing.</summary>
    public void Explain(Vector2 screen)
    {
        var text = Explanation(screen);
        if (text is null) return;
        LastExplanation = text.GetValue;
        Log.Info($"Click explained: \"{LastExplanation}\"");
        IngameUIController.Instance?.ShowCutomMessage(LastExplanation);
    }

    private LocalizationString? Explanation(Vector2 screen)
    {
        if (!levelProgress.IsPresent()) return null;
        var track = levelProgress.progressionObjects ?? [];
        var position = levelProgress.CurrentProgress;
        if (position >= track.Length) return finished ?? generalHint;
        if (InteractableObject.currentActiveObject?.SceneObject.GetComponent<Decision>() is { IsAsking: true }) return chooseAnswer ?? generalHint;
        if (levelProgress.InteractionsBlocked() || InteractableObject.currentActiveObject is not null) return listen ?? generalHint;
        var current = track[position];
        if (!current.IsPresent()) return generalHint;
        // Once the ring shows on it, a click uses it: nothing to explain.
        if (current.IsGazeOver) return null;
        if (PointsAt(screen, current)) return keepLooking ?? generalHint;
        foreach (var hint in hints)
        {
            if (hint is not null && hint.objectName == current.SceneObject.Name && hint.text is not null) return hint.text;
        }
        return generalHint;
    }

    private bool PointsAt(Vector2 screen, InteractableObject current)
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null) return false;
        if (!Engine.Physics.Raycast(camera.ScreenPointToRay(screen), out var hit)) return false;
        for (var t = hit.Collider?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == current.SceneObject) return true;
        }
        return false;
    }
}
