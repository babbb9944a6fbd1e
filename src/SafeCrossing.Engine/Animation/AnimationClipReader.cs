using System.Numerics;
using System.Text.Json;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// Reads clips from "animations/name.clip.json" and from clips written inside a controller.
/// A clip is { "name", "length", "loop", "curves": [ { "path", "property", "interpolation", "keys" } ] };
/// a key is [time, value] or [time, x, y, z]; the property is "localPosition", "localRotation"
/// (Euler degrees), "localScale", "active", or "Component.Member" for a float of a component.
/// </summary>
public static class AnimationClipReader
{
    public const string Suffix = ".clip.json";

    /// <summary>Reads a clip from JSON text; <paramref name="defaultName"/> names it when the file does not.</summary>
    public static AnimationClip Parse(string json, string defaultName)
    {
        using var doc = ContentJson.Parse(json);
        return Read(doc.RootElement, "", defaultName);
    }

    /// <summary>The clip name a file gives by default: "animations/Open.clip.json" is "Open".</summary>
    public static string NameOfFile(string contentPath)
    {
        var file = Path.GetFileName(Content.ContentLibrary.FilePart(contentPath));
        return file.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase) ? file[..^Suffix.Length] : Path.GetFileNameWithoutExtension(file);
    }

    internal static AnimationClip Read(JsonElement e, string where, string defaultName)
    {
        ContentJson.ExpectObject(e, where);
        ContentJson.OnlyKeys(e, where, "name", "length", "loop", "curves");
        var name = ContentJson.OptionalString(e, "name", where) ?? defaultName;
        var length = ContentJson.OptionalFloat(e, "length", where);
        if (length < 0f) throw ContentJson.Fault(ContentJson.At(where, "length"), "must be zero or more seconds");
        var loop = ContentJson.OptionalBool(e, "loop", where) ?? false;
        var curves = new List<AnimationCurve>();
        if (ContentJson.OptionalArray(e, "curves", where) is { } list)
        {
            var i = 0;
            foreach (var c in list.EnumerateArray())
            {
                curves.Add(ReadCurve(c, ContentJson.At(ContentJson.At(where, "curves"), i)));
                i++;
            }
        }
        return new AnimationClip(name, curves, length, loop);
    }

    private static AnimationCurve ReadCurve(JsonElement e, string where)
    {
        ContentJson.ExpectObject(e, where);
        ContentJson.OnlyKeys(e, where, "path", "property", "interpolation", "keys");
        var path = ContentJson.OptionalString(e, "path", where) ?? "";
        var propertyText = ContentJson.RequiredString(e, "property", where);
        var (property, componentType, member) = ReadProperty(propertyText, ContentJson.At(where, "property"));
        var interpolation = CurveInterpolation.Linear;
        if (ContentJson.OptionalString(e, "interpolation", where) is { } mode)
        {
            interpolation = mode switch
            {
                "linear" => CurveInterpolation.Linear,
                "constant" => CurveInterpolation.Constant,
                _ => throw ContentJson.Fault(ContentJson.At(where, "interpolation"), $"'{mode}' is neither \"linear\" nor \"constant\""),
            };
        }
        var width = property is AnimatedProperty.LocalPosition or AnimatedProperty.LocalRotation or AnimatedProperty.LocalScale ? 3 : 1;
        var keysAt = ContentJson.At(where, "keys");
        var keys = new List<AnimationKey>();
        var k = 0;
        var last = float.NegativeInfinity;
        foreach (var key in ContentJson.RequiredArray(e, "keys", where).EnumerateArray())
        {
            var at = ContentJson.At(keysAt, k);
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != width + 1)
            {
                throw ContentJson.Fault(at, width == 3 ? "a key is [time, x, y, z]" : "a key is [time, value]");
            }
            var time = ContentJson.AsFloat(key[0], at);
            if (time < last) throw ContentJson.Fault(at, "keys must be in time order");
            last = time;
            var value = width == 3
                ? new Vector3(ContentJson.AsFloat(key[1], at), ContentJson.AsFloat(key[2], at), ContentJson.AsFloat(key[3], at))
                : new Vector3(ContentJson.AsFloat(key[1], at), 0f, 0f);
            keys.Add(new AnimationKey(time, value));
            k++;
        }
        if (keys.Count == 0) throw ContentJson.Fault(keysAt, "a curve needs at least one key");
        return new AnimationCurve(path, property, keys, interpolation, componentType, member);
    }

    private static (AnimatedProperty, string?, string?) ReadProperty(string text, string where)
    {
        switch (text)
        {
            case "localPosition": return (AnimatedProperty.LocalPosition, null, null);
            case "localRotation": return (AnimatedProperty.LocalRotation, null, null);
            case "localScale": return (AnimatedProperty.LocalScale, null, null);
            case "active": return (AnimatedProperty.Active, null, null);
        }
        var dot = text.LastIndexOf('.');
        if (dot > 0 && dot < text.Length - 1) return (AnimatedProperty.ComponentFloat, text[..dot], text[(dot + 1)..]);
        throw ContentJson.Fault(where, $"'{text}' is not localPosition, localRotation, localScale, active or Component.Member");
    }
}
