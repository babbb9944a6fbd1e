/*
 * Registers scene builders with a GameWorld and lets the application load the level itself, so
 * tests drive the real components by turning the camera and stepping frames. TrackBuilder,
 * Automatic, Lines, WithHighlight and the actions given to Also are read only while Build runs, so
 * they must be set before Open. Open creates the sound manager and the references first, picks the
 * presentation, then starts level 0, whose loading calls Build. Build fills the camera, radial,
 * controller and track properties, which are null until then.
 */
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine;
using System.Numerics;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// A small level built in code: a camera rig with both radials, a sound manager, a level
/// controller with its track, and objects placed around the player. The camera is turned
/// by looking at things, as a player would.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public const string LevelScene = "01.village01";

    /// <summary>
    /// Run by Build after the track's objects exist and before the controller lists its objects, so
    /// whatever they add with AddObject is listed too.
    /// </summary>
    private readonly List<Action<GameEngine>> _extra = [];

    public LevelFixture(KeyValueStore? store = null)
    {
        World = new GameWorld(store);
        World.AddScene("MainMenu", e => new SceneObject(e, "Menu").AddComponent<MenuController>());
        World.AddScene("Next", e => new SceneObject(e, "Nothing"));
        World.AddScene(LevelScene, Build);
    }

    public GameWorld World { get; }

    public GameEngine Engine => World.Engine;

    public Transform Camera { get; private set; } = null!;

    public SelectionRadial RadialNonVr { get; private set; } = null!;

    public SelectionRadial RadialVr { get; private set; } = null!;

    public LevelController Controller { get; private set; } = null!;

    public LevelProgress Track { get; private set; } = null!;

    public SoundManager Sound { get; private set; } = null!;

    public List<InteractableObject> TrackObjects { get; } = [];

    /// <summary>
    /// Keyed by name: a second object of the same name takes over the first one's entry, and the
    /// first then reaches the controller's list only if it is on the track.
    /// </summary>
    public Dictionary<string, InteractableObject> Objects { get; } = [];

    public Func<LevelFixture, GameEngine, IEnumerable<InteractableObject>> TrackBuilder { get; set; } = (f, e) =>
        [f.AddObject("A", new(0, 1, 5), progress: true), f.AddObject("B", new(5, 1, 0), progress: true)];

    /// <summary>
    /// One flag per step, true for a step that plays by itself; the default covers two steps, so a
    /// track of another length needs its own array.
    /// </summary>
    public bool[] Automatic { get; set; } = [false, false];

    /// <summary>
    /// Left empty, it becomes one null per track step, which is a track without narration.
    /// </summary>
    public LocalizationAudioClip?[] Lines { get; set; } = [];

    /// <summary>False builds the level without the shared highlight marker.</summary>
    public bool WithHighlight { get; set; } = true;

    public void Also(Action<GameEngine> build) => _extra.Add(build);

    /// <summary>Starts the application and opens the level, stepping until its first frame ran.</summary>
    public LevelFixture Open(VRMode mode = VRMode.None)
    {
        var app = World.Start(e =>
        {
            var soundHost = new SceneObject(e, "SoundManager");
            // Kept inactive until the lector source is assigned, so the manager wakes with it in
            // place.
            soundHost.SetActive(false);
            var lector = new SceneObject(e, "Lector", soundHost.Transform).AddComponent<AudioSource>();
            var manager = soundHost.AddComponent<SoundManager>();
            manager.activeLectorSource = lector;
            soundHost.SetActive(true);
            var refs = new SceneObject(e, "References").AddComponent<ReferencesManager>();
            refs.EndGameFanfares = TestClips.Of(3f, "fanfare");
        });
        app.ChangeVRMode(mode, false);
        Sound = SoundManager.Instance!;
        app.StartLevel(0);
        World.Step(2);
        return this;
    }

    private void Build(GameEngine e)
    {
        var rig = new SceneObject(e, "CameraRig");
        var cameraObject = new SceneObject(e, "MainCamera", rig.Transform) { Tag = "MainCamera" };
        // The rig stands at the origin, so the eye is at (0, 1.6, 0); the default step A at (0, 1,
        // 5) lies 0.6 m lower, about 7 degrees down.
        cameraObject.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        cameraObject.AddComponent<RenderCamera>();
        var input = cameraObject.AddComponent<VRInput>();
        // As in the game's rig: the headset ring's radial sits on the camera itself, where the
        // headset signs look for it, and the standard ring's on an overlay below it.
        RadialVr = MakeRadial(e, cameraObject, input, "RingHeadset");
        RadialNonVr = MakeRadial(e, new SceneObject(e, "ScreenOverlay", cameraObject.Transform), input, "RingStandard");
        var raycaster = cameraObject.AddComponent<VREyeRaycaster>();
        raycaster.m_Camera = cameraObject.Transform;
        raycaster.m_VrInput = input;
        cameraObject.AddComponent<SelectByPress>();
        Camera = cameraObject.Transform;

        var cameras = new SceneObject(e, "CamerasManager").AddComponent<CamerasManager>();
        cameras.selectionRadialVR = RadialVr;
        cameras.selectionRadialNonVR = RadialNonVr;

        var highlight = WithHighlight ? new SceneObject(e, "Highlight") : null;
        var fireworksObject = new SceneObject(e, "Fireworks");
        fireworksObject.AddComponent<FireworksController>();

        var levelObject = new SceneObject(e, "Level");
        // Inactive while it is put together, so that the controller and the track wake only after
        // their arrays and marker are filled.
        levelObject.SetActive(false);
        // Loading the scene again calls Build again, and objects of the earlier load must not stay
        // listed.
        TrackObjects.Clear();
        Objects.Clear();
        TrackObjects.AddRange(TrackBuilder(this, e));
        foreach (var build in _extra) build(e);
        // The end sign goes into Objects, where tests find it by name, but is kept out of the
        // controller's list below.
        var sign = AddObject("EndSign", new(0, 0, 10), progress: false, parent: levelObject.Transform);
        Controller = levelObject.AddComponent<LevelController>();
        Controller.levelIndex = 0;
        // Track objects come first, then the free ones; the filter is needed because AddObject
        // puts track objects into Objects as well.
        Controller.interactableObjects = [.. TrackObjects, .. Objects.Values.Where(o => !TrackObjects.Contains(o) && o != sign)];
        Controller.interactiveObjectHighlight = highlight;
        Track = levelObject.AddComponent<LevelProgress>();
        Track.progressionObjects = [.. TrackObjects];
        Track.shouldPlayAutomaticly = Automatic;
        Track.localizationLectorAudio = Lines.Length > 0 ? Lines : new LocalizationAudioClip?[TrackObjects.Count];
        levelObject.SetActive(true);
    }

    /// <summary>
    /// The ring image hangs below the given object while the radial sits on that object itself, so
    /// the caller decides where a lookup finds the radial.
    /// </summary>
    private static SelectionRadial MakeRadial(GameEngine e, SceneObject camera, VRInput input, string name)
    {
        var ring = new SceneObject(e, name, camera.Transform).AddComponent<Image>();
        var radial = camera.AddComponent<SelectionRadial>();
        radial.m_Selection = ring;
        radial.m_VRInput = input;
        return radial;
    }

    /// <summary>
    /// An interactable object: a 1 m box with a gaze target and an object animator; <paramref name="before"/>
    /// adds components that must be there when it wakes, <paramref name="configure"/> sets its fields.
    /// </summary>
    public InteractableObject AddObject(string name, Vector3 position, bool progress, Transform? parent = null, float soundSeconds = 0f,
        Action<SceneObject>? before = null, Action<InteractableObject>? configure = null)
    {
        var o = new SceneObject(Engine, name, parent);
        // Components are added and fields set while it is inactive, so they wake already
        // configured.
        o.SetActive(false);
        o.Transform.Position = position;
        before?.Invoke(o);
        o.AddComponent<BoxCollider>();
        o.AddComponent<VRInteractiveItem>();
        o.AddComponent<InteractableObjectAnimator>();
        var interactable = o.AddComponent<InteractableObject>();
        interactable.IsProgressObject = progress;
        if (soundSeconds > 0) interactable.audioObjectSounds = [TestClips.Of(soundSeconds, name)];
        configure?.Invoke(interactable);
        o.SetActive(true);
        Objects[name] = interactable;
        return interactable;
    }

    public void LookAt(InteractableObject target) => Camera.LookAt(target.Transform.Position);

    /// <summary>
    /// Almost straight up, where the default track has nothing; the small -0.01 keeps the direction
    /// off the vertical, where a look rotation has no definite heading.
    /// </summary>
    public void LookAway() => Camera.LookAt(Camera.Position + new Vector3(0, 10, -0.01f));

    public void Dispose() => World.Dispose();
}
