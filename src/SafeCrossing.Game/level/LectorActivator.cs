using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Level;

/// <summary>A narrator line of the object's own, played when it activates.</summary>
public sealed class LectorActivator : Component, ICustomAction
{
    public LocalizationAudioClip? localizationAudioClip;

    public void OnActivation()
    {
        if (localizationAudioClip is null) return;
        SoundManager.Instance?.PlayLectorLine(localizationAudioClip);
    }

    public float GetActiveTime() => localizationAudioClip?.GetValue?.Length ?? 0f;
}
