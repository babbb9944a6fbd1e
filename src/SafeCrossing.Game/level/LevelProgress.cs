using System.Collections;
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Level;

/// <summary>
/// The ordered track that leads the player through a level: only the current object accepts
/// the gaze, a marker floats above it, each step plays its narrator line, automatic steps play
/// by themselves, a step that is a decision holds the track until it is answered safely, and the
/// end of the track stores the level and its results and shows the end sign.
/// </summary>
public sealed class LevelProgress : Component
{
    public const float HighlightHeightFactor = 1.05f;
    public const float HighlightMaxScale = 6f;
    public const float EndSignDistance = 10f;

    public InteractableObject?[] progressionObjects = [];
    /// <summary>
    /// Matched to progressionObjects by index; a step past the end of this array waits for the
    /// player.
    /// </summary>
    public bool[] shouldPlayAutomaticly = [];
    public LocalizationAudioClip?[] localizationLectorAudio = [];

    private bool blocked;
    private Transform? activeObjectParticleHighlight;
    private Transform? endLevelSign;
    private FireworksController? fireworks;
    private double _startTime;

    public int CurrentProgress { get; private set; }

    /// <summary>The decision that holds the track now: its question stands or an answer is being shown.</summary>
    public Decision? StandingDecision { get; private set; }

    /// <summary>This play's decisions and looks, for the debrief and the results.</summary>
    public PlayRecord Record { get; private set; } = new(DateTime.UtcNow);

    public Transform? EndLevelSign => endLevelSign;

    public Transform? Highlight => activeObjectParticleHighlight;

    private int Count => progressionObjects?.Length ?? 0;

    protected override void Awake()
    {
        Record = new PlayRecord(DateTime.UtcNow);
        _startTime = Engine.Time.Time;
        foreach (var o in progressionObjects ?? []) o?.SetColliderEnabled(false);

        var marker = LevelController.Instance?.interactiveObjectHighlight;
        activeObjectParticleHighlight = marker.IsPresent() ? marker.Transform : null;
        if (activeObjectParticleHighlight is null) Log.Error("Didn't find active object particle highlight");

        var sign = SceneObject.GetComponentInChildren<InteractableObject>(includeInactive: true);
        endLevelSign = sign?.Transform;
        sign?.SceneObject.SetActive(false);

        fireworks = Engine.FindObjectOfType<FireworksController>(includeInactive: true);

        if (Count == 0)
        {
            Log.Error("progressionObjects is null or empty!", SceneObject);
            return;
        }
        progressionObjects![0]?.SetColliderEnabled(true);
        HandleParticleHighlight(true);
        Log.Info($"Track step 1 of {Count} is next: '{NameAt(0)}'");
    }

    /// <summary>
    /// Two conditions must hold: the object is the current step, and no object is active at the
    /// moment. The animation index plays no part.
    /// </summary>
    public bool CheckIfObjectCanBeActivated(InteractableObject interactiveObject, int objectAnimationIndex)
    {
        _ = objectAnimationIndex;
        if (CurrentProgress >= Count) return false;
        if (progressionObjects[CurrentProgress] == interactiveObject) return InteractableObject.currentActiveObject is null;
        Log.Info("This is not current object on progress track");
        return false;
    }

    public void ProgressLevel()
    {
        if (CurrentProgress + 1 > Count) return;
        if (StandingDecision is null && CurrentObject?.SceneObject.GetComponent<Decision>() is { IsDone: false } decision)
        {
            // The step is a question: it holds the track, and nothing else is usable, until it is answered safely.
            StandingDecision = decision;
            blocked = true;
            HandleParticleHighlight(false);
            Log.Info($"Track step {CurrentProgress + 1} of {Count} asks: '{NameAt(CurrentProgress)}'");
            return;
        }
        Log.Info($"Track step {CurrentProgress + 1} of {Count} used: '{NameAt(CurrentProgress)}'");
        HandleParticleHighlight(false);
        CurrentProgress++;
    }

    public void PrepareNextObjectInProgress(float timeToWait)
    {
        if (StandingDecision is not null) return;
        if (CurrentProgress < Count && CurrentProgress < shouldPlayAutomaticly.Length && shouldPlayAutomaticly[CurrentProgress])
        {
            blocked = true;
            StartSequence(StartObjectAnimationAfterCurrent(timeToWait));
        }
        else if (CurrentProgress < Count)
        {
            StartSequence(UnlockObjectAfterTime(timeToWait));
        }
        else
        {
            StartSequence(ShowEndSignAfter(timeToWait));
            RecordResults();
            LevelController.Instance?.SetLevelCompleted();
            blocked = false;
        }
    }

    /// <summary>
    /// Returns -1 when the step has no line or the line has no clip, which keeps that case distinct
    /// from a length of zero.
    /// </summary>
    public float GetCurrentLectorSoundLength()
    {
        var line = CurrentLine;
        var clip = line?.GetValue;
        return clip is null ? -1f : clip.Length;
    }

    public void PlayCurrentLectorTrackIfAvaiable()
    {
        if (CurrentLine is { } line) SoundManager.Instance?.PlayLectorLine(line);
    }

    public bool InteractionsBlocked() => blocked;

    /// <summary>Whether the object may take the gaze although the track is blocked: an answer of the question that stands.</summary>
    public bool AcceptsAnswer(InteractableObject o) => StandingDecision is { } d && d.Accepts(o);

    /// <summary>The standing decision was answered safely: its step is used and the track goes on.</summary>
    public void FinishDecision(Decision decision)
    {
        if (decision != StandingDecision) return;
        StandingDecision = null;
        Log.Info($"Track step {CurrentProgress + 1} of {Count} used: '{NameAt(CurrentProgress)}'");
        CurrentProgress++;
        blocked = false;
        PrepareNextObjectInProgress(0f);
    }

