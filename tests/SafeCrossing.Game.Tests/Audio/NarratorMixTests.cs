using SafeCrossing.Engine;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Tests.Support;
using Xunit.Abstractions;

namespace SafeCrossing.Game.Tests.Audio;

/// <summary>
/// Each level as the player hears it at their place, played twice by the autoplayer through the
/// engine's software mixer: once with only the narrator unmuted, once with everything but the
/// narrator (the bell, the train, the barriers, the ambience, the music, the fireworks). The game
/// runs the same both times, so frame by frame the two outputs are the narrator and the rest.
/// Each ear is measured on its own: the bell and the train are placed in the world and louder in
/// the ear turned to them.
/// </summary>
public sealed class NarratorMixTests(ITestOutputHelper output) : IDisposable
{
    private readonly LogCapture _log = LogCapture.Start();

    /// <summary>Every level, in each language and presentation.</summary>
    public static TheoryData<string, bool, bool> Plays()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var level in LevelScenes.Names)
        {
            foreach (var (english, headset) in new[] { (false, false), (true, false), (false, true), (true, true) }) data.Add(level, english, headset);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Plays))]
    public void While_the_narrator_speaks_everything_else_is_at_least_10_dB_under_it_and_comes_back_after(string level, bool english, bool headset)
    {
        LevelScenes.SkipUnwritten(level);
        var (voice, _) = Record(level, english, headset, narratorOnly: true);
        var (rest, full) = Record(level, english, headset, narratorOnly: false);
        Assert.Equal(voice.Select(f => f.Line), rest.Select(f => f.Line));

        var lines = Enumerable.Range(0, voice.Count).Where(i => voice[i].Line is { } l && l != Changing && voice[i].Clean && rest[i].Clean)
            .GroupBy(i => (voice[i].Line, Start: Run(voice, i))).ToList();
        Assert.True(lines.Count >= 10, $"{lines.Count} lines heard");
        var faults = new List<string>();
        foreach (var line in lines)
        {
            var frames = line.ToList();
            foreach (var ear in Ears)
            {
                var spoken = Level(voice, frames, ear);
                var under = Level(rest, frames, ear);
                // Every half second in which the narrator is voicing (within 6 dB of the line's level), for the words one by one,
                // from the end of the clip's silent lead-in: the step down happens under it.
                var worst = frames.Skip(LeadInFrames).Chunk(30).Where(w => w.Length == 30 && Level(voice, w, ear) > spoken - 6).Min(w => Level(voice, w, ear) - Level(rest, w, ear));
                var said = $"{line.Key.Line,-14} {ear,-5} {frames.Count / 60f,4:0.0} s  narrator {spoken,6:0.0} dB  the rest {under,6:0.0} dB  over it by {spoken - under,5:0.0} dB, at least {worst,5:0.0} dB";
                output.WriteLine(said);
                if (spoken - under < 10 || worst < 10) faults.Add(said);
            }
        }
        var between = Enumerable.Range(0, voice.Count).Where(i => voice[i].Line is null && voice[i].Clean && rest[i].Clean).ToList();
        foreach (var ear in Ears) output.WriteLine($"between the lines, {between.Count / 60f:0.0} s, {ear}: the narrator {Level(voice, between, ear):0.0} dB, the rest {Level(rest, between, ear):0.0} dB");
        Assert.True(faults.Count == 0, "the narrator is not 10 dB over the rest:\n" + string.Join("\n", faults));

        // Stepped down while it speaks, back where the mixer file has it a while after, in ramps.
        Assert.All(lines, line => Assert.True(rest[line.Key.Start + 20].Music < full - 10, $"{line.Key.Line}: the music at {rest[line.Key.Start + 20].Music:0} dB"));
        var restored = between.Where(i => i > 2 * 60 && Enumerable.Range(i - 2 * 60, 2 * 60).All(j => voice[j].Line is null)).ToList();
        Assert.True(restored.Count > 60, $"{restored.Count} frames long after a line");
        Assert.All(restored, i => Assert.Equal(full, rest[i].Music));
        var steepest = Enumerable.Range(1, rest.Count - 1).Max(i => Math.Abs(rest[i].Music - rest[i - 1].Music));
        Assert.True(steepest < 3f, $"the music jumped by {steepest:0.0} dB in a frame");
        Assert.Empty(_log.Errors);
    }

    private const string Changing = "~";

    /// <summary>The silence before a clip's first word (0.15 s, the voice maker's lead-in).</summary>
    private const int LeadInFrames = 9;

    private static readonly string[] Ears = ["left", "right"];

    /// <summary>The RMS level in dB of one ear over the given frames.</summary>
    private static double Level(List<Heard> frames, IEnumerable<int> which, string ear) =>
        10 * Math.Log10(Math.Max(which.Sum(i => ear == "left" ? frames[i].Left : frames[i].Right) / which.Sum(i => frames[i].Samples), 1e-12));

    /// <summary>The frame at which the line playing at frame <paramref name="at"/> started.</summary>
    private static int Run(List<Heard> frames, int at)
    {
        var start = at;
        while (start > 0 && frames[start - 1].Line == frames[at].Line) start--;
        return start;
    }

    /// <summary>
    /// One play of the level with either only the narrator or everything but the narrator heard:
    /// per frame, the line that played all through it (null when none did, or one started or
    /// ended within it), the output's energy in each ear, whether nothing unmuted slipped in, and
    /// the music group's level; and the music's level as the mixer file gives it.
    /// </summary>
    private static (List<Heard> Frames, float FullMusic) Record(string level, bool english, bool headset, bool narratorOnly)
    {
        using var scene = new PlayedScene(level, headset, english);
        var engine = scene.Engine;
        var lector = SoundManager.Instance!.activeLectorSource!;
        var music = SoundManager.Instance.musicMixerGroup!;
        var frames = new List<Heard>();
        var after = 0;
        var slipped = false;
        for (var frame = 0; frame < 60 * 240 && after < 60 * 4; frame++)
        {
            foreach (var s in engine.FindObjectsOfType<AudioSource>()) s.Mute = (s == lector) != narratorOnly;
            var before = lector.IsPlaying ? lector.Clip : null;
            engine.Step(GameWorld.Frame);
            var mixed = new float[engine.Audio.BufferedFrames * 2];
            engine.Audio.ReadOutput(mixed);
            var now = lector.IsPlaying ? lector.Clip : null;
            var wasSlipped = slipped;
            slipped = engine.FindObjectsOfType<AudioSource>().Any(s => s.IsPlaying && !s.Mute && (s == lector) != narratorOnly);
            var (left, right) = (0.0, 0.0);
            for (var i = 0; i < mixed.Length; i += 2) (left, right) = (left + mixed[i] * mixed[i], right + mixed[i + 1] * mixed[i + 1]);
            frames.Add(new Heard(before == now ? now?.Name : Changing, left, right, mixed.Length / 2, !slipped && !wasSlipped, music.VolumeDb));
            if (scene.Finished && !lector.IsPlaying) after++;
        }
        return (frames, music.BaseVolumeDb);
    }

    private sealed record Heard(string? Line, double Left, double Right, int Samples, bool Clean, float Music);

    public void Dispose() => _log.Dispose();
}
