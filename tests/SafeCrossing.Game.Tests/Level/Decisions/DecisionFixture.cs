/*
 * Builds a playable level around one question and drives it by gaze for the tests of decisions,
 * looks and results. The constructor hands LevelFixture its builder callbacks, and these fill in
 * Decision, Look, Mark and Pointer, so a test calls Open before using them. ReachQuestion then
 * plays up to the question. Select, TrySelect and LookAlong turn the camera and step the world, so
 * a choice comes from the gaze and not from a direct call.
 */
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;
using DecisionStep = SafeCrossing.Game.Level.Decisions.Decision;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Level.Decisions;

/// <summary>
/// A level with a question between two steps: the player uses A, the question follows by itself
/// with one safe answer ahead and two unsafe ones, then B. The track's left and right run along X.
/// A safe answer that needs both ways looked along is added with <see cref="WithLookCheck"/>.
/// </summary>
public sealed class DecisionFixture : IDisposable
{
    /// <summary>
    /// Both points lie 60 to the side at the answers' height. The look check's targets and the
    /// tests' own looks share these values, so turning to one looks along that side.
    /// </summary>
    public static readonly Vector3 LeftPoint = new(-60, 1.6f, 8), RightPoint = new(60, 1.6f, 8);

    public DecisionFixture(bool withLookCheck = false, KeyValueStore? store = null)
    {
        // The builder reaches Level through Answer, so it can run only after this assignment is
        // complete, not while the initializer is still filling LevelFixture.
        Level = new LevelFixture(store)
        {
            TrackBuilder = (f, e) =>
            {
                // The answers first: the question hides them as it wakes.
                var wait = Answer("Wait", new(0, 1.6f, 4), safe: true, Praise);
                var round = Answer("Round", new(2, 1.6f, 4), safe: false, Explain, a => a.lineDelay = 0.5f);
                var run = Answer("Run", new(-2, 1.6f, 4), safe: false, Explain);
                if (withLookCheck)
                {
                    Look = new SceneObject(e, "Looks").AddComponent<LookCheck>();
                    Look.id = "crossing";
                    Look.left = new SceneObject(e, "Left") { Transform = { Position = LeftPoint } }.Transform;
                    Look.right = new SceneObject(e, "Right") { Transform = { Position = RightPoint } }.Transform;
                    (Look.missedLeftLine, Look.missedRightLine, Look.missedBothLine) = (MissedLeft, MissedRight, MissedBoth);
                    // Set on the safe answer alone: choosing it with a side missed then counts as
                    // unsafe, while Round and Run keep the default.
                    wait.requiresLook = true;
                }
                // This order is the track's: A is step 0, the question step 1 and B step 2. The
                // Automatic and Lines arrays below match it by index.
                return
                [
                    f.AddObject("A", new(-3, 1, -5), true, soundSeconds: 1f),
                    f.AddObject("Question", new(0, 1, 30), true, before: o =>
                    {
                        Decision = o.AddComponent<Decision>();
                        Decision.id = "barriers";
                        Decision.answers = [wait, round, run];
                        // Look is still null here when the fixture was made without a look check.
                        Decision.lookCheck = Look;
                    }, configure: o => o.CustomActionOnActivation = true),
                    f.AddObject("B", new(5, 1, 0), true, soundSeconds: 1f),
                ];
            },
            Automatic = [false, true, false],
            Lines = [null, Question, null],
        };
        Level.Also(e =>
        {
            // Not a step of the track, so a test can check that a standing question blocks free
            // objects as well.
            Level.AddObject("Free", new(-5, 1, 0), progress: false, soundSeconds: 0.5f);
            var overlay = new SceneObject(e, "Consequence");
            Mark = overlay.AddComponent<ConsequenceMark>();
            Mark.veil = new SceneObject(e, "Veil", overlay.Transform).AddComponent<Image>();
            Mark.veil.SceneObject.SetActive(false);
            var canvas = new SceneObject(e, "Overlay").AddComponent<Canvas>();
            var holder = new SceneObject(e, "Pointer", canvas.Transform);
            // Kept inactive until the arrow is assigned, so that the pointer first wakes with its
            // parts in place.
            holder.SetActive(false);
            holder.AddComponent<RectLayout>();
            Pointer = holder.AddComponent<NextObjectPointer>();
            Pointer.arrow = new SceneObject(e, "Arrow", holder.Transform).AddComponent<Image>();
            holder.SetActive(true);
        });
    }

    /// <summary>
    /// Each of these clips has its own text, which lets a test tell from the current subtitle which
    /// line is playing.
    /// </summary>
    public static LocalizationAudioClip Question { get; } = TestClips.Line(2f, "question");
    public static LocalizationAudioClip Praise { get; } = TestClips.Line(1f, "praise");
    public static LocalizationAudioClip Explain { get; } = TestClips.Line(1f, "explain");
    public static LocalizationAudioClip MissedLeft { get; } = TestClips.Line(1f, "missed-left");
    public static LocalizationAudioClip MissedRight { get; } = TestClips.Line(1f, "missed-right");
    public static LocalizationAudioClip MissedBoth { get; } = TestClips.Line(1f, "missed-both");

