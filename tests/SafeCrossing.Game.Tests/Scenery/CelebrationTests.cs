/*
 * Checks three small scenery components by stepping a started world: the fireworks, the windmill's
 * boost and the steady drift of Translate. Each test compares what a component did with the time
 * that has passed, and the windmill test stops scaled time to show which clock the boost follows.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Scenery;

public class CelebrationTests
{
    [Fact]
    public void Every_firework_goes_off_within_two_seconds()
    {
        using var world = new GameWorld();
        world.Start();
        var controller = new SceneObject(world.Engine, "Fireworks").AddComponent<FireworksController>();
        var rockets = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject(world.Engine, $"Rocket{i}");
            var p = o.AddComponent<ParticleSystem>();
            o.SetActive(false);
            return p;
        }).ToArray();
        controller.fireworks = rockets;
        controller.PlayFireworks();
        // Nothing is lit in the call itself; the rockets come on while the world is stepped. The
        // extra 0.05 s below is about three frames of slack at the two-second limit.
        Assert.All(rockets, r => Assert.False(r.SceneObject.ActiveSelf));
        world.StepSeconds(2.05f);
        Assert.All(rockets, r => Assert.True(r.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_windmill_boost_lasts_two_real_seconds_and_the_second_boost_is_cut_short()
    {
        using var world = new GameWorld();
        world.Start();
        var mill = new SceneObject(world.Engine, "Windmill");
        var animator = mill.AddComponent<Animator>();
        animator.Controller = AnimatorControllerReader.Parse("""
            { "parameters": [ { "name": "Speed", "type": "float", "default": 1 } ],
              "states": [ { "name": "Turn", "speedParameter": "Speed", "clip": { "length": 4, "loop": true, "curves": [] } } ] }
            """, "windmill", null);
        var boost = mill.AddComponent<WindmillSpeedUp>();
        // With scaled time at a standstill, the speed can return to 1 only if the boost is timed
        // in real time.
        world.Engine.Time.TimeScale = 0f;
        boost.OnActivation();
        Assert.Equal(4f, animator.GetFloat("Speed"));
        world.StepSeconds(1.5f);
        boost.OnActivation();
        // The second boost began at 1.5 s, but the end of the first at 2 s already resets the
        // speed, so it reads 1 at 2.05 s and still does at 3.05 s.
        world.StepSeconds(0.55f);
        Assert.Equal(1f, animator.GetFloat("Speed"));
        world.StepSeconds(1.0f);
        Assert.Equal(1f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void Translate_moves_at_its_speed_along_its_direction_and_zero_direction_stays()
    {
        using var world = new GameWorld();
        world.Start();
        var mover = new SceneObject(world.Engine, "Cloud");
        mover.SetActive(false);
        var t = mover.AddComponent<Translate>();
        // A length of 5 with a velocity of 1 still gives 2 units in 2 s: the direction counts for
        // its heading, not for its length.
        t.direction = new(0, 0, 5);
        t.velocity = 1f;
        t.randomizeBy = 0f;
        mover.SetActive(true);
        var still = new SceneObject(world.Engine, "Still").AddComponent<Translate>();
        world.StepSeconds(2f);
        Assert.Equal(2f, mover.Transform.Position.Z, 1);
        // Normalising a zero vector gives NaN, which would fail this comparison.
        Assert.Equal(System.Numerics.Vector3.Zero, still.Transform.Position);
    }
}
