/*
 * Tests mixers described in JSON: how they load through the content library, how faults in them
 * are reported, and how snapshots move group levels. Tests of the library use RigWithMixerFile,
 * which puts the shared JSON in a temporary content root; there a failed load logs an error and
 * returns null. The others hand the text to CreateMixer, which throws instead. Transitions advance
 * as the rig steps the engine, 60 steps to the second.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void GroupsAndSnapshotsLoadAsPartsOfOneMixer()
    {
        var rig = RigWithMixerFile();
        var content = rig.Engine.Content;

        // Loads the parts before the mixer itself, to show that a path with a # part brings in the
        // whole mixer and that later loads share it.
        var music = content.Load<AudioMixerGroup>("audio/main.mixer.json#Music")!;
        var faded = content.Load<AudioMixerSnapshot>("audio/main.mixer.json#Faded")!;
        var mixer = content.Load<AudioMixer>("audio/main.mixer.json")!;

        Assert.Same(mixer, music.Mixer);
        Assert.Same(mixer, faded.Mixer);
        Assert.Same(mixer.Master, music.Parent);
        Assert.Same(mixer, rig.Audio.DefaultMixer);
        Assert.Equal(-3f, mixer.FindGroup("Ambient")!.VolumeDb);
        Assert.Equal(-30f, faded.VolumeOf(music));
        // Faded does not list Lector, so this is the group's own level from the file, 0 by
        // default.
        Assert.Equal(0f, faded.VolumeOf(mixer.FindGroup("Lector")!));
    }

    [Theory]
    [InlineData("audio/main.mixer.json#Musik", "The mixer has no group 'Musik'.")]
    [InlineData("audio/main.mixer.json", "names no group")]
    [InlineData("audio/missing.mixer.json#Music", "does not exist")]
    public void AGroupThatIsNotThereIsReported(string path, string message)
    {
        using var log = LogCapture.Start();
        var rig = RigWithMixerFile();

        Assert.Null(rig.Engine.Content.Load<AudioMixerGroup>(path));
        Assert.Contains(log.Errors, e => e.Message.Contains(message));
    }

    [Theory]
    [InlineData("""{ "groups": [] }""", "has no groups")]
    [InlineData("""{ "groups": [ { "name": "Master" }, { "name": "Music" } ] }""", "'Music' has no parent")]
    [InlineData("""{ "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Bus" } ] }""", "names the parent 'Bus'")]
    [InlineData("""{ "groups": [ { "name": "Master" }, { "name": "Master", "parent": "Master" } ] }""", "'Master' is declared twice")]
    [InlineData("""{ "groups": [ { "name": "Master" } ], "snapshots": [ { "name": "A", "volumes": { "Music": 0 } } ] }""", "sets the group 'Music'")]
    [InlineData("""{ "groups": [ { "name": "Master", "volum": 0 } ] }""", "bad:1:35: groups[0].volum: unknown key (did you mean 'volume'?)")]
    [InlineData("{ \"groups\": [\n { \"name\": \"Master\" }\n ", "bad:3:2: not valid JSON")]
    public void BrokenMixerFilesSayWhy(string json, string message)
    {
        var rig = new AudioRig();

        var ex = Assert.Throws<InvalidDataException>(() => rig.Audio.CreateMixer("bad", json));

        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void ASnapshotTransitionMovesEveryGroupInDecibelsOverRealTime()
    {
        var rig = new AudioRig();
        var mixer = rig.Audio.CreateMixer("test", AudioRig.MixerJson);
        var music = mixer.FindGroup("Music")!;
        var ambient = mixer.FindGroup("Ambient")!;
        var lector = mixer.FindGroup("Lector")!;
        rig.Source(AudioRig.Constant(0.5f, 48000), loop: true, group: music);
        // Stops game time, so progress can only come from real time.
        rig.Engine.Time.TimeScale = 0f;

        mixer.FindSnapshot("Faded")!.TransitionTo(1f);
        // Half of the second: Music, on its way from 0 to -30, stands at -15, and Ambient, from
        // its file level of -3 to -33, at -18.
        rig.Step(30);

        Assert.True(mixer.IsTransitioning);
        Assert.Equal(-15f, music.VolumeDb, 4);
        Assert.Equal(-18f, ambient.VolumeDb, 4);
        Assert.Equal(0f, lector.VolumeDb);

        // One frame more than the second needs, so that rounding in the sum of 1/60 steps cannot
        // leave the transition unfinished.
        var played = rig.Step(31);
        Assert.False(mixer.IsTransitioning);
        Assert.Equal(-30f, music.VolumeDb);
        Assert.Equal(-33f, ambient.VolumeDb);
        Assert.Same(mixer.FindSnapshot("Faded"), mixer.CurrentSnapshot);
        Assert.Equal(0.5f * MathF.Pow(10, -30f / 20), played[^1], 6);

        // Going back starts from where the levels are.
        mixer.FindSnapshot("Default")!.TransitionTo(2f);
        // A quarter of two seconds: -30 + 30 * 0.25 = -22.5.
        rig.Step(30);
        Assert.Equal(-22.5f, music.VolumeDb, 4);
        Assert.Equal(-3f - 30f * 0.75f, ambient.VolumeDb, 4);

        // A zero duration applies at once, without a step.
        mixer.FindSnapshot("Faded")!.TransitionTo(0f);
        Assert.Equal(-30f, music.VolumeDb);
        Assert.False(mixer.IsTransitioning);
    }

    private static AudioRig RigWithMixerFile()
    {
        var root = Directory.CreateTempSubdirectory("mixer").FullName;
        Directory.CreateDirectory(Path.Combine(root, "audio"));
        File.WriteAllText(Path.Combine(root, "audio", "main.mixer.json"), AudioRig.MixerJson);
        return new AudioRig(root);
    }
}
