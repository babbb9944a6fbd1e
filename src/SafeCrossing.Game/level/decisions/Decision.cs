using System.Collections;
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Level.Decisions;

/// <summary>
/// A step of the track that asks the player to decide. It is the custom action of a track object:
/// when that step plays, its line is the question and the answers appear. While it stands nothing
/// else is usable; a safe answer is praised and the track goes on; an unsafe one is shown and
/// explained, marked as tried, and the question is asked again.
/// </summary>
public sealed class Decision : Component, ICustomAction
{
    /// <summary>Seconds after a line before the next thing happens, so the two do not run together.</summary>
    public const float PauseAfterLine = 0.75f;

    /// <summary>The name in the log and the results: <c>Decision "id": asked</c>.</summary>
    public string id = "";

    public DecisionAnswer?[] answers = [];

    /// <summary>Where the player looked, for answers that need both ways looked along first.</summary>
    public LookCheck? lookCheck;

    /// <summary>Said when the question is asked again; the step's own question when not given.</summary>
    public LocalizationAudioClip? askAgainLine;

    /// <summary>The debrief's line when the first answer was not safe ("Practise: ..."); a general one when not given.</summary>
    public LocalizationString? practiseText;

    private enum State { Waiting, Asking, Answering, Done }

    private State _state = State.Waiting;
    private LocalizationAudioClip? _question;

    /// <summary>The question stands: the answers are shown and may be chosen.</summary>
    public bool IsAsking => _state == State.Asking;

    /// <summary>The question stands or an answer is being shown or explained.</summary>
    public bool IsStanding => _state is State.Asking or State.Answering;

    public bool IsDone => _state == State.Done;

    /// <summary>The answers the scene gives, taken once as the decision wakes.</summary>
    public IReadOnlyList<DecisionAnswer> Answers => _answers;

    private DecisionAnswer[] _answers = [];

    private static LevelProgress? Track => LevelController.Instance?.levelProgress;

    protected override void Awake()
    {
        // Kept as an array: the arrow asks for the nearest answer every frame, which must not allocate.
        _answers = (answers ?? []).Where(a => a.IsPresent()).Select(a => a!).ToArray();
        foreach (var a in _answers)
        {
            a.owner = this;
            a.Show(false);
        }
        if (!_answers.Any(a => a.safe)) Log.Error($"Decision \"{id}\" has no safe answer: the track could never go on", SceneObject);
        if (_answers.Any(a => a.requiresLook) && !lookCheck.IsPresent()) Log.Error($"Decision \"{id}\": an answer needs a look check, but the decision has none", SceneObject);
    }

    /// <summary>The track's step plays: its line is the question, said now; the answers come up.</summary>
    public void OnActivation()
    {
        if (_state != State.Waiting) return;
        _question = Track?.CurrentLectorLine;
        Ask();
    }

    /// <summary>
    /// An answer that comes up under a gaze already resting there (the gaze meets it in the frames
    /// it appears) does not take it: the player must look at it on purpose, so nothing is chosen
    /// by where the view happened to be. A gaze that moves onto it afterwards does.
    /// </summary>
    public const int ArriveAfterFrames = 2;

    /// <summary>Whether this object is one of the answers the player may choose now.</summary>
    public bool Accepts(InteractableObject o) =>
        IsAsking && _answers.Any(a => a.Interactable == o && Engine.Time.FrameCount - a.ShownFrame > ArriveAfterFrames);

    /// <summary>The answer nearest the middle of a view, for the pointer.</summary>
    public DecisionAnswer? NearestAnswer(Vector3 eye, Vector3 forward)
    {
        DecisionAnswer? best = null;
        var bestCos = float.NegativeInfinity;
        foreach (var a in _answers)
        {
            if (!a.SceneObject.ActiveInHierarchy) continue;
            var to = Centre(a) - eye;
            if (to.LengthSquared() < 1e-6f) return a;
            var cos = Vector3.Dot(Vector3.Normalize(to), forward);
            if (cos > bestCos)
            {
                bestCos = cos;
                best = a;
            }
        }
        return best;
    }

    /// <summary>The box round every shown answer's gaze box, for the marker; null when none is shown.</summary>
    public Bounds? AnswersBounds()
    {
        Bounds? all = null;
        foreach (var a in _answers)
        {
            if (!a.SceneObject.ActiveInHierarchy || a.SceneObject.GetComponent<BoxCollider>() is not { } box) continue;
            var b = box.Bounds;
            all = all is { } so ? Bounds.FromMinMax(Vector3.Min(so.Min, b.Min), Vector3.Max(so.Max, b.Max)) : b;
        }
        return all;
    }

