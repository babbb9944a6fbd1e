namespace SafeCrossing.EndToEnd.Tests;

/// <summary>What the loader's first frames look like to a player, whichever build or system drew them.</summary>
public static class LoaderPicture
{
    public static void AssertShown(Screenshot loader)
    {
        Assert.True(loader.DistinctColours(0, 0.4f, 1, 0.6f) > 12, "the 3D world below the title has many colours");
        Assert.True(loader.Fraction(p => p.B > p.R + 30 && p.B > 150, 0, 0, 1, 0.05f) > 0.5, "a sky at the top");
        Assert.True(loader.Fraction(p => p.R > 170 && p.G < 90 && p.B < 90, 0.3f, 0.05f, 0.4f, 0.2f) > 0.02, "the red title");
    }
}
