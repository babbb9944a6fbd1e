using System.Numerics;
using SafeCrossing.Engine;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Physics;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Level;
using SafeCrossing.Game.Level.Decisions;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Ui;
using SafeCrossing.Game.Scenery;

namespace SafeCrossing.Game.Tests.Support;

/// <summary>
/// The checks every level passes, each over a level that is open, each giving its faults as
/// sentences (none when the level is right), so that a test of the checks can plant a fault and
/// see it told.
/// </summary>
public static class LevelChecks
{
    /// <summary>A line is said in under this many seconds, so that a child keeps it in mind.</summary>
    public const float LongestLine = 8f;

    /// <summary>The crossing each level's lesson plan gives it; null where the plan names no category.</summary>
    public static (CrossingCategory Category, int Tracks)? CrossingOf(string level) => level switch
    {
        TagManager.SCENE_NAME_LEVEL1 => (CrossingCategory.B, 1),
        TagManager.SCENE_NAME_LEVEL2 => (CrossingCategory.D, 1),
        TagManager.SCENE_NAME_LEVEL3 => (CrossingCategory.E, 1),
        TagManager.SCENE_NAME_LEVEL4 => (CrossingCategory.C, 2),
        TagManager.SCENE_NAME_LEVEL5 => (CrossingCategory.A, 1),
        TagManager.SCENE_NAME_LEVEL7 => (CrossingCategory.D, 1),
        _ => null,
    };

    /// <summary>Every line the level can say: its track's, its answers', its look checks', its questions' asked again.</summary>
    public static List<(string Where, LocalizationAudioClip? Line)> Lines(GameEngine engine)
    {
        var track = Track;
        var lines = new List<(string, LocalizationAudioClip?)>();
        for (var p = 0; p < track.progressionObjects.Length; p++)
        {
            lines.Add(($"step {p + 1} '{track.progressionObjects[p]?.Name}'", p < track.localizationLectorAudio.Length ? track.localizationLectorAudio[p] : null));
        }
        foreach (var a in engine.FindObjectsOfType<DecisionAnswer>(includeInactive: true)) lines.Add(($"answer '{a.Name}'", a.line));
        foreach (var d in engine.FindObjectsOfType<Decision>(includeInactive: true).Where(d => d.askAgainLine is not null)) lines.Add(($"question '{d.id}' asked again", d.askAgainLine));
        foreach (var look in engine.FindObjectsOfType<LookCheck>(includeInactive: true))
        {
            lines.Add(($"look check '{look.id}' missed left", look.missedLeftLine));
            lines.Add(($"look check '{look.id}' missed right", look.missedRightLine));
            lines.Add(($"look check '{look.id}' missed both", look.missedBothLine));
        }
        return lines;
    }

    public static List<string> LineFaults(GameEngine engine)
    {
        var faults = new List<string>();
        foreach (var (where, line) in Lines(engine))
        {
            if (line is null)
            {
                faults.Add($"{where}: no line");
                continue;
            }
            foreach (var (language, clip, text) in new[] { ("Polish", line.valuePL, line.textPL), ("English", line.valueEN, line.textEN) })
            {
                if (string.IsNullOrWhiteSpace(text)) faults.Add($"{where}: no {language} words");
                else if (clip is null) faults.Add($"{where}: '{text}' has no {language} voice");
                else if (clip.Length >= LongestLine) faults.Add($"{where}: '{text}' lasts {clip.Length:0.0} s, under {LongestLine:0} s is the most");
            }
            if (line.textPL == line.textEN) faults.Add($"{where}: the same words in both languages: '{line.textPL}'");
        }
        return faults;
    }

    /// <summary>Each crossing kit against its own category and numbers, and the whole level against its lesson plan's crossing.</summary>
    public static List<string> EquipmentFaults(GameEngine engine, string level)
    {
        var faults = new List<string>();
        foreach (var kit in engine.FindObjectsOfType<CrossingKit>())
        {
            faults.AddRange(CrossingEquipment.Faults([kit.SceneObject], kit.category, kit.tracks).Select(f => $"'{kit.Name}': {f}"));
            if (kit.crossingNumber < 100_000_000) faults.Add($"'{kit.Name}': its stickers carry no nine-digit crossing number");
            if (kit.faultNumber < 100_000_000) faults.Add($"'{kit.Name}': its stickers carry no number for a fault");
        }
        if (CrossingOf(level) is var (category, tracks)) faults.AddRange(CrossingEquipment.Faults(engine.Scenes.ActiveScene.Roots, category, tracks));
        return faults;
    }

    public static List<string> DecisionFaults()
    {
        var track = Track;
        var questions = track.progressionObjects.Count(o => o is not null && o.GetComponent<Decision>() is not null);
        return questions >= 2 ? [] : [$"the track asks {questions} question{(questions == 1 ? "" : "s")}; a level asks at least two"];
    }

    /// <summary>
    /// A step the player selects by gaze (the first, and every one that does not play by itself),
    /// checked as it comes up and the view is clear: a level look from the player's place towards
    /// its box meets the box first (straight at it when the box is above or below the eyes).
    /// </summary>
    public static string? HiddenFault(GameEngine engine, LevelProgress track, int step)
    {
        var target = track.progressionObjects[step]!;
        if (target.Collider is not { } box) return $"step {step + 1} '{target.Name}' has no gaze box";
        var eye = CameraCache.Main!.Transform.Position;
        var bounds = box.Bounds;
        var to = bounds.Center - eye;
        if (eye.Y >= bounds.Min.Y && eye.Y <= bounds.Max.Y) to.Y = 0f;
        var hits = engine.Physics.Raycast(new Ray(eye, Vector3.Normalize(to)), out var hit, 500f, ~(1 << LayerTable.IgnoreRaycastLayer));
        if (hits && hit.Collider == box) return null;
        return $"step {step + 1} '{target.Name}': a level look from ({eye.X:0.0}, {eye.Z:0.0}) meets {(hits ? $"'{hit.Collider.SceneObject.Name}'" : "nothing")} first";
    }

    /// <summary>The share of both views that a step's object covers as its line starts; a fault below the fair share.</summary>
    public static string? ShareFault(LevelProgress track, int step)
    {
        var target = track.progressionObjects[step]!;
        if (target.Collider is not { } box) return $"step {step + 1} '{target.Name}' has no gaze box";
        var (standard, headset) = ViewShare.InBothViews(CameraCache.Main!.Transform, box.Bounds);
        if (standard >= ViewShare.Fair && headset >= ViewShare.Fair) return null;
        return $"step {step + 1} '{target.Name}' covers {standard:P1} of the standard view and {headset:P1} of the headset's as its line starts, {ViewShare.Fair:P0} at least";
    }

    public static bool IsGazed(LevelProgress track, int step) => step == 0 || !track.shouldPlayAutomaticly[step];

    private static LevelProgress Track => LevelController.Instance!.levelProgress!;
}
