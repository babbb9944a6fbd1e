using EngineFont = SafeCrossing.Engine.Interface.Font;

namespace SafeCrossing.Engine.Raylib.Interface;

/// <summary>
/// Atlases by font and pixel size, made on first use. Screen texts take the smallest size at
/// least as large as they are drawn, so glyphs land nearly one texel to one pixel; world texts
/// take one large size with mipmaps.
/// </summary>
internal sealed class FontAtlasCache : IDisposable
{
    private static readonly int[] Sizes = [16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128];

    public const int WorldSize = 96;

    private readonly Dictionary<(EngineFont Font, int Size, bool Mipmaps), FontAtlas> _atlases = [];

    /// <summary>The atlas for a text whose line box (ascender to descender) spans <paramref name="linePixels"/> on screen.</summary>
    public FontAtlas ForScreen(EngineFont font, float linePixels)
    {
        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= linePixels - 0.5f)
            {
                size = s;
                break;
            }
        }
        return Get(font, size, mipmaps: false);
    }

    public FontAtlas ForWorld(EngineFont font) => Get(font, WorldSize, mipmaps: true);

    private FontAtlas Get(EngineFont font, int size, bool mipmaps)
    {
        if (!_atlases.TryGetValue((font, size, mipmaps), out var atlas))
        {
            atlas = new FontAtlas(font, size, mipmaps);
            _atlases[(font, size, mipmaps)] = atlas;
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
    }
}
