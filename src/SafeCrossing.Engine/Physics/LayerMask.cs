/*
 * Holds a set of layers as the bits of one int, which membership, equality, hashing and both int
 * conversions all read directly.
 */
using System.Text.Json.Serialization;

namespace SafeCrossing.Engine.Physics;

/// <summary>A set of layers, one bit per layer; converts to and from a plain int mask.</summary>
[JsonConverter(typeof(LayerMaskJsonConverter))]
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    public static LayerMask Nothing => new(0);

    public static LayerMask Everything => new(PhysicsWorld.AllLayers);

    /// <summary>
    /// The unsigned cast turns negatives into huge numbers, so one comparison rejects both ends.
    /// Without it, 1 &lt;&lt; 32 wraps to 1 and layer 32 would test layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => (uint)layer < LayerTable.Count && (Value & (1 << layer)) != 0;

    /// <summary>Every layer this mask leaves out.</summary>
    public readonly LayerMask Inverted => new(~Value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>
    /// The int is taken as bits, not as a layer number: 5 gives layers 0 and 2.
    /// </summary>
    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => $"0x{Value:X8}";
}
