using System.Numerics;
using SafeCrossing.Engine.Stereo;

namespace SafeCrossing.Engine.Tests.Stereo;

public class LensDistortionTests
{
    private const float EyeAspect = 640f / 720f;

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)] // the lens centre shows the image centre
    [InlineData(0.985f, 0.5f, 1f, 0.5f)] // the side edge lands at the fill
    [InlineData(0.015f, 0.5f, 0f, 0.5f)]
    public void The_picture_is_fitted_to_the_eye_around_the_lens_centre(float sx, float sy, float ex, float ey)
    {
        var p = LensDistortion.Standard.SourcePoint(new Vector2(sx, sy), EyeAspect);
        StereoRigTests.AssertClose(new Vector3(ex, ey, 0), new Vector3(p, 0), 1e-3f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.98f, 0.5f, true)] // the sides reach almost to the edge
    [InlineData(0.5f, 0.05f, true)]
    [InlineData(0.5f, 0.01f, false)] // a black band above and below the barrel
    [InlineData(0.1f, 0.1f, false)] // the corners are round
    [InlineData(0.2f, 0.15f, true)]
    [InlineData(0f, 1f, false)]
    public void The_picture_is_a_barrel_with_round_corners(float x, float y, bool shown)
    {
        Assert.Equal(shown, LensDistortion.Standard.Shows(new Vector2(x, y), EyeAspect));
    }

    [Fact]
    public void The_middle_is_magnified_and_blue_is_pulled_in_more_than_red()
    {
        var lens = LensDistortion.Standard;
        var nearCentre = lens.SourcePoint(new Vector2(0.6f, 0.5f), EyeAspect);
        Assert.True(nearCentre.X - 0.5f < 0.1f * 0.8f, $"{nearCentre}");

        // Blue samples further out than green (its image is drawn smaller), red less far.
        var edge = new Vector2(0.9f, 0.5f);
        Assert.True(lens.SourcePoint(edge, EyeAspect, 2).X > lens.SourcePoint(edge, EyeAspect, 1).X);
        Assert.True(lens.SourcePoint(edge, EyeAspect, 0).X < lens.SourcePoint(edge, EyeAspect, 1).X);
    }
}
