using System.Text;

namespace Engine.Physics;

/// <summary>
/// A set of physics layers: bit n stands for layer n. Converts to and from <see cref="int"/>; the plain
/// <see cref="value"/> field lets content files author masks.
/// </summary>
public record struct LayerMask
{
    /// <summary>The bits of the mask.</summary>
    public int value;

    public LayerMask(int value) => this.value = value;

    /// <summary>Every layer.</summary>
    public static LayerMask All => new(-1);

    /// <summary>No layer.</summary>
    public static LayerMask None => new(0);

    /// <summary>The mask holding only <paramref name="layer"/> (0 to 31).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="layer"/> is outside 0 to 31.</exception>
    public static LayerMask FromLayer(int layer)
    {
        if ((uint)layer >= Layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer number must be between 0 and 31.");
        return new LayerMask(1 << layer);
    }

    /// <summary>True when layer <paramref name="layer"/> is in the mask; false for numbers outside 0 to 31.</summary>
    public readonly bool Contains(int layer) => (uint)layer < Layers.Count && (value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask's bits, as the conversion to <see cref="int"/> gives them.</summary>
    public readonly int ToInt32() => value;

    /// <summary>A mask of the bits of <paramref name="value"/>, as the conversion from <see cref="int"/> makes it.</summary>
    public static LayerMask FromInt32(int value) => new(value);

    /// <summary>The names of the layers in the mask, lowest first, separated by ", " (unnamed layers as their number).</summary>
    public override readonly string ToString()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < Layers.Count; i++)
        {
            if ((value & (1 << i)) == 0)
                continue;
            if (sb.Length > 0)
                sb.Append(", ");
            var name = Layers.LayerToName(i);
            sb.Append(name.Length > 0 ? name : i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
