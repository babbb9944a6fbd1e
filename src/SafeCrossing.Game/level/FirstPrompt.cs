using System.Collections;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.App;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Level;

/// <summary>
/// A level's first words, said and shown as a subtitle a moment after it opens: how to look
/// around in the presentation the player is in, and what to look at first. A player who has
/// already used the first object has heard its own line instead.
/// </summary>
public sealed class FirstPrompt : Component
{
    /// <summary>For the standard presentation: "Drag to look around, and look at ...".</summary>
    public LocalizationAudioClip? standardLine;

    /// <summary>For the headset: "Turn your head to look around, and look at ...".</summary>
    public LocalizationAudioClip? headsetLine;

    /// <summary>Seconds after the level opens, so the picture is there before the words.</summary>
    public float delay = 1f;

    public LevelProgress? levelProgress;

    public bool HasSpoken { get; private set; }

    private LocalizationAudioClip? _said;

    protected override void Start()
    {
        foreach (var o in levelProgress.IsPresent() ? levelProgress.progressionObjects ?? [] : [])
        {
            if (o is not null) o.OnButtonSelected += StopOnFirstUse;
        }
        StartSequence(SayAfterDelay());
    }

    protected override void OnDestroy()
    {
        foreach (var o in levelProgress.IsPresent() ? levelProgress.progressionObjects ?? [] : [])
        {
            if (o.IsPresent()) o.OnButtonSelected -= StopOnFirstUse;
        }
    }

    /// <summary>The player has done what it says: its words stop, so the step's own line starts at once rather than after a fade.</summary>
    private void StopOnFirstUse(InteractableObject used)
    {
        _ = used;
        var sound = SoundManager.Instance;
        if (_said?.GetValue is { } clip && sound?.activeLectorSource is { } source && source.IsPresent() && source.IsPlaying && source.Clip == clip)
        {
            sound.StopLectorSound();
        }
        _said = null;
    }

    private IEnumerator SayAfterDelay()
    {
        yield return Wait.Seconds(delay);
        var started = levelProgress.IsPresent() && levelProgress.CurrentProgress > 0;
        if (started || InteractableObject.currentActiveObject is not null) yield break;
        var headset = ApplicationController.Instance?.CurrentVRMode == VRMode.Cardboard;
        var line = (headset ? headsetLine : standardLine) ?? standardLine ?? headsetLine;
        if (line is null)
        {
            Log.Warning("The level's first prompt has no line", SceneObject);
            yield break;
        }
        HasSpoken = true;
        _said = line;
        Log.Info($"First prompt: \"{line.GetText}\"");
        SoundManager.Instance?.PlayLectorLine(line);
    }
}
