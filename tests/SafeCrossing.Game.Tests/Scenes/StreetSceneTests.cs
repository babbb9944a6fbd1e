/*
 * Drives the Street scene through its real start, by way of the loader, and checks traffic, the
 * railway signals and the pedestrian. The constructor leaves the engine in the running street, and
 * tests advance it only in fixed frames. StreetInvariants supplies the traffic rules, which one
 * test checks on every frame and another proves able to fail. Gaze tests turn the view with Drag,
 * which feeds mouse input, then wait with StepUntil for the reaction. The turns in Turns are
 * relative to StartYaw, so the first camera direction, the scene and these numbers must agree.
 */
using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Paths;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Tests.Paths;
using EngineMouse = SafeCrossing.Engine.Input.MouseButton;

namespace SafeCrossing.Game.Tests.Scenes;

/// <summary>
/// The game's own "Street" scene, opened as the program opens it and run headless at a fixed
/// frame time: the street's safety rules hold on every frame, the street really lives, and the
/// signal and the pedestrian answer a resting gaze at the turns the scene's file promises.
/// </summary>
public sealed class StreetSceneTests : IDisposable
{
    private const float Frame = 1f / 60;
    private readonly LogCapture _log = LogCapture.Start();
    private readonly GameEngine _engine;

    /// <summary>
    /// The request for Street must be in place before the loader scene opens, since the loader is
    /// what leads there. Up to 600 frames, ten seconds, are allowed for the change, and on failure
    /// the whole log becomes the message.
    /// </summary>
    public StreetSceneTests()
    {
        GameStatics.ResetAll();
        _engine = new GameEngine(new EngineOptions { ContentRoot = ContentRoot(), Seed = 5, Store = new KeyValueStore(), StereoVrDevices = [TagManager.VR_DEVICE_CARDBOARD] });
        GameEngine.Current = _engine;
        GameContent.Register(_engine);
        StartupRequest.FirstScene = "Street";
        StartupRequest.SkipHold = true;
        Assert.True(_engine.Scenes.LoadSceneNow(TagManager.SCENE_NAME_LOADER));
        for (var i = 0; i < 600 && _engine.Scenes.ActiveScene.Name != "Street"; i++) _engine.Step(Frame);
        Assert.True(_engine.Scenes.ActiveScene.Name == "Street", string.Join("\n", _log.Messages));
        _engine.Step(Frame);
    }

    /// <summary>
    /// The camera's first yaw in degrees. One test compares it with the live camera, so a changed
    /// start view shows up there rather than as an unexplained miss.
    /// </summary>
    private const float StartYaw = 64f;

    /// <summary>The two things the gaze works, and their turns from the first view (positive to the right).</summary>
    private static readonly (string Name, float Turn)[] Turns = [("Signal", -4.5f), ("Pedestrian", 61f)];

    /// <summary>
    /// Looked up on each use rather than stored, so it follows whichever camera is the main one at
    /// that moment.
    /// </summary>
    private Engine.Objects.Transform Camera => CameraCache.Main!.Transform;

    public void Dispose()
    {
        _engine.Shutdown();
        GameStatics.ResetAll();
        _log.Dispose();
    }

