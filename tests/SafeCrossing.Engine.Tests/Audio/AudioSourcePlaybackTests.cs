/*
 * Checks how a playing AudioSource moves through its clip, by stepping an engine and reading
 * positions, flags and mixed samples. AudioRig supplies the engine, the clips and the sources; a
 * test changes a source, steps, then compares Time, IsPlaying and the left channel that Step
 * returns. Step drains the output, so the samples it hands back are only those mixed since the
 * last drain. Tests build their own rigs, so no playback state passes from one to another.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Audio;

public class AudioSourcePlaybackTests
{
    private const int Step = AudioRig.FramesPerStep;

    /// <summary>
    /// The clip is exactly six steps long, 4800 frames, so its last sample, 4799 / 4800, falls on
    /// the final frame of the sixth step. The stop must show in that same step, with Time back at
    /// 0, not one step later.
    /// </summary>
    [Fact]
    public void AClipThatDoesNotLoopStopsInTheFrameItsEndIsMixed()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Rising(6 * Step));

        var played = rig.Step(5);
        Assert.True(source.IsPlaying);
        Assert.Equal(5 * Step / 48000f, source.Time, 6);

        played = [.. played, .. rig.Step()];
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, rig.Audio.PlayingCount);
        Assert.Equal(4799f / 4800, played[^1], 6);

        Assert.All(rig.Step(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Unheard_sounds_run_their_course_frame_for_frame_without_being_mixed()
    {
        var heard = new AudioRig();
        var unheard = new AudioRig();
        unheard.Audio.Unheard = true;
        var (once, loop) = (heard.Source(AudioRig.Rising(6 * Step)), heard.Source(AudioRig.Rising(1000), loop: true));
        var (quietOnce, quietLoop) = (unheard.Source(AudioRig.Rising(6 * Step)), unheard.Source(AudioRig.Rising(1000), loop: true));
        // Eight steps take the 4800-frame clip past its end in the sixth and wrap the 1000-frame
        // loop several times, so the two rigs are compared across both events.
        for (var frame = 0; frame < 8; frame++)
        {
            heard.Step();
            var mixed = unheard.Audio.MixedFrames;
            Assert.Empty(unheard.Step());
            Assert.Equal(mixed + Step, unheard.Audio.MixedFrames);
            Assert.Equal((once.IsPlaying, once.Time, loop.Time), (quietOnce.IsPlaying, quietOnce.Time, quietLoop.Time));
        }
        Assert.False(quietOnce.IsPlaying);
        Assert.True(quietLoop.IsPlaying);
    }

    [Fact]
    public void ALoopWrapsWithoutAGap()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Rising(1000), loop: true);

        var played = rig.Step(4);

        Assert.True(source.IsPlaying);
        // Four steps are 3200 frames: three full turns of the 1000-frame clip and 200 frames of a
        // fourth.
        Assert.Equal(200 / 48000f, source.Time, 6);
        Assert.Equal(4 * Step, played.Length);
        // The first RampFrames samples are skipped since the start ramp scales them; after that
        // the output must match the clip exactly, so frame 1000 reads 0 and frame 1001 reads
        // 0.001.
        for (var f = AudioSystem.RampFrames; f < played.Length; f++) Assert.Equal(f % 1000 / 1000f, played[f]);
    }

    [Fact]
    public void PlaybackFollowsRealTimeWhateverTheTimeScale()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 48000));
        // Thirty steps are half a second of real time; with a scale of 0 the position would stay
        // at 0 if it followed game time.
        rig.Engine.Time.TimeScale = 0f;

        var played = rig.Step(30);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 6);
        Assert.Equal(0.5f, played[^1]);
    }

    [Fact]
    public void EachFrameMixesTheFramesItsRealTimeStandsFor()
    {
        var rig = new AudioRig();
        const float seconds = 1f / 32768; // 1.46484375 sample frames, exactly
        for (var n = 1; n <= 64; n++)
        {
            rig.Engine.Step(seconds);
            // The fraction left over is carried to the next step, not dropped: the totals run 1,
            // 2, 4, 5, where cutting each step to a whole frame would give 1, 2, 3, 4.
            Assert.Equal((long)Math.Floor(n * 1.46484375), rig.Audio.MixedFrames);
        }
        rig.Step(60);
        // After 64 short steps the exact total is 93.75, counted as 93; sixty ordinary steps add
        // 48000 whole frames.
        Assert.Equal(93 + 48000, rig.Audio.MixedFrames);
    }

    [Fact]
    public void PauseHoldsThePositionUntilUnPause()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 48000));
        rig.Step(3);

        source.Pause();
        rig.Step(10);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(3 * Step / 48000f, source.Time, 6);

        source.UnPause();
        rig.Step(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(5 * Step / 48000f, source.Time, 6);
    }

    [Fact]
    public void SeekingMovesThePlaybackPosition()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Rising(48000));
        rig.Step();

        source.Time = 0.5f;
        Assert.Equal(0.5f, source.Time, 6);
        var played = rig.Step();

        Assert.Equal(0.5f + Step / 48000f, source.Time, 6);
        // Frame 24000 is 0.5 s, and the step mixes 24000 to 24799, so the last sample shows that
        // the sound itself moved and not just the reported Time.
        Assert.Equal((24000 + Step - 1) / 48000f, played[^1], 6);
    }

    [Fact]
    public void DeactivatingStopsAndReactivatingPlaysOnAwakeAgain()
    {
        var rig = new AudioRig();
        var speaker = new SceneObject(rig.Engine, "Speaker");
        // Inactive before the component is added, so the clip can be set before play on awake
        // happens on activation.
        speaker.SetActive(false);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.5f, 48000);
        Assert.False(source.IsPlaying);

        speaker.SetActive(true);
        Assert.True(source.IsPlaying);
        rig.Step(3);

        speaker.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.PlayingCount);

        speaker.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void ASourceWithoutPlayOnAwakeWaitsForPlay()
    {
        var rig = new AudioRig();
        var speaker = new SceneObject(rig.Engine, "Speaker");
        speaker.SetActive(false);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = AudioRig.Constant(0.5f, 48000);
        source.PlayOnAwake = false;

        speaker.SetActive(true);

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DestroyingTheObjectStopsItsSound()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 48000), loop: true);
        rig.Step();

        source.SceneObject.Destroy();
        rig.Step(2); // gone at the end of the first frame, faded out in the next
        var after = rig.Step();

        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Audio.PlayingCount);
        Assert.All(after, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void PlayingAnInactiveSourceIsRefusedWithAWarning()
    {
        using var log = LogCapture.Start();
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 48000), play: false);
        source.Enabled = false;

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.True(log.Contains("The audio source on 'Speaker' cannot play: it is disabled or its object is inactive."));
    }

    [Fact]
    public void ChangingTheClipStopsTheSource()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 48000));
        rig.Step();

        source.Clip = AudioRig.Constant(0.25f, 48000);

        Assert.False(source.IsPlaying);
        source.Play();
        // Read at the end of 1600 frames, past the start ramp, so only the new clip's level
        // remains.
        Assert.Equal(0.25f, rig.Step(2)[^1]);
    }

    [Fact]
    public void ACopyTakesTheSettingsButNotThePlayback()
    {
        var rig = new AudioRig();
        var mixer = rig.Audio.CreateMixer("test", AudioRig.MixerJson);
        var original = rig.Source(AudioRig.Constant(0.5f, 48000), loop: true, group: mixer.FindGroup("Music"));
        original.Volume = 0.3f;
        original.Mute = true;
        rig.Step(3);
        // Paused with its position at three steps, so a copy that took over playback state would
        // come out paused or with a Time above 0.
        original.Pause();

        var copy = rig.Engine.Instantiate(original.SceneObject).GetComponent<AudioSource>()!;

        Assert.Same(original.Clip, copy.Clip);
        Assert.Same(original.OutputGroup, copy.OutputGroup);
        Assert.Equal((0.3f, true, true), (copy.Volume, copy.Loop, copy.Mute));
        Assert.True(copy.IsPlaying); // plays on awake, from the start
        Assert.Equal(0f, copy.Time);
        Assert.True(original.IsPaused);
    }
}
