/*
 * Checks that material and mesh files under a content root become the right assets, and that
 * faulty ones give null and a logged message naming the field. The constructor writes a small set
 * of linked files to a temporary folder, and `Dispose` removes it. xUnit makes a new instance for
 * each test case, so files added by one case are not seen by another. Tests load through
 * `engine.Content` with paths relative to that root, as the files do when they name each other.
 */
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Tests.Rendering;

public sealed class ContentFileTests : IDisposable
{
    // A 2x2 PNG: red, green on the top row; red, red below.
    private const string TinyPng = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAF0lEQVQI1wXBAQEAAACCIPo/2kAkLYIDQdkF/O6vr4sAAAAASUVORK5CYII=";

    /// <summary>
    /// The random name keeps test cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sc-render-" + Guid.NewGuid().ToString("N"));

    public ContentFileTests()
    {
        Write("textures/tiny.png", Convert.FromBase64String(TinyPng));
        // The samples also cover what the reader must tolerate: a // comment here and a trailing
        // comma in the roof file. Colours come both as hex text and as a list of numbers.
        Write("materials/wall.material.json", """
            // plaster
            { "Color": "#F0E6D2", "DoubleSided": true }
            """);
        Write("materials/roof.material.json", """{ "Color": [0.6, 0.2, 0.1], "Texture": "textures/tiny.png", }""");
        Write("materials/lamp.material.json", """{ "Emission": "#FFCC00", "Unlit": true, "Transparent": true, "Color": "#FFFFFF80" }""");
        Write("meshes/chimney.mesh.json", """{ "Parts": [ { "Shape": "Box", "Size": [0.4, 1, 0.4], "Material": "materials/roof.material.json" } ] }""");
        // Materials fills slots 0 and 1 in order, and the first box, with no slot given, goes to
        // 0. The cylinder names a material but no slot and gets the next one, 2. The chimney's own
        // slot 0 is placed at 3.
        Write("meshes/house.mesh.json", """
            {
              "Materials": ["materials/wall.material.json", "materials/roof.material.json"],
              "Parts": [
                { "Shape": "Box", "Size": [4, 3, 5], "Position": [0, 1.5, 0] },
                { "Shape": "Wedge", "Size": [4.4, 1.5, 5.6], "Position": [0, 3.75, 0], "Slot": 1 },
                { "Shape": "Cylinder", "Size": [0.3, 0.3, 0.3], "Segments": 6, "Material": "materials/lamp.material.json", "Position": [0, 2.5, -2.6] },
                { "Mesh": "meshes/chimney.mesh.json", "Position": [1.2, 4, 1], "Slot": 3 },
                { "Outline": [[-0.5, 0], [0.5, 0], [0, 1]], "Depth": 0.2, "Position": [0, 0, -3], "Slot": 1 }
              ]
            }
            """);
    }

