/*
 * Runs the practice level headless by stepping the engine one frame at a time and feeding it mouse
 * input. The constructor starts an engine, sends the loader scene on to "Practice" and waits until
 * its track exists; Dispose shuts the engine down and clears the game's static state again. The
 * tests then act through Drag and Click, let time pass with StepSeconds, and follow the story
 * through captured log lines with WaitFor. Because engine, settings and controllers are reached
 * through statics, the constructor's order of set-up matters. Several tests share the table of
 * turns, so a moved object must be changed there as well.
 */
using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Ui;
using EngineMouse = SafeCrossing.Engine.Input.MouseButton;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The practice level from the game's own content, run without a window: its objects stand at
/// the turns its file promises (which the window tests rely on), and it plays to its end with
/// nothing but drags and resting gazes.
/// </summary>
public sealed class PracticeLevelTests : IDisposable
{
    /// <summary>
    /// Yaw of the start view, which looks along +X. The turns in the tables are added to it: the
    /// sign at -30 is met at yaw 60.
    /// </summary>
    private const float StartYaw = 90f;
    /// <summary>
    /// Turn at which the end sign is expected, so yaw 90 + 35 = 125, to the right of the start
    /// view.
    /// </summary>
    private const float EndSignTurn = 35f;

    /// <summary>
    /// As a field initializer this runs before the constructor's body, so lines logged while the
    /// level loads are captured and counted too.
    /// </summary>
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;

