/*
 * Runs the recipe table from top to bottom, and for each selected sound synthesises a track,
 * strips its offset, sets its level, encodes it and decodes the written file again. The decoded
 * length must agree with the track's, which catches an encoding that would move a loop's join. The
 * track is changed in place at each step, so their order matters. An exception ends the run at
 * once and leaves the files already written, including the one that failed its length check.
 */
using SafeCrossing.Engine.Audio;
using SoundMaker.Dsp;
using SoundMaker.Music;
using SoundMaker.Output;
using SoundMaker.Sounds;

namespace SoundMaker;

/// <summary>
/// Synthesises the game's music, ambience and effects into content/audio/ and checks that
/// each file reads back through the engine. Usage: SoundMaker [output folder] [name ...]
/// </summary>
public static class Program
{
    /// <summary>
    /// File is relative to the output folder. RmsDb is a target that gives way to the PeakDb
    /// ceiling when both can't be met. Loop does not make the sound repeat: Make must already
    /// return a joining track, and the flag selects the looped DC filter and the seam report.
    /// </summary>
    private sealed record Recipe(string File, int Rate, bool Stereo, bool Loop, double RmsDb, double PeakDb, Func<int, Track> Make);

    /// <summary>
    /// Position in the table decides each sound's dither seed, so an entry inserted in the middle
    /// changes the seed of all that follow; one added at the end leaves them alone.
    /// </summary>
    private static readonly Recipe[] Recipes =
    [
        new("music/level-music.ogg", 32000, true, true, -20, -1.5, LevelMusic.Render),
        new("music/menu-music.ogg", 32000, true, true, -20, -1.5, MenuMusic.Render),
        new("ambience/countryside.ogg", 22050, true, true, -30, -6, Countryside.Render),
        new("ambience/forest.ogg", 22050, true, true, -28, -6, Forest.Render),
        new("ambience/town.ogg", 22050, true, true, -28, -6, Town.Render),
        new("effects/crossing-bell.ogg", 44100, false, true, -14, -3, CrossingBell.Render),
        new("effects/car-engine.ogg", 22050, false, true, -18, -3, CarEngine.Render),
        new("effects/train-passing.ogg", 32000, false, false, -16, -1, TrainPassing.Render),
        new("effects/train-running.ogg", 32000, false, true, -16, -2, TrainRunning.At(20)),
        new("effects/train-running-fast.ogg", 32000, false, true, -16, -2, TrainRunning.At(30)),
        new("effects/train-horn.ogg", 32000, false, false, -16, -1, TrainHorn.Render),
        new("effects/fanfare.ogg", 44100, true, false, -16, -1, Fanfare.Render),
        new("effects/ui-click.ogg", 44100, false, false, -12, -6, UiClick.Render),
        new("effects/firework.ogg", 44100, false, false, -20, -2, Firework.Render),
        new("effects/windmill-creak.ogg", 22050, false, true, -24, -4, WindmillCreak.Render),
        new("effects/gaze-select.ogg", 44100, false, false, -18, -4, GazeSelect.Render),
        new("effects/barrier-drive.ogg", 22050, false, false, -22, -4, BarrierDrive.Render),
        new("ambience/fields.ogg", 22050, true, true, -30, -6, Fields.Render),
        new("ambience/suburb.ogg", 22050, true, true, -30, -6, Suburb.Render),
    ];

    public static int Main(string[] args)
    {
        var output = args.Length > 0 ? Path.GetFullPath(args[0]) : DefaultOutput();
        // Names count from the second argument, so picking sounds requires giving the folder too;
        // with no names, the whole table is built.
        var only = args.Skip(1).ToHashSet(StringComparer.OrdinalIgnoreCase);
        Console.WriteLine($"Writing to {output}");
        long total = 0;
        var seed = 1UL;
        foreach (var recipe in Recipes)
        {
            // Counted before the filter, so a sound gets the same seed built alone or with the
            // rest: the first entry has 2, the second 3.
            seed++;
            if (only.Count > 0 && !only.Contains(Path.GetFileNameWithoutExtension(recipe.File))) continue;
            var track = recipe.Make(recipe.Rate);
            // Comes before the levelling because an offset would count towards the RMS and peak
            // measured there.
            track.RemoveDc(recipe.Loop);
            Loudness.Normalise(track, recipe.RmsDb, recipe.PeakDb);
            var path = Path.Combine(output, recipe.File);
            OggEncoder.Write(path, track, recipe.Stereo, seed);
            var clip = AudioClip.Load(path); // reads back through the engine's decoder
            // Measured after decoding, to set beside the seam of the track before encoding: a rise
            // between them comes from the encoding or decoding.
            var loopSeam = recipe.Loop ? $", decoded seam {DecodedSeam(clip):0.00}" : "";
            var size = new FileInfo(path).Length;
            total += size;
            var seam = recipe.Loop ? $", seam {Loudness.SeamRatio(track):0.00}{loopSeam}" : "";
            // Allows one sample at the recipe's rate, about 0.03 ms at 32000 Hz.
            if (Math.Abs(clip.Length - track.Frames / (double)recipe.Rate) > 1.0 / recipe.Rate)
            {
                throw new InvalidOperationException($"{recipe.File} decodes to {clip.Length} s, not {track.Frames / (double)recipe.Rate} s");
            }
            Console.WriteLine($"  {recipe.File,-28} {clip.Length,6:0.000} s  {recipe.Rate} Hz {(recipe.Stereo ? "stereo" : "mono  ")}  {Loudness.Describe(track)}{seam}  {size / 1024.0,7:0} KiB");
        }
        Console.WriteLine($"Total {total / (1024.0 * 1024):0.00} MiB");
        return 0;
    }

    /// <summary>The loop seam of the clip as the game holds it, decoded and at the mixer's rate.</summary>
    private static double DecodedSeam(AudioClip clip)
    {
        var data = clip.Data;
        var channels = clip.Channels;
        double worst = 0;
        for (var c = 0; c < channels; c++)
        {
            double typical = 0;
            // Samples are interleaved, so a channel's neighbour is `channels` places back: in
            // stereo, channel 1 starts by comparing data[3] with data[1].
            for (var i = channels + c; i < data.Length; i += channels) typical += Math.Abs(data[i] - data[i - channels]);
            typical /= clip.Frames - 1;
            // A silent channel has no typical step to divide by and is passed over, so silence
            // gives 0.
            if (typical > 0) worst = Math.Max(worst, Math.Abs(data[c] - data[data.Length - channels + c]) / typical);
        }
        return worst;
    }

    /// <summary>content/audio next to the solution file above the working folder.</summary>
    private static string DefaultOutput()
    {
        // Climbs from the working folder to the root, where Parent is null; the nearest folder
        // with the solution file wins.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "SafeCrossing.slnx"))) return Path.Combine(dir.FullName, "content", "audio");
        }
        throw new InvalidOperationException("Run from inside the repository, or give the output folder.");
    }
}
