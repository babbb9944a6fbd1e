using System.Numerics;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Tests.Audio;

/// <summary>
/// Sources placed in the world, heard from the main camera: a steady tone of 0.5 makes every
/// output sample the level of that ear times 0.5, so the levels can be read straight off the mix.
/// </summary>
public class SpatialAudioTests
{
    private const float Tone = 0.5f;

    // The far ear's and the near ear's level for a sound fully to one side (a pan of 0.6 of the way).
    private static readonly float FarEar = MathF.Sqrt(2f) * MathF.Cos(0.4f * MathF.PI);
    private static readonly float NearEar = MathF.Sqrt(2f) * MathF.Sin(0.4f * MathF.PI);

    private sealed class World
    {
        public World(bool listener = true)
        {
            if (!listener) return;
            var head = new SceneObject(Rig.Engine, "MainCamera") { Tag = RenderCamera.MainCameraTag };
            head.AddComponent<RenderCamera>();
            Listener = head.Transform;
        }

        public AudioRig Rig { get; } = new();

        public Transform? Listener { get; }

        public AudioSource Source(Vector3 at, float blend = 1f, float min = 1f, float max = 500f, int channels = 1)
        {
            var source = Rig.Source(AudioRig.Constant(Tone, 48000, channels), loop: true, play: false);
            source.SpatialBlend = blend;
            source.MinDistance = min;
            source.MaxDistance = max;
            source.Transform.Position = at;
            source.Play();
            return source;
        }

        /// <summary>Steps a few frames (past the start ramp) and gives the last sample frame's two ears.</summary>
        public (float Left, float Right) Settle()
        {
            var mixed = Steps(4);
            return (mixed[^2] / Tone, mixed[^1] / Tone);
        }

        /// <summary>Steps the engine and returns everything mixed meanwhile, interleaved left and right.</summary>
        public float[] Steps(int frames)
        {
            for (var i = 0; i < frames; i++) Rig.Engine.Step(AudioRig.Frame);
            var stereo = new float[Rig.Audio.BufferedFrames * 2];
            Rig.Audio.ReadOutput(stereo);
            return stereo;
        }
    }

    [Theory]
    [InlineData(0.5f, 1f)]      // inside the near distance: full level
    [InlineData(2f, 1f)]        // on it
    [InlineData(8f, 0.25f)]     // four times as far: a quarter
    [InlineData(100f, 0.02f)]   // at the far distance
    [InlineData(400f, 0.02f)]   // past it: no quieter
    public void A_sound_straight_ahead_falls_off_as_the_near_distance_over_the_distance(float distance, float level)
    {
        var world = new World();
        world.Source(new Vector3(0f, 0f, distance), min: 2f, max: 100f);

        var (left, right) = world.Settle();

        Assert.Equal(level, left, 4);
        Assert.Equal(level, right, 4);
    }

    [Theory]
    [InlineData(0f, 1)]     // facing ahead: the source is on the right
    [InlineData(0f, 2)]     // a stereo clip pans the same way
    [InlineData(180f, 1)]   // turned round: it is on the left
    [InlineData(90f, 1)]    // facing it: both ears alike
    [InlineData(-90f, 1)]   // back to it: both ears alike, still heard
    public void Where_a_sound_lies_from_the_listener_sets_which_ear_hears_it_louder(float listenerYaw, int channels)
    {
        var world = new World();
        world.Listener!.Rotation = Rotations.FromEuler(0f, listenerYaw, 0f);
        world.Source(new Vector3(5f, 0f, 0f), min: 10f, channels: channels);

        var (left, right) = world.Settle();

        var (expectedLeft, expectedRight) = listenerYaw switch
        {
            0f => (FarEar, NearEar),
            180f => (NearEar, FarEar),
            _ => (1f, 1f),
        };
        Assert.Equal(expectedLeft, left, 3);
        Assert.Equal(expectedRight, right, 3);
        // Even fully to one side the far ear hears it.
        Assert.True(Math.Min(left, right) > 0.3f, $"far ear at {Math.Min(left, right)}");
    }

    [Fact]
    public void Turning_the_listener_swaps_the_ears_while_the_sound_plays()
    {
        var world = new World();
        world.Source(new Vector3(5f, 0f, 0f), min: 10f);
        var before = world.Settle();

        world.Listener!.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        var after = world.Settle();

        Assert.True(before.Right > 2f * before.Left, $"before: {before}");
        Assert.Equal(before.Left, after.Right, 4);
        Assert.Equal(before.Right, after.Left, 4);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]    // without a main camera there is nothing to place it against
    public void A_flat_source_plays_as_it_is_wherever_it_stands(float blend, bool listener)
    {
        var world = new World(listener);
        world.Source(new Vector3(300f, 20f, -50f), blend: blend);

        var (left, right) = world.Settle();

        Assert.Equal(1f, left);
        Assert.Equal(1f, right);
    }

    [Fact]
    public void A_half_blend_lies_halfway_between_the_flat_and_the_placed_sound()
    {
        var world = new World();
        world.Source(new Vector3(0f, 0f, 8f), blend: 0.5f, min: 2f);

        var (left, right) = world.Settle();

        Assert.Equal(0.625f, left, 4);
        Assert.Equal(0.625f, right, 4);
    }

    [Fact]
    public void A_source_rushing_past_glides_from_ear_to_ear_without_a_jump()
    {
        var world = new World();
        var source = world.Source(new Vector3(3f, 0f, -60f), min: 1f);
        world.Steps(4);

        // 40 m/s past the listener's right, 3 m away, from far behind to far ahead: three seconds.
        var mixed = new List<float>();
        for (var frame = 0; frame < 180; frame++)
        {
            source.Transform.Position += new Vector3(0f, 0f, 40f * AudioRig.Frame);
            mixed.AddRange(world.Steps(1));
        }

        var biggestStep = 0f;
        var loudest = 0f;
        var quietest = float.MaxValue;
        for (var i = 2; i < mixed.Count; i++)
        {
            biggestStep = Math.Max(biggestStep, Math.Abs(mixed[i] - mixed[i - 2]));
            loudest = Math.Max(loudest, mixed[i]);
            quietest = Math.Min(quietest, mixed[i]);
        }
        // The level really swept (from about 1/60 to about 1/3 of the near ear's), and no sample moved
        // more than a small fraction of that: a once-a-frame jump would move by a tenth at once.
        Assert.True(loudest - quietest > 0.15f, $"swept only from {quietest} to {loudest}");
        Assert.True(biggestStep < 0.0005f, $"a step of {biggestStep} between two samples");
    }
}
