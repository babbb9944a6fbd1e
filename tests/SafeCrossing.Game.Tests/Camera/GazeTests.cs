/*
 * Tests what the gaze does: over and out events of targets, VR input signals, the selection ring,
 * the camera fade, the reticle and the choice of camera. Rig and Target build the world for the
 * two ray tests, which log events as text in one list so that their order is compared too. Most
 * effects are read after stepping the world; ForceUp, SetPosition and ChangeCameraTargets are read
 * straight after the call, so they must act at once.
 */
using SafeCrossing.Engine.Rendering;
using System.Numerics;
using SafeCrossing.Engine.Input;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Tests.Level;

namespace SafeCrossing.Game.Tests.Camera;

public class GazeTests
{
    private sealed class Journal : Component
    {
        public List<string> Lines = [];
    }

    /// <summary>
    /// Targets of one test share the journal, so its entries stand in the order the events were
    /// raised. The default layer 0 is outside the mask set in Rig.
    /// </summary>
    private static VRInteractiveItem Target(GameWorld world, string name, Vector3 at, List<string> journal, int layer = 0)
    {
        var o = new SceneObject(world.Engine, name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        var item = o.AddComponent<VRInteractiveItem>();
        item.OnOver += () => journal.Add($"over {name}");
        item.OnOut += () => journal.Add($"out {name}");
        return item;
    }

    /// <summary>
    /// The eye stands at the origin and its raycaster skips layer 3: the mask has one bit per
    /// layer, so 1 &lt;&lt; 3 is 8. The caller must dispose the returned world.
    /// </summary>
    private static (GameWorld world, Transform eye) Rig()
    {
        var world = new GameWorld();
        world.Start();
        var eye = new SceneObject(world.Engine, "Eye") { Tag = "MainCamera" };
        eye.AddComponent<RenderCamera>();
        var raycaster = eye.AddComponent<VREyeRaycaster>();
        raycaster.m_Camera = eye.Transform;
        raycaster.m_ExclusionLayers = 1 << 3;
        return (world, eye.Transform);
    }

    /// <summary>
    /// B lies at a right angle to A, and the gaze jumps between them with no step spent on empty
    /// space. The last look, upwards, hits neither and gives the closing "out B".
    /// </summary>
    [Fact]
    public void Moving_straight_between_targets_raises_the_new_over_before_the_old_out()
    {
        var (world, eye) = Rig();
        using var _ = world;
        var journal = new List<string>();
        Target(world, "A", new(0, 0, 5), journal);
        Target(world, "B", new(5, 0, 0), journal);
        eye.LookAt(new Vector3(0, 0, 5));
        world.Step();
        eye.LookAt(new Vector3(5, 0, 0));
        world.Step();
        eye.LookAt(new Vector3(0, 10, -1));
        world.Step();
        Assert.Equal(["over A", "over B", "out A", "out B"], journal);
    }

    /// <summary>
    /// Glass at 3 stands before Far at 8, yet only Far reports. The wall at 5 has a collider but no
    /// VRInteractiveItem, so it takes the hit and Far goes out although the eye never moved.
    /// </summary>
    [Fact]
    public void A_collider_on_an_excluded_layer_lets_the_gaze_through_and_one_without_a_target_stops_it()
    {
        var (world, eye) = Rig();
        using var _ = world;
        var journal = new List<string>();
        Target(world, "Glass", new(0, 0, 3), journal, layer: 3);
        Target(world, "Far", new(0, 0, 8), journal);
        eye.LookAt(new Vector3(0, 0, 8));
        world.Step();
        Assert.Equal(["over Far"], journal);

        var wall = new SceneObject(world.Engine, "Wall");
        wall.Transform.Position = new(0, 0, 5);
        wall.AddComponent<BoxCollider>();
        world.Step(2);
        Assert.Equal(["over Far", "out Far"], journal);
    }

    [Fact]
    public void The_fire_button_gives_no_down_up_or_click()
    {
        using var world = new GameWorld();
        world.Start();
        // The game's own input settings, where left Ctrl is "Fire1".
        world.Engine.Input.Settings = InputSettings.Load(InputSettings.ContentPath, Path.Combine(Support.ContentFolder.Root, InputSettings.ContentPath));
        var input = new SceneObject(world.Engine, "Input").AddComponent<VRInput>();
        var signals = 0;
        input.OnDown += () => signals++;
        input.OnUp += () => signals++;
        input.OnClick += () => signals++;
        input.OnDoubleClick += () => signals++;
        world.Engine.Input.Feed.SetKey(Key.LeftControl, true);
        world.Step();
        // Proves that the press arrived; without this and the matching check on release, a lost
        // key would also leave the count at zero.
        Assert.True(world.Engine.Input.GetButtonDown("Fire1"), "the press never reached \"Fire1\"");
        world.Step(2);
        world.Engine.Input.Feed.SetKey(Key.LeftControl, false);
        world.Step();
        Assert.True(world.Engine.Input.GetButtonUp("Fire1"), "the release never reached \"Fire1\"");
        world.Step(2);
        Assert.Equal(0, signals);
    }


    /// <summary>
    /// The 2.2 seconds outlast the filling, and a count of exactly 1 shows that holding on does not
    /// complete it again. No step follows ForceUp, so the ring must be empty when it returns.
    /// </summary>
    [Fact]
    public void In_the_headset_a_show_with_a_forced_down_completes_once_and_a_forced_up_empties_the_full_ring()
    {
        using var level = new LevelFixture().Open(VRMode.Cardboard);
        var radial = level.RadialVr;
        var input = level.Camera.SceneObject.GetComponent<VRInput>()!;
        var completions = 0;
        radial.OnSelectionComplete += () => completions++;
        radial.Show();
        input.ForceDown();
        level.World.StepSeconds(2.2f);
        Assert.Equal(1, completions);
        Assert.Equal(1f, radial.m_Selection!.FillAmount);
        input.ForceUp();
        Assert.Equal(0f, radial.m_Selection!.FillAmount);
    }

    /// <summary>
    /// The fade in is asked for at 0.5 seconds. Had it been taken, the image would be clear by 0.7;
    /// at 1.1 seconds it is covered, so the first fade ran to its end.
    /// </summary>
    [Fact]
    public void A_fade_asked_for_while_one_runs_is_ignored_and_the_next_starts_from_clear()
    {
        using var world = new GameWorld();
        world.Start();
        var o = new SceneObject(world.Engine, "Fade");
        o.SetActive(false);
        var image = new SceneObject(world.Engine, "Image").AddComponent<Image>();
        var fade = o.AddComponent<VRCameraFade>();
        fade.m_FadeImage = image;
        o.SetActive(true);
        fade.FadeOut(1f, false);
        world.StepSeconds(0.5f);
        fade.FadeIn(0.2f, false);
        world.StepSeconds(0.6f);
        Assert.Equal(1f, image.Color.A, 1);
        fade.FadeOut(0.5f, false);
        Assert.True(fade.IsFading);
        world.StepSeconds(0.6f);
        Assert.False(fade.IsFading);
    }

    /// <summary>
    /// A fade may end between frames: at 0.03 a frame, 1 second is passed only on frame 34, at
    /// 1.02. The alpha is compared without tolerance, so neither this overshoot nor rounding may
    /// show in the final value.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.03f)]
    [InlineData(1f, 1f / 60)]
    [InlineData(0.7f, 1f / 45)]
    public void A_fade_that_has_ended_leaves_the_view_exactly_clear_or_exactly_covered(float duration, float frame)
    {
        using var world = new GameWorld();
        world.Start();
        var o = new SceneObject(world.Engine, "Fade");
        o.SetActive(false);
        var image = new SceneObject(world.Engine, "Image").AddComponent<Image>();
        var fade = o.AddComponent<VRCameraFade>();
        fade.m_FadeImage = image;
        o.SetActive(true);
        var ended = 0;
        fade.OnFadeComplete += () => ended++;

        fade.FadeOut(duration, false);
        // The cap of 200 frames makes a fade that never ends fail the count below instead of
        // hanging the run.
        for (var i = 0; i < 200 && fade.IsFading; i++) world.Engine.Step(frame);
        Assert.Equal(1, ended);
        Assert.Equal(1f, image.Color.A);
        fade.FadeIn(duration, false);
        for (var i = 0; i < 200 && fade.IsFading; i++) world.Engine.Step(frame);
        Assert.Equal(2, ended);
        Assert.Equal(0f, image.Color.A);
    }

    /// <summary>
    /// The wall's centre is at 4.5 and its near face at 4, so the scale becomes 0.01 x 4 = 0.04.
    /// Without a hit the marker goes 5 units ahead and the scale follows to 0.05.
    /// </summary>
    [Fact]
    public void The_reticle_keeps_its_apparent_size_by_scaling_with_distance()
    {
        using var world = new GameWorld();
        world.Start();
        var eye = new SceneObject(world.Engine, "Eye").Transform;
        var marker = new SceneObject(world.Engine, "Marker").Transform;
        marker.LocalScale = new(0.01f, 0.01f, 0.01f);
        var o = new SceneObject(world.Engine, "Reticle");
        o.SetActive(false);
        var reticle = o.AddComponent<Reticle>();
        reticle.m_Camera = eye;
        reticle.m_ReticleTransform = marker;
        o.SetActive(true);
        var wall = new SceneObject(world.Engine, "Wall");
        wall.Transform.Position = new(0, 0, 4.5f);
        wall.AddComponent<BoxCollider>();
        Assert.True(world.Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, 100f));
        reticle.SetPosition(hit);
        Assert.Equal(0.04f, marker.LocalScale.X, 4);
        reticle.SetPosition();
        Assert.Equal(0.05f, marker.LocalScale.X, 4);
        Assert.Equal(5f, marker.Position.Z, 4);
    }

