/*
 * Exercises SoundManager's channels (narrator, object sounds, ambience and music) in a small
 * GameWorld with generated clips. Make builds the world and the manager, with a mixer and its
 * snapshots only when ducking is asked for. Each test then calls the manager and steps the world,
 * because fades, waits and mixer ramps advance only with the world's frames. The times stepped are
 * chosen to fall just before or after a change, so altering one duration shifts the checks that
 * come after it.
 */
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Audio;

namespace SafeCrossing.Game.Tests.Audio;

public class SoundManagerTests
{
    // Music at -8 dB, down to -22 under the narrator and to -38 while the screen is dark.
    private const string Mixer = """
        { "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master", "volume": -8 }, { "name": "Lector", "parent": "Master" } ],
          "snapshots": [ { "name": "Default", "volumes": {} }, { "name": "Speech", "volumes": { "Music": -22 } }, { "name": "Faded", "volumes": { "Music": -38 } } ] }
        """;

    /// <summary>
    /// Returns a started world and its manager. Without ducking the snapshots stay unset, so
    /// Music() can be used only after Make(ducking: true).
    /// </summary>
    private static (GameWorld world, SoundManager sound) Make(bool ducking = false)
    {
        var world = new GameWorld();
        world.Start(e =>
        {
            var host = new SceneObject(e, "Sound");
            // The host stays inactive while it is put together, so the manager wakes with its
            // narrator source and snapshots already assigned.
            host.SetActive(false);
            var lector = new SceneObject(e, "Lector", host.Transform).AddComponent<AudioSource>();
            lector.PlayOnAwake = false;
            var sound = host.AddComponent<SoundManager>();
            sound.activeLectorSource = lector;
            if (ducking)
            {
                var mixer = e.Audio.CreateMixer("test.mixer.json", Mixer);
                (sound.speechSnapshot, sound.defaultSnapshot) = (mixer.FindSnapshot("Speech"), mixer.FindSnapshot("Default"));
            }
            host.SetActive(true);
        });
        return (world, SoundManager.Instance!);
    }

    private static AudioMixerGroup Music(SoundManager sound) => sound.speechSnapshot!.Mixer.FindGroup("Music")!;

    [Fact]
    public void The_rest_steps_down_under_the_narrator_stays_down_across_a_change_of_line_and_comes_back_in_a_ramp()
    {
        var (world, sound) = Make(ducking: true);
        using var _ = world;
        var music = Music(sound);
        // Shorter than the silent wait between two lines.
        sound.timeBeforeRestore = 0.3f;
        // Plays on an empty channel, so the line starts at once, and 0.15 s is enough for the
        // music to go from -8 to -22 dB.
        sound.PlayLectorSound(TestClips.Of(2f, "first"));
        world.StepSeconds(0.15f);
        Assert.Equal(-22f, music.VolumeDb);

        // The old line fades and a silent wait follows before the new one: the music stays down.
        sound.PlayLectorSound(TestClips.Of(2f, "second"));
        // Covers 3 s from the call: the old line's fade, the silence up to 1.25 s, and most of the
        // new line. A restore during that silence would show as a level above -22.
        for (var i = 0; i < 60 * 3; i++)
        {
            world.Step();
            Assert.Equal(-22f, music.VolumeDb);
        }

        // The second line has ended (1.25 s + 2 s after the call); a short pause later the music rises again.
        world.StepSeconds(0.2f);
        // 3.2 s after the call, just short of the second line's end at 3.25 s.
        Assert.Equal(-22f, music.VolumeDb);
        var levels = new List<float>();
        // Two seconds leave room for the last 0.05 s of the line, the 0.3 s pause and the 1.2 s
        // ramp.
        for (var i = 0; i < 60 * 2; i++)
        {
            world.Step();
            levels.Add(music.VolumeDb);
        }
        Assert.Equal(-8f, levels[^1]);
        var steps = levels.Zip(levels.Skip(1), (a, b) => b - a).ToList();
        // The climb of 14 dB over 1.2 s is 72 frames of about 0.19 dB each. The lower bound of 0
        // means the level must not dip on its way up.
        Assert.All(steps, step => Assert.InRange(step, 0f, 14f / (1.2f * 60) + 0.01f));
        Assert.Same(sound.defaultSnapshot, sound.speechSnapshot!.Mixer.CurrentSnapshot);
    }