    /// <summary>
    /// xUnit builds a new instance for each test, so none of them sees the progress, language or
    /// view mode left by another. Old static state is cleared before the new engine is made
    /// current, and content is registered before a scene is loaded.
    /// </summary>
    public PracticeLevelTests()
    {
        GameStatics.ResetAll();
        // The seed is fixed and the store gets no file path. Cardboard is listed as a stereo
        // device because two tests switch to that mode.
        _engine = new GameEngine(new EngineOptions { ContentRoot = ContentRoot(), Seed = 1, Store = new KeyValueStore(), StereoVrDevices = [TagManager.VR_DEVICE_CARDBOARD] });
        GameEngine.Current = _engine;
        GameContent.Register(_engine);
        // Both requests must be set before the loader scene runs, since they decide where it goes
        // on to.
        StartupRequest.FirstScene = "Practice";
        StartupRequest.SkipHold = true;
        Assert.True(_engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER));
        // The loader changes scene over several frames. Waiting for the name alone could leave
        // Track null, so both are required, within 600 frames (10 s).
        StepUntil(() => _engine.Scenes.ActiveScene.Name == "Practice" && Track is not null, 600);
        _engine.Step(GameWorld.Frame);
    }

    /// <summary>The objects used by gaze and their turns from the start view, positive to the right.</summary>
    private static readonly (string Name, float Turn)[] Turns =
    [
        ("Sign", -30f),
        ("Crossing", -7.5f),
        ("SignalNorth", -63.5f),
        ("SignalSouth", 53f),
        ("Windmill", 22.7f),
        ("Board", 90f),
    ];

    /// <summary>The answers of the question, at their turns; they stand low, below the eyes.</summary>
    private static readonly (string Name, float Turn)[] AnswerTurns = [("Wait", -16f), ("GoRound", 10f)];

    /// <summary>Degrees down from level to the answers' middle.</summary>
    private const float AnswerPitch = 9f;

    /// <summary>
    /// Looked up afresh at each use; it is null until the level's controller exists, which the
    /// constructor waits for.
    /// </summary>
    private LevelProgress? Track => LevelController.Instance?.levelProgress;

    private Transform Camera => CameraCache.Main!.Transform;

    [Fact]
    public void Each_object_is_the_first_thing_the_gaze_meets_at_its_turn_from_the_start_view()
    {
        // Colliders are switched on whatever step the level is at, so the rays judge the placing
        // alone and also reveal one object standing in front of another.
        foreach (var o in _engine.FindObjectsOfType<InteractableObject>()) o.SetColliderEnabled(true);
        foreach (var (name, turn) in Turns)
        {
            // Turning +Z by the yaw gives a level ray: at yaw 90 it points along +X, and the
            // windmill's turn of 22.7 makes it 112.7.
            var direction = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, StartYaw + turn, 0));
            var hits = _engine.Physics.Raycast(new Ray(Camera.Position, direction), out var hit, 500f);
            Assert.True(hits && hit.Collider.SceneObject.Name == name, $"{name} at {turn} degrees: the gaze meets {(hits ? hit.Collider.SceneObject.Name : "nothing")}");
        }
        // The answers are shown after the first loop, so they cannot block its rays.
        foreach (var a in _engine.FindObjectsOfType<DecisionAnswer>(includeInactive: true)) a.SceneObject.SetActive(true);
        foreach (var (name, turn) in AnswerTurns)
        {
            var box = _engine.FindObjectsOfType<DecisionAnswer>().Single(a => a.SceneObject.Name == name).SceneObject.GetComponent<BoxCollider>()!;
            // The answers stand below eye level, so the ray aims at the box's middle and not along
            // a level line.
            var to = box.Bounds.Center - Camera.Position;
            // Atan2(X, Z) gives the yaw measured from +Z towards +X, the same sense as the table:
            // "Wait" is expected at 90 - 16 = 74, give or take 1 degree.
            Assert.Equal(StartYaw + turn, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 1f);
            var hits = _engine.Physics.Raycast(new Ray(Camera.Position, to), out var hit, 500f);
            Assert.True(hits && hit.Collider == box, $"{name}: the gaze meets {(hits ? hit.Collider.SceneObject.Name : "nothing")}");
        }
    }

    [Fact]
    public void The_interface_shows_the_standard_controls_and_has_its_message_fade_and_headset_buttons_at_hand()
    {
        var ui = IngameUIController.Instance!;
        // What is shown must have its parents active too, hence ActiveInHierarchy; for what is
        // hidden, its own switch must be off.
        Assert.All(ui.nonVrObjects, o => Assert.True(o!.ActiveInHierarchy, o.Name));
        Assert.All(ui.vrObjects, o => Assert.False(o!.ActiveSelf, o.Name));
        Assert.False(ui.textVrIncompatibleDevice!.SceneObject.ActiveSelf);
        Assert.Same(_engine.FindObjectOfType<VRCameraFade>(), ui.cameraFade);
        // Taken from the direct children in their order, leaving out those without a VRButton, so
        // the next check fixes the order of the signs as well as their kinds.
        var buttons = ui.vrObjects[0]!.Transform.Children.Select(c => c.SceneObject.GetComponent<VRButton>()).OfType<VRButton>().ToList();
        Assert.Equal([VRButton.VRButtonType.Back, VRButton.VRButtonType.ChangeMode], buttons.Select(b => b.type));
        // Back only asks; its question's own sign leaves.
        Assert.Same(ui.leaveQuestion, buttons[0].confirmation);
        // The question is searched with inactive objects included, as it need not be showing when
        // it is looked into.
        Assert.Equal(VRButton.VRButtonType.Back, ui.leaveQuestion!.GetComponentInChildren<VRButton>(includeInactive: true)!.type);
        Assert.All(buttons, b => Assert.True(b.restSeconds > 2.5f, "a headset sign that rests no longer than the level's objects"));

        var subtitles = _engine.FindObjectOfType<Subtitles>()!.text!;
        Assert.Equal(30f, subtitles.FontSize);

        ApplicationController.Instance!.ChangeVRMode(VRMode.Cardboard, false);
        // The change of mode is judged after a frame has run, which gives the interface and the
        // subtitles their chance to follow it.
        _engine.Step(GameWorld.Frame);
        Assert.All(ui.vrObjects, o => Assert.True(o!.ActiveInHierarchy, o.Name));
        Assert.All(ui.nonVrObjects, o => Assert.False(o!.ActiveSelf, o.Name));
        // The lens shows the screen smaller: the subtitles grow for it.
        Assert.Equal(44f, subtitles.FontSize);
    }

    [Fact]
    public void The_level_plays_to_its_end_by_drags_and_rests_and_stores_nothing()
    {
        // The turns are measured from this view, so a wrong start would spoil all the drags below.
        // The last argument is a number of decimal places, not a tolerance.
        Assert.Equal(StartYaw, Rotations.ToEuler(Camera.Rotation).Y, 1);
        Assert.Equal(new Vector2(StartYaw, 0), _engine.FindObjectOfType<MobileCameraController>()!.Angle);
        var crossing = _engine.FindObjectsOfType<Animator>().Single(a => a.SceneObject.Name == "Crossing");
        var equipment = crossing.Transform;
        // Drag turns by a difference, so these remember where the view already points. From the
        // crossing (-7.5) to "GoRound" (10, 9 down) the drag is 17.5 right and -9 up.
        var facing = 0f;
        var facingUp = 0f;
        void TurnTo(string name)
        {
            var turn = Turns.Concat(AnswerTurns).Single(t => t.Name == name).Turn;
            // The answers stand low: look down at them, and level again after.
            var up = AnswerTurns.Any(t => t.Name == name) ? -AnswerPitch : 0f;
            Drag(turn - facing, up - facingUp);
            (facing, facingUp) = (turn, up);
        }

        // The countryside sounds around the player from the start.
        var ambience = _engine.FindObjectsOfType<AudioSource>().Single(a => a.SceneObject.Name == "Ambience");
        Assert.True(ambience.IsPlaying && ambience.Loop);
        var subtitles = _engine.FindObjectOfType<Subtitles>()!;
        Assert.False(subtitles.panel!.ActiveSelf);

        TurnTo("Sign");
        WaitFor("Track step 1 of 9 used: 'Sign'", 5f);
        // The line's words show while it plays, and go with it; the first prompt stopped for it.
        _engine.Step(GameWorld.Frame);
        Assert.True(subtitles.panel.ActiveSelf);
        Assert.StartsWith("Trójkąt z płotkiem", subtitles.text!.Value, StringComparison.Ordinal);
        // The sign's line must end before step 2 is announced, so by now the subtitle panel has to
        // be hidden again.
        WaitFor("Track step 2 of 9 is next: 'Crossing'", 10f);
        Assert.False(subtitles.panel.ActiveSelf);
        TurnTo("Crossing");
        // The gaze stays on the crossing from here, and step 3 follows without another drag.
        WaitFor("Track step 2 of 9 used: 'Crossing'", 30f);
        StepSeconds(0.5f);
        Assert.Equal("Flash", crossing.CurrentStateName);
        WaitFor("Track step 3 of 9 used: 'Crossing'", 30f);
        // The barriers need time to come down, so the state is read 3.5 s after the step and not
        // at once.
        StepSeconds(3.5f);
        Assert.Equal("Down", crossing.CurrentStateName);
        AssertArmsOverTheEnteringLanes(equipment);

        // The question: both answers stand ahead; going round is explained and asked again.
        WaitFor("Decision \"barriers-down\": asked", 20f);
        TurnTo("GoRound");
        WaitFor("Decision \"barriers-down\": chose \"go-round\" (unsafe)", 20f);
        // The log keeps the first "asked", so waiting for one occurrence would return at once; the
        // second proves that the question came back after the unsafe answer.
        WaitFor("Decision \"barriers-down\": asked", 20f, occurrence: 2);
        TurnTo("Wait");
        WaitFor("Decision \"barriers-down\": chose \"wait\" (safe)", 20f);
        WaitFor("Track step 4 of 9 used: 'Question'", 20f);

        // The lights stay on and the barriers down until the train has gone.
        WaitFor("Track step 5 of 9 used: 'Train'", 30f);
        var cars = _engine.FindObjectsOfType<Animator>().Single(a => a.SceneObject.Name == "Train").Transform.Find("Cars")!.SceneObject;
        // Both waits are needed, in this order. The cars are hidden before the train comes too, so
        // the second wait alone would pass without any train.
        StepUntil(() => cars.ActiveInHierarchy, 120, "the train appears");
        StepUntil(() => !cars.ActiveInHierarchy, 60 * 20, "the train has gone");
        // Checked before step 6 is awaited, since that step is what opens the crossing.
        Assert.Equal("Down", crossing.CurrentStateName);
        WaitFor("Track step 6 of 9 used: 'Crossing'", 10f);
        StepSeconds(3.5f);
        Assert.Equal("Open", crossing.CurrentStateName);
        foreach (var lamp in new[] { "LightsWest/Head/LeftOn", "LightsWest/Head/RightOn", "LightsEast/Head/LeftOn", "LightsEast/Head/RightOn" })
        {
            Assert.False(equipment.Find(lamp)!.SceneObject.ActiveInHierarchy, lamp);
        }

        // Only now the narrator sends the player to look both ways.
        TurnTo("SignalNorth");
        WaitFor("Track step 7 of 9 used: 'SignalNorth'", 30f);
        TurnTo("SignalSouth");
        WaitFor("Track step 8 of 9 used: 'SignalSouth'", 30f);
        // The last step names the sign but needs no turn back to it; the view stays on the south
        // signal.
        WaitFor("Track step 9 of 9 used: 'Sign'", 30f);
        // Completion has its own log line for a level outside the ten, and the progress flags
        // below must all still be false.
        Assert.Contains("Level 'Practice' completed; it is not one of the ten levels, so nothing is stored", _log.Messages);
        WaitFor("Track done: the end sign is up", 20f);
        Assert.DoesNotContain(ApplicationController.Instance!.LevelsProgress, done => done);
        Assert.Empty(_log.Errors);

        var sign = Track!.EndLevelSign!;
        Assert.True(sign.SceneObject.ActiveInHierarchy);
        // Ten units from the camera at yaw 125 is about 8.2 along +X and 5.7 along -Z. The height
        // is then set to 0, as the sign stands on the ground and the camera does not.
        var expected = Camera.Position + 10f * Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, StartYaw + EndSignTurn, 0));
        expected.Y = 0;
        Assert.Equal(expected, sign.Position, new Vector3Comparer(0.05f));
        // Its +Z points away from the player, so its readable -Z face is towards the player.
        var away = sign.Position - Camera.Position;
        // Without the height the camera's eye level cannot tilt the direction. A dot product above
        // 0.99 allows the sign to be about 8 degrees off.
        away.Y = 0;
        Assert.True(Vector3.Dot(sign.Forward, Vector3.Normalize(away)) > 0.99f);
        // Waits just past the longest delay, by which time the last firework must have been
        // switched on as well.
        StepSeconds(FireworksController.MaxDelay + 0.1f);
        Assert.All(_engine.FindObjectOfType<FireworksController>()!.fireworks, f => Assert.True(f!.SceneObject.ActiveSelf));
    }

    /// <summary>Each lowered arm lies over the right-hand lane of the traffic coming to its side of the track.</summary>
    private static void AssertArmsOverTheEnteringLanes(Transform equipment)
    {
        // The position of the arm's last piece stands for its end; the piece moves with the pivot,
        // so it shows whether the arm is up or down.
        Vector3 Tip(string barrier) => equipment.Find(barrier + "/Pivot/Arm4")!.Position;
        var west = Tip("BarrierWest");
        var east = Tip("BarrierEast");
        // The road runs along x with its centre line at z = 0; traffic keeps to the right.
        Assert.True(west.X < 0 && west.Z is > -3f and < 0f && west.Y < 1.5f, $"the west arm's end is at {west}");
        // Right of a driver heading along -x is +z, and right of one heading along +x is -z. That
        // is why the two arms are expected on opposite sides of the centre line.
        Assert.True(east.X > 0 && east.Z is > 0f and < 3f && east.Y < 1.5f, $"the east arm's end is at {east}");
    }

    [Fact]
    public void Every_narrator_line_is_short_and_has_its_words_in_both_languages()
    {
        // The answers are inactive until the question is asked, so they have to be searched for
        // among inactive objects too.
        var answers = _engine.FindObjectsOfType<DecisionAnswer>(includeInactive: true).Select(a => a.line).ToList();
        Assert.Equal(2, answers.Count);
        var lines = Track!.localizationLectorAudio.Append(_engine.FindObjectOfType<LectorActivator>()!.localizationAudioClip).Concat(answers).ToList();
        // Twelve is the activator's one line and the two answers added to nine in the track's
        // list. Adding a line to the level means changing this number.
        Assert.Equal(12, lines.Count);
        foreach (var line in lines)
        {
            Assert.NotNull(line);
            foreach (var (clip, text) in new[] { (line.valuePL, line.textPL), (line.valueEN, line.textEN) })
            {
                Assert.False(string.IsNullOrWhiteSpace(text));
                // The pattern also fails for a missing clip, so a null is reported here with its
                // text and does not throw.
                Assert.True(clip is { Length: > 1f and < 8f }, $"'{text}' lasts {clip?.Length:0.00} s");
            }
        }
    }

    [Fact]
    public void The_first_prompt_says_how_to_look_around_and_what_to_look_at_once_the_level_has_opened()
    {
        var sound = SoundManager.Instance!;
        var subtitles = _engine.FindObjectOfType<Subtitles>()!;
        var prompt = _engine.FindObjectOfType<FirstPrompt>()!;
        Assert.Equal("", sound.CurrentSubtitle);
        StepUntil(() => prompt.HasSpoken, 120, "the first prompt");
        // HasSpoken can turn true before the subtitle is refreshed, so the words are read one
        // frame later.
        _engine.Step(GameWorld.Frame);
        Assert.StartsWith("Przeciągnij, aby się rozejrzeć", sound.CurrentSubtitle, StringComparison.Ordinal);
        Assert.Contains("trójkąt", subtitles.text!.Value, StringComparison.Ordinal);
        // GetValue picks the clip for the current language; the narrator's source must be playing
        // that same one.
        Assert.Equal(sound.activeLectorSource!.Clip, prompt.standardLine!.GetValue);

        // Used while it is said, the triangle's own line follows at once.
        Drag(Turns.Single(t => t.Name == "Sign").Turn);
        WaitFor("Track step 1 of 9 used: 'Sign'", 5f);
        _engine.Step(GameWorld.Frame);
        Assert.StartsWith("Trójkąt z płotkiem", sound.CurrentSubtitle, StringComparison.Ordinal);
    }

    [Fact]
    public void In_the_headset_the_first_prompt_says_to_turn_the_head_and_it_is_not_said_once_the_first_thing_is_used()
    {
        // The mode is changed before the prompt has spoken, so the prompt still has its choice of
        // line to make.
        ApplicationController.Instance!.ChangeVRMode(VRMode.Cardboard, false);
        var first = _engine.FindObjectOfType<FirstPrompt>()!;
        StepUntil(() => first.HasSpoken, 120, "the first prompt");
        _engine.Step(GameWorld.Frame);
        Assert.StartsWith("Obróć głowę", SoundManager.Instance!.CurrentSubtitle, StringComparison.Ordinal);

        // A player quicker than the prompt has heard the first step's own line instead.
        var late = first.SceneObject.AddComponent<FirstPrompt>();
        late.levelProgress = first.levelProgress;
        late.standardLine = first.standardLine;
        Track!.ProgressLevel();
        // Two seconds is the same 120 frames within which the first prompt had to speak, so
        // silence here means that it was held back.
        StepSeconds(2f);
        Assert.False(late.HasSpoken);
    }

    [Fact]
    public void A_click_in_the_world_says_why_nothing_happened_and_a_drag_or_a_button_says_nothing()
    {
        var ui = IngameUIController.Instance!;
        var message = ui.textVrIncompatibleDevice!;
        var explainer = _engine.FindObjectOfType<ClickExplainer>()!;
        StepSeconds(1.5f);
        // Anywhere but the triangle: say what to look at first.
        Click(new Vector2(1100, 600));
        Assert.True(message.SceneObject.ActiveSelf);
        Assert.Equal("Najpierw spójrz na trójkąt.", message.Value);
        // On the triangle itself: keep looking.
        var sign = Track!.progressionObjects[0]!.Collider!.Bounds.Center;
        Click(ScreenPointOf(sign));
        Assert.Equal("Patrz na to dalej, aż wypełni się kółko.", explainer.LastExplanation);
        // In English too.
        Localization.Language = GameLanguage.English;
        Click(new Vector2(1100, 600));
        Assert.Equal("First look at the triangle.", message.Value);
        // The language is static, so it is put back before the rest of the test goes on.
        Localization.Language = GameLanguage.Polish;

        // Emptied first, so that an explanation given by either the drag or the button click would
        // show in the one check below.
        explainer.LastExplanation = "";
        Drag(20f);
        Click(new Vector2(40, 40));   // the Back button's corner is the button's
        Assert.Equal("", explainer.LastExplanation);
    }

    /// <summary>
    /// Drops the depth and keeps the pixel position. The point has to be in front of the camera for
    /// the result to mean anything.
    /// </summary>
    private Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = _engine.Rendering.MainCamera!;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Press and release happen at the same point, one frame apart, which keeps this from being a
    /// drag. Two frames follow the release, so a reaction that comes a frame late is seen too.
    /// </summary>
    private void Click(Vector2 at)
    {
        var feed = _engine.Input.Feed;
        feed.SetMousePosition(at);
        feed.SetMouseButton(EngineMouse.Left, true);
        _engine.Step(GameWorld.Frame);
        feed.SetMouseButton(EngineMouse.Left, false);
        _engine.Step(GameWorld.Frame);
        _engine.Step(GameWorld.Frame);
    }

    /// <summary>A drag across the middle of the screen that turns the view by the given degrees (right, and up).</summary>
    private void Drag(float degrees, float upDegrees = 0f)
    {
        var look = _engine.FindObjectOfType<MobileCameraController>()!;
        // Dragging across the full width turns the view by mouseSpeedX * 180 degrees. With a speed
        // of 1 and a width of 1280, -30 degrees becomes -213 pixels, a drag to the left.
        var pixels = (int)MathF.Round(degrees * _engine.Display.Width / (look.mouseSpeedX * 180f));
        // Dragging up the screen tilts the view down, as a hand pulls the world.
        var rows = -(int)MathF.Round(upDegrees * _engine.Display.Height / (look.mouseSpeedY * 90f));
        var feed = _engine.Input.Feed;
        // Starts half the way back from the middle, so the drag is centred and long ones stay on
        // the screen as far as possible.
        var from = new Vector2(_engine.Display.Width / 2f - pixels / 2f, _engine.Display.Height / 2f - rows / 2f);
        feed.SetMousePosition(from);
        feed.SetMouseButton(EngineMouse.Left, true);
        _engine.Step(GameWorld.Frame);
        // The pointer moves in twelve equal parts, one a frame, and the last lands exactly on the
        // full distance, so the turn does not depend on rounding in between.
        for (var i = 1; i <= 12; i++)
        {
            feed.SetMousePosition(from + new Vector2(pixels * i / 12f, rows * i / 12f));
            _engine.Step(GameWorld.Frame);
        }
        feed.SetMouseButton(EngineMouse.Left, false);
        _engine.Step(GameWorld.Frame);
    }

    /// <summary>
    /// Counts from the start of the log, not from this call, so a line logged earlier satisfies it
    /// at once. Seconds are turned into frames at 60 a second.
    /// </summary>
    private void WaitFor(string line, float seconds, int occurrence = 1) => StepUntil(() => _log.Count(line) >= occurrence, (int)(seconds * 60), line);

    private void StepSeconds(float seconds)
    {
        // A part of a frame counts as a whole one: 0.5 s is 30 frames, 0.51 s is 31.
        for (var i = 0; i < seconds * 60; i++) _engine.Step(GameWorld.Frame);
    }

    /// <summary>
    /// The condition is read before each step, so one that already holds costs no frame. On failure
    /// the whole log is printed, which shows how far the level got.
    /// </summary>
    private void StepUntil(Func<bool> condition, int frames, string? what = null)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return;
            _engine.Step(GameWorld.Frame);
        }
        Assert.Fail($"not reached in {frames} frames: {what ?? "condition"}\n{string.Join('\n', _log.Messages)}");
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, so it works at
    /// whatever depth the build puts the tests. Past the drive's root it throws.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }

    /// <summary>
    /// xUnit calls this after each test. The engine goes first, while the statics it may use still
    /// stand, and the log last, so it is still capturing during the shutdown.
    /// </summary>
    public void Dispose()
    {
        _engine.Shutdown();
        GameStatics.ResetAll();
        _log.Dispose();
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Two points within the tolerance count as equal and must then share a hash code; a
        /// constant is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
