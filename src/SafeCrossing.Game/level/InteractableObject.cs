using System.Collections;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Level;

/// <summary>
/// Makes an object of a level usable by gaze: when the gaze rests on it while it may be used,
/// the radial fills; on completion it plays its sound, narrator line and animation, moves the
/// track on, runs its custom action, and stays active for its computed time.
/// </summary>
public sealed class InteractableObject : Component
{
    /// <summary>
    /// Set only by progress objects; free objects track their state in Active alone.
    /// </summary>
    private static InteractableObject? _currentActiveObject;
    /// <summary>
    /// Can briefly hold two objects, because the new target hears over before the old one hears
    /// out.
    /// </summary>
    private static readonly HashSet<InteractableObject> _currentHoverObjects = [];

    public bool CanActivateMultipleTimes = true;
    public bool CustomActionOnActivation;
    public bool IsProgressObject;
    public AudioClip?[] audioObjectSounds = [];
    public AudioMixerGroup?[] audioObjectMixer = [];
    public ClipPlayer? objectAnimation;
    public Transform? customHighlightObject;
    public bool shouldRepositionCustomHighlight;

    /// <summary>
    /// Seconds the object stays active at least, whatever its sound, animation and line: a step
    /// that waits for something slow in the world (a train to clear the crossing) says so here.
    /// </summary>
    public float minimumActiveTime;

    /// <summary>
    /// The source the object's sounds play on. A scene may give one of the object's own (to place
    /// the sound in the world, or set its level); otherwise the object adds a plain one when it has sounds.
    /// </summary>
    public AudioSource? objectAudioSource;

    private float activeTime;
    private bool m_GazeOver;
    private VRInteractiveItem? m_InteractiveItem;
    private InteractableObjectAnimator? objectAnimator;
    private CamerasManager? camerasManager;

    /// <summary>
    /// Raised at the start of an activation, before its active time is calculated;
    /// OnObjectActivated comes after Active is set.
    /// </summary>
    public event Action<InteractableObject>? OnButtonSelected;
    public event Action? OnObjectActivated;

    /// <summary>The track object that is active now; one whose scene is gone counts as none.</summary>
    public static InteractableObject? currentActiveObject
    {
        get => _currentActiveObject.IsPresent() ? _currentActiveObject : null;
        private set => _currentActiveObject = value;
    }

    public static IReadOnlyCollection<InteractableObject> currentHoverObjects => _currentHoverObjects;

    public bool Active { get; private set; }

    public bool Interactable { get; private set; }

    public bool EverActivated { get; private set; }

    public int CurrentAnimationIndex { get; private set; }

    public float ActiveTime => activeTime;

    public bool IsGazeOver => m_GazeOver;

    public BoxCollider? Collider => SceneObject.GetComponent<BoxCollider>();

    /// <summary>
    /// Static fields outlive a scene, so without this call old objects would stay in the hover set
    /// and its count would be wrong.
    /// </summary>
    internal static void ResetClassWideState()
    {
        _currentActiveObject = null;
        _currentHoverObjects.Clear();
    }

    protected override void Awake()
    {
        Active = false;
        EverActivated = false;
        CurrentAnimationIndex = 0;
        m_InteractiveItem = SceneObject.GetComponent<VRInteractiveItem>();
        objectAnimator = SceneObject.GetComponent<InteractableObjectAnimator>();
        camerasManager = CamerasManager.Instance;
        if (audioObjectSounds is { Length: > 0 })
        {
            if (!objectAudioSource.IsPresent()) objectAudioSource = SceneObject.AddComponent<AudioSource>();
            objectAudioSource.Clip = audioObjectSounds[0];
            if (audioObjectMixer is { Length: > 0 }) objectAudioSource.OutputGroup = audioObjectMixer[0];
        }
        Interactable = true;
    }

    protected override void OnEnable()
    {
        // Shown again after being hidden mid-refresh: that refresh died with the hiding, so its gaze box comes back here.
        if (!IsProgressObject && CanActivateMultipleTimes && !Active) SetColliderEnabled(true);
        if (m_InteractiveItem.IsPresent())
        {
            m_InteractiveItem.OnOver += HandleOver;
            m_InteractiveItem.OnOut += HandleOut;
        }
        var cameras = Cameras;
        if (cameras is null) return;
        if (cameras.selectionRadialVR.IsPresent()) cameras.selectionRadialVR.OnSelectionComplete += HandleSelectionComplete;
        if (cameras.selectionRadialNonVR.IsPresent()) cameras.selectionRadialNonVR.OnSelectionComplete += HandleSelectionComplete;
    }

