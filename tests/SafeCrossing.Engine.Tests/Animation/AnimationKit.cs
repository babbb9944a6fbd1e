using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Tests.Animation;

/// <summary>Small fixtures for the animation tests: an animated rig and stepping by seconds.</summary>
internal static class AnimationKit
{
    public const float Frame = 1f / 60f;

    public static void Run(GameEngine engine, float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) engine.Step(Frame);
    }

    public static AnimatorController Controller(string json) => AnimatorControllerReader.Parse(json, "test", null);

    /// <summary>An object "Rig" with an "Arm" child and an animator running the controller.</summary>
    public static (GameEngine Engine, Animator Animator, Transform Arm) Rig(string controllerJson)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1 });
        var rig = new SceneObject(engine, "Rig");
        var arm = new SceneObject(engine, "Arm", rig.Transform);
        var animator = rig.AddComponent<Animator>();
        animator.Controller = Controller(controllerJson);
        return (engine, animator, arm.Transform);
    }
}

/// <summary>A component with a float setting for curves to drive.</summary>
public sealed class Glow : Component
{
    public float Intensity { get; set; }
}
