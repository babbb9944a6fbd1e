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

    [Fact]
    public void The_middle_is_magnified_and_the_corners_fall_outside_the_picture()
    {
        var lens = LensDistortion.Standard;
        var nearCentre = lens.SourcePoint(new Vector2(0.6f, 0.5f), EyeAspect);
        Assert.True(nearCentre.X - 0.5f < 0.1f * 0.8f, $"{nearCentre}");

        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.03f, 0.97f) })
        {
            var p = lens.SourcePoint(corner, EyeAspect);
            Assert.True(p.X is < 0 or > 1 || p.Y is < 0 or > 1, $"{corner} shows {p}");
        }
        // Blue reaches further out than green, red less far.
        var edge = new Vector2(0.9f, 0.5f);
        Assert.True(lens.SourcePoint(edge, EyeAspect, 2).X > lens.SourcePoint(edge, EyeAspect, 1).X);
        Assert.True(lens.SourcePoint(edge, EyeAspect, 0).X < lens.SourcePoint(edge, EyeAspect, 1).X);
    }
}