    public LevelFixture Level { get; }

    public GameWorld World => Level.World;

    public Decision Decision { get; private set; } = null!;

    public LookCheck? Look { get; private set; }

    public ConsequenceMark Mark { get; private set; } = null!;

    public NextObjectPointer Pointer { get; private set; } = null!;

    public InteractableObject this[string name] => Level.Objects[name];

    public DecisionAnswer AnswerOf(string name) => this[name].SceneObject.GetComponent<DecisionAnswer>()!;

    public DecisionFixture Open(VRMode mode = VRMode.None)
    {
        Level.Open(mode);
        return this;
    }

    /// <summary>Uses A and steps until the question stands and its answers may be chosen.</summary>
    public void ReachQuestion()
    {
        Select("A");
        // Asking alone is not enough: the second condition waits until no object is still in use,
        // so that the next gaze can start on an answer.
        World.StepUntil(() => Decision.IsAsking && InteractableObject.currentActiveObject is null, 1000);
    }

    /// <summary>Rests the view on the thing until its ring has filled and it was used.</summary>
    public void Select(string name)
    {
        var target = this[name];
        var uses = 0;
        void Count() => uses++;
        target.OnObjectActivated += Count;
        // A gaze cannot jump onto an answer in the frames it comes up; a hand takes longer anyway.
        World.Step(DecisionStep.ArriveAfterFrames + 1);
        Level.LookAt(target);
        try
        {
            // Stops at the first use. A timeout throws, and the catch below turns it into a
            // message with the state of the gaze, the question and the answer.
            World.StepUntil(() => uses > 0, 400);
        }
        catch (Xunit.Sdk.XunitException)
        {
            var answer = target.SceneObject.GetComponent<DecisionAnswer>();
            throw new Xunit.Sdk.XunitException($"'{name}' was not used: shown {target.SceneObject.ActiveInHierarchy}, gaze {target.IsGazeOver}, active {target.Active}, question asking {Decision.IsAsking}, answer accepted {Level.Track.AcceptsAnswer(target)}, shown in frame {answer?.ShownFrame} (now {Level.Engine.Time.FrameCount}), hovering [{string.Join(",", InteractableObject.currentHoverObjects.Select(o => o.Name))}], item over {target.SceneObject.GetComponent<SafeCrossing.Game.Camera.VRInteractiveItem>()!.IsOver}, radial {Level.RadialNonVr.IsShown}");
        }
        target.OnObjectActivated -= Count;
    }

    /// <summary>Rests the view on the thing for longer than the ring takes; true when it was used.</summary>
    public bool TrySelect(string name)
    {
        var target = this[name];
        var used = false;
        void Mark() => used = true;
        target.OnObjectActivated += Mark;
        World.Step(DecisionStep.ArriveAfterFrames + 1);
        Level.LookAt(target);
        // Runs the full three seconds even after a use, and reports a miss as false instead of
        // throwing, so a test can assert that a thing is blocked.
        World.StepSeconds(3f);
        target.OnObjectActivated -= Mark;
        return used;
    }

    /// <summary>Turns the camera level along a direction and lets a few frames run.</summary>
    public void LookAlong(Vector3 point)
    {
        // The argument is a point, of which just X and Z count; the camera's own height replaces Y
        // so the view has no tilt. LeftPoint (-60, 1.6, 8) thus turns the view left without
        // raising or lowering it.
        Level.Camera.LookAt(new Vector3(point.X, Level.Camera.Position.Y, point.Z));
        World.Step(3);
    }

    /// <summary>
    /// Adds one answer outside the track's steps and returns its component. The id is the name in
    /// lower case, so "Round" is logged and recorded as "round".
    /// </summary>
    private DecisionAnswer Answer(string name, Vector3 at, bool safe, LocalizationAudioClip line, Action<DecisionAnswer>? configure = null)
    {
        // Assigned inside the before callback, so AddObject must have run that callback by the
        // time it returns.
        DecisionAnswer answer = null!;
        Level.AddObject(name, at, progress: false, before: o =>
        {
            answer = o.AddComponent<DecisionAnswer>();
            answer.id = name.ToLowerInvariant();
            answer.safe = safe;
            answer.line = line;
            answer.triedMark = new SceneObject(Level.Engine, "Tried", o.Transform);
            answer.triedMark.SetActive(false);
            // Runs after the common values are set, so a caller can add to them or override them,
            // as Round does to set its lineDelay.
            configure?.Invoke(answer);
        }, configure: o =>
        {
            o.CustomActionOnActivation = true;
            // An answer must stay usable after it was chosen: the question is asked again after an
            // unsafe choice, and the same answer may then be picked once more.
            o.CanActivateMultipleTimes = true;
        });
        return answer;
    }

    public void Dispose() => Level.Dispose();
}
