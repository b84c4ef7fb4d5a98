/*
 * Holds a set of layers in one int, where bit n stands for layer n. With and Without return new
 * sets, and the implicit conversions let a plain int mask serve as a set.
 */
namespace GearRun.Engine;

/// <summary>A set of the 32 object layers, as a bit mask: physics queries and navigation filter by it.</summary>
public readonly struct LayerSet : IEquatable<LayerSet>
{
    public const int AllBits = -1;

    public LayerSet(int bits) => Bits = bits;

    public int Bits { get; }

    public static LayerSet All => new(AllBits);

    public static LayerSet None => new(0);

    public static LayerSet Only(int layer) => new(Bit(layer));

    public static LayerSet Of(params ReadOnlySpan<int> layers)
    {
        int bits = 0;
        foreach (int layer in layers) bits |= Bit(layer);
        return new LayerSet(bits);
    }

    /// <summary>
    /// A layer outside 0 to 31 gives false instead of throwing. The test is "not zero" because
    /// layer 31 is the sign bit and makes the masked value negative.
    /// </summary>
    public bool Contains(int layer) => (uint)layer <= 31 && (Bits & (1 << layer)) != 0;

    public LayerSet With(int layer) => new(Bits | Bit(layer));

    public LayerSet Without(int layer) => new(Bits & ~Bit(layer));

    public static implicit operator int(LayerSet set) => set.Bits;

    public static implicit operator LayerSet(int bits) => new(bits);

    public bool Equals(LayerSet other) => Bits == other.Bits;

    public override bool Equals(object? obj) => obj is LayerSet other && Equals(other);

    public override int GetHashCode() => Bits;

    public static bool operator ==(LayerSet a, LayerSet b) => a.Bits == b.Bits;

    public static bool operator !=(LayerSet a, LayerSet b) => a.Bits != b.Bits;

    public override string ToString() => $"0x{Bits:X8}";

    /// <summary>
    /// The range check matters because an int shift uses only the low five bits of its count: 1
    /// &lt;&lt; 32 is 1, which would silently name layer 0.
    /// </summary>
    private static int Bit(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        return 1 << layer;
    }
}
