namespace SafeCrossing.EndToEnd.Tests;

/// <summary>Colours of the game's own pieces that the window tests look for in screenshots.</summary>
internal static class GameColours
{
    /// <summary>The yellow of a warning sign's triangle.</summary>
    public static bool IsSignYellow((byte R, byte G, byte B) p) => p.R > 150 && p.G > 100 && p.B < 100 && p.R - p.B > 90;

    /// <summary>An answer board's white face.</summary>
    public static bool IsBoardWhite((byte R, byte G, byte B) p) => p.R > 175 && p.G > 175 && p.B > 170 && Math.Abs(p.R - p.B) < 30;

    /// <summary>A level button's gold star.</summary>
    public static bool IsGold((byte R, byte G, byte B) p) => p.R > 220 && p.G > 160 && p.B < 90;

    /// <summary>The yellow frame of an answer board that is looked at.</summary>
    public static bool IsBoardYellow((byte R, byte G, byte B) p) => p.R > 190 && p.G > 150 && p.B < 110;

    /// <summary>The end sign's blue, behind its debrief.</summary>
    public static bool IsDebriefBlue((byte R, byte G, byte B) p) => p.B > 110 && p.B > p.R + 50 && p.G < 120;
}
