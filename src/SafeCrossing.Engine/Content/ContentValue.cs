using System.Globalization;
using System.Numerics;
using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Content;

/// <summary>
/// A value of a JSON content file with its place: the file, the 1-based line and column, and
/// the field that leads to it ("Parts[1].Size"). Reading it as the wrong kind, a missing key
/// or an unknown one throws an <see cref="InvalidDataException"/> that says all of that:
/// <c>meshes/house.mesh.json:7:42: Parts[1].Size: expected [x, y, z], found an array of 2</c>.
/// </summary>
public sealed class ContentValue
{
    private readonly SourceNode _node;

    internal ContentValue(SourceNode node, string field)
    {
        _node = node;
        Field = field;
    }

    public string File => _node.File;

    public int Line => _node.Line;

    public int Column => _node.Column;

    /// <summary>The path of keys and indices from the top of the file; empty for the top value.</summary>
    public string Field { get; }

    /// <summary>"file:line:column".</summary>
    public string Location => _node.Location;

    public bool IsNull => _node.Kind == SourceKind.Null;

    public bool IsObject => _node.Kind == SourceKind.Object;

    public bool IsArray => _node.Kind == SourceKind.Array;

    public bool IsString => _node.Kind == SourceKind.String;

    public bool IsNumber => _node.Kind == SourceKind.Number;

    /// <summary>The number of items of an array or keys of an object.</summary>
    public int Count => IsArray ? _node.Items.Count : _node.Properties.Count;

    /// <summary>A fault of this value: "file:line:column: field: message".</summary>
    public InvalidDataException Fault(string message) => new(Message(_node.Line, _node.Column, Field, message));

    /// <summary>What the value is, for messages: "the string \"x\"", "an array of 2"...</summary>
    public string Describe() => IsArray ? $"an array of {_node.Items.Count}" : _node.Describe();

    /// <summary>Checks that this is an object whose keys are all among <paramref name="known"/> (exact case).</summary>
    public ContentValue Object(params string[] known)
    {
        if (!IsObject) throw Fault($"expected an object, found {Describe()}");
        foreach (var p in _node.Properties)
        {
            if (Array.IndexOf(known, p.Name) >= 0) continue;
            var hint = NameHints.For(p.Name, known);
            throw new InvalidDataException(Message(p.Line, p.Column, Join(Field, SourceNode.Shorten(p.Name)),
                $"unknown key{hint}; the keys are {string.Join(", ", known)}"));
        }
        return this;
    }

    /// <summary>The value of a key of this object; null when the key is not given or is null.</summary>
    public ContentValue? Get(string key)
    {
        if (!IsObject) throw Fault($"expected an object, found {Describe()}");
        var p = _node.Property(key);
        return p is null || p.Value.Kind == SourceKind.Null ? null : new ContentValue(p.Value, Join(Field, key));
    }

    public bool Has(string key) => Get(key) is not null;

    /// <summary>The value of a key that must be given.</summary>
    public ContentValue Require(string key) =>
        Get(key) ?? throw new InvalidDataException(Message(_node.Line, _node.Column, Join(Field, key), "is missing"));

    /// <summary>The keys and values of an object used as a table ("Music": -38).</summary>
    public IReadOnlyList<KeyValuePair<string, ContentValue>> Entries()
    {
        if (!IsObject) throw Fault($"expected an object, found {Describe()}");
        return [.. _node.Properties.Select(p => new KeyValuePair<string, ContentValue>(p.Name, new ContentValue(p.Value, Join(Field, p.Name))))];
    }

    /// <summary>The items of an array.</summary>
    public IReadOnlyList<ContentValue> Items()
    {
        if (!IsArray) throw Fault($"expected a list [ ... ], found {Describe()}");
        var items = new ContentValue[_node.Items.Count];
        for (var i = 0; i < items.Length; i++) items[i] = new ContentValue(_node.Items[i], $"{Field}[{i}]");
        return items;
    }

    public string String() => IsString ? _node.Text : throw Fault($"expected a string, found {Describe()}");

    public bool Bool() => _node.Kind == SourceKind.Bool ? _node.Bool : throw Fault($"expected true or false, found {Describe()}");

