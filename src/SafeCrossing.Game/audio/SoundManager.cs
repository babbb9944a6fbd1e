using System.Collections;
using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Ui;

namespace SafeCrossing.Game.Audio;

/// <summary>
/// The one way sounds start and stop: the object and narrator channels with their fade-and-wait
/// transitions, level and menu music, ambient loops, the fanfare, and sound on/off. While the
/// narrator speaks (or a line waits to start) the mixer moves to the speech snapshot, which steps
/// everything else down, and back to the default one a moment after the narrator falls silent.
/// </summary>
public sealed class SoundManager : Component
{
    public const string FanfaresObjectName = "FanfaresAudioSource";

    private static SoundManager? _instance;

    [NotSceneField] public bool SoundMuted;

    /// <summary>The player has switched the game's sound off (false while there is no sound manager).</summary>
    public static bool SoundIsOff => Instance?.SoundMuted ?? false;
    public AudioSource? activeLectorSource;
    public AudioMixerGroup? lectorMixerGroup;
    public AudioMixerGroup? musicMixerGroup;
    public float timeToMuteActiveSound = 0.75f;
    public float timeBeforeNextSound = 0.5f;

    /// <summary>The mixer's levels while the narrator speaks; none leaves the mix as it is.</summary>
    public AudioMixerSnapshot? speechSnapshot;
    public AudioMixerSnapshot? defaultSnapshot;

    // Fast enough to be down within the clip's lead-in, before the first word.
    public float timeToDuck = 0.1f;

    // Waiting a little before coming back keeps the mix from pumping between close lines.
    public float timeBeforeRestore = 0.6f;
    public float timeToRestore = 1.2f;

    private AudioSource? activeObjectSorce;
    private AudioSource? fanfaresAudioSource;
    private int _linesWaiting;
    private float _silentFor;
    /// <summary>
    /// Keyed by the clip itself, so the subtitle follows what the narrator source really holds:
    /// during a fade the old words stay up, because the clip is swapped only after the wait.
    /// </summary>
    private readonly Dictionary<AudioClip, LocalizationAudioClip> _lineOfClip = new(ReferenceEqualityComparer.Instance);

    public static SoundManager? Instance => _instance.IsPresent() ? _instance : null;

    /// <summary>The object channel: the source of the object sound started last, or none.</summary>
    public AudioSource? ActiveObjectSource => activeObjectSorce.IsPresent() ? activeObjectSorce : null;

    public AudioSource? FanfaresSource => fanfaresAudioSource;

    internal static void ResetClassWideState() => _instance = null;

    protected override void Awake()
    {
        // The first manager keeps the place and survives scene loads; a later one takes it only
        // when Instance yields none.
        if (Instance is null)
        {
            _instance = this;
            SceneObject.SurviveSceneLoads();
        }
        activeObjectSorce = null;
        var fanfares = new SceneObject(Engine, FanfaresObjectName, Transform);
        fanfaresAudioSource = fanfares.AddComponent<AudioSource>();
        if (activeLectorSource.IsPresent()) activeLectorSource.OutputGroup = lectorMixerGroup;
        SoundMuted = false;
    }

    public void PlayObjectSound(AudioSource? objectSource)
    {
        if (SoundMuted) return;
        // The channel counts as taken while its source exists, even if that sound has ended, so
        // the next one still waits the full transition unless StopObjectSound freed the channel. A
        // null request fades out the current sound and starts nothing after it.
        if (activeObjectSorce.IsPresent())
        {
            StartSequence(TurnDownVolumeCoroutine(activeObjectSorce));
            StartSequence(PlayNextSoundWithDelay(objectSource, true, null));
            return;
        }
        if (objectSource.IsPresent())
        {
            activeObjectSorce = objectSource;
            objectSource.Volume = 1f;
            objectSource.Play();
        }
    }

    public void PlayLectorSound(AudioClip? lectorClip)
    {
        if (activeLectorSource.IsPresent() && activeLectorSource.IsPlaying)
        {
            StartSequence(TurnDownVolumeCoroutine(activeLectorSource));
            StartSequence(PlayNextSoundWithDelay(activeLectorSource, false, lectorClip));
            return;
        }
        if (!activeLectorSource.IsPresent()) return;
        activeLectorSource.Clip = lectorClip;
        activeLectorSource.Volume = 1f;
        activeLectorSource.Play();
        DuckUnderNarrator();
    }

    /// <summary>A narrator line plays, or one waits for the line before it to fade.</summary>
    public bool IsNarratorSpeaking => _linesWaiting > 0 || (activeLectorSource.IsPresent() && activeLectorSource.IsPlaying);

    protected override void LateUpdate() => DuckUnderNarrator();

