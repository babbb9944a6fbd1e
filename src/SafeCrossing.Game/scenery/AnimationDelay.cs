/*
 * Stops the object's clip player in Start, draws a delay between the two bounds and counts it down
 * in Update until the clip is played.
 */
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Game.Scenery;

/// <summary>Starts the object's simple animation once, after a random delay.</summary>
public sealed class AnimationDelay : Component
{
    public float minDelay;
    public float maxDelay;
    [NotSceneField] public ClipPlayer? animationClip;
    [NotSceneField] public float timer;

    protected override void Start()
    {
        animationClip = SceneObject.GetComponent<ClipPlayer>();
        animationClip?.Stop();
        timer = Engine.Random.Range(minDelay, maxDelay);
    }

    protected override void Update()
    {
        // The countdown is over at zero or below, so Play is called only in the frame that crosses
        // it.
        if (timer <= 0f) return;
        timer -= Engine.Time.DeltaTime;
        if (timer <= 0f && animationClip.IsPresent()) animationClip.Play();
    }
}
