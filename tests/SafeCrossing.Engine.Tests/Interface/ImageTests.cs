/*
 * Checks the triangles an image produces for its fill, slicing, aspect and colour settings. Tests
 * set up a panel, call BuildMesh on an empty mesh, and measure the result by area, centroid,
 * positions and texture coordinates. That leaves the order and splitting of triangles mostly free.
 * Positions are relative to the middle of the rectangle, so a 100-wide image runs from -50 to 50.
 */
using System.Numerics;
using SafeCrossing.Engine.Interface;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Tests.Interface;

public class ImageTests
{
    private readonly InterfaceScene _scene = new();

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_within_0_and_1(float set, float expected)
    {
        var image = _scene.Panel("Ring", Vector2.Zero, new Vector2(100));
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// Radial fills start at the top. An eighth clockwise is the triangle (0,0), (0,50), (50,50),
    /// whose centre is (50/3, 100/3). Horizontal fills grow from the left: 0.3 covers x from -50 to
    /// -20, centred on -35. Vertical ones grow from the bottom: 0.6 covers y from -50 to 10,
    /// centred on -20.
    /// </summary>
    public static TheoryData<FillMethod, bool, float, float, Vector2> Fills => new()
    {
        // method, clockwise, fill -> covered share of a 100x100 square, centre of the covered area
        { FillMethod.Radial360, true, 0.25f, 0.25f, new(25, 25) },
        { FillMethod.Radial360, true, 0.5f, 0.5f, new(25, 0) },
        { FillMethod.Radial360, true, 0.75f, 0.75f, new(25f / 3, -25f / 3) },
        { FillMethod.Radial360, true, 1f, 1f, Vector2.Zero },
        { FillMethod.Radial360, false, 0.25f, 0.25f, new(-25, 25) },
        { FillMethod.Radial360, true, 0.125f, 0.125f, new(50f / 3, 100f / 3) },
        { FillMethod.Radial360, true, 0f, 0f, Vector2.Zero },
        { FillMethod.Horizontal, true, 0.3f, 0.3f, new(-35, 0) },
        { FillMethod.Vertical, true, 0.6f, 0.6f, new(0, -20) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void Filled_images_cover_the_share_of_their_rectangle(FillMethod method, bool clockwise, float fill, float share, Vector2 centre)
    {
        var image = _scene.Panel("Fill", Vector2.Zero, new Vector2(100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillClockwise = clockwise;
        image.FillAmount = fill;
        var mesh = new UiMesh();

        image.BuildMesh(mesh);

        Assert.Equal(share * 10000, mesh.Area(), 1);
        // An empty fill has no centre, and Centroid would divide by a zero area.
        if (share > 0) Assert.Equal(centre, Centroid(mesh), new VectorTolerance(0.01f));
    }

    [Fact]
    public void The_fill_maps_the_sprite_region_onto_the_covered_part()
    {
        var texture = new SafeCrossing.Engine.Rendering.Texture("sheet", 200, 100, new byte[200 * 100 * 4]);
        var image = _scene.Panel("Bar", Vector2.Zero, new Vector2(100, 50));
        // The region is the right half of the sheet, so u runs from 0.5 to 1. Half a fill must end
        // at 0.75, which cuts the sprite off rather than squeezing it.
        image.Sprite = new Sprite(texture, region: new Rect(100, 0, 100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        var mesh = new UiMesh();

        image.BuildMesh(mesh);

        var us = mesh.Vertices.Select(v => v.Uv.X).ToArray();
        Assert.Equal(0.5f, us.Min());
        Assert.Equal(0.75f, us.Max());
        // The covered left half of the 100-wide bar ends at its middle, x = 0.
        Assert.Equal(0f, mesh.Vertices.Max(v => v.Position.X));
    }

    [Theory]
    [InlineData(200, 100, 20, 10, 18)]   // borders keep their size
    [InlineData(30, 100, 15, 10, 12)]    // too narrow: the left and right borders share the width, no middle column
    public void Sliced_images_keep_their_borders(float width, float height, float expectedLeft, float expectedBottom, int triangles)
    {
        var image = _scene.Panel("Panel", Vector2.Zero, new Vector2(width, height));
        image.Sprite = new Sprite(new SafeCrossing.Engine.Rendering.Texture("panel", 64, 64, new byte[64 * 64 * 4]), border: new Vector4(20, 10, 20, 10));
        image.Type = ImageType.Sliced;
        image.Color = Color.White;
        var mesh = new UiMesh();

        image.BuildMesh(mesh);

        // Nine cells of two triangles make 18. At width 30 the two 20-wide borders shrink to 15
        // each and the middle column disappears, leaving six cells and 12 triangles.
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(width * height, mesh.Area(), 2);
        // The distinct coordinates are the grid lines in order, so the gap between the first two
        // is the size of the left border, and of the bottom one for y.
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = mesh.Vertices.Select(v => v.Position.Y).Distinct().Order().ToArray();
        Assert.Equal(expectedLeft, xs[1] - xs[0], 3);
        Assert.Equal(expectedBottom, ys[1] - ys[0], 3);
        // The border pieces show exactly the sprite's borders, however wide they are drawn.
        Assert.Equal([0f, 20f / 64, 44f / 64, 1f], mesh.Vertices.Select(v => v.Uv.X).Distinct().Order());
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var image = _scene.Panel("Photo", Vector2.Zero, new Vector2(200, 100));
        image.Sprite = new Sprite(new SafeCrossing.Engine.Rendering.Texture("square", 8, 8, new byte[8 * 8 * 4]));
        image.PreserveAspect = true;
        var mesh = new UiMesh();

        image.BuildMesh(mesh);

        // A square sprite in a 200 by 100 rectangle is limited by the height, so it becomes 100 by
        // 100 and stays centred.
        Assert.Equal(-50f, mesh.Vertices.Min(v => v.Position.X));
        Assert.Equal(50f, mesh.Vertices.Max(v => v.Position.X));
        Assert.Equal(10000f, mesh.Area(), 2);
    }

    [Fact]
    public void The_mesh_carries_the_drawn_colour()
    {
        var image = _scene.Panel("Fade", Vector2.Zero, new Vector2(10));
        image.Color = new Color(1, 0, 0, 0.5f);
        // The duration of 0 applies the fade at once, so the vertices carry alpha 0.5 * 0.5 = 0.25
        // without a step.
        image.CrossFadeAlpha(0.5f, 0, false);
        var mesh = new UiMesh();

        image.BuildMesh(mesh);

        Assert.All(mesh.Vertices, v => Assert.Equal(new Color(1, 0, 0, 0.25f), v.Color));
    }

    /// <summary>
    /// Averages the triangle centres weighted by area, so the result does not depend on how the
    /// shape was split. It takes three consecutive vertices per triangle and needs a mesh with some
    /// area.
    /// </summary>
    private static Vector2 Centroid(UiMesh mesh)
    {
        var sum = Vector2.Zero;
        var area = 0f;
        for (var i = 0; i < mesh.Vertices.Count; i += 3)
        {
            var a = mesh.Vertices[i].Position;
            var b = mesh.Vertices[i + 1].Position;
            var c = mesh.Vertices[i + 2].Position;
            // Half the cross product of two edges is the triangle's area; the absolute value makes
            // the winding direction irrelevant.
            var w = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            sum += (a + b + c) / 3 * w;
            area += w;
        }
        return sum / area;
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// is a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
