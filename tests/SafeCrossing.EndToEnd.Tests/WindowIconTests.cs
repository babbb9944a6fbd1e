/*
 * Starts the real game once and checks what the X server holds for its window against the game's
 * own icon files. The test asks through xprop, a separate process, so it sees the properties as a
 * dock or task bar would. Title and class are compared as printed text; the icon property is
 * parsed into one pixel array per size, and each is compared with the PNG of that size pixel by
 * pixel. Fixed points in the largest icon are then checked for colour, which the comparison with
 * the files alone would not tell.
 */
using System.Diagnostics;
using System.Globalization;
using StbImageSharp;

namespace SafeCrossing.EndToEnd.Tests;

/// <summary>What the window system is told about the game's window: its title, its class and its icon.</summary>
public sealed class WindowIconTests : IDisposable
{
    /// <summary>
    /// Kept in ascending order, because the test compares it with the window's sorted icon sizes.
    /// </summary>
    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];
    private readonly string _data = GameProcess.NewDataDir();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [WindowFact]
    public void The_window_is_titled_SafeCrossing_and_carries_the_icon_at_every_size()
    {
        using var game = GameProcess.StartInWindow(_data, "Scene 'MainMenu' loaded", TimeSpan.FromSeconds(90));
        var window = X11Input.WindowId!;

        Assert.Equal("WM_NAME = \"SafeCrossing\"", Xprop(window, "WM_NAME"));
        // The menu entry's StartupWMClass names this class, so a dock puts the window under the entry.
        Assert.Equal("WM_CLASS = \"SafeCrossing\", \"SafeCrossing\"", Xprop(window, "WM_CLASS"));

        // The seven icons come to 90,190 values of 32 bits, about 361 kB, well inside the length
        // asked for. The format 32c prints them as unsigned decimals, which ReadIcons parses.
        var icons = ReadIcons(Xprop(window, "-len", "4000000", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON"));
        Assert.Equal(Sizes, icons.Keys.Order());
        foreach (var size in Sizes)
        {
            var png = Path.Combine(AppContext.BaseDirectory, "content", "icons", $"safecrossing-{size}.png");
            var expected = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (expected.Width, expected.Height));
            var argb = icons[size];
            for (var i = 0; i < size * size; i++)
            {
                var d = expected.Data.AsSpan(i * 4, 4);
                // The PNG's bytes come as R, G, B, A, while the window's pixels have alpha in the
                // top byte: opaque red FF 00 00 FF becomes FFFF0000.
                var want = ((uint)d[3] << 24) | ((uint)d[0] << 16) | ((uint)d[1] << 8) | d[2];
                Assert.True(want == argb[i], $"{size} px icon, pixel ({i % size}, {i / size}): the window has {argb[i]:X8}, the PNG {want:X8}");
            }
        }
        // The drawing itself: a lit red lamp at the top left, the lowered arm's red and white, a clear corner.
        var big = icons[256];
        bool Red(uint p) => p >> 24 == 0xFF && (p >> 16 & 0xFF) > 200 && (p >> 8 & 0xFF) < 90 && (p & 0xFF) < 90;
        bool White(uint p) => p >> 24 == 0xFF && (p >> 16 & 0xFF) > 230 && (p >> 8 & 0xFF) > 230 && (p & 0xFF) > 230;
        // Pixels are indexed as row * 256 + column, so this is column 52 of row 68.
        Assert.True(Red(big[68 * 256 + 52]), "a lit lamp");
        Assert.True(Red(big[124 * 256 + 120]) && White(big[124 * 256 + 210]), "the arm's stripes");
        Assert.Equal(0u, big[2 * 256 + 2] >> 24);
    }

    /// <summary>Each icon of _NET_WM_ICON by its side: width, height, then the pixels as ARGB, one after another.</summary>
    private static Dictionary<int, uint[]> ReadIcons(string property)
    {
        var equals = property.IndexOf('=');
        Assert.True(equals > 0, $"the window has no icon: {property}");
        var values = property[(equals + 1)..].Split(',', StringSplitOptions.TrimEntries).Select(v => uint.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var icons = new Dictionary<int, uint[]>();
        for (var at = 0; at < values.Length;)
        {
            var (width, height) = ((int)values[at], (int)values[at + 1]);
            Assert.Equal(width, height);
            icons.Add(width, values[(at + 2)..(at + 2 + width * height)]);
            // A 16 px icon takes 2 + 256 values, so the next one's width stands 258 further on.
            at += 2 + width * height;
        }
        return icons;
    }

    private static string Xprop(string window, params string[] arguments)
    {
        var start = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-notype", "-id", window, .. arguments]) start.ArgumentList.Add(a);
        using var xprop = Process.Start(start)!;
        // Both pipes are drained at once and before the wait; a full one would block xprop and the
        // test with it.
        var output = xprop.StandardOutput.ReadToEndAsync();
        var errors = xprop.StandardError.ReadToEnd();
        xprop.WaitForExit();
        Assert.True(xprop.ExitCode == 0, $"xprop failed: {errors}");
        return output.Result.Trim();
    }
}
