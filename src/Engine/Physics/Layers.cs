namespace Engine.Physics;

/// <summary>
/// The project's table of the 32 physics layers: number to name and back. Layer 0 is "Default"; layers 1 to 4 are
/// the engine's own ("TransparentFX", "Ignore Raycast", "Water", "UI"); layers 8 to 13 are the game's ("Jiggle",
/// "Player", "Paint", "Ragdoll", "Character", "PlayerListener"). The other numbers have no name.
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
    public const int Jiggle = 8;
    public const int Player = 9;
    public const int Paint = 10;
    public const int Ragdoll = 11;
    public const int Character = 12;
    public const int PlayerListener = 13;

    private static readonly string[] Names = BuildNames();

    /// <summary>The number of the layer named <paramref name="name"/> (exact, case-sensitive), or −1 when no layer has that name.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < Count; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layer"/>; empty for an unnamed layer or a number outside 0 to 31.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : string.Empty;

    /// <summary>The mask with the bit of every named layer set; names that match no layer are ignored.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Jiggle] = "Jiggle";
        names[Player] = "Player";
        names[Paint] = "Paint";
        names[Ragdoll] = "Ragdoll";
        names[Character] = "Character";
        names[PlayerListener] = "PlayerListener";
        return names;
    }
}