    /// <summary>
    /// None and the cast value 5 both get the non-VR ring. Asking twice for one mode is announced
    /// twice, so an announcement does not prove that the mode differs.
    /// </summary>
    [Theory]
    [InlineData(VRMode.Cardboard, true)]
    [InlineData(VRMode.None, false)]
    [InlineData((VRMode)5, false)]
    public void The_camera_manager_hands_out_the_ring_of_the_mode_and_announces_every_change(VRMode mode, bool headset)
    {
        using var level = new LevelFixture().Open();
        var cameras = CamerasManager.Instance!;
        var heard = new List<VRMode>();
        cameras.OnCameraChanged += heard.Add;
        cameras.ChangeCameraTargets(mode);
        cameras.ChangeCameraTargets(mode);
        Assert.Same(headset ? level.RadialVr : level.RadialNonVr, cameras.selectionRadial);
        Assert.Equal([mode, mode], heard);
    }

    /// <summary>
    /// Second is moved ahead of First among the siblings, and First is still returned. Once First
    /// is destroyed and a step has passed, the other tagged camera takes its place.
    /// </summary>
    [Fact]
    public void The_cached_main_camera_stays_while_it_exists()
    {
        using var world = new GameWorld();
        world.Start();
        var first = new SceneObject(world.Engine, "First") { Tag = "MainCamera" }.AddComponent<RenderCamera>();
        Assert.Same(first, CameraCache.Main);
        var second = new SceneObject(world.Engine, "Second") { Tag = "MainCamera" }.AddComponent<RenderCamera>();
        second.Transform.SetAsFirstSibling();
        Assert.Same(first, CameraCache.Main);
        first.SceneObject.Destroy();
        world.Step();
        Assert.Same(second, CameraCache.Main);
    }
}
