using System.Text.Json;
using SafeCrossing.Engine.Content;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// Reads controllers from "animations/name.controller.json":
/// { "parameters": [ { "name", "type": "trigger"|"bool"|"float"|"int", "default" } ],
///   "defaultState": "Idle",
///   "states": [ { "name", "clip": "animations/x.clip.json" or an inline clip, "speed", "speedParameter", "loop" } ],
///   "transitions": [ { "from": "Idle" or "*", "to", "conditions": ["Wave", "!IsWalking", "Speed > 2"],
///                      "exitTime", "duration", "offset", "canTransitionToSelf" } ] }.
/// Clip paths are content paths, loaded through the library.
/// </summary>
public static class AnimatorControllerReader
{
    public const string Suffix = ".controller.json";

    /// <summary>Reads a controller from JSON text; clip paths load through <paramref name="library"/>.</summary>
    public static AnimatorController Parse(string json, string name, ContentLibrary? library)
    {
        using var doc = ContentJson.Parse(json);
        return Read(doc.RootElement, name, library);
    }

    public static string NameOfFile(string contentPath)
    {
        var file = Path.GetFileName(ContentLibrary.FilePart(contentPath));
        return file.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase) ? file[..^Suffix.Length] : Path.GetFileNameWithoutExtension(file);
    }

    private static AnimatorController Read(JsonElement root, string name, ContentLibrary? library)
    {
        ContentJson.ExpectObject(root, "");
        ContentJson.OnlyKeys(root, "", "parameters", "defaultState", "states", "transitions");

        var parameters = new List<AnimatorParameter>();
        if (ContentJson.OptionalArray(root, "parameters", "") is { } ps)
        {
            var i = 0;
            foreach (var p in ps.EnumerateArray()) parameters.Add(ReadParameter(p, $"parameters[{i++}]"));
        }

        var states = new List<AnimatorState>();
        var si = 0;
        foreach (var s in ContentJson.RequiredArray(root, "states", "").EnumerateArray()) states.Add(ReadState(s, $"states[{si++}]", library));

        var transitions = new List<AnimatorTransition>();
        if (ContentJson.OptionalArray(root, "transitions", "") is { } ts)
        {
            var i = 0;
            foreach (var t in ts.EnumerateArray()) transitions.Add(ReadTransition(t, $"transitions[{i++}]"));
        }

        return new AnimatorController(name, parameters, states, transitions, ContentJson.OptionalString(root, "defaultState", ""));
    }

    private static AnimatorParameter ReadParameter(JsonElement e, string where)
    {
        ContentJson.ExpectObject(e, where);
        ContentJson.OnlyKeys(e, where, "name", "type", "default");
        var name = ContentJson.RequiredString(e, "name", where);
        var typeText = ContentJson.RequiredString(e, "type", where);
        var kind = typeText switch
        {
            "trigger" => AnimatorParameterKind.Trigger,
            "bool" => AnimatorParameterKind.Bool,
            "float" => AnimatorParameterKind.Float,
            "int" => AnimatorParameterKind.Int,
            _ => throw ContentJson.Fault(where + ".type", $"'{typeText}' is not trigger, bool, float or int"),
        };
        var value = 0f;
        if (ContentJson.Has(e, "default", out var d))
        {
            var at = where + ".default";
            switch (kind)
            {
                case AnimatorParameterKind.Trigger:
                    throw ContentJson.Fault(at, "a trigger has no default");
                case AnimatorParameterKind.Bool:
                    value = ContentJson.OptionalBool(e, "default", where) == true ? 1f : 0f;
                    break;
                case AnimatorParameterKind.Int:
                    value = ContentJson.AsFloat(d, at);
                    if (value != MathF.Round(value)) throw ContentJson.Fault(at, "an int parameter needs a whole number");
                    break;
                default:
                    value = ContentJson.AsFloat(d, at);
                    break;
            }
        }
        return new AnimatorParameter(name, kind, value);
    }

    private static AnimatorState ReadState(JsonElement e, string where, ContentLibrary? library)
    {
        ContentJson.ExpectObject(e, where);
        ContentJson.OnlyKeys(e, where, "name", "clip", "speed", "speedParameter", "loop");
        var name = ContentJson.RequiredString(e, "name", where);
        AnimationClip? clip = null;
        if (ContentJson.Has(e, "clip", out var c))
        {
            var at = where + ".clip";
            if (c.ValueKind == JsonValueKind.Object) clip = AnimationClipReader.Read(c, at, name);
            else clip = LoadClip(ContentJson.AsString(c, at), at, library);
        }
        return new AnimatorState(
            name,
            clip,
            ContentJson.OptionalFloat(e, "speed", where) ?? 1f,
            ContentJson.OptionalString(e, "speedParameter", where),
            ContentJson.OptionalBool(e, "loop", where));
    }

    private static AnimationClip LoadClip(string path, string where, ContentLibrary? library)
    {
        if (library is null) throw ContentJson.Fault(where, $"'{path}' cannot be loaded: there is no content library");
        if (!library.TryLoad(path, typeof(AnimationClip), out var asset, out var error)) throw ContentJson.Fault(where, error);
        return (AnimationClip)asset!;
    }

    private static AnimatorTransition ReadTransition(JsonElement e, string where)
    {
        ContentJson.ExpectObject(e, where);
        ContentJson.OnlyKeys(e, where, "from", "to", "conditions", "exitTime", "duration", "offset", "canTransitionToSelf");
        var from = ContentJson.RequiredString(e, "from", where);
        var to = ContentJson.RequiredString(e, "to", where);
        var conditions = new List<AnimatorCondition>();
        if (ContentJson.OptionalArray(e, "conditions", where) is { } cs)
        {
            var i = 0;
            foreach (var c in cs.EnumerateArray())
            {
                var at = $"{where}.conditions[{i++}]";
                var text = ContentJson.AsString(c, at);
                conditions.Add(AnimatorCondition.TryParse(text)
                    ?? throw ContentJson.Fault(at, $"'{text}' is not a condition (\"Name\", \"!Name\", \"Name > 1\", \"Name < 1\", \"Name == 1\", \"Name != 1\")"));
            }
        }
        return new AnimatorTransition(
            from == AnimatorTransition.AnyState ? null : from,
            to,
            conditions,
            ContentJson.OptionalFloat(e, "exitTime", where),
            ContentJson.OptionalFloat(e, "duration", where) ?? 0f,
            ContentJson.OptionalFloat(e, "offset", where) ?? 0f,
            ContentJson.OptionalBool(e, "canTransitionToSelf", where) ?? false);
    }
}