    [Fact]
    public void A_dark_screen_keeps_its_own_levels_and_the_narrator_ducks_again_when_it_clears()
    {
        var (world, sound) = Make(ducking: true);
        using var _ = world;
        var music = Music(sound);
        var faded = sound.speechSnapshot!.Mixer.FindSnapshot("Faded")!;
        sound.PlayLectorSound(TestClips.Of(5f, "line"));
        world.StepSeconds(0.2f);
        // Something other than the manager changes the snapshot here while the line is playing;
        // the manager must not pull the music back to -22.
        faded.TransitionTo(0.5f);
        world.StepSeconds(1f);
        Assert.Equal(-38f, music.VolumeDb);

        // Now 1.2 s into a 5 s line: returning to the default snapshot must end at the narrator's
        // -22 dB, not at -8, because the line is still playing.
        sound.defaultSnapshot!.TransitionTo(0.5f);
        world.StepSeconds(1f);
        Assert.Equal(-22f, music.VolumeDb);

        // Takes the clock to 7.2 s, past the end of the line at 5 s and the pause and ramp that
        // follow.
        world.StepSeconds(5f);
        Assert.Equal(-8f, music.VolumeDb);
    }

    /// <summary>
    /// PlayOnAwake is off so that a source plays only when the manager starts it.
    /// </summary>
    private static AudioSource Source(GameWorld world, float seconds, string name)
    {
        var source = new SceneObject(world.Engine, name).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = TestClips.Of(seconds, name);
        return source;
    }

    [Fact]
    public void An_object_sound_on_an_empty_channel_starts_at_once_at_full_volume()
    {
        var (world, sound) = Make();
        using var _ = world;
        var a = Source(world, 5f, "a");
        // A low volume beforehand, such as an earlier fade might leave, shows that the manager
        // sets it back to 1.
        a.Volume = 0.3f;
        sound.PlayObjectSound(a);
        Assert.True(a.IsPlaying);
        Assert.Equal(1f, a.Volume);
        Assert.Same(a, sound.ActiveObjectSource);
    }

    [Fact]
    public void A_second_object_sound_fades_the_first_over_three_quarters_and_starts_after_the_transition()
    {
        var (world, sound) = Make();
        using var _ = world;
        var (a, b) = (Source(world, 5f, "a"), Source(world, 5f, "b"));
        sound.PlayObjectSound(a);
        world.Step();
        sound.PlayObjectSound(b);
        Assert.Equal(1.25f, sound.GetTransitionTime());
        world.StepSeconds(0.35f);
        // The fade takes 0.75 s, not three quarters of the 1.25 s transition: after 0.35 s an even
        // fade stands at 1 - 0.35 / 0.75, about 0.53.
        Assert.InRange(a.Volume, 0.45f, 0.55f);
        world.StepSeconds(0.45f);
        Assert.False(a.IsPlaying);
        // At 0.8 s the first sound has gone and the second is still waiting. It is silent at 1.2 s
        // too, and heard at 1.3 s, once the 1.25 s are over.
        Assert.False(b.IsPlaying);
        world.StepSeconds(0.40f);
        Assert.False(b.IsPlaying);
        world.StepSeconds(0.1f);
        Assert.True(b.IsPlaying);
        Assert.Same(b, sound.ActiveObjectSource);
    }

