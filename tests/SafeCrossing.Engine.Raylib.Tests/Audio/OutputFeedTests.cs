/*
 * Tests how engine sound reaches an audio device, using a simulated device so that timing does not
 * depend on real hardware. SimulatedDevice owns an engine with a looping tone and an OutputFeed;
 * Run steps the engine and the device clock together, Idle moves only the clock, and both then
 * pump blocks as the device frees them. The tests read underruns, dropped frames and the worst lag
 * afterwards. The last test uses the real output and accepts a machine with or without a device.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Raylib.Audio;

namespace SafeCrossing.Engine.Raylib.Tests.Audio;

public class OutputFeedTests
{
    private const int Block = RaylibAudioOutput.BlockFrames;

    [Fact]
    public void AtAnEvenFrameRateTheDeviceNeverStarvesAndTheLagStaysShort()
    {
        var device = new SimulatedDevice();

        // The first second may underrun while the buffers fill, so its count becomes the baseline
        // and only later underruns fail the test.
        device.Run(seconds: 1, stepsPerSecond: 60);
        var startupUnderruns = device.Feed.Underruns;
        device.Run(seconds: 10, stepsPerSecond: 60);

        Assert.Equal(startupUnderruns, device.Feed.Underruns);
        Assert.Equal(0, device.Feed.DroppedFrames);
        Assert.InRange(device.WorstLagSeconds, 0, 0.1);
        Assert.True(device.HeardSound);
    }

    [Fact]
    public void AStalledEngineGivesSilenceAndThenCatchesUpWithoutDropping()
    {
        var device = new SimulatedDevice();
        device.Run(seconds: 1, stepsPerSecond: 60);
        var before = device.Feed.Underruns;

        // The device plays on for 12 ticks, 9600 frames at 48000 per second, while the engine
        // makes no sound, so the underruns must rise by 9 to 12.
        device.Idle(seconds: 0.2);
        device.Run(seconds: 2, stepsPerSecond: 60);

        Assert.InRange(device.Feed.Underruns - before, 9, 12);
        Assert.Equal(0, device.Feed.DroppedFrames);
    }

    [Fact]
    public void AnEngineRunningAheadLosesTheOldestSoundNotTheLag()
    {
        var device = new SimulatedDevice();

        // At speed 1.5 each step advances the engine 1/40 s while the device plays 1/60 s, so
        // sound piles up. The feed must discard frames to keep the lag bounded.
        device.Run(seconds: 2, stepsPerSecond: 60, speed: 1.5);

        Assert.True(device.Feed.DroppedFrames > 0);
        Assert.InRange(device.WorstLagSeconds, 0, 0.14);
    }

    [Fact]
    public void WithoutADeviceTheGameRunsSilentlyAndSaysSoOnce()
    {
        // Capture starts before TryOpen because the message is logged while opening. Comparing the
        // whole list also proves that nothing else was logged.
        using var log = LogCapture.Start();
        var engine = new GameEngine();

        using var output = RaylibAudioOutput.TryOpen(engine.Audio);

        if (output is null)
        {
            Assert.Equal(["No audio device: the game runs silently."], log.Messages);
        }
        else
        {
            Assert.Empty(log.Messages);
            engine.Step(1f / 60);
            output.Pump();
        }
    }

    /// <summary>
    /// A device with two blocks of buffer that plays 48000 frames per second of its own clock,
    /// fed after every engine step, with a looping tone playing in the engine.
    /// </summary>
    private sealed class SimulatedDevice
    {
        private readonly GameEngine _engine = new();
        /// <summary>
        /// Two floats for each frame, one per stereo channel.
        /// </summary>
        private readonly float[] _block = new float[Block * 2];
        private double _played; // device frames played
        private long _fed;      // device frames handed over

        public SimulatedDevice()
        {
            Feed = new OutputFeed(_engine.Audio, Block);
            var source = new SceneObject(_engine, "Tone").AddComponent<AudioSource>();
            // A constant level, so that any sample of playing sound is non-zero and one sample is
            // enough to detect it.
            source.Clip = AudioClip.Create("tone", Enumerable.Repeat(0.25f, 4800).ToArray(), 1, AudioSystem.SampleRate);
            source.Loop = true;
            source.Play();
        }

        public OutputFeed Feed { get; }

        public double WorstLagSeconds { get; private set; }

        public bool HeardSound { get; private set; }

        public void Run(double seconds, int stepsPerSecond, double speed = 1)
        {
            for (var i = 0; i < seconds * stepsPerSecond; i++)
            {
                // Speed scales only the engine's time. The device clock below always advances by
                // real frames, 800 a step at 60 steps per second.
                _engine.Step((float)(speed / stepsPerSecond));
                _played += (double)AudioSystem.SampleRate / stepsPerSecond;
                Pump();
            }
        }

        public void Idle(double seconds)
        {
            for (var i = 0; i < seconds * 60; i++)
            {
                _played += AudioSystem.SampleRate / 60.0;
                Pump();
            }
        }

        private void Pump()
        {
            // Raylib frees a block once the device has finished playing it.
            while (_fed - _played <= Block)
            {
                // Without this jump the feed would owe blocks for time already played as silence.
                // On the first pump _fed is 0 and _played 800: _fed becomes 800, then two blocks
                // are filled and the loop ends.
                if (_fed < _played) _fed = (long)_played; // the device ran dry and played silence meanwhile
                Feed.Fill(_block);
                HeardSound |= _block[0] != 0f;
                _fed += Block;
            }
            // Lag counts sound on the device but not yet played plus sound still waiting in the
            // engine. The first 60 engine frames are left out below, as the buffers are still
            // settling.
            var lag = (_fed - _played + _engine.Audio.BufferedFrames) / AudioSystem.SampleRate;
            if (_engine.Time.FrameCount > 60) WorstLagSeconds = Math.Max(WorstLagSeconds, lag);
        }
    }
}
