/*
 * Checks the mixed signal itself: ramps, group gains, the hold on sums above full scale, the
 * output ring and the paused state. Constant clips make an output sample show the gain directly,
 * while the ring test uses a rising clip to tell frames apart. AudioRig.Step advances the engine
 * and drains the ring, returning only the left channel; tests that call Audio.Render get
 * interleaved stereo in their own buffer.
 */
using SafeCrossing.Engine.Audio;

namespace SafeCrossing.Engine.Tests.Audio;

public class AudioMixingTests
{
    private const int Ramp = AudioSystem.RampFrames;

    [Fact]
    public void StartsLevelChangesAndStopsRampOverFiveMilliseconds()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 48000), loop: true);

        var start = rig.Step();
        source.Volume = 0.5f;
        var change = rig.Step();
        source.Mute = true;
        var mute = rig.Step();
        source.Mute = false;
        // Brings the level back to 0.25 so that the stop has something to fade from.
        rig.Step();
        source.Stop();
        var stop = rig.Step();

        // Ramps are linear and their first sample has already moved: at k = 1 the start gives 0.5
        // / Ramp, and at k = Ramp it reaches the target.
        for (var k = 1; k <= Ramp; k++)
        {
            Assert.Equal(0.5f * k / Ramp, start[k - 1], 1e-5f);
            Assert.Equal(0.5f - 0.25f * k / Ramp, change[k - 1], 1e-5f);
            Assert.Equal(0.25f - 0.25f * k / Ramp, mute[k - 1], 1e-5f);
            Assert.Equal(0.25f - 0.25f * k / Ramp, stop[k - 1], 1e-5f);
        }
        Assert.All(start[Ramp..], s => Assert.Equal(0.5f, s));
        Assert.All(change[Ramp..], s => Assert.Equal(0.25f, s));
        Assert.All(mute[Ramp..], s => Assert.Equal(0f, s));
        Assert.All(stop[Ramp..], s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Decibels add along the path, -6 and -6 making -12. At -80 dB the group is silent, written as
    /// minus infinity because the power of ten then gives 0. Without a group the source feeds the
    /// master, so Music's -20 does not count.
    /// </summary>
    [Theory]
    [InlineData("Music", -6f, -6f, -12f)]
    [InlineData("Music", 0f, -20f, -20f)]
    [InlineData("Music", -80f, 0f, float.NegativeInfinity)]
    [InlineData(null, -6f, -20f, -6f)]
    public void GroupLevelsMultiplyDownToTheMaster(string? groupName, float masterDb, float musicDb, float expectedDb)
    {
        var rig = new AudioRig();
        var mixer = rig.Audio.CreateMixer("test", AudioRig.MixerJson);
        mixer.Master.VolumeDb = masterDb;
        mixer.FindGroup("Music")!.VolumeDb = musicDb;
        rig.Source(AudioRig.Constant(0.5f, 48000), group: groupName is null ? null : mixer.FindGroup(groupName));

        var played = rig.Step(2);

        Assert.Equal(0.5f * MathF.Pow(10, expectedDb / 20), played[^1], 6);
    }

    [Fact]
    public void AfterAHotSumAQuietSoundComesBackToItsOwnLevelSmoothly()
    {
        var rig = new AudioRig();
        rig.Source(AudioRig.Constant(0.8f, 4800));
        rig.Source(AudioRig.Constant(0.8f, 4800));
        rig.Source(AudioRig.Constant(0.25f, 48000));
        var output = new float[9600];

        rig.Audio.Render(output);
        Assert.Equal(1f, output[^1], 3);
        rig.Audio.Render(output);
        // Index 400 is the left sample of frame 200, about 4 ms after the two loud clips ended
        // with the first buffer.
        var justAfter = output[400];
        var later = output[^1];
        // Reaches 0.7 s, still inside the quiet clip's one second.
        for (var i = 0; i < 5; i++) rig.Audio.Render(output);
        var steady = output[^1];

        // Held down at first, then let go over a fraction of a second, never past its own level.
        Assert.InRange(steady, 0.1f, 0.3f);
        Assert.InRange(justAfter, 0.2f * steady, 0.8f * steady);
        Assert.InRange(later, justAfter, steady);
        Assert.True(later > 0.8f * steady, $"still held down to {later / steady:P0} after 0.1 s");
    }

    [Fact]
    public void AHotSumIsHeldAtFullScale()
    {
        var rig = new AudioRig();
        rig.Source(AudioRig.Constant(0.8f, 48000));
        rig.Source(AudioRig.Constant(0.8f, 48000));
        var output = new float[9600];

        rig.Audio.Render(output);

        Assert.All(output, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(1f, output[^1], 5);
    }

    [Fact]
    public void ReadOutputGivesWhatWasMixedAndAFullRingDropsTheOldest()
    {
        var rig = new AudioRig();
        rig.Audio.OutputCapacityFrames = 1000;
        rig.Source(AudioRig.Rising(48000));

        // Steps the engine directly, as rig.Step would drain the ring. Two steps mix 1600 frames
        // into room for 1000, so 0 to 599 are dropped and 600 to 1599 stay.
        rig.Engine.Step(AudioRig.Frame);
        rig.Engine.Step(AudioRig.Frame);

        Assert.Equal(1000, rig.Audio.BufferedFrames);
        Assert.Equal(600, rig.Audio.DroppedFrames);
        var kept = rig.Drain();
        Assert.Equal(600 / 48000f, kept[0], 6);
        Assert.Equal(1599 / 48000f, kept[^1], 6);
        Assert.Equal(0, rig.Audio.BufferedFrames);
    }

    [Fact]
    public void WhilePausedTheMixerIsSilentAndSourcesHold()
    {
        var rig = new AudioRig();
        var source = rig.Source(AudioRig.Constant(0.5f, 48000));
        rig.Step();

        rig.Audio.Paused = true;
        var paused = rig.Step(3);

        // Pausing still puts out frames, 2400 of silence here, while the source's position stays
        // where the first step left it.
        Assert.Equal(3 * AudioRig.FramesPerStep, paused.Length);
        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.Equal(AudioRig.FramesPerStep / 48000f, source.Time, 6);
        Assert.True(source.IsPlaying);
    }
}
