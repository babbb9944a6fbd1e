using SafeCrossing.Game.App.Autoplay;
using SafeCrossing.Game.Camera;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Tests.Support;

/// <summary>
/// A level played to its end by the autoplayer, with the checks that need the player where the
/// track puts them: each gazed step's object is met first by a level look as it comes up, and
/// covers its share of the view as its line starts.
/// </summary>
public sealed class LevelRun
{
    private LevelRun(AutoPlayOutcome outcome, List<string> faults, int looked, int gazed)
    {
        Outcome = outcome;
        Faults = faults;
        (Looked, Gazed) = (looked, gazed);
    }

    public AutoPlayOutcome Outcome { get; }

    /// <summary>The steps chosen by gaze that were looked for as they came up, and how many the track has.</summary>
    public int Looked { get; }

    public int Gazed { get; }

    public List<string> Faults { get; }

    public static LevelRun Play(PlayedScene scene, bool careless = false, float stepLimitSeconds = 30f)
    {
        var engine = scene.Engine;
        var player = scene.Player!;
        player.Careless = careless;
        player.StepLimitSeconds = stepLimitSeconds;
        var track = LevelController.Instance!.levelProgress!;
        var fade = engine.FindObjectsOfType<VRCameraFade>().FirstOrDefault();
        var faults = new List<string>();
        var looked = new HashSet<int>();
        var used = 0;
        var gazed = Enumerable.Range(0, track.progressionObjects.Length).Count(p => LevelChecks.IsGazed(track, p));
        for (var frame = 0; frame < 60 * 600 && !player.IsFinished; frame++)
        {
            engine.Step(GameWorld.Frame);
            var current = track.CurrentProgress;
            // Once per step, the first frame it waits for the gaze with the view clear.
            var waiting = current < track.progressionObjects.Length && LevelChecks.IsGazed(track, current) && !looked.Contains(current)
                && track.progressionObjects[current]!.Collider is { Enabled: true } && InteractableObject.currentActiveObject is null
                && (fade?.m_FadeImage is null || fade.m_FadeImage.Color.A == 0f);
            if (waiting)
            {
                looked.Add(current);
                if (LevelChecks.HiddenFault(engine, track, current) is { } hidden) faults.Add(hidden);
            }
            for (; used < current; used++)
            {
                if (LevelChecks.IsGazed(track, used) && LevelChecks.ShareFault(track, used) is { } small) faults.Add(small);
            }
        }
        return new LevelRun(player.Outcome, faults, looked.Count, gazed);
    }
}
