/*
 * Loads sprites through the engine's content system from a temporary folder and checks the pixels,
 * regions and error messages, then samples the shapes that SpriteShapes generates. The constructor
 * writes a small picture to the folder before any test runs, and tests that need a sprite
 * description add it beside the picture before loading. Each test has its own folder and engine.
 */
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Tests.Interface;

public sealed class SpriteTests : IDisposable
{
    // A 4x2 PNG: red, green, blue, clear on the top row; half-transparent white below.
    private const string FourByTwo = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAFklEQVR4nGP4z8DwHwwZ/oMAmGpAxgBW5xbsxawwzQAAAABJRU5ErkJggg==";

    private readonly string _root = Directory.CreateTempSubdirectory("sprites").FullName;
    private readonly GameEngine _engine;

    public SpriteTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "ui"));
        File.WriteAllBytes(Path.Combine(_root, "ui/sheet.png"), Convert.FromBase64String(FourByTwo));
        _engine = new GameEngine(new EngineOptions { ContentRoot = _root });
    }

    /// <summary>
    /// xUnit calls this after each test; the delete is recursive because the folder holds the ui
    /// folder and its files.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_png_is_a_sprite_of_the_whole_picture()
    {
        var sprite = _engine.Content.Load<Sprite>("ui/sheet.png")!;

        Assert.Equal((4, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 4, 2), sprite.Region);
        Assert.Equal<byte>([255, 0, 0, 255, 0, 255, 0, 255], sprite.Texture.Pixels[..8]);
        // With four pixels in a row and four bytes in a pixel, this is the alpha of the first
        // pixel of the lower row.
        Assert.Equal(128, sprite.Texture.Pixels[4 * 4 + 3]);
    }

    /// <summary>
    /// The region is x, y, width and height in pixels from the top left. Starting at 2 of 4 pixels
    /// gives a left U of 0.5, and the region reaches the right and bottom edges at 1. The
    /// description also begins with a comment line, which the reader has to accept.
    /// </summary>
    [Fact]
    public void A_sprite_description_takes_a_region_and_borders_of_a_shared_picture()
    {
        File.WriteAllText(Path.Combine(_root, "ui/button.sprite.json"), """
            // the right half
            { "image": "ui/sheet.png", "region": [2, 0, 2, 2], "border": [1, 0, 0, 1] }
            """);

        var whole = _engine.Content.Load<Sprite>("ui/sheet.png")!;
        var button = _engine.Content.Load<Sprite>("ui/button.sprite.json")!;

        Assert.Same(whole.Texture, button.Texture);
        Assert.Equal(new Rect(2, 0, 2, 2), button.Region);
        Assert.Equal(new Vector4(1, 0, 0, 1), button.Border);
        Assert.Equal(new Vector2(0.5f, 0), button.UvTopLeft);
        Assert.Equal(new Vector2(1, 1), button.UvBottomRight);
    }

    /// <summary>
    /// The numbers after the file name are the line and column of the faulty value: the bracket
    /// that opens the region is the 38th character. A missing image has no value to point at, so
    /// the object's start at 1:1 is given. The region fails because 3 + 2 exceeds the width of 4,
    /// the borders because 3 + 3 does.
    /// </summary>
    [Theory]
    [InlineData("""{ "image": "ui/sheet.png", "region": [3, 0, 2, 2] }""", "ui/bad.sprite.json:1:38: region: Sprite 'ui/bad.sprite.json': region 3,0 2x2 lies outside its 4x2 texture.")]
    [InlineData("""{ "image": "ui/sheet.png", "border": [3, 0, 3, 0] }""", "ui/bad.sprite.json:1:38: border: Sprite 'ui/bad.sprite.json': borders <3, 0, 3, 0> do not fit its 4x2 region.")]
    [InlineData("""{ "region": [0, 0, 1, 1] }""", "ui/bad.sprite.json:1:1: image: is missing")]
    [InlineData("""{ "image": "ui/none.png" }""", "ui/bad.sprite.json:1:12: image: 'ui/none.png' does not exist")]
    public void A_faulty_description_is_reported_with_its_file(string json, string reason)
    {
        File.WriteAllText(Path.Combine(_root, "ui/bad.sprite.json"), json);
        // The capture must run before the load, since a faulty file is reported in the log and the
        // load just returns null.
        using var log = LogCapture.Start();

        Assert.Null(_engine.Content.Load<Sprite>("ui/bad.sprite.json"));
        Assert.True(log.Contains($"Content: 'ui/bad.sprite.json' could not be read: {reason}"), string.Join("\n", log.Messages));
    }

    [Fact]
    public void Shapes_are_white_with_smooth_edges()
    {
        var ring = SpriteShapes.Ring(64, 8);
        var panel = SpriteShapes.RoundedRectangle(32, 32, 8);

        Assert.Equal(0, Alpha(ring, 32, 32));      // the hole
        Assert.Equal(255, Alpha(ring, 60, 32));    // on the band
        Assert.Equal(0, Alpha(ring, 1, 1));        // outside the circle
        // The outermost column is cut by the circle's edge, so its alpha must lie strictly between
        // clear and solid.
        Assert.InRange(Alpha(ring, 63, 32), 1, 254);
        Assert.Equal(new Vector4(8), panel.Border);
        Assert.Equal(0, Alpha(panel, 0, 0));
        Assert.Equal(255, Alpha(panel, 16, 0));
        // Skips each fourth byte, the alpha. The colour is white even in clear pixels, so
        // filtering across an edge cannot mix in a dark tint.
        Assert.True(ring.Texture.Pixels.ToArray().Where((_, i) => i % 4 != 3).All(b => b == 255));
    }

    /// <summary>
    /// Pixels are stored in rows from the top, four bytes each, with alpha last.
    /// </summary>
    private static byte Alpha(Sprite sprite, int x, int y) => sprite.Texture.Pixels[(y * sprite.Texture.Width + x) * 4 + 3];
}
