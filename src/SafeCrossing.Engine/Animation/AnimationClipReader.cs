using System.Numerics;
using SafeCrossing.Engine.Content;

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

    /// <summary>Reads a clip from JSON text; <paramref name="defaultName"/> names it when the file does not, and names the file in messages unless <paramref name="file"/> does.</summary>
    public static AnimationClip Parse(string json, string defaultName, string? file = null) =>
        Read(ContentFile.Parse(file ?? defaultName, json), defaultName);

    /// <summary>Reads the clip file at <paramref name="fullPath"/>.</summary>
    public static AnimationClip Load(string contentPath, string fullPath) =>
        Read(ContentFile.Read(contentPath, fullPath), NameOfFile(contentPath));

    /// <summary>The clip name a file gives by default: "animations/Open.clip.json" is "Open".</summary>
    public static string NameOfFile(string contentPath)
    {
        var file = Path.GetFileName(Content.ContentLibrary.FilePart(contentPath));
        return file.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase) ? file[..^Suffix.Length] : Path.GetFileNameWithoutExtension(file);
    }

    internal static AnimationClip Read(ContentValue e, string defaultName)
    {
        e.Object("name", "length", "loop", "curves");
        var name = e.Get("name")?.String() ?? defaultName;
        var length = e.Get("length") is { } l ? l.Float() : (float?)null;
        if (length < 0f) throw e.Require("length").Fault("must be zero or more seconds");
        var loop = e.Get("loop")?.Bool() ?? false;
        var curves = new List<AnimationCurve>();
        if (e.Get("curves") is { } list)
        {
            foreach (var c in list.Items()) curves.Add(ReadCurve(c));
        }
        return new AnimationClip(name, curves, length, loop);
    }

    private static AnimationCurve ReadCurve(ContentValue e)
    {
        e.Object("path", "property", "interpolation", "keys");
        var path = e.Get("path")?.String() ?? "";
        var propertyValue = e.Require("property");
        var (property, componentType, member) = ReadProperty(propertyValue);
        var interpolation = CurveInterpolation.Linear;
        if (e.Get("interpolation") is { } modeValue)
        {
            interpolation = modeValue.String() switch
            {
                "linear" => CurveInterpolation.Linear,
                "constant" => CurveInterpolation.Constant,
                var mode => throw modeValue.Fault($"'{mode}' is neither \"linear\" nor \"constant\""),
            };
        }
        var width = property is AnimatedProperty.LocalPosition or AnimatedProperty.LocalRotation or AnimatedProperty.LocalScale ? 3 : 1;
        var keysValue = e.Require("keys");
        var keys = new List<AnimationKey>();
        var last = float.NegativeInfinity;
        foreach (var key in keysValue.Items())
        {
            if (!key.IsArray || key.Count != width + 1)
            {
                throw key.Fault(width == 3 ? "a key is [time, x, y, z]" : "a key is [time, value]");
            }
            var v = key.Floats(width + 1, width == 3 ? "[time, x, y, z]" : "[time, value]");
            if (v[0] < last) throw key.Fault("keys must be in time order");
            last = v[0];
            keys.Add(new AnimationKey(v[0], width == 3 ? new Vector3(v[1], v[2], v[3]) : new Vector3(v[1], 0f, 0f)));
        }
        if (keys.Count == 0) throw keysValue.Fault("a curve needs at least one key");
        return new AnimationCurve(path, property, keys, interpolation, componentType, member);
    }

    private static (AnimatedProperty, string?, string?) ReadProperty(ContentValue value)
    {
        var text = value.String();
        switch (text)
        {
            case "localPosition": return (AnimatedProperty.LocalPosition, null, null);
            case "localRotation": return (AnimatedProperty.LocalRotation, null, null);
            case "localScale": return (AnimatedProperty.LocalScale, null, null);
            case "active": return (AnimatedProperty.Active, null, null);
        }
        var dot = text.LastIndexOf('.');
        if (dot > 0 && dot < text.Length - 1) return (AnimatedProperty.ComponentFloat, text[..dot], text[(dot + 1)..]);
        throw value.Fault($"'{text}' is not localPosition, localRotation, localScale, active or Component.Member");
    }
}
