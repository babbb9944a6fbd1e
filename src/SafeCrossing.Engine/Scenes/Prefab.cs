using System.Numerics;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Scenes.Format;

namespace SafeCrossing.Engine.Scenes;

/// <summary>
/// A reusable object tree read from a ".prefab.json" file, checked when loaded. Each
/// <see cref="Instantiate(Engine, Transform?)"/> builds a fresh copy whose references point
/// into the copy, then starts its lifecycle.
/// </summary>
public sealed class Prefab
{
    internal Prefab(string contentPath) => ContentPath = contentPath;

    public string ContentPath { get; }

    /// <summary>The name of the prefab's root object.</summary>
    public string Name => Root?.Name ?? "";

    internal ObjectPlan? Root { get; set; }

    /// <summary>Builds a copy under <paramref name="parent"/> (or at the root of the active scene), at the prefab's own local pose.</summary>
    public SceneObject Instantiate(GameEngine engine, Transform? parent = null) => Build(engine, parent, null);

    /// <summary>Builds a copy placed at a world position and rotation.</summary>
    public SceneObject Instantiate(GameEngine engine, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(engine, parent, (position, rotation));

    private SceneObject Build(GameEngine engine, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var root = Root ?? throw new InvalidOperationException($"The prefab '{ContentPath}' is still loading.");
        var build = new PlanBuilder(engine);
        var o = build.Create(root, parent);
        if (pose is { } p)
        {
            o.Transform.Position = p.Position;
            o.Transform.Rotation = p.Rotation;
        }
        build.ApplyValues();
        // While a scene is being built, the scene manager wakes everything at the end.
        if (!engine.IsBuildingScene) o.Awaken();
        return o;
    }

    public override string ToString() => ContentPath;
}
