using SafeCrossing.Engine.Maths;

namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// How a surface looks: a flat colour, optionally a texture, a glow (emission), alpha blending,
/// and whether light shades it. Assets are shared; a renderer changes its own copy.
/// </summary>
public sealed class Material
{
    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private Texture? _texture;
    private bool _transparent;
    private bool _unlit;
    private bool _doubleSided;

    public Material(string name = "Material") => Name = name;

    public string Name { get; set; }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    /// <summary>Light the surface gives off by itself, added after shading (lamps, signal lights).</summary>
    public Color Emission
    {
        get => _emission;
        set => Set(ref _emission, value);
    }

    /// <summary>Multiplied with <see cref="Color"/>; null for a plain colour.</summary>
    public Texture? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    /// <summary>Blended by alpha and drawn after opaque surfaces, far to near.</summary>
    public bool Transparent
    {
        get => _transparent;
        set => Set(ref _transparent, value);
    }

    /// <summary>Shown at its own colour, untouched by lights and shade (fog still applies).</summary>
    public bool Unlit
    {
        get => _unlit;
        set => Set(ref _unlit, value);
    }

    /// <summary>Both sides of each face are drawn (thin signs, leaves, flags).</summary>
    public bool DoubleSided
    {
        get => _doubleSided;
        set => Set(ref _doubleSided, value);
    }

    /// <summary>The asset this is a renderer's copy of; null for an asset.</summary>
    public Material? Source { get; private init; }

    /// <summary>Bumped by every change, so cached drawing data can tell.</summary>
    public int Version { get; private set; }

    public Material Clone() => new(Name)
    {
        _color = _color,
        _emission = _emission,
        _texture = _texture,
        _transparent = _transparent,
        _unlit = _unlit,
        _doubleSided = _doubleSided,
        Source = Source ?? this,
    };

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    public override string ToString() => Source is null ? Name : $"{Name} (copy)";
}
