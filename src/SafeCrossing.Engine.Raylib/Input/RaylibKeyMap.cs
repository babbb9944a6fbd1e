using Raylib_cs;
using SafeCrossing.Engine.Input;

namespace SafeCrossing.Engine.Raylib.Input;

/// <summary>Which window-system keys stand for each of our keys, and back.</summary>
internal static class RaylibKeyMap
{
    /// <summary>Every key of ours with the keys that hold it; the keypad's Enter counts as Enter.</summary>
    public static readonly (Key Key, KeyboardKey[] Sources)[] Keys = Build();

    public static readonly Dictionary<int, Key> ByCode = Keys
        .SelectMany(k => k.Sources.Select(s => (Code: (int)s, k.Key)))
        .ToDictionary(p => p.Code, p => p.Key);

    /// <summary>One of the keys that hold <paramref name="key"/> went down in this frame.</summary>
    public static bool IsPressed(Key key)
    {
        foreach (var (k, sources) in Keys)
        {
            if (k != key) continue;
            foreach (var source in sources)
            {
                if (Raylib_cs.Raylib.IsKeyPressed(source)) return true;
            }
        }
        return false;
    }

    private static (Key, KeyboardKey[])[] Build()
    {
        var list = new List<(Key, KeyboardKey[])>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            list.Add((key, Sources(key)));
        }
        return [.. list];
    }

    private static KeyboardKey[] Sources(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => [KeyboardKey.Zero + (key - Key.Digit0), KeyboardKey.Kp0 + (key - Key.Digit0)],
        Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
        Key.Minus => [KeyboardKey.Minus, KeyboardKey.KpSubtract],
        Key.Equal => [KeyboardKey.Equal, KeyboardKey.KpEqual],
        Key.Period => [KeyboardKey.Period, KeyboardKey.KpDecimal],
        Key.Slash => [KeyboardKey.Slash, KeyboardKey.KpDivide],
        // Every other key has the same name on both sides; a key without one fails here, at start.
        _ => [Enum.Parse<KeyboardKey>(key.ToString())],
    };
}
