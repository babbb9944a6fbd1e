using SafeCrossing.Engine;
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Stereo;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;

namespace SafeCrossing.Game.App.Autoplay;

/// <summary>
/// Plays a level as a player would, through the real input path: turns the view to the current
/// track object by dragging (or by head motion in the headset view), rests on it until it is
/// selected, waits while steps play, answers each question safely (looking both ways first where
/// the answer needs it), and once the end sign is up rests on it to go back to the menu. A careless
/// player first tries every unsafe answer once and skips a look once, to hear each explanation.
/// Each action is one log line; a step that cannot be reached in time fails the run.
/// </summary>
public sealed class AutoPlayer : Component
{
    public const string ObjectName = "AutoPlayer";

    /// <summary>On target this long without the gaze being taken, the player looks away and back.</summary>
    private const float LookAwayAfterSeconds = 1f;
    private const float LookAwayDegrees = 15f;
    private const float LookAwaySeconds = 0.5f;
    private const float AimRefreshSeconds = 0.25f;
    private const float BackKeyEverySeconds = 3f;
    /// <summary>The fastest a hand moves, in screen widths per second.</summary>
    private const float HandScreensPerSecond = 1.5f;

    private readonly AutoInput _input = new();
    private readonly DragHand _drag;
    private readonly GazeSteering _dragSteering = new(), _headSteering = new();
    private VREyeRaycaster? _eyes;

    private bool _playing, _endSignUp, _leavingByBack, _restLogged, _lookAwayLogged;
    private string _levelName = "";
    private GoalKind _goalKind = GoalKind.None;
    private int _goalPosition = -1;
    private object? _goalObject;
    private float _goalClock, _onTargetClock, _lookAwayClock, _aimClock, _backClock;
    private Vector3 _aim;
    private readonly HashSet<DecisionAnswer> _carelessTried = [];
    private readonly HashSet<Decision> _looksSkipped = [];
    private DecisionAnswer? _answering;
    private bool _answeringWithoutLook;

    public AutoPlayer() => _drag = new DragHand(_input);

    private enum GoalKind { None, Wait, Step, EndSign, Leave, Look, Answer }

    /// <summary>Game seconds (unscaled) for a step, once it can be used, to be selected.</summary>
    public float StepLimitSeconds { get; set; } = 30f;

    /// <summary>Game seconds (unscaled) to wait for a step that plays, the end sign, or the level to close.</summary>
    public float PlayLimitSeconds { get; set; } = 240f;

    /// <summary>Game seconds (unscaled) for a level to come up after the start.</summary>
    public float LevelLimitSeconds { get; set; } = 30f;

    public AutoPlayOutcome Outcome { get; private set; }

    /// <summary>Tries each unsafe answer once and skips one look per question before playing safely.</summary>
    public bool Careless { get; set; }

    public bool IsFinished => Outcome != AutoPlayOutcome.Playing;

    /// <summary>0 only when the end sign was reached and the level left.</summary>
    public int ExitCode => Outcome == AutoPlayOutcome.Succeeded ? 0 : 1;

    public bool EndSignReached => _endSignUp;

    /// <summary>Puts an autoplayer into the running game; it stays across scene loads and plays the first level that comes up.</summary>
    public static AutoPlayer Attach(SafeCrossing.Engine.GameEngine engine)
    {
        var holder = new SceneObject(engine, ObjectName);
        holder.SurviveSceneLoads();
        return holder.AddComponent<AutoPlayer>();
    }

    /// <summary>The run ends before the level did (a frame count ran out): the run has not reached its end.</summary>
    public void StopEarly(string why)
    {
        if (IsFinished) return;
        Outcome = AutoPlayOutcome.Failed;
        _input.LetGo();
        Log.Warning($"Autoplay: stopped {why}, before the end sign{(_endSignUp ? " was used" : " came up")}");
    }

    protected override void OnEnable() => Engine.Input.Feed.Feeding += _input.Feed;

    protected override void OnDisable()
    {
        Engine.Input.Feed.Feeding -= _input.Feed;
        _input.LetGo();
    }

