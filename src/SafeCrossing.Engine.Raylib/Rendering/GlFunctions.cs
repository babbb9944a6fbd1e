/*
 * Calls OpenGL directly through function pointers that Resolve looks up once and keeps in static
 * fields. Queries and Finish check for their pointer themselves and do nothing, or return null or
 * 0, without it. The renderbuffer and framebuffer calls make no such check, so CanMultisample must
 * have returned true before any of them is used. Forget makes the next use look the pointers up
 * again, which is needed after the window and its context are replaced.
 */
using System.Runtime.InteropServices;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not wrap (the renderer's name, finishing, multisampled
/// buffers), taken from the loader inside the raylib library once the window's context exists,
/// so they always reach the same context rlgl draws with. Where the library does not export its
/// loader's pointers, each call reports itself unavailable and callers do without.
/// </summary>
internal static unsafe class GlFunctions
{
    public const int Renderer = 0x1F01;
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int FramebufferComplete = 0x8CD5;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int ColorBufferBit = 0x4000;
    public const int MaxSamples = 0x8D57;
    public const int Nearest = 0x2600;

    /// <summary>
    /// Set once a lookup has been tried with a window open, whether or not it succeeded, so a
    /// failed lookup is not repeated until Forget.
    /// </summary>
    private static bool _resolved;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> _renderbufferStorageMultisample;
    private static delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private static delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private static delegate* unmanaged<int, int> _checkFramebufferStatus;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blitFramebuffer;

    /// <summary>glFinish is there: waits can be measured.</summary>
    public static bool CanFinish => Resolve() && _finish != null;

    /// <summary>Everything a multisampled framebuffer needs is there.</summary>
    public static bool CanMultisample => Resolve() && _genRenderbuffers != null && _deleteRenderbuffers != null &&
        _bindRenderbuffer != null && _renderbufferStorageMultisample != null && _genFramebuffers != null &&
        _deleteFramebuffers != null && _bindFramebuffer != null && _framebufferRenderbuffer != null &&
        _checkFramebufferStatus != null && _blitFramebuffer != null && _getIntegerv != null;

    /// <summary>The GL renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", a GPU's name), or null when it cannot be asked.</summary>
    public static string? RendererName()
    {
        if (!Resolve() || _getString == null) return null;
        var text = _getString(Renderer);
        // The text belongs to the driver; this copies it into a managed string, so the result does
        // not depend on the context living on.
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    public static void Finish()
    {
        if (CanFinish) _finish();
    }

    /// <summary>
    /// Returns 0 when the call is unavailable. Use it only for names that yield a single integer:
    /// GL writes straight to the address of one local, and a query with several values would write
    /// past it.
    /// </summary>
    public static int GetInteger(int name)
    {
        var value = 0;
        if (Resolve() && _getIntegerv != null) _getIntegerv(name, &value);
        return value;
    }

    /// <summary>
    /// Calls through the pointer unchecked; a null pointer here would crash the process rather than
    /// throw something a caller could handle. The id stays 0 if GL hands none out.
    /// </summary>
    public static uint GenRenderbuffer()
    {
        uint id = 0;
        _genRenderbuffers(1, &id);
        return id;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        // Id 0 means nothing was created, so cleanup code can pass its ids without testing them
        // first.
        if (id != 0) _deleteRenderbuffers(1, &id);
    }

    public static void BindRenderbuffer(uint id) => _bindRenderbuffer(Renderbuffer, id);

    /// <summary>
    /// Sizes whichever renderbuffer is bound at the moment, so BindRenderbuffer has to come first.
    /// </summary>
    public static void RenderbufferStorageMultisample(int samples, int format, int width, int height) =>
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);

    /// <summary>
    /// Only reserves a name; GL creates the framebuffer object itself when the name is first bound.
    /// </summary>
    public static uint GenFramebuffer()
    {
        uint id = 0;
        _genFramebuffers(1, &id);
        return id;
    }

    public static void DeleteFramebuffer(uint id)
    {
        if (id != 0) _deleteFramebuffers(1, &id);
    }

    /// <summary>
    /// The target chooses the role: ReadFramebuffer and DrawFramebuffer set one side of a blit,
    /// Framebuffer sets both. Id 0 binds the window's own framebuffer.
    /// </summary>
    public static void BindFramebuffer(int target, uint id) => _bindFramebuffer(target, id);

    /// <summary>
    /// Attaches to the framebuffer currently bound, not to one passed in, so bind the intended one
    /// beforehand.
    /// </summary>
    public static void FramebufferRenderbuffer(int attachment, uint renderbuffer) =>
        _framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, renderbuffer);

    /// <summary>
    /// Compare the result with FramebufferComplete once the attachments are in place; any other
    /// value means the bound framebuffer cannot be drawn to.
    /// </summary>
    public static int CheckFramebufferStatus() => _checkFramebufferStatus(Framebuffer);

    /// <summary>
    /// Copies from the read framebuffer to the draw framebuffer, so both must be bound first. When
    /// the source is multisampled, GL requires both rectangles to have the same size, and a mask
    /// that includes depth requires the Nearest filter.
    /// </summary>
    public static void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter) =>
        _blitFramebuffer(srcX0, srcY0, srcX1, srcY1, dstX0, dstY0, dstX1, dstY1, mask, filter);

    private static bool Resolve()
    {
        if (_resolved) return _getString != null;
        // Tested before _resolved is set: a call made too early just returns false and leaves the
        // lookup to be tried again when the window is there.
        if (!Raylib_cs.Raylib.IsWindowReady()) return false;
        _resolved = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return false;
        // Pointer returns 0 for an export that is missing, so each field may be null on its own;
        // that is why CanMultisample tests its pointers one by one. The cast is unchecked, so each
        // signature must match the GL call exactly.
        _getString = (delegate* unmanaged<int, byte*>)Pointer(library, "glGetString");
        _finish = (delegate* unmanaged<void>)Pointer(library, "glFinish");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)Pointer(library, "glGetIntegerv");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Pointer(library, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)Pointer(library, "glRenderbufferStorageMultisample");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Pointer(library, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Pointer(library, "glBindFramebuffer");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Pointer(library, "glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<int, int>)Pointer(library, "glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Pointer(library, "glBlitFramebuffer");
        // glGetString stands for the loader as a whole: without it even pointers that were found
        // count as unavailable.
        return _getString != null;
    }

    /// <summary>The loader keeps each entry point in a variable named after the call with a "glad_" prefix.</summary>
    private static nint Pointer(nint library, string name) =>
        NativeLibrary.TryGetExport(library, "glad_" + name, out var variable) && variable != 0 ? *(nint*)variable : 0;

    /// <summary>Forgets the pointers: a later window makes a new context.</summary>
    public static void Forget() => _resolved = false;

}
