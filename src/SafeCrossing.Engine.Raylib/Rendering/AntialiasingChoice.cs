namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// How many samples a pixel gets. Multisampling is nearly free on a GPU but doubles the cost of
/// an empty frame on a software rasteriser, so by default it is on only where the GL renderer is
/// not one; an explicit choice always wins.
/// </summary>
public static class AntialiasingChoice
{
    public const int DefaultSamples = 4;

    /// <summary>The sample counts that may be asked for; 0 is off.</summary>
    public static IReadOnlyList<int> Allowed { get; } = [0, 2, 4];

    private static readonly string[] SoftwareRenderers =
    [
        "llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render", "apple software renderer",
    ];

    /// <summary>The GL renderer's name is one of the CPU rasterisers.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && SoftwareRenderers.Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// The samples to draw with: <paramref name="asked"/> when given, otherwise none on a software
    /// rasteriser and <see cref="DefaultSamples"/> elsewhere; never more than <paramref name="maxSamples"/>
    /// (0 when the driver cannot multisample at all). The reason is for the log.
    /// </summary>
    public static int Choose(string? renderer, int? asked, int maxSamples, out string reason)
    {
        var name = string.IsNullOrWhiteSpace(renderer) ? "unknown" : renderer.Trim();
        int wanted;
        if (asked is { } n)
        {
            wanted = n;
            reason = "as asked";
        }
        else if (IsSoftwareRenderer(renderer))
        {
            wanted = 0;
            reason = $"the GL renderer '{name}' is a software rasteriser";
        }
        else
        {
            wanted = DefaultSamples;
            reason = $"the GL renderer '{name}' is not a software rasteriser";
        }
        var samples = Math.Clamp(wanted, 0, Math.Max(0, maxSamples));
        if (samples < wanted) reason += maxSamples <= 0 ? "; the GL driver cannot multisample" : $"; the GL driver allows at most {maxSamples}";
        return samples;
    }

    public static string Describe(int samples) => samples > 0 ? $"{samples}x multisampling" : "off";
}