    protected override void LateUpdate()
    {
        if (IsFinished) return;
        var dt = Engine.Time.UnscaledDeltaTime;
        _goalClock += dt;
        var level = LevelController.Instance;
        var track = level?.levelProgress;
        if (!_playing)
        {
            if (track.IsPresent()) Begin();
            else if (_goalClock > LevelLimitSeconds) Fail($"Autoplay: no level to play: '{Engine.Scenes.ActiveScene.Name}' has no level progress track");
            return;
        }
        if (!track.IsPresent())
        {
            if (_endSignUp) Succeed();
            else Fail($"Autoplay: '{_levelName}' closed before its end sign came up");
            return;
        }
        var count = track.progressionObjects?.Length ?? 0;
        if (track.CurrentProgress < count) PlayStep(track, track.CurrentProgress, count, dt);
        else PlayEnd(track, count, dt);
    }

    private void Begin()
    {
        _playing = true;
        _levelName = Engine.Scenes.ActiveScene.Name;
        var mode = ApplicationController.Instance?.CurrentVRMode == VRMode.Cardboard ? "headset" : "standard";
        Log.Info($"Autoplay: playing '{_levelName}' in the {mode} presentation");
        Enter(GoalKind.None, -1, null);
    }

    private void PlayStep(LevelProgress track, int position, int count, float dt)
    {
        if (track.StandingDecision is { } decision)
        {
            PlayDecision(decision, position, count, dt);
            return;
        }
        var target = track.progressionObjects[position];
        var playing = InteractableObject.currentActiveObject;
        if (playing is not null || track.InteractionsBlocked())
        {
            if (Enter(GoalKind.Wait, position, (object?)playing ?? target))
            {
                var automatic = position < (track.shouldPlayAutomaticly?.Length ?? 0) && track.shouldPlayAutomaticly![position];
                Log.Info(playing is not null ? $"Autoplay: waiting while '{playing.Name}' plays"
                    : automatic ? $"Autoplay: waiting for step {position + 1} of {count} ('{NameOf(target)}') to play by itself"
                    : $"Autoplay: waiting for step {position + 1} of {count} ('{NameOf(target)}') to open");
            }
            Rest();
            if (_goalClock > PlayLimitSeconds) Fail($"Autoplay: step {position + 1} of {count} ('{NameOf(target)}') did not come up within {PlayLimitSeconds:0} s; the level cannot be finished");
            return;
        }
        if (!target.IsPresent())
        {
            Fail($"Autoplay: step {position + 1} of {count} has no object; the level cannot be finished");
            return;
        }
        if (Enter(GoalKind.Step, position, target)) Log.Info($"Autoplay: turning to '{target.Name}' (step {position + 1} of {count})");
        Aim(target, dt);
        if (_goalClock > StepLimitSeconds) Fail($"Autoplay: step {position + 1} of {count} ('{target.Name}') was not selected within {StepLimitSeconds:0} s; the level cannot be finished");
    }

    private void PlayDecision(Decision decision, int position, int count, float dt)
    {
        if (!decision.IsAsking || InteractableObject.currentActiveObject is not null)
        {
            NoteAnswered(decision);
            if (Enter(GoalKind.Wait, position, decision)) Log.Info($"Autoplay: waiting while the question \"{decision.id}\" (step {position + 1} of {count}) is asked or answered");
            Rest();
            if (_goalClock > PlayLimitSeconds) Fail($"Autoplay: the question \"{decision.id}\" (step {position + 1} of {count}) did not come up within {PlayLimitSeconds:0} s; the level cannot be finished");
            return;
        }
        var answer = AnswerFor(decision);
        if (answer?.Interactable is not { } target)
        {
            Fail($"Autoplay: the question \"{decision.id}\" (step {position + 1} of {count}) has no safe answer to choose; the level cannot be finished");
            return;
        }
        var skipLook = Careless && !_looksSkipped.Contains(decision);
        if (answer.requiresLook && !skipLook && decision.lookCheck is { } look && look.IsPresent() && Eyes() is { } eyes)
        {
            var seen = look.Result();
            if (!seen.BothOk)
            {
                var left = !seen.LeftOk;
                var eye = eyes.m_Camera.IsPresent() ? eyes.m_Camera : eyes.Transform;
                if (Enter(GoalKind.Look, position, left ? "left" : "right")) Log.Info($"Autoplay: looking {(left ? "left" : "right")} along the track before answering \"{decision.id}\"");
                if (look.DirectionTo(left, eye.Position) is { } along) Turn(eye, ViewAngles.Of(along) with { Pitch = 0f }, dt);
                else Rest();
                if (_goalClock > StepLimitSeconds) Fail($"Autoplay: could not look {(left ? "left" : "right")} along the track for \"{decision.id}\"");
                return;
            }
        }
        if (Enter(GoalKind.Answer, position, answer))
        {
            Log.Info($"Autoplay: answering \"{decision.id}\" with \"{answer.id}\"{(answer.requiresLook && skipLook ? " without looking first" : "")}");
            _answering = answer;
            _answeringWithoutLook = answer.requiresLook && skipLook;
        }
        Aim(target, dt);
        if (_goalClock > StepLimitSeconds) Fail($"Autoplay: the answer \"{answer.id}\" of \"{decision.id}\" was not selected within {StepLimitSeconds:0} s; the level cannot be finished");
    }

