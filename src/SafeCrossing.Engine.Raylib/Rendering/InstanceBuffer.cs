using Raylib_cs;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// The copies drawn in one view, written once and uploaded in one go. Copy 0 is always the
/// identity (white, no glow), which static batches use.
/// </summary>
internal sealed class InstanceBuffer : IDisposable
{
    private InstanceData[] _data = new InstanceData[512];
    private int _gpuCapacity;

    public InstanceBuffer() => Clear();

    public uint Id { get; private set; }

    public int Count { get; private set; }

    public void Clear()
    {
        _data[0] = InstanceData.Identity;
        Count = 1;
    }

    public int Add(in InstanceData instance)
    {
        if (Count == _data.Length) Array.Resize(ref _data, _data.Length * 2);
        _data[Count] = instance;
        return Count++;
    }

    public unsafe void Upload()
    {
        fixed (InstanceData* p = _data)
        {
            if (Id == 0 || _gpuCapacity < Count)
            {
                if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
                _gpuCapacity = _data.Length;
                Id = Rlgl.LoadVertexBuffer(p, _gpuCapacity * InstanceData.Size, true);
            }
            else
            {
                Rlgl.UpdateVertexBuffer(Id, p, Count * InstanceData.Size, 0);
            }
        }
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
    }
}
