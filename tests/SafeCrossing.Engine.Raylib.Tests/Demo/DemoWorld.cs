/*
 * Fills an engine with a fixed scene made wholly in code, so that drawing can be looked at and
 * measured without model files. Build makes one Palette, composes the house, tree and car meshes
 * from primitives, and sets everything out through Place and Shape, counting each renderer as it
 * goes. Still objects are marked static; cars and signal lamps are not, because Driver and Blinker
 * change them on every update. Positions come from one seeded random sequence, so the order of its
 * calls is part of the layout.
 */
using System.Numerics;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Raylib.Tests.Demo;

/// <summary>
/// A small village at a level crossing built in code: ground, a road, a track, houses and
/// trees composed from primitives, fences, lamps, moving cars and a blinking signal, lit by a
/// sun, a lamp and a soft sky with fog. Used to look at the renderer and to measure it.
/// </summary>
public static class DemoWorld
{
    /// <summary>
    /// A mistyped colour throws at once instead of drawing in a wrong colour.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    private static Material Paint(string name, string hex) => new(name) { Color = Hex(hex) };

    /// <summary>
    /// One instance serves a whole village, so objects of the same kind share a material object.
    /// Changing one of these materials changes everything that uses it.
    /// </summary>
    public sealed class Palette
    {
        public Material Grass { get; } = Paint("Grass", "#7DB45A");
        public Material Road { get; } = Paint("Road", "#6B6E74");
        public Material Ballast { get; } = Paint("Ballast", "#9A9088");
        public Material Sleeper { get; } = Paint("Sleeper", "#6A4E3A");
        public Material Rail { get; } = Paint("Rail", "#B8BCC4");
        public Material Wall { get; } = Paint("Wall", "#F1E4CC");
        public Material WallBlue { get; } = Paint("WallBlue", "#BFD3E6");
        public Material Roof { get; } = Paint("Roof", "#C4553F");
        public Material RoofDark { get; } = Paint("RoofDark", "#6F5A56");
        public Material Window { get; } = Paint("Window", "#3E5A78");
        public Material Door { get; } = Paint("Door", "#7A4B2E");
        public Material Trunk { get; } = Paint("Trunk", "#7B5A3C");
        public Material Leaves { get; } = Paint("Leaves", "#4E9A48");
        public Material Pine { get; } = Paint("Pine", "#2F7A4A");
        public Material Fence { get; } = Paint("Fence", "#E8E2D6");
        public Material Metal { get; } = Paint("Metal", "#59606B");
        public Material Lamp { get; } = new("Lamp") { Color = Hex("#FFF4D0"), Emission = Hex("#FFE9A8"), Unlit = true };
        public Material CarRed { get; } = Paint("CarRed", "#D2483C");
        public Material CarYellow { get; } = Paint("CarYellow", "#E8B83A");
        public Material Glass { get; } = new("Glass") { Color = Hex("#BFE3F280"), Transparent = true };
        public Material Tyre { get; } = Paint("Tyre", "#2B2B2E");
        public Material Cross { get; } = Paint("Cross", "#F4F4F4");
        public Material SignalRed { get; } = new("SignalRed") { Color = Hex("#5A1410") };
    }