    /// <summary>The answer to choose now: a careless player's next unsafe answer not yet tried, else the safe one.</summary>
    private DecisionAnswer? AnswerFor(Decision decision)
    {
        if (Careless && decision.Answers.FirstOrDefault(a => !a.safe && !_carelessTried.Contains(a)) is { } untried) return untried;
        return decision.Answers.FirstOrDefault(a => a.safe);
    }

    /// <summary>The question stopped asking: the answer being aimed at was taken.</summary>
    private void NoteAnswered(Decision decision)
    {
        if (_answering is null) return;
        _carelessTried.Add(_answering);
        if (_answeringWithoutLook) _looksSkipped.Add(decision);
        _answering = null;
        _answeringWithoutLook = false;
    }

    private void PlayEnd(LevelProgress track, int count, float dt)
    {
        var sign = track.EndLevelSign;
        var signObject = sign.IsPresent() && sign.SceneObject.ActiveInHierarchy ? sign.SceneObject.GetComponent<InteractableObject>() : null;
        if (signObject is null)
        {
            if (Enter(GoalKind.Wait, count, null)) Log.Info("Autoplay: waiting for the end sign");
            Rest();
            if (_goalClock > PlayLimitSeconds) Fail($"Autoplay: the end sign did not come up within {PlayLimitSeconds:0} s of the last step");
            return;
        }
        if (!_endSignUp)
        {
            _endSignUp = true;
            Log.Info("Autoplay: the end sign is up; leaving the level");
        }
        if (_leavingByBack || signObject.EverActivated)
        {
            Leave(dt);
            return;
        }
        if (InteractableObject.currentActiveObject is { } playing)
        {
            if (Enter(GoalKind.Wait, count, playing)) Log.Info($"Autoplay: waiting while '{playing.Name}' plays");
            Rest();
            return;
        }
        if (Enter(GoalKind.EndSign, count, signObject)) Log.Info($"Autoplay: turning to the end sign ('{signObject.Name}') to go back to the menu");
        Aim(signObject, dt);
        if (_goalClock > StepLimitSeconds)
        {
            _leavingByBack = true;
            Log.Info("Autoplay: the end sign did not take the gaze; leaving by the Back key");
        }
    }

    private void Leave(float dt)
    {
        if (Enter(GoalKind.Leave, -1, null)) _backClock = 0f;
        Rest();
        if (_leavingByBack)
        {
            _backClock -= dt;
            if (_backClock <= 0f)
            {
                _input.PressBack();
                _backClock = BackKeyEverySeconds;
            }
        }
        if (_goalClock > PlayLimitSeconds) Fail($"Autoplay: '{_levelName}' did not close within {PlayLimitSeconds:0} s of leaving it");
    }

