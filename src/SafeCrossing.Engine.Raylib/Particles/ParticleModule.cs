/*
 * Ties one drawer to the module's lifetime, so its sprite texture and buffers are reused from view
 * to view.
 */
namespace SafeCrossing.Engine.Raylib.Particles;

/// <summary>Draws the particle systems inside every 3D view.</summary>
public sealed class ParticleModule : HostModule
{
    private ParticleDrawer? _drawer;

    protected internal override void Open() => _drawer = new ParticleDrawer();

    protected internal override void PrepareScene() => _drawer?.Prepare();

    protected internal override void DrawWorld(Rendering.ViewContext view) => _drawer?.Draw(Engine, view.Right, view.Up);

    protected internal override void Close()
    {
        // Unloads the sprite texture, if one was uploaded; the null then turns later calls into
        // no-ops.
        _drawer?.Dispose();
        _drawer = null;
    }
}
