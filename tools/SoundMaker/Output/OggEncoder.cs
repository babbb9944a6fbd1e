using System.Diagnostics;
using SoundMaker.Dsp;

namespace SoundMaker.Output;

/// <summary>
/// Writes a track as Ogg Vorbis through oggenc (vorbis-tools): the 16-bit dithered WAV goes to a
/// temporary file first, so the sound is the same as the WAV would have been apart from the encoding.
/// </summary>
public static class OggEncoder
{
    // Vorbis quality 5: about 130-160 kbit/s for music, no audible loss on the synthesised sounds.
    private const string Quality = "5";

    public static void Write(string path, Track track, bool stereo, ulong ditherSeed)
    {
        var wav = path + ".wav";
        try
        {
            WaveWriter.Write(wav, track, stereo, ditherSeed);
            // A fixed stream serial number, so that every run writes identical files.
            Run("oggenc", "--quiet", "-q", Quality, "-s", "1", "-o", path, wav);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    private static void Run(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException($"{tool} is needed to encode the sounds (apt-get install vorbis-tools): {ex.Message}", ex);
        }
        using (process)
        {
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {error}");
        }
    }
}
