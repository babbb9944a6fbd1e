using SafeCrossing.Engine.Logging;

namespace SafeCrossing.Engine.Physics;

/// <summary>
/// The names of the 32 layers. The engine's own layers are fixed; the game names the others
/// (from code or from its content) before its scenes use them.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;

    public const int DefaultLayer = 0;
    public const int TransparentFXLayer = 1;
    public const int IgnoreRaycastLayer = 2;
    public const int WaterLayer = 4;
    public const int UILayer = 5;

    private readonly string[] _names = new string[Count];

    internal LayerTable()
    {
        Array.Fill(_names, "");
        _names[DefaultLayer] = "Default";
        _names[TransparentFXLayer] = "TransparentFX";
        _names[IgnoreRaycastLayer] = "Ignore Raycast";
        _names[WaterLayer] = "Water";
        _names[UILayer] = "UI";
    }

    /// <summary>Whether a layer is one of the engine's own, whose name cannot change.</summary>
    public static bool IsBuiltIn(int layer) =>
        layer is DefaultLayer or TransparentFXLayer or IgnoreRaycastLayer or WaterLayer or UILayer;

    /// <summary>Names a layer; an empty name frees it again. Built-in layers keep their names.</summary>
    public void Define(int layer, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is between 0 and 31.");
        if (_names[layer] == name) return;
        if (IsBuiltIn(layer)) throw new ArgumentException($"Layer {layer} is the engine's '{_names[layer]}' and cannot be renamed to '{name}'.", nameof(layer));
        if (name.Length > 0)
        {
            var existing = NameToLayer(name);
            if (existing >= 0) throw new ArgumentException($"The layer name '{name}' is already used by layer {existing}.", nameof(name));
        }
        _names[layer] = name;
    }

    /// <summary>The name of a layer; empty for an unnamed or impossible layer.</summary>
    public string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>The layer with a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
        {
            if (_names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The mask of the named layers. An unknown name adds nothing and is reported.</summary>
    public LayerMask GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.Warning($"There is no layer named '{name}'.");
                continue;
            }
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }
}
