using System.Collections;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Sequences;
using SafeCrossing.Game.Camera;

namespace SafeCrossing.Game.Level;

/// <summary>
/// Takes the player to another place of the level between steps: once the step that asked has
/// ended (its line said, so what it names stays in view while it is spoken), the view fades to
/// black, the player stands at the new place, the view fades in. Never a glide: moving the view
/// while the head stays still sickens people in a headset. Called from a step's call list,
/// either <see cref="MoveTo"/> a place or <see cref="MoveOn"/> to the next place of the route.
/// The view keeps its direction.
/// </summary>
public sealed class PlayerMover : Component
{
    /// <summary>What goes with the player: the camera rig first, then whatever stands round it (the level's interface).</summary>
    public Transform?[] carried = [];

    /// <summary>The places <see cref="MoveOn"/> takes the player to, in order.</summary>
    public Transform?[] route = [];

    public VRCameraFade? fade;

    /// <summary>Each half of the fade, out and in.</summary>
    public float fadeSeconds = 0.3f;

    private int _nextOnRoute;
    private Sequence? _move;

    /// <summary>The place the player was last taken to; none while still at the start.</summary>
    public Transform? Place { get; private set; }

    public void MoveOn()
    {
        // At the route's end the player stays: an object used at a later step again may call this too.
        if (_nextOnRoute < route.Length) MoveTo(route[_nextOnRoute++]);
    }

    public void MoveTo(Transform? place)
    {
        if (!place.IsPresent() || carried.Length == 0 || !carried[0].IsPresent())
        {
            Log.Warning("PlayerMover: no place to go to, or nothing to carry", SceneObject);
            return;
        }
        // A move asked for during another ends where the later one goes.
        if (_move is not null) StopSequence(_move);
        _move = StartSequence(Move(place));
    }

    private IEnumerator Move(Transform place)
    {
        // The step that asked becomes the active one just after its call list has run.
        yield return null;
        yield return Wait.Until(() => InteractableObject.currentActiveObject is null);
        var hasFade = fade.IsPresent() && fade.IsActiveAndEnabled;
        if (hasFade)
        {
            yield return Wait.Until(() => !fade!.IsFading);
            fade!.FadeOut(fadeSeconds, false);
            yield return Wait.Until(() => !fade.IsFading);
        }
        var shift = place.Position - carried[0]!.Position;
        foreach (var t in carried)
        {
            if (t.IsPresent()) t.Position += shift;
        }
        Place = place;
        Log.Info($"Player moved to '{place.SceneObject.Name}'");
        if (hasFade) fade!.FadeIn(fadeSeconds, false);
        _move = null;
    }
}
