using SafeCrossing.Engine;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Game.Scenery;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Scenery;

/// <summary>
/// Nothing in the game flashes three times a second or faster, where flashing can bring on a
/// seizure: the crossing's lamps, the animated lamps of the content and the pulsing lights, even
/// when a scene asks them to go faster.
/// </summary>
public class FlashRateTests
{
    private const int Limit = 3;

    /// <summary>The most times a thing lit up in any one second of a record taken a frame at a time.</summary>
    private static int MostLightingsInASecond(IReadOnlyList<bool> lit, float frame)
    {
        var ups = new List<float>();
        for (var i = 1; i < lit.Count; i++)
        {
            if (lit[i] && !lit[i - 1]) ups.Add(i * frame);
        }
        var most = 0;
        for (var i = 0; i < ups.Count; i++) most = Math.Max(most, ups.Count(t => t >= ups[i] && t < ups[i] + 1f));
        return most;
    }

    [Theory]
    [InlineData(1f)] // the prefab's
    [InlineData(0.01f)] // a scene's mistake
    public void The_crossing_lights_take_turns_under_three_times_a_second_whatever_the_scene_asks(float interval)
    {
        using var world = new GameWorld();
        var o = new SceneObject(world.Engine, "Signal");
        var left = new SceneObject(world.Engine, "Left", o.Transform);
        var right = new SceneObject(world.Engine, "Right", o.Transform);
        var signal = o.AddComponent<RailwayLightController>();
        signal.leftLight = left;
        signal.rightLight = right;
        signal.timeBetweenFlashes = interval;
        signal.OnActivation();
        // Counted as one light: a lamp lighting up on either side is a flash.
        var lightings = new List<float>();
        var (wasLeft, wasRight) = (false, false);
        for (var i = 0; i < 60 * 5; i++)
        {
            world.Step();
            if (left.ActiveSelf && !wasLeft) lightings.Add(i * GameWorld.Frame);
            if (right.ActiveSelf && !wasRight) lightings.Add(i * GameWorld.Frame);
            (wasLeft, wasRight) = (left.ActiveSelf, right.ActiveSelf);
        }
        var most = lightings.Max(t => lightings.Count(u => u >= t && u < t + 1f));
        Assert.InRange(most, 1, Limit - 1);
    }

    [Theory]
    [InlineData(1.7f)] // the street lamp's
    [InlineData(0f)]
    public void A_pulsing_light_brightens_under_three_times_a_second_whatever_its_leg(float leg)
    {
        using var world = new GameWorld();
        var o = new SceneObject(world.Engine, "Lamp");
        o.SetActive(false);
        var light = o.AddComponent<Light>();
        light.Intensity = 1f;
        o.AddComponent<LightFlicker>().amplitude = leg;
        o.SetActive(true);
        var bright = new List<bool>();
        var seen = new List<float>();
        for (var i = 0; i < 60 * 6; i++)
        {
            world.Step();
            seen.Add(light.Intensity);
            bright.Add(light.Intensity > 0.99f);
        }
        Assert.InRange(MostLightingsInASecond(bright, GameWorld.Frame), 0, Limit - 1);
        Assert.Equal(0.5f, seen.Min(), 3);
        Assert.Equal(1f, seen.Max(), 3);
    }

    public static TheoryData<string> AnimationFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentFolder.Root, "animations"), "*.controller.json")) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(AnimationFiles))]
    public void No_animated_lamp_lights_up_three_times_in_any_second(string file)
    {
        var engine = new GameEngine(new EngineOptions { ContentRoot = ContentFolder.Root });
        var controller = engine.Content.Load<AnimatorController>("animations/" + file)!;
        const float step = 0.005f;
        foreach (var state in controller.States)
        {
            if (state.Clip is not { } clip) continue;
            var span = state.Loops ? Math.Max(3f, 3f * clip.Length) : Math.Max(clip.Length, step);
            foreach (var curve in clip.Curves.Where(c => c.Property == AnimatedProperty.Active))
            {
                var lit = new List<bool>();
                for (var t = 0f; t <= span; t += step) lit.Add(curve.Evaluate(clip.SampleTime(t, state.Loops)).X > 0.5f);
                var most = MostLightingsInASecond(lit, step);
                Assert.True(most < Limit, $"{file}: '{curve.Path}' in state '{state.Name}' lights up {most} times in a second");
            }
        }
    }
}