    /// <summary>
    /// Parts are grouped by slot: 0 walls, 1 roof and chimney, 2 windows, 3 door. A caller that
    /// overrides materials by position depends on this order.
    /// </summary>
    public static Mesh House(Palette p)
    {
        var box = Primitives.Box(Vector3.One);
        // A unit box is scaled to each part's size. Walls 3 high are centred at 1.5, so the house
        // stands on y 0.
        var b = new MeshBuilder()
            .Add(box, new Vector3(0, 1.5f, 0), Quaternion.Identity, new Vector3(6, 3, 5), 0)
            .Add(Primitives.Wedge(new Vector3(6.6f, 2f, 5.8f)), new Vector3(0, 4f, 0), Quaternion.Identity, Vector3.One, 1)
            .Add(box, new Vector3(1.8f, 4.4f, 1f), Quaternion.Identity, new Vector3(0.6f, 1.6f, 0.6f), 1)
            .Add(box, new Vector3(0, 1f, -2.52f), Quaternion.Identity, new Vector3(1f, 2f, 0.1f), 3);
        // The wall face lies at z 2.5. A pane 0.08 thick centred at 2.52 reaches 2.56, so it
        // stands proud of the wall and does not fight it for depth.
        foreach (var x in new[] { -2f, 2f })
        {
            b.Add(box, new Vector3(x, 1.8f, -2.52f), Quaternion.Identity, new Vector3(1f, 0.9f, 0.08f), 2);
            b.Add(box, new Vector3(x, 1.8f, 2.52f), Quaternion.Identity, new Vector3(1f, 0.9f, 0.08f), 2);
        }
        b.SetSlotMaterial(0, p.Wall).SetSlotMaterial(1, p.Roof).SetSlotMaterial(2, p.Window).SetSlotMaterial(3, p.Door);
        return b.Build("House");
    }

    /// <summary>
    /// Slot 0 is the trunk and slot 1 the crown, for both kinds. The crown's lower edge sits below
    /// the trunk's top at 1.6, so no gap shows: the lower cone starts at 1.2 and the sphere at 1.5.
    /// </summary>
    public static Mesh Tree(Palette p, bool pine)
    {
        var b = new MeshBuilder().Add(Primitives.Cylinder(new Vector3(0.35f, 1.6f, 0.35f), 6), new Vector3(0, 0.8f, 0), Quaternion.Identity, Vector3.One, 0);
        if (pine)
        {
            b.Add(Primitives.Cone(new Vector3(2.4f, 2.4f, 2.4f), 7), new Vector3(0, 2.4f, 0), Quaternion.Identity, Vector3.One, 1);
            b.Add(Primitives.Cone(new Vector3(1.8f, 2f, 1.8f), 7), new Vector3(0, 3.6f, 0), Quaternion.Identity, Vector3.One, 1);
        }
        else
        {
            b.Add(Primitives.Sphere(new Vector3(2.4f, 2.2f, 2.4f), 8), new Vector3(0, 2.6f, 0), Quaternion.Identity, Vector3.One, 1);
        }
        return b.SetSlotMaterial(0, p.Trunk).SetSlotMaterial(1, pine ? p.Pine : p.Leaves).Build(pine ? "Pine" : "Tree");
    }

    /// <summary>
    /// Slot 0 holds the body and roof, 1 the cabin and 2 the tyres. Body colour comes first so that
    /// a one-entry material list can repaint the car.
    /// </summary>
    public static Mesh Car(Palette p)
    {
        var box = Primitives.Box(Vector3.One);
        var b = new MeshBuilder()
            .Add(box, new Vector3(0, 0.65f, 0), Quaternion.Identity, new Vector3(1.8f, 0.7f, 4f), 0)
            .Add(box, new Vector3(0, 1.22f, -0.2f), Quaternion.Identity, new Vector3(1.6f, 0.45f, 2f), 1)
            .Add(box, new Vector3(0, 1.5f, -0.2f), Quaternion.Identity, new Vector3(1.7f, 0.12f, 2.1f), 0);
        foreach (var x in new[] { -0.9f, 0.9f })
        {
            foreach (var z in new[] { -1.3f, 1.3f })
            {
                // The quarter turn about Z lays the cylinder's axis across the car. With a
                // diameter of 0.6 and its centre at 0.3, the wheel touches y 0.
                b.Add(Primitives.Cylinder(new Vector3(0.6f, 0.3f, 0.6f), 8), new Vector3(x, 0.3f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), Vector3.One, 2);
            }
        }
        return b.SetSlotMaterial(0, p.CarRed).SetSlotMaterial(1, p.Window).SetSlotMaterial(2, p.Tyre).Build("Car");
    }