    /// <summary>The marker floats over the answers while the question stands, as over any object to use.</summary>
    public void ShowAnswersHighlight(bool show)
    {
        if (activeObjectParticleHighlight is null) return;
        if (!show || StandingDecision?.AnswersBounds() is not { } bounds)
        {
            activeObjectParticleHighlight.SceneObject.SetActive(false);
            return;
        }
        // Sized as over one answer: the group is wide, and a marker that big would cover the view.
        PlaceMarker(bounds, StandingDecision.LargestAnswerSize());
    }

    /// <summary>The line of the current position: a step's lesson, or a decision's question.</summary>
    public LocalizationAudioClip? CurrentLectorLine => CurrentLine;

    private void RecordResults()
    {
        Record.Seconds = Engine.Time.Time - _startTime;
        var level = LevelController.Instance;
        if (level is null || !level.IsNumberedLevel) return;
        Log.Info($"Results: level {level.levelIndex + 1}: {Record.SafeAtFirstTry}/{Record.Decisions.Count} safe at first try, {Record.MissedLookCount} looks missed");
        // Saved with the completion flag, in the same write.
        PlayResultsStore.Add(Engine.Store, level.levelIndex, Record, DateTime.UtcNow);
    }

    private LocalizationAudioClip? CurrentLine =>
        CurrentProgress < (localizationLectorAudio?.Length ?? 0) ? localizationLectorAudio![CurrentProgress] : null;

    /// <summary>
    /// Turns the collider off and, two frame ends later, on again, and only then lifts the block.
    /// The current object is looked up afresh after each wait, not captured at the start.
    /// </summary>
    private IEnumerator UnlockObjectAfterTime(float time)
    {
        yield return Wait.Seconds(time);
        CurrentObject?.SetColliderEnabled(false);
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        CurrentObject?.SetColliderEnabled(true);
        HandleParticleHighlight(true);
        blocked = false;
        if (CurrentObject is not null) Log.Info($"Track step {CurrentProgress + 1} of {Count} is next: '{NameAt(CurrentProgress)}'");
    }

    private IEnumerator StartObjectAnimationAfterCurrent(float timeToWait)
    {
        yield return Wait.Seconds(timeToWait + 1f);
        if (CurrentObject?.SceneObject.GetComponent<WaitForCrossingOpen>() is { Ready: false } gate) yield return Wait.Until(() => gate.Ready);
        CurrentObject?.ActivateObjectManualy(0f);
    }

    private IEnumerator ShowEndSignAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        ShowEndSign();
    }

    private string NameAt(int position) =>
        position < Count && progressionObjects[position].IsPresent() ? progressionObjects[position]!.SceneObject.Name : "";

    private InteractableObject? CurrentObject =>
        CurrentProgress < Count && progressionObjects[CurrentProgress].IsPresent() ? progressionObjects[CurrentProgress] : null;

    private void HandleParticleHighlight(bool enable)
    {
        var o = CurrentObject;
        if (o is null) return;
        var custom = o.customHighlightObject.IsPresent() ? o.customHighlightObject : null;
        if (!enable)
        {
            if (custom is not null) custom.SceneObject.SetActive(false);
            else activeObjectParticleHighlight?.SceneObject.SetActive(false);
            return;
        }
        var collider = o.Collider;
        if (custom is not null)
        {
            if (o.shouldRepositionCustomHighlight && collider is not null) custom.Position = AboveBounds(collider.Bounds.Center, collider.Bounds.Size);
            custom.SceneObject.SetActive(true);
            return;
        }
        if (activeObjectParticleHighlight is null || collider is null) return;
        PlaceMarker(collider.Bounds, collider.Bounds.Size);
    }

    private void PlaceMarker(Bounds bounds, Vector3 size)
    {
        if (activeObjectParticleHighlight is null) return;
        activeObjectParticleHighlight.Position = AboveBounds(bounds.Center, bounds.Size);
        activeObjectParticleHighlight.SceneObject.SetActive(true);
        var s = MathF.Min(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), HighlightMaxScale);
        activeObjectParticleHighlight.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// Measured from the centre, not the top: centre height 1 and size 2 give 1 + 1.05 * 2 = 3.1.
    /// </summary>
    private static Vector3 AboveBounds(Vector3 centre, Vector3 size) => new(centre.X, centre.Y + HighlightHeightFactor * size.Y, centre.Z);

    private void ShowEndSign()
    {
        var camera = CameraCache.Main;
        if (endLevelSign.IsPresent() && camera.IsPresent())
        {
            var c = camera.Transform.Position;
            var f = Transform.Forward;
            var u = Transform.Up;
            // Subtracting the camera's height along the up axis puts the sign at height 0 when the
            // track object stands level: camera (2, 1.7, 3) looking along +Z gives (2, 0, 13).
            endLevelSign.Position = c + EndSignDistance * f - c.Y * u;
            // Face the player: the sign's front looks back along the track towards the camera.
            var toCamera = new Vector3(c.X, endLevelSign.Position.Y, c.Z) - endLevelSign.Position;
            // A sign straight above or below the camera leaves no horizontal direction to turn to,
            // so its rotation is kept.
            if (toCamera.LengthSquared() > 1e-6f) endLevelSign.Rotation = Rotations.LookRotation(-toCamera, Vector3.UnitY);
            endLevelSign.SceneObject.SetActive(true);
        }
        SoundManager.Instance?.PlayGameWonFanfares();
        if (fireworks.IsPresent()) fireworks.PlayFireworks();
        Log.Info("Track done: the end sign is up");
    }
}