    /// <summary>
    /// Moves between the default and the speech snapshot as the narrator starts and stops; any
    /// other snapshot (the screen's fade) is left alone until something returns to the default.
    /// </summary>
    private void DuckUnderNarrator()
    {
        if (speechSnapshot is null || defaultSnapshot is null || Instance != this) return;
        var speaking = IsNarratorSpeaking;
        _silentFor = speaking ? 0f : _silentFor + Engine.Time.UnscaledDeltaTime;
        var current = speechSnapshot.Mixer.CurrentSnapshot;
        if (speaking && (current is null || current == defaultSnapshot)) speechSnapshot.TransitionTo(timeToDuck);
        else if (!speaking && current == speechSnapshot && _silentFor >= timeBeforeRestore) defaultSnapshot.TransitionTo(timeToRestore);
    }

    /// <summary>Plays a narrator line in the current language and remembers its words for the subtitle.</summary>
    public void PlayLectorLine(LocalizationAudioClip line)
    {
        var clip = line.GetValue;
        if (clip is not null) _lineOfClip[clip] = line;
        PlayLectorSound(clip);
    }

    /// <summary>The words of the narrator line that plays now, in the current language; empty when none plays.</summary>
    public string CurrentSubtitle =>
        activeLectorSource.IsPresent() && activeLectorSource.IsPlaying && activeLectorSource.Clip is { } clip
        && _lineOfClip.TryGetValue(clip, out var line) ? line.GetText : "";

    public void StopObjectSound()
    {
        // Only frees the channel: the source is not stopped here, it no longer counts in
        // IsAnySoundPlaying, and the next object sound starts at once beside it.
        if (activeObjectSorce.IsPresent()) activeObjectSorce = null;
    }

    public void StopLectorSound()
    {
        if (activeLectorSource.IsPresent()) activeLectorSource.Stop();
    }

    public void PlayAmbientSound(AudioSource? source)
    {
        if (SoundMuted || !source.IsPresent()) return;
        source.Loop = true;
        source.Play();
    }

    public void StopAmbientSound(AudioSource? source)
    {
        if (source.IsPresent()) source.Stop();
    }

    public void PlayMusic(AudioClip? clip, SceneObject? audioHost)
    {
        if (SoundMuted || !audioHost.IsPresent()) return;
        var source = audioHost.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.OutputGroup = musicMixerGroup;
        source.Play();
    }

    public void StopMusic(SceneObject? audioHost)
    {
        if (!audioHost.IsPresent()) return;
        // PlayMusic adds a source to the host on each call, so it is destroyed here, not just
        // stopped, to keep them from piling up.
        var source = audioHost.GetComponent<AudioSource>();
        if (source is null) return;
        source.Stop();
        source.Destroy();
    }

    public void PlayGameWonFanfares()
    {
        if (!fanfaresAudioSource.IsPresent()) return;
        fanfaresAudioSource.Clip = ReferencesManager.Instance?.EndGameFanfares;
        fanfaresAudioSource.Play();
    }

    /// <summary>
    /// The wait before a queued sound starts, 0.5 + 0.75 = 1.25 s with the default values.
    /// </summary>
    public float GetTransitionTime() => timeBeforeNextSound + timeToMuteActiveSound;

    public bool IsAnySoundPlaying() =>
        (activeObjectSorce.IsPresent() && activeObjectSorce.IsPlaying) || (activeLectorSource.IsPresent() && activeLectorSource.IsPlaying);

    private IEnumerator TurnDownVolumeCoroutine(AudioSource source)
    {
        var elapsed = 0f;
        while (elapsed < timeToMuteActiveSound)
        {
            elapsed += Engine.Time.DeltaTime;
            // Falls linearly from full volume: 0.3 s into a 0.75 s fade gives 1 - 0.4 = 0.6. With
            // a fade time of zero the loop is skipped, so nothing divides by zero.
            if (source.IsPresent()) source.Volume = 1f - Math.Min(elapsed / timeToMuteActiveSound, 1f);
            yield return null;
        }
        if (source.IsPresent()) source.Stop();
        // Frees the object channel before the queued sound claims it, at 0.75 s against 1.25 s by
        // default; a narrator fade must leave that channel alone.
        if (source != activeLectorSource) activeObjectSorce = null;
    }

    private IEnumerator PlayNextSoundWithDelay(AudioSource? source, bool isObjectSound, AudioClip? lectorClip)
    {
        var timer = 0f;
        if (!isObjectSound) _linesWaiting++;
        try
        {
            while (timer < timeBeforeNextSound + timeToMuteActiveSound)
            {
                timer += Engine.Time.DeltaTime;
                yield return null;
            }
        }
        finally
        {
            if (!isObjectSound) _linesWaiting--;
        }
        if (isObjectSound)
        {
            if (!source.IsPresent()) yield break;
            activeObjectSorce = source;
            source.Volume = 1f;
            source.Play();
        }
        else if (activeLectorSource.IsPresent())
        {
            activeLectorSource.Clip = lectorClip;
            activeLectorSource.Volume = 1f;
            activeLectorSource.Play();
        }
    }
}
