using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Audio;

/// <summary>An engine with helpers to make clips and sources and to collect what the mixer put out.</summary>
internal sealed class AudioRig
{
    public const float Frame = 1f / 60;
    public const int FramesPerStep = 800;

    public const string MixerJson = """
        {
          // levels in dB
          "groups": [
            { "name": "Master" },
            { "name": "Music", "parent": "Master" },
            { "name": "Ambient", "parent": "Master", "volume": -3 },
            { "name": "Lector", "parent": "Master" },
          ],
          "snapshots": [
            { "name": "Default", "volumes": {} },
            { "name": "Faded", "volumes": { "Music": -30, "Ambient": -33 } },
          ],
        }
        """;

    public AudioRig(string? contentRoot = null)
    {
        Engine = new GameEngine(new EngineOptions { ContentRoot = contentRoot });
        Audio.OutputCapacityFrames = 10 * AudioSystem.SampleRate;
    }

    public GameEngine Engine { get; }

    public AudioSystem Audio => Engine.Audio;

    public static AudioClip Constant(float value, int frames, int channels = 1) =>
        AudioClip.Create("constant", Enumerable.Repeat(value, frames * channels).ToArray(), channels, AudioSystem.SampleRate);

    /// <summary>Sample i is i / frames: every frame can be told apart in the output.</summary>
    public static AudioClip Rising(int frames) =>
        AudioClip.Create("rising", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray(), 1, AudioSystem.SampleRate);

    public AudioSource Source(AudioClip? clip, bool loop = false, AudioMixerGroup? group = null, bool play = true)
    {
        var source = new SceneObject(Engine, "Speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.OutputGroup = group;
        if (play) source.Play();
        return source;
    }

    /// <summary>Steps the engine and returns the left channel of everything mixed meanwhile.</summary>
    public float[] Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++) Engine.Step(seconds);
        return Drain();
    }

    public float[] Drain()
    {
        var stereo = new float[Audio.BufferedFrames * 2];
        Audio.ReadOutput(stereo);
        var left = new float[stereo.Length / 2];
        for (var i = 0; i < left.Length; i++)
        {
            Assert.Equal(stereo[2 * i], stereo[2 * i + 1]); // mono sources land on both sides alike
            left[i] = stereo[2 * i];
        }
        return left;
    }
}
