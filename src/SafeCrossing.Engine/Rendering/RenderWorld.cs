using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// The rendering model of an engine: the live cameras, renderers, lights and lighting settings
/// (each joins when enabled and leaves when disabled), the shared procedural meshes, and the
/// loaders of materials, meshes and textures. The backend draws what it holds.
/// </summary>
public sealed class RenderWorld
{
    private readonly GameEngine _engine;
    private readonly List<RenderCamera> _cameras = [];
    private readonly List<RenderCamera> _drawOrder = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private readonly List<SceneLighting> _lightings = [];
    private readonly Dictionary<(PrimitiveShape, Vector3, int), Mesh> _primitives = [];
    private readonly MeshFile _meshFiles = new();

    internal RenderWorld(GameEngine engine)
    {
        _engine = engine;
        engine.Content.RegisterLoader<Material>(MaterialFile.Suffix, MaterialFile.Load);
        engine.Content.RegisterLoader<Mesh>(MeshFile.Suffix, _meshFiles.Load);
        engine.Content.RegisterLoader<Texture>(".png", (_, path, full) => Texture.Load(path, full));
    }

    /// <summary>What a slot with no material is drawn with: a plain light grey.</summary>
    public Material DefaultMaterial { get; } = new("Default") { Color = new Color(0.8f, 0.8f, 0.8f) };

    public IReadOnlyList<RenderCamera> Cameras => _cameras;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Segments drawn over the scene for content authors; empty in normal play.</summary>
    public DebugLines DebugLines { get; } = new();

    /// <summary>The lighting settings in force: the first enabled ones; null for the defaults.</summary>
    public SceneLighting? Lighting => _lightings.Count > 0 ? _lightings[0] : null;

    /// <summary>Bumped when the set of static renderers or what they draw changes, so batches are rebuilt.</summary>
    public long StaticVersion { get; private set; }

    /// <summary>The first enabled camera on an active object tagged "MainCamera", in tree order.</summary>
    public RenderCamera? MainCamera
    {
        get
        {
            RenderCamera? found = null;
            var more = false;
            foreach (var c in _cameras)
            {
                if (!c.SceneObject.CompareTag(RenderCamera.MainCameraTag)) continue;
                if (found is null) found = c;
                else more = true;
            }
            if (!more) return found;
            // Several: the first in tree order decides, as a search of the scenes would.
            foreach (var c in _engine.FindObjectsOfType<RenderCamera>())
            {
                if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(RenderCamera.MainCameraTag)) return c;
            }
            return found;
        }
    }

    /// <summary>
    /// The enabled cameras in drawing order: by depth, ties in the order they were enabled. The
    /// list is reused by the next call: copy it to keep it.
    /// </summary>
    public IReadOnlyList<RenderCamera> CamerasInDrawOrder()
    {
        _drawOrder.Clear();
        foreach (var camera in _cameras)
        {
            // Insertion keeps equal depths in the order they were enabled.
            var i = _drawOrder.Count;
            while (i > 0 && _drawOrder[i - 1].Depth > camera.Depth) i--;
            _drawOrder.Insert(i, camera);
        }
        return _drawOrder;
    }

    /// <summary>The shared mesh of a procedural shape; renderers with equal shapes share one, so they draw together.</summary>
    public Mesh GetPrimitive(PrimitiveShape shape, Vector3 size, int segments = Primitives.DefaultSegments)
    {
        segments = Math.Clamp(segments, Primitives.MinSegments, Primitives.MaxSegments);
        var key = (shape, size, segments);
        if (!_primitives.TryGetValue(key, out var mesh))
        {
            mesh = Primitives.Create(shape, size, segments);
            _primitives[key] = mesh;
        }
        return mesh;
    }

    internal void Add(RenderCamera camera) => _cameras.Add(camera);

    internal void Remove(RenderCamera camera) => _cameras.Remove(camera);

    internal void Add(MeshRenderer renderer)
    {
        _renderers.Add(renderer);
        if (renderer.Static) StaticChanged();
    }

    internal void Remove(MeshRenderer renderer)
    {
        _renderers.Remove(renderer);
        if (renderer.Static) StaticChanged();
    }

    internal void Add(Light light) => _lights.Add(light);

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(SceneLighting lighting) => _lightings.Add(lighting);

    internal void Remove(SceneLighting lighting) => _lightings.Remove(lighting);

    internal void StaticChanged() => StaticVersion++;

    /// <summary>Bumped when a static renderer's transform (or one above it) changed since its pose was last read.</summary>
    public long StaticMovedVersion { get; private set; }

    internal void StaticMoved() => StaticMovedVersion++;
}