    /// <summary>Turns the view towards the object's gaze box, or holds still on it while its ring fills.</summary>
    private void Aim(InteractableObject target, float dt)
    {
        var eyes = Eyes();
        var steering = Steering();
        if (eyes is null || steering is null)
        {
            // No gaze ray here, or the presentation is switching: nothing a hand can do now.
            Rest();
            return;
        }
        if (target.IsGazeOver)
        {
            if (!_restLogged) Log.Info($"Autoplay: resting on '{target.Name}'");
            _restLogged = true;
            Rest();
            return;
        }
        var eye = eyes.m_Camera.IsPresent() ? eyes.m_Camera : eyes.Transform;
        _aimClock -= dt;
        if (_aimClock <= 0f)
        {
            // Things move (the sign rises, the view turns): look for an unhindered point now and then.
            var box = target.Collider;
            _aim = box is not null
                ? AimPoint.Find(Engine.Physics, eye.Position, box, ~eyes.m_ExclusionLayers, eyes.m_RayLength, out _)
                : target.Transform.Position;
            _aimClock = AimRefreshSeconds;
        }
        var view = ViewAngles.Of(eye.Forward);
        var want = ViewAngles.Of(_aim - eye.Position);
        var lookingAway = _lookAwayClock > 0f;
        if (lookingAway)
        {
            _lookAwayClock -= dt;
            want = want with { Pitch = want.Pitch - LookAwayDegrees };
        }
        var error = view.To(want);
        if (steering.IsOnTarget(error))
        {
            Rest();
            if (lookingAway) return;
            // The gaze sits on the box but was not taken (it arrived while the object was busy):
            // a player looks away and back.
            _onTargetClock += dt;
            if (_onTargetClock > LookAwayAfterSeconds)
            {
                _onTargetClock = 0f;
                _lookAwayClock = LookAwaySeconds;
                if (!_lookAwayLogged) Log.Info($"Autoplay: looking away from '{target.Name}' and back: it did not take the gaze");
                _lookAwayLogged = true;
            }
            return;
        }
        _onTargetClock = 0f;
        Move(steering, view, error, dt);
    }

    /// <summary>Turns the view towards a direction (a look along the track), holding still once there.</summary>
    private void Turn(Transform eye, ViewAngles want, float dt)
    {
        var steering = Steering();
        if (steering is null)
        {
            Rest();
            return;
        }
        var view = ViewAngles.Of(eye.Forward);
        var error = view.To(want);
        if (steering.IsOnTarget(error)) Rest();
        else Move(steering, view, error, dt);
    }

    private void Move(GazeSteering steering, ViewAngles view, ViewAngles error, float dt)
    {
        var move = steering.Next(view, error, HandScreensPerSecond * Engine.Display.Width * dt);
        if (steering == _headSteering)
        {
            _drag.Lift();
            _input.TurnHead(move);
            steering.Sent(move);
        }
        else
        {
            steering.Sent(_drag.Drag(move, new Vector2(Engine.Display.Width, Engine.Display.Height), Engine.Interface));
        }
    }

    /// <summary>The look control that turns the view now: head motion in the headset view, drags in the standard one.</summary>
    private GazeSteering? Steering()
    {
        if (StereoRig.IsStereoActive(Engine)) return _headSteering;
        return (ApplicationController.Instance?.CurrentVRMode ?? VRMode.None) == VRMode.None ? _dragSteering : null;
    }

    private VREyeRaycaster? Eyes() => _eyes.IsPresent() ? _eyes : _eyes = Engine.FindObjectOfType<VREyeRaycaster>();

    private void Rest()
    {
        _drag.Lift();
        _dragSteering.Idle();
        _headSteering.Idle();
    }

    /// <summary>Makes this the goal; true when it is a new one (its clocks start again).</summary>
    private bool Enter(GoalKind kind, int position, object? subject)
    {
        if (kind == _goalKind && position == _goalPosition && ReferenceEquals(subject, _goalObject)) return false;
        _goalKind = kind;
        _goalPosition = position;
        _goalObject = subject;
        _goalClock = _onTargetClock = _lookAwayClock = _aimClock = 0f;
        _restLogged = _lookAwayLogged = false;
        return true;
    }

    private void Succeed()
    {
        Outcome = AutoPlayOutcome.Succeeded;
        _input.LetGo();
        Log.Info($"Autoplay: done: '{_levelName}' was played to its end sign and left");
    }

    private void Fail(string line)
    {
        Outcome = AutoPlayOutcome.Failed;
        _input.LetGo();
        Log.Error(line);
    }

    private static string NameOf(InteractableObject? o) => o.IsPresent() ? o.Name : "(missing)";
}
