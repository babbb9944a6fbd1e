using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Events;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Level.Decisions;

/// <summary>
/// One answer to a decision: a board or a thing in the world, selected with the ring like any
/// object (its <see cref="InteractableObject"/> sets this off as its custom action). Safe answers
/// are praised with the reason; unsafe ones show what would happen and say what to do instead.
/// </summary>
public sealed class DecisionAnswer : Component, ICustomAction
{
    /// <summary>The answer's name in the log and the results.</summary>
    public string id = "";

    public bool safe;

    /// <summary>Safe only when the player looked both ways first (the decision's look check says).</summary>
    public bool requiresLook;

    /// <summary>The praise (why it is right) or the explanation (what would happen, what to do instead).</summary>
    public LocalizationAudioClip? line;

    /// <summary>A sound of the world played as the answer is chosen (a horn, the brakes), unless the player switched sound off.</summary>
    public AudioSource? sound;

    /// <summary>What happens in the world as the answer is chosen: a hidden train, a car braking.</summary>
    public CallList? onChosen;

    /// <summary>Seconds between the choice and its line, for the world to show what happens first.</summary>
    public float lineDelay;

    /// <summary>Puts the world back once the line has been said (an unsafe answer's train out of sight again).</summary>
    public CallList? afterLine;

    /// <summary>An unsafe answer darkens the view in red while it is explained; off for a consequence that shows itself.</summary>
    public bool showMark = true;

    /// <summary>Shown on the answer once it has been chosen and was not safe.</summary>
    public SceneObject? triedMark;

    [NotSceneField] public Decision? owner;

    public bool Tried { get; private set; }

    public InteractableObject? Interactable => SceneObject.GetComponent<InteractableObject>();

    public void OnActivation() => owner?.Choose(this);

    internal void PlayChosenEffects()
    {
        if (sound.IsPresent() && !SoundManager.SoundIsOff) sound.Play();
        onChosen?.Invoke();
    }

    internal void MarkTried()
    {
        Tried = true;
        if (triedMark.IsPresent()) triedMark.SetActive(true);
    }

    /// <summary>The frame in which the answer last came up.</summary>
    public long ShownFrame { get; private set; } = long.MinValue / 2;

    internal void Show(bool shown)
    {
        if (shown && !SceneObject.ActiveSelf) ShownFrame = Engine.Time.FrameCount;
        if (SceneObject.ActiveSelf != shown) SceneObject.SetActive(shown);
        if (shown && triedMark.IsPresent()) triedMark.SetActive(Tried);
    }
}