    protected override void OnDisable()
    {
        // Hidden under the gaze (an answer put away): let go of the ring now, or the stale gaze
        // would take the next selection made elsewhere once the object shows again.
        if (m_GazeOver) HandleOut();
        if (m_InteractiveItem.IsPresent())
        {
            m_InteractiveItem.OnOver -= HandleOver;
            m_InteractiveItem.OnOut -= HandleOut;
        }
        var cameras = Cameras;
        if (cameras is not null)
        {
            if (cameras.selectionRadialVR.IsPresent()) cameras.selectionRadialVR.OnSelectionComplete -= HandleSelectionComplete;
            if (cameras.selectionRadialNonVR.IsPresent()) cameras.selectionRadialNonVR.OnSelectionComplete -= HandleSelectionComplete;
        }
        _currentHoverObjects.Remove(this);
    }

    /// <summary>
    /// Looks the manager up again when the cached one is missing, so it may appear after this
    /// object's Awake.
    /// </summary>
    private CamerasManager? Cameras => camerasManager.IsPresent() ? camerasManager : camerasManager = CamerasManager.Instance;

    private static LevelProgress? Track => LevelController.Instance?.levelProgress;

    private SelectionRadial? CurrentRadial => Cameras?.selectionRadial;

    public void HandleObjectActivation() => Interactable = true;

    /// <summary>
    /// Goes straight to activation, without the gaze, the ring or the checks in HandleOver.
    /// </summary>
    public void ActivateObjectManualy(float lectorClipLength) => StartSequence(ActivateObject(lectorClipLength));

    private void HandleOver()
    {
        if (!Interactable || Active || (EverActivated && !CanActivateMultipleTimes)) return;
        var track = Track;
        if (IsProgressObject)
        {
            if (track is null || !track.CheckIfObjectCanBeActivated(this, CurrentAnimationIndex)) return;
        }
        else if (currentActiveObject is not null && track?.AcceptsAnswer(this) != true)
        {
            // An answer may be chosen while its question is still being said: a player who knows need not wait.
            return;
        }
        if (track is not null && track.InteractionsBlocked() && !track.AcceptsAnswer(this)) return;

        _currentHoverObjects.Add(this);
        if (_currentHoverObjects.Count == 1 && CurrentRadial is { } radial)
        {
            radial.Lock();
            radial.Show(_currentHoverObjects);
        }
        m_GazeOver = true;
        if (ApplicationController.Instance?.CurrentVRMode != VRMode.None) CameraCache.MainInput?.ForceDown();
    }

    private void HandleOut()
    {
        _currentHoverObjects.Remove(this);
        // When the gaze moved straight onto another object or a button, that one fills the ring now:
        // hiding it or lifting the gaze input would stop its fill.
        var handedOn = _currentHoverObjects.Count > 0;
        if (!handedOn && CurrentRadial is { } radial)
        {
            radial.Unlock();
            // A false result from Release counts as the ring having passed to another user, so the
            // input below stays pressed.
            handedOn = !radial.Release(_currentHoverObjects);
        }
        m_GazeOver = false;
        if (!handedOn && ApplicationController.Instance?.CurrentVRMode != VRMode.None) CameraCache.MainInput?.ForceUp();
    }

    private void HandleSelectionComplete()
    {
        // Done before the gaze test, so each listening object leaves the set, gazed at or not.
        _currentHoverObjects.Remove(this);
        if (!m_GazeOver) return;
        CurrentRadial?.Hide();
        StartSequence(ActivateObject(0f));
    }

