using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SafeCrossing.Tools.VoiceMaker;

/// <summary>
/// Turns narrator line texts into voice clips with espeak-ng, sox and oggenc: one mono 22.05 kHz
/// Ogg Vorbis file per line and language. A line whose text has not changed since the last run is
/// left alone.
/// </summary>
public sealed class VoiceLineMaker(string contentDir, bool force)
{
    // Words a minute: brisk enough that a lesson fits in a few seconds, slow enough for a child.
    private const string Speed = "150";

    // Vorbis quality for speech: about 45 kbit/s at 22.05 kHz mono, clear for a synthetic voice.
    private const string Quality = "3";

    private static readonly (string Language, string Voice, string Pitch)[] Voices =
    [
        ("pl", "pl+f3", "52"),
        ("en", "en-gb+f3", "52"),
    ];

    public int Run()
    {
        var linesDir = Path.Combine(contentDir, "localization");
        var made = 0;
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
                    var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(voice + pitch + Speed + text)))[..16];
                    current[key] = hash;
                    var ogg = Path.Combine(outDir, $"{key}.ogg");
                    if (!force && File.Exists(ogg) && previous[key]?.GetValue<string>() == hash) continue;
                    Speak(text, voice, pitch, ogg);
                    made++;
                    Console.WriteLine($"{group}/{key}");
                }
            }
            File.WriteAllText(lockPath, current.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        }
        Console.WriteLine($"{made} voice clip(s) made");
        return 0;
    }

    private static void Speak(string text, string voice, string pitch, string oggPath)
    {
        var raw = oggPath + ".raw.wav";
        var wav = oggPath + ".wav";
        try
        {
            RunTool("espeak-ng", "-v", voice, "-s", Speed, "-p", pitch, "-g", "2", "-w", raw, text);
            // Mono 22.05 kHz, a short lead-in and tail, loudness evened out.
            RunTool("sox", raw, "-r", "22050", "-c", "1", "-b", "16", wav, "norm", "-3", "pad", "0.1", "0.25");
            // A fixed stream serial number, so that the same sound always makes the same file.
            RunTool("oggenc", "--quiet", "-q", Quality, "-s", "1", "-o", oggPath, wav);
        }
        finally
        {
            File.Delete(raw);
            File.Delete(wav);
        }
    }

    private static void RunTool(string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {error}");
    }
}
