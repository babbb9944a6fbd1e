using System.Numerics;
using Raylib_cs;
using SafeCrossing.Engine.Animation;
using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib.Particles;

/// <summary>
/// Draws the live particles of every active particle system as camera-facing soft spots, inside
/// the 3D pass, in engine world coordinates (the pass's view takes care of handedness). All
/// particles of a blend mode go out in one rlgl block with one texture; they are depth-tested
/// against the scene but write no depth, so they never cut holes in each other.
/// </summary>
public sealed class ParticleDrawer : IDisposable
{
    // Keeps a block well inside rlgl's default batch, so a block never flushes half-way.
    private const int MaxQuadsPerBlock = 2048;

    private readonly ParticleBatch _batch = new();
    private Texture2D _sprite;
    private bool _hasSprite;

    /// <summary>rlgl blocks (rlBegin to rlEnd) issued by the last <see cref="Draw"/>.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Particles drawn by the last <see cref="Draw"/>.</summary>
    public int LastParticleCount { get; private set; }

    /// <summary>Draws the particles of the engine's live systems, facing a camera with these world right and up vectors.</summary>
    public void Draw(GameEngine engine, Vector3 cameraRight, Vector3 cameraUp) =>
        Draw(engine.Animation.ParticleSystems, cameraRight, cameraUp);

    public void Draw(IReadOnlyList<ParticleSystem> systems, Vector3 cameraRight, Vector3 cameraUp)
    {
        LastDrawCalls = 0;
        _batch.Build(systems, cameraRight, cameraUp);
        LastParticleCount = _batch.AlphaCount + _batch.AdditiveCount;
        if (LastParticleCount == 0) return;
        EnsureSprite();

        // What was queued before is drawn under its own state; then ours.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawGroup(_batch.Alpha, BlendMode.Alpha);
        DrawGroup(_batch.Additive, BlendMode.Additive);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawGroup(ReadOnlySpan<ParticleQuad> quads, BlendMode mode)
    {
        if (quads.Length == 0) return;
        Raylib_cs.Raylib.BeginBlendMode(mode);
        for (var start = 0; start < quads.Length; start += MaxQuadsPerBlock)
        {
            var block = quads.Slice(start, Math.Min(MaxQuadsPerBlock, quads.Length - start));
            Rlgl.CheckRenderBatchLimit(block.Length * 4);
            Rlgl.SetTexture(_sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var q in block)
            {
                Rlgl.Color4ub(q.R, q.G, q.B, q.A);
                Rlgl.TexCoord2f(0f, 1f);
                Rlgl.Vertex3f(q.BottomLeft.X, q.BottomLeft.Y, q.BottomLeft.Z);
                Rlgl.TexCoord2f(1f, 1f);
                Rlgl.Vertex3f(q.BottomRight.X, q.BottomRight.Y, q.BottomRight.Z);
                Rlgl.TexCoord2f(1f, 0f);
                Rlgl.Vertex3f(q.TopRight.X, q.TopRight.Y, q.TopRight.Z);
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex3f(q.TopLeft.X, q.TopLeft.Y, q.TopLeft.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            LastDrawCalls++;
        }
        Raylib_cs.Raylib.EndBlendMode();
    }

    /// <summary>Uploads the particle sprite now, so the first burst of particles does not wait for it.</summary>
    public void Prepare() => EnsureSprite();

    private unsafe void EnsureSprite()
    {
        if (_hasSprite) return;
        var pixels = ParticleSprite.Pixels();
        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = ParticleSprite.Size,
                Height = ParticleSprite.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            _sprite = CpuMipmaps.Upload(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(_sprite, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(_sprite, TextureWrap.Clamp);
        _hasSprite = true;
    }

    public void Dispose()
    {
        if (!_hasSprite) return;
        Raylib_cs.Raylib.UnloadTexture(_sprite);
        _hasSprite = false;
    }
}
