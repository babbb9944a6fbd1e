/*
 * Turns controller JSON into an AnimatorController in two stages. Parse and Load both end in Read,
 * which first converts each parameter, state and transition on its own, filling in defaults for
 * absent fields, and then hands the lists to the controller's constructor, which checks how they
 * refer to each other. Errors within one entry are raised at that entry's JSON value; errors from
 * the constructor are caught and given the location of the field they name.
 */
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

    /// <summary>Reads a controller from JSON text; clip paths load through <paramref name="library"/>; <paramref name="file"/> names it in messages (the name when not given).</summary>
    public static AnimatorController Parse(string json, string name, ContentLibrary? library, string? file = null) =>
        Read(ContentFile.Parse(file ?? name, json), name, library);

    /// <summary>Reads the controller file at <paramref name="fullPath"/>.</summary>
    public static AnimatorController Load(ContentLibrary library, string contentPath, string fullPath) =>
        Read(ContentFile.Read(contentPath, fullPath), NameOfFile(contentPath), library);

    /// <summary>
    /// Removes the whole double suffix, ignoring case: guard.controller.json gives "guard", where
    /// dropping the extension alone would leave "guard.controller". Another file name, such as
    /// door.json, loses just its last extension.
    /// </summary>
    public static string NameOfFile(string contentPath)
    {
        var file = Path.GetFileName(ContentLibrary.FilePart(contentPath));
        return file.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase) ? file[..^Suffix.Length] : Path.GetFileNameWithoutExtension(file);
    }

    private static AnimatorController Read(ContentValue root, string name, ContentLibrary? library)
    {
        root.Object("parameters", "defaultState", "states", "transitions");
        // ToList runs the entry readers here, before the try. Left lazy, they would run inside the
        // constructor call, and their errors would pass through the catch meant for the
        // constructor's own messages.
        var parameters = root.Get("parameters")?.Items().Select(ReadParameter).ToList() ?? [];
        var states = root.Require("states").Items().Select(s => ReadState(s, library)).ToList();
        var transitions = root.Get("transitions")?.Items().Select(ReadTransition).ToList() ?? [];
        try
        {
            return new AnimatorController(name, parameters, states, transitions, root.Get("defaultState")?.String());
        }
        catch (InvalidDataException ex)
        {
            // The controller checks its states and transitions as a whole and names the field; put its place in front.
            var colon = ex.Message.IndexOf(": ", StringComparison.Ordinal);
            // For "transitions[2].to: there is no state 'Run'" the part before the colon,
            // "transitions[2].to", is looked up in the JSON to get its location. A message without
            // such a prefix is placed at the root.
            var at = colon > 0 ? root.Find(ex.Message[..colon]) : root;
            throw new InvalidDataException($"{at.Location}: {ex.Message}", ex);
        }
    }

    private static AnimatorParameter ReadParameter(ContentValue e)
    {
        e.Object("name", "type", "default");
        var name = e.Require("name").String();
        var typeValue = e.Require("type");
        // The kind has to be settled before the default is read, since it decides which JSON type
        // the default must have.
        var kind = typeValue.String() switch
        {
            "trigger" => AnimatorParameterKind.Trigger,
            "bool" => AnimatorParameterKind.Bool,
            "float" => AnimatorParameterKind.Float,
            "int" => AnimatorParameterKind.Int,
            var text => throw typeValue.Fault($"'{text}' is not trigger, bool, float or int"),
        };
        // One float carries the default of every kind: true is stored as 1, false as 0, and an
        // absent default as 0.
        var value = 0f;
        if (e.Get("default") is { } d)
        {
            switch (kind)
            {
                case AnimatorParameterKind.Trigger:
                    // Any default on a trigger is an error, even false or 0.
                    throw d.Fault("a trigger has no default");
                case AnimatorParameterKind.Bool:
                    value = d.Bool() ? 1f : 0f;
                    break;
                case AnimatorParameterKind.Int:
                    value = d.Int();
                    break;
                default:
                    value = d.Float();
                    break;
            }
        }
        return new AnimatorParameter(name, kind, value);
    }

    private static AnimatorState ReadState(ContentValue e, ContentLibrary? library)
    {
        e.Object("name", "clip", "speed", "speedParameter", "loop");
        var name = e.Require("name").String();
        AnimationClip? clip = null;
        if (e.Get("clip") is { } c)
        {
            // An object is an inline clip, read in place and given the state's name; anything else
            // is taken as a content path. Without the field the clip stays null.
            clip = c.IsObject ? AnimationClipReader.Read(c, name) : LoadClip(c, library);
        }
        // An absent loop stays null instead of becoming false, so that AnimatorState.Loops can
        // fall back to the clip. For a looping clip, no field means it loops and "loop": false
        // means it does not.
        return new AnimatorState(
            name,
            clip,
            e.Get("speed")?.Float() ?? 1f,
            e.Get("speedParameter")?.String(),
            e.Get("loop")?.Bool());
    }

    private static AnimationClip LoadClip(ContentValue value, ContentLibrary? library)
    {
        var path = value.String();
        // The library is needed only once a path turns up, so JSON with inline clips alone can be
        // parsed with a null library.
        if (library is null) throw value.Fault($"'{path}' cannot be loaded: there is no content library");
        if (!library.TryLoad(path, typeof(AnimationClip), out var asset, out var error)) throw value.Fault(error);
        return (AnimationClip)asset!;
    }

    private static AnimatorTransition ReadTransition(ContentValue e)
    {
        e.Object("from", "to", "conditions", "exitTime", "duration", "offset", "canTransitionToSelf");
        var from = e.Require("from").String();
        var to = e.Require("to").String();
        var conditions = new List<AnimatorCondition>();
        if (e.Get("conditions") is { } cs)
        {
            foreach (var c in cs.Items())
            {
                var text = c.String();
                // Only the text form is checked here, and a bad one is reported at its own array
                // element. Whether the parameter exists and suits the comparison is checked later
                // by the controller.
                conditions.Add(AnimatorCondition.TryParse(text)
                    ?? throw c.Fault($"'{text}' is not a condition (\"Name\", \"!Name\", \"Name > 1\", \"Name < 1\", \"Name == 1\", \"Name != 1\")"));
            }
        }
        // "*" becomes null only for the source; a "to" of "*" is looked up like any other state
        // name. The exit time stays null when absent, because the controller treats null and 0
        // differently.
        return new AnimatorTransition(
            from == AnimatorTransition.AnyState ? null : from,
            to,
            conditions,
            e.Get("exitTime")?.Float(),
            e.Get("duration")?.Float() ?? 0f,
            e.Get("offset")?.Float() ?? 0f,
            e.Get("canTransitionToSelf")?.Bool() ?? false);
    }
}