    /// <summary>A finite number that fits a float.</summary>
    public float Float()
    {
        if (!IsNumber) throw Fault($"expected a number, found {Describe()}");
        var d = double.Parse(_node.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        var f = (float)d;
        return float.IsFinite(f) ? f : throw Fault($"{_node.Text} is out of range for a number");
    }

    public int Int()
    {
        if (!IsNumber) throw Fault($"expected a whole number, found {Describe()}");
        if (!decimal.TryParse(_node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d != decimal.Truncate(d))
        {
            throw Fault($"expected a whole number, found {_node.Text}");
        }
        return d is >= int.MinValue and <= int.MaxValue ? (int)d : throw Fault($"{_node.Text} is out of range for a whole number");
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Int(int min, int max)
    {
        var n = Int();
        return n >= min && n <= max ? n : throw Fault($"{n} is out of range: from {min} to {max}");
    }

    /// <summary>Exactly <paramref name="count"/> numbers; <paramref name="shape"/> says how they are written, as "[x, y, z]".</summary>
    public float[] Floats(int count, string shape)
    {
        if (!IsArray || _node.Items.Count != count) throw Fault($"expected {shape}, found {Describe()}");
        var values = new float[count];
        var items = Items();
        for (var i = 0; i < count; i++)
        {
            if (!items[i].IsNumber) throw Fault($"expected {shape}, found {items[i].Describe()} in it");
            values[i] = items[i].Float();
        }
        return values;
    }

    public Vector3 Vector3()
    {
        var v = Floats(3, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", [r, g, b] or [r, g, b, a] from 0 to 1.</summary>
    public Color Color()
    {
        const string Forms = "a colour \"#RRGGBB\", \"#RRGGBBAA\", [r, g, b] or [r, g, b, a]";
        if (IsString)
        {
            return _node.Text.StartsWith('#') && Maths.Color.TryParseHex(_node.Text, out var c) ? c : throw Fault($"'{SourceNode.Shorten(_node.Text)}' is not {Forms}");
        }
        if (IsArray && _node.Items.Count is 3 or 4)
        {
            var v = Floats(_node.Items.Count, "[r, g, b] or [r, g, b, a]");
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw Fault($"expected {Forms}, found {Describe()}");
    }

    /// <summary>An enum member by name (in any case when <paramref name="ignoreCase"/>); numbers are not names.</summary>
    public T Enum<T>(bool ignoreCase = false) where T : struct, System.Enum
    {
        var text = String();
        if (text.Length > 0 && char.IsLetter(text[0]) && System.Enum.TryParse<T>(text, ignoreCase, out var value) && System.Enum.IsDefined(value)) return value;
        throw Fault($"'{SourceNode.Shorten(text)}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}{NameHints.For(text, System.Enum.GetNames<T>())}");
    }

    /// <summary>
    /// The value a field path such as "transitions[0].to" leads to from here, or the deepest
    /// value on the way that exists; for placing faults found after reading.
    /// </summary>
    public ContentValue Find(string fieldPath)
    {
        var at = this;
        foreach (var segment in fieldPath.Split('.'))
        {
            var bracket = segment.IndexOf('[');
            var key = bracket < 0 ? segment : segment[..bracket];
            if (key.Length > 0)
            {
                if (!at.IsObject || at.Get(key) is not { } next) return at;
                at = next;
            }
            while (bracket >= 0)
            {
                var close = segment.IndexOf(']', bracket);
                if (close < 0 || !int.TryParse(segment.AsSpan(bracket + 1, close - bracket - 1), out var index)) return at;
                if (!at.IsArray || index < 0 || index >= at.Count) return at;
                at = new ContentValue(at._node.Items[index], $"{at.Field}[{index}]");
                bracket = segment.IndexOf('[', close);
            }
        }
        return at;
    }

    public override string ToString() => $"{Location}: {Field}";

    private string Message(int line, int column, string field, string message) =>
        field.Length == 0 ? $"{_node.File}:{line}:{column}: {message}" : $"{_node.File}:{line}:{column}: {field}: {message}";

    private static string Join(string field, string key) => field.Length == 0 ? key : $"{field}.{key}";
}