    /// <summary>
    /// Places a ready mesh that carries its own slot materials. The renderer is returned so that
    /// the caller can override materials or add components; pass isStatic false for anything that
    /// will move or change.
    /// </summary>
    private static MeshRenderer Place(GameEngine engine, string name, Mesh mesh, Vector3 position, float yaw = 0, bool isStatic = true, Vector3? scale = null)
    {
        var o = new SceneObject(engine, name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        if (scale is { } s) o.Transform.LocalScale = s;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Static = isStatic;
        return r;
    }

    /// <summary>
    /// The counterpart of Place for a single primitive, which takes its size and one shared
    /// material here instead of from a mesh.
    /// </summary>
    private static MeshRenderer Shape(GameEngine engine, string name, PrimitiveShape shape, Vector3 size, Vector3 position, Material material, bool isStatic = true, float yaw = 0)
    {
        var o = new SceneObject(engine, name);
        o.Transform.Position = position;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = material;
        r.Static = isStatic;
        return r;
    }

    /// <summary>Builds the village; returns the number of renderers made.</summary>
    public static int Build(GameEngine engine, int seed = 7)
    {
        var p = new Palette();
        // The same seed gives the same village. Houses draw from the sequence before trees, so an
        // extra call in the house loop would move every tree.
        var random = new Random(seed);

        var cameraObject = new SceneObject(engine, "Main Camera") { Tag = RenderCamera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(-9, 7.5f, -30);
        cameraObject.Transform.LookAt(new Vector3(2, 1.5f, 6));
        cameraObject.AddComponent<RenderCamera>().FieldOfView = 55;

        var lighting = new SceneObject(engine, "Lighting").AddComponent<SceneLighting>();
        lighting.SkyColor = Hex("#A9D2EE");
        lighting.FogColor = Hex("#C9E1F0");
        lighting.AmbientColor = Hex("#A7B4C8");
        lighting.AmbientGroundColor = Hex("#6E6A5E");
        // The ground ends at z 200, which is 230 ahead of the camera at z -30, so its far edge
        // lies where the fog ends.
        lighting.FogStart = 45;
        lighting.FogEnd = 230;

        var sun = new SceneObject(engine, "Sun");
        sun.Transform.EulerAngles = new Vector3(48, 35, 0);
        var sunLight = sun.AddComponent<Light>();
        sunLight.Color = Hex("#FFF1DC");
        sunLight.Intensity = 0.7f;

        var count = 0;
        Shape(engine, "Ground", PrimitiveShape.Plane, new Vector3(400, 0, 400), Vector3.Zero, p.Grass); count++;
        Shape(engine, "Road", PrimitiveShape.Box, new Vector3(7, 0.1f, 400), new Vector3(0, 0.05f, 0), p.Road); count++;
        // The track is stacked by height around z 12: ballast up to 0.3, sleepers from 0.28 to
        // 0.38, rails from 0.375. The small overlaps leave no gaps.
        Shape(engine, "Ballast", PrimitiveShape.Box, new Vector3(400, 0.3f, 4), new Vector3(0, 0.15f, 12), p.Ballast); count++;
        foreach (var z in new[] { 11.3f, 12.7f })
        {
            Shape(engine, "Rail", PrimitiveShape.Box, new Vector3(400, 0.15f, 0.12f), new Vector3(0, 0.45f, z), p.Rail); count++;
        }
        // Steps of 1.5 are exact in a float, so the end at 60 is reached and 81 sleepers are made.
        for (var x = -60f; x <= 60f; x += 1.5f)
        {
            Shape(engine, "Sleeper", PrimitiveShape.Box, new Vector3(0.3f, 0.1f, 2.6f), new Vector3(x, 0.33f, 12), p.Sleeper); count++;
        }

        var house = House(p);
        var blueHouse = House(p);
        var tree = Tree(p, pine: false);
        var pine = Tree(p, pine: true);
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            // Integer division comes first, so houses 0 and 1 share a row, 2 and 3 stand 16
            // further on, and so forth, each with up to 3 of random shift.
            var z = -50 + i / 2 * 16 + (float)random.NextDouble() * 3;
            // Keeps houses off the track at z 12. Houses 8 and 9 start between 14 and 17 and move
            // to between 32 and 35.
            if (MathF.Abs(z - 12) < 9) z += 18;
            var r = Place(engine, "House", house, new Vector3(side * (12 + (float)random.NextDouble() * 4), 0, z), side < 0 ? 90 : -90);
            // Every third house, five of the 14, gets blue walls and a dark roof through slots 0
            // and 1 while still using the same mesh.
            if (i % 3 == 0)
            {
                r.SharedMaterials = [p.WallBlue, p.RoofDark];
                _ = blueHouse;
            }
            count++;
        }
        for (var i = 0; i < 150; i++)
        {
            var x = (float)(random.NextDouble() * 160 - 80);
            var z = (float)(random.NextDouble() * 170 - 60);
            // Leaves the road, its fences and the track clear. A rejected spot is not replaced or
            // counted, so the number of trees is at most 150 and depends on the seed; the other
            // objects always come to 180.
            if (MathF.Abs(x) < 9 || MathF.Abs(z - 12) < 6) continue;
            var s = 0.8f + (float)random.NextDouble() * 0.6f;
            Place(engine, "Tree", random.Next(3) == 0 ? pine : tree, new Vector3(x, 0, z), (float)random.NextDouble() * 360, scale: new Vector3(s)); count++;
        }
        for (var z = -40f; z <= 40f; z += 2.5f)
        {
            // Opens the fence where the track crosses: of 33 positions along z, the four from 7.5
            // to 15 are skipped.
            if (MathF.Abs(z - 12) < 5) continue;
            foreach (var x in new[] { -5.5f, 5.5f })
            {
                Shape(engine, "Fence", PrimitiveShape.Box, new Vector3(0.15f, 1f, 0.15f), new Vector3(x, 0.5f, z), p.Fence); count++;
            }
        }
        foreach (var z in new[] { -20f, 2f, 26f })
        {
            Shape(engine, "Lamp post", PrimitiveShape.Cylinder, new Vector3(0.15f, 5f, 0.15f), new Vector3(4.2f, 2.5f, z), p.Metal); count++;
            Shape(engine, "Lamp", PrimitiveShape.Sphere, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(4.2f, 5.1f, z), p.Lamp); count++;
        }
        // Only the middle lamp, at z 2, gets a real light, placed just under its bulb. The other
        // two merely look lit through their unlit, emissive material.
        var lamp = new SceneObject(engine, "Lamp light");
        lamp.Transform.Position = new Vector3(4.2f, 4.6f, 2f);
        var lampLight = lamp.AddComponent<Light>();
        lampLight.Type = LightType.Point;
        lampLight.Color = Hex("#FFD89A");
        lampLight.Intensity = 0.8f;
        lampLight.Range = 9;

        // A crossing sign and a signal whose lamp blinks with a material of its own.
        foreach (var side in new[] { -1f, 1f })
        {
            // Puts the posts on opposite sides of both road and track: side -1 gives x -4.5, z
            // 15.5 and side 1 gives x 4.5, z 8.5. The offsets using side below push the bars and
            // lamp to the face turned away from the track.
            var post = new Vector3(side * 4.5f, 0, 12 - side * 3.5f);
            Shape(engine, "Signal post", PrimitiveShape.Cylinder, new Vector3(0.18f, 3.2f, 0.18f), post + new Vector3(0, 1.6f, 0), p.Metal); count++;
            // The angles are set after Shape because it can only apply a yaw. Rolls of 35 and -35
            // degrees make the two bars cross.
            Shape(engine, "Cross bar", PrimitiveShape.Box, new Vector3(1.6f, 0.22f, 0.05f), post + new Vector3(0, 3.1f, -0.12f * side), p.Cross, yaw: 0).Transform.EulerAngles = new Vector3(0, 0, 35); count++;
            Shape(engine, "Cross bar", PrimitiveShape.Box, new Vector3(1.6f, 0.22f, 0.05f), post + new Vector3(0, 3.1f, -0.12f * side), p.Cross).Transform.EulerAngles = new Vector3(0, 0, -35); count++;
            // Not static, as its emission is switched while the game runs.
            var signal = Shape(engine, "Signal lamp", PrimitiveShape.Sphere, new Vector3(0.35f, 0.35f, 0.35f), post + new Vector3(0, 2.4f, -0.15f * side), p.SignalRed, isStatic: false);
            signal.SceneObject.AddComponent<Blinker>();
            count++;
        }

        // A shelter with a glass back wall: the one see-through surface.
        Shape(engine, "Shelter roof", PrimitiveShape.Box, new Vector3(3f, 0.12f, 1.4f), new Vector3(-6.8f, 2.5f, 1f), p.Metal, yaw: 90); count++;
        // The posts stand at the two ends of the glass, which is 2.8 long and centred on the same
        // z of 1.
        foreach (var dz in new[] { -1.4f, 1.4f })
        {
            Shape(engine, "Shelter post", PrimitiveShape.Box, new Vector3(0.1f, 2.5f, 0.1f), new Vector3(-7.3f, 1.25f, 1f + dz), p.Metal); count++;
        }
        Shape(engine, "Shelter glass", PrimitiveShape.Box, new Vector3(0.05f, 2f, 2.8f), new Vector3(-7.3f, 1.3f, 1f), p.Glass); count++;

        var car = Car(p);
        for (var i = 0; i < 4; i++)
        {
            // Even cars keep to x -1.8 and drive towards positive z; odd ones keep to 1.8, are
            // turned by 180 degrees and get a negative speed. Height 0.1 is the top of the road.
            var r = Place(engine, "Car", car, new Vector3(i % 2 == 0 ? -1.8f : 1.8f, 0.1f, -40 + i * 9), i % 2 == 0 ? 0 : 180, isStatic: false);
            if (i % 2 == 1) r.SharedMaterials = [p.CarYellow];
            r.SceneObject.AddComponent<Driver>().Speed = i % 2 == 0 ? 6 : -5;
            count++;
        }
        return count;
    }

    /// <summary>Drives a car along the road and round again.</summary>
    public sealed class Driver : Component
    {
        /// <summary>
        /// Units per second along the world's z axis. The sign sets the direction whatever the
        /// car's yaw, so the two must be chosen together.
        /// </summary>
        public float Speed { get; set; } = 5;

        protected override void Update()
        {
            var p = Transform.Position + new Vector3(0, 0, Speed * Engine.Time.DeltaTime);
            // Wrapping moves the car by the full 120 length instead of resetting it, which keeps
            // the overshoot: 60.1 becomes -59.9.
            if (p.Z > 60) p.Z -= 120;
            if (p.Z < -60) p.Z += 120;
            Transform.Position = p;
        }
    }

    /// <summary>Blinks a signal lamp through the renderer's own material.</summary>
    public sealed class Blinker : Component
    {
        protected override void Update()
        {
            // Half a second on, half a second off: at 0.3 s the product 0.6 truncates to 0, which
            // is even and lit; at 0.7 s, 1.4 truncates to 1 and is dark.
            var on = (int)(Engine.Time.Time * 2) % 2 == 0;
            // Both signal lamps are given the same palette material, so the change goes through
            // Material and not SharedMaterial. The component needs a MeshRenderer on the same
            // object.
            GetComponent<MeshRenderer>()!.Material.Emission = on ? new Color(1f, 0.15f, 0.1f) : Color.Black;
        }
    }
}