    public void Dispose()
    {
        // A file that is still in use must not fail a test that has passed, so an `IOException` is
        // dropped. Other exceptions still come through.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// `GetBytes` adds no byte order mark, so the line and column numbers expected in messages
    /// count from the first character of the text.
    /// </summary>
    private void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    private void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(_root, path);
        // The paths contain subfolders, which have to exist before the file can be written. An
        // existing file is replaced.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    [Fact]
    public void Material_files_set_colour_texture_emission_and_flags()
    {
        var engine = new GameEngine(new EngineOptions { ContentRoot = _root });
        var wall = engine.Content.Load<Material>("materials/wall.material.json")!;
        var roof = engine.Content.Load<Material>("materials/roof.material.json")!;
        var lamp = engine.Content.Load<Material>("materials/lamp.material.json")!;

        // The name comes from the file name with its folder and the ".material.json" ending taken
        // off.
        Assert.Equal("wall", wall.Name);
        // Six digits in the file mean full opacity, so FF is added as alpha.
        Assert.Equal("#F0E6D2FF", wall.Color.ToHex());
        Assert.True(wall.DoubleSided);
        Assert.Null(wall.Texture);
        Assert.Equal(new Color(0.6f, 0.2f, 0.1f), roof.Color);
        var tex = roof.Texture!;
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        // Pixels are stored as RGBA bytes with the top row first, so eight bytes are the red and
        // the green pixel of that row.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 }, tex.Pixels[..8].ToArray());
        Assert.Equal(("#FFCC00FF", true, true), (lamp.Emission.ToHex(), lamp.Unlit, lamp.Transparent));
        // Hex 80 is 128 of 255, about 0.502, and matches 0.5 at two decimals.
        Assert.Equal(0.5f, lamp.Color.A, 2);
    }

    [Fact]
    public void A_mesh_file_puts_primitives_and_other_meshes_together_with_slots_and_materials()
    {
        var engine = new GameEngine(new EngineOptions { ContentRoot = _root });
        var house = engine.Content.Load<Mesh>("meshes/house.mesh.json")!;
        var roof = engine.Content.Load<Material>("materials/roof.material.json");
        var lamp = engine.Content.Load<Material>("materials/lamp.material.json");

        Assert.Equal(4, house.SubMeshCount);
        Assert.Equal(["wall", "roof", "lamp", "roof"], house.SlotMaterials.Select(m => m!.Name));
        // The roof in slot 3 came in through the chimney file, yet it is the same object as the
        // one loaded by path. Loading a path again must therefore return the asset already made.
        Assert.Same(roof, house.SlotMaterials[3]);
        Assert.Same(lamp, house.SlotMaterials[2]);
        // Slot 1 holds the wedge's 8 triangles plus the outline's two caps and three sides of two
        // each. The six-sided cylinder has 12 on its side and 6 on each end.
        Assert.Equal([12, 8 + 2 + 6, 24, 12], house.SubMeshes.Select(s => s.TriangleCount));
        Assert.Equal(0f, house.Bounds.Min.Y, 4);
        // The wedge is 1.5 tall around 3.75 and the chimney 1 tall around 4, so both end at 4.5.
        // The lowest Z comes from the outline, at -3 less half its depth of 0.2.
        Assert.Equal(4.5f, house.Bounds.Max.Y, 4);
        Assert.Equal(-3.1f, house.Bounds.Min.Z, 4);
    }

    /// <summary>
    /// Each fragment pins down where the fault is reported. Indices of parts, corners and edges
    /// count from 0, while line and column count from 1: in the second case the key "Colour" starts
    /// at column 32.
    /// </summary>
    [Theory]
    [InlineData("""{ "Parts": [ { "Shape": "Box" }, { "Shape": "Bx" } ] }""", "Parts[1].Shape: 'Bx' is not one of")]
    [InlineData("""{ "Parts": [ { "Shape": "Box", "Colour": "#fff" } ] }""", "meshes/bad.mesh.json:1:32: Parts[0].Colour: unknown key")]
    [InlineData("""{ "Parts": [ { "Shape": "Box", "Size": [1, 2] } ] }""", "Parts[0].Size: expected [x, y, z]")]
    [InlineData("""{ "Parts": [ { "Shape": "Box", "Material": "materials/none.material.json" } ] }""", "Parts[0].Material: 'materials/none.material.json' does not exist")]
    [InlineData("""{ "Parts": [ { "Mesh": "meshes/bad.mesh.json" } ] }""", "places itself")]
    [InlineData("""{ "Parts": [] }""", "Parts: a mesh needs a list of one or more parts")]
    [InlineData("""{ "Parts": [ { "Outline": [[0, 0], [1, 0], [0, 1]], "Size": [1, 1, 1] } ] }""", "Parts[0]: an Outline has a Depth, not a Size")]
    [InlineData("""{ "Parts": [ { "Outline": [[0, 0], [1, 0], [0]] } ] }""", "Parts[0].Outline[2]: expected [x, y]")]
    [InlineData("""{ "Parts": [ { "Outline": [[0, 0], [1, 1], [1, 0], [0, 1]] } ] }""", "Parts[0].Outline: The outline's edges 0 and 2 cross")]
    [InlineData("""{ "Parts": [ { "Outline": [[0, 0], [1, 0], [0, 1]], "Depth": 0 } ] }""", "Parts[0].Depth: must be above zero")]
    [InlineData("""{ "Parts": [ { "Shape": "Box", "Depth": 1 } ] }""", "Parts[0]: Depth belongs to an Outline")]
    [InlineData("""{ "Parts": [ { "Shape": "Box" ] }""", "meshes/bad.mesh.json:1:31: not valid JSON")]
    public void A_faulty_mesh_file_is_reported_with_the_field_at_fault(string json, string expected)
    {
        // The name is the same for each case, because the case that "places itself" refers to this
        // path.
        Write("meshes/bad.mesh.json", json);
        var engine = new GameEngine(new EngineOptions { ContentRoot = _root });
        using var log = LogCapture.Start();
        Assert.Null(engine.Content.Load<Mesh>("meshes/bad.mesh.json"));
        // `Single` also requires that one fault gives one message. Capture starts after the engine
        // is made, so messages from its set-up are not counted.
        var message = Assert.Single(log.Messages);
        Assert.StartsWith("Content: 'meshes/bad.mesh.json' could not be read: ", message);
        Assert.Contains(expected, message);
    }

    [Fact]
    public void A_material_with_a_missing_texture_is_not_made()
    {
        Write("materials/broken.material.json", """{ "Texture": "textures/gone.png" }""");
        var engine = new GameEngine(new EngineOptions { ContentRoot = _root });
        using var log = LogCapture.Start();
        // A missing texture fails the whole material instead of leaving it untextured, and the
        // message names the texture's path.
        Assert.Null(engine.Content.Load<Material>("materials/broken.material.json"));
        Assert.Contains("Texture: 'textures/gone.png' does not exist", Assert.Single(log.Messages));
    }

    [Fact]
    public void A_renderer_draws_a_mesh_asset_in_place_of_its_shape()
    {
        var engine = new GameEngine(new EngineOptions { ContentRoot = _root });
        var r = new Objects.SceneObject(engine).AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Mesh = engine.Content.Load<Mesh>("meshes/house.mesh.json");
        r.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(4, r.SlotCount);
        Assert.Equal("roof", r.GetDrawnMaterial(1).Name);
        // The widest part is the wedge, 4.4 across and centred on the object, so its left edge is
        // at 10 - 2.2 = 7.8. The four slots above also show that the mesh won over the sphere.
        Assert.Equal(7.8f, r.WorldBounds.Min.X, 3);
    }
}
