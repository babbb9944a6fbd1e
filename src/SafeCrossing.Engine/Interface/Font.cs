namespace SafeCrossing.Engine.Interface;

/// <summary>
/// A TrueType font as the layout sees it: the advance of each character and the line
/// metrics, all in ems. The drawing backend rasterises the same file, so the lines break
/// at the same places headless and on screen.
/// </summary>
public sealed class Font
{
    private readonly Dictionary<int, int> _glyphOfCodepoint;
    private readonly ushort[] _advances;
    private readonly float _unitsPerEm;
    private readonly float _fallbackAdvance;

    private Font(string name, string? filePath, float unitsPerEm, float ascender, float descender, float lineGap,
        Dictionary<int, int> glyphOfCodepoint, ushort[] advances, float fallbackAdvance)
    {
        Name = name;
        FilePath = filePath;
        _unitsPerEm = unitsPerEm;
        Ascender = ascender / unitsPerEm;
        Descender = descender / unitsPerEm;
        LineGap = lineGap / unitsPerEm;
        _glyphOfCodepoint = glyphOfCodepoint;
        _advances = advances;
        _fallbackAdvance = fallbackAdvance;
    }

    /// <summary>
    /// Metrics without a font file, close to a common sans serif; the backend draws such texts
    /// with the default font.
    /// </summary>
    public static Font Approximate { get; } = new("approximate", null, 1000, 930, -240, 0, [], [], 0.55f);

    public string Name { get; }

    /// <summary>The font file on disk, for the backend to rasterise; null for <see cref="Approximate"/>.</summary>
    public string? FilePath { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float Ascender { get; }

    /// <summary>Depth below the baseline, in ems (negative).</summary>
    public float Descender { get; }

    public float LineGap { get; }

    /// <summary>Baseline to baseline, in ems.</summary>
    public float LineHeight => Ascender - Descender + LineGap;

    public bool HasGlyph(int codepoint) => FilePath is null || _glyphOfCodepoint.ContainsKey(codepoint);

    /// <summary>How far the pen moves after a character, in ems; an unknown character moves as the font's missing-glyph box.</summary>
    public float Advance(int codepoint)
    {
        if (FilePath is null) return codepoint == ' ' ? 0.3f : _fallbackAdvance;
        var glyph = _glyphOfCodepoint.GetValueOrDefault(codepoint);
        if (_advances.Length == 0) return _fallbackAdvance;
        return _advances[Math.Min(glyph, _advances.Length - 1)] / _unitsPerEm;
    }

    /// <summary>The checked bytes of the font file, which the backend rasterises (never the file again, which may have changed).</summary>
    internal byte[]? Data { get; private init; }

    /// <exception cref="InvalidDataException">The file is not a TrueType font the game can draw; the message names the file and the byte at fault.</exception>
    public static Font Load(string filePath, string? name = null)
    {
        name ??= Path.GetFileName(filePath);
        var data = Content.ContentFile.ReadBytes(filePath, TrueTypeValidator.MaxFileBytes);
        TrueTypeReader reader;
        try
        {
            reader = new TrueTypeReader(data);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"{name}: {ex.Message}", ex);
        }
        return new Font(name, filePath, reader.UnitsPerEm, reader.Ascender, reader.Descender, reader.LineGap,
            reader.ReadCharacterMap(), reader.ReadAdvances(), 0.5f) { Data = data };
    }

    public override string ToString() => Name;
}
