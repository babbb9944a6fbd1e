namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>What the renderer drew in the last frame, over all its views.</summary>
public sealed class RenderStatistics
{
    public int Views { get; internal set; }

    public int DrawCalls { get; internal set; }

    public int Triangles { get; internal set; }

    /// <summary>Renderers and static batches seen in a view.</summary>
    public int Visible { get; internal set; }

    /// <summary>Renderers and static batches left out because they were outside the view.</summary>
    public int Culled { get; internal set; }

    public int StaticBatches { get; internal set; }

    /// <summary>Copies drawn through instancing (renderers outside static batches).</summary>
    public int Instances { get; internal set; }

    internal void Reset()
    {
        Views = DrawCalls = Triangles = Visible = Culled = StaticBatches = Instances = 0;
    }

    public override string ToString() =>
        $"{DrawCalls} draws, {Triangles} triangles, {Visible} visible, {Culled} culled, {StaticBatches} static batches, {Instances} copies, {Views} views";
}
