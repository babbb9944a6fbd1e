using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// A multisampled colour and depth surface drawn into like a render texture and resolved into
/// another framebuffer (the window's, or an eye image's) when the picture is done. Made and
/// remade for the size asked; needs the window's GL context.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private uint _framebuffer, _colour, _depth;

    public MultisampleTarget(int samples) => Samples = samples;

    public int Samples { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The surface could not be made (logged by the caller); draw without it.</summary>
    public bool Failed { get; private set; }

    /// <summary>Binds the surface for drawing, sized <paramref name="width"/> by <paramref name="height"/>, as raylib's texture mode does.</summary>
    public bool Begin(int width, int height)
    {
        if (Failed || !Ensure(width, height)) return false;
        RL.BeginTextureMode(AsRenderTexture());
        return true;
    }

    /// <summary>Ends drawing and resolves the samples into <paramref name="framebuffer"/> (0 for the window).</summary>
    public void End(uint framebuffer)
    {
        RL.EndTextureMode();
        GlFunctions.BindFramebuffer(GlFunctions.ReadFramebuffer, _framebuffer);
        GlFunctions.BindFramebuffer(GlFunctions.DrawFramebuffer, framebuffer);
        GlFunctions.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlFunctions.ColorBufferBit, GlFunctions.Nearest);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
    }

    // Raylib's texture mode only reads the framebuffer id and the size from a render texture.
    private RenderTexture2D AsRenderTexture() => new()
    {
        Id = _framebuffer,
        Texture = new Texture2D { Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
    };

    private bool Ensure(int width, int height)
    {
        if (_framebuffer != 0 && width == Width && height == Height) return true;
        Release();
        Rlgl.DrawRenderBatchActive();
        _framebuffer = GlFunctions.GenFramebuffer();
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, _framebuffer);
        _colour = Storage(GlFunctions.Rgba8, width, height);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.ColorAttachment0, _colour);
        _depth = Storage(GlFunctions.DepthComponent24, width, height);
        GlFunctions.FramebufferRenderbuffer(GlFunctions.DepthAttachment, _depth);
        var complete = GlFunctions.CheckFramebufferStatus() == GlFunctions.FramebufferComplete;
        GlFunctions.BindRenderbuffer(0);
        GlFunctions.BindFramebuffer(GlFunctions.Framebuffer, 0);
        if (!complete)
        {
            Release();
            Failed = true;
            return false;
        }
        Width = width;
        Height = height;
        return true;
    }

    private uint Storage(int format, int width, int height)
    {
        var id = GlFunctions.GenRenderbuffer();
        GlFunctions.BindRenderbuffer(id);
        GlFunctions.RenderbufferStorageMultisample(Samples, format, width, height);
        return id;
    }

    private void Release()
    {
        if (_framebuffer == 0) return;
        GlFunctions.DeleteFramebuffer(_framebuffer);
        GlFunctions.DeleteRenderbuffer(_colour);
        GlFunctions.DeleteRenderbuffer(_depth);
        _framebuffer = _colour = _depth = 0;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
