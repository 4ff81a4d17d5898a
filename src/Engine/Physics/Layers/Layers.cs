namespace Engine.Physics;

/// <summary>
/// The 32 physics layers of the current context: number to name and back (see <see cref="LayerTable"/>). Layer 0 is
/// "Default"; layers 1 to 4 are the engine's own ("TransparentFX", "Ignore Raycast", "Water", "UI"); 5 to 7 are kept
/// free; the project names layers 8 to 31 in its content folder's "project/layers.json". Where no context is
/// current only the engine's names are known.
/// </summary>
public static class Layers
{
    /// <summary>Number of layers; valid layer numbers are 0 to 31.</summary>
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 3;
    public const int UI = 4;

    /// <summary>The number of the layer named <paramref name="name"/> (exact, case-sensitive), or −1 when no layer has that name.</summary>
    public static int NameToLayer(string? name) => Table.NumberOf(name);

    /// <summary>The name of layer <paramref name="layer"/>; empty for an unnamed layer or a number outside 0 to 31.</summary>
    public static string LayerToName(int layer) => Table.NameOf(layer);

    /// <summary>The mask with the bit of every named layer set; names that match no layer are ignored.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        var table = Table;
        int mask = 0;
        foreach (var name in names)
        {
            int layer = table.NumberOf(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    private static LayerTable Table => EngineContext.CurrentOrNull is { IsDisposed: false } c ? c.Layers : LayerTable.BuiltIn;
}
