namespace SafeCrossing.Engine.Rendering;

/// <summary>A run of a mesh's triangle indices drawn with one material slot.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}
