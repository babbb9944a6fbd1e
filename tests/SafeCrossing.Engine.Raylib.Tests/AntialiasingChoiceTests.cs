/*
 * Checks how a multisample count is chosen from the renderer's name, an optional request and the
 * driver's limit. Each row runs one call of AntialiasingChoice.Choose and checks both the count
 * and a fragment of the reason it gives, so a right number reached by the wrong branch still
 * fails.
 */
using SafeCrossing.Engine.Raylib.Rendering;

namespace SafeCrossing.Engine.Raylib.Tests;

/// <summary>Multisampling by default only where the GL is not a software rasteriser; an explicit choice wins, within what the driver allows.</summary>
public sealed class AntialiasingChoiceTests
{
    /// <summary>
    /// With no request, a software rasteriser gets 0 and other renderers, even an unnamed one, get
    /// 4. The driver's limit caps the result: a limit of 2 turns the default 4 into 2, and a limit
    /// of 0 turns a request for 4 into 0.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", null, 16, 0, "is a software rasteriser")]
    [InlineData("softpipe", null, 16, 0, "is a software rasteriser")]
    [InlineData("Mesa X11 swrast", null, 16, 0, "is a software rasteriser")]
    [InlineData("Google SwiftShader", null, 16, 0, "is a software rasteriser")]
    [InlineData("GDI Generic", null, 16, 0, "is a software rasteriser")]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", null, 16, 4, "is not a software rasteriser")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", null, 8, 4, "is not a software rasteriser")]
    [InlineData(null, null, 4, 4, "'unknown' is not a software rasteriser")]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", 4, 16, 4, "as asked")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 0, 8, 0, "as asked")]
    [InlineData("AMD Radeon", 2, 8, 2, "as asked")]
    [InlineData("Old GPU", null, 2, 2, "allows at most 2")]
    [InlineData("No FBO GPU", 4, 0, 0, "cannot multisample")]
    public void Samples_follow_the_renderer_the_request_and_the_driver(string? renderer, int? asked, int maxSamples, int expected, string because)
    {
        var samples = AntialiasingChoice.Choose(renderer, asked, maxSamples, out var reason);
        Assert.Equal(expected, samples);
        Assert.Contains(because, reason, StringComparison.Ordinal);
    }
}
