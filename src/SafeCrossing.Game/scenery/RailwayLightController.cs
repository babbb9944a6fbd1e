using SafeCrossing.Engine.Audio;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Game.Audio;
using SafeCrossing.Game.Level;

namespace SafeCrossing.Game.Scenery;

/// <summary>
/// The crossing's warning signal, switched on and off by its interactable object: the two red
/// lamps take turns and the bell loops while it is on. The first lamp to light is the right one,
/// one interval after switching on.
/// </summary>
public sealed class RailwayLightController : Component, ICustomAction
{
    public SceneObject? leftLight;
    public SceneObject? rightLight;
    public AudioClip? sound;
    public AudioMixerGroup? mixerGroup;
    [NotSceneField] public float flashTimer;
    /// <summary>Seconds between the lamps' turns; never under <see cref="FlashSafety.MinimumSeconds"/>.</summary>
    [SceneRange(FlashSafety.MinimumSeconds, double.PositiveInfinity)]
    public float timeBetweenFlashes = 1f;
    [NotSceneField] public bool lightsActivated;
    [NotSceneField] public bool leftLightActive;
    [NotSceneField] public AudioSource? lightAudioSource;

    protected override void Awake()
    {
        lightAudioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        lightAudioSource.PlayOnAwake = false;
        // The signal starts off: a source that already started by itself falls silent.
        if (lightAudioSource.IsPlaying) lightAudioSource.Stop();
        lightAudioSource.Clip = sound;
        lightAudioSource.Loop = true;
        lightAudioSource.OutputGroup = mixerGroup;
    }

    public void OnActivation()
    {
        if (lightsActivated)
        {
            leftLightActive = false;
            Show(leftLight, false);
            Show(rightLight, false);
            lightsActivated = false;
            HandleSound(false);
        }
        else
        {
            lightsActivated = true;
            leftLightActive = true;
            flashTimer = Interval;
            HandleSound(true);
        }
    }

    protected override void Update()
    {
        if (lightsActivated) HandleLights();
    }

    private void HandleSound(bool turnSoundOn)
    {
        if (!lightAudioSource.IsPresent()) return;
        // With the sound off the lamps flash in silence, as every other sound of a level keeps quiet.
        if (turnSoundOn && !SoundManager.SoundIsOff) lightAudioSource.Play();
        else lightAudioSource.Stop();
    }

    private void HandleLights()
    {
        if (flashTimer >= 0f)
        {
            flashTimer -= Engine.Time.DeltaTime;
            return;
        }
        Show(leftLight, !leftLightActive);
        Show(rightLight, leftLightActive);
        leftLightActive = !leftLightActive;
        flashTimer = Interval;
    }

    private float Interval => Math.Max(timeBetweenFlashes, FlashSafety.MinimumSeconds);

    private static void Show(SceneObject? lamp, bool lit)
    {
        if (lamp.IsPresent()) lamp.SetActive(lit);
    }
}
