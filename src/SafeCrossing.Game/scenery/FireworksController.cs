/*
 * Activates each firework's object after its own random wait, using one sequence per present entry
 * so that the waits run side by side instead of adding up.
 */
using System.Collections;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;

namespace SafeCrossing.Game.Scenery;

/// <summary>Fires the end-of-level fireworks, each at its own random moment within two seconds.</summary>
public sealed class FireworksController : Component
{
    public const float MaxDelay = 2f;

    public ParticleSystem?[] fireworks = [];

    public void PlayFireworks()
    {
        foreach (var firework in fireworks)
        {
            if (!firework.IsPresent()) continue;
            StartSequence(ActivateFireworkWithDelay(Engine.Random.Range(0f, MaxDelay), firework));
        }
    }

    private IEnumerator ActivateFireworkWithDelay(float delay, ParticleSystem firework)
    {
        yield return Wait.Seconds(delay);
        // The firework may have been destroyed during the wait, so its presence is checked again.
        if (firework.IsPresent()) firework.SceneObject.SetActive(true);
    }
}
