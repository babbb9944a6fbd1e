/*
 * Decides how a JSON value becomes a value of a given .NET type, and checks it on the way. Convert
 * picks the branch by the target type and calls itself again for array items and data fields,
 * extending the ValueSite so that messages name the exact element. Paths to objects go to the
 * FileScope, call lists to the CallBinder, and content paths are loaded through the content
 * library during the check. Faults end in the shared diagnostics and a null result; collections
 * and data objects still check their remaining parts, so one pass can report several faults.
 */
using System.Globalization;
using System.Numerics;
using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Events;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// Checks a JSON value against the type of the setting it is for and turns it into a recipe.
/// Every fault is reported with its place; the result is then null.
/// </summary>
internal sealed class ValueConverter(ContentLibrary content, SceneDiagnostics diagnostics)
{
    /// <summary>
    /// Made at the first call list; it receives this converter as well as the same diagnostics.
    /// </summary>
    private CallBinder? _calls;

    private CallBinder Calls => _calls ??= new CallBinder(this, diagnostics);

    /// <summary>
    /// Null here means a reported fault, while a JSON null that is allowed gives
    /// ConstantRecipe.Null. The order of the tests matters, because some types would satisfy more
    /// than one of them.
    /// </summary>
    public ValueRecipe? Convert(SourceNode node, Type type, ValueSite site, FileScope scope)
    {
        if (node.Kind == SourceKind.Null)
        {
            // A null fits reference types and Nullable<T>: int? accepts it, int does not.
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) return Fail(node, site, $"cannot be null: it takes {Describe(type)}");
            return ConstantRecipe.Null;
        }
        // From here int? is treated as int; a boxed int can be assigned to either.
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (type == typeof(CallList)) return Calls.Convert(node, site, scope);
        if (type == typeof(bool)) return node.Kind == SourceKind.Bool ? new ConstantRecipe(node.Bool) : Expected(node, site, type);
        if (type == typeof(string)) return node.Kind == SourceKind.String ? new ConstantRecipe(node.Text) : Expected(node, site, type);
        if (type.IsEnum) return ConvertEnum(node, type, site);
        if (IsInteger(type)) return ConvertInteger(node, type, site);
        if (type == typeof(float) || type == typeof(double)) return ConvertReal(node, type, site);
        if (type == typeof(Vector2)) return Floats(node, 2, site, type) is { } v2 ? new ConstantRecipe(new Vector2(v2[0], v2[1])) : null;
        if (type == typeof(Vector3)) return Floats(node, 3, site, type) is { } v3 ? new ConstantRecipe(new Vector3(v3[0], v3[1], v3[2])) : null;
        if (type == typeof(Vector4)) return Floats(node, 4, site, type) is { } v4 ? new ConstantRecipe(new Vector4(v4[0], v4[1], v4[2], v4[3])) : null;
        // Rotations are written as three Euler angles, not as the four parts of a quaternion.
        if (type == typeof(Quaternion)) return Floats(node, 3, site, type) is { } e ? new ConstantRecipe(Rotations.FromEuler(e[0], e[1], e[2])) : null;
        if (type == typeof(Color)) return ConvertColor(node, site);
        if (type.IsArray) return ConvertArray(node, type, site, scope);
        // Must come before IsReference, which accepts any interface: IReadOnlyList<int> would
        // otherwise be taken for an object path.
        if (ListElement(type) is { } element) return ConvertList(node, element, site, scope);
        if (IsReference(type))
        {
            return node.Kind == SourceKind.String ? scope.Reference(node.Text, type, node, site) : Expected(node, site, type);
        }
        // A class that DataMembers can make may be written in two ways: an object gives its fields
        // here, a string is a content path below. A struct has only the first form.
        if (node.Kind == SourceKind.Object && DataMembers.CanMake(type)) return ConvertData(node, type, site, scope);
        if (node.Kind == SourceKind.String && !type.IsValueType) return ConvertAsset(node, type, site);
        return Expected(node, site, type);
    }

    /// <summary>Objects, transforms, components and interfaces (which components implement) are references into the file.</summary>
    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    public static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(sbyte);

    /// <summary>The element type of List&lt;T&gt;, or of a read-only list or sequence interface a List&lt;T&gt; can fill.</summary>
    private static Type? ListElement(Type type)
    {
        // List<int>, IList<int> and IEnumerable<int> all give int. HashSet<int> gives null, since
        // it is neither List<int> nor an interface that List<int> implements.
        if (!type.IsGenericType || type.GetGenericArguments().Length != 1) return null;
        var element = type.GetGenericArguments()[0];
        var list = typeof(List<>).MakeGenericType(element);
        if (type == list) return element;
        return type.IsInterface && type.IsAssignableFrom(list) ? element : null;
    }

    private ValueRecipe? ConvertEnum(SourceNode node, Type type, ValueSite site)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (node.Kind == SourceKind.Number)
        {
            // Only plain digits with an optional sign pass, so 1.5 and 1e2 are refused, as is a
            // number too large for a long.
            if (!long.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return Expected(node, site, type);
            var value = Enum.ToObject(type, n);
            // A flags value may combine bits without having a name of its own, so only plain enums
            // must match a defined value.
            if (!flags && !Enum.IsDefined(type, value)) return Fail(node, site, $"{n} is not a value of {type.Name}; {Describe(type)}");
            return new ConstantRecipe(value);
        }
        if (node.Kind != SourceKind.String) return Expected(node, site, type);
        var names = Enum.GetNames(type);
        if (flags)
        {
            var parts = node.Text.Split(',', StringSplitOptions.TrimEntries);
            // Enum.Parse reads a comma-separated list itself, but it would also take digits such
            // as "3"; checking each part against the names first keeps those out and makes case
            // count.
            if (parts.All(p => names.Contains(p, StringComparer.Ordinal))) return new ConstantRecipe(Enum.Parse(type, node.Text));
        }
        else if (names.Contains(node.Text, StringComparer.Ordinal))
        {
            return new ConstantRecipe(Enum.Parse(type, node.Text));
        }
        return Fail(node, site, $"'{node.Text}' is not a value of {type.Name}; {Describe(type)}{NameHints.For(node.Text, names)}");
    }

    private ValueRecipe? ConvertInteger(SourceNode node, Type type, ValueSite site)
    {
        if (node.Kind != SourceKind.Number) return Expected(node, site, type);
        // Decimal holds each long and ulong exactly, which a double cannot. 3.0 and 1e3 count as
        // whole, 2.5 does not, and a number beyond decimal's own range fails to parse and gets the
        // same message.
        if (!decimal.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d != decimal.Truncate(d))
        {
            return Fail(node, site, $"expected a whole number, found {node.Text}");
        }
        try
        {
            // ChangeType throws when the number does not fit, as 300 for a byte or -1 for a uint.
            // The System prefix is needed because Convert alone means the method of this class.
            return new ConstantRecipe(System.Convert.ChangeType(d, type, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            return Fail(node, site, $"{node.Text} is out of range for {type.Name}");
        }
    }

    private ValueRecipe? ConvertReal(SourceNode node, Type type, ValueSite site)
    {
        if (node.Kind != SourceKind.Number) return Expected(node, site, type);
        // Parsing a huge number gives infinity instead of throwing, so the range is tested
        // afterwards: 1e400 fails for both types, while 1e39 fits a double but becomes infinite as
        // a float.
        var d = double.Parse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (type == typeof(double)) return double.IsFinite(d) ? new ConstantRecipe(d) : Fail(node, site, $"{node.Text} is out of range");
        var f = (float)d;
        return float.IsFinite(f) ? new ConstantRecipe(f) : Fail(node, site, $"{node.Text} is out of range for a float");
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers.</summary>
    public float[]? Floats(SourceNode node, int count, ValueSite site, Type forType)
    {
        // Length and item kinds are checked together, so a wrong count or a string among the
        // numbers is reported once, at the array itself.
        if (node.Kind != SourceKind.Array || node.Items.Count != count || node.Items.Any(i => i.Kind != SourceKind.Number))
        {
            Expected(node, site, forType);
            return null;
        }
        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = (float)double.Parse(node.Items[i].Text, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!float.IsFinite(values[i]))
            {
                // Reported at the item rather than the array; the first such number ends the
                // check.
                Fail(node.Items[i], site, $"{node.Items[i].Text} is out of range for a float");
                return null;
            }
        }
        return values;
    }

    private ValueRecipe? ConvertColor(SourceNode node, ValueSite site)
    {
        if (node.Kind == SourceKind.String)
        {
            // The '#' is demanded here, so hex digits without it are refused before the parser
            // sees them.
            if (node.Text.StartsWith('#') && Color.TryParseHex(node.Text, out var parsed)) return new ConstantRecipe(parsed);
            return Fail(node, site, $"'{node.Text}' is not a colour; {Describe(typeof(Color))}");
        }
        // Anything but a four-item array is checked as three numbers, so Floats also reports wrong
        // kinds and lengths; five items fail there. With three, alpha becomes 1.
        var count = node.Kind == SourceKind.Array && node.Items.Count == 4 ? 4 : 3;
        if (Floats(node, count, site, typeof(Color)) is not { } c) return null;
        return new ConstantRecipe(new Color(c[0], c[1], c[2], count == 4 ? c[3] : 1f));
    }

    private ValueRecipe? ConvertArray(SourceNode node, Type type, ValueSite site, FileScope scope)
    {
        // int[,] is refused, but int[][] passes, being a one-dimensional array whose items are
        // arrays.
        if (type.GetArrayRank() != 1) return Fail(node, site, "arrays of more than one dimension cannot be set from a file");
        var items = Items(node, type.GetElementType()!, site, scope, type);
        return items is null ? null : new ArrayRecipe(type.GetElementType()!, items);
    }

    private ValueRecipe? ConvertList(SourceNode node, Type element, ValueSite site, FileScope scope)
    {
        // A setting declared as an interface, such as IReadOnlyList<int>, is also given a
        // List<int>.
        var listType = typeof(List<>).MakeGenericType(element);
        var items = Items(node, element, site, scope, listType);
        return items is null ? null : new ListRecipe(listType, items);
    }

    /// <summary>
    /// Converts the items in order for both arrays and lists; an empty array gives an empty list,
    /// not null.
    /// </summary>
    private List<ValueRecipe>? Items(SourceNode node, Type element, ValueSite site, FileScope scope, Type collection)
    {
        if (node.Kind != SourceKind.Array)
        {
            Expected(node, site, collection);
            return null;
        }
        var items = new List<ValueRecipe>(node.Items.Count);
        // A bad item does not stop the loop, so later faults are reported too; the shortened list
        // is then thrown away.
        var ok = true;
        for (var i = 0; i < node.Items.Count; i++)
        {
            var item = Convert(node.Items[i], element, site.Index(i), scope);
            if (item is null) ok = false;
            else items.Add(item);
        }
        return ok ? items : null;
    }

    /// <summary>
    /// Only the fields named in the file get a recipe. As with Items, a fault is remembered and the
    /// rest still checked.
    /// </summary>
    private ValueRecipe? ConvertData(SourceNode node, Type type, ValueSite site, FileScope scope)
    {
        var members = new List<(SceneMember, ValueRecipe)>();
        var ok = true;
        foreach (var property in node.Properties)
        {
            var member = DataMembers.Find(type, property.Name);
            if (member is null)
            {
                // Reported at the property's name, not its value, so it goes to the diagnostics
                // directly instead of through Fail.
                diagnostics.Error(property, $"{site.Dot(SourceNode.Shorten(property.Name))}: {type.Name} has no public field '{SourceNode.Shorten(property.Name)}'{NameHints.For(property.Name, DataMembers.Names(type))}");
                ok = false;
                continue;
            }
            var recipe = Convert(property.Value, member.Type, site.Dot(property.Name), scope);
            if (recipe is null) ok = false;
            else members.Add((member, recipe));
        }
        return ok ? new DataRecipe(type, members) : null;
    }

    private ValueRecipe? ConvertAsset(SourceNode node, Type type, ValueSite site)
    {
        // Loading during the check turns a bad path into an error at its place in the file. The
        // recipe holds the loaded asset itself.
        if (!content.TryLoad(node.Text, type, out var asset, out var error)) return Fail(node, site, error);
        return new ConstantRecipe(asset);
    }

    private ValueRecipe? Expected(SourceNode node, ValueSite site, Type type) =>
        Fail(node, site, $"expected {Describe(type)}, found {node.Describe()}");

    /// <summary>
    /// The result is null in every case; the return type only lets callers report and leave in one
    /// statement.
    /// </summary>
    private ValueRecipe? Fail(SourceNode node, ValueSite site, string message)
    {
        diagnostics.Error(node, $"{site}: {message}");
        return null;
    }

    /// <summary>What a file must give for a type, for messages.</summary>
    public static string Describe(Type type)
    {
        // The tests follow the order of Convert, so that a message asks for what Convert would
        // accept; list interfaces again come before references.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a string";
        if (IsInteger(type)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "Euler angles in degrees [x, y, z]";
        if (type == typeof(Color)) return "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] or [r, g, b, a]";
        if (type == typeof(CallList)) return "a list of calls [{ \"target\": ..., \"method\": ... }]";
        if (type.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type.IsArray || ListElement(type) is not null) return "an array";
        if (type == typeof(SceneObject) || type == typeof(Transform)) return "an object path such as \"Parent/Child\"";
        if (IsReference(type)) return $"a path to a {type.Name} such as \"Parent/Child#{type.Name}\"";
        // Convert takes no content path for a struct, so the message offers only the object form.
        if (DataMembers.CanMake(type) && type.IsValueType) return $"an object with the fields of {type.Name}";
        if (DataMembers.CanMake(type)) return $"a content path or an object with the fields of {type.Name}";
        return $"a content path to a {type.Name}";
    }
}
