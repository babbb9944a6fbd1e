using SafeCrossing.Engine;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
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
/// The crossing's sounds as the player hears them: the game's own scenes played headless (the
/// levels by the autoplayer, the street by itself), with every source muted but the ones listened
/// to, and the mixer's output read frame by frame.
/// </summary>
public sealed class CrossingSoundTests : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();
    private PlayedScene? _scene;
    private AutoPlayer? _player;
    private bool _overheard;

    [Theory]
    [InlineData("01.village01", 150)]
    [InlineData("Street", 60)]
    public void The_train_is_heard_from_setting_off_until_it_has_gone_growing_as_it_comes_and_fading_as_it_goes(string scene, int seconds)
    {
        var engine = Open(scene);
        var train = engine.FindObjectsOfType<RunningSound>().Single(s => s.Name == "Train");
        var (running, horn) = (train.running!, train.setOff!);
        var listener = RenderCamera.FindMain(engine)!.Transform;

        // Per frame from the moment the train sets off: its distance and the level of its running.
        var heard = new List<(float Distance, float Level)>();
        // The horn is muted while the running sound is measured, so it is judged by its playing
        // state and not by level.
        var hornSounded = false;
        for (var frame = 0; frame < 60 * seconds && !(_player?.IsFinished ?? false); frame++)
        {
            var level = Listen(engine, s => s == running);
            // Skips the wait before the train sets off and the frames Listen could not judge.
            // Indexes into the list therefore count recorded frames, not elapsed ones.
            if ((!train.Moving && heard.Count == 0) || float.IsNaN(level)) continue;
            hornSounded |= horn.IsPlaying && heard.Count < 30;
            heard.Add((System.Numerics.Vector3.Distance(running.Transform.Position, listener.Position), level));
            // A stopped train alone does not end the recording: the running sound must have ended
            // as well, so its tail is still collected.
            if (!train.Moving && !running.IsPlaying) break;
        }

        Assert.True(heard.Count > 60 * 8, $"the train was followed for {heard.Count} frames");
        Assert.True(hornSounded, "the horn did not sound as the train set off");
        // Tuples compare by distance first and index second, so of equally close frames the
        // earliest wins.
        var closest = heard.Select((h, i) => (h.Distance, i)).Min().i;
        // Heard on every frame from setting off (past the start's ramp) until well after it has passed.
        var gone = heard.FindIndex(closest, h => h.Distance > 150f);
        // The search starts at the closest frame, so a train that is already far away while
        // approaching does not match. With no match the index is -1 and this fails.
        Assert.True(gone > closest, "the train never got 150 m past the player");
        Assert.All(heard.Skip(3).Take(gone - 3), h => Assert.True(h.Level > 1e-4f, $"silent at {h.Distance:0} m"));

        // Averages up to 30 frames, from 15 before the index to 14 after, to even out ripples in
        // the sound. Around(18) covers frames 3 to 32 and so leaves out the starting ramp.
        float Around(int at) => heard.Skip(Math.Max(0, at - 15)).Take(30).Average(h => h.Level);
        var far = Around(18);
        var near = Around(closest);
        var after = Around(gone);
        // Centres run from 15 to Count - 16, which keeps each window a full 30 frames; a shorter
        // one at either end could win on a few loud frames.
        var loudest = Enumerable.Range(15, heard.Count - 30).MaxBy(Around);
        Assert.True(near > 3f * far, $"{heard[0].Distance:0} m away {far:0.0000}, passing {near:0.0000}");
        Assert.True(near > 2f * after, $"passing {near:0.0000}, 150 m past {after:0.0000}");
        Assert.True(heard[loudest].Distance < 45f, $"loudest {heard[loudest].Distance:0} m away, the closest is {heard[closest].Distance:0} m");
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("Practice")]
    [InlineData("01.village01")]
    public void The_bell_rings_while_the_lamps_flash_and_is_silent_once_they_are_dark(string scene)
    {
        var engine = Open(scene);
        var bells = engine.FindObjectsOfType<AudioSource>(includeInactive: true).Where(s => s.Clip?.Name.Contains("crossing-bell") == true).ToHashSet();
        // Inactive objects are included because a dark lamp is an inactive object; without them,
        // lamps that are dark at the start would never be watched.
        var lamps = engine.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Where(t => t.SceneObject.Name is "LeftOn" or "RightOn" or "LeftLamp" or "RightLamp").Select(t => t.SceneObject).ToList();
        var ringingAtStart = bells.Count(b => b.IsPlaying);
        Assert.Equal(0, ringingAtStart);
        Assert.NotEmpty(bells);
        Assert.True(lamps.Count >= 4, $"{lamps.Count} lamps");

        // Per frame: are the lamps lit (or between two flashes), and how loud are the bells.
        var shown = new List<bool>();
        var levels = new List<float>();
        for (var frame = 0; frame < 60 * 150 && !_player!.IsFinished; frame++)
        {
            var level = Listen(engine, bells.Contains);
            // The frame is dropped from both lists, so one index means the same frame in levels
            // and in shown.
            if (float.IsNaN(level)) continue;
            levels.Add(level);
            shown.Add(lamps.Any(l => l.ActiveInHierarchy));
        }
        // Lamps that take turns leave a frame or two dark between flashes at most; dark for longer, the signal is off.
        bool Between(int i) => Enumerable.Range(i - 3, 4).Any(j => j >= 0 && shown[j]) && Enumerable.Range(i, 4).Any(j => j < shown.Count && shown[j]);
        // A dark frame counts as lit when a lamp was lit within the three frames before it and
        // again within the three after. With lamps lit at 10 and 14, frames 11 to 13 all count; a
        // dark stretch of ten frames keeps its middle dark.
        var frames = levels.Select((level, i) => (Lit: shown[i] || Between(i), Level: level)).ToList();

        var lit = frames.Where(f => f.Lit).ToList();
        var firstLit = frames.FindIndex(f => f.Lit);
        var lastLitFrame = frames.FindLastIndex(f => f.Lit);
        Assert.True(lit.Count > 60 * 15, $"the lamps flashed for {lit.Count} frames only");
        // Needs more than five seconds of recording after the last flash, or the silence check
        // below would have next to nothing to look at.
        Assert.True(frames.Count - lastLitFrame > 60 * 5, $"the level went on for {frames.Count - lastLitFrame} frames after the lamps went dark");
        // The median of the lit levels, so a few odd frames do not move it. The limits below are
        // fractions of it and hold whatever the bell's absolute loudness.
        var typical = lit.Select(f => f.Level).Order().ElementAt(lit.Count / 2);
        Assert.True(typical > 1e-3f, $"the bell rang at {typical} while the lamps flashed");
        // Every lit frame rings (past the first, the start's ramp); every dark frame after is silent.
        var quiet = frames.Select((f, i) => (f, i)).Where(x => x.f.Lit && x.i > firstLit + 1 && x.f.Level < 0.1f * typical).Select(x => x.i).ToList();
        Assert.True(quiet.Count == 0, $"silent while lit at frames {string.Join(", ", quiet.Take(5))} of {firstLit}..{lastLitFrame}");
        // Starts two frames after the last lit one, which leaves one frame for the sound to ramp
        // down, and allows a thousandth of the typical level.
        var ringing = frames.Select((f, i) => (f, i)).Skip(lastLitFrame + 2).Where(x => x.f.Level > 1e-3f * typical).Select(x => $"{x.i}: {x.f.Level / typical:0.000}").ToList();
        Assert.True(ringing.Count == 0, $"ringing after the lamps went dark at {lastLitFrame}: {string.Join(", ", ringing.Take(8))} ({ringing.Count} frames)");
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData("Practice")]
    [InlineData("01.village01")]
    public void With_the_sound_switched_off_the_lamps_flash_and_the_train_passes_in_silence(string scene)
    {
        var engine = Open(scene);
        SoundManager.Instance!.SoundMuted = true;
        var train = engine.FindObjectsOfType<RunningSound>().Single(s => s.Name == "Train");
        var watched = engine.FindObjectsOfType<AudioSource>(includeInactive: true).Where(s => s.Clip?.Name.Contains("crossing-bell") == true)
            .Append(train.running!).Append(train.setOff!).ToList();
        var lamps = engine.FindObjectsOfType<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name is "LeftOn" or "LeftLamp").ToList();
        var (flashed, travelled, heard) = (false, false, new HashSet<string>());
        for (var frame = 0; frame < 60 * 150 && !_player!.IsFinished; frame++)
        {
            // Steps directly and not through Listen, which would set the mute flags itself. The
            // check is that the sources never start playing, which is stricter than a silent mix.
            engine.Step(GameWorld.Frame);
            flashed |= lamps.Any(l => l.SceneObject.ActiveInHierarchy);
            travelled |= train.Moving;
            foreach (var source in watched.Where(s => s.IsPlaying)) heard.Add(source.SceneObject.Path);
        }
        // Guards the empty result below: nothing heard proves something only if the lamps did
        // flash and the train did run.
        Assert.True(flashed && travelled, $"the lamps flashed: {flashed}, the train travelled: {travelled}");
        Assert.Empty(heard);
    }

    /// <summary>
    /// One frame with only the chosen sources unmuted; the level (RMS of both ears) it put out, or
    /// NaN when another sound started within the frame, before it could be muted (a firework), and
    /// for the frame after, while its muting ramps down.
    /// </summary>
    private float Listen(GameEngine engine, Func<AudioSource, bool> heard)
    {
        var overheard = _overheard;
        // Set anew each frame, since sources may have appeared or started since the last one.
        foreach (var source in engine.FindObjectsOfType<AudioSource>()) source.Mute = !heard(source);
        engine.Step(GameWorld.Frame);
        // Two floats per buffered frame, one for each ear. The output is read even when the frame
        // is then rejected.
        var mixed = new float[engine.Audio.BufferedFrames * 2];
        engine.Audio.ReadOutput(mixed);
        // A source that is playing, unmuted and not chosen can only have come in during the step,
        // after the muting loop had run.
        _overheard = engine.FindObjectsOfType<AudioSource>().Any(s => s.IsPlaying && !s.Mute && !heard(s));
        if (_overheard || overheard) return float.NaN;
        // An empty buffer counts as silence; Average would throw on it.
        return mixed.Length == 0 ? 0f : (float)Math.Sqrt(mixed.Average(x => (double)x * x));
    }

    /// <summary>The scene played headless; the rest is not stepped down under the narrator, since these tests hear the crossing's own sounds at the player's place.</summary>
    private GameEngine Open(string scene)
    {
        _scene = new PlayedScene(scene);
        _player = _scene.Player;
        SoundManager.Instance!.speechSnapshot = null;
        return _scene.Engine;
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _log.Dispose();
    }
}