    [Fact]
    public void Ten_minutes_of_the_street_keep_every_vehicle_apart_and_out_of_the_closed_crossing_while_they_queue_and_drive_on()
    {
        var rules = StreetInvariants.Find(_engine);
        Assert.True(rules.CarCount >= 30, $"{rules.CarCount} vehicles");
        // One crossing and one train are required because the zone and the train's collider are
        // fetched below as single objects.
        Assert.Equal((1, 1), (rules.CrossingCount, rules.TrainCount));
        var cars = _engine.FindObjectsOfType<NpcController>().ToList();
        var cycle = _engine.FindObjectOfType<CrossingCycle>()!;
        var zone = _engine.FindObjectsOfType<Engine.Physics.BoxCollider>().Single(b => b.SceneObject.Name == StreetInvariants.CrossingZoneName);
        var train = _engine.FindObjectsOfType<Engine.Physics.BoxCollider>().Single(b => b.SceneObject.CompareTag(StreetInvariants.TrainTag));

        // These arrays share the index of cars, so the list must not be rebuilt or reordered
        // during the run.
        var laps = new int[cars.Count];
        var stood = new bool[cars.Count];
        var lastProgress = cars.Select(c => c.progress).ToArray();
        // Ten minutes at one train every 75 seconds makes 600 / 75 = 8, and the last may not have
        // arrived when the run ends, hence the accepted 7 or 8.
        var trainsThrough = 0;
        var trainInside = false;
        var mostQueued = 0;
        var halfSpeedSeen = false;
        // 10 * 60 * 60 is ten minutes of 60 seconds at 60 frames, 36000 steps in all.
        for (var frame = 0; frame < 10 * 60 * 60; frame++)
        {
            _engine.Step(Frame);
            // A null result means the rules hold. The space after the name keeps Car1 from also
            // matching a message about Car12, so the failure lists the right vehicles.
            if (rules.Violation() is { } problem) Assert.Fail($"at {_engine.Time.Time:0.00} s: {problem}; " + string.Join(", ", cars.Where(c => problem.Contains(c.Name + " ")).Select(c => $"{c.Name} {c.Transform.Position} {c.speed / c.maxSpeed}")));
            var queued = 0;
            for (var i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                // A large drop in progress means the path began again: from 0.98 to 0.01 counts as
                // a lap, while a small step back does not.
                if (car.progress < lastProgress[i] - 0.5f) laps[i]++;
                lastProgress[i] = car.progress;
                // Only a full stop counts as queued; a crawling vehicle does not.
                if (car.speed == 0f)
                {
                    stood[i] = true;
                    queued++;
                }
                if (car.currentSpeedFraction == NpcController.HalfSpeed) halfSpeedSeen = true;
            }
            mostQueued = Math.Max(mostQueued, queued);
            var inside = train.Intersects(zone);
            // Counts the moment of entry, not each frame of overlap, so one passing train adds
            // one. The crossing must already be closed at that moment.
            if (inside && !trainInside)
            {
                trainsThrough++;
                Assert.Equal(CrossingPhase.Closed, cycle.Phase);
            }
            trainInside = inside;
        }

        // The street lived: a train every 75 s, every vehicle stood in a queue and went round
        // and round, some drove at half speed behind others.
        Assert.InRange(trainsThrough, 7, 8);
        Assert.All(stood, s => Assert.True(s, "a vehicle never stood"));
        Assert.All(laps, l => Assert.True(l >= 2, $"a vehicle went round only {l} times"));
        // Beyond two laps for each vehicle, the average must reach three: 30 vehicles need 90 laps
        // together. This catches traffic that flows for a few and crawls for the rest.
        Assert.True(laps.Sum() >= 3 * laps.Length, $"the vehicles went round only {laps.Sum()} times in all: {string.Join(", ", laps)}");
        Assert.True(mostQueued >= 12, $"at most {mostQueued} vehicles stood at once");
        Assert.True(halfSpeedSeen, "no vehicle ever drove at half speed");
        Assert.Empty(_log.Errors);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Without_the_stop_lines_the_check_catches_a_vehicle_in_the_closing_crossing()
    {
        var cycle = _engine.FindObjectOfType<CrossingCycle>()!;
        // The lines are destroyed and also taken out of the cycle's array, so the cycle is not
        // left holding destroyed objects.
        foreach (var line in cycle.stopLines) line!.Destroy();
        cycle.stopLines = [];
        var rules = StreetInvariants.Find(_engine);
        // Assert.Throws accepts only this exact type. If Run reported through Assert.Fail, which
        // throws a derived type, this line would fail.
        var failure = Assert.Throws<Xunit.Sdk.XunitException>(() => rules.Run(_engine, 600f));
        // The text pins down which rule was broken, so a collision between two vehicles elsewhere
        // would not count as success.
        Assert.Contains("is inside Crossing/CrossingZone while", failure.Message);
    }

    [Fact]
    public void The_signal_and_the_pedestrian_are_what_the_gaze_meets_at_their_turns()
    {
        // Compared to one decimal place, since the angle is recovered from a rotation and may
        // carry rounding error.
        Assert.Equal(StartYaw, Rotations.ToEuler(Camera.Rotation).Y, 1);
        foreach (var (name, turn) in Turns)
        {
            // Turns the forward axis by the start yaw plus the offset: the signal lies at 64 - 4.5
            // = 59.5 degrees and the pedestrian at 125.
            var direction = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, StartYaw + turn, 0));
            var hits = _engine.Physics.Raycast(new Ray(Camera.Position, direction), out var hit, 100f);
            // The ray must meet the named object first, so something placed in front of it fails
            // the test, and the message gives the path of what was met.
            Assert.True(hits && hit.Collider.SceneObject.Name == name, $"{name} at {turn} degrees: the gaze meets {(hits ? hit.Collider.SceneObject.Path : "nothing")}");
        }
        // Nothing is used by looking straight ahead.
        Assert.False(_engine.Physics.Raycast(new Ray(Camera.Position, Camera.Forward), out var ahead, 100f) && ahead.Collider.SceneObject.GetComponent<SafeCrossing.Game.Level.InteractableObject>() is not null);
    }

    [Fact]
    public void A_resting_gaze_on_the_signal_switches_both_signals_on_with_their_bells_once_and_a_second_look_switches_them_off()
    {
        var signals = _engine.FindObjectsOfType<RailwayLightController>().ToList();
        Assert.Equal(2, signals.Count);
        Drag(Turns[0].Turn);
        StepUntil(() => signals.All(s => s.lightsActivated), 3f, "the signals switched on");
        Assert.All(signals, s => Assert.True(s.SceneObject.GetComponent<AudioSource>()!.IsPlaying));
        // The cycle gets one more frame to respond to the lit signals before its Stopping state is
        // read.
        _engine.Step(Frame);
        Assert.True(_engine.FindObjectOfType<CrossingCycle>()!.Stopping, "no stop line stands for the lit signal");
        StepSeconds(70 * Frame);
        // Either lamp will do, since which of the two is lit depends on the moment of the check.
        Assert.All(signals, s => Assert.True(s.rightLight!.ActiveSelf || s.leftLight!.ActiveSelf));
        // The gaze stays: the signals stay on, however long it rests.
        StepSeconds(5f);
        Assert.All(signals, s => Assert.True(s.lightsActivated));

        // Looking away and back at it switches them off.
        Drag(-20f);
        Drag(20f);
        StepUntil(() => signals.All(s => !s.lightsActivated), 4f, "the signals switched off");
        Assert.All(signals, s => Assert.False(s.SceneObject.GetComponent<AudioSource>()!.IsPlaying));
        Assert.All(signals, s => Assert.False(s.rightLight!.ActiveSelf || s.leftLight!.ActiveSelf));
        // The crossing's own cycle can also work the signals. Finishing before 12 seconds shows
        // that the gaze caused both changes.
        Assert.True(_engine.Time.Time < 12f, "the crossing's own cycle came in between");
    }

    [Fact]
    public void A_resting_gaze_on_the_pedestrian_sends_them_over_the_footpath_crossing_past_the_marker_and_home()
    {
        var pedestrian = _engine.FindObjectsOfType<PedestrianController>().Single(p => p.SceneObject.Name == "Pedestrian");
        var start = pedestrian.Transform.Position;
        Drag(Turns[1].Turn);
        // The log line marks the start, and the animator's walking flag is checked straight after
        // it, before another frame runs.
        StepUntil(() => _log.Contains("Starting pedestrian"), 3f, "the pedestrian started");
        Assert.True(pedestrian.SceneObject.GetComponent<Engine.Animation.Animator>()!.GetBool(PedestrianController.WalkingParameter));
        // The method itself is passed as the condition and is asked again before each step, for at
        // most 30 seconds.
        StepUntil(pedestrian.FinishedMoving, 30f, "the pedestrian touched the marker");
        // Touching the marker is not enough: the X position must also show that the pedestrian got
        // across.
        Assert.True(pedestrian.Transform.Position.X > 5f, $"finished at {pedestrian.Transform.Position}, short of the far side");
        StepSeconds(12f);
        // Home is the box of the WalkHome object. The point tested is raised one unit above the
        // pedestrian's position, so that it does not lie on the edge at ground height.
        var home = _engine.FindObjectsOfType<Engine.Rendering.MeshRenderer>().Single(r => r.SceneObject.Name == "WalkHome").WorldBounds;
        Assert.True(home.Contains(pedestrian.Transform.Position + new Vector3(0, 1, 0)), $"the pedestrian stands at {pedestrian.Transform.Position}, not at home; started at {start}");
    }

    /// <summary>A mouse drag across the middle of the screen that turns the view by the given degrees.</summary>
    private void Drag(float degrees)
    {
        var look = _engine.FindObjectOfType<MobileCameraController>()!;
        // Reverses the camera's scale, in which a drag over the full width turns mouseSpeedX * 180
        // degrees. With a width of 900 and a speed of 1, 20 degrees needs 20 * 900 / 180 = 100
        // pixels. Rounding to whole pixels makes the turn slightly inexact, and negative degrees
        // drag to the left.
        var pixels = (int)MathF.Round(degrees * _engine.Display.Width / (look.mouseSpeedX * 180f));
        var feed = _engine.Input.Feed;
        // Starts half the distance before the centre, so the drag is even about the middle of the
        // screen.
        var from = new Vector2(_engine.Display.Width / 2f - pixels / 2f, _engine.Display.Height / 2f);
        feed.SetMousePosition(from);
        feed.SetMouseButton(EngineMouse.Left, true);
        // The press gets a frame of its own before the pointer moves, so the drag is measured from
        // this position.
        _engine.Step(Frame);
        // Twelve equal moves, one per frame, spread the turn out; the last lands exactly on the
        // full distance.
        for (var i = 1; i <= 12; i++)
        {
            feed.SetMousePosition(from + new Vector2(pixels * i / 12f, 0));
            _engine.Step(Frame);
        }
        // The release also needs a frame, otherwise the next drag would begin with the button
        // still seen as held.
        feed.SetMouseButton(EngineMouse.Left, false);
        _engine.Step(Frame);
    }

    private void StepSeconds(float seconds)
    {
        for (var i = 0; i < seconds * 60; i++) _engine.Step(Frame);
    }

    private void StepUntil(Func<bool> condition, float seconds, string what)
    {
        // The condition is tested before stepping, so one that already holds uses no frames. The
        // limit is in simulated time: 3 seconds means at most 180 steps.
        for (var i = 0; i < seconds * 60; i++)
        {
            if (condition()) return;
            _engine.Step(Frame);
        }
        Assert.Fail($"not reached in {seconds} s: {what}");
    }

    private static string ContentRoot()
    {
        // Climbs from the test's output folder until it finds the folder with the solution file,
        // so the result does not depend on the working directory or build configuration. Passing
        // the drive's root without finding it ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("the repository's content folder");
    }
}
