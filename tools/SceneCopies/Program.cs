using System.Text.Json;
using System.Text.Json.Nodes;

// Writes a content folder whose practice level holds N copies of its still world (the village
// crossing and the still geometry and colliders of the level's objects), side by side, with the
// level's own moving parts once: for measuring what the engine's cost grows with.
if (args.Length != 3 || !int.TryParse(args[2], out var copies) || copies < 1)
{
    Console.Error.WriteLine("usage: SceneCopies CONTENT_DIR OUTPUT_DIR COPIES");
    return 1;
}
var (source, target) = (Path.GetFullPath(args[0]), Path.GetFullPath(args[1]));
if (!File.Exists(Path.Combine(source, "scenes", "Practice.scene.json")))
{
    Console.Error.WriteLine($"{source} holds no scenes/Practice.scene.json");
    return 1;
}
CopyFolder(source, target);

var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
var scenePath = Path.Combine(target, "scenes", "Practice.scene.json");
var scene = JsonNode.Parse(File.ReadAllText(scenePath), documentOptions: options)!.AsObject();
var objects = scene["objects"]!.AsArray();

// The level's objects without their behaviour: what stays of them is geometry and colliders.
string[] still = ["Cross", "Lights", "Barrier", "Signal", "Board"];
var furniture = new JsonArray();
foreach (var o in objects)
{
    if (o?["name"]?.GetValue<string>() is { } name && still.Contains(name)) furniture.Add(Strip(o.DeepClone()));
}
var prefab = new JsonObject { ["name"] = "CrossingFurniture", ["children"] = furniture };
File.WriteAllText(Path.Combine(target, "prefabs", "crossing-furniture.prefab.json"), prefab.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

// The copies stand on a square grid 100 m apart, the level's own at the centre.
var side = (int)Math.Ceiling(Math.Sqrt(copies));
var placed = 1;
for (var i = 0; placed < copies; i++)
{
    var (gx, gz) = (i % (side + 1) - side / 2, i / (side + 1) - side / 2);
    if (gx == 0 && gz == 0) continue;
    var position = new JsonArray(gx * 100, 0, gz * 100);
    objects.Add(new JsonObject { ["prefab"] = "prefabs/village-crossing.prefab.json", ["name"] = $"Copy{placed}", ["transform"] = new JsonObject { ["position"] = position.DeepClone() } });
    objects.Add(new JsonObject { ["prefab"] = "prefabs/crossing-furniture.prefab.json", ["name"] = $"Furniture{placed}", ["transform"] = new JsonObject { ["position"] = position } });
    placed++;
}
File.WriteAllText(scenePath, scene.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
Console.WriteLine($"{target}: Practice with {copies} copies of its still world");
return 0;

static JsonNode Strip(JsonNode node)
{
    var o = node.AsObject();
    if (o["components"] is JsonArray components)
    {
        var kept = new JsonArray();
        foreach (var c in components)
        {
            var type = c?["type"]?.GetValue<string>();
            if (type is "MeshRenderer" or "BoxCollider") kept.Add(c!.DeepClone());
        }
        o["components"] = kept;
    }
    if (o["children"] is JsonArray children)
    {
        foreach (var child in children) Strip(child!);
    }
    o.Remove("active");
    return o;
}

static void CopyFolder(string from, string to)
{
    Directory.CreateDirectory(to);
    foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    foreach (var dir in Directory.EnumerateDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
}
