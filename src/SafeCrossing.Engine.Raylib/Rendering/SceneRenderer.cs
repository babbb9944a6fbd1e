using System.Numerics;
using Raylib_cs;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Rendering;
using Mesh = SafeCrossing.Engine.Rendering.Mesh;
using Texture = SafeCrossing.Engine.Rendering.Texture;
using Material = SafeCrossing.Engine.Rendering.Material;
using BoundingBox = SafeCrossing.Engine.Rendering.BoundingBox;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// Draws the engine's rendering model with one lighting shader: static scenery from merged
/// batches, everything else instanced (one draw per mesh, slot and texture), transparent
/// surfaces last from far to near; whatever lies outside the view is skipped. A view is the
/// camera into the whole window, or a rectangle, or one eye of a stereo pair with explicit
/// matrices. Needs an open window (a GL context).
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GameEngine _engine;
    private readonly LitShader _shader = new();
    private readonly GpuResources _gpu = new();
    private readonly StaticBatches _statics = new();
    private readonly SlotMerges _merges = new();
    private readonly InstanceBuffer _instances = new();
    private readonly FrameLighting _lighting = new();
    private readonly Dictionary<DrawKey, List<InstanceData>> _opaque = [];
    private readonly List<List<InstanceData>> _freeLists = [];
    private readonly List<(DrawKey Key, int First, int Count)> _draws = [];
    private readonly List<(float Distance, DrawKey Key, InstanceData Instance)> _transparent = [];
    private long _frame = -1;
    // The right eye of a stereo pair about to be drawn, so the left eye gathers for both (see CullForPair).
    private (long Frame, RenderCamera? Camera, Matrix4x4 ViewProjection) _pairEye;
    // What the last gathering was for, so the pair's right eye draws what the left eye gathered.
    private (long Frame, RenderCamera? Camera, int Mask) _gatheredForPair = (-1, null, 0);
    private double _waitSeconds;
    private bool _disposed;

    public SceneRenderer(GameEngine engine)
    {
        _engine = engine;
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The scene renderer needs an open window.");
    }

    /// <summary>Totals of the frame being drawn (or last drawn).</summary>
    public RenderStatistics Statistics { get; } = new();

    /// <summary>
    /// Called inside each view's 3D pass after the scene, to draw in world coordinates with
    /// Raylib or rlgl: the host's modules (particles, world-space interface).
    /// </summary>
    internal Action<ViewContext>? WorldDrawer { get; set; }

    /// <summary>Samples per pixel the views are drawn with (0: no multisampling); the window chooses it.</summary>
    public int Samples { get; internal set; }

    /// <summary>
    /// Moving meshes' slots are merged, sparse squares of scenery batched together, things
    /// narrower than a pixel skipped, a stereo pair culled once, and the headset's lens shaded only
    /// where it shows the picture; off only to compare pictures.
    /// Set before the first frame.
    /// </summary>
    public bool Merges
    {
        get => _statics.MergesSparse;
        internal set => _statics.MergesSparse = value;
    }

    /// <summary>Waits for the GL to finish are timed (benchmarks); otherwise <see cref="WaitForGpu"/> does nothing.</summary>
    public bool MeasuresGpuWait { get; internal set; }

    /// <summary>
    /// When measuring, finishes the GL work so far and adds the time it took to this frame's wait,
    /// so the wait is not counted as drawing. Called before the picture is presented, and by the
    /// headset view before it reads its eye images (where a rasteriser would wait anyway).
    /// </summary>
    public void WaitForGpu()
    {
        if (!MeasuresGpuWait || !GlFunctions.CanFinish) return;
        Rlgl.DrawRenderBatchActive();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        GlFunctions.Finish();
        _waitSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>The waits timed since the last call.</summary>
    internal double TakeWaitSeconds()
    {
        var seconds = _waitSeconds;
        _waitSeconds = 0;
        return seconds;
    }

    /// <summary>How many times the static batches have been built; tests and the benchmark look.</summary>
    public int StaticRebuilds => _statics.Rebuilds;

    /// <summary>Every enabled camera in depth order, each into its viewport of the surface; the sky when there is none.</summary>
    public void RenderCameras(int surfaceWidth, int surfaceHeight)
    {
        var cameras = _engine.Rendering.CamerasInDrawOrder();
        var target = ViewTarget.Whole(surfaceWidth, surfaceHeight);
        if (cameras.Count == 0)
        {
            BeginFrame();
            _lighting.Gather(_engine.Rendering, Vector3.Zero);
            Raylib_cs.Raylib.ClearBackground(ToRaylib(_lighting.Sky));
            return;
        }
        for (var i = 0; i < cameras.Count; i++) Render(cameras[i], target);
    }

    /// <summary>One camera into its viewport within <paramref name="target"/>'s rectangle.</summary>
    public void Render(RenderCamera camera, ViewTarget target)
    {
        var pixels = camera.Viewport.Within(target.Pixels);
        var aspect = pixels.Height > 0 ? pixels.Width / pixels.Height : 1f;
        Draw(camera, camera.ViewMatrix, camera.GetProjectionMatrix(aspect), target, pixels, ViewEye.Mono);
    }

    /// <summary>
    /// One view with explicit engine matrices (world to view, view to clip; as <see cref="RenderCamera.ViewMatrix"/>
    /// and <see cref="ProjectionMatrices"/> make them) into the whole of <paramref name="target"/>'s
    /// rectangle; the camera gives the clearing and the culling mask.
    /// </summary>
    public void Render(RenderCamera camera, in Matrix4x4 view, in Matrix4x4 projection, ViewTarget target, ViewEye eye = ViewEye.Mono) =>
        Draw(camera, view, projection, target, target.Pixels, eye);

    /// <summary>
    /// Says that the next left-eye view of <paramref name="camera"/> this frame is one of a pair
    /// whose right eye sees through <paramref name="rightViewProjection"/>: the left eye then
    /// culls and sorts for both, and the right eye draws the same copies without doing it again.
    /// </summary>
    internal void CullForPair(RenderCamera camera, in Matrix4x4 rightViewProjection) =>
        _pairEye = (_engine.Time.FrameCount, camera, rightViewProjection);

    /// <summary>
    /// Makes ready what drawing the loaded scenes needs, so their first frames do not: the merged
    /// static scenery, and every renderer's mesh and textures on the GPU. Call after a load.
    /// </summary>
    public void Prepare()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _gpu.Frame = _engine.Time.FrameCount;
        _merges.Frame = _gpu.Frame;
        _statics.Refresh(_engine);
        foreach (var batch in _statics.Batches) _gpu.Texture(batch.Texture);
        foreach (var r in _engine.Rendering.Renderers)
        {
            if (r.ResolvedMesh is not { } mesh) continue;
            var slots = Math.Min(mesh.SubMeshCount, r.SlotCount);
            if (!_statics.Contains(r))
            {
                _gpu.Mesh(mesh);
                if (Merges) _merges.Of(r, mesh, slots);
            }
            for (var s = 0; s < slots; s++) _gpu.Texture(r.GetDrawnMaterial(s).Texture);
        }
    }

    private void BeginFrame()
    {
        var frame = _engine.Time.FrameCount;
        if (frame == _frame) return;
        _frame = frame;
        Statistics.Reset();
        _gpu.Frame = frame;
        _merges.Frame = frame;
        if (frame % 120 == 0)
        {
            _gpu.ReleaseUnused();
            _merges.ReleaseUnused(GpuResources.ReleaseAfterFrames);
        }
        _statics.Refresh(_engine);
    }

    private void Draw(RenderCamera camera, Matrix4x4 view, Matrix4x4 projection, ViewTarget target, ScreenRect pixels, ViewEye eye)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        BeginFrame();
        Statistics.Views++;
        var x = (int)MathF.Round(pixels.X);
        var y = (int)MathF.Round(pixels.Y);
        var w = Math.Max(1, (int)MathF.Round(pixels.Width));
        var h = Math.Max(1, (int)MathF.Round(pixels.Height));
        var glY = target.SurfaceHeight - (y + h);

        if (!Matrix4x4.Invert(view, out var cameraWorld)) cameraWorld = Matrix4x4.Identity;
        var position = cameraWorld.Translation;
        _lighting.Gather(_engine.Rendering, position);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        Clear(camera);

        // Set rlgl's matrices directly: its push and pop share one stack across modes, and a
        // push in model-view mode turns on a per-vertex transform on the CPU.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlMatrices.Projection(projection));
        Rlgl.SetMatrixModelView(GlMatrices.ModelView(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlConstants.CullFaceFront);

        var viewProjection = view * projection;
        // Pixels one unit spans at a distance of one unit; 0 for an orthographic view, where size does not fall off.
        var pixelsPerUnit = Merges && projection.M34 != 0 ? MathF.Abs(projection.M22) * h * 0.5f : 0f;
        DrawScene(camera, viewProjection, position, pixelsPerUnit, eye);
        if (_engine.Rendering.DebugLines.Count > 0) DrawDebugLines(_engine.Rendering.DebugLines.Lines);

        var context = new ViewContext(camera, view, projection, position,
            Vector3.Normalize(new Vector3(cameraWorld.M11, cameraWorld.M12, cameraWorld.M13)),
            Vector3.Normalize(new Vector3(cameraWorld.M21, cameraWorld.M22, cameraWorld.M23)),
            Vector3.Normalize(new Vector3(cameraWorld.M31, cameraWorld.M32, cameraWorld.M33)),
            target, pixels, eye);
        WorldDrawer?.Invoke(context);
        Rlgl.DrawRenderBatchActive();

        Rlgl.SetCullFace(GlConstants.CullFaceBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, target.SurfaceWidth, target.SurfaceHeight);
    }

    // Over the scene, not hidden by it: an author checks a path even where it runs under the ground.
    private void DrawDebugLines(ReadOnlySpan<DebugLine> lines)
    {
        const int perBlock = 4096;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (var start = 0; start < lines.Length; start += perBlock)
        {
            var block = lines.Slice(start, Math.Min(perBlock, lines.Length - start));
            Rlgl.CheckRenderBatchLimit(block.Length * 2);
            Rlgl.Begin(DrawMode.Lines);
            foreach (ref readonly var line in block)
            {
                var c = ToRaylib(line.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(line.From.X, line.From.Y, line.From.Z);
                Rlgl.Vertex3f(line.To.X, line.To.Y, line.To.Z);
            }
            Rlgl.End();
            Statistics.DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void Clear(RenderCamera camera)
    {
        switch (camera.ClearMode)
        {
            case CameraClearMode.Sky:
                ClearTo(_engine.Rendering.Lighting is not null ? _lighting.Sky : camera.ClearColor);
                break;
            case CameraClearMode.SolidColor:
                ClearTo(camera.ClearColor);
                break;
            case CameraClearMode.DepthOnly:
                // glClear honours the colour mask: this clears depth alone.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private static void ClearTo(Maths.Color c)
    {
        var rc = ToRaylib(c);
        Rlgl.ClearColor(rc.R, rc.G, rc.B, rc.A);
        Rlgl.ClearScreenBuffers();
    }

    private void DrawScene(RenderCamera camera, in Matrix4x4 viewProjection, Vector3 cameraPosition, float pixelsPerUnit, ViewEye eye)
    {
        var frustum = new Frustum(viewProjection);
        var mask = camera.CullingMask;
        var gathered = (_frame, camera, mask);
        if (eye == ViewEye.Right && _gatheredForPair == gathered)
        {
            // The left eye gathered and uploaded for both.
            _gatheredForPair = (-1, null, 0);
        }
        else if (Merges && eye == ViewEye.Left && _pairEye.Frame == _frame && ReferenceEquals(_pairEye.Camera, camera))
        {
            Gather(Frustum.Spanning(frustum, new Frustum(_pairEye.ViewProjection)), mask, cameraPosition, pixelsPerUnit);
            _instances.Upload();
            _gatheredForPair = gathered;
            _pairEye = (-1, null, default);
        }
        else
        {
            Gather(frustum, mask, cameraPosition, pixelsPerUnit);
            _instances.Upload();
            _gatheredForPair = (-1, null, 0);
        }

        _shader.Use();
        _shader.SetFrame(_lighting, viewProjection, cameraPosition);
        _shader.SetAlphaCutoff(0.5f);
        _shader.SetFacing(1f);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableColorBlend();

        // Static batches: copy 0 (the identity) places them.
        var batches = _statics.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if ((mask & (1 << batch.Layer)) == 0) continue;
            if (!frustum.Intersects(batch.Bounds))
            {
                Statistics.Culled++;
                continue;
            }
            Statistics.Visible++;
            Statistics.StaticBatches++;
            Sides(batch.DoubleSided, mirrored: false);
            Rlgl.EnableTexture(_gpu.Texture(batch.Texture));
            batch.Mesh.Bind(0, _instances.Id, 0);
            batch.Mesh.Draw(0, 1);
            Statistics.DrawCalls++;
            Statistics.Triangles += batch.Triangles;
        }

        foreach (var (key, first, count) in _draws) DrawGroup(key, first, count);

        if (_transparent.Count > 0)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            _shader.SetAlphaCutoff(0f);
            // Neighbours in the far-to-near order that share a mesh and material go in one draw, still in order.
            for (var i = 0; i < _transparent.Count;)
            {
                var run = 1;
                while (i + run < _transparent.Count && _transparent[i + run].Key == _transparent[i].Key) run++;
                DrawGroup(_transparent[i].Key, _instanceOfTransparent + i, run);
                i += run;
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlConstants.CullFaceFront);
    }

    private int _instanceOfTransparent;

    private void DrawGroup(in DrawKey key, int first, int count)
    {
        Sides(key.DoubleSided, key.Mirrored);
        _shader.SetFacing(key.Mirrored ? -1f : 1f);
        Rlgl.EnableTexture(_gpu.Texture(key.Texture));
        key.Mesh.Bind(key.Slot, _instances.Id, first);
        key.Mesh.Draw(key.Slot, count);
        Statistics.DrawCalls++;
        Statistics.Triangles += key.Mesh.Ranges[key.Slot].Count / 3 * count;
    }

    private static void Sides(bool doubleSided, bool mirrored)
    {
        if (doubleSided)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored ? GlConstants.CullFaceBack : GlConstants.CullFaceFront);
    }

    /// <summary>Sorts the visible renderers outside static batches into instanced groups and a far-to-near transparent list.</summary>
    private void Gather(in Frustum frustum, int mask, Vector3 cameraPosition, float pixelsPerUnit)
    {
        foreach (var list in _opaque.Values)
        {
            list.Clear();
            _freeLists.Add(list);
        }
        _opaque.Clear();
        _draws.Clear();
        _transparent.Clear();
        _instances.Clear();

        var renderers = _engine.Rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (_statics.Contains(r)) continue;
            if ((mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r.ResolvedMesh is not { } mesh) continue;
            // Uploaded (and kept) whether seen or not, so turning round never waits for an upload.
            var gpu = _gpu.Mesh(mesh);
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds) || TooSmallToSee(bounds, cameraPosition, pixelsPerUnit))
            {
                Statistics.Culled++;
                continue;
            }
            Statistics.Visible++;
            var matrix = r.WorldMatrix;
            var mirrored = r.IsMirrored;
            var slots = Math.Min(mesh.SubMeshCount, r.SlotCount);
            var merged = Merges ? _merges.Of(r, mesh, slots) : null;
            if (merged is not null)
            {
                var plain = new InstanceData { Model = matrix, Color = Vector4.One, Emission = Vector4.Zero };
                for (var g = 0; g < merged.Groups.Length; g++)
                {
                    AddOpaque(new DrawKey(merged.Mesh, g, merged.Groups[g].Texture, merged.Groups[g].DoubleSided, mirrored), plain);
                }
            }
            for (var s = 0; s < slots; s++)
            {
                if (mesh.SubMeshes[s].IndexCount == 0 || merged is not null && merged.MergedSlots[s]) continue;
                var material = r.GetDrawnMaterial(s);
                var instance = new InstanceData
                {
                    Model = matrix,
                    Color = material.Color.ToVector4(),
                    Emission = new Vector4(material.Emission.R, material.Emission.G, material.Emission.B, material.Unlit ? 1 : 0),
                };
                var key = new DrawKey(gpu, s, material.Texture, material.DoubleSided, mirrored);
                if (material.Transparent)
                {
                    _transparent.Add((Vector3.DistanceSquared(bounds.Center, cameraPosition), key, instance));
                    continue;
                }
                AddOpaque(key, instance);
            }
        }

        foreach (var (key, list) in _opaque)
        {
            var first = _instances.Count;
            foreach (var instance in list) _instances.Add(instance);
            _draws.Add((key, first, list.Count));
            Statistics.Instances += list.Count;
        }
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        _instanceOfTransparent = _instances.Count;
        foreach (var t in _transparent) _instances.Add(t.Instance);
        Statistics.Instances += _transparent.Count;
    }

    /// <summary>Narrower than <see cref="SmallestDrawnPixels"/> on the screen wherever it is turned: a bird far off, a bolt across the field.</summary>
    internal static bool TooSmallToSee(in BoundingBox bounds, Vector3 cameraPosition, float pixelsPerUnit)
    {
        if (pixelsPerUnit <= 0) return false;
        var radius = bounds.Extents.Length();
        var distance = Vector3.Distance(bounds.Center, cameraPosition) - radius;
        return distance > 0 && 2f * radius * pixelsPerUnit < SmallestDrawnPixels * distance;
    }

    /// <summary>Things whose whole box spans less than this many pixels are not drawn.</summary>
    public const float SmallestDrawnPixels = 1f;

    private void AddOpaque(in DrawKey key, in InstanceData instance)
    {
        if (!_opaque.TryGetValue(key, out var list))
        {
            list = _freeLists.Count > 0 ? _freeLists[^1] : [];
            if (_freeLists.Count > 0) _freeLists.RemoveAt(_freeLists.Count - 1);
            _opaque[key] = list;
        }
        list.Add(instance);
    }

    internal static Raylib_cs.Color ToRaylib(Maths.Color c)
    {
        static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _statics.Dispose();
        _merges.Dispose();
        _instances.Dispose();
        _gpu.Dispose();
        _shader.Dispose();
    }

    private readonly record struct DrawKey(GpuMesh Mesh, int Slot, Texture? Texture, bool DoubleSided, bool Mirrored);
}
