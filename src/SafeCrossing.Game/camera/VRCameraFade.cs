/*
 * Fades the view by blending one image between m_FadeColor and the same colour at zero alpha, and
 * can move the audio mixer to a matching snapshot over the same time. FadeIn and FadeOut start the
 * blend on this component and do nothing while one is running; BeginFadeIn and BeginFadeOut return
 * it as an enumerator for the caller to run, without that check. Both ways end in BeginFade, which
 * keeps m_IsFading set while it runs and then raises OnFadeComplete. Awake has to come first,
 * because it derives the clear colour.
 */
using System.Collections;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes;

namespace SafeCrossing.Game.Camera;

/// <summary>Darkens and clears the whole view (both eyes) with a full-view image.</summary>
public sealed class VRCameraFade : Component
{
    public Image? m_FadeImage;
    public AudioMixerSnapshot? m_DefaultSnapshot;
    public AudioMixerSnapshot? m_FadedSnapshot;
    public Color m_FadeColor = Color.Black;
    public float m_FadeDuration = 2f;
    public bool m_FadeInOnSceneLoad;
    public bool m_FadeInOnStart;

    private bool m_IsFading;
    private Color m_FadeOutColor;

    public event Action? OnFadeComplete;

    public bool IsFading => m_IsFading;

    protected override void Awake()
    {
        Engine.Scenes.SceneLoaded += HandleSceneLoaded;
        // Only the alpha differs, so a fade changes opacity and not hue. It is worked out once, so
        // a later change to m_FadeColor does not reach it.
        m_FadeOutColor = m_FadeColor.WithAlpha(0f);
        if (m_FadeImage.IsPresent())
        {
            m_FadeImage.Enabled = true;
        }
        else
        {
            Enabled = false;
            Log.Error("m_FadeImage is null", SceneObject);
        }
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= HandleSceneLoaded;

    // Deactivation ends the running fade; without this the next fade would be refused forever.
    protected override void OnDisable() => m_IsFading = false;

    protected override void Start()
    {
        if (m_FadeInOnStart) FadeInFromFull();
    }

    private void HandleSceneLoaded(Scene scene)
    {
        if (m_FadeInOnSceneLoad && IsActiveAndEnabled) FadeInFromFull();
    }

    private void FadeInFromFull()
    {
        if (m_FadeImage.IsPresent()) m_FadeImage.Color = m_FadeColor;
        FadeIn(m_FadeDuration, true);
    }

    public void FadeOut(bool fadeAudio) => FadeOut(m_FadeDuration, fadeAudio);

    public void FadeOut(float duration, bool fadeAudio)
    {
        if (m_IsFading) return;
        // An inactive object gets no blend, but the snapshot change below still happens.
        if (SceneObject.ActiveInHierarchy) StartSequence(BeginFade(m_FadeOutColor, m_FadeColor, duration));
        if (m_FadedSnapshot is not null && fadeAudio) m_FadedSnapshot.TransitionTo(duration);
    }

    public void FadeIn(bool fadeAudio) => FadeIn(m_FadeDuration, fadeAudio);

    public void FadeIn(float duration, bool fadeAudio)
    {
        if (m_IsFading) return;
        if (SceneObject.ActiveInHierarchy) StartSequence(BeginFade(m_FadeColor, m_FadeOutColor, duration));
        if (m_DefaultSnapshot is not null && fadeAudio) m_DefaultSnapshot.TransitionTo(duration);
    }

    public IEnumerator BeginFadeOut(bool fadeAudio) => BeginFadeOut(m_FadeDuration, fadeAudio);

    public IEnumerator BeginFadeOut(float duration, bool fadeAudio)
    {
        // The audio starts to move at this call, while the image waits until the caller first
        // advances the returned enumerator.
        if (m_FadedSnapshot is not null && fadeAudio) m_FadedSnapshot.TransitionTo(duration);
        return BeginFade(m_FadeOutColor, m_FadeColor, duration);
    }

    public IEnumerator BeginFadeIn(bool fadeAudio) => BeginFadeIn(m_FadeDuration, fadeAudio);

    public IEnumerator BeginFadeIn(float duration, bool fadeAudio)
    {
        if (m_DefaultSnapshot is not null && fadeAudio) m_DefaultSnapshot.TransitionTo(duration);
        return BeginFade(m_FadeColor, m_FadeOutColor, duration);
    }

    private IEnumerator BeginFade(Color startColor, Color endColor, float duration)
    {
        // An iterator body runs only once it is advanced, so the flag rises then and not when
        // BeginFade is called.
        m_IsFading = true;
        var timer = 0f;
        while (timer <= duration)
        {
            // With a duration of 2 and frames of 0.5 seconds, t runs 0, 0.25, 0.5, 0.75, 1. A zero
            // duration goes straight to 1 and avoids the division.
            var t = duration <= 0f ? 1f : Math.Clamp(timer / duration, 0f, 1f);
            if (m_FadeImage.IsPresent()) m_FadeImage.Color = Color.LerpUnclamped(startColor, endColor, t);
            timer += Engine.Time.DeltaTime;
            yield return null;
        }
        // The last frame within the duration can fall short of the end by up to a frame's worth;
        // a fade that has ended leaves the view exactly clear (or exactly covered).
        if (m_FadeImage.IsPresent()) m_FadeImage.Color = endColor;
        // Cleared before the event, so a handler can start the next fade at once.
        m_IsFading = false;
        OnFadeComplete?.Invoke();
    }
}
