using Raylib_cs;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Raylib.Rendering;
using Rl = Raylib_cs.Raylib;
using EngineFont = SafeCrossing.Engine.Interface.Font;
using RaylibFont = Raylib_cs.Font;

namespace SafeCrossing.Engine.Raylib.Interface;

/// <summary>
/// A font rasterised at one pixel size into a texture, with a quick codepoint lookup and the
/// metrics that turn the engine's em-based pen positions into glyph rectangles.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Dictionary<int, int> _indexOfCodepoint = [];
    private readonly bool _owned;

    public FontAtlas(EngineFont font, int pixelHeight, bool mipmaps)
    {
        // Only bytes the engine has checked reach the native rasteriser, which trusts every offset in them.
        if (font.Data is { } data)
        {
            var codepoints = InterfaceCodepoints.All;
            Font = Rl.LoadFontFromMemory(".ttf", data, pixelHeight, codepoints, codepoints.Length);
            _owned = Rl.IsFontValid(Font) && Font.GlyphCount > 0;
            if (!_owned) Log.Warning($"Font '{font.Name}' could not be rasterised at {pixelHeight} px; texts in it use the built-in font.");
        }
        if (!_owned) Font = Rl.GetFontDefault();
        var texture = Font.Texture;
        if (_owned && mipmaps)
        {
            CpuMipmaps.Add(ref texture);
            Font = Font with { Texture = texture };
        }
        Rl.SetTextureFilter(texture, _owned && mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        for (var i = 0; i < Font.GlyphCount; i++) _indexOfCodepoint.TryAdd(Font.Glyphs[i].Value, i);

        // The rasteriser sizes a font by ascender minus descender; the layout speaks in ems.
        if (_owned)
        {
            var height = font.Ascender - font.Descender;
            EmPixels = Font.BaseSize / (height > 0 ? height : 1f);
            AscentPixels = (int)(font.Ascender * EmPixels);
        }
        else
        {
            // The built-in bitmap font: boxes one base size tall standing on the baseline, about 0.8 em.
            EmPixels = Font.BaseSize / 0.8f;
            AscentPixels = Font.BaseSize;
        }
    }

    public RaylibFont Font { get; }

    /// <summary>Atlas pixels per em.</summary>
    public float EmPixels { get; }

    /// <summary>The baseline's depth below a glyph box's top, in atlas pixels.</summary>
    public int AscentPixels { get; }

    public uint TextureId => Font.Texture.Id;

    public bool TryGlyph(int codepoint, out Rectangle source, out float offsetX, out float offsetY, out int padding)
    {
        if (!_indexOfCodepoint.TryGetValue(codepoint, out var i))
        {
            source = default;
            offsetX = offsetY = 0;
            padding = 0;
            return false;
        }
        source = Font.Recs[i];
        offsetX = Font.Glyphs[i].OffsetX;
        offsetY = Font.Glyphs[i].OffsetY;
        padding = Font.GlyphPadding;
        return source.Width > 0 && source.Height > 0;
    }

    public void Dispose()
    {
        if (_owned) Rl.UnloadFont(Font);
    }
}