    /// <summary>The size of the largest shown answer's gaze box.</summary>
    public Vector3 LargestAnswerSize()
    {
        var largest = Vector3.Zero;
        foreach (var a in _answers)
        {
            if (a.SceneObject.ActiveInHierarchy && a.SceneObject.GetComponent<BoxCollider>() is { } box) largest = Vector3.Max(largest, box.Bounds.Size);
        }
        return largest;
    }

    /// <summary>The player chose an answer (its object's ring filled).</summary>
    public void Choose(DecisionAnswer answer)
    {
        if (!IsAsking || answer.owner != this) return;
        _state = State.Answering;
        Track?.ShowAnswersHighlight(false);
        LookResult? look = answer.safe && answer.requiresLook && lookCheck.IsPresent() ? lookCheck.Report() : null;
        var record = Track?.Record.For(id) ?? new DecisionRecord(id);
        var safe = record.Chose(answer.id, answer.safe, look?.Missed().ToList());
        Log.Info($"Decision \"{id}\": chose \"{answer.id}\" ({(safe ? "safe" : "unsafe")})");
        answer.PlayChosenEffects();
        if (safe) StartSequence(Praise(answer));
        else if (answer.safe) StartSequence(LookMissed(look!.Value));
        else StartSequence(ShowConsequence(answer));
    }

    private void Ask()
    {
        _state = State.Asking;
        Log.Info($"Decision \"{id}\": asked");
        foreach (var a in _answers) a.Show(true);
        Track?.ShowAnswersHighlight(true);
    }

    private IEnumerator Praise(DecisionAnswer answer)
    {
        if (answer.lineDelay > 0f) yield return Wait.Seconds(answer.lineDelay);
        yield return StartSequence(Say(answer.line));
        answer.afterLine?.Invoke();
        yield return StartSequence(WhenAnswersAreIdle());
        foreach (var a in _answers) a.Show(false);
        _state = State.Done;
        Track?.FinishDecision(this);
    }

    private IEnumerator ShowConsequence(DecisionAnswer answer)
    {
        answer.MarkTried();
        var mark = answer.showMark ? Engine.FindObjectOfType<ConsequenceMark>() : null;
        mark?.Show();
        yield return StartSequence(WhenAnswersAreIdle());
        foreach (var a in _answers) a.Show(false);
        if (answer.lineDelay > 0f) yield return Wait.Seconds(answer.lineDelay);
        yield return StartSequence(Say(answer.line));
        answer.afterLine?.Invoke();
        mark?.Hide();
        AskAgain();
    }

    private IEnumerator LookMissed(LookResult look)
    {
        yield return StartSequence(WhenAnswersAreIdle());
        foreach (var a in _answers) a.Show(false);
        yield return StartSequence(Say(lookCheck.IsPresent() ? lookCheck.LineFor(look) : null));
        // The looks must be made again, now that the player knows they count.
        if (lookCheck.IsPresent()) lookCheck.Forget();
        AskAgain();
    }

    private void AskAgain()
    {
        var line = askAgainLine ?? _question;
        if (line is not null) SoundManager.Instance?.PlayLectorLine(line);
        Ask();
    }

    /// <summary>Plays a narrator line and waits until it has been said.</summary>
    private static IEnumerator Say(LocalizationAudioClip? line)
    {
        if (line is null) yield break;
        var sound = SoundManager.Instance;
        var seconds = line.GetValue?.Length ?? 0f;
        // A line that is still being said fades out first.
        if (sound is not null && sound.IsAnySoundPlaying()) seconds += sound.GetTransitionTime();
        sound?.PlayLectorLine(line);
        yield return Wait.Seconds(seconds + PauseAfterLine);
    }

    /// <summary>The chosen answer finishes its own activation before it may be hidden; hiding it then would cut that short.</summary>
    private IEnumerator WhenAnswersAreIdle()
    {
        for (var frames = 0; frames < 120 && _answers.Any(Busy); frames++) yield return null;
    }

    /// <summary>Still playing its activation, or between the frames of its refresh (its gaze box off).</summary>
    private static bool Busy(DecisionAnswer a) =>
        a.Interactable is { } o && (o.Active || (a.SceneObject.ActiveInHierarchy && o.Collider is { Enabled: false }));

    private static Vector3 Centre(DecisionAnswer a) =>
        a.SceneObject.GetComponent<BoxCollider>() is { } box ? box.Bounds.Center : a.Transform.Position;
}
