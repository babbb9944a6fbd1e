/*
 * Checks the crossing's alternating signal, its flashing pair and the flickering light frame by
 * frame against exact timings. Each test builds its own GameWorld, wires a controller to bare lamp
 * objects or a Light, then steps the world and looks at the result after each frame. For the two
 * lamp controllers, Record turns the lamps' active state into one character a frame, so a whole
 * run can be compared with an expected string.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Scenery;

public class CrossingLightsTests
{
    /// <summary>
    /// Both lamps start switched off, so a lamp found lit later was lit by the controller or by the
    /// test itself.
    /// </summary>
    private static (SceneObject Left, SceneObject Right) Lamps(GameWorld world)
    {
        var left = new SceneObject(world.Engine, "Left");
        var right = new SceneObject(world.Engine, "Right");
        left.SetActive(false);
        right.SetActive(false);
        return (left, right);
    }

    /// <summary>Which lamp is lit in each frame: 'L', 'R', '-' for none, '2' for both.</summary>
    private static string Record(GameWorld world, SceneObject left, SceneObject right, int frames)
    {
        var s = new System.Text.StringBuilder();
        for (var i = 0; i < frames; i++)
        {
            world.Step();
            s.Append((left.ActiveSelf, right.ActiveSelf) switch { (true, true) => '2', (true, false) => 'L', (false, true) => 'R', _ => '-' });
        }
        return s.ToString();
    }

    [Fact]
    public void The_signal_lights_the_right_lamp_after_one_interval_then_alternates_with_the_bell_looping()
    {
        using var world = new GameWorld();
        var (left, right) = Lamps(world);
        var o = new SceneObject(world.Engine, "Signal");
        // The object stays inactive until the lamps and the clip are set, so the controller first
        // becomes active with its fields filled. The test adds no AudioSource; the one fetched
        // below comes with the controller.
        o.SetActive(false);
        var signal = o.AddComponent<RailwayLightController>();
        signal.leftLight = left;
        signal.rightLight = right;
        signal.sound = TestClips.Of(2f, "bell");
        o.SetActive(true);
        var bell = o.GetComponent<AudioSource>()!;
        Assert.True(bell.Loop);
        Assert.False(bell.IsPlaying);

        signal.OnActivation();
        Assert.True(bell.IsPlaying);
        var frames = Record(world, left, right, 200);
        // 1 s of ≥ 0 timer at 60 frames per second, the swap frame, then 61-frame phases.
        Assert.Equal(new string('-', 61) + new string('R', 62) + new string('L', 62) + new string('R', 15), frames);

        // OnActivation is a toggle: this second call darkens both lamps and stops the bell at
        // once, before any step. The third call below waits the full 61 dark frames again, so no
        // time is carried over from the earlier run.
        signal.OnActivation();
        Assert.False(left.ActiveSelf || right.ActiveSelf);
        Assert.False(bell.IsPlaying);
        Assert.Equal(new string('-', 90), Record(world, left, right, 90));

        signal.OnActivation();
        Assert.Equal(new string('-', 61) + "R", Record(world, left, right, 62));
    }

    [Fact]
    public void The_flashing_pair_starts_with_the_left_lamp_and_changes_every_whole_second()
    {
        using var world = new GameWorld();
        var (left, right) = Lamps(world);
        left.SetActive(true);
        var flasher = new SceneObject(world.Engine, "Flasher").AddComponent<FlashingLightController>();
        flasher.leftLight = left;
        flasher.rightLight = right;
        // The left lamp was lit by hand above, so ten dark frames show that an idle flasher puts
        // it out.
        Assert.Equal(new string('-', 10), Record(world, left, right, 10));

        flasher.SetLightsFlashing(true);
        // Whole seconds of summed frame times: the border may fall a frame either way.
        var frames = Record(world, left, right, 125);
        Assert.Matches("^L{59,60}R{60}L+$", frames);
        flasher.SetLightsFlashing(false);
        Assert.False(left.ActiveSelf || right.ActiveSelf);
        flasher.SetLightsFlashing(true);
        Assert.Equal("L", Record(world, left, right, 1));
    }

    [Fact]
    public void A_flickering_light_falls_to_its_second_brightness_and_back_each_over_its_leg()
    {
        using var world = new GameWorld();
        var o = new SceneObject(world.Engine, "Lamp");
        o.SetActive(false);
        o.AddComponent<Light>().Intensity = 1f;
        var flicker = o.AddComponent<LightFlicker>();
        flicker.amplitude = 2f;
        o.SetActive(true);
        var light = o.GetComponent<Light>()!;
        var seen = new List<float>();
        for (var i = 0; i < 60 * 9; i++)
        {
            world.Step();
            seen.Add(light.Intensity);
        }
        // The amplitude of 2 is the length of a leg in seconds: 120 frames from 1 down to 0.5.
        // Index 60 is therefore half way, at 0.75, and index 120 the bottom.
        Assert.Equal(0.75f, seen[60], 2);
        Assert.Equal(0.5f, seen.Min());
        Assert.Equal(1f, seen.Max());
        Assert.Equal(0.5f, seen[120], 2);
        Assert.Equal(0.75f, seen[181], 2);
        Assert.Equal(1f, seen[242], 2);
        Assert.Equal(0.75f, seen[302], 2);
        // A steady leg changes by 0.5 / 120, about 0.004 a frame, so a step of 0.01 would be a
        // visible jump.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(MathF.Abs(p.First - p.Second) < 0.01f));

        flicker.flicker = false;
        var held = light.Intensity;
        world.Step(30);
        Assert.Equal(held, light.Intensity);
    }
}