    [Fact]
    public void Stopping_the_object_channel_lets_the_sound_finish_and_the_next_start_at_once()
    {
        var (world, sound) = Make();
        using var _ = world;
        var (a, b) = (Source(world, 5f, "a"), Source(world, 5f, "b"));
        sound.PlayObjectSound(a);
        // Stopping frees the channel without touching the source, so the next sound has nothing to
        // fade and skips the 1.25 s wait.
        sound.StopObjectSound();
        world.Step();
        Assert.True(a.IsPlaying);
        sound.PlayObjectSound(b);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void A_new_narrator_line_fades_the_old_one_and_plays_whatever_the_sound_setting()
    {
        var (world, sound) = Make();
        using var _ = world;
        sound.SoundMuted = true;
        var first = TestClips.Of(5f, "first");
        var second = TestClips.Of(5f, "second");
        sound.PlayLectorSound(first);
        Assert.True(sound.activeLectorSource!.IsPlaying);
        world.Step();
        sound.PlayLectorSound(second);
        world.StepSeconds(0.4f);
        // The narrator fades like the object channel: 0.4 s into 0.75 s leaves about 0.47.
        Assert.InRange(sound.activeLectorSource.Volume, 0.35f, 0.6f);
        world.StepSeconds(0.8f);
        // At 1.2 s the one narrator source is silent but still holds the old clip; the new clip is
        // put in only when the transition ends at 1.25 s.
        Assert.Same(first, sound.activeLectorSource.Clip);
        Assert.False(sound.activeLectorSource.IsPlaying);
        world.StepSeconds(0.1f);
        Assert.Same(second, sound.activeLectorSource.Clip);
        Assert.True(sound.activeLectorSource.IsPlaying);
    }

    [Fact]
    public void Muted_sound_starts_no_object_sound_music_or_ambience()
    {
        var (world, sound) = Make();
        using var _ = world;
        sound.SoundMuted = true;
        var host = new SceneObject(world.Engine, "MusicHost");
        sound.PlayMusic(TestClips.Of(3f), host);
        // When muted, PlayMusic does not even add a source to the host, and the StopMusic that
        // follows has to cope with finding none.
        Assert.Null(host.GetComponent<AudioSource>());
        sound.StopMusic(host);
        var a = Source(world, 2f, "a");
        sound.PlayObjectSound(a);
        sound.PlayAmbientSound(a);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Ambient_sounds_loop_until_stopped()
    {
        var (world, sound) = Make();
        using var _ = world;
        var wind = Source(world, 2f, "wind");
        sound.PlayAmbientSound(wind);
        Assert.True(wind.IsPlaying);
        Assert.True(wind.Loop);
        // Longer than the 2 s clip, so the source can still be playing only because it loops.
        world.StepSeconds(3f);
        Assert.True(wind.IsPlaying);
        sound.StopAmbientSound(wind);
        Assert.False(wind.IsPlaying);
    }

    [Fact]
    public void Music_loops_on_its_host_and_stopping_removes_the_source()
    {
        var (world, sound) = Make();
        using var _ = world;
        var host = new SceneObject(world.Engine, "MusicHost");
        sound.PlayMusic(TestClips.Of(3f), host);
        var source = host.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
        sound.StopMusic(host);
        Assert.False(source.IsPlaying);
        // The source falls silent at once, but its component is gone from the host only after the
        // next frame.
        world.Step();
        Assert.Null(host.GetComponent<AudioSource>());
    }

    [Fact]
    public void A_second_sound_manager_leaves_the_first_in_charge()
    {
        var (world, sound) = Make();
        using var _ = world;
        world.AddScene("Other", e => new SceneObject(e, "Second").AddComponent<SoundManager>());
        world.Engine.Scenes.LoadScene("Other");
        world.Step();
        Assert.Same(sound, SoundManager.Instance);
        // The second manager still sets up its own child source, although Instance goes on
        // pointing to the first.
        Assert.NotNull(world.Engine.Scenes.ActiveScene.Find("Second/FanfaresAudioSource"));
    }
}
