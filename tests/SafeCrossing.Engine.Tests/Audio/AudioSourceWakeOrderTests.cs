/*
 * Checks that a source started from another object's Awake keeps playing when its own turn to wake
 * comes. The Controller is created first, so its Starter plays Ambience before that source has
 * woken.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Engine.Tests.Audio;

public class AudioSourceWakeOrderTests
{
    private sealed class Starter : Component
    {
        public AudioSource? Target;

        protected internal override void Awake() => Target?.Play();
    }

    [Fact]
    public void A_source_started_by_an_earlier_object_of_the_same_scene_plays_before_its_own_wake()
    {
        var engine = new GameEngine();
        var clip = AudioClip.Create("tone", new float[AudioSystem.SampleRate], 1, AudioSystem.SampleRate);
        AudioSource? source = null;
        engine.Scenes.AddSource(new CodeSceneSource().Add("Level", (e, _) =>
        {
            var starter = new SceneObject(e, "Controller").AddComponent<Starter>();
            source = new SceneObject(e, "Ambience").AddComponent<AudioSource>();
            // Leaves the Starter as the one thing that can start the source.
            source.PlayOnAwake = false;
            source.Clip = clip;
            starter.Target = source;
        }));
        Assert.True(engine.Scenes.LoadSceneNow("Level"));
        Assert.True(source!.IsPlaying);
        engine.Step(1f / 60);
        Assert.True(source.IsPlaying);
        // One step is about 0.017 s, so playback has advanced by a single frame.
        Assert.InRange(source.Time, 0.01f, 0.03f);
    }
}
