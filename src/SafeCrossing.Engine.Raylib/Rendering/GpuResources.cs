/*
 * Maps engine meshes and textures to their GPU copies, uploading on first request and returning
 * the cached copy afterwards. Each request stamps the entry with Frame, which the owner must
 * advance, and ReleaseUnused compares those stamps with the current frame to free old entries. A
 * released object is simply uploaded again when next asked for. While an entry is cached, later
 * changes to the engine object's data are not picked up.
 */
using Raylib_cs;
using SafeCrossing.Engine.Rendering;
using Mesh = SafeCrossing.Engine.Rendering.Mesh;
using Texture = SafeCrossing.Engine.Rendering.Texture;
using Material = SafeCrossing.Engine.Rendering.Material;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// Meshes and textures uploaded once, cached by the engine object; what goes unused for a while
/// (a level left behind) is released so memory stays flat.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    /// <summary>
    /// The comparison is strict: an entry last used in frame 100 survives frame 700 and is released
    /// in frame 701.
    /// </summary>
    public const int ReleaseAfterFrames = 600;

    /// <summary>
    /// Keys are compared by identity, so two meshes with equal contents get separate uploads.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (uint Id, long LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keys to drop are collected here first, so the dictionaries are not changed while being
    /// looped over; the lists are kept to avoid allocating on every pass.
    /// </summary>
    private readonly List<Mesh> _releaseMeshes = [];
    private readonly List<Texture> _releaseTextures = [];

    public long Frame { get; set; }

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public GpuMesh Mesh(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = Upload(mesh);
            _meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = Frame;
        return gpu;
    }

    /// <summary>The texture's GPU id; rlgl's 1x1 white texture for none.</summary>
    public unsafe uint Texture(Texture? texture)
    {
        // The default texture belongs to rlgl and stays out of the cache, so it is not released
        // here.
        if (texture is null) return Rlgl.GetTextureIdDefault();
        if (_textures.TryGetValue(texture, out var entry))
        {
            _textures[texture] = (entry.Id, Frame);
            return entry.Id;
        }
        uint id;
        fixed (byte* pixels = texture.Pixels)
        {
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        // Only one mip level is uploaded, so the minifying filter must be one that needs no
        // mipmaps.
        var filter = texture.Smooth ? GlConstants.Linear : GlConstants.Nearest;
        Rlgl.TextureParameters(id, GlConstants.TextureMagFilter, filter);
        Rlgl.TextureParameters(id, GlConstants.TextureMinFilter, filter);
        Rlgl.TextureParameters(id, GlConstants.TextureWrapS, GlConstants.Repeat);
        Rlgl.TextureParameters(id, GlConstants.TextureWrapT, GlConstants.Repeat);
        _textures[texture] = (id, Frame);
        return id;
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        var indices = mesh.Indices;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        // Expands the indexed mesh to one vertex per index: a quad with 4 positions and 6 indices
        // becomes 6 vertices.
        var vertices = new GpuVertex[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            var v = indices[i];
            // White and zero emission are neutral in the shader, which leaves colour and glow to
            // the instance data. Missing UVs become zero, but normals must exist for each position
            // used.
            vertices[i] = new GpuVertex
            {
                Position = positions[v],
                Normal = normals[v],
                Uv = uvs.Length > 0 ? uvs[v] : default,
                Color = GpuVertex.White,
                Emission = 0,
            };
        }
        // Vertex i comes from index i, so a sub-mesh's index range serves unchanged as its vertex
        // range.
        var ranges = new (int, int)[mesh.SubMeshCount];
        for (var s = 0; s < ranges.Length; s++) ranges[s] = (mesh.SubMeshes[s].IndexStart, mesh.SubMeshes[s].IndexCount);
        return GpuMesh.Upload(vertices, ranges);
    }

    /// <summary>Releases what has not been drawn for <see cref="ReleaseAfterFrames"/> frames.</summary>
    public void ReleaseUnused()
    {
        foreach (var (mesh, gpu) in _meshes)
        {
            if (Frame - gpu.LastUsedFrame > ReleaseAfterFrames) _releaseMeshes.Add(mesh);
        }
        foreach (var mesh in _releaseMeshes)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
        _releaseMeshes.Clear();
        foreach (var (texture, entry) in _textures)
        {
            if (Frame - entry.LastUsed > ReleaseAfterFrames) _releaseTextures.Add(texture);
        }
        foreach (var texture in _releaseTextures)
        {
            // The id has to be read before the entry is removed, or the GPU texture could no
            // longer be freed.
            Rlgl.UnloadTexture(_textures[texture].Id);
            _textures.Remove(texture);
        }
        _releaseTextures.Clear();
    }

    public void Dispose()
    {
        // Needs the GL context to be alive still. Clearing the dictionaries makes a second call
        // harmless.
        foreach (var gpu in _meshes.Values) gpu.Dispose();
        _meshes.Clear();
        foreach (var (id, _) in _textures.Values) Rlgl.UnloadTexture(id);
        _textures.Clear();
    }
}
