namespace SafeCrossing.Engine.Raylib.Interface;

/// <summary>The characters baked into font atlases: Latin with every Polish letter, and the punctuation the texts use.</summary>
internal static class InterfaceCodepoints
{
    public static int[] All { get; } = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);      // ASCII
        for (var c = 0xA0; c <= 0x17F; c++)                  // Latin-1 and Latin Extended-A (ą ć ę ł ń ó ś ź ż)
        {
            // Ĵ (Esperanto) reaches from above the capitals to below the baseline, taller than the
            // size a font is baked at, so the rasteriser complains of it; no text of ours uses it.
            if (c != 0x134) list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2122]);
        return [.. list];
    }
}
