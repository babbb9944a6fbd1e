using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SafeCrossing.Tools.VoiceMaker;

/// <summary>
/// Turns narrator line texts into voice clips with espeak-ng, sox and oggenc: one mono 22.05 kHz
/// Ogg Vorbis file per line and language. A line whose text and voice settings have not changed
/// since the last run is left alone.
/// </summary>
public sealed class VoiceLineMaker(string contentDir, bool force)
{
    // Words a minute: slow enough for a child; slower would push the longest lessons past 8 s.
    private const string Speed = "150";

    // Pause between words in 10 ms steps: the words stand apart without the line dragging.
    private const string WordGap = "2";

    // A lesson longer than this holds the level up; the lines files promise to stay under it.
    private const double LongestSeconds = 8;

    // Vorbis quality for speech: about 45 kbit/s at 22.05 kHz mono, clear for a synthetic voice.
    private const string Quality = "3";

    // espeak-ng has one Polish voice; British English matches the lines' spelling. Both speak
    // with the narrator's variant, at a middle pitch.
    private static readonly (string Language, string Voice, string Pitch)[] Voices =
    [
        ("pl", "pl+" + NarratorVoice.Name, "52"),
        ("en", "en-gb+" + NarratorVoice.Name, "52"),
    ];

    // After espeak-ng, in order: headroom for the filters; rumble off below 100 Hz; +3 dB of
    // presence around 3 kHz, where consonants are told apart; a gentle 2:1 compression above
    // -36 dB, flattening above -12 dB (2 ms attack, 120 ms release), so quiet syllables are not
    // lost under the bell; peaks to -1 dBFS; 0.15 s of silence before (the game's mix steps down under the narrator
    // within it) and 0.25 s after.
    private static readonly string[] SoxEffects =
    [
        "gain", "-4", "highpass", "100", "equalizer", "3000", "1.5q", "3",
        "compand", "0.002,0.12", "6:-70,-70,-36,-36,-12,-24,0,-22", "0", "-90", "0.002",
        "norm", "-1", "pad", "0.15", "0.25",
    ];

    /// <summary>Everything that shapes a clip besides its text; a change makes every clip again.</summary>
    private static string Settings(string voice, string pitch) =>
        string.Join(' ', [voice, pitch, Speed, WordGap, NarratorVoice.Variant, .. SoxEffects]);

    public int Run()
    {
        var linesDir = Path.Combine(contentDir, "localization");
        var made = 0;
        var tooLong = new List<string>();
        using var espeak = EspeakData.WithNarrator();
        foreach (var file in Directory.GetFiles(linesDir, "*.lines.json").Order(StringComparer.Ordinal))
        {
            var group = Path.GetFileName(file)[..^".lines.json".Length];
            var outDir = Path.Combine(contentDir, "audio", "lector", group);
            Directory.CreateDirectory(outDir);
            var lockPath = Path.Combine(outDir, "voices.lock.json");
            var previous = File.Exists(lockPath) ? JsonNode.Parse(File.ReadAllText(lockPath))!.AsObject() : new JsonObject();
            var current = new JsonObject();
            var lines = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
            foreach (var (id, entry) in lines)
            {
                foreach (var (language, voice, pitch) in Voices)
                {
                    var text = entry?[language]?.GetValue<string>() ?? throw new InvalidDataException($"{file}: line '{id}' has no '{language}' text");
                    var key = $"{id}.{language}";
                    var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Settings(voice, pitch) + text)))[..16];
                    current[key] = hash;
                    var ogg = Path.Combine(outDir, $"{key}.ogg");
                    if (!force && File.Exists(ogg) && previous[key]?.GetValue<string>() == hash) continue;
                    var seconds = Speak(espeak, text, voice, pitch, ogg);
                    made++;
                    Console.WriteLine($"{group}/{key} {seconds:0.00} s");
                    if (seconds >= LongestSeconds) tooLong.Add($"{group}/{key} ({seconds:0.00} s)");
                }
            }
            File.WriteAllText(lockPath, current.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        Console.WriteLine($"{made} voice clip(s) made");
        if (tooLong.Count == 0) return 0;
        Console.Error.WriteLine($"Spoken in {LongestSeconds} s or more, shorten the text: {string.Join(", ", tooLong)}");
        return 1;
    }

    /// <summary>Makes the clip; returns its length in seconds.</summary>
    private static double Speak(EspeakData espeak, string text, string voice, string pitch, string oggPath)
    {
        var raw = oggPath + ".raw.wav";
        var wav = oggPath + ".wav";
        try
        {
            RunTool("espeak-ng", "--path=" + espeak.Root, "-v", voice, "-s", Speed, "-p", pitch, "-g", WordGap, "-w", raw, text);
            RunTool("sox", ["-R", raw, "-r", "22050", "-c", "1", "-b", "16", wav, .. SoxEffects]);
            // Repeatable dither (-R) above and a fixed stream serial number here: the same text always makes the same file.
            RunTool("oggenc", "--quiet", "-q", Quality, "-s", "1", "-o", oggPath, wav);
            return double.Parse(RunTool("soxi", "-D", wav), System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            File.Delete(raw);
            File.Delete(wav);
        }
    }

    /// <summary>Runs a tool to its end; returns what it printed.</summary>
    private static string RunTool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var printed = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {error}");
        return printed.Result.Trim();
    }
}
