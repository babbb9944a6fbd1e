using Raylib_cs;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// A mesh on the GPU: one vertex array over one interleaved buffer, triangles unindexed (flat
/// shading shares no vertices anyway), with a vertex range per sub-mesh. Drawn instanced: the
/// per-copy data comes from an instance buffer bound at draw time.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private uint _vao;
    private uint _vbo;

    private GpuMesh(uint vao, uint vbo, int vertexCount, (int Start, int Count)[] ranges)
    {
        _vao = vao;
        _vbo = vbo;
        VertexCount = vertexCount;
        Ranges = ranges;
    }

    public int VertexCount { get; }

    public (int Start, int Count)[] Ranges { get; }

    public long LastUsedFrame { get; set; }

    public static unsafe GpuMesh Upload(ReadOnlySpan<GpuVertex> vertices, (int Start, int Count)[] ranges)
    {
        var vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo;
        fixed (GpuVertex* data = vertices)
        {
            vbo = Rlgl.LoadVertexBuffer(data, Math.Max(1, vertices.Length) * GpuVertex.Size, false);
        }
        Attribute(LitShader.PositionLocation, 3, GlConstants.Float, false, 0);
        Attribute(LitShader.NormalLocation, 3, GlConstants.Float, false, 12);
        Attribute(LitShader.UvLocation, 2, GlConstants.Float, false, 24);
        Attribute(LitShader.ColorLocation, 4, GlConstants.UnsignedByte, true, 32);
        Attribute(LitShader.EmissionLocation, 4, GlConstants.UnsignedByte, true, 36);
        for (var i = LitShader.ModelLocation; i <= LitShader.InstanceEmissionLocation; i++)
        {
            Rlgl.EnableVertexAttribute(i);
            Rlgl.SetVertexAttributeDivisor(i, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return new GpuMesh(vao, vbo, vertices.Length, ranges);
    }

    private static void Attribute(uint location, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, type, normalized, GpuVertex.Size, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    /// <summary>
    /// Binds sub-mesh <paramref name="range"/> with its copies read from <paramref name="instanceBuffer"/>
    /// from copy <paramref name="firstInstance"/> on. Both starts are set through the attribute
    /// pointers: rlgl's instanced draw always begins at vertex 0, and GL 3.3 has no base instance.
    /// </summary>
    public void Bind(int range, uint instanceBuffer, int firstInstance)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        var vertexAt = Ranges[range].Start * GpuVertex.Size;
        Rlgl.SetVertexAttribute(LitShader.PositionLocation, 3, GlConstants.Float, false, GpuVertex.Size, vertexAt);
        Rlgl.SetVertexAttribute(LitShader.NormalLocation, 3, GlConstants.Float, false, GpuVertex.Size, vertexAt + 12);
        Rlgl.SetVertexAttribute(LitShader.UvLocation, 2, GlConstants.Float, false, GpuVertex.Size, vertexAt + 24);
        Rlgl.SetVertexAttribute(LitShader.ColorLocation, 4, GlConstants.UnsignedByte, true, GpuVertex.Size, vertexAt + 32);
        Rlgl.SetVertexAttribute(LitShader.EmissionLocation, 4, GlConstants.UnsignedByte, true, GpuVertex.Size, vertexAt + 36);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        var at = firstInstance * InstanceData.Size;
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.SetVertexAttribute(LitShader.ModelLocation + column, 4, GlConstants.Float, false, InstanceData.Size, at + (int)column * 16);
        }
        Rlgl.SetVertexAttribute(LitShader.InstanceColorLocation, 4, GlConstants.Float, false, InstanceData.Size, at + 64);
        Rlgl.SetVertexAttribute(LitShader.InstanceEmissionLocation, 4, GlConstants.Float, false, InstanceData.Size, at + 80);
    }

    /// <summary>Draws the bound sub-mesh <paramref name="instances"/> times.</summary>
    public void Draw(int range, int instances)
    {
        var count = Ranges[range].Count;
        if (count == 0 || instances <= 0) return;
        Rlgl.DrawVertexArrayInstanced(0, count, instances);
    }

    public void Dispose()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vao = _vbo = 0;
    }
}