    /// <summary>
    /// Everything up to the yield runs in one step. The order matters: lengths, sounds and the
    /// narrator line are read for the current step before the animation index and the track move
    /// on.
    /// </summary>
    private IEnumerator ActivateObject(float lectorClipLength)
    {
        _ = lectorClipLength;
        OnButtonSelected?.Invoke(this);
        activeTime = CalculateObjectActiveTime();
        var track = Track;
        if (IsProgressObject)
        {
            var lectorLength = track?.GetCurrentLectorSoundLength() ?? -1f;
            // The line gets a second of margin only when it outlasts the rest: with 2 seconds of
            // effects and a 3 second line the result is 4, with 3.5 seconds of effects it stays
            // 3.5.
            if (activeTime < lectorLength) activeTime = lectorLength + 1f;
        }
        else if (SceneObject.GetComponent<LectorActivator>() is { } lector)
        {
            activeTime = lector.GetActiveTime();
        }

        if (objectAudioSource.IsPresent())
        {
            // An index past the end or an empty entry leaves the previous clip on the source.
            if (CurrentAnimationIndex < audioObjectSounds.Length && audioObjectSounds[CurrentAnimationIndex] is { } clip)
            {
                objectAudioSource.Clip = clip;
            }
            if (audioObjectMixer is { Length: > 0 } && CurrentAnimationIndex < audioObjectMixer.Length && audioObjectMixer[CurrentAnimationIndex] is { } group)
            {
                objectAudioSource.OutputGroup = group;
            }
        }
        // A silent object still takes the object channel, so the sound of the one before fades out.
        SoundManager.Instance?.PlayObjectSound(objectAudioSource.IsPresent() ? objectAudioSource : null);

        if (IsProgressObject) track?.PlayCurrentLectorTrackIfAvaiable();
        if (objectAnimator.IsPresent() && objectAnimator.HasAnimations) objectAnimator.PlayAnimation();

        if (IsProgressObject)
        {
            var triggers = objectAnimator.IsPresent() ? objectAnimator.GetNrOfAnimations() : 0;
            // Wraps by the number of triggers, not sounds: with 3 triggers it runs 0, 1, 2, 0.
            // Without triggers it stays 0, so the first sound is used each time.
            CurrentAnimationIndex = triggers == 0 ? 0 : (CurrentAnimationIndex + 1) % triggers;
            track?.ProgressLevel();
            track?.PrepareNextObjectInProgress(activeTime);
        }

        // Runs before this activation sets Active and currentActiveObject, so the action does not
        // see them updated yet.
        if (CustomActionOnActivation) SceneObject.GetComponent<ICustomAction>()?.OnActivation();

        EverActivated = true;
        Active = true;
        if (IsProgressObject) currentActiveObject = this;
        OnObjectActivated?.Invoke();
        // With the collider off the gaze ray no longer hits the object. RefreshMultiuseObject
        // turns it on again only for reusable free objects.
        if (!CanActivateMultipleTimes || IsProgressObject) SetColliderEnabled(false);
        StartSequence(DeactivateObjectCoroutine(activeTime));
        yield return null;
    }

    /// <summary>
    /// Returns the longest of the minimum time and the current sound, clip and trigger animation,
    /// or -1 when none has a length. A 1.5 second sound with a 2 second animation gives 2; a
    /// minimum of 5 gives 5.
    /// </summary>
    private float CalculateObjectActiveTime()
    {
        var result = minimumActiveTime > 0f ? minimumActiveTime : -1f;
        if (CurrentAnimationIndex < audioObjectSounds.Length && audioObjectSounds[CurrentAnimationIndex] is { } clip && clip.Length > result)
        {
            result = clip.Length;
        }
        if (objectAnimation.IsPresent() && objectAnimation.Clip is { } animation && animation.Length > result)
        {
            result = animation.Length;
        }
        if (objectAnimator.IsPresent() && objectAnimator.HasAnimations)
        {
            var length = objectAnimator.GetAnimationLength(CurrentAnimationIndex);
            if (length > result) result = length;
        }
        return result;
    }

    private IEnumerator DeactivateObjectCoroutine(float delay)
    {
        yield return Wait.Seconds(delay);
        DeactivateObjectWithSound();
    }

    private void DeactivateObjectWithSound()
    {
        if (IsProgressObject)
        {
            currentActiveObject?.StopAllSequences();
            currentActiveObject = null;
        }
        else
        {
            StopAllSequences();
        }
        Active = false;
        SoundManager.Instance?.StopObjectSound();
        // Started after StopAllSequences, which would otherwise end the refresh as well.
        if (!IsProgressObject && CanActivateMultipleTimes) StartSequence(RefreshMultiuseObject());
    }

    private IEnumerator RefreshMultiuseObject()
    {
        SetColliderEnabled(false);
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        // Used again once the gaze has left it: a gaze that stays would use it over and over.
        while (GazeRestsOnIt()) yield return null;
        SetColliderEnabled(true);
    }

    private bool GazeRestsOnIt()
    {
        var camera = CameraCache.Main;
        if (!camera.IsPresent() || Collider is not { } collider) return false;
        var view = camera.Transform;
        return collider.Raycast(new Ray(view.Position, view.Forward), out _);
    }

    internal void SetColliderEnabled(bool enabled)
    {
        if (Collider is { } collider) collider.Enabled = enabled;
    }
}
