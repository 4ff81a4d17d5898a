using Engine.Content;

namespace ZelvoGame.Authoring;

/// <summary>What a thing on the road is: which template it is a copy of.</summary>
public enum RoadThingKind
{
    /// <summary>A saw in a slot along the road: it cuts the cylinder where it stands (templates/saw).</summary>
    Saw,

    /// <summary>Paint gates: the cylinder takes their colour and swells, then grows longer (templates/paint_gate_*).</summary>
    PinkGate,
    MintGate,
    LemonGate,

    /// <summary>A candy block: blocking both halves of the cylinder knocks the player over (templates/obstacle).</summary>
    Obstacle,

    /// <summary>A syrup pool: touching it knocks the player over (templates/hazard).</summary>
    Hazard,

    /// <summary>Soft candy the player parts as it passes (templates/candy/jiggle_blob_*).</summary>
    PinkBlob,
    MintBlob,
    LemonBlob,
}
