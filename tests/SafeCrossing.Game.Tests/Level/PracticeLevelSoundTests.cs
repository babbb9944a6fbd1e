using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Rendering;
using SafeCrossing.Engine.Storage;
using SafeCrossing.Game.App;
using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Platform;
using SafeCrossing.Game.Tests.Support;

namespace SafeCrossing.Game.Tests.Level;

/// <summary>
/// The practice level's train as the player hears it (its running, which loops while it moves),
/// played headless by the autoplayer with every other sound muted: what the mixer puts out, divided by the train's clip at the same
/// place and by the train's own flat level (its volume through its group), is the level the
/// train's place gives it in each ear.
/// </summary>
public sealed class PracticeLevelSoundTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    private PlayedScene? _scene;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_train_is_faint_far_down_the_line_loud_as_it_passes_and_comes_from_the_right(bool headset)
    {
        var engine = Start(headset);
        var player = _scene!.Player!;
        var train = engine.FindObjectsOfType<RunningSound>().Single(o => o.Name == "Train").running!;
        Assert.True(train.Loop);
        Assert.Equal(1f, train.SpatialBlend);

        var far = new Levels();
        var near = new Levels();
        var heard = 0;
        for (var frame = 0; frame < 60 * 150 && !player.IsFinished && heard < 60 * 7; frame++)
        {
            foreach (var other in engine.FindObjectsOfType<AudioSource>()) other.Mute = other != train;
            var from = train.Position;
            var playing = train.IsPlaying;
            engine.Step(GameWorld.Frame);
            var mixed = new float[engine.Audio.BufferedFrames * 2];
            engine.Audio.ReadOutput(mixed);
            if (!playing || !train.IsPlaying) continue;
            heard++;
            var distance = Vector3.Distance(train.Transform.Position, RenderCamera.FindMain(engine)!.Transform.Position);
            // The first tenth of a second is the start ramp; far means the first second and a half.
            if (heard > 6 && heard <= 90 && distance > 100f) far.Add(mixed, train.Clip!, from);
            if (distance < 40f) near.Add(mixed, train.Clip!, from);
        }

        var flat = train.Volume * train.OutputGroup!.EffectiveGain;
        far.Scale = near.Scale = flat;
        Assert.True(far.Frames > 60 && near.Frames > 60, $"heard far for {far.Frames}, near for {near.Frames} frames");
        Assert.True(far.Both < 0.45f, $"far away at {far.Both:0.00} of full level");
        Assert.True(near.Both > 0.85f, $"passing at {near.Both:0.00} of full level");
        Assert.True(near.Both > 2.5f * far.Both, $"passing {near.Both:0.00}, far {far.Both:0.00}");
        // Down the track to the right of the player, who looks at the crossing.
        Assert.True(far.Right > 1.5f * far.Left, $"far: left {far.Left:0.00}, right {far.Right:0.00}");
    }

    /// <summary>Sums of the output and of the clip it came from, per ear.</summary>
    private sealed class Levels
    {
        private double _left;
        private double _right;
        private double _clip;

        public int Frames { get; private set; }

        /// <summary>The level a flat sound would have.</summary>
        public float Scale { get; set; } = 1f;

        public float Left => (float)Math.Sqrt(_left / _clip) / Scale;

        public float Right => (float)Math.Sqrt(_right / _clip) / Scale;

        public float Both => (float)Math.Sqrt((_left + _right) / (2 * _clip)) / Scale;

        public void Add(float[] mixed, AudioClip clip, int from)
        {
            var samples = clip.Data;
            for (var i = 0; i < mixed.Length / 2 && from + i < clip.Frames; i++)
            {
                _left += mixed[2 * i] * mixed[2 * i];
                _right += mixed[2 * i + 1] * mixed[2 * i + 1];
                _clip += samples[from + i] * samples[from + i];
            }
            Frames++;
        }
    }

    private GameEngine Start(bool headset)
    {
        _scene = new PlayedScene("Practice", headset);
        // The train's place is measured, not the narrator's stepping the rest down.
        SoundManager.Instance!.speechSnapshot = null;
        return _scene.Engine;
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _log.Dispose();
    }
}
